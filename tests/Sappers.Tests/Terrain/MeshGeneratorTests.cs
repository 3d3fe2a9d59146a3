using System.Numerics;
using Sappers.Engine;
using static Sappers.Fixtures.TerrainFixture;

namespace Sappers.Tests.Terrain;

public class MeshGeneratorTests
{
    static Mesh Cave(MeshGenerator g) => g.cave.mesh!;
    static Mesh Walls(MeshGenerator g) => g.walls.mesh!;

    static List<int[]> Outlines(MeshGenerator g) => g.outlines.Select(o => o.ToArray()).ToList();

    static MeshCollider Collider(MeshGenerator g) => g.walls.SceneObject.GetComponent<MeshCollider>()!;

    /// <summary>One map of the mesher's edge cases and what its build holds.</summary>
    public sealed record MapCase(
        string name, int[,] map, float percent, int[] configurations, int vertexCount, int triangleCount, int[] outlineEdges)
    {
        public override string ToString() => name;
    }

    static MapCase Solid(int n) => new($"solid {n} x {n}", Filled(n, n, 1), 0.5f,
        Enumerable.Repeat(15, (n - 1) * (n - 1)).ToArray(), n * n, 2 * (n - 1) * (n - 1), [4 * (n - 1)]);

    static int[,] Saddle(int bottomLeft, int topLeft, int bottomRight, int topRight)
    {
        var map = new int[2, 2];
        (map[0, 0], map[0, 1], map[1, 0], map[1, 1]) = (bottomLeft, topLeft, bottomRight, topRight);
        return map;
    }

    static int[,] With(int[,] map, int x, int y, int value)
    {
        map[x, y] = value;
        return map;
    }

    public static TheoryData<MapCase> MapCases => new()
    {
        Solid(2),
        Solid(5),
        // Edge nodes are never used: N² vertices, two triangles a square, one outline round the border.
        Solid(51),
        new("empty", Filled(6, 6, 0), 0.5f, [], 0, 0, []),
        // The four squares round the tile are 1, 2, 4 and 8; with fractions 0 three of their triangles have all their
        // corners on one point, and the mesh is still built.
        new("single wall tile, fractions 0", With(Filled(5, 5, 0), 2, 2, 1), 0f, [1, 2, 4, 8], 5, 4, [4]),
        // A saddle joins its two wall corners into one six-sided polygon: one region, never a pinch.
        new("saddle 5", Saddle(bottomLeft: 1, topLeft: 0, bottomRight: 0, topRight: 1), 0.5f, [5], 6, 4, [6]),
        new("saddle 10", Saddle(bottomLeft: 0, topLeft: 1, bottomRight: 1, topRight: 0), 0.5f, [10], 6, 4, [6]),
        // A hole in the slab: the border and a ring of four crossings round the hole, each closed.
        new("hole", With(Filled(5, 5, 1), 2, 2, 0), 0.5f, [7, 11, 13, 14, .. Enumerable.Repeat(15, 12)], 24 + 4, 2 * 12 + 4 * 3, [16, 4]),
    };

    [Theory]
    [MemberData(nameof(MapCases))]
    public void Each_map_builds_its_squares_vertices_triangles_outlines_and_double_sided_walls(MapCase c)
    {
        var r = TestWorld.New();
        var g = Mesher(r);
        int nx = c.map.GetLength(0), ny = c.map.GetLength(1);
        g.GenerateMesh(c.map, Uniform(nx, ny, c.percent), Uniform(nx, ny, c.percent), 0.2f);

        var configurations = g.squareGrid!.squares.Cast<MeshGenerator.Square>().Select(sq => sq.configuration).Where(k => k != 0).Order();
        Assert.Equal(c.configurations.Order(), configurations);
        Assert.Equal(c.vertexCount, g.vertices.Count);
        Assert.Equal(c.vertexCount, Cave(g).VertexCount);
        Assert.Equal(3 * c.triangleCount, g.triangles.Count);
        Assert.Equal(g.triangles, Cave(g).Triangles.ToArray());
        Assert.Equal(c.vertexCount, Cave(g).UV.Length);

        // Every vertex has its triangles listed under it; every outline is closed; the checked vertices are exactly
        // the outlines' vertices.
        Assert.Equal(c.vertexCount, g.triangleDictionary.Count);
        Assert.Equal(3 * c.triangleCount, Enumerable.Range(0, c.vertexCount).Sum(v => g.triangleDictionary[v].Count));
        var outlines = Outlines(g);
        Assert.Equal(c.outlineEdges, outlines.Select(o => o.Length - 1));
        Assert.All(outlines, o => Assert.Equal(o[0], o[^1]));
        var onOutlines = outlines.SelectMany(o => o).ToHashSet();
        Assert.Equal(onOutlines.Count, g.checkedVertices.Count);
        Assert.All(onOutlines, v => Assert.True(g.checkedVertices.Contains(v)));

        // A quad of four vertices of its own for each outline edge, facing both ways, and no normals; the first
        // build hands the collider the same walls.
        int quads = c.outlineEdges.Sum();
        Assert.Equal(4 * quads, g.wallVertices.Count);
        Assert.Equal(12 * quads, g.wallTriangles.Count);
        Assert.Equal(g.wallVertices, Walls(g).Vertices.ToArray());
        Assert.Equal(g.wallTriangles, Walls(g).Triangles.ToArray());
        Assert.Equal(0, Walls(g).Normals.Length);
        Assert.Equal(Walls(g).Vertices.ToArray(), Collider(g).Mesh!.Vertices.ToArray());
        Assert.Equal(Walls(g).Triangles.ToArray(), Collider(g).Mesh!.Triangles.ToArray());
    }

