/*
 * Tests a chunk's grids from storage to digging: a wall map, contour fractions in x and y, and a
 * field in metaPercents that stamps add to. DrawCircle adds a fall-off to the field, empties tiles
 * and updates the fractions; EditMesh turns two world points into tiles, stamps the hit and the
 * line between them, and meshes the result. Expected values come from the formula or from a second
 * chunk that is stamped by hand in the same order. The first index is x, and it is the slower one
 * in the stored arrays.
 */
using System.Numerics;
using Sappers.Engine;
using static Sappers.Fixtures.TerrainFixture;
using Coord = MeshGrid.Coord;

namespace Sappers.Tests.Terrain;

public class MeshGridTests
{
    static IEnumerable<(int x, int y)> Tiles(int n)
    {
        for (int x = 0; x < n; x++)
            for (int y = 0; y < n; y++)
                yield return (x, y);
    }

    [Fact]
    public void A_fresh_chunk_is_solid_with_zero_fractions_even_when_stored_fractions_come_without_a_map()
    {
        var r = TestWorld.New();
        var chunk = Chunk(r, 4, 1f);
        // Without a map the other arrays are ignored. Their values are not zero, so any that
        // leaked into the chunk would fail the checks below.
        chunk.GenerateGrid(new MeshGridData(null, Enumerable.Repeat(0.5f, 16).ToArray(), Enumerable.Repeat(0.5f, 16).ToArray(), Enumerable.Repeat(3f, 16).ToArray()));
        Assert.All(Tiles(4), t =>
        {
            Assert.Equal(1, chunk.map[t.x, t.y]);
            Assert.Equal(0f, chunk.xPercents[t.x, t.y]);
            Assert.Equal(0f, chunk.yPercents[t.x, t.y]);
            Assert.Equal(0f, chunk.metaPercents[t.x, t.y]);
        });
    }

