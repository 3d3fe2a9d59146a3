using Sappers.Engine;

namespace OrvoSystems;

/// <summary>
/// The one component through which the game shows ads: an interstitial on every n-th request, an optional banner and
/// rewarded videos, over the network that <see cref="adNetwork"/> chooses. Any other value of it makes every operation
/// do nothing. A rewarded video pays exactly the callback list of the last <see cref="ShowRewardedVideo(CallbackList)"/>.
/// </summary>
public sealed class AdManager : Component, IPlacementListener
{
    public enum TargetPlatform { Android = 0, IOS = 1 }
    public enum AdNetwork { AdMob = 0, PlacementAds = 1 }
    public enum CustomBannerPosition { BOTTOM = 0, TOP = 1 }

    public sealed class OnRewardVideoWatched : CallbackList { }

    /// <summary>How often the placement network's banner readiness is asked again.</summary>
    const float BannerPollSeconds = 0.5f;

    [Configured] public AdNetwork adNetwork;
    [Configured] public TargetPlatform targetPlatform;
    [Configured] public CustomBannerPosition bannerPosition;
    [Configured] public bool testMode;
    [Configured] public int interstitialFrequency;
    [Configured] public bool enableBanner;
    [Configured] public string appId = "";
    [Configured] public string interstitialId = "";
    [Configured] public string bannerId = "";
    [Configured] public string rewardedId = "";
    [Configured] public string androidGameID = "";
    [Configured] public string androidBannerID = "";
    [Configured] public string iosBannerID = "";
    [Configured] public string androidRewardedVideoID = "";
    [Configured] public string iosRewardedVideoID = "";
    /// <summary>The ad-unit network's published test units, used instead of the three ids above in test mode.</summary>
    [Configured] public string testInterstitialId = "";
    [Configured] public string testBannerId = "";
    [Configured] public string testRewardedId = "";

    [ThreadStatic] public static AdManager? instance;
    [field: ThreadStatic] public static OnRewardVideoWatched onRewardVideoWatched => field ??= new();

    CallbackList? rewardVideoWatchedCallback;
    IAdUnitNetwork? adUnits;
    IPlacementNetwork? placements;
    IInterstitialAd? interstitial;
    IBannerView? bannerView;
    IRewardBasedVideoAd? rewardBasedVideo;
    FullScreenAdHandlers interstitialHandlers = null!, videoHandlers = null!;
    /// <summary>
    /// Interstitial requests since the last show attempt. Class-wide: every next level reloads the scene and brings a
    /// new manager, and a count that started again with each one would never reach a frequency above 1.
    /// </summary>
    [ThreadStatic] public static int counter;

