using System.Numerics;
using Sappers.Engine;

/// <summary>One of the game's own ads: what it is about, its title and lines, and the scene its button opens (none: it only tells).</summary>
sealed record HouseAd(HouseAd.Topic topic, string title, string[] lines, GameBootstrap.SceneName? opens, string? button)
{
    public enum Topic { Tip, Extras, Daily }
}

/// <summary>content/ads.json's <c>houseAds</c>: the full-window ads in the order they take turns, the banner's lines, and the banner's letters.</summary>
sealed record HouseAdsContent(HouseAd[] ads, string[] banners, float bannerTextSize, float bannerPadding)
{
    const int MaxAds = 64, MaxLines = 4;

    public static HouseAdsContent Read(ContentNode n, float bannerHeight)
    {
        var ads = n["ads"].Items(1, MaxAds).Select(a =>
        {
            var opens = a.Has("opens") ? a["opens"].Enum<GameBootstrap.SceneName>() : (GameBootstrap.SceneName?)null;
            if (opens == GameBootstrap.SceneName.Game) throw a["opens"].Error("names the game itself: an ad opens one of the Extras, \"Runner\" or \"Planet\"");
            string? button = opens == null ? null : a["button"].Text();
            return new HouseAd(a["topic"].Enum<HouseAd.Topic>(), a["title"].Text(), a["lines"].Items(1, MaxLines).Select(l => l.Text()).ToArray(), opens, button);
        }).ToArray();
        float size = n["bannerTextSize"].Positive(200), padding = n["bannerPadding"].NonNegative(100);
        if (HouseAdLook.BannerHeight(size, padding) > bannerHeight)
            throw n.Error(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"makes a banner {HouseAdLook.BannerHeight(size, padding):0} high, taller than the strip the screens keep free for it (testNetworks.bannerHeight, {bannerHeight:0})"));
        return new HouseAdsContent(ads, n["banners"].Items(1, MaxAds).Select(b => b.Text()).ToArray(), size, padding);
    }
}

/// <summary>
/// The game's own ads, in its look (its palette, the display face on titles and buttons, its dialog panels): what the
/// desktop networks show for any ad that is not of a test unit. Each full-window ad is the next of the content's in
/// turn, a tip, one of the Extras (its button opens the scene once the ad is over) or the daily puzzle; each banner
/// built (at every scene load under it) the next tip line, on a strip as tall as its line. Turns are counted by the
/// ads shown, never from the game's random numbers, so an ad changes nothing of a play.
/// </summary>
sealed class HouseAdLook(HouseAdsContent content, Palette p, ScreenSprites sprites, Action<GameBootstrap.SceneName> showScene) : IAdLook
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    int nextBanner;

    public static float BannerHeight(float textSize, float padding) => textSize * 1.4f + 2 * padding;

    public AdParts BuildAd(SceneObject root, AdShown shown)
    {
        var ad = content.ads[shown.number % content.ads.Length];
        UiFactory.Panel("Shade", root.Node, Centre, Vector2.Zero, UiCanvas.ReferenceSize, Color.Lerp(p.dialog, new Color(0, 0, 0), 0.45f), catchesPointer: true);
        var card = UiFactory.Dialog("Card", root.Node, new Vector2(0, 20), new Vector2(900, 1260), p);
        var top = new Vector2(0.5f, 1);
        var (pill, pillText) = ad.topic switch
        {
            HouseAd.Topic.Extras => (p.primary, p.primaryText),
            HouseAd.Topic.Daily => (p.coin, p.primaryText),
            _ => (p.accent, p.primaryText),
        };
        var badge = UiFactory.Panel("Topic", card.Node, top, new Vector2(0, -90), new Vector2(420, 96), pill, cornerRadius: 48);
        UiFactory.Label("Text", badge.Node, Centre, Vector2.Zero, new Vector2(420, 96), TopicText(ad.topic), 50, pillText, bold: true);
        var icon = UiFactory.Panel("Icon", card.Node, top, new Vector2(0, -330), new Vector2(260, 260), ad.topic == HouseAd.Topic.Tip ? p.text : p.coin);
        icon.sprite = ad.topic == HouseAd.Topic.Tip ? sprites.hand : sprites.filledStar;
        UiFactory.Label("Title", card.Node, top, new Vector2(0, -560), new Vector2(860, 130), ad.title, 96, p.text, bold: true);
        UiFactory.Label("Lines", card.Node, top, new Vector2(0, -760), new Vector2(860, 260), string.Join('\n', ad.lines), 50, p.mutedText);
        var countdown = UiFactory.Label("Countdown", card.Node, new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(860, 80), "", 44, p.mutedText);
        Button? follow = null;
        Action? leadsTo = null;
        if (ad.opens is { } scene)
        {
            follow = UiFactory.Button("Follow", card.Node, new Vector2(0.5f, 0), new Vector2(0, 250), new Vector2(560, 150), ad.button!, p.primary, p.primaryText, 68, () => { });
            leadsTo = () => showScene(scene);
        }
        // The screen sets the caption (Skip or Close) and what a press does.
        var close = UiFactory.Button("Close", root.Node, new Vector2(1, 1), new Vector2(-170, -110), new Vector2(260, 120), "Close", p.secondary, p.secondaryText, 52, () => { });
        var caption = close.SceneObject.GetComponentInChildren<TextLabel>()!;
        UiFactory.Label("From", root.Node, new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(900, 60), "Sappers · from the game", 40, p.mutedText);
        UiFactory.GiveShadows(root, 14);
        return new AdParts(countdown, close, caption, follow, leadsTo);
    }

    static string TopicText(HouseAd.Topic topic) => topic switch
    {
        HouseAd.Topic.Extras => "EXTRAS",
        HouseAd.Topic.Daily => "DAILY PUZZLE",
        _ => "TIP",
    };

    public void BuildBanner(SceneObject root, string adUnit, bool atTop, float maxHeight)
    {
        float height = BannerHeight(content.bannerTextSize, content.bannerPadding);
        var edge = new Vector2(0.5f, atTop ? 1 : 0);
        var strip = UiFactory.Panel("Strip", root.Node, edge, new Vector2(0, atTop ? -height / 2 : height / 2), new Vector2(UiCanvas.ReferenceSize.X, height), p.dialog, catchesPointer: true);
        // A hairline on the side that meets the game.
        UiFactory.Panel("Rim", strip.Node, new Vector2(0.5f, atTop ? 0 : 1), Vector2.Zero, new Vector2(UiCanvas.ReferenceSize.X, 4), p.dialogRim);
        var tag = UiFactory.Panel("Tag", strip.Node, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(150, content.bannerTextSize * 1.2f), p.accent, cornerRadius: content.bannerTextSize * 0.6f);
        UiFactory.Label("Text", tag.Node, Centre, Vector2.Zero, new Vector2(150, content.bannerTextSize * 1.2f), "TIP", content.bannerTextSize, p.primaryText, bold: true);
        UiFactory.Label("Text", strip.Node, Centre, new Vector2(85, 0), new Vector2(UiCanvas.ReferenceSize.X - 230, content.bannerTextSize * 1.4f),
            content.banners[nextBanner++ % content.banners.Length], content.bannerTextSize, p.text, bold: true);
    }
}
