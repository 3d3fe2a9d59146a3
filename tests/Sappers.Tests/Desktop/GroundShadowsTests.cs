using System.Numerics;
using Sappers.Desktop;

namespace Sappers.Tests.Desktop;

/// <summary>The shadows painted on the ground must darken it as the blended quad shadows did: where, how much, how far.</summary>
public class GroundShadowsTests
{
    const float Opacity = 0.5f, Radius = 0.45f;

    /// <summary>The light kept at a point of the ground as the GPU reads it: between the four texels around it, the edge repeated beyond the picture.</summary>
    static float LightAt(GroundShadows shadows, Vector2 ground)
    {
        var area = shadows.Area;
        int n = shadows.Size;
        var t = (ground - new Vector2(area.X, area.Y)) * new Vector2(area.Z, area.W) * n - new Vector2(0.5f);
        int x = (int)MathF.Floor(t.X), y = (int)MathF.Floor(t.Y);
        float fx = t.X - x, fy = t.Y - y;
        float At(int i, int j) => shadows.Light[Math.Clamp(j, 0, n - 1) * n + Math.Clamp(i, 0, n - 1)] / 255f;
        return (At(x, y) * (1 - fx) + At(x + 1, y) * fx) * (1 - fy) + (At(x, y + 1) * (1 - fx) + At(x + 1, y + 1) * fx) * fy;
    }

    /// <summary>What a quad shadow leaves of the ground at <paramref name="distance"/> radii from its middle (its shader's fade).</summary>
    static float QuadShadow(float distance)
    {
        float t = Math.Clamp((distance - 0.35f) / 0.65f, 0, 1);
        return 1 - Opacity * (1 - t * t * (3 - 2 * t));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.3f)]     // inside the fade's start: as dark as the middle
    [InlineData(0.6f)]
    [InlineData(0.85f)]
    [InlineData(1.2f)]     // beyond the edge: all the light
    public void A_shadow_darkens_the_ground_as_a_quad_shadow_did_from_its_middle_to_beyond_its_edge(float distance)
    {
        var shadows = new GroundShadows(64, 8);
        var at = new Vector2(3.2f, -7.1f);
        shadows.Add(at, Radius);
        shadows.Paint(Opacity);
        foreach (var way in new[] { Vector2.UnitX, -Vector2.UnitY, Vector2.Normalize(new Vector2(1, 1)) })
            Assert.InRange(LightAt(shadows, at + way * (distance * Radius)), QuadShadow(distance) - 0.06f, QuadShadow(distance) + 0.06f);
    }

    [Fact]
    public void Overlapping_shadows_darken_each_other_as_blended_ones_do()
    {
        var shadows = new GroundShadows(64, 8);
        shadows.Add(Vector2.Zero, Radius);
        shadows.Add(Vector2.Zero, Radius);
        shadows.Add(new Vector2(5, 5), Radius);
        shadows.Paint(Opacity);
        Assert.InRange(LightAt(shadows, Vector2.Zero), (1 - Opacity) * (1 - Opacity) - 0.02f, (1 - Opacity) * (1 - Opacity) + 0.02f);
        Assert.InRange(LightAt(shadows, new Vector2(5, 5)), 1 - Opacity - 0.02f, 1 - Opacity + 0.02f);
    }

    [Fact]
    public void A_crowd_spread_wider_than_the_picture_gets_coarser_texels_and_every_shadow_still_shows()
    {
        var shadows = new GroundShadows(64, 8);
        var spots = new[] { new Vector2(-100, 0), new Vector2(100, 40), new Vector2(0, -60), new Vector2(33, 12) };
        foreach (var spot in spots) shadows.Add(spot, Radius);
        shadows.Paint(Opacity);
        foreach (var spot in spots) Assert.True(LightAt(shadows, spot) < 0.97f, $"no shadow at {spot}");
        Assert.Equal(1f, LightAt(shadows, new Vector2(50, -30)));
    }

    [Fact]
    public void The_pictures_edge_keeps_all_the_light_so_the_ground_beyond_it_is_unshadowed()
    {
        var shadows = new GroundShadows(32, 2);
        // Shadows at the spread's very corners, the picture as tight as its texels allow.
        shadows.Add(new Vector2(0, 0), Radius);
        shadows.Add(new Vector2(40, 40), Radius);
        shadows.Paint(Opacity);
        int n = shadows.Size;
        for (int i = 0; i < n; i++)
            foreach (int k in new[] { i, (n - 1) * n + i, i * n, i * n + n - 1 })
                Assert.Equal(255, shadows.Light[k]);
    }

    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(3, 0f)]
    public void Without_shadows_to_paint_the_whole_ground_keeps_its_light(int count, float opacity)
    {
        var shadows = new GroundShadows(16, 2);
        // A frame before left its shadows: a new one starts clean.
        shadows.Add(Vector2.Zero, Radius);
        shadows.Paint(Opacity);
        shadows.Clear();
        for (int i = 0; i < count; i++) shadows.Add(new Vector2(i, 0), Radius);
        shadows.Paint(opacity);
        Assert.All(shadows.Light, b => Assert.Equal(255, b));
        Assert.Equal(Vector4.Zero, shadows.Area);
    }
}