    protected override void OnCreated()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
        else SceneObject.Destroy(SceneObject);
        interstitialHandlers = new()
        {
            loaded = HandleOnAdLoaded, failedToLoad = HandleOnAdFailedToLoad, opening = HandleOnAdOpened,
            closed = HandleOnAdClosed, leavingApplication = HandleOnAdLeavingApplication,
        };
        videoHandlers = new()
        {
            loaded = HandleRewardBasedVideoLoaded, failedToLoad = HandleRewardBasedVideoFailedToLoad, opening = HandleRewardBasedVideoOpened,
            started = HandleRewardBasedVideoStarted, rewarded = HandleRewardBasedVideoRewarded, closed = HandleRewardBasedVideoClosed,
            leavingApplication = HandleRewardBasedVideoLeftApplication,
        };
    }

    protected override void OnStart()
    {
        // A second manager is on its way out with its object and touches no network.
        if (instance != this) return;
        if (adNetwork == AdNetwork.PlacementAds)
        {
            placements = Runtime.Ads.Placement;
            placements.AddListener(this);
            placements.Initialize(androidGameID, testMode);
            if (enableBanner) StartSequence(BannerReadiness());
        }
        else if (adNetwork == AdNetwork.AdMob)
        {
            adUnits = Runtime.Ads.AdUnit;
            adUnits.Initialize(appId);
            RequestInterstitial();
            if (enableBanner) RequestBanner();
            rewardBasedVideo = adUnits.RewardBasedVideo;
            videoHandlers.Attach(rewardBasedVideo);
            RequestRewardBasedVideo();
        }
    }

    protected override void OnDestroyed()
    {
        // The networks outlive the scene: a manager gone with its scene must not be paid, nor reload ads, any more.
        placements?.RemoveListener(this);
        if (interstitial != null) interstitialHandlers.Detach(interstitial);
        if (rewardBasedVideo != null) videoHandlers.Detach(rewardBasedVideo);
    }

    /// <summary>Counts a request; every <see cref="interstitialFrequency"/>-th one shows (or tries to show) an interstitial.</summary>
    public void ShowInterstitialAd()
    {
        if (!Enabled || !IsKnownNetwork) return;
        counter++;
        if (counter < interstitialFrequency) return;
        if (adNetwork == AdNetwork.PlacementAds) placements!.Show();
        else ShowInterstitial();
        counter = 0;
    }

    public void ShowBanner()
    {
        if (!Enabled) return;
        if (adNetwork == AdNetwork.PlacementAds) placements!.ShowBanner();
        else if (adNetwork == AdNetwork.AdMob) bannerView?.Show();
    }

    public void HideBanner()
    {
        if (!Enabled) return;
        if (adNetwork == AdNetwork.PlacementAds) placements!.HideBanner(keep: true);
        else if (adNetwork == AdNetwork.AdMob) bannerView?.Hide();
    }

    /// <summary>Remembers <paramref name="rewardAction"/> as what the next finished video pays, then shows one.</summary>
    public void ShowRewardedVideo(CallbackList rewardAction)
    {
        rewardVideoWatchedCallback = rewardAction;
        ShowRewardedVideo();
    }

    public void ShowRewardedVideo()
    {
        if (adNetwork == AdNetwork.PlacementAds) placements!.Show(androidRewardedVideoID);
        else if (adNetwork == AdNetwork.AdMob && rewardBasedVideo!.IsLoaded()) rewardBasedVideo.Show();
    }

    bool IsKnownNetwork => adNetwork is AdNetwork.AdMob or AdNetwork.PlacementAds;

    string InterstitialUnit => testMode ? testInterstitialId : interstitialId;
    string BannerUnit => testMode ? testBannerId : bannerId;
    string RewardedUnit => testMode ? testRewardedId : rewardedId;

    void RequestInterstitial()
    {
        var fresh = adUnits!.CreateInterstitial(InterstitialUnit);
        interstitialHandlers.Attach(fresh);
        interstitial = fresh;
        interstitial.LoadAd(adUnits.BuildRequest());
    }

    void RequestBanner()
    {
        bannerView = adUnits!.CreateBannerView(BannerUnit, AdSize.SmartBanner, GetAdPosition());
        bannerView.LoadAd(adUnits.BuildRequest());
    }

    void RequestRewardBasedVideo() => rewardBasedVideo!.LoadAd(adUnits!.BuildRequest(), RewardedUnit);

    void ShowInterstitial()
    {
        if (interstitial!.IsLoaded()) interstitial.Show();
        RequestInterstitial();
    }

    AdPosition GetAdPosition() => bannerPosition == CustomBannerPosition.TOP ? AdPosition.Top : AdPosition.Bottom;

    BannerPlacementPosition GetBannerPosition() =>
        bannerPosition == CustomBannerPosition.TOP ? BannerPlacementPosition.TopCenter : BannerPlacementPosition.BottomCenter;

    IEnumerator<Wait?> BannerReadiness()
    {
        placements!.SetBannerPosition(GetBannerPosition());
        string placementId = targetPlatform == TargetPlatform.IOS ? iosBannerID : androidBannerID;
        while (!placements.IsReady(placementId)) yield return Wait.Seconds(BannerPollSeconds);
    }

    void PayOut()
    {
        onRewardVideoWatched.Invoke();
        rewardVideoWatchedCallback?.Invoke();
    }

    // Interstitial events: a failed load and a closed ad both start a new load of the current interstitial.
    public void HandleOnAdLoaded(object? sender, EventArgs args) { }
    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => interstitial!.LoadAd(adUnits!.BuildRequest());
    public void HandleOnAdOpened(object? sender, EventArgs args) { }
    public void HandleOnAdClosed(object? sender, EventArgs args) => interstitial!.LoadAd(adUnits!.BuildRequest());
    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) { }

    // Rewarded-video events: the reward pays, a close loads the next video, the others need nothing.
    public void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) { }
    public void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedToLoadEventArgs args) { }
    public void HandleRewardBasedVideoOpened(object? sender, EventArgs args) { }
    public void HandleRewardBasedVideoStarted(object? sender, EventArgs args) { }
    public void HandleRewardBasedVideoRewarded(object? sender, Reward args) => PayOut();
    public void HandleRewardBasedVideoClosed(object? sender, EventArgs args) => RequestRewardBasedVideo();
    public void HandleRewardBasedVideoLeftApplication(object? sender, EventArgs args) { }

    // Placement network listener: only a finished show pays, and only for a rewarded placement.
    public void OnPlacementShowFinished(string placementId, ShowResult result)
    {
        if (result == ShowResult.Failed)
        {
            Log.Warning("The ad did not finish due to an error.");
            return;
        }
        if (result == ShowResult.Finished
            && (string.Equals(placementId, androidRewardedVideoID, StringComparison.Ordinal) || string.Equals(placementId, iosRewardedVideoID, StringComparison.Ordinal)))
            PayOut();
    }

    public void OnPlacementReady(string placementId) { }
    public void OnPlacementError(string message) { }
    public void OnPlacementShowStarted(string placementId) { }
}
