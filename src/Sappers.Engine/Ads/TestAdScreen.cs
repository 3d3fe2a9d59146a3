using System.Globalization;
using System.Numerics;

namespace Sappers.Engine;

/// <summary>
/// What a full-window ad is, for the look that draws it: its kind, its unit, whether it pays, and which of the
/// screen's ads it is (from 0), the same each time the ad is built again under a scene reload.
/// </summary>
public readonly record struct AdShown(string title, string adUnit, bool rewarded, int number);

/// <summary>
/// The parts of a drawn full-window ad that the screen drives: its countdown, its close control, and the control that
/// follows the ad, if it has one, with where it leads (run once the ad has closed and the game runs again).
/// </summary>
public sealed record AdParts(TextLabel countdown, Button close, TextLabel closeCaption, Button? follow = null, Action? leadsTo = null);

/// <summary>
/// How the desktop networks' ads look. A full-window ad is drawn under <c>root</c>, a canvas of the reference size,
/// whose first child must hide the game whole (opaque, the canvas's size); a banner is a strip of the canvas's width at
/// its top or bottom edge, its first image the strip, no taller than <c>maxHeight</c>.
/// </summary>
public interface IAdLook
{
    AdParts BuildAd(SceneObject root, AdShown ad);
    void BuildBanner(SceneObject root, string adUnit, bool atTop, float maxHeight);
}

/// <summary>
/// Where the desktop networks show their ads: a full-window overlay with a countdown and a close control, and a
/// banner strip at the top or bottom. While an ad is open the runtime is suspended (the game does not advance) and the
/// master volume is 0. Both are UI objects at the top of the scene; a scene reload under them builds them again.
/// Load delays and countdowns run on real frame time. An ad of the networks' test units (test mode) has the plain
/// test look; any other is drawn by the game's <see cref="HouseLook"/> when it has given one.
/// </summary>
public sealed class TestAdScreen
{
    public const int OverlaySortOrder = 1000;

    readonly Runtime runtime;
    readonly TestAdSettings settings;
    readonly List<(double at, Action action)> timers = new();
    readonly List<Action> due = new();
    double now;

    OpenAd? open;
    int opened;
    SceneObject? overlay;
    AdParts? parts;
    float volumeBeforeAd;

    string? bannerUnit;
    bool bannerAtTop, bannerIsTest;
    SceneObject? bannerStrip;

    sealed class OpenAd(string title, string adUnit, float seconds, bool skippable, bool test, int number, Action? onWatched, Action<bool> onClosed)
    {
        public readonly string title = title, adUnit = adUnit;
        public readonly int number = number;
        public readonly bool skippable = skippable, test = test;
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
    public bool IsBannerShown => bannerUnit != null;
    public SceneObject? Overlay => overlay;
    public Button? CloseControl => parts?.close;
    /// <summary>The open ad's control that closes it and goes where it leads (a house ad's), or null.</summary>
    public Button? FollowControl => parts?.follow;
    public SceneObject? BannerStrip => bannerStrip;
    /// <summary>The game's own ads, shown for every ad that is not of a test unit; without it every ad has the test look.</summary>
    public IAdLook? HouseLook { get; set; }

    /// <summary>Whether <paramref name="adUnit"/> is one of the ad-unit network's published test units.</summary>
    public bool IsTestUnit(string adUnit) => settings.testAdUnits.Contains(adUnit);

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of frame time, at the earliest in the next frame.</summary>
    public void After(float seconds, Action action) => timers.Add((now + seconds, action));

    /// <summary>
    /// Opens a full-window ad that runs for <paramref name="seconds"/>. A skippable ad can be closed at once (closing
    /// before the end skips it); any other only when its countdown is over. <paramref name="onWatched"/> runs when
    /// the countdown ends, <paramref name="onClosed"/> with whether it did, after the game is running again. A
    /// <paramref name="test"/> ad has the plain test look. False when another ad is open.
    /// </summary>
    public bool Open(string title, string adUnit, float seconds, bool skippable, Action? onWatched, Action<bool> onClosed, bool test = true)
    {
        if (open != null) return false;
        open = new OpenAd(title, adUnit, seconds, skippable, test, opened++, onWatched, onClosed);
        volumeBeforeAd = runtime.Audio.MasterVolume;
        runtime.Audio.MasterVolume = 0;
        runtime.Suspend(this);
        BuildOverlay();
        return true;
    }

    /// <summary>What the close control does.</summary>
    public void Close() => Close(then: null);

    /// <summary>What the follow control does: the ad closes as its close control closes it, then the game goes where the ad leads.</summary>
    void Follow(Action where) => Close(then: where);

    void Close(Action? then)
    {
        if (open == null) return;
        var ad = open;
        open = null;
        SceneObject.DestroyNow(overlay);
        (overlay, parts) = (null, null);
        runtime.Resume(this);
        runtime.Audio.MasterVolume = volumeBeforeAd;
        ad.onClosed(ad.watched);
        then?.Invoke();
    }

    /// <summary>Shows the banner of <paramref name="adUnit"/> at the top or bottom edge; a <paramref name="test"/> banner has the plain look.</summary>
    public void ShowBanner(string adUnit, bool atTop, bool test = true)
    {
        (bannerUnit, bannerAtTop, bannerIsTest) = (adUnit, atTop, test);
        SceneObject.DestroyNow(bannerStrip);
        BuildBanner();
    }

