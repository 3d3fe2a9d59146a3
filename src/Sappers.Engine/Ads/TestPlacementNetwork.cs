namespace Sappers.Engine;

/// <summary>
/// The placement network of the desktop build: the configured placements load after the delay once it is initialised
/// (or fail when told to); a show of a placement that is not ready finishes as failed; a rewarded placement closed
/// before its end finishes as skipped. Every outcome reaches the listeners in a later frame or when the ad closes.
/// </summary>
public sealed class TestPlacementNetwork(TestAdScreen screen) : IPlacementNetwork
{
    readonly List<IPlacementListener> listeners = new();
    readonly Dictionary<string, Placement> placements = new(StringComparer.Ordinal);
    BannerPlacementPosition bannerPosition = BannerPlacementPosition.BottomCenter;

    sealed class Placement(TestPlacementKind kind)
    {
        public readonly TestPlacementKind kind = kind;
        public bool ready;
        public int generation;
    }

    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    public TestAdScreen Screen => screen;
    public int ListenerCount => listeners.Count;

    public void AddListener(IPlacementListener listener) => listeners.Add(listener);
    public void RemoveListener(IPlacementListener listener) => listeners.Remove(listener);

    public void Initialize(string gameId, bool testMode)
    {
        // A new scene's manager initialises again; the placements already loaded stay as they are.
        if (GameId != null) return;
        (GameId, TestMode) = (gameId, testMode);
        foreach (var (id, kind) in screen.Settings.placements)
        {
            placements[id] = new Placement(kind);
            Load(id);
        }
    }

    public void Show() => Show(screen.Settings.defaultPlacement);

    public void Show(string placementId)
    {
        string? problem = GameId == null ? "the network is not initialised"
            : !placements.TryGetValue(placementId, out var p) ? "no such placement"
            : p.kind == TestPlacementKind.Banner ? "a banner placement is shown with the banner operations"
            : !p.ready ? "the placement is not ready"
            : screen.IsShowingAd ? "another ad is showing"
            : null;
        if (problem != null)
        {
            screen.After(0, () =>
            {
                Notify(l => l.OnPlacementError($"Cannot show '{placementId}': {problem}."));
                Notify(l => l.OnPlacementShowFinished(placementId, ShowResult.Failed));
            });
            return;
        }
        var placement = placements[placementId];
        placement.ready = false;
        bool rewarded = placement.kind == TestPlacementKind.RewardedVideo;
        screen.Open(rewarded ? "Rewarded video" : "Video", placementId,
            rewarded ? screen.Settings.rewardedSeconds : screen.Settings.interstitialSeconds, skippable: rewarded, null, watched =>
            {
                Notify(l => l.OnPlacementShowFinished(placementId, watched ? ShowResult.Finished : ShowResult.Skipped));
                Load(placementId);
            }, TestMode);
        Notify(l => l.OnPlacementShowStarted(placementId));
    }

    public bool IsReady(string placementId) => placements.TryGetValue(placementId, out var p) && p.ready;

    public void SetBannerPosition(BannerPlacementPosition position) => bannerPosition = position;

    public void ShowBanner()
    {
        var id = screen.Settings.defaultBannerPlacement;
        if (IsReady(id)) screen.ShowBanner(id, bannerPosition == BannerPlacementPosition.TopCenter, TestMode);
        else screen.After(0, () => Notify(l => l.OnPlacementError($"Cannot show the banner '{id}': it is not ready.")));
    }

    public void HideBanner(bool keep)
    {
        screen.HideBanner();
        var id = screen.Settings.defaultBannerPlacement;
        if (!keep && placements.ContainsKey(id)) Load(id);
    }

    void Load(string placementId)
    {
        var p = placements[placementId];
        p.ready = false;
        int load = ++p.generation;
        screen.After(screen.Settings.loadDelaySeconds, () =>
        {
            if (load != p.generation) return;
            if (screen.Settings.failLoads)
            {
                Notify(l => l.OnPlacementError($"Placement '{placementId}' could not be loaded: the test network is set to fail its loads."));
                return;
            }
            p.ready = true;
            Notify(l => l.OnPlacementReady(placementId));
        });
    }

    void Notify(Action<IPlacementListener> call)
    {
        // A listener may remove itself while it is told.
        foreach (var listener in listeners.ToArray()) call(listener);
    }
}
