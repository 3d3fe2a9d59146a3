namespace Sappers.Engine;

/// <summary>How the desktop test networks behave; read from the game's content, changeable at run time (tests).</summary>
public sealed class TestAdSettings
{
    /// <summary>Seconds between asking for an ad and its loaded (or failed) event.</summary>
    public required float loadDelaySeconds;
    /// <summary>Every load fails: no ad is ever ready.</summary>
    public required bool failLoads;
    /// <summary>How long an interstitial runs before it can be closed.</summary>
    public required float interstitialSeconds;
    /// <summary>How long a rewarded video runs before it pays; closing it earlier skips it.</summary>
    public required float rewardedSeconds;
    /// <summary>Height of the banner strip in UI reference units.</summary>
    public required float bannerHeight;
    /// <summary>The placement network's placements by id.</summary>
    public required Dictionary<string, TestPlacementKind> placements;
    /// <summary>The placement shown by a show without an id.</summary>
    public required string defaultPlacement;
    /// <summary>The placement the banner show uses.</summary>
    public required string defaultBannerPlacement;
    /// <summary>The ad-unit network's published test units: an ad of one has the plain test look, any other the game's own.</summary>
    public HashSet<string> testAdUnits = new(StringComparer.Ordinal);
}

public enum TestPlacementKind { Video, RewardedVideo, Banner }
