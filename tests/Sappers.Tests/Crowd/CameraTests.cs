/*
 * Steps CameraController through frames and checks where it stands. World puts the crowd and
 * camera in the scene and only then fires onLevelInstantiated; the tests add markers as soldiers
 * and run frames. Each frame covers a fraction of the remaining way, so the expected positions can
 * be worked out by hand.
 */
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
