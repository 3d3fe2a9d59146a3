using System.Numerics;
using Sappers.Engine;
using static Sappers.Fixtures.TerrainFixture;

namespace Sappers.Tests.Terrain;

/// <summary>What the window draws of a chunk: its mesher's surface and walls in fewer triangles, without a crack, and meeting the chunks beside it.</summary>
public class ChunkDrawingTests
{
    /// <summary>A chunk drawn on its own: every side is the terrain's outer edge.</summary>
    static (Mesh surface, Mesh walls) DrawnAlone(MeshGenerator g)
    {
        var drawing = new ChunkDrawing(g, null, null, null, null);
        return (drawing.Surface.Current, drawing.Walls.Current);
    }

    static (Mesh surface, Mesh walls) Drawn(MeshGrid chunk)
    {
        var g = chunk.GetComponent<MeshGenerator>()!;
        return (g.cave.DrawnMesh!, g.walls.DrawnMesh!);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(51)]
    public void A_solid_chunk_is_drawn_as_one_slab_with_one_wall_a_side(int n)
    {
        var r = TestWorld.New();
        var g = Mesher(r);
        g.GenerateMesh(Filled(n, n, 1), Uniform(n, n, 0.5f), Uniform(n, n, 0.5f), 0.2f);
        var (surface, walls) = DrawnAlone(g);
        Assert.Equal(2, surface.IndexCount / 3);
        Assert.Equal(4 * 4, walls.VertexCount);
        Assert.Equal(4 * 6, walls.IndexCount);
        // The mesher's own build keeps every square and every tile edge of the border.
        Assert.Equal(2 * (n - 1) * (n - 1), g.triangles.Count / 3);
    }

    [Theory]
    [MemberData(nameof(MeshGeneratorTests.DugFixtures), MemberType = typeof(MeshGeneratorTests))]
    public void A_dug_chunk_is_drawn_covering_every_wall_square_once_without_cracks(string rows)
    {
        var r = TestWorld.New();
        var g = Mesher(r);
        var map = MeshGeneratorTests.Drawn(rows);
        int nx = map.GetLength(0), ny = map.GetLength(1);
        g.GenerateMesh(map, Uniform(nx, ny, 0.37f), Uniform(nx, ny, 0.61f), 0.5f);
        var (surface, walls) = DrawnAlone(g);
        SurfaceChecks.CoversWallsWithoutCracks(surface, walls, map, 0.5f);
        Assert.True(surface.IndexCount <= g.triangles.Count, "the drawn surface has more triangles than the mesher's");
    }

    [LongFact]
    public void A_chunk_dug_by_strokes_is_drawn_without_cracks_and_follows_each_rebuild()
    {
        var r = TestWorld.New();
        var chunk = Chunk(r, 26, 0.2f);
        var g = chunk.GetComponent<MeshGenerator>()!;
        var drawing = new ChunkDrawing(g, null, null, null, null);
        int version = drawing.Surface.Current.Version;
        Assert.Equal(version, drawing.Surface.Current.Version);
        foreach (var (from, to) in new[] { (new Vector3(0, 0, 0), new Vector3(2.2f, 0, 1.4f)), (new Vector3(-2.4f, 0, -2.4f), new Vector3(2.4f, 0, -2.4f)), (new Vector3(-2.4f, 0, 1f), new Vector3(0.3f, 0, 2.5f)) })
        {
            chunk.EditMesh(from, to, 3);
            Assert.NotEqual(version, drawing.Surface.Current.Version);
            version = drawing.Surface.Current.Version;
            SurfaceChecks.CoversWallsWithoutCracks(drawing.Surface.Current, drawing.Walls.Current, chunk.map, 0.2f);
        }
    }

