/*
 * Checks the conversions between a two-dimensional grid and a flat array, where element [x, y]
 * sits at x times the second dimension plus y. Flattening accepts rectangular grids, while
 * unflattening builds squares, so the round trip uses a 4 × 4 grid.
 */
using Sappers.Engine;

namespace Sappers.Tests.Terrain;

public class ArrayUtilsTests
{
    [Fact]
    public void Flattening_puts_the_second_index_fastest_and_logs_the_map_size()
    {
        var grid = new int[2, 3] { { 1, 2, 3 }, { 4, 5, 6 } };
        using var log = new LogCapture();
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, ArrayUtils.TwoDimensionalArrayToOneDimensionalArray(grid));
        Assert.True(log.Has(LogLevel.Info, "Array size : 6"));
        Assert.Equal(new[] { 1f, 2f, 3f, 4f, 5f, 6f }, ArrayUtils.TwoDimensionalArrayToOneDimensionalArray(new float[2, 3] { { 1, 2, 3 }, { 4, 5, 6 } }));
        // Both overloads have run by now, so a single line shows that only the int one logs.
        Assert.Single(log.sink.lines);
    }

    [Theory]
    [InlineData(10, 3)]
    [InlineData(9, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Unflattening_takes_the_truncated_square_side_and_drops_the_rest(int length, int side)
    {
        // Length 10 gives side 3, the truncated root, so element 9 gets no cell; length 0 gives a
        // 0 × 0 grid and the loops are skipped.
        var flat = Enumerable.Range(0, length).ToArray();
        var grid = ArrayUtils.OneDimensionalArrayToTwoDimensionalArray(flat);
        Assert.Equal(side, grid.GetLength(0));
        Assert.Equal(side, grid.GetLength(1));
        for (int x = 0; x < side; x++)
            for (int y = 0; y < side; y++)
                Assert.Equal(x * side + y, grid[x, y]);
        var floats = ArrayUtils.OneDimensionalArrayToTwoDimensionalArray(flat.Select(v => (float)v).ToArray());
        Assert.Equal(side * side, floats.Length);
    }

    [Fact]
    public void A_square_grid_survives_flattening_and_unflattening()
    {
        var grid = new float[4, 4];
        for (int i = 0; i < 16; i++) grid[i / 4, i % 4] = i * 0.5f;
        Assert.Equal(grid, ArrayUtils.OneDimensionalArrayToTwoDimensionalArray(ArrayUtils.TwoDimensionalArrayToOneDimensionalArray(grid)));
    }
}
