namespace Sappers.Engine;

/// <summary>
/// The ad-unit network of the desktop build: any ad unit loads after the configured delay (or fails when told to),
/// and its ads open in the window's <see cref="TestAdScreen"/>.
/// </summary>
public sealed class TestAdUnitNetwork : IAdUnitNetwork
{
    readonly TestAdScreen screen;
    readonly TestRewardBasedVideo rewardBasedVideo;

    public TestAdUnitNetwork(TestAdScreen screen)
    {
        this.screen = screen;
        rewardBasedVideo = new TestRewardBasedVideo(screen);
    }

    public string? AppId { get; private set; }
    public TestAdScreen Screen => screen;

    public void Initialize(string appId) => AppId = appId;

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        RequireInitialized();
        return new TestInterstitial(screen, adUnitId);
    }

    public IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        RequireInitialized();
        return new TestBannerView(screen, adUnitId, position);
    }

    public IRewardBasedVideoAd RewardBasedVideo => rewardBasedVideo;

    public AdRequest BuildRequest() => new();

    void RequireInitialized()
    {
        if (AppId == null) throw new InvalidOperationException("The ad-unit network was asked for an ad before it was initialised.");
    }
}

/// <summary>An ad that loads on the test network's delay: the newest load wins, a shown ad must be loaded again.</summary>
abstract class TestLoadedAd(TestAdScreen screen)
{
    protected readonly TestAdScreen screen = screen;
    int generation;
    bool loaded;

    public bool IsLoaded() => loaded;

    protected void StartLoad(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        loaded = false;
        int load = ++generation;
        screen.After(screen.Settings.loadDelaySeconds, () =>
        {
            if (load != generation) return;
            if (screen.Settings.failLoads) LoadFailed(new AdFailedToLoadEventArgs("No fill: the test network is set to fail its loads."));
            else
            {
                loaded = true;
                Loaded();
            }
        });
    }

    /// <summary>Takes the loaded ad for a show; false when there is none.</summary>
    protected bool Take()
    {
        if (!loaded) return false;
        loaded = false;
        return true;
    }

    protected abstract void Loaded();
    protected abstract void LoadFailed(AdFailedToLoadEventArgs e);
}

/// <summary>An interstitial or rewarded video of the test network, with the events both have.</summary>
abstract class TestFullScreenAd(TestAdScreen screen) : TestLoadedAd(screen), IFullScreenAd
{
    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    /// <summary>The test ad has no link to follow, so it never leaves the application.</summary>
    public event EventHandler<EventArgs>? OnAdLeavingApplication { add { } remove { } }

    public abstract void Show();

    protected override void Loaded() => OnAdLoaded?.Invoke(this, EventArgs.Empty);
    protected override void LoadFailed(AdFailedToLoadEventArgs e) => OnAdFailedToLoad?.Invoke(this, e);
    protected void Opening() => OnAdOpening?.Invoke(this, EventArgs.Empty);
    protected void Closed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}

sealed class TestInterstitial(TestAdScreen screen, string adUnitId) : TestFullScreenAd(screen), IInterstitialAd
{
    public void LoadAd(AdRequest request) => StartLoad(request);

    public override void Show()
    {
        if (screen.IsShowingAd || !Take()) return;
        screen.Open("Interstitial", adUnitId, screen.Settings.interstitialSeconds, skippable: false, null, _ => Closed(), screen.IsTestUnit(adUnitId));
        Opening();
    }
}

sealed class TestRewardBasedVideo(TestAdScreen screen) : TestFullScreenAd(screen), IRewardBasedVideoAd
{
    string adUnitId = "";

    public event EventHandler<EventArgs>? OnAdStarted;
    public event EventHandler<Reward>? OnAdRewarded;

    public void LoadAd(AdRequest request, string adUnitId)
    {
        this.adUnitId = adUnitId;
        StartLoad(request);
    }

    public override void Show()
    {
        if (screen.IsShowingAd || !Take()) return;
        screen.Open("Rewarded video", adUnitId, screen.Settings.rewardedSeconds, skippable: true,
            () => OnAdRewarded?.Invoke(this, new Reward("reward", 1)), _ => Closed(), screen.IsTestUnit(adUnitId));
        Opening();
        OnAdStarted?.Invoke(this, EventArgs.Empty);
    }
}

/// <summary>Shows its strip once loaded unless hidden; a failed load shows nothing.</summary>
sealed class TestBannerView(TestAdScreen screen, string adUnitId, AdPosition position) : TestLoadedAd(screen), IBannerView
{
    bool hidden;

    public void LoadAd(AdRequest request) => StartLoad(request);

    public void Show()
    {
        hidden = false;
        if (IsLoaded()) Display();
    }

    public void Hide()
    {
        hidden = true;
        screen.HideBanner();
    }

    protected override void Loaded()
    {
        if (!hidden) Display();
    }

    protected override void LoadFailed(AdFailedToLoadEventArgs e) { }

    void Display() => screen.ShowBanner(adUnitId, position == AdPosition.Top, screen.IsTestUnit(adUnitId));
}
