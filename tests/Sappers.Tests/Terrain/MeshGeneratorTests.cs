using System.Numerics;
using Sappers.Engine;
using static Sappers.Fixtures.TerrainFixture;

namespace Sappers.Tests.Terrain;

public class MeshGeneratorTests
{
    static Mesh Cave(MeshGenerator g) => g.cave.mesh!;
    static Mesh Walls(MeshGenerator g) => g.walls.mesh!;

    static List<int[]> Outlines(MeshGenerator g)
    {
        var list = new List<int[]>();
        for (int i = 0; i < g.outlines.Count; i++) list.Add(g.outlines[i].ToArray());
        return list;
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(51)]
    public void A_solid_map_is_one_slab_outlined_along_the_chunk_border(int n)
    {
        var r = TestWorld.New();
        var g = Mesher(r);
        float s = 0.2f;
        g.GenerateMesh(Filled(n, n, 1), Uniform(n, n, 0.5f), Uniform(n, n, 0.5f), s);

        Assert.All(g.squareGrid!.squares.Cast<MeshGenerator.Square>(), sq => Assert.Equal(15, sq.configuration));
        // One flat rectangle: a triangle at most for each tile edge along the border, whatever the slab's area.
        Assert.Equal((n - 1) * (n - 1) * s * s, SurfaceArea(Cave(g)), 4);
        Assert.InRange(Cave(g).IndexCount / 3, 2, 4 * (n - 1));

        var outline = Assert.Single(Outlines(g));
        Assert.Equal(4 * (n - 1) + 1, outline.Length);
        Assert.Equal(outline[0], outline[^1]);
        float border = (n - 1) * s / 2;
        foreach (var v in outline)
        {
            var p = Cave(g).Vertices[v];
            Assert.True(MathF.Abs(MathF.Abs(p.X) - border) < 1e-4f || MathF.Abs(MathF.Abs(p.Z) - border) < 1e-4f, $"outline vertex {p} is not on the border");
        }
        // The collider has a wall for every tile edge of the border; the drawn walls, one along each side.
        var collider = g.walls.SceneObject.GetComponent<MeshCollider>()!.Mesh!;
        Assert.Equal(16 * (n - 1), collider.VertexCount);
        Assert.Equal(4 * (n - 1) * 6, collider.IndexCount);
        Assert.Equal(4 * 4, Walls(g).VertexCount);
        Assert.Equal(0, Walls(g).Normals.Length);
    }

    [Fact]
    public void An_empty_map_gives_empty_meshes_and_still_hands_the_collider_its_mesh()
    {
        var r = TestWorld.New();
        var g = Mesher(r);
        g.GenerateMesh(Filled(6, 6, 0), Uniform(6, 6, 0), Uniform(6, 6, 0), 1f);
        Assert.Equal(0, Cave(g).VertexCount);
        Assert.Equal(0, Walls(g).VertexCount);
        var collider = g.walls.SceneObject.GetComponent<MeshCollider>()!;
        Assert.NotNull(collider.Mesh);
        Assert.Equal(0, collider.Mesh!.VertexCount);
    }

    [Fact]
    public void A_single_wall_tile_with_zero_fractions_builds_despite_degenerate_triangles()
    {
        var r = TestWorld.New();
        var g = Mesher(r);
        var map = Filled(5, 5, 0);
        map[2, 2] = 1;
        g.GenerateMesh(map, Uniform(5, 5, 0), Uniform(5, 5, 0), 1f);
        var configurations = g.squareGrid!.squares.Cast<MeshGenerator.Square>().Select(sq => sq.configuration).Where(c => c != 0).Order();
        Assert.Equal(new[] { 1, 2, 4, 8 }, configurations);
        Assert.Equal(4 * 3, Cave(g).IndexCount);
    }

