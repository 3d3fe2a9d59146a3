using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.Crowd;

public class CameraTests
{
    static (CrowdWorld w, CameraController cam, SoldiersParent crowd) World(float cameraZ)
    {
        var w = new CrowdWorld();
        var crowd = w.Crowd();
        var o = new SceneObject("Camera");
        o.Node.LocalPosition = new Vector3(3, 14, cameraZ);
        o.AddComponent<Camera>();
        var cam = o.AddComponent<CameraController>();
        cam.moveSpeed = 0.1f;
        w.Scene.Add(o);
        LevelManager.onLevelInstantiated.Invoke();
        return (w, cam, crowd);
    }

    /// <summary>A crowd member that stays where it is put: only its place matters to the camera.</summary>
    static SceneObject Marker(CrowdWorld w, SoldiersParent crowd, Vector3 position)
    {
        var o = w.Scene.Create("Marker", crowd.Node);
        o.Node.Position = position;
        return o;
    }

    /// <summary>
    /// The front soldier is the one with the greatest Z, here 50, so the target is 40 and the step
    /// is 0.1 * (40 - 30) = 1.
    /// </summary>
    [Fact]
    public void Following_covers_a_tenth_of_the_way_to_ten_behind_the_front_soldier_along_Z_only()
    {
        var (w, cam, crowd) = World(30);
        Marker(w, crowd, new Vector3(0, 0, 20));
        Marker(w, crowd, new Vector3(0, 0, 50));
        w.Frames();
        Assert.Equal(31f, cam.Node.Position.Z, 4);
        Assert.Equal((3f, 14f), (cam.Node.Position.X, cam.Node.Position.Y));
    }

    /// <summary>
    /// Scale 2 turns the height 14 into 28 and the gap 10 into 20. The target is then 50 - 20 = 30,
    /// where the camera already stands, so Z does not change.
    /// </summary>
    [Fact]
    public void A_view_scaled_for_measuring_stands_that_many_times_as_high_and_as_far_behind()
    {
        var (w, cam, crowd) = World(30);
        cam.viewScale = 2;
        Marker(w, crowd, new Vector3(0, 0, 50));
        w.Frames();
        Assert.Equal(30f + 0.1f * (50 - 20 - 30), cam.Node.Position.Z, 4);
        Assert.Equal((3f, 28f), (cam.Node.Position.X, cam.Node.Position.Y));
    }

    /// <summary>
    /// The target is 100 - 10 = 90 and the rate 0.05, giving 40 + 0.05 * 50 = 42.5. Still following
    /// the marker at 50 would leave the camera at 40.
    /// </summary>
    [Fact]
    public void After_the_level_completes_it_moves_at_half_the_rate_to_ten_behind_the_tower()
    {
        var (w, cam, crowd) = World(40);
        Marker(w, crowd, new Vector3(0, 0, 50));
        w.Tower(4, z: 100);
        Level.onLevelComplete.Invoke();
        w.Frames();
        Assert.Equal(42.5f, cam.Node.Position.Z, 4);
    }

    /// <summary>
    /// A front soldier near a side pulls the view sideways just far enough that he, and the crowd's count over him,
    /// stand at the kept share of the half-width from the middle; near the middle again, the view goes back to its
    /// authored X, and where the authored X cannot keep him inside, to the nearest X that does. The tower is kept
    /// inside the same way once the level is complete.
    /// </summary>
    [Theory]
    [InlineData(-10f, -10f + Reach)]
    [InlineData(10f, 10f - Reach)]
    [InlineData(2.5f, 3f)]
    [InlineData(0f, Reach)]
    public void A_front_soldier_near_a_side_pulls_the_view_sideways_only_as_far_as_keeps_him_inside(float soldierX, float viewX)
    {
        var (w, cam, crowd) = World(30);
        (cam.moveSpeed, cam.keepInside, cam.countHeight) = (1f, 0.5f, 2f);
        var lens = cam.SceneObject.RequireComponent<Camera>();
        var soldier = Marker(w, crowd, new Vector3(-10, 0, 50));
        w.Frames();
        soldier.Node.Position = new Vector3(soldierX, 0, 50);
        w.Frames();
        Assert.Equal(viewX, cam.Node.Position.X, 3);
        Assert.Equal((14f, 40f), (cam.Node.Position.Y, cam.Node.Position.Z));
        var seen = lens.WorldToScreenPoint(soldier.Node.Position + new Vector3(0, 2, 0), 540, 960)!.Value;
        Assert.InRange(seen.X, 540 * 0.25f - 0.5f, 540 * 0.75f + 0.5f);

        Level.onLevelComplete.Invoke();
        w.Tower(4, z: 100).Node.Position = new Vector3(-20, 0, 100);
        w.Frames(200);
        Assert.Equal(-20f + Reach, cam.Node.Position.X, 2);
    }

    /// <summary>Half the view's width at 10 units of depth (60° high, 540 x 960), times the kept share of 0.5.</summary>
    const float Reach = 1.6237976f;

    /// <summary>
    /// The limit is strict: a soldier at exactly -5 does not count. With nobody to follow the
    /// camera holds its place.
    /// </summary>
    [Fact]
    public void Soldiers_at_or_behind_minus_five_are_never_followed_and_ties_keep_the_first_child()
    {
        var (w, cam, crowd) = World(30);
        Marker(w, crowd, new Vector3(0, 0, -5));
        Marker(w, crowd, new Vector3(0, 0, -9));
        w.Frames(5);
        Assert.Equal(30f, cam.Node.Position.Z);
        Assert.Null(cam.GetFirstSoldier());

        var a = Marker(w, crowd, new Vector3(1, 0, 7));
        Marker(w, crowd, new Vector3(2, 0, 7));
        Assert.Same(a.Node, cam.GetFirstSoldier());
    }
}
