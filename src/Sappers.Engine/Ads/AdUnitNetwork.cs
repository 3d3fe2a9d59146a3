namespace Sappers.Engine;

/// <summary>
/// An ad network that is initialised with an application id and makes one ad object per ad unit. Every load is
/// asynchronous: its outcome arrives later as an event of the ad object.
/// </summary>
public interface IAdUnitNetwork
{
    /// <summary>Called once, before any ad object is created.</summary>
    void Initialize(string appId);
    /// <summary>A new, unloaded interstitial for the ad unit.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);
    /// <summary>A banner view that becomes visible at its position once loaded, with no show call.</summary>
    IBannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position);
    /// <summary>The one rewarded-video object of the whole application.</summary>
    IRewardBasedVideoAd RewardBasedVideo { get; }
    /// <summary>A fresh default request with no targeting; one per load.</summary>
    AdRequest BuildRequest();
}

/// <summary>An ad that covers the window: its life-cycle events, whether it can be shown, and the show.</summary>
public interface IFullScreenAd
{
    event EventHandler<EventArgs>? OnAdLoaded;
    event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;
    event EventHandler<EventArgs>? OnAdOpening;
    /// <summary>After the ad has been dismissed.</summary>
    event EventHandler<EventArgs>? OnAdClosed;
    event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>True only when a show would succeed.</summary>
    bool IsLoaded();
    void Show();
}

public interface IInterstitialAd : IFullScreenAd
{
    void LoadAd(AdRequest request);
}

public interface IBannerView
{
    void LoadAd(AdRequest request);
    void Show();
    void Hide();
}

public interface IRewardBasedVideoAd : IFullScreenAd
{
    event EventHandler<EventArgs>? OnAdStarted;
    /// <summary>Once per earned reward, before the closed event.</summary>
    event EventHandler<Reward>? OnAdRewarded;

    void LoadAd(AdRequest request, string adUnitId);
}

/// <summary>
/// One listener's handlers for a full-window ad's life-cycle events, attached and detached together, so that a
/// listener that goes away takes out exactly what it put in. The rewarded video's two extra events are optional.
/// </summary>
public sealed class FullScreenAdHandlers
{
    public required EventHandler<EventArgs> loaded, opening, closed, leavingApplication;
    public required EventHandler<AdFailedToLoadEventArgs> failedToLoad;
    public EventHandler<EventArgs>? started;
    public EventHandler<Reward>? rewarded;

    public void Attach(IFullScreenAd ad) => Bind(ad, attach: true);
    public void Detach(IFullScreenAd ad) => Bind(ad, attach: false);

    void Bind(IFullScreenAd ad, bool attach)
    {
        if (attach) ad.OnAdLoaded += loaded; else ad.OnAdLoaded -= loaded;
        if (attach) ad.OnAdFailedToLoad += failedToLoad; else ad.OnAdFailedToLoad -= failedToLoad;
        if (attach) ad.OnAdOpening += opening; else ad.OnAdOpening -= opening;
        if (attach) ad.OnAdClosed += closed; else ad.OnAdClosed -= closed;
        if (attach) ad.OnAdLeavingApplication += leavingApplication; else ad.OnAdLeavingApplication -= leavingApplication;
        if (ad is not IRewardBasedVideoAd video) return;
        if (attach) video.OnAdStarted += started; else video.OnAdStarted -= started;
        if (attach) video.OnAdRewarded += rewarded; else video.OnAdRewarded -= rewarded;
    }
}

/// <summary>What is asked for with a load; the default request carries no targeting.</summary>
public sealed class AdRequest;

public enum AdPosition { Top, Bottom }

/// <summary>A banner size; the smart banner takes the full screen width and a height chosen for the device.</summary>
public sealed record AdSize(string Name)
{
    public static readonly AdSize SmartBanner = new("smart");
}

public sealed class AdFailedToLoadEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

/// <summary>What a watched rewarded video earns, as the network reports it.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}