    [Fact]
    public void Stored_grids_come_back_in_their_own_tiles()
    {
        var r = TestWorld.New();
        var chunk = Chunk(r, 3, 1f);
        // Tile [x, y] is stored at x * 3 + y, so the zeros at 1 and 5 belong to [0, 1] and [1, 2],
        // and the fraction at 5 is 0.5.
        var map = new[] { 1, 0, 1, 1, 1, 0, 0, 1, 1 };
        var fractions = Enumerable.Range(0, 9).Select(i => i / 10f).ToArray();
        chunk.GenerateGrid(new MeshGridData(map, fractions, fractions, fractions));
        Assert.Equal(0, chunk.map[0, 1]);
        Assert.Equal(0, chunk.map[1, 2]);
        Assert.Equal(0.5f, chunk.xPercents[1, 2]);
        Assert.NotSame(fractions, chunk.metaPercents);
    }

    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -1)]
    [InlineData(0.01f, 0)]
    [InlineData(0.99f, 0)]
    [InlineData(1.01f, 1)]
    [InlineData(49.5f, 49)]
    public void World_points_fall_on_the_tile_whose_centre_is_at_or_below_them(float spacingsFromFirstCentre, int tile)
    {
        var r = TestWorld.New();
        float s = 0.2f;
        // The chunk stands away from the origin and the point is 7 above it, so the position has
        // to be subtracted and the height ignored.
        var chunk = Chunk(r, 51, s, new Vector3(3, 1, -2));
        var first = chunk.CoordToWorldPoint(new Coord(0, 0));
        var point = first + new Vector3(spacingsFromFirstCentre * s, 7, spacingsFromFirstCentre * s);
        // Below the first centre the tile is truncated towards zero: -0.5 spacings give 0 and -1.5
        // give -1.
        Assert.Equal(new Coord(tile, tile), chunk.WorldPointToTile(point));
    }

    [Fact]
    public void Points_near_a_tile_centre_convert_back_to_its_tile_and_the_centres_span_the_chunk()
    {
        var r = TestWorld.New();
        var chunk = Chunk(r, 51, 0.2f, new Vector3(10, 0, 20));
        // A quarter spacing off the centre: exactly on a centre, float rounding may give the tile below.
        var offCentre = new Vector3(0.05f, 0, 0.05f);
        Assert.All(Tiles(51), t => Assert.Equal(new Coord(t.x, t.y), chunk.WorldPointToTile(chunk.CoordToWorldPoint(new Coord(t.x, t.y)) + offCentre)));
        // 51 centres span 50 * 0.2 = 10, so the first and last lie 5 to either side of the chunk's
        // position (10, 20).
        Assert.Equal(new Vector3(5, 0, 15), chunk.CoordToWorldPoint(new Coord(0, 0)), new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(15, 0, 25), chunk.CoordToWorldPoint(new Coord(50, 50)), new Vector3Comparer(1e-4f));
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(4, 4, true)]
    [InlineData(5, 0, false)]
    [InlineData(0, -1, false)]
    public void Map_range_is_zero_to_n_minus_one_on_both_axes(int x, int y, bool inside)
    {
        var r = TestWorld.New();
        Assert.Equal(inside, Chunk(r, 5, 1f).IsInMapRange(x, y));
    }

    [Fact]
    public void Neighbours_outside_the_chunk_count_as_walls()
    {
        var r = TestWorld.New();
        var chunk = Chunk(r, 4, 1f);
        chunk.GenerateGrid(new MeshGridData(new int[16], new float[16], new float[16], new float[16]));
        // A corner has 5 of its 8 neighbours outside the chunk, a border tile 3 and an inner tile
        // none.
        Assert.Equal(5, chunk.GetNeighbourWalls(0, 0));
        Assert.Equal(3, chunk.GetNeighbourWalls(1, 0));
        Assert.Equal(0, chunk.GetNeighbourWalls(1, 1));
        chunk.map[1, 1] = 2;
        // The 2 at [1, 1] leaves the count at 5, so only tiles equal to 1 count as walls inside
        // the chunk.
        Assert.Equal(5, chunk.GetNeighbourWalls(0, 0));
    }

    [Fact]
    public void Smoothing_follows_the_threshold_keeps_ties_and_does_nothing_without_passes()
    {
        var r = TestWorld.New();
        var chunk = Chunk(r, 6, 1f);
        chunk.neighbourWallCount = 4;
        chunk.map = Filled(6, 6, 0);
        chunk.smoothIteration = 0;
        chunk.Smooth();
        Assert.Equal(Filled(6, 6, 0), chunk.map);

        // Corners see 5 walls outside the chunk and fill; their border neighbours then see exactly 4 and stay empty.
        chunk.smoothIteration = 2;
        chunk.Smooth();
        var expected = Filled(6, 6, 0);
        expected[0, 0] = expected[5, 0] = expected[0, 5] = expected[5, 5] = 1;
        Assert.Equal(expected, chunk.map);
        // Three neighbours outside plus the filled corner make 4, equal to the threshold, and a
        // tie leaves the tile as it was.
        Assert.Equal(4, chunk.GetNeighbourWalls(1, 0));
        Assert.Equal(0f, chunk.xPercents[0, 0]);
    }

    [Fact]
    public void Stored_form_flattens_each_grid_and_logs_the_map_size_once()
    {
        var r = TestWorld.New();
        var chunk = Chunk(r, 50, 0.2f);
        chunk.map[3, 7] = 0;
        chunk.metaPercents[3, 7] = 2.5f;
        // Opened after the edits, so it records GetData alone. Four grids are flattened but only
        // the int map logs, hence one line.
        using var log = new LogCapture();
        var data = chunk.GetData();
        Assert.Single(log.sink.lines);
        Assert.True(log.Has(LogLevel.Info, "Array size : 2500"));
        // Tile [3, 7] is element 3 * 50 + 7 = 157 of the flat array.
        Assert.Equal(0, data.map![3 * 50 + 7]);
        Assert.Equal(2.5f, data.metaPercents![3 * 50 + 7]);
        Assert.Equal(2500, data.xPercents!.Length);
    }

    public static TheoryData<Coord, Coord, Coord[]> Lines => new()
    {
        { new Coord(0, 0), new Coord(3, 1), [new(0, 0), new(1, 0), new(2, 1)] },
        { new Coord(0, 0), new Coord(1, 3), [new(0, 0), new(0, 1), new(1, 2)] },
        { new Coord(2, 2), new Coord(2, 2), [] },
        { new Coord(3, 1), new Coord(0, 0), [new(3, 1), new(2, 1), new(1, 0)] },
        { new Coord(0, 0), new Coord(-2, 2), [new(0, 0), new(-1, 1)] },
        { new Coord(5, -1), new Coord(5, 3), [new(5, -1), new(5, 0), new(5, 1), new(5, 2)] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Lines_start_at_the_first_tile_and_stop_one_short_of_the_last(Coord from, Coord to, Coord[] expected)
    {
        var r = TestWorld.New();
        // A line has as many tiles as the longer of its two distances: 3 for (0, 0) to (3, 1),
        // none for equal ends. Tiles outside the 4 × 4 chunk are returned too, so whoever uses the
        // line has to cope with them.
        Assert.Equal(expected, Chunk(r, 4, 1f).GetLine(from, to));
    }

    [Fact]
    public void A_radius_zero_stamp_empties_only_its_centre_and_adds_one_there()
    {
        var r = TestWorld.New();
        var chunk = Chunk(r, 9, 0.5f);
        // With radius 0 the fall-off is 0 everywhere but at the centre, where the distance is 0 as
        // well and the stamp adds exactly 1.
        chunk.DrawCircle(new Coord(4, 5), 0);
        Assert.All(Tiles(9), t =>
        {
            bool centre = t == (4, 5);
            Assert.Equal(centre ? 0 : 1, chunk.map[t.x, t.y]);
            Assert.Equal(centre ? 1f : 0f, chunk.metaPercents[t.x, t.y]);
        });
    }

    [Fact]
    public void A_stamp_beyond_the_chunk_changes_no_tile_but_adds_to_every_field_value()
    {
        var r = TestWorld.New();
        var chunk = Chunk(r, 9, 0.5f);
        // The nearest tile, (0, 4), is 3 tiles from the centre and gets 16 / 81, about 0.2, which
        // is positive but too little to empty it.
        chunk.DrawCircle(new Coord(-3, 4), 2);
        Assert.All(Tiles(9), t =>
        {
            Assert.Equal(1, chunk.map[t.x, t.y]);
            Assert.True(chunk.metaPercents[t.x, t.y] > 0);
        });
    }

    [Fact]
    public void Stamps_on_one_spot_add_up_to_k_times_the_fall_off_and_empty_the_tiles_that_reach_one()
    {
        var r = TestWorld.New();
        float s = 0.2f;
        var chunk = Chunk(r, 21, s);
        var centre = new Coord(10, 10);
        for (int k = 0; k < 3; k++) chunk.DrawCircle(centre, 2);
        float r4 = MathF.Pow(s * 2, 4);
        Assert.All(Tiles(21), t =>
        {
            // The formula below would divide by zero at the centre, so its value is checked apart:
            // 1 for each stamp.
            if (t == (10, 10)) { Assert.Equal(3f, chunk.metaPercents[10, 10]); return; }
            float dx = s * (t.x - 10), dy = s * (t.y - 10);
            // Distances enter by their fourth powers, which makes the hole squarer than a circle.
            // The spacing cancels out, leaving 3 * 2^4 over the sum of the fourth powers in tiles.
            float expected = 3 * r4 / (MathF.Pow(dx, 4) + MathF.Pow(dy, 4));
            Assert.Equal(expected, chunk.metaPercents[t.x, t.y], expected * 1e-4f);
            if (chunk.metaPercents[t.x, t.y] >= 1) Assert.Equal(0, chunk.map[t.x, t.y]);
        });
        // Three stamps widen the hole beyond the disc of radius 2: (3, 0) lies at 3^4 = 81 < 3·16.
        Assert.Equal(1, chunk.map[10 + 3, 10]);
        // At (2, 2) the field is 48 / (16 + 16) = 1.5 and the tile is emptied; at (3, 0) it is 48
        // / 81, about 0.59, and the wall stays.
        Assert.Equal(0, chunk.map[10 + 2, 10 + 2]);
    }

    [Fact]
    public void Contour_fractions_put_the_crossing_where_the_field_reaches_one_and_skip_the_last_line()
    {
        var r = TestWorld.New();
        var chunk = Chunk(r, 12, 0.25f);
        chunk.DrawCircle(new Coord(5, 5), 2);
        // The second stamp sits on the last tile, so the field is strong there and the zero
        // fractions checked at the end cannot come from a flat field.
        chunk.DrawCircle(new Coord(11, 11), 3);
        var m = chunk.metaPercents;
        int checkedEdges = 0;
        for (int x = 0; x < 11; x++)
            for (int y = 0; y < 11; y++)
            {
                // Equal neighbours have no crossing and would divide by zero, so they are passed
                // over.
                if (m[x, y] != m[x + 1, y])
                {
                    // Linear interpolation between two tiles: fields of 0.5 and 1.5 cross 1
                    // halfway, at 0.5. If both lie on the same side of 1 the result is clamped to
                    // 0 or 1.
                    float crossing = Math.Clamp((1 - m[x, y]) / (m[x + 1, y] - m[x, y]), 0, 1);
                    Assert.Equal(crossing, chunk.xPercents[x, y], 5);
                    checkedEdges++;
                }
                if (m[x, y] != m[x, y + 1])
                    Assert.Equal(Math.Clamp((1 - m[x, y]) / (m[x, y + 1] - m[x, y]), 0, 1), chunk.yPercents[x, y], 5);
            }
        // Of the 121 tiles compared, over 100 must differ from their neighbour, so the skipping
        // above cannot hollow out the test.
        Assert.True(checkedEdges > 100);
        Assert.Contains(chunk.xPercents.Cast<float>(), v => v > 0 && v < 1);
        for (int i = 0; i < 12; i++)
        {
            Assert.Equal(0f, chunk.yPercents[11, i]);
            Assert.Equal(0f, chunk.xPercents[i, 11]);
        }
    }

    [Fact]
    public void A_dig_step_stamps_the_hit_then_each_tile_of_the_stretch_and_meshes_once()
    {
        var r = TestWorld.New();
        var dug = Chunk(r, 30, 0.2f);
        var manual = Chunk(r, 30, 0.2f);
        var offCentre = new Vector3(0.05f, 0, 0.05f);
        var from = dug.CoordToWorldPoint(new Coord(3, 4)) + offCentre;
        var to = dug.CoordToWorldPoint(new Coord(20, 12)) + offCentre;
        var caveMesh = dug.GetComponent<MeshGenerator>()!.cave.mesh!;
        // Must be read before the edit, as the rebuild raises it.
        int version = caveMesh.Version;
        dug.EditMesh(from, to, 3);

        // The line leaves out its last tile, so the hit is stamped separately and gets one stamp.
        // Keep this order: float sums depend on it, and the fields are compared without tolerance.
        manual.DrawCircle(new Coord(20, 12), 3);
        foreach (var tile in manual.GetLine(new Coord(3, 4), new Coord(20, 12)).ToArray()) manual.DrawCircle(tile, 3);
        Assert.Equal(manual.map, dug.map);
        Assert.Equal(manual.metaPercents, dug.metaPercents);
        Assert.Equal(manual.xPercents, dug.xPercents);
        Assert.Equal(manual.yPercents, dug.yPercents);
        // Meshed once: the cave mesh moved on by as much as one rebuild moves it.
        var manualCave = manual.GetComponent<MeshGenerator>()!.cave.mesh!;
        int beforeRebuild = manualCave.Version;
        manual.GenerateMesh();
        Assert.Equal(version + manualCave.Version - beforeRebuild, caveMesh.Version);
    }

    [Fact]
    public void The_first_frame_of_a_stroke_stamps_its_spot_once()
    {
        var r = TestWorld.New();
        var dug = Chunk(r, 15, 0.2f);
        var manual = Chunk(r, 15, 0.2f);
        var spot = dug.CoordToWorldPoint(new Coord(7, 7)) + new Vector3(0.05f, 0, 0.05f);
        // The line between equal ends is empty, so only the hit is stamped and the field there is
        // exactly 1; a second stamp would make it 2.
        dug.EditMesh(spot, spot, 2);
        manual.DrawCircle(new Coord(7, 7), 2);
        Assert.Equal(manual.metaPercents, dug.metaPercents);
        Assert.Equal(1f, dug.metaPercents[7, 7]);
    }
}

/// <summary>
/// Treats vectors as equal up to and including the tolerance in distance. The hash is constant
/// because vectors that count as equal must share one, and nearby vectors cannot be sorted into
/// buckets without breaking that.
/// </summary>
sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    public int GetHashCode(Vector3 v) => 0;
}
