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

    static LabelPlacement.Box At(float x, float y) => new(new Vector2(x, y) - Half, new Vector2(x, y) + Half);

    /// <summary>A count meeting a gate's amount or another count gives way by whole heights, up first, never onto a third.</summary>
    [Theory]
    [InlineData(new float[0], 270, 500)]                                  // nothing in the way: its place
    [InlineData(new[] { 300f, 500 }, 270, 460)]                           // on a label: one height up
    [InlineData(new[] { 270f, 460, 270, 500 }, 270, 540)]                 // up is taken too: one height down
    [InlineData(new[] { 270f, 460, 270, 500, 270, 540 }, 270, 420)]       // up and down taken: two up
    [InlineData(new[] { 330f, 500 }, 270, 500)]                           // beside it, not on it: stays
    public void A_label_settles_on_the_nearest_free_place(float[] taken, float expectedX, float expectedY)
    {
        var boxes = Enumerable.Range(0, taken.Length / 2).Select(i => At(taken[2 * i], taken[2 * i + 1])).ToList();
        var at = LabelPlacement.Settle(new Vector2(270, 500), Half, boxes, new LabelPlacement.Clearance(W, H, Band, Margin));
        Assert.Equal(new Vector2(expectedX, expectedY), at);
    }

    [Fact]
    public void A_label_with_no_free_place_within_reach_keeps_its_own_and_never_goes_under_the_bar()
    {
        var clear = new LabelPlacement.Clearance(W, H, Band, Margin);
        var column = Enumerable.Range(0, 30).Select(i => At(270, 100 + i * 20)).ToList();
        Assert.Equal(new Vector2(270, 500), LabelPlacement.Settle(new Vector2(270, 500), Half, column, clear));
        // Just under the bar, the step up would go under it: the label takes the step down instead.
        var blocked = new List<LabelPlacement.Box> { At(270, 140) };
        Assert.Equal(new Vector2(270, 180), LabelPlacement.Settle(new Vector2(270, 140), Half, blocked, clear));
    }

    /// <summary>A gate's amount on its face cannot move: it fades out as it passes under the bar instead of showing through it.</summary>
    [Theory]
    [InlineData(200, 1f)]    // well below the band
    [InlineData(130, 1f)]    // its top just touches the band
    [InlineData(120, 0.5f)]  // half way in
    [InlineData(110, 0f)]    // its middle on the band's edge
    [InlineData(40, 0f)]     // under the bar
    public void A_label_on_a_face_fades_under_the_bar(float centreY, float shown)
    {
        var box = new LabelPlacement.Box(new Vector2(240, centreY - 20), new Vector2(300, centreY + 20));
        Assert.Equal(shown, LabelPlacement.BelowBand(box, Band), 3);
    }

    [Fact]
    public void A_label_wider_than_the_view_is_centred()
    {
        var at = LabelPlacement.KeepClear(new Vector2(100, 500), new Vector2(400, 20), W, H, Band, Margin);
        Assert.Equal(new Vector2(W / 2f, 500), at);
    }
}
