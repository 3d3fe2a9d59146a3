using System.Globalization;
using System.Numerics;

namespace Sappers.Engine;

/// <summary>
/// Where the desktop test networks show their ads: a full-window overlay with a countdown and a close control, and a
/// banner strip at the top or bottom. While an ad is open the runtime is suspended (the game does not advance) and the
/// master volume is 0. Both are UI objects at the top of the scene; a scene reload under them builds them again.
/// Load delays and countdowns run on real frame time.
/// </summary>
public sealed class TestAdScreen
{
    public const int OverlaySortOrder = 1000;
    /// <summary>Opaque: a full-window ad hides the game, whose brighter shapes would otherwise show through as stray panels.</summary>
    static readonly Color Shade = new(0.06f, 0.07f, 0.1f);
    static readonly Color Muted = new(0.75f, 0.8f, 0.88f);
    static readonly Color CloseColor = new(1, 1, 1, 0.9f);
    static readonly Color CloseText = new(0.1f, 0.12f, 0.16f);
    static readonly Color BannerColor = new(0.96f, 0.93f, 0.78f);

    readonly Runtime runtime;
    readonly TestAdSettings settings;
    readonly List<(double at, Action action)> timers = new();
    readonly List<Action> due = new();
    double now;

    OpenAd? open;
    SceneObject? overlay;
    TextLabel? countdown;
    Button? close;
    TextLabel? closeCaption;
    float volumeBeforeAd;

    string? bannerText;
    bool bannerAtTop;
    SceneObject? bannerStrip;

    sealed class OpenAd(string title, string adUnit, float seconds, bool skippable, Action? onWatched, Action<bool> onClosed)
    {
        public readonly string title = title, adUnit = adUnit;
        public readonly bool skippable = skippable;
        public readonly Action? onWatched = onWatched;
        public readonly Action<bool> onClosed = onClosed;
        public float secondsLeft = seconds;
        public bool watched;
        /// <summary>The whole seconds the labels show, so that they change only when the number does.</summary>
        public int shownSeconds = -1;
    }

    public TestAdScreen(Runtime runtime, TestAdSettings settings)
    {
        this.runtime = runtime;
        this.settings = settings;
        runtime.AddOverlayUpdate(Update);
    }

    public TestAdSettings Settings => settings;
    public bool IsShowingAd => open != null;
    public bool IsBannerShown => bannerText != null;
    public SceneObject? Overlay => overlay;
    public Button? CloseControl => close;
    public SceneObject? BannerStrip => bannerStrip;

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of frame time, at the earliest in the next frame.</summary>
    public void After(float seconds, Action action) => timers.Add((now + seconds, action));

    /// <summary>
    /// Opens a full-window ad that runs for <paramref name="seconds"/>. A skippable ad can be closed at once (closing
    /// before the end skips it); any other only when its countdown is over. <paramref name="onWatched"/> runs when
    /// the countdown ends, <paramref name="onClosed"/> with whether it did, after the game is running again.
    /// False when another ad is open.
    /// </summary>
    public bool Open(string title, string adUnit, float seconds, bool skippable, Action? onWatched, Action<bool> onClosed)
    {
        if (open != null) return false;
        open = new OpenAd(title, adUnit, seconds, skippable, onWatched, onClosed);
        volumeBeforeAd = runtime.Audio.MasterVolume;
        runtime.Audio.MasterVolume = 0;
        runtime.Suspend(this);
        BuildOverlay();
        return true;
    }

    /// <summary>What the close control does.</summary>
    public void Close()
    {
        if (open == null) return;
        var ad = open;
        open = null;
        SceneObject.DestroyNow(overlay);
        overlay = null;
        runtime.Resume(this);
        runtime.Audio.MasterVolume = volumeBeforeAd;
        ad.onClosed(ad.watched);
    }

    public void ShowBanner(string text, bool atTop)
    {
        (bannerText, bannerAtTop) = (text, atTop);
        SceneObject.DestroyNow(bannerStrip);
        BuildBanner();
    }

    public void HideBanner()
    {
        bannerText = null;
        SceneObject.DestroyNow(bannerStrip);
        bannerStrip = null;
    }

