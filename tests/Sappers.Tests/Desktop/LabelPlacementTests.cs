using System.Numerics;
using Sappers.Desktop;

namespace Sappers.Tests.Desktop;

/// <summary>A gate's amount must stay readable while its gate passes under the heads-up bar or along a side.</summary>
public class LabelPlacementTests
{
    const int W = 540, H = 960;
    const float Band = 110, Margin = 10;
    static readonly Vector2 Half = new(30, 20);

    [Theory]
    [InlineData(270, 500, 270, 500)]   // in the open: where it is
    [InlineData(270, 60, 270, 130)]    // under the bar: just below it
    [InlineData(530, 400, 500, 400)]   // cut by the right side: moved in
    [InlineData(5, 80, 40, 130)]       // in the corner under the bar: both
    [InlineData(270, -5, 270, -5)]     // above the view: goes with its gate
    [InlineData(600, 400, 600, 400)]   // beside the view: likewise
    public void A_label_in_view_is_drawn_clear_of_the_bar_and_the_sides(float x, float y, float expectedX, float expectedY)
    {
        var at = LabelPlacement.KeepClear(new Vector2(x, y), Half, W, H, Band, Margin);
        Assert.Equal(new Vector2(expectedX, expectedY), at);
    }

    [Fact]
    public void A_label_wider_than_the_view_is_centred()
    {
        var at = LabelPlacement.KeepClear(new Vector2(100, 500), new Vector2(400, 20), W, H, Band, Margin);
        Assert.Equal(new Vector2(W / 2f, 500), at);
    }
}
