namespace Sappers.Engine;

/// <summary>The two ad networks of a runtime, installed once by whoever starts the game.</summary>
public sealed class AdNetworks
{
    IAdUnitNetwork? adUnit;
    IPlacementNetwork? placement;

    public IAdUnitNetwork AdUnit => adUnit ?? throw new InvalidOperationException("No ad-unit network has been installed.");
    public IPlacementNetwork Placement => placement ?? throw new InvalidOperationException("No placement network has been installed.");

    public void Install(IAdUnitNetwork adUnitNetwork, IPlacementNetwork placementNetwork)
    {
        adUnit = adUnitNetwork;
        placement = placementNetwork;
    }
}