    void Update(float dt)
    {
        now += dt;
        RunDueTimers();
        if (open != null)
        {
            if (!SceneObject.Exists(overlay)) BuildOverlay();
            if (!open.watched)
            {
                open.secondsLeft -= dt;
                if (open.secondsLeft <= 0)
                {
                    open.watched = true;
                    open.onWatched?.Invoke();
                }
            }
            if (open != null) RefreshOverlay(open);
        }
        if (bannerText != null && !SceneObject.Exists(bannerStrip)) BuildBanner();
    }

    void RunDueTimers()
    {
        // Only timers due now run; one that an action adds waits for a later frame, so a retry cannot spin here.
        for (int i = 0; i < timers.Count; i++)
        {
            if (timers[i].at > now) continue;
            due.Add(timers[i].action);
            timers.RemoveAt(i--);
        }
        foreach (var action in due) action();
        due.Clear();
    }

    void BuildOverlay()
    {
        var ad = open!;
        var root = Canvas("Test ad", OverlaySortOrder);
        var panel = Rect("Shade", root.Node, new Vector2(0.5f, 0.5f), Vector2.Zero, UiCanvas.ReferenceSize, catchesPointer: true);
        panel.AddComponent<UiImage>().color = Shade;
        Label("Title", panel.Node, new Vector2(0, 260), 120, "Test ad", Color.White, bold: true);
        Label("Kind", panel.Node, new Vector2(0, 130), 54, ad.title + " · " + ad.adUnit, Muted);
        countdown = Label("Countdown", panel.Node, new Vector2(0, -60), 72, "", Color.White);

        var button = Rect("Close", panel.Node, new Vector2(1, 1), new Vector2(-170, -110), new Vector2(260, 120), catchesPointer: true);
        var image = button.AddComponent<UiImage>();
        image.color = CloseColor;
        image.cornerRadius = 40;
        close = button.AddComponent<Button>();
        close.AddListener(Close);
        closeCaption = Label("Caption", button.Node, Vector2.Zero, 52, "", CloseText, bold: true);
        closeCaption.SceneObject.GetComponent<UiRect>()!.size = new Vector2(260, 120);

        runtime.Scene.Add(root);
        overlay = root;
        ad.shownSeconds = -1;
        RefreshOverlay(ad);
    }

    void RefreshOverlay(OpenAd ad)
    {
        int seconds = (int)MathF.Ceiling(MathF.Max(0, ad.secondsLeft));
        if (seconds == ad.shownSeconds) return;
        ad.shownSeconds = seconds;
        countdown!.text = ad.watched ? (ad.skippable ? "Reward earned" : "")
            : (ad.skippable ? "Reward in " : "Close in ") + seconds.ToString(CultureInfo.InvariantCulture);
        close!.interactable = ad.watched || ad.skippable;
        closeCaption!.text = ad.watched || !ad.skippable ? "Close" : "Skip";
    }

    void BuildBanner()
    {
        var root = Canvas("Test banner", OverlaySortOrder - 1);
        float y = bannerAtTop ? -settings.bannerHeight / 2 : settings.bannerHeight / 2;
        var strip = Rect("Strip", root.Node, new Vector2(0.5f, bannerAtTop ? 1 : 0), new Vector2(0, y),
            new Vector2(UiCanvas.ReferenceSize.X, settings.bannerHeight), catchesPointer: true);
        strip.AddComponent<UiImage>().color = BannerColor;
        var label = Label("Text", strip.Node, Vector2.Zero, settings.bannerHeight * 0.35f, bannerText!, CloseText, bold: true);
        label.SceneObject.GetComponent<UiRect>()!.size = new Vector2(UiCanvas.ReferenceSize.X, settings.bannerHeight);
        runtime.Scene.Add(root);
        bannerStrip = root;
    }

    static SceneObject Canvas(string name, int sortOrder)
    {
        var root = new SceneObject(name);
        root.AddComponent<UiCanvas>().sortOrder = sortOrder;
        root.AddComponent<UiRect>().size = UiCanvas.ReferenceSize;
        return root;
    }

    static SceneObject Rect(string name, SceneNode parent, Vector2 anchor, Vector2 position, Vector2 size, bool catchesPointer = false)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.anchor = anchor;
        r.anchoredPosition = position;
        r.size = size;
        r.raycastTarget = catchesPointer;
        return o;
    }

    static TextLabel Label(string name, SceneNode parent, Vector2 position, float fontSize, string text, Color color, bool bold = false)
    {
        var t = Rect(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(1000, fontSize * 1.4f)).AddComponent<TextLabel>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.bold = bold;
        return t;
    }
}