    /// <summary>A whole build of one full square worked out by hand, field by field.</summary>
    [Fact]
    public void A_single_full_square_holds_exactly_its_worked_out_build()
    {
        var r = TestWorld.New();
        var g = Mesher(r);
        g.GenerateMesh(Filled(2, 2, 1), Uniform(2, 2, 0.5f), Uniform(2, 2, 0.5f), 1f);

        // topLeft, topRight, bottomRight, bottomLeft become vertices 0..3 in that order; the fan is (0, 1, 2), (0, 2, 3).
        Vector3[] corners = [new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f)];
        Assert.Equal(corners, g.vertices);
        Assert.Equal([0, 1, 2, 0, 2, 3], g.triangles);
        var square = g.squareGrid!.squares[0, 0];
        Assert.Equal([0, 1, 2, 3, -1, -1, -1, -1],
            new MeshGenerator.Node[] { square.topLeft, square.topRight, square.bottomRight, square.bottomLeft, square.centreTop, square.centreRight, square.centreBottom, square.centreLeft }
                .Select(n => n.vertexIndex));
        Assert.Equal(new Vector3(0, 0, 0.5f), square.centreTop.position);
        Assert.Equal(new Vector3(0.5f, 0, 0), square.centreRight.position);

        string Listed(int v) => string.Join(" ", g.triangleDictionary[v].ToList().Select(t => $"{t[0]}{t[1]}{t[2]}"));
        Assert.Equal(["012 023", "012", "012 023", "023"], Enumerable.Range(0, 4).Select(Listed));
        Assert.False(g.triangleDictionary.ContainsKey(4));

        // The outline starts at vertex 0 and goes on to the first outline neighbour its triangles name.
        Assert.Equal([[0, 1, 2, 3, 0]], Outlines(g));
        // Texture coordinates over -1 .. 1 (N0 = 2, s = 1).
        Assert.Equal([new(0.25f, 0.75f), new(0.75f, 0.75f), new(0.75f, 0.25f), new(0.25f, 0.25f)], Cave(g).UV.ToArray());

