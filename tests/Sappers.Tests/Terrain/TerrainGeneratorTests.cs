/*
 * Checks how a terrain generator lays out its chunks, digs across them, rebuilds them and restores
 * them from stored data. Each test makes its own runtime, gets a generator from the fixture and
 * calls `GenerateTerrain` before reading `meshGrids` or editing. Neighbouring chunks each hold a
 * copy of the line where they meet, so several tests compare those copies or the tile count across
 * them. The later tests pass maps and settings through an asset and check which arrays are shared
 * with it.
 */
using System.Numerics;
using Sappers.Engine;
using static Sappers.Fixtures.TerrainFixture;

namespace Sappers.Tests.Terrain;

/// <summary>
/// `Generator` takes columns, rows, points per chunk side and tile size. Neighbouring chunks lie
/// (points − 1) × tile size apart, so 51 points at 0.2 give a spacing of 10. `meshGrids` is filled
/// column by column: the index is column × rows + row.
/// </summary>
public class TerrainGeneratorTests
{
    [Fact]
    public void Three_by_two_chunks_are_centred_on_x_and_start_at_z_zero_whatever_the_generator_position()
    {
        var r = TestWorld.New();
        var g = Generator(r, 3, 2, 51, 0.2f);
        g.Node.Position = new Vector3(4, 2, -7);
        g.GenerateTerrain();
        Assert.Equal(6, g.meshGrids.Length);
        var comparer = new Vector3Comparer(1e-4f);
        float[] xs = [-10, 0, 10];
        float[] zs = [0, 10];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 2; j++)
            {
                var chunk = g.meshGrids[i * 2 + j];
                Assert.Equal(new Vector3(xs[i], 0, zs[j]), chunk.Node.Position, comparer);
                Assert.Same(g.Node, chunk.Node.Parent);
                Assert.Equal(51, chunk.gridSize);
                Assert.Equal(51, chunk.map.GetLength(0));
            }
        // Repeats one position with literal numbers, independent of the loop's arithmetic: index 3
        // is the middle column, second row.
        Assert.Equal(new Vector3(0, 0, 10), g.meshGrids[1 * 2 + 1].Node.Position, comparer);
    }

    /// <summary>
    /// A dig over the line two chunks share counts its tiles once: as many as the same dig in one chunk twice as wide.
    /// The digs start where every chunk finds the same tile under them (each chunk rounds a place to its tiles itself).
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f)]    // over the line between the two columns of chunks
    [InlineData(-3.05f, 2.55f)]   // over the line between two rows
    [InlineData(0.05f, 2.55f)]    // over the corner all four share
    [InlineData(-3.05f, 1.05f)]   // inside one chunk
    public void The_earth_dug_is_counted_once_where_chunks_share_a_line(float x, float z)
    {
        var r = TestWorld.New();
        var halves = Generator(r, 2, 2, 26, 0.2f);
        halves.GenerateTerrain();
        var whole = Generator(r, 1, 1, 51, 0.2f);
        whole.GenerateTerrain();
        // The halves reach from z = −2.5, the single chunk from −5: the same lattice of tiles, 2.5 apart.
        var at = new Vector3(x, 0, z);
        // Two columns of width 5 meet at x = 0 and two rows at z = 2.5, so these strokes, 0.6
        // long, start just past a line and reach back over it with their radius.
        halves.EditMeshGrids(at, at + new Vector3(0.6f, 0, 0), 4);
        whole.EditMeshGrids(at - new Vector3(0, 0, 2.5f), at + new Vector3(0.6f, 0, -2.5f), 4);
        // Without a lower bound, two digs that removed nothing would also compare equal.
        Assert.True(halves.dugTiles > 40);
        Assert.Equal(whole.dugTiles, halves.dugTiles);
    }

    [Fact]
    public void A_single_column_sits_on_x_zero()
    {
        var r = TestWorld.New();
        var g = Generator(r, 1, 3, 11, 1f);
        g.GenerateTerrain();
        Assert.All(g.meshGrids, c => Assert.Equal(0f, c.Node.Position.X));
        Assert.Equal(new[] { 0f, 10f, 20f }, g.meshGrids.Select(c => c.Node.Position.Z));
    }

    [Fact]
    public void Building_again_leaves_only_the_new_chunks()
    {
        var r = TestWorld.New();
        var g = Generator(r, 2, 2, 5, 1f);
        g.GenerateTerrain();
        // Keeps hold of the first build's chunks, which the second build replaces in `meshGrids`.
        var first = g.meshGrids.ToArray();
        g.GenerateTerrain();
        // The old chunks must have left the parent before any tick runs; their destroyed flag is
        // checked only after one.
        Assert.Equal(4, g.Node.ChildCount);
        r.Tick(TestWorld.Frame);
        Assert.All(first, c => Assert.True(c.SceneObject.IsDestroyed));
        Assert.Equal(4, g.Node.ChildCount);
        Assert.All(g.meshGrids, c => Assert.False(c.SceneObject.IsDestroyed));
    }

    [Fact]
    public void No_rows_build_no_chunks()
    {
        var r = TestWorld.New();
        // Three columns times zero rows gives an empty array, not null, and no child nodes.
        var g = Generator(r, 3, 0, 5, 1f);
        g.GenerateTerrain();
        Assert.Empty(g.meshGrids);
        Assert.Equal(0, g.Node.ChildCount);
    }

    [Theory]
    [InlineData(14f, 0f, true)]   // probe at 13, inside 15.3
    [InlineData(17f, 0f, false)]  // probe at 16
    [InlineData(-15.3f, 0f, true)] // probe at -14.3
    [InlineData(15.8f, 15.8f, true)]  // moved toward the chunk on both axes: probe ≈ 15.09
    [InlineData(16.2f, 16.2f, false)] // probe ≈ 15.49
    [InlineData(0f, 0f, true)]    // on the chunk's centre: no direction, probe is the point
    public void A_chunk_is_a_candidate_when_the_hit_moved_toward_it_lies_within_one_and_a_half_widths(float x, float z, bool candidate)
    {
        var r = TestWorld.New();
        var g = Generator(r, 1, 1, 51, 0.2f);
        g.GenerateTerrain();
        // The limit is 1.5 × 51 × 0.2 = 15.3, using the point count rather than the spacing of 10.
        // The hit moves 5 tiles, or 1 unit, toward the chunk. From (15.8, 15.8) that takes about
        // 0.71 off each axis, leaving 15.09. Each axis is compared separately: the straight-line
        // distance would be about 21.3 and fail.
        Assert.Equal(candidate, g.IsCandidate(0, new Vector3(x, 3, z), 5));
    }

    [Fact]
    public void The_chunk_under_the_hit_and_the_eight_around_it_are_always_candidates()
    {
        var r = TestWorld.New();
        var g = Generator(r, 5, 5, 11, 1f);
        g.GenerateTerrain();
        var rng = new Rng(5);
        for (int n = 0; n < 200; n++)
        {
            var hit = new Vector3(rng.Range(-20f, 20f), 0, rng.Range(0f, 40f));
            for (int k = 0; k < g.meshGrids.Length; k++)
            {
                var p = g.meshGrids[k].Node.Position;
                // A hit lies at most 5 from the centre of its own chunk on each axis, and
                // neighbours are 10 further, hence 15. The limit here is 1.5 × 11 = 16.5.
                bool near = MathF.Abs(p.X - hit.X) <= 15 && MathF.Abs(p.Z - hit.Z) <= 15;
                if (near) Assert.True(g.IsCandidate(k, hit, 2), $"chunk {k} at {p} for hit {hit}");
                // Moving the hit by 2 still leaves more than 28, well past 16.5. Distances between
                // 15 and 30 are left unasserted.
                if (MathF.Abs(p.X - hit.X) > 30 || MathF.Abs(p.Z - hit.Z) > 30) Assert.False(g.IsCandidate(k, hit, 2));
            }
        }
    }

    [Fact]
    public void A_dig_across_a_seam_digs_both_copies_of_the_shared_line()
    {
        var r = TestWorld.New();
        const int n = 21;
        var g = Generator(r, 2, 2, n, 0.5f);
        g.GenerateTerrain();
        // Chunks (0, 0) and (1, 0) meet at world X = 0; stroke across it, below the Z seam at 10.
        var from = new Vector3(-3.1f, 0, 4.1f);
        var to = new Vector3(3.1f, 0, 4.1f);
        g.EditMeshGrids(from, from, 2);
        g.EditMeshGrids(from, to, 2);
        // With two rows per column, 0 and 2 are the left and right chunks of the first row, and 1
        // is the second row's chunk in the left column.
        var left = g.meshGrids[0];
        var right = g.meshGrids[2];
        // Both chunks have the same z position, so a row found in the left one is valid in the
        // right one too.
        int row = left.WorldPointToTile(from).tileY;
        // A dug tile holds 0. The left chunk's last column and the right chunk's first are the
        // same world line.
        Assert.Equal(0, left.map[n - 1, row]);
        Assert.Equal(0, right.map[0, row]);
        for (int y = 0; y < n; y++) Assert.Equal(left.map[n - 1, y], right.map[0, y]);
        float shared = left.metaPercents[n - 1, row];
        // The tolerance scales with the value, allowing for float rounding between the chunks,
        // while the maps above must match exactly.
        Assert.Equal(shared, right.metaPercents[0, row], shared * 1e-4f);
        // The upper chunks were candidates and got the field, though no tile of theirs reached 1.
        Assert.True(g.meshGrids[1].metaPercents[10, 0] > 0);
    }

    [Fact]
    public void Stored_terrain_comes_back_identical_and_building_never_changes_the_stored_arrays()
    {
        var r = TestWorld.New();
        var authoring = Generator(r, 2, 1, 15, 0.3f);
        authoring.GenerateTerrain();
        authoring.EditMeshGrids(new Vector3(-2, 0, 1), new Vector3(2.2f, 0, 2.7f), 2);
        MeshGridData[] datas;
        using (var log = new LogCapture())
        {
            datas = authoring.GetMeshGridDatas();
            // One line per chunk, each reporting 15 × 15 = 225 entries.
            Assert.Equal(2, log.sink.Count(LogLevel.Info, "Array size : 225"));
        }
        var asset = new TerrainGeneratorData { terrainSettings = authoring.GetTerrainSettings(), meshGridsDatas = datas };
        // Deep copies taken before the level is built, so a later write into the asset's arrays
        // would show up as a difference.
        var stored = datas.Select(d => (int[])d.map!.Clone()).ToArray();

        // All zeros, so the dimensions checked below can only have come from the asset.
        var level = Generator(r, 0, 0, 0, 0);
        level.GenerateTerrain(asset);
        Assert.Equal(authoring.GetTerrainSettings(), level.GetTerrainSettings());
        for (int k = 0; k < 2; k++)
        {
            Assert.Equal(authoring.meshGrids[k].map, level.meshGrids[k].map);
            Assert.Equal(authoring.meshGrids[k].metaPercents, level.meshGrids[k].metaPercents);
            Assert.Equal(authoring.meshGrids[k].GetComponent<MeshGenerator>()!.cave.mesh!.Vertices.ToArray(),
                level.meshGrids[k].GetComponent<MeshGenerator>()!.cave.mesh!.Vertices.ToArray());
        }
        // Digging after the load is the real test of ownership: if the level edited the asset's
        // maps directly, the comparison with the clones would fail.
        level.EditMeshGrids(Vector3.Zero, new Vector3(0, 0, 3), 3);
        for (int k = 0; k < 2; k++) Assert.Equal(stored[k], asset.meshGridsDatas[k].map);
    }

    [Fact]
    public void An_asset_without_maps_builds_the_same_terrain_as_a_fresh_build()
    {
        var r = TestWorld.New();
        var fresh = Generator(r, 2, 2, 9, 0.5f);
        fresh.GenerateTerrain();
        var fromAsset = Generator(r, 0, 0, 0, 0);
        // One default entry for each of the 2 × 2 chunks, so the generator gets settings but no
        // maps.
        fromAsset.GenerateTerrain(new TerrainGeneratorData { terrainSettings = new TerrainSettings(2, 2, 9, 0.5f), meshGridsDatas = new MeshGridData[4] });
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(fresh.meshGrids[k].Node.Position, fromAsset.meshGrids[k].Node.Position);
            Assert.Equal(fresh.meshGrids[k].map, fromAsset.meshGrids[k].map);
            Assert.Equal(fresh.meshGrids[k].xPercents, fromAsset.meshGrids[k].xPercents);
        }
    }

    [Fact]
    public void The_asset_copies_share_the_arrays_but_not_the_entries()
    {
        var map = new[] { 1 };
        var data = new TerrainGeneratorData { terrainSettings = new TerrainSettings(1, 1, 1, 2f), meshGridsDatas = [new MeshGridData(map, [0f], [0f], [0f])] };
        var copy = data.GetMeshGridDatasCopy();
        Assert.NotSame(data.meshGridsDatas, copy);
        // The copy is shallow: the list of entries is new, but writing to an element of
        // `copy[0].map` would change the asset as well. Only replacing the reference, as below,
        // stays local to the copy.
        Assert.Same(map, copy[0].map);
        copy[0].map = null;
        Assert.Same(map, data.meshGridsDatas[0].map);
        Assert.Equal(data.terrainSettings, data.GetTerrainSettingsCopy());
    }
}
