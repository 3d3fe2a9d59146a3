namespace Sappers.Engine;

/// <summary>The two ad networks of the process, installed once by whoever starts the game.</summary>
public static class AdNetworks
{
    static IAdUnitNetwork? adUnit;
    static IPlacementNetwork? placement;

    public static IAdUnitNetwork AdUnit => adUnit ?? throw new InvalidOperationException("No ad-unit network has been installed.");
    public static IPlacementNetwork Placement => placement ?? throw new InvalidOperationException("No placement network has been installed.");

    public static void Install(IAdUnitNetwork adUnitNetwork, IPlacementNetwork placementNetwork)
    {
        adUnit = adUnitNetwork;
        placement = placementNetwork;
    }
}
