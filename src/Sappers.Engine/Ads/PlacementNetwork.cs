namespace Sappers.Engine;

/// <summary>
/// An ad network that is initialised with a game id and shows ads by placement id; the outcome of every show goes to
/// the registered listeners.
/// </summary>
public interface IPlacementNetwork
{
    void AddListener(IPlacementListener listener);
    /// <summary>Stops reporting to a listener (a manager that goes away with its scene).</summary>
    void RemoveListener(IPlacementListener listener);
    /// <summary>Called once at start, after the listener is registered.</summary>
    void Initialize(string gameId, bool testMode);
    /// <summary>Shows the network's default placement.</summary>
    void Show();
    void Show(string placementId);
    /// <summary>True once the placement can be shown.</summary>
    bool IsReady(string placementId);
    /// <summary>Applies to later banner shows.</summary>
    void SetBannerPosition(BannerPlacementPosition position);
    /// <summary>Shows the default banner placement.</summary>
    void ShowBanner();
    /// <summary>Hides the banner; with <paramref name="keep"/> it can be shown again without loading anew.</summary>
    void HideBanner(bool keep);
}

public interface IPlacementListener
{
    void OnPlacementReady(string placementId);
    void OnPlacementError(string message);
    void OnPlacementShowStarted(string placementId);
    void OnPlacementShowFinished(string placementId, ShowResult result);
}

public enum ShowResult { Failed = 0, Skipped = 1, Finished = 2 }

public enum BannerPlacementPosition { TopCenter, BottomCenter }