    public void HideBanner()
    {
        bannerUnit = null;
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
        if (bannerUnit != null && !SceneObject.Exists(bannerStrip)) BuildBanner();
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

    IAdLook LookOf(bool test) => test || HouseLook == null ? TestAdLook.Instance : HouseLook;

    void BuildOverlay()
    {
        var ad = open!;
        var root = Canvas("Test ad", OverlaySortOrder);
        var look = LookOf(ad.test);
        parts = look.BuildAd(root, new AdShown(ad.title, ad.adUnit, ad.skippable, ad.number));
        parts.close.AddListener(Close);
        if (parts is { follow: { } follow, leadsTo: { } where }) follow.AddListener(() => Follow(where));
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
        var p = parts!;
        p.countdown.text = ad.watched ? (ad.skippable ? "Reward earned" : "")
            : (ad.skippable ? "Reward in " : "Close in ") + seconds.ToString(CultureInfo.InvariantCulture);
        p.close.interactable = ad.watched || ad.skippable;
        p.closeCaption.text = ad.watched || !ad.skippable ? "Close" : "Skip";
        // Going where the ad leads closes it: only once it is over, so that it never skips a reward or a countdown.
        if (p.follow != null) p.follow.interactable = ad.watched;
    }

    void BuildBanner()
    {
        var root = Canvas("Test banner", OverlaySortOrder - 1);
        LookOf(bannerIsTest).BuildBanner(root, bannerUnit!, bannerAtTop, settings.bannerHeight);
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

    internal static SceneObject Rect(string name, SceneNode parent, Vector2 anchor, Vector2 position, Vector2 size, bool catchesPointer = false)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddComponent<UiRect>();
        r.anchor = anchor;
        r.anchoredPosition = position;
        r.size = size;
        r.raycastTarget = catchesPointer;
        return o;
    }

    internal static TextLabel Label(string name, SceneNode parent, Vector2 position, float fontSize, string text, Color color, bool bold = false)
    {
        var t = Rect(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(1000, fontSize * 1.4f)).AddComponent<TextLabel>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.bold = bold;
        return t;
    }
}

/// <summary>The plain look of a test ad: "Test ad" over a dark shade with the ad's kind and unit, and a pale strip for a banner.</summary>
sealed class TestAdLook : IAdLook
{
    public static readonly TestAdLook Instance = new();

    /// <summary>Opaque: a full-window ad hides the game, whose brighter shapes would otherwise show through as stray panels.</summary>
    static readonly Color Shade = new(0.06f, 0.07f, 0.1f);
    static readonly Color Muted = new(0.75f, 0.8f, 0.88f);
    static readonly Color CloseColor = new(1, 1, 1, 0.9f);
    static readonly Color CloseText = new(0.1f, 0.12f, 0.16f);
    static readonly Color BannerColor = new(0.96f, 0.93f, 0.78f);

    public AdParts BuildAd(SceneObject root, AdShown ad)
    {
        var panel = TestAdScreen.Rect("Shade", root.Node, new Vector2(0.5f, 0.5f), Vector2.Zero, UiCanvas.ReferenceSize, catchesPointer: true);
        panel.AddComponent<UiImage>().color = Shade;
        TestAdScreen.Label("Title", panel.Node, new Vector2(0, 260), 120, "Test ad", Color.White, bold: true);
        TestAdScreen.Label("Kind", panel.Node, new Vector2(0, 130), 54, ad.title + " · " + ad.adUnit, Muted);
        var countdown = TestAdScreen.Label("Countdown", panel.Node, new Vector2(0, -60), 72, "", Color.White);

        var button = TestAdScreen.Rect("Close", panel.Node, new Vector2(1, 1), new Vector2(-170, -110), new Vector2(260, 120), catchesPointer: true);
        var image = button.AddComponent<UiImage>();
        image.color = CloseColor;
        image.cornerRadius = 40;
        var close = button.AddComponent<Button>();
        var caption = TestAdScreen.Label("Caption", button.Node, Vector2.Zero, 52, "", CloseText, bold: true);
        caption.SceneObject.GetComponent<UiRect>()!.size = new Vector2(260, 120);
        return new AdParts(countdown, close, caption);
    }

    public void BuildBanner(SceneObject root, string adUnit, bool atTop, float maxHeight)
    {
        float y = atTop ? -maxHeight / 2 : maxHeight / 2;
        var strip = TestAdScreen.Rect("Strip", root.Node, new Vector2(0.5f, atTop ? 1 : 0), new Vector2(0, y),
            new Vector2(UiCanvas.ReferenceSize.X, maxHeight), catchesPointer: true);
        strip.AddComponent<UiImage>().color = BannerColor;
        var label = TestAdScreen.Label("Text", strip.Node, Vector2.Zero, maxHeight * 0.35f, "Test banner · " + adUnit, CloseText, bold: true);
        label.SceneObject.GetComponent<UiRect>()!.size = new Vector2(UiCanvas.ReferenceSize.X, maxHeight);
    }
}
