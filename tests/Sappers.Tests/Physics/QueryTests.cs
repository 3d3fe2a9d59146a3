/*
 * Casts rays and sphere overlaps into small scenes of known geometry and compares the colliders,
 * distances, points and normals that come back with values worked out by hand. Several tests share
 * the row of colliders that Lane lays along +Z, while the others place a few objects of their own
 * in a fresh runtime. Queries run as soon as the scene is built, with no physics step between;
 * only the test that moves a node steps first. Masks are built by shifting 1 by a layer number, so
 * a collider counts only when its layer's bit is set.
 */
using System.Numerics;
using Sappers.Engine;
using static Sappers.Tests.Physics.PhysicsFixture;

namespace Sappers.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// Layer numbers, not masks: queries need 1 &lt;&lt; Enemies, that is bit 9, to select the
    /// enemy layer.
    /// </summary>
    const int Soldiers = 8, Enemies = 9, Terrain = 10;

    /// <summary>Along +Z from the origin: a soldier at 2, an enemy at 4, a trigger at 5, terrain walls at 6.</summary>
    static (Runtime runtime, Collider soldier, Collider enemy, Collider trigger, MeshCollider walls) Lane()
    {
        var runtime = NewRuntime();
        // The overlap test expects results in the order the colliders are added here, so
        // reordering these four lines breaks it. With radius 0.3 the near surfaces of the spheres
        // lie at z = 1.7 and 3.7.
        var soldier = Sphere(runtime, new Vector3(0, 0, 2), radius: 0.3f, gravity: false, layer: Soldiers).GetComponent<SphereCollider>()!;
        var enemy = Sphere(runtime, new Vector3(0, 0, 4), radius: 0.3f, gravity: false, layer: Enemies).GetComponent<SphereCollider>()!;
        var trigger = Trigger<BoxCollider>(runtime, new Vector3(0, 0, 5), b => b.size = Vector3.One);
        // The wall mesh spans y = -0.5 to 0, so lifting it by 0.25 centres it on y = 0, where the
        // rays run, instead of leaving its top edge there.
        var walls = Walls(runtime, WallMesh(Rectangle(-3, 6, 3, 8)), layer: Terrain, position: new Vector3(0, 0.25f, 0));
        return (runtime, soldier, enemy, trigger, walls);
    }

    static List<Collider> Overlap(Runtime runtime, Vector3 centre, float radius, int mask)
    {
        var found = new List<Collider>();
        runtime.Physics.OverlapSphere(centre, radius, mask, found);
        return found;
    }

    /// <summary>
    /// Mask, ray length and a label for the expected collider, null meaning no hit. The lengths 5.9
    /// and 1.6 end just short of the surfaces at 6 and 1.7. The label "sphere4" is the enemy at z =
    /// 4, not a scene object's name.
    /// </summary>
    public static TheoryData<int, float, string?> RayCases => new()
    {
        { Layers.All, float.PositiveInfinity, "sphere" },
        { 1 << Enemies, float.PositiveInfinity, "sphere4" },
        { 1 << Terrain, float.PositiveInfinity, "walls" },
        { 1 << Terrain, 5.9f, null },
        { 1 << Soldiers, 1.6f, null },
        { 0, float.PositiveInfinity, null },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void A_ray_hits_the_closest_collider_of_its_mask_within_its_length(int mask, float length, string? expected)
    {
        var (runtime, soldier, enemy, _, walls) = Lane();
        bool hit = runtime.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var h, length, mask);
        Collider? want = expected switch { "sphere" => soldier, "sphere4" => enemy, "walls" => walls, _ => null };
        Assert.Equal(want != null, hit);
        if (want == null) return;
        Assert.Same(want, h.collider);
        // Distances run to the near surface: 2 - 0.3 = 1.7 for the soldier, 4 - 0.3 = 3.7 for the
        // enemy, and the wall plane itself at 6.
        float surface = want == soldier ? 1.7f : want == enemy ? 3.7f : 6f;
        Assert.Equal(surface, h.distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, surface), h.point) < 1e-3f, $"point {h.point}");
        Assert.True(Vector3.Distance(-Vector3.UnitZ, h.normal) < 1e-3f, $"normal {h.normal}");
    }

    [Fact]
    public void A_ray_passes_triggers_and_the_collider_it_starts_in()
    {
        var (runtime, _, enemy, _, walls) = Lane();
        Assert.True(runtime.Physics.Raycast(new Vector3(0, 0, 2), Vector3.UnitZ, out var fromInsideSoldier));
        Assert.Same(enemy, fromInsideSoldier.collider);
        // Starts past the enemy, whose surface ends at 4.3, and inside the trigger box, which
        // spans z = 4.5 to 5.5. The walls at 6 are then the first collider that can stop the ray.
        Assert.True(runtime.Physics.Raycast(new Vector3(0, 0, 4.6f), Vector3.UnitZ, out var pastTrigger));
        Assert.Same(walls, pastTrigger.collider);
    }

    [Fact]
    public void A_ray_hits_a_wall_from_behind_with_the_normal_facing_it()
    {
        var (runtime, _, _, _, walls) = Lane();
        // From z = 7, between the two long walls, the ray meets the far one at z = 8 from its
        // inner side. The normal points back along -Z because it faces the ray's origin, whichever
        // way the outline was wound.
        Assert.True(runtime.Physics.Raycast(new Vector3(0, 0, 7), Vector3.UnitZ, out var h, 5, 1 << Terrain));
        Assert.Same(walls, h.collider);
        Assert.Equal(1f, h.distance, 3);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, h.normal) < 1e-3f);
    }

    [Fact]
    public void The_ray_through_a_screen_point_finds_the_ground_under_it()
    {
        var runtime = NewRuntime();
        var ground = Ground(runtime, top: 0);
        var cam = runtime.Scene.Create("camera");
        cam.Node.Position = new Vector3(0, 10, 0);
        // The small Z part keeps the view direction from being exactly parallel to the Y axis.
        cam.Node.Forward = -Vector3.UnitY + new Vector3(0, 0, 0.001f);
        var camera = cam.AddComponent<Camera>();
        // (540, 960) is the middle of a 1080 by 1920 screen, so the ray follows the camera's
        // forward down to the ground's top at y = 0.
        var ray = camera.ScreenPointToRay(new Vector2(540, 960), 1080, 1920);
        Assert.True(runtime.Physics.Raycast(ray, out var h));
        Assert.Same(ground, h.collider);
        Assert.Equal(0f, h.point.Y, 3);
    }

    [Fact]
    public void An_overlap_finds_every_collider_of_the_mask_in_reach_oldest_first()
    {
        var (runtime, soldier, enemy, trigger, walls) = Lane();
        // The list starts with an entry to show that the query appends: it neither clears the list
        // nor leaves out a collider already in it, and it returns only the number added.
        var found = new List<Collider> { soldier };
        int added = runtime.Physics.OverlapSphere(new Vector3(0, 0, 4), 2.2f, Layers.All, found);
        Assert.Equal(4, added);
        // A reach of 2.2 around z = 4 covers the soldier's surface 1.7 away and the walls 2 away.
        // Unlike a ray, an overlap also reports the trigger.
        Assert.Equal(new[] { soldier, soldier, enemy, trigger, walls }, found);
        Assert.Equal(new Collider[] { enemy }, Overlap(runtime, new Vector3(0, 0, 4), 2.2f, 1 << Enemies));
        Assert.Empty(Overlap(runtime, new Vector3(0, 0, 4), 2.2f, 1 << 3));
    }

    /// <summary>
    /// The soldier's surface is 2 - 0.3 = 1.7 from the origin, so the two radii fall just either
    /// side of it.
    /// </summary>
    [Theory]
    [InlineData(1.69f, false)]
    [InlineData(1.71f, true)]
    public void An_overlap_reaches_a_sphere_by_its_surface_not_its_centre(float radius, bool found)
    {
        var (runtime, soldier, _, _, _) = Lane();
        var hits = Overlap(runtime, new Vector3(0, 0, 0), radius, 1 << Soldiers);
        Assert.Equal(found, hits.Contains(soldier));
    }

    /// <summary>Enemies at x = -20 and +20 and a soldier between them: a search finds a layer's colliders wherever they stand, however far apart.</summary>
    public static TheoryData<float, int, string[]> SpreadCases => new()
    {
        { -20, 1 << Enemies, new[] { "west" } },
        { 20, 1 << Enemies, new[] { "east" } },
        { 0, 1 << Enemies, new string[0] },                              // between the enemies, near neither
        { 0, (1 << Enemies) | (1 << Soldiers), new[] { "middle" } },
        { 20, (1 << Enemies) | (1 << Soldiers), new[] { "east" } },
        { 19.2f, 1 << Soldiers, new string[0] },
    };

    [Theory]
    [MemberData(nameof(SpreadCases))]
    public void An_overlap_finds_the_colliders_of_its_mask_near_it_however_far_apart_the_layer_stands(float x, int mask, string[] expected)
    {
        var runtime = NewRuntime();
        // A query of radius 1 reaches centres up to 1.3 away, as each sphere adds 0.3. At x = 19.2
        // the east enemy is only 0.8 away, so it is the soldier mask alone that keeps the result
        // empty.
        foreach (var (name, place, layer) in new[] { ("west", -20f, Enemies), ("middle", 0f, Soldiers), ("east", 20f, Enemies) })
            Sphere(runtime, new Vector3(place, 0, 3), radius: 0.3f, gravity: false, layer: layer, name: name);
        var found = Overlap(runtime, new Vector3(x, 0, 3), 1f, mask);
        Assert.Equal(expected, found.Select(c => c.SceneObject.name));
    }

    [Fact]
    public void A_disabled_collider_is_not_found_and_an_enabled_one_is_found_again()
    {
        var (runtime, _, enemy, _, _) = Lane();
        enemy.Enabled = false;
        Assert.False(runtime.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, float.PositiveInfinity, 1 << Enemies));
        Assert.Empty(Overlap(runtime, new Vector3(0, 0, 4), 1, 1 << Enemies));
        enemy.Enabled = true;
        Assert.True(runtime.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, float.PositiveInfinity, 1 << Enemies));
    }

    [Fact]
    public void A_static_collider_whose_node_moved_is_found_at_its_new_place_after_a_step()
    {
        var (runtime, _, _, _, _) = Lane();
        var post = new SceneObject("post");
        post.AddComponent<BoxCollider>();
        runtime.Scene.Add(post);
        // Moved after it joined the scene, so the physics still has to take over the new place;
        // the step below does that. At x = 10 the post is clear of the lane, whose walls end at x
        // = 3.
        post.Node.Position = new Vector3(10, 0, 0);
        runtime.Steps(1);
        Assert.True(runtime.Physics.Raycast(new Vector3(10, 0, -5), Vector3.UnitZ, out var h));
        // From z = -5 to the front face of a box one unit deep at z = -0.5, which is the
        // collider's size when none is set.
        Assert.Equal(4.5f, h.distance, 3);
    }

    /// <summary>A query skips walls whose bounds it does not reach: walls dug away and built again nearer are found at once, by a short ray and by an overlap.</summary>
    [Fact]
    public void Walls_given_a_nearer_mesh_are_found_by_the_next_short_ray_and_overlap()
    {
        var (runtime, _, _, _, walls) = Lane();
        walls.Mesh = WallMesh(Rectangle(-3, 16, 3, 18));
        // No step runs between setting a mesh and querying it. The walls now begin at 16, beyond
        // the ray's 7 units and the overlap's far edge at 6.5.
        Assert.False(runtime.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 7f, 1 << Terrain));
        Assert.Empty(Overlap(runtime, new Vector3(0, 0, 5.5f), 1, 1 << Terrain));
        // Back at z = 6 the walls are within both queries again, which fails if bounds kept from
        // the farther mesh still decide what is skipped.
        walls.Mesh = WallMesh(Rectangle(-3, 6, 3, 8));
        Assert.True(runtime.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 7f, 1 << Terrain));
        Assert.Equal(6f, hit.distance, 3);
        Assert.Equal(new Collider[] { walls }, Overlap(runtime, new Vector3(0, 0, 5.5f), 1, 1 << Terrain));
    }
}
