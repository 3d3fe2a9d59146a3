/*
 * Tests the ad manager against two simulated ad networks that draw on one test screen, so a test
 * can see what is open, press its close control and count payouts. A shared setup installs the
 * networks, configures a manager, adds it to the scene and waits until the first loads are over.
 * Tests then call the manager, run frames to let countdowns and loads pass, and check the screen,
 * sound, clock and log. Waits are counted in frames at sixty a second, with two to spare. The last
 * test goes through the installed game instead of the shared setup.
 */
using OrvoSystems;
using Sappers.Engine;
using Network = OrvoSystems.AdManager.AdNetwork;

namespace Sappers.Tests.ShopAds;

public class AdManagerTests
{
    /// <summary>
    /// Simulated times in seconds, passed to the test screen's settings and reused to compute how
    /// many frames to wait, so the two cannot drift apart.
    /// </summary>
    const float LoadDelay = 0.5f, InterstitialSeconds = 1f, RewardedSeconds = 2f;

    /// <summary>
    /// Bundles what a test needs to act and observe. The runtime, screen and networks stay usable
    /// after a scene reload has destroyed the manager held here.
    /// </summary>
    sealed record Ads(Runtime r, AdManager manager, TestAdScreen screen, TestAdUnitNetwork adUnits, TestPlacementNetwork placements)
    {
        /// <summary>
        /// Counts how often the payout list below was invoked; the setup connects the two.
        /// </summary>
        public int paid;
        public readonly CallbackList payout = new();

        /// <summary>Runs until the open ad's countdown is over, then presses its close control.</summary>
        public void WatchToTheEnd(float seconds)
        {
            // A two-second video gives 122 frames. Pass the full length of the open ad: a rewarded
            // video can be closed earlier, so the check below would still pass on a shorter wait,
            // but the video would count as skipped and pay nothing.
            r.Run((int)(seconds * 60) + 2);
            Assert.True(UiSystem.IsInteractable(screen.CloseControl!));
            screen.CloseControl!.Press();
            // One more frame lets the close take effect before the caller looks at the results.
            r.Run(1);
        }

        /// <summary>Text of the open ad's labels.</summary>
        public string OverlayText => string.Join(" | ", screen.Overlay!.Texts());
    }

    /// <summary>
    /// Builds a world with one configured manager and returns after the load delay, so tests start
    /// with ads loaded, or with failed loads if failLoads is set.
    /// </summary>
    static Ads Make(Network network, int frequency = 1, bool testMode = false, bool enableBanner = false,
        AdManager.CustomBannerPosition position = AdManager.CustomBannerPosition.BOTTOM, bool failLoads = false)
    {
        var r = TestWorld.New();
        var settings = new TestAdSettings
        {
            loadDelaySeconds = LoadDelay, failLoads = failLoads, interstitialSeconds = InterstitialSeconds, rewardedSeconds = RewardedSeconds, bannerHeight = 150,
            placements = new() { ["video"] = TestPlacementKind.Video, ["rewardedVideo"] = TestPlacementKind.RewardedVideo, ["rewardedVideo-ios"] = TestPlacementKind.RewardedVideo, ["banner"] = TestPlacementKind.Banner },
            defaultPlacement = "video",
            defaultBannerPlacement = "banner",
        };
        var screen = new TestAdScreen(r, settings);
        // Both networks draw on the same screen, so tests can check it without knowing which
        // network is in use.
        var adUnits = new TestAdUnitNetwork(screen);
        var placements = new TestPlacementNetwork(screen);
        // The networks are installed before the manager joins the scene, so it finds them when it
        // starts.
        r.Ads.Install(adUnits, placements);

        var o = new SceneObject("AdManager");
        var m = o.AddComponent<AdManager>();
        // The fields are filled while the object is still outside the scene. Setting them after it
        // is added could be too late for the manager's startup, which picks the network and ids.
        m.adNetwork = network;
        m.interstitialFrequency = frequency;
        m.testMode = testMode;
        m.enableBanner = enableBanner;
        m.bannerPosition = position;
        m.appId = "app";
        (m.interstitialId, m.bannerId, m.rewardedId) = ("own-interstitial", "own-banner", "own-rewarded");
        (m.testInterstitialId, m.testBannerId, m.testRewardedId) = ("test-interstitial", "test-banner", "test-rewarded");
        m.androidGameID = "game";
        (m.androidBannerID, m.iosBannerID) = ("banner", "banner-ios");
        (m.androidRewardedVideoID, m.iosRewardedVideoID) = ("rewardedVideo", "rewardedVideo-ios");
        r.Scene.Add(o);
        var ads = new Ads(r, m, screen, adUnits, placements);
        ads.payout.AddListener(() => ads.paid++);
        // 0.5 s gives 30 + 2 = 32 frames, enough for the first loads to end.
        r.Run((int)(LoadDelay * 60) + 2);
        return ads;
    }

