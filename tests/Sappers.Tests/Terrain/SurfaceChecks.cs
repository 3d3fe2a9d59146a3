using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.Terrain;

/// <summary>What every drawn or built terrain surface must be: each wall square covered once, no crack between triangles, a wall under every open edge.</summary>
static class SurfaceChecks
{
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

    public static void CoversWallsWithoutCracks(Mesh cave, Mesh walls, int[,] map, float s)
    {
        int nx = map.GetLength(0), ny = map.GetLength(1);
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
                    int wallTiles = map[x, y] + map[x + 1, y] + map[x, y + 1] + map[x + 1, y + 1];
                    int held = Coverings(cave, Centre(x, nx) + u * s, Centre(y, ny) + w * s);
                    if (wallTiles == 4) Assert.True(held == 1, $"point ({u}, {w}) of full square ({x}, {y}) lies in {held} triangles");
                    else if (wallTiles == 0) Assert.True(held == 0, $"point ({u}, {w}) of empty square ({x}, {y}) lies in {held} triangles");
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
        var wall = walls.Vertices.ToArray();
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

}
