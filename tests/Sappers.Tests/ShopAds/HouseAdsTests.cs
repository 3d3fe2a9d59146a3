using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.ShopAds;

/// <summary>
/// Out of test mode the desktop networks show the game's own ads from content: tips, the Extras and the daily puzzle,
/// in the game's look, taking turns; the banner is as tall as its line. Test mode keeps the plain test look, and the
/// ads' rules are the same under either look.
/// </summary>
public class HouseAdsTests
{
    static readonly GameContent Content = GameContent.Load(TestWorld.ContentDirectory);

    /// <summary>The game on its menu with the content's ads (out of test mode), the networks' first loads done.</summary>
    static (Runtime r, TestAdScreen screen) Game(bool testMode = false)
    {
        var r = TestWorld.New();
        GameBootstrap.Install(r, Content);
        AdManager.instance!.testMode = testMode;
        r.Run((int)(Content.Ads.testNetworks.loadDelaySeconds * 60) + 3);
        return (r, ((TestAdUnitNetwork)r.Ads.AdUnit).Screen);
    }

    sealed class InAFrame : Component
    {
        public Action? act;

        protected internal override void OnFrame()
        {
            act?.Invoke();
            act = null;
        }
    }

    static void RunOut(Runtime r, float seconds) => r.Run((int)(seconds * 60) + 2);

    static string Texts(SceneObject o) => string.Join(" | ", o.Texts());

    [Fact]
    public void An_interstitial_out_of_test_mode_is_the_next_house_ad_in_the_game_s_look_at_the_same_frequency()
    {
        var (r, screen) = Game();
        var house = Content.Ads.house.ads;
        var titles = new List<string>();
        for (int request = 1; request <= 2 * (house.Length + 1); request++)
        {
            // As NEXT asks: in a frame of play, which then ends by building the next level's scene under the ad.
            var press = new SceneObject("Next").AddComponent<InAFrame>();
            press.act = () =>
            {
                r.RequestSceneReload();
                AdManager.instance!.ShowInterstitialAd();
            };
            r.Scene.Add(press.SceneObject);
            r.Run(1);
            // Every second request shows one, as the content's frequency says.
            Assert.Equal(request % 2 == 0, screen.IsShowingAd);
            if (!screen.IsShowingAd)
            {
                // The new scene's manager has its interstitial loaded before the next request.
                RunOut(r, Content.Ads.testNetworks.loadDelaySeconds);
                continue;
            }
            // The frame ended by building the next scene, which took the ad's picture with it: it is built again, the
            // same ad (the turns below would skip one otherwise).
            r.Run(1);
            titles.Add(house.Single(a => Texts(screen.Overlay!).Contains(a.title)).title);
            var shade = screen.Overlay!.Node.GetChild(0).SceneObject;
            Assert.Equal((UiCanvas.ReferenceSize, 1f), (shade.GetComponent<UiRect>()!.size, shade.GetComponent<UiImage>()!.color.a));
            Assert.DoesNotContain("Test ad", Texts(screen.Overlay));
            Assert.False(UiSystem.IsInteractable(screen.CloseControl!));
            RunOut(r, Content.Ads.testNetworks.interstitialSeconds);
            screen.CloseControl!.Press();
            Assert.False(screen.IsShowingAd);
            RunOut(r, Content.Ads.testNetworks.loadDelaySeconds);
        }
        // They take turns in the content's order, and start again after the last.
        Assert.Equal(house.Select(a => a.title).Append(house[0].title), titles);
    }

    [Fact]
    public void In_test_mode_the_ads_keep_their_plain_test_look()
    {
        var (r, screen) = Game(testMode: true);
        AdManager.instance!.ShowInterstitialAd();
        AdManager.instance!.ShowInterstitialAd();
        Assert.Contains("Test ad", Texts(screen.Overlay!));
        Assert.Contains(Content.Ads.testNetworks.testAdUnits.First(), Texts(screen.Overlay!));
        Assert.Null(screen.FollowControl);
    }