    /// <summary>
    /// Network, frequency and the expected outcome of each request in turn; the array's length also
    /// sets how many requests are made. Frequency 2 shows on requests 2, 4 and 6, while 1 and 0
    /// both show every time.
    /// </summary>
    public static TheoryData<Network, int, bool[]> Frequencies => new()
    {
        { Network.AdMob, 2, new[] { false, true, false, true, false, true } },
        { Network.PlacementAds, 2, new[] { false, true, false, true, false, true } },
        { Network.AdMob, 1, new[] { true, true, true } },
        { Network.PlacementAds, 1, new[] { true, true, true } },
        { Network.AdMob, 0, new[] { true, true } },
    };

    [Theory]
    [MemberData(nameof(Frequencies))]
    public void Every_nth_interstitial_request_shows_an_ad_and_the_game_is_held_and_muted_under_it(Network network, int frequency, bool[] expected)
    {
        var ads = Make(network, frequency);
        var shown = new List<bool>();
        foreach (var _ in expected)
        {
            ads.manager.ShowInterstitialAd();
            // Read without running a frame: the ad has to open within the call itself.
            shown.Add(ads.screen.IsShowingAd);
            // A turn without an ad has nothing to watch and used up no loaded ad, so the next
            // request can follow at once.
            if (!ads.screen.IsShowingAd) continue;
            Assert.Equal(0f, ads.r.Audio.MasterVolume);
            // The ad hides the whole game: nothing of it shows through as a stray panel.
            var shade = ads.screen.Overlay!.Node.GetChild(0).SceneObject;
            Assert.Equal((UiCanvas.ReferenceSize, 1f), (shade.GetComponent<UiRect>()!.size, shade.GetComponent<UiImage>()!.color.a));
            float time = ads.r.Clock.Time;
            // Checked right after opening: an interstitial cannot be closed until its countdown is
            // over.
            Assert.False(UiSystem.IsInteractable(ads.screen.CloseControl!));
            ads.WatchToTheEnd(InterstitialSeconds);
            Assert.Equal(1f, ads.r.Audio.MasterVolume);
            // Watching takes about a second of frames. A running game clock would show that whole
            // second; 0.1 leaves room for the frames after the close.
            Assert.True(ads.r.Clock.Time - time < 0.1f, "the game clock ran under the ad");
            // Gives the next ad time to load. Without this wait the next request that is due could
            // find nothing to show.
            ads.r.Run((int)(LoadDelay * 60) + 2);
        }
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void An_interstitial_that_is_not_loaded_uses_up_its_turn_silently()
    {
        var ads = Make(Network.AdMob, frequency: 2, failLoads: true);
        // Request 1 is not due; request 2 is due but finds no ad, and the count moves on all the
        // same.
        for (int i = 0; i < 2; i++) ads.manager.ShowInterstitialAd();
        Assert.False(ads.screen.IsShowingAd);
        ads.screen.Settings.failLoads = false;
        // With failures switched off, the wait lets a renewed load finish, though the test itself
        // asks for none. Request 3 then shows nothing and request 4 shows an ad. Had the failed
        // turn been kept, request 3 would have shown one.
        ads.r.Run((int)(LoadDelay * 60) + 2);
        ads.manager.ShowInterstitialAd();
        Assert.False(ads.screen.IsShowingAd);
        ads.manager.ShowInterstitialAd();
        Assert.True(ads.screen.IsShowingAd);
    }

    [Fact]
    public void A_disabled_manager_neither_counts_nor_shows_interstitials_nor_touches_the_banner_but_still_plays_rewarded_videos()
    {
        var ads = Make(Network.AdMob, frequency: 2, enableBanner: true);
        Assert.True(ads.screen.IsBannerShown);
        ads.manager.Enabled = false;
        // Three requests at frequency 2: if they were counted, the first request after enabling
        // would be the fourth and would show an ad. The checks at the end expect it to stay silent
        // and the one after it to show.
        for (int i = 0; i < 3; i++) ads.manager.ShowInterstitialAd();
        ads.manager.HideBanner();
        Assert.False(ads.screen.IsShowingAd);
        Assert.True(ads.screen.IsBannerShown);

        // Rewarded videos bypass the disabled state, and the payout must still arrive.
        ads.manager.ShowRewardedVideo(ads.payout);
        ads.WatchToTheEnd(RewardedSeconds);
        Assert.Equal(1, ads.paid);

        ads.manager.Enabled = true;
        ads.manager.ShowInterstitialAd();
        Assert.False(ads.screen.IsShowingAd);
        ads.manager.ShowInterstitialAd();
        Assert.True(ads.screen.IsShowingAd);
    }

    [Theory]
    [InlineData(true, "test-interstitial", "test-banner", "test-rewarded")]
    [InlineData(false, "own-interstitial", "own-banner", "own-rewarded")]
    public void Test_mode_uses_the_network_s_published_test_units_and_still_initialises_with_the_app_id(bool testMode, string interstitial, string banner, string rewarded)
    {
        var ads = Make(Network.AdMob, testMode: testMode, enableBanner: true);
        Assert.Equal("app", ads.adUnits.AppId);
        // The test banner and the overlay print the id they were opened with, which reveals the
        // ids the manager chose.
        Assert.Contains(banner, string.Join(" ", ads.screen.BannerStrip!.Texts()));
        ads.manager.ShowInterstitialAd();
        Assert.Contains(interstitial, ads.OverlayText);
        // The interstitial has to be closed first, so that the text read next belongs to the
        // rewarded video.
        ads.WatchToTheEnd(InterstitialSeconds);
        ads.manager.ShowRewardedVideo();
        Assert.Contains(rewarded, ads.OverlayText);
    }

    [Theory]
    [InlineData(Network.AdMob)]
    [InlineData(Network.PlacementAds)]
    public void A_rewarded_video_without_a_list_pays_the_list_of_the_last_call_that_gave_one(Network network)
    {
        var ads = Make(network);
        int heard = 0;
        AdManager.onRewardVideoWatched.AddListener(() => heard++);
        ads.manager.ShowRewardedVideo(ads.payout);
        ads.WatchToTheEnd(RewardedSeconds);
        ads.r.Run((int)(LoadDelay * 60) + 2);
        // No list is given, so the one from the first call is paid again: both the list and the
        // static event end at 2.
        ads.manager.ShowRewardedVideo();
        ads.WatchToTheEnd(RewardedSeconds);
        Assert.Equal((2, 2), (ads.paid, heard));
    }

    [Theory]
    [InlineData(Network.AdMob)]
    [InlineData(Network.PlacementAds)]
    public void A_rewarded_video_closed_before_its_end_pays_nothing_and_logs_nothing(Network network)
    {
        using var log = new LogCapture();
        var ads = Make(network);
        ads.manager.ShowRewardedVideo(ads.payout);
        // Thirty frames are half a second of a two-second video, well before its end.
        ads.r.Run(30);
        Assert.True(UiSystem.IsInteractable(ads.screen.CloseControl!));
        Assert.Contains("Skip", ads.OverlayText);
        ads.screen.CloseControl!.Press();
        ads.r.Run(2);
        Assert.Equal(0, ads.paid);
        Assert.False(ads.screen.IsShowingAd);
        // Skipping is an ordinary outcome, so nothing above Info level may be logged.
        Assert.DoesNotContain(log.sink.lines, l => l.level != LogLevel.Info);
    }

    [Fact]
    public void A_finished_interstitial_of_the_placement_network_pays_nothing()
    {
        var ads = Make(Network.PlacementAds);
        // Leaves a remembered payout list behind, which a finished interstitial could wrongly pay.
        // The total must stay at 1 after both ads.
        ads.manager.ShowRewardedVideo(ads.payout);
        ads.WatchToTheEnd(RewardedSeconds);
        ads.manager.ShowInterstitialAd();
        ads.WatchToTheEnd(InterstitialSeconds);
        Assert.Equal(1, ads.paid);
    }

    [Fact]
    public void A_placement_show_that_fails_logs_the_warning_and_pays_nothing()
    {
        using var log = new LogCapture();
        var ads = Make(Network.PlacementAds, failLoads: true);
        ads.manager.ShowRewardedVideo(ads.payout);
        ads.r.Run(2);
        Assert.False(ads.screen.IsShowingAd);
        Assert.Equal(0, ads.paid);
        // This network reports a failed show, and the manager turns that into exactly one warning.
        Assert.Equal(1, log.sink.Count(LogLevel.Warning, "The ad did not finish due to an error."));
    }

    [Fact]
    public void An_ad_unit_rewarded_video_that_is_not_loaded_is_not_shown()
    {
        var ads = Make(Network.AdMob, failLoads: true);
        // Unlike the placement network's failed show, this test expects no message; it checks that
        // nothing opens and nothing is paid.
        ads.manager.ShowRewardedVideo(ads.payout);
        ads.r.Run(2);
        Assert.False(ads.screen.IsShowingAd);
        Assert.Equal(0, ads.paid);
    }

    [Theory]
    [InlineData(AdManager.CustomBannerPosition.BOTTOM, 0f)]
    [InlineData(AdManager.CustomBannerPosition.TOP, 1f)]
    public void The_ad_unit_banner_shows_itself_once_loaded_at_its_edge_and_hides_and_shows_again(AdManager.CustomBannerPosition position, float anchorY)
    {
        var ads = Make(Network.AdMob, enableBanner: true, position: position);
        // The first image under the banner's root is the strip, and its rect carries the
        // placement: anchor Y 0 is the bottom edge, 1 the top. No show call came before this, so
        // the banner appeared by itself.
        var strip = ads.screen.BannerStrip!.GetComponentInChildren<UiImage>()!.GetComponent<UiRect>()!;
        Assert.Equal(anchorY, strip.anchor.Y);
        Assert.Equal(UiCanvas.ReferenceSize.X, strip.size.X);
        ads.manager.HideBanner();
        Assert.False(ads.screen.IsBannerShown);
        // Shown again without a wait, so the loaded banner must have been kept while hidden.
        ads.manager.ShowBanner();
        Assert.True(ads.screen.IsBannerShown);
    }

    [Fact]
    public void Without_a_banner_the_banner_operations_do_nothing()
    {
        var ads = Make(Network.AdMob, enableBanner: false);
        ads.manager.ShowBanner();
        // Hiding must also be harmless when no banner was ever created.
        ads.manager.HideBanner();
        Assert.False(ads.screen.IsBannerShown);
    }

    [Fact]
    public void The_placement_banner_is_polled_until_ready_and_then_shown_and_hidden_only_on_request()
    {
        var ads = Make(Network.PlacementAds, enableBanner: true, position: AdManager.CustomBannerPosition.TOP);
        // By now the banner is ready, yet it stays hidden until asked for, unlike the ad-unit
        // banner, which shows itself after loading.
        Assert.False(ads.screen.IsBannerShown);
        Assert.True(ads.placements.IsReady("banner"));
        ads.manager.ShowBanner();
        Assert.Equal(1f, ads.screen.BannerStrip!.GetComponentInChildren<UiImage>()!.GetComponent<UiRect>()!.anchor.Y);
        ads.manager.HideBanner();
        Assert.False(ads.screen.IsBannerShown);
        ads.manager.ShowBanner();
        Assert.True(ads.screen.IsBannerShown);
    }

    [Fact]
    public void An_unknown_network_makes_every_operation_do_nothing()
    {
        // C# lets any number be cast to an enum, so the manager can be given a value that belongs
        // to neither network.
        var ads = Make((Network)7);
        ads.manager.ShowInterstitialAd();
        ads.manager.ShowRewardedVideo(ads.payout);
        ads.manager.ShowBanner();
        ads.r.Run(2);
        Assert.False(ads.screen.IsShowingAd);
        // Both ids are still null, so neither network was initialised, not even with the ids the
        // setup filled in.
        Assert.Null(ads.adUnits.AppId);
        Assert.Null(ads.placements.GameId);
    }

    [Fact]
    public void A_second_manager_removes_its_own_object_and_touches_no_network()
    {
        var ads = Make(Network.PlacementAds);
        var second = new SceneObject("Second");
        second.AddComponent<AdManager>().adNetwork = Network.PlacementAds;
        ads.r.Scene.Add(second);
        // A destroyed object goes at the end of the frame, so one frame has to run before the
        // check.
        ads.r.Run(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(ads.manager, AdManager.instance);
        // A count of one shows that the second manager did not register with the network before
        // removing itself. A leftover listener could handle a result twice.
        Assert.Equal(1, ads.placements.ListenerCount);
    }

    [Theory]
    [InlineData(Network.AdMob)]
    [InlineData(Network.PlacementAds)]
    public void An_ad_open_across_a_scene_reload_stays_open_and_the_new_scene_s_manager_alone_is_paid(Network network)
    {
        var ads = Make(network);
        // Supplies the scene that the reload will build, with a new manager on the same network.
        // It is registered after the setup, so the first manager does not come from it.
        ads.r.RegisterSceneBuilder(rt =>
        {
            var o = new SceneObject("AdManager");
            var m = o.AddComponent<AdManager>();
            (m.adNetwork, m.appId, m.androidGameID, m.androidRewardedVideoID, m.interstitialFrequency) = (network, "app", "game", "rewardedVideo", 1);
            rt.Scene.Add(o);
        });
        // As the next-level button does: the interstitial opens and the reload is asked for in the same frame.
        ads.r.Tweens.DelayedCall(0, () =>
        {
            ads.manager.ShowInterstitialAd();
            ads.r.RequestSceneReload();
        }, null);
        ads.r.Run(2);
        Assert.True(ads.manager.IsDestroyed);
        Assert.True(ads.screen.IsShowingAd);
        Assert.True(SceneObject.Exists(ads.screen.Overlay));
        Assert.True(ads.r.Suspended);
        // The old bundle still works here because the screen and the runtime outlive the scene.
        // Closing the ad must also lift the suspension, although the manager that opened it is
        // gone.
        ads.WatchToTheEnd(InterstitialSeconds);
        Assert.False(ads.r.Suspended);

        var fresh = AdManager.instance!;
        Assert.NotSame(ads.manager, fresh);
        ads.r.Run((int)(LoadDelay * 60) + 2);
        int heard = 0;
        AdManager.onRewardVideoWatched.AddListener(() => heard++);
        fresh.ShowRewardedVideo(ads.payout);
        ads.WatchToTheEnd(RewardedSeconds);
        // One payout and one event: if the destroyed manager were still listening, the same video
        // could be counted twice.
        Assert.Equal((1, 1), (ads.paid, heard));
    }

    [Fact]
    public void The_interstitial_count_survives_the_reload_of_every_next_level_so_every_second_one_shows()
    {
        var r = TestWorld.New();
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        r.Run(90);
        // The cast holds as long as the game's installation provides the simulated ad-unit
        // network; anything else throws here.
        var screen = ((TestAdUnitNetwork)r.Ads.AdUnit).Screen;
        var shown = new List<bool>();
        for (int press = 0; press < 4; press++)
        {
            // The instance is looked up again at every press, because the reload that follows
            // replaces the scene's objects.
            UIManager.instance!.NextLevelButtonCallback();
            r.Run(2);
            shown.Add(screen.IsShowingAd);
            // Closes the ad directly without its countdown, since this test is about counting. The
            // 90 frames after it leave time for the reload and the next load.
            if (screen.IsShowingAd) screen.Close();
            r.Run(90);
        }
        // Presses 2 and 4 show an ad. If the count started again with each scene, every press
        // would be a first request and none would show.
        Assert.Equal(new[] { false, true, false, true }, shown);
    }
}