        var down = new Vector3(0, -0.5f, 0);
        Assert.Equal([corners[0], corners[1], corners[0] + down, corners[1] + down], g.wallVertices.Take(4));
        Assert.Equal([0, 2, 3, 3, 1, 0, 0, 3, 2, 3, 0, 1], g.wallTriangles.Take(12));
        Assert.Equal([corners[3], corners[0], corners[3] + down, corners[0] + down], g.wallVertices.Skip(12));
    }

    /// <summary>
    /// Every arrangement of the nine tiles round one tile centre: each builds, and no vertex has more triangles than
    /// the dictionary keeps room for (the centre tile, in four squares, has the most).
    /// </summary>
    [Fact]
    public void No_vertex_of_any_three_by_three_map_has_more_triangles_than_the_dictionary_has_room_for()
    {
        var g = Mesher(TestWorld.New());
        int most = 0;
        for (int bits = 0; bits < 512; bits++)
        {
            var map = new int[3, 3];
            for (int k = 0; k < 9; k++) map[k / 3, k % 3] = (bits >> k) & 1;
            g.GenerateMesh(map, Uniform(3, 3, 0.5f), Uniform(3, 3, 0.5f), 1f);
            for (int v = 0; v < g.vertices.Count; v++) most = Math.Max(most, g.triangleDictionary[v].Count);
        }
        Assert.Equal(TriangleDictionary.Room, most);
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
            // The cross product of two edges points up for one winding and down for the other.
            // Zero is let through because triangles with no area are allowed.
            var n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(n.Y >= 0, $"triangle {i / 3} faces down");
            if (n.Y > 0) facing++;
        }
        // There are t.Length / 3 triangles, so more than half of them must have a real area;
        // otherwise a surface of collapsed triangles would pass the loop above.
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
        // The second build runs on a generator that has already held another map, so vertices,
        // outlines or indices left over from the first would show up as a difference from the
        // fresh one.
        reused.GenerateMesh(mapB, xpB, ypB, 0.3f);
        var fresh = Mesher(r);
        fresh.GenerateMesh(mapB, xpB, ypB, 0.3f);

        Assert.Equal(Cave(fresh).Vertices.ToArray(), Cave(reused).Vertices.ToArray());
        Assert.Equal(Cave(fresh).Triangles.ToArray(), Cave(reused).Triangles.ToArray());
        Assert.Equal(Cave(fresh).UV.ToArray(), Cave(reused).UV.ToArray());
        Assert.Equal(Outlines(fresh), Outlines(reused));
        Assert.Equal(Walls(fresh).Vertices.ToArray(), Walls(reused).Vertices.ToArray());
        Assert.Equal(Walls(fresh).Triangles.ToArray(), Walls(reused).Triangles.ToArray());
        // Guards the comparison: with at most one outline it would say little about the order in
        // which several are found.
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
            for (int i = 0; i + 1 < o.Length; i++) Assert.Equal(1, TrianglesWith(o[i], o[i + 1]));
        }
        // ... and every edge that only one triangle has is on an outline.
        var outlineEdges = outlines.SelectMany(o => o.Zip(o.Skip(1), (a, b) => (Math.Min(a, b), Math.Max(a, b)))).ToHashSet();
        for (int i = 0; i < t.Length; i += 3)
            for (int k = 0; k < 3; k++)
            {
                int a = t[i + k], b = t[i + (k + 1) % 3];
                if (TrianglesWith(a, b) == 1) Assert.Contains((Math.Min(a, b), Math.Max(a, b)), outlineEdges);
            }
        Assert.Equal(4 * outlineEdges.Count, Collider(g).Mesh!.VertexCount);
    }

    /// <summary>A map drawn as rows of '#' (wall) and '.' (empty), the first row the top (highest tile y).</summary>
    internal static int[,] Drawn(string rows)
    {
        var lines = rows.Split('/');
        int nx = lines[0].Length, ny = lines.Length;
        var map = new int[nx, ny];
        for (int y = 0; y < ny; y++)
            for (int x = 0; x < nx; x++)
                map[x, y] = lines[ny - 1 - y][x] == '#' ? 1 : 0;
        return map;
    }

    /// <summary>
    /// The maps put holes inside, along the border and in the corners, with gaps one tile wide; in
    /// the checkerboard every square is a saddle.
    /// </summary>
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

    [Theory]
    [MemberData(nameof(DugFixtures))]
    public void The_surface_covers_every_wall_square_once_and_neighbouring_triangles_share_whole_edges(string rows)
    {
        var r = TestWorld.New();
        var g = Mesher(r);
        var map = Drawn(rows);
        int nx = map.GetLength(0), ny = map.GetLength(1);
        g.GenerateMesh(map, Uniform(nx, ny, 0.37f), Uniform(nx, ny, 0.61f), 0.5f);
        SurfaceChecks.CoversWallsWithoutCracks(Cave(g), Walls(g), map, 0.5f);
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
        SurfaceChecks.CoversWallsWithoutCracks(Cave(g), Walls(g), chunk.map, 0.2f);

        var (map, xp, yp) = RandomCave(18, seed: (ulong)(fromX * 10 + 100));
        g.GenerateMesh(map, xp, yp, 0.2f);
        SurfaceChecks.CoversWallsWithoutCracks(Cave(g), Walls(g), map, 0.2f);
    }

    [Theory]
    [InlineData(50, 0.01f, 0.99f)]
    [InlineData(51, 0f, 1f)]
    public void Texture_coordinates_span_the_map_by_its_first_dimension(int n, float low, float high)
    {
        var r = TestWorld.New();
        var g = Mesher(r);
        g.GenerateMesh(Filled(n, n, 1), Uniform(n, n, 0), Uniform(n, n, 0), 1f);
        // The expected values fit a range of -25 to 25 for both sizes: 50 tiles have centres from
        // -24.5 to 24.5, giving 0.01 and 0.99, and 51 tiles reach the ends, giving 0 and 1.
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
        var collider = Collider(g);
        int n = 6;
        // Four double-sided quads of four vertices for each tile edge along the border.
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

/// <summary>
/// Every field a build leaves behind, fingerprinted: the mesher's speed-ups must leave each of them as it was, bit for
/// bit, so that what the game holds after a build never moves with an optimisation.
/// </summary>
public class MeshGeneratorFingerprintTests
{
    /// <summary>Figures taken from the mesher's builds before any speed-up work on it; a change here is a change of the game's data.</summary>
    public static TheoryData<string, string> Pinned => new()
    {
        {
            "dug chunk",
            "squareGrid 0F98084BD58F6286\n" +
            "vertices BF168FCC54464365\n" +
            "triangles 19A38DB35CF339AE\n" +
            "cave 702FE5A067AB5166\n" +
            "uv 693D028256D08207\n" +
            "normals 764C5F09CCA02922\n" +
            "triangleDictionary 835FBDC694FB67B0\n" +
            "outlines A0FBBE22A3796C69\n" +
            "checkedVertices 02244B2C0EDF3E74\n" +
            "wallVertices 62DC0B499FC361D0\n" +
            "wallTriangles C56FF2C39F4FA1E1\n" +
            "walls 5F633A7522F83237\n" +
            "collider F153DD94368A411B"
        },
        {
            "random cave over another",
            "squareGrid 68A859F7B8BE17E2\n" +
            "vertices 61159023ACF67295\n" +
            "triangles 198AD5E7534991E6\n" +
            "cave FE8B5EE1F6F51DA1\n" +
            "uv CFA308D4655D1CB8\n" +
            "normals 48D09FDC2CCAB030\n" +
            "triangleDictionary 775B809B7DDD438F\n" +
            "outlines 41EEE4C78D3F1E24\n" +
            "checkedVertices 6DD4563CFA01F9ED\n" +
            "wallVertices D4E717F2B2E90CF0\n" +
            "wallTriangles 43C551A55697791E\n" +
            "walls 64E02C27F2A9665E\n" +
            "collider 118BB0D54F255B11"
        },
    };

    static MeshGenerator Build(string name)
    {
        var r = TestWorld.New();
        switch (name)
        {
            case "dug chunk":
            {
                // The bench's chunk: a channel dug corner to corner across a 51 x 51 chunk in strokes of 10 tiles.
                var chunk = Chunk(r, 51, 0.2f);
                var from = new Vector3(-4.5f, 0, -4.5f);
                for (int i = 1; i <= 9; i++)
                {
                    var to = new Vector3(-4.5f + i, 0, -4.5f + i);
                    chunk.EditMesh(from, to, 5);
                    from = to;
                }
                return chunk.GetComponent<MeshGenerator>()!;
            }
            default:
            {
                // Every configuration with fractions all over 0..1, on a lattice an earlier build of the same size made.
                var g = Mesher(r);
                var (mapA, xpA, ypA) = RandomCave(30, seed: 5);
                g.GenerateMesh(mapA, xpA, ypA, 0.37f);
                var (map, xp, yp) = RandomCave(30, seed: 7);
                g.GenerateMesh(map, xp, yp, 0.37f);
                return g;
            }
        }
    }

    [Theory]
    [MemberData(nameof(Pinned))]
    public void A_build_holds_bit_for_bit_what_it_held_when_the_figures_were_taken(string name, string pinned)
    {
        var g = Build(name);
        Assert.Equal(pinned, Fingerprint(g));
    }

    /// <summary>
    /// A build from the tiles of the build before (only the contour fractions changed, as in every chunk a dig stroke
    /// passes near without reaching its tiles) holds what a build made from scratch holds, field for field; and a build
    /// after it from other tiles does too.
    /// </summary>
    [Fact]
    public void A_build_from_the_same_tiles_with_other_fractions_holds_what_a_build_from_scratch_holds()
    {
        var (otherMap, otherX, otherY) = RandomCave(30, seed: 5);
        var (map, firstX, firstY) = RandomCave(30, seed: 7);
        var (_, xp, yp) = RandomCave(30, seed: 9);
        var moved = Mesher(TestWorld.New());
        moved.GenerateMesh(otherMap, otherX, otherY, 0.37f);
        moved.GenerateMesh(map, firstX, firstY, 0.37f);
        moved.GenerateMesh(map, xp, yp, 0.37f);
        var fresh = Mesher(TestWorld.New());
        fresh.GenerateMesh(otherMap, otherX, otherY, 0.37f);
        fresh.GenerateMesh(otherMap, firstX, firstY, 0.37f);
        fresh.GenerateMesh(map, xp, yp, 0.37f);
        Assert.Equal(Fingerprint(fresh), Fingerprint(moved));

        // A tile dug after that: the whole build again.
        map[12, 12] = 1 - map[12, 12];
        moved.GenerateMesh(map, xp, yp, 0.37f);
        fresh.GenerateMesh(map, xp, yp, 0.37f);
        Assert.Equal(Fingerprint(fresh), Fingerprint(moved));
    }

    /// <summary>One line per field: its name and the start of a hash of its contents.</summary>
    static string Fingerprint(MeshGenerator g)
    {
        var lines = new List<string>();
        void Field(string field, Action<BinaryWriter> write)
        {
            using var bytes = new MemoryStream();
            using (var w = new BinaryWriter(bytes, System.Text.Encoding.UTF8, leaveOpen: true)) write(w);
            lines.Add($"{field} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes.ToArray()))[..16]}");
        }
        // Negative zero counts as zero: the same value, whichever way a sum reached it.
        static void F(BinaryWriter w, float f) => w.Write(f + 0f);
        static void V(BinaryWriter w, Vector3 v) { F(w, v.X); F(w, v.Y); F(w, v.Z); }
        static void Vs(BinaryWriter w, IEnumerable<Vector3> vs) { foreach (var v in vs) V(w, v); }
        static void Is(BinaryWriter w, IEnumerable<int> values) { foreach (var i in values) w.Write(i); }
        var cave = g.cave.mesh!;
        var walls = g.walls.mesh!;
        var collider = g.walls.SceneObject.GetComponent<MeshCollider>()!.Mesh!;
        int vertexCount = g.vertices.Count;

        Field("squareGrid", w =>
        {
            foreach (var sq in g.squareGrid!.squares)
            {
                w.Write(sq.configuration);
                foreach (var node in new MeshGenerator.Node[] { sq.topLeft, sq.topRight, sq.bottomRight, sq.bottomLeft, sq.centreTop, sq.centreRight, sq.centreBottom, sq.centreLeft })
                {
                    w.Write(node.vertexIndex);
                    V(w, node.position);
                }
                foreach (var corner in new[] { sq.topLeft, sq.topRight, sq.bottomRight, sq.bottomLeft }) w.Write(corner.active);
            }
        });
        Field("vertices", w => { w.Write(vertexCount); Vs(w, g.vertices); });
        Field("triangles", w => { w.Write(g.triangles.Count); Is(w, g.triangles); });
        Field("cave", w =>
        {
            Vs(w, cave.Vertices.ToArray());
            Is(w, cave.Triangles.ToArray());
            V(w, cave.Bounds.min);
            V(w, cave.Bounds.max);
        });
        Field("uv", w => { foreach (var uv in cave.UV) { F(w, uv.X); F(w, uv.Y); } });
        Field("normals", w => { w.Write(cave.Normals.Length); Vs(w, cave.Normals.ToArray()); });
        Field("triangleDictionary", w =>
        {
            w.Write(g.triangleDictionary.Count);
            for (int v = -1; v <= vertexCount + 1; v++)
            {
                w.Write(g.triangleDictionary.ContainsKey(v));
                if (!g.triangleDictionary.ContainsKey(v)) continue;
                w.Write(g.triangleDictionary[v].Count);
                foreach (var t in g.triangleDictionary[v]) { w.Write(t.vertexIndexA); w.Write(t.vertexIndexB); w.Write(t.vertexIndexC); }
            }
        });
        Field("outlines", w =>
        {
            w.Write(g.outlines.Count);
            foreach (var o in g.outlines) { w.Write(o.Count); Is(w, o); }
        });
        Field("checkedVertices", w =>
        {
            w.Write(g.checkedVertices.Count);
            for (int v = 0; v < vertexCount + 64; v++) w.Write(g.checkedVertices.Contains(v));
        });
        Field("wallVertices", w => { w.Write(g.wallVertices.Count); Vs(w, g.wallVertices); });
        Field("wallTriangles", w => { w.Write(g.wallTriangles.Count); Is(w, g.wallTriangles); });
        Field("walls", w =>
        {
            Vs(w, walls.Vertices.ToArray());
            Is(w, walls.Triangles.ToArray());
            w.Write(walls.Normals.Length);
            w.Write(walls.UV.Length);
            V(w, walls.Bounds.min);
            V(w, walls.Bounds.max);
        });
        Field("collider", w =>
        {
            Vs(w, collider.Vertices.ToArray());
            Is(w, collider.Triangles.ToArray());
            w.Write(g.meshColliderUpdateCounter);
        });
        return string.Join("\n", lines);
    }
}
