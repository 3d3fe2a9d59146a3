using System.Numerics;
using Sappers.Desktop;

namespace Sappers.Tests.Desktop;

/// <summary>The earth's shading: a lip along every edge of the earth, none where two chunks only meet, the grain over all.</summary>
public class WallEdgesTests
{
    const float Top = 0, Foot = -0.5f, Reach = 0.5f;

    /// <summary>A wall hanging from the top edge a → b (X, Z), as a chunk's wall mesh has it: one quad, two triangles.</summary>
    static (Vector3[] vertices, int[] triangles) Wall(Vector2 a, Vector2 b) =>
        ([new(a.X, Top, a.Y), new(b.X, Top, b.Y), new(b.X, Foot, b.Y), new(a.X, Foot, a.Y)], [0, 1, 2, 0, 2, 3]);

    const int GrainSide = 4;
    /// <summary>A grain pattern of one value, so that a test can tell it through.</summary>
    static readonly byte[] Grain = Enumerable.Repeat((byte)77, GrainSide * GrainSide).ToArray();

    /// <summary>How near a wall the point is, and the grain there.</summary>
    static (byte near, byte grain) At(WallEdges e, float x, float z)
    {
        var a = e.Area;
        int tx = (int)((x - a.X) * a.Z * e.Width), tz = (int)((z - a.Y) * a.W * e.Height);
        int k = 2 * (tz * e.Width + tx);
        return (e.Texels[k], e.Texels[k + 1]);
    }

    static void Paint(WallEdges e, Vector4 ground) => e.Paint(ground, Reach, Grain, GrainSide, 1);

    [Fact]
    public void An_edge_is_brightest_on_its_line_and_fades_out_to_its_reach()
    {
        var e = new WallEdges();
        var (v, t) = Wall(new Vector2(0, 0), new Vector2(0, 10));
        e.AddWalls(v, t, Matrix4x4.Identity, Top);
        Paint(e, new Vector4(-5, 0, 5, 10));

        Assert.InRange(At(e, 0.01f, 5).near, 220, 255);
        Assert.InRange(At(e, Reach / 2, 5).near, 90, 170);
        Assert.Equal(0, At(e, Reach * 1.5f, 5).near);
        Assert.Equal(((byte)0, (byte)77), At(e, -3, 5));
    }

    [Fact]
    public void Where_two_chunks_meet_in_solid_earth_there_is_no_edge_but_where_one_ends_there_is()
    {
        var e = new WallEdges();
        // Two chunks side by side, x 0..10 and 10..20: each has a wall along the border x = 10, and along its far side.
        foreach (var (from, to) in new[] { (new Vector2(10, 0), new Vector2(10, 10)), (new Vector2(0, 0), new Vector2(0, 10)) })
        {
            var (v, t) = Wall(from, to);
            e.AddWalls(v, t, Matrix4x4.Identity, Top);
        }
        var (v2, t2) = Wall(new Vector2(10, 10), new Vector2(10, 0));
        e.AddWalls(v2, t2, Matrix4x4.Identity, Top);
        Paint(e, new Vector4(0, 0, 20, 10));

        Assert.Equal(0, At(e, 10.01f, 5).near);
        Assert.InRange(At(e, 0.01f, 5).near, 220, 255);
    }

    [Fact]
    public void Without_walls_the_ground_has_its_grain_and_no_lip_and_a_dig_paints_the_walls_anew()
    {
        var e = new WallEdges();
        Paint(e, new Vector4(0, 0, 10, 10));
        Assert.NotEqual(Vector4.Zero, e.Area);
        Assert.All(Enumerable.Range(0, e.Width * e.Height), k => Assert.Equal(((byte)0, (byte)77), (e.Texels[2 * k], e.Texels[2 * k + 1])));

        var (v, t) = Wall(new Vector2(5, 0), new Vector2(5, 10));
        e.Clear();
        e.AddWalls(v, t, Matrix4x4.Identity, Top);
        Paint(e, new Vector4(0, 0, 10, 10));
        Assert.InRange(At(e, 5.01f, 5).near, 220, 255);
        e.Clear();
        Paint(e, new Vector4(0, 0, 10, 10));
        Assert.Equal(0, At(e, 5.01f, 5).near);
    }
}