    [Theory]
    [InlineData(5, 1, 0, 0, 1)] // top right and bottom left are walls
    [InlineData(10, 0, 1, 1, 0)] // top left and bottom right are walls
    public void A_saddle_joins_its_two_wall_corners_into_one_region(int configuration, int bottomLeft, int topLeft, int bottomRight, int topRight)
    {
        var r = TestWorld.New();
        var g = Mesher(r);
        var map = new int[2, 2];
        map[0, 0] = bottomLeft;
        map[0, 1] = topLeft;
        map[1, 0] = bottomRight;
        map[1, 1] = topRight;
        g.GenerateMesh(map, Uniform(2, 2, 0.5f), Uniform(2, 2, 0.5f), 1f);
        Assert.Equal(configuration, g.squareGrid!.squares[0, 0].configuration);
        Assert.Equal(6, Cave(g).VertexCount);
        Assert.Equal(4 * 3, Cave(g).IndexCount);
        var outline = Assert.Single(Outlines(g));
        Assert.Equal(7, outline.Length);
    }

    [Fact]
    public void Every_surface_triangle_faces_up()
    {
        var r = TestWorld.New();
        var g = Mesher(r);
        var (map, xp, yp) = RandomCave(30, seed: 7);
        g.GenerateMesh(map, xp, yp, 0.5f);
        var v = Cave(g).Vertices;
        var t = Cave(g).Triangles;
        int facing = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(n.Y >= 0, $"triangle {i / 3} faces down");
            if (n.Y > 0) facing++;
        }
        Assert.True(facing > t.Length / 6);
        Assert.All(Cave(g).Normals.ToArray(), normal => Assert.True(normal.Y > 0));
    }

    [Fact]
    public void The_same_grids_give_the_same_meshes_and_outlines_whatever_was_built_before()
    {
        var r = TestWorld.New();
        var (mapA, xpA, ypA) = RandomCave(20, seed: 1);
        var (mapB, xpB, ypB) = RandomCave(20, seed: 2);
        var reused = Mesher(r);
        reused.GenerateMesh(mapA, xpA, ypA, 0.3f);
        reused.GenerateMesh(mapB, xpB, ypB, 0.3f);
        var fresh = Mesher(r);
        fresh.GenerateMesh(mapB, xpB, ypB, 0.3f);

        Assert.Equal(Cave(fresh).Vertices.ToArray(), Cave(reused).Vertices.ToArray());
        Assert.Equal(Cave(fresh).Triangles.ToArray(), Cave(reused).Triangles.ToArray());
        Assert.Equal(Cave(fresh).UV.ToArray(), Cave(reused).UV.ToArray());
        Assert.Equal(Outlines(fresh), Outlines(reused));
        Assert.Equal(Walls(fresh).Vertices.ToArray(), Walls(reused).Vertices.ToArray());
        Assert.Equal(Walls(fresh).Triangles.ToArray(), Walls(reused).Triangles.ToArray());
        Assert.True(Outlines(fresh).Count > 1);
    }

    /// <summary>The contour fractions may cover more than the map: each is read at its own [x, y], the surplus is never looked at.</summary>
    [Fact]
    public void Fraction_grids_larger_than_the_map_build_what_the_map_s_own_share_of_them_builds()
    {
        var r = TestWorld.New();
        var (map, xp, yp) = RandomCave(20, seed: 3);
        var (wideX, wideY) = (Uniform(26, 31, 0.9f), Uniform(26, 31, 0.1f));
        for (int x = 0; x < 20; x++)
            for (int y = 0; y < 20; y++) (wideX[x, y], wideY[x, y]) = (xp[x, y], yp[x, y]);
        var exact = Mesher(r);
        exact.GenerateMesh(map, xp, yp, 0.3f);
        var wide = Mesher(r);
        wide.GenerateMesh(map, wideX, wideY, 0.3f);

        Assert.Equal(Cave(exact).Vertices.ToArray(), Cave(wide).Vertices.ToArray());
        Assert.Equal(Cave(exact).Triangles.ToArray(), Cave(wide).Triangles.ToArray());
        Assert.Equal(Outlines(exact), Outlines(wide));
    }

    [Fact]
    public void Every_outline_is_closed_and_made_of_edges_that_only_one_triangle_has()
    {
        var r = TestWorld.New();
        var g = Mesher(r);
        var (map, xp, yp) = RandomCave(25, seed: 3);
        g.GenerateMesh(map, xp, yp, 1f);
        var t = Cave(g).Triangles.ToArray();
        int TrianglesWith(int a, int b)
        {
            int count = 0;
            for (int i = 0; i < t.Length; i += 3)
            {
                var tri = t.AsSpan(i, 3);
                if (tri.Contains(a) && tri.Contains(b)) count++;
            }
            return count;
        }
        var outlines = Outlines(g);
        var seen = new HashSet<int>();
        foreach (var o in outlines)
        {
            Assert.Equal(o[0], o[^1]);
            for (int i = 0; i + 1 < o.Length; i++) Assert.True(seen.Add(o[i]), $"vertex {o[i]} is on two outlines");
            for (int i = 0; i + 2 < o.Length; i++)
            {
                // Along the chunk's border a flat rectangle's edge may span several outline edges.
                int holding = TrianglesWith(o[i], o[i + 1]);
                if (holding == 0) Assert.True(OnOneBorderSide(Cave(g).Vertices[o[i]], Cave(g).Vertices[o[i + 1]], 12f), $"outline edge {i} is on no triangle and off the border");
                else Assert.Equal(1, holding);
            }
        }
        int wallQuads = outlines.Sum(o => o.Length - 1);
        Assert.Equal(4 * wallQuads, g.walls.SceneObject.GetComponent<MeshCollider>()!.Mesh!.VertexCount);
    }

    static float SurfaceArea(Mesh mesh)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        float area = 0;
        for (int i = 0; i < t.Length; i += 3) area += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() / 2;
        return area;
    }

    /// <summary>A map drawn as rows of '#' (wall) and '.' (empty), the first row the top (highest tile y).</summary>
    static int[,] Drawn(string rows)
    {
        var lines = rows.Split('/');
        int nx = lines[0].Length, ny = lines.Length;
        var map = new int[nx, ny];
        for (int y = 0; y < ny; y++)
            for (int x = 0; x < nx; x++)
                map[x, y] = lines[ny - 1 - y][x] == '#' ? 1 : 0;
        return map;
    }

    public static TheoryData<string> DugFixtures => new()
    {
        "######/######/######/######/######/######",
        "#######/#######/#######/###.###/#######/#######/#######",
        "########/########/###..###/########/##.#####/########",
        "###.####/###.####/###..###/####.###/####.###/####.###",
        ".#######/########/########/#######./########/###.####",
        "####..../####..../####..../########/########/########",
        "#.##.##.#/#########/##.##.##./#########/.##.##.##/#########/#########",
        "#.#.#.#/.#.#.#./#.#.#.#/.#.#.#./#.#.#.#",
        "............/.##########./.#..####..#./.#..####..#./.##########./............",
    };

    /// <summary>
    /// Each wall square's part of the surface: how many non-degenerate triangles hold the point at fraction (u, v)
    /// of square (x, y).
    /// </summary>
    static int Coverings(Mesh mesh, float px, float pz)
    {
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        int count = 0;
        for (int i = 0; i < t.Length; i += 3)
        {
            var a = v[t[i]];
            var b = v[t[i + 1]];
            var c = v[t[i + 2]];
            float Side(Vector3 p, Vector3 q) => (q.X - p.X) * (pz - p.Z) - (q.Z - p.Z) * (px - p.X);
            float ab = Side(a, b), bc = Side(b, c), ca = Side(c, a);
            const float e = 1e-7f;
            if ((ab > e && bc > e && ca > e) || (ab < -e && bc < -e && ca < -e)) count++;
        }
        return count;
    }

    [Theory]
    [MemberData(nameof(DugFixtures))]
    public void The_surface_covers_every_wall_square_once_and_neighbouring_triangles_share_whole_edges(string rows)
    {
        var r = TestWorld.New();
        var g = Mesher(r);
        var map = Drawn(rows);
        int nx = map.GetLength(0), ny = map.GetLength(1);
        g.GenerateMesh(map, Uniform(nx, ny, 0.37f), Uniform(nx, ny, 0.61f), 0.5f);
        AssertCoversWallsWithoutCracks(g, map, 0.5f);
    }

    [LongTheory]
    [InlineData(0f, 0f, 2.2f, 1.4f)]
    [InlineData(-2.4f, -2.4f, 2.4f, -2.4f)]
    [InlineData(-2.4f, 1f, 0.3f, 2.5f)]
    public void A_dug_chunk_s_surface_covers_every_wall_square_once_without_cracks(float fromX, float fromZ, float toX, float toZ)
    {
        var r = TestWorld.New();
        var chunk = Chunk(r, 26, 0.2f);
        chunk.EditMesh(new Vector3(fromX, 0, fromZ), new Vector3(toX, 0, toZ), 3);
        chunk.EditMesh(new Vector3(toX, 0, toZ), new Vector3(toX, 0, toZ), 2);
        var g = chunk.GetComponent<MeshGenerator>()!;
        AssertCoversWallsWithoutCracks(g, chunk.map, 0.2f);

        var (map, xp, yp) = RandomCave(18, seed: (ulong)(fromX * 10 + 100));
        g.GenerateMesh(map, xp, yp, 0.2f);
        AssertCoversWallsWithoutCracks(g, map, 0.2f);
    }

    static void AssertCoversWallsWithoutCracks(MeshGenerator g, int[,] map, float s)
    {
        int nx = map.GetLength(0), ny = map.GetLength(1);
        var cave = Cave(g);
        var v = cave.Vertices.ToArray();
        var t = cave.Triangles.ToArray();
        Assert.All(v, p => Assert.Equal(0f, p.Y));

        // Points strewn over every square: inside a square of four walls exactly one triangle holds each, in an
        // empty square none, and nowhere two.
        float Centre(int tile, int count) => s * tile - count * s / 2f + s / 2f;
        foreach (var (u, w) in new[] { (0.1234f, 0.7071f), (0.5377f, 0.4621f), (0.8391f, 0.2917f), (0.3163f, 0.0731f), (0.9613f, 0.9311f) })
            for (int x = 0; x + 1 < nx; x++)
                for (int y = 0; y + 1 < ny; y++)
                {
                    int walls = map[x, y] + map[x + 1, y] + map[x, y + 1] + map[x + 1, y + 1];
                    int held = Coverings(cave, Centre(x, nx) + u * s, Centre(y, ny) + w * s);
                    if (walls == 4) Assert.True(held == 1, $"point ({u}, {w}) of full square ({x}, {y}) lies in {held} triangles");
                    else if (walls == 0) Assert.True(held == 0, $"point ({u}, {w}) of empty square ({x}, {y}) lies in {held} triangles");
                    else Assert.True(held <= 1, $"point ({u}, {w}) of square ({x}, {y}) lies in {held} triangles");
                }

        // No vertex of a triangle lies inside another triangle's edge (a T-junction, where the rasteriser can leave a
        // crack), and every edge is either met from the other side or is the top of a drawn wall, which hangs from
        // exactly that edge (so wall and surface meet without a T-junction either). Where the contour passes through a
        // tile centre a crossed square has zero-area triangles: they hold no pixels, but they still count as meeting
        // an edge, since their zero-length or folded edges leave nothing uncovered.
        var directed = new Dictionary<(int, int), int>();
        var anyEdge = new HashSet<(Vector3, Vector3)>();
        var used = new HashSet<int>(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            bool flat = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).LengthSquared() < 1e-12f;
            for (int k = 0; k < 3; k++)
            {
                int a = t[i + k], b = t[i + (k + 1) % 3];
                anyEdge.Add((v[a], v[b]));
                if (flat) continue;
                directed[(a, b)] = directed.GetValueOrDefault((a, b)) + 1;
                var along = v[b] - v[a];
                foreach (int m in used)
                {
                    if (m == a || m == b) continue;
                    var to = v[m] - v[a];
                    float f = Vector3.Dot(to, along) / along.LengthSquared();
                    bool onEdge = f > 1e-4f && f < 1 - 1e-4f && Vector3.Cross(to, along).Length() < 1e-5f * along.Length();
                    Assert.False(onEdge, $"vertex {v[m]} lies inside the edge {v[a]} to {v[b]}");
                }
            }
        }
        var wall = Walls(g).Vertices.ToArray();
        var wallTops = new HashSet<(Vector3, Vector3)>();
        for (int q = 0; q < wall.Length; q += 4)
        {
            wallTops.Add((wall[q], wall[q + 1]));
            wallTops.Add((wall[q + 1], wall[q]));
            if (wall[q] == wall[q + 1]) continue;
            Assert.True(anyEdge.Contains((wall[q], wall[q + 1])) || anyEdge.Contains((wall[q + 1], wall[q])), $"the wall from {wall[q]} to {wall[q + 1]} hangs from no edge of the surface");
        }
        foreach (var ((a, b), uses) in directed)
        {
            Assert.Equal(1, uses);
            bool met = anyEdge.Contains((v[b], v[a]));
            Assert.True(met || wallTops.Contains((v[a], v[b])), $"edge {v[a]} to {v[b]} is met from neither side and has no wall");
            Assert.False(wallTops.Contains((v[a], v[b])) && directed.ContainsKey((b, a)), $"edge {v[a]} to {v[b]} has a wall and surface on both sides");
        }
    }

    static bool OnOneBorderSide(Vector3 a, Vector3 b, float border) =>
        (MathF.Abs(a.X - b.X) < 1e-4f && MathF.Abs(MathF.Abs(a.X) - border) < 1e-4f) ||
        (MathF.Abs(a.Z - b.Z) < 1e-4f && MathF.Abs(MathF.Abs(a.Z) - border) < 1e-4f);

    [Theory]
    [InlineData(50, 0.01f, 0.99f)]
    [InlineData(51, 0f, 1f)]
    public void Texture_coordinates_span_the_map_by_its_first_dimension(int n, float low, float high)
    {
        var r = TestWorld.New();
        var g = Mesher(r);
        g.GenerateMesh(Filled(n, n, 1), Uniform(n, n, 0), Uniform(n, n, 0), 1f);
        var uv = Cave(g).UV.ToArray();
        Assert.Equal(Cave(g).VertexCount, uv.Length);
        Assert.Equal(low, uv.Min(c => c.X), 4);
        Assert.Equal(high, uv.Max(c => c.X), 4);
        Assert.Equal(low, uv.Min(c => c.Y), 4);
        Assert.Equal(high, uv.Max(c => c.Y), 4);
    }

    [Fact]
    public void The_collider_takes_the_walls_of_every_odd_build_and_keeps_them_through_the_next()
    {
        var r = TestWorld.New();
        var g = Mesher(r);
        var collider = g.walls.SceneObject.GetComponent<MeshCollider>()!;
        int n = 6;
        int solidWalls = 16 * (n - 1);
        void Build(int fill) => g.GenerateMesh(Filled(n, n, fill), Uniform(n, n, 0), Uniform(n, n, 0), 1f);

        Build(1);
        Assert.Equal(solidWalls, collider.Mesh!.VertexCount);
        int version = collider.MeshVersion;
        Build(0);
        Assert.Equal(0, Walls(g).VertexCount);
        Assert.Equal(solidWalls, collider.Mesh!.VertexCount);
        Assert.Equal(version, collider.MeshVersion);
        Build(0);
        Assert.Equal(0, collider.Mesh!.VertexCount);
        Assert.Equal(version + 1, collider.MeshVersion);
        Build(1);
        Assert.Equal(0, collider.Mesh!.VertexCount);
    }
}