    /// <summary>
    /// A stroke across the seams of four chunks. Digging works the contour fractions out again on a chunk's first
    /// lines only, so the mesher's own surfaces step where the channel crosses a seam (one chunk meets the seam at a
    /// tile centre, the next between two), and a piece of the first chunk's border wall stands into the channel. Where
    /// the two chunks dug different tiles of the seam (a stamp beyond a chunk's first line lands on it), the step is in
    /// the tiles themselves, and its wall stays.
    /// </summary>
    [Fact]
    public void Chunks_are_drawn_meeting_point_for_point_along_their_seams_with_no_wall_between_them()
    {
        var r = TestWorld.New();
        const int n = 15;
        const float s = 0.3f;
        var g = Generator(r, 2, 2, n, s);
        g.GenerateTerrain();
        g.EditMeshGrids(new Vector3(-3.5f, 0, 1f), new Vector3(1.2f, 0, 6f), 2);
        g.EditMeshGrids(new Vector3(1.2f, 0, 6f), new Vector3(-0.7f, 0, 2.9f), 2);
        var comparer = new Vector3Comparer(1e-4f);
        float seamX = 0, seamZ = (n - 1) * s / 2;

        // Chunk k = i·2 + j: 0 and 2 meet along x = seamX, as do 1 and 3; 0 and 1 along z = seamZ, as do 2 and 3.
        int agreeing = 0;
        foreach (var (a, b, alongZ) in new[] { (0, 2, true), (1, 3, true), (0, 1, false), (2, 3, false) })
        {
            float lineStart = alongZ ? g.meshGrids[a].Node.Position.Z - seamZ : g.meshGrids[a].Node.Position.X - (n - 1) * s / 2;
            int Stretch(Vector3 p) => Math.Clamp((int)MathF.Floor(((alongZ ? p.Z : p.X) - lineStart) / s + 1e-3f), 0, n - 2);
            bool OnSeam(Vector3 p) => alongZ ? MathF.Abs(p.X - seamX) < 1e-4f : MathF.Abs(p.Z - seamZ) < 1e-4f;
            int Tile(int k, int t) => alongZ ? g.meshGrids[k].map[k == a ? n - 1 : 0, t] : g.meshGrids[k].map[t, k == a ? n - 1 : 0];
            bool Agrees(int t) => Tile(a, t) == Tile(b, t) && Tile(a, t + 1) == Tile(b, t + 1);
            ILookup<int, Vector3> SeamPoints(int k)
            {
                var (surface, _) = Drawn(g.meshGrids[k]);
                var place = g.meshGrids[k].Node.Position;
                return surface.Triangles.ToArray().Select(i => surface.Vertices[i] + place).Where(OnSeam).Distinct(comparer).ToLookup(Stretch);
            }
            var first = SeamPoints(a);
            var second = SeamPoints(b);
            for (int t = 0; t < n - 1; t++)
            {
                if (!Agrees(t)) continue;
                agreeing++;
                Assert.True(first[t].ToHashSet(comparer).SetEquals(second[t]), $"chunks {a} and {b}, stretch {t}: [{string.Join(" ", first[t])}] against [{string.Join(" ", second[t])}]");
            }
            foreach (int k in new[] { a, b })
            {
                var (_, walls) = Drawn(g.meshGrids[k]);
                var place = g.meshGrids[k].Node.Position;
                var tops = walls.Vertices.ToArray();
                for (int q = 0; q < tops.Length; q += 4)
                {
                    var (p, e) = (tops[q] + place, tops[q + 1] + place);
                    if (OnSeam(p) && OnSeam(e)) Assert.False(Agrees(Stretch((p + e) / 2)), $"chunk {k}: a wall from {p} to {e} stands on the seam where both chunks have the same earth");
                }
            }
        }
        Assert.True(agreeing > 4);

        // Every wall tile on a joined side is a point of the drawn surface.
        for (int k = 0; k < g.meshGrids.Length; k++)
        {
            var chunk = g.meshGrids[k];
            var (surface, _) = Drawn(chunk);
            var points = surface.Triangles.ToArray().Select(i => surface.Vertices[i]).ToHashSet(comparer);
            int i = k / 2, j = k % 2;
            for (int t = 0; t < n; t++)
                foreach (var (x, y) in new[] { (i == 0 ? n - 1 : 0, t), (t, j == 0 ? n - 1 : 0) })
                    if (chunk.map[x, y] == 1)
                        Assert.Contains(chunk.CoordToWorldPoint(new MeshGrid.Coord(x, y)) - chunk.Node.Position, points, comparer);
        }
    }
}
