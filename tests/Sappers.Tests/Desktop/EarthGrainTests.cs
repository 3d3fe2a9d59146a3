using Sappers.Desktop;

namespace Sappers.Tests.Desktop;

/// <summary>The grain is laid over the ground pattern after pattern: no seam where one meets the next.</summary>
public class EarthGrainTests
{
    [Fact]
    public void The_grain_spans_its_whole_range_and_tiles_without_a_seam()
    {
        const int size = 64;
        var g = EarthGrain.Make(size);
        Assert.Equal((0, 255), (g.Min(), g.Max()));
        int Step(int x0, int y0, int x1, int y1) => Math.Abs(g[y0 * size + x0] - g[y1 * size + x1]);
        // The largest step between neighbours inside the pattern bounds the step across its edges.
        int inside = 0;
        for (int y = 0; y < size; y++)
            for (int x = 0; x + 1 < size; x++) inside = Math.Max(inside, Math.Max(Step(x, y, x + 1, y), Step(y, x, y, x + 1)));
        for (int i = 0; i < size; i++)
        {
            Assert.True(Step(size - 1, i, 0, i) <= inside, $"a seam across the right edge at row {i}");
            Assert.True(Step(i, size - 1, i, 0) <= inside, $"a seam across the bottom edge at column {i}");
        }
    }
}