    /// <summary>An Extras ad's button opens its scene, but only once the ad is over: it never cuts a countdown short.</summary>
    [Fact]
    public void An_extras_ad_opens_its_scene_once_it_is_over()
    {
        var (r, screen) = Game();
        int runner = Array.FindIndex(Content.Ads.house.ads, a => a.opens == GameBootstrap.SceneName.Runner);
        for (int turn = 0; turn <= runner; turn++)
        {
            if (screen.IsShowingAd) screen.Close();
            RunOut(r, Content.Ads.testNetworks.loadDelaySeconds);
            AdManager.instance!.ShowInterstitialAd();
            AdManager.instance!.ShowInterstitialAd();
        }
        var follow = screen.FollowControl!;
        Assert.False(UiSystem.IsInteractable(follow));
        RunOut(r, Content.Ads.testNetworks.interstitialSeconds);
        Assert.True(UiSystem.IsInteractable(follow));
        follow.Press();
        Assert.False(screen.IsShowingAd);
        Assert.False(r.Suspended);
        r.Run(2);
        Assert.NotNull(r.Scene.FindObjectOfType<RunnerRace>());
    }

    /// <summary>A rewarded video in the house look pays as it always did: once, at its end, and nothing when skipped.</summary>
    [Fact]
    public void A_house_rewarded_video_pays_once_when_watched_and_nothing_when_skipped()
    {
        var (r, screen) = Game();
        int paid = 0;
        var payout = new CallbackList();
        payout.AddListener(() => paid++);
        AdManager.instance!.ShowRewardedVideo(payout);
        Assert.DoesNotContain("Test ad", Texts(screen.Overlay!));
        Assert.True(UiSystem.IsInteractable(screen.CloseControl!));
        screen.CloseControl!.Press();
        Assert.Equal(0, paid);
        RunOut(r, Content.Ads.testNetworks.loadDelaySeconds);
        AdManager.instance!.ShowRewardedVideo(payout);
        RunOut(r, Content.Ads.testNetworks.rewardedSeconds);
        screen.CloseControl!.Press();
        Assert.Equal(1, paid);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1f)]
    public void The_house_banner_is_as_tall_as_its_line_at_its_edge_and_its_lines_take_turns(bool atTop, float anchorY)
    {
        var (r, screen) = Game();
        screen.ShowBanner("sappers-banner", atTop, test: false);
        var strip = screen.BannerStrip!.GetComponentInChildren<UiImage>()!.GetComponent<UiRect>()!;
        var house = Content.Ads.house;
        Assert.Equal(anchorY, strip.anchor.Y);
        Assert.Equal(UiCanvas.ReferenceSize.X, strip.size.X);
        Assert.Equal(HouseAdLook.BannerHeight(house.bannerTextSize, house.bannerPadding), strip.size.Y);
        Assert.True(strip.size.Y < Content.Ads.testNetworks.bannerHeight);
        int line = Array.FindIndex(house.banners, b => Texts(screen.BannerStrip).Contains(b));
        Assert.True(line >= 0, Texts(screen.BannerStrip));
        // Built again (a scene reload under it), it shows the next line.
        SceneObject.DestroyNow(screen.BannerStrip);
        r.Run(1);
        Assert.Contains(house.banners[(line + 1) % house.banners.Length], Texts(screen.BannerStrip!));
    }

    public static TheoryData<string, string, string> Breakages => new()
    {
        { "\"bannerTextSize\": 44", "\"bannerTextSize\": 120", "field \"houseAds\" makes a banner 200 high, taller than the strip the screens keep free for it" },
        { "\"opens\": \"Runner\"", "\"opens\": \"Game\"", "names the game itself" },
        { "\"opens\": \"Runner\", \"button\": \"Play Runner\"", "\"opens\": \"Runner\"", "missing field \"houseAds.ads[1].button\"" },
        { "\"topic\": \"Daily\"", "\"topic\": \"News\"", "field \"houseAds.ads[3].topic\" must be one of \"Tip\", \"Extras\", \"Daily\"" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_house_ad_is_refused_naming_its_field(string from, string to, string expected)
    {
        using var content = new ContentCopy();
        var path = Path.Combine(content.directory, AdsContent.FileName);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
        var e = Assert.Throws<ContentException>(() => AdsContent.Load(content.directory));
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
