/*
 * Checks that the projection used for drawing agrees with the game's camera. Random points go
 * through both WorldProjection and Camera, and the screen places are compared; then a picking ray
 * is sent back through the drawn place and must pass through the point. Two further tests pin down
 * which way the screen axes run and the range of depth values.
 */
using System.Numerics;
using Sappers.Desktop;
using Sappers.Engine;

namespace Sappers.Tests.Desktop;

/// <summary>What the window draws must sit where the game's picking and screen mapping say it is.</summary>
public class ProjectionTests
{
    /// <summary>
    /// The directions need not have length 1: (0, -1, 0.75) is 1.25 long.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float, float> Cameras => new()
    {
        // position, forward, field of view
        { 0, 12, -9, 0, -1, 0.75f, 60 },
        { 3, 5, 2, 0.3f, -0.4f, 1, 40 },
        { -4, 20, 10, -0.2f, -1, -0.3f, 75 },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void Projected_points_land_where_the_camera_says_and_picking_rays_pass_through_them(float px, float py, float pz, float fx, float fy, float fz, float fov)
    {
        var r = TestWorld.New();
        var camera = r.Scene.Create("camera").AddComponent<Camera>();
        camera.fieldOfView = fov;
        camera.Node.Position = new Vector3(px, py, pz);
        camera.Node.Forward = new Vector3(fx, fy, fz);
        const int w = 540, h = 960;
        var view = WorldProjection.Of(camera, w, h);
        // A fixed seed gives the same 2000 points in every run, so a failure can be repeated.
        var random = new Rng(3);
        int checkedPoints = 0;
        for (int i = 0; i < 2000; i++)
        {
            var p = new Vector3(random.Range(-10f, 10f), random.Range(-2f, 6f), random.Range(-10f, 20f));
            var expected = camera.WorldToScreenPoint(p, w, h);
            bool inFront = view.ToScreen(p, w, h, out var screen, out float depth);
            // Asked for every point, also those skipped below: both sides must agree on what lies
            // behind the camera.
            Assert.Equal(expected.HasValue, inFront);
            // Compare what can be seen: points on screen, beyond the near plane.
            if (!inFront || depth < camera.nearPlane || screen.X is < 0 or > w || screen.Y is < 0 or > h) continue;
            Assert.InRange(Vector2.Distance(expected!.Value, screen), 0, 0.05f);
            var ray = camera.ScreenPointToRay(screen, w, h);
            var toPoint = Vector3.Normalize(p - ray.origin);
            // Both directions have length 1, so their dot product is 1 only when they point the
            // same way, with a little room for rounding.
            Assert.InRange(Vector3.Dot(toPoint, ray.direction), 0.99999f, 1.00001f);
            checkedPoints++;
        }
        // Without this, a camera that saw none of the points would pass with nothing compared.
        Assert.True(checkedPoints > 20, $"only {checkedPoints} points were on screen");
    }

    [Fact]
    public void Screen_right_is_up_cross_forward_so_a_point_to_the_cameras_right_lands_right_of_centre()
    {
        // With no rotation the camera looks along +z, and 9 / 16 is the shape of the 540 by 960
        // screen, whose centre is (270, 480). A point above the centre must get a larger Y, so
        // screen Y grows upwards.
        var view = new WorldProjection(Vector3.Zero, Quaternion.Identity, 60, 9f / 16f, 0.1f, 100);
        Assert.True(view.ToScreen(new Vector3(1, 0, 5), 540, 960, out var right, out _));
        Assert.True(view.ToScreen(new Vector3(0, 1, 5), 540, 960, out var up, out _));
        Assert.True(right.X > 270 && MathF.Abs(right.Y - 480) < 1e-3f);
        Assert.True(up.Y > 480 && MathF.Abs(up.X - 270) < 1e-3f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.02f)]
    public void Depth_stays_inside_the_clip_range_between_the_planes_and_a_squeezed_inset_sits_in_front(float depthScale)
    {
        var view = new WorldProjection(Vector3.Zero, Quaternion.Identity, 60, 1, 0.5f, 50, depthScale);
        foreach (float z in new[] { 0.5f, 1f, 10f, 50f })
        {
            var clip = Vector4.Transform(new Vector4(0, 0, z, 1), view.ViewProjection);
            float ndc = clip.Z / clip.W;
            // Depth after the divide runs from -1 up to -1 + 2 * depthScale: up to 1 at full
            // scale, but only to -0.96 at 0.02. A squeezed view therefore stays in a thin slice at
            // the near end, in front of nearly all that is drawn at full scale.
            Assert.InRange(ndc, -1.0001f, -1 + 2 * depthScale + 1e-4f);
        }
    }
}
