/*
 * Checks how rigidbodies move, collide, and enter and leave the simulation by building small
 * scenes and stepping them. Each test makes its own runtime, so no test sees another's bodies.
 * Most follow one path: spheres are set up through the physics fixture, velocities are written, a
 * fixed number of steps runs, and node positions are compared with hand-computed values. Fifty
 * steps make one second, which is why many expected distances equal the speeds. Two helper
 * components act inside the frame: one rewrites a velocity, the other runs a test's own action.
 */
using System.Numerics;
using Sappers.Engine;
using static Sappers.Tests.Physics.PhysicsFixture;

namespace Sappers.Tests.Physics;

/// <summary>Writes its rigidbody's velocity every frame, as the crowd does.</summary>
sealed class Driver : Component
{
    public Vector3 velocity;
    /// <summary>
    /// The rigidbody is looked up on the same object at every frame, so one must be there by the
    /// first frame or this throws. Rewriting the velocity undoes what contacts did to it, so a
    /// driven body keeps pressing against whatever stopped it.
    /// </summary>
    protected internal override void OnFrame() => GetComponent<Rigidbody>()!.velocity = velocity;
}

public class BodyTests
{
    [Theory]
    [InlineData(1f, 0f, 2f)]
    [InlineData(-3f, 0.5f, 0f)]
    public void A_written_velocity_moves_a_weightless_body_by_velocity_times_time(float x, float y, float z)
    {
        var runtime = NewRuntime();
        var rb = Sphere(runtime, Vector3.Zero, gravity: false);
        rb.velocity = new Vector3(x, y, z);
        // Fifty steps of 0.02 s are one second, so the displacement from the origin equals the
        // velocity itself: (-3, 0.5, 0) per second ends at (-3, 0.5, 0).
        runtime.Steps(50);
        var expected = new Vector3(x, y, z);
        Assert.True(Vector3.Distance(expected, rb.Node.Position) < 0.02f, $"at {rb.Node.Position}, expected {expected}");
        Assert.True(Vector3.Distance(expected, rb.velocity) < 0.01f);
    }

    [Fact]
    public void Gravity_pulls_bodies_that_use_it_and_leaves_the_others_alone()
    {
        var runtime = NewRuntime();
        var falling = Sphere(runtime, new Vector3(0, 10, 0));
        // Five units to the side, far beyond the two radii of 0.25, so the bodies cannot touch and
        // gravity is the one difference between them.
        var floating = Sphere(runtime, new Vector3(5, 10, 0), gravity: false);
        runtime.Steps(50);
        // Free fall over one second covers 9.81 / 2 = 4.905 units. The tolerance leaves room for
        // stepwise integration: raising the speed before moving, at 0.02 s a step, would give
        // about 5.0.
        Assert.InRange(falling.Node.Position.Y, 10 - 4.905f - 0.25f, 10 - 4.905f + 0.25f);
        Assert.InRange(falling.velocity.Y, -9.81f - 0.2f, -9.81f + 0.2f);
        Assert.Equal(10f, floating.Node.Position.Y, 3);
    }

    /// <summary>
    /// The broad phase is shown a fast body's speed scaled down for the tree's update only: after the step the body
    /// moves on at its own speed, damping taken as from any other, whatever its speed (the finish run drives soldiers
    /// at hundreds of units a second).
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void A_very_fast_body_keeps_its_speed_through_the_step_as_a_slow_one_does(float damping)
    {
        var runtime = NewRuntime();
        var slow = Sphere(runtime, new Vector3(0, 0, 0), gravity: false);
        // Ten units apart in Z while both move along X, so no contact can change either speed.
        var fast = Sphere(runtime, new Vector3(0, 0, 10), gravity: false);
        (slow.linearDamping, fast.linearDamping) = (damping, damping);
        (slow.velocity, fast.velocity) = (new Vector3(2, 0, 0), new Vector3(-300, 0, 0));
        runtime.Steps(1);
        // Dividing by the starting speed gives the fraction that was kept. Equal fractions show
        // that damping does not depend on speed, whatever formula it follows.
        Assert.Equal(slow.velocity.X / 2, fast.velocity.X / -300, 5);
        Assert.Equal(0f, fast.velocity.Y);
        // The same comparison for distance: undamped, 2 units a second moves 0.04 in one step and
        // -300 moves -6, and both divide to 0.02.
        Assert.Equal(slow.Node.Position.X / 2, fast.Node.Position.X / -300, 5);
        if (damping == 0) Assert.Equal(new Vector3(-300, 0, 0), fast.velocity);
    }

    /// <summary>Bodies faster than the broad phase expects still meet: a sphere driven into a resting one pushes it ahead instead of passing it.</summary>
    [Fact]
    public void A_body_faster_than_the_broad_phase_expects_still_meets_the_bodies_in_its_way()
    {
        var runtime = NewRuntime();
        var resting = Sphere(runtime, new Vector3(4, 0, 0), gravity: false);
        var shot = Sphere(runtime, new Vector3(0, 0, 0), gravity: false);
        // At 20 units a second the shot covers 0.4 a step, 12 units in 30 steps. Without contact
        // it would end 8 units beyond the resting sphere, making the difference below negative.
        shot.SceneObject.AddComponent<Driver>().velocity = new Vector3(20, 0, 0);
        runtime.Steps(30);
        // Touching spheres of radius 0.25 have centres 0.5 apart; 0.4 allows some overlap under
        // the constant push.
        Assert.True(resting.Node.Position.X - shot.Node.Position.X > 0.4f, $"the shot at {shot.Node.Position.X}, the other at {resting.Node.Position.X}: it passed through");
    }

    [Fact]
    public void A_static_box_without_rigidbody_is_ground_a_sphere_comes_to_rest_on()
    {
        var runtime = NewRuntime();
        Ground(runtime, top: -0.5f);
        var rb = Sphere(runtime, new Vector3(0, 1, 0), radius: 0.25f);
        // The centre should rest at -0.5 + 0.25 = -0.25. Falling 1.25 units takes about half a
        // second, so three seconds leave time to settle.
        runtime.Steps(150);
        Assert.InRange(rb.Node.Position.Y, -0.27f, -0.23f);
        Assert.InRange(MathF.Abs(rb.velocity.Y), 0, 0.05f);
    }

    [Fact]
    public void A_body_under_a_moving_parent_keeps_its_world_place_in_the_simulation()
    {
        var runtime = NewRuntime();
        var container = runtime.Scene.Create("container");
        container.Node.LocalPosition = new Vector3(10, 0, 0);
        // The position given is local to the container, so the sphere starts at 10 + 1 = 11 in the
        // world. A simulation fed the local position would leave it near x = 1.
        var rb = Sphere(runtime, new Vector3(1, 0, 0), gravity: false, parent: container.Node);
        rb.velocity = new Vector3(0, 0, 1);
        runtime.Steps(50);
        Assert.True(Vector3.Distance(new Vector3(11, 0, 1), rb.Node.Position) < 0.02f, $"at {rb.Node.Position}");
    }

    [Fact]
    public void Locked_rotation_keeps_a_body_upright_when_it_is_hit_off_centre()
    {
        var runtime = NewRuntime();
        Ground(runtime);
        var locked = Sphere(runtime, new Vector3(0, -0.25f, 0));
        // Offset by 0.15 in height and 0.2 in Z, the centres pass 0.25 apart, less than the 0.5
        // needed for contact, so the blow lands off centre and would turn a free body.
        var hitter = Sphere(runtime, new Vector3(-2, -0.1f, 0.2f));
        hitter.velocity = new Vector3(6, 0, 0);
        runtime.Steps(60);
        Assert.Equal(Quaternion.Identity, locked.Node.Rotation);
        // Proves that the hit took place; without it the rotation check would also pass on a miss.
        Assert.NotEqual(0f, locked.Node.Position.X);
    }

    [Fact]
    public void Copies_placed_on_top_of_each_other_are_pushed_apart()
    {
        var runtime = NewRuntime();
        Ground(runtime);
        var first = Sphere(runtime, new Vector3(0, -0.25f, 0));
        // Both centres coincide, so their positions give no direction in which to separate them.
        var copy = runtime.Scene.Instantiate(first.SceneObject, first.Node.Position, Quaternion.Identity);
        runtime.Steps(30);
        Assert.True(Vector3.Distance(first.Node.Position, copy.Node.Position) > 0.4f);
    }

    [Fact]
    public void A_deactivated_object_leaves_the_simulation_and_comes_back_where_its_node_is()
    {
        var runtime = NewRuntime();
        var rb = Sphere(runtime, Vector3.Zero, gravity: false);
        rb.velocity = Vector3.UnitX;
        runtime.Steps(10);
        rb.SceneObject.SetActive(false);
        float x = rb.Node.Position.X;
        runtime.Steps(10);
        Assert.Equal(x, rb.Node.Position.X);
        Assert.Equal(0, runtime.Physics.BodyCount);
        // The node is moved while the body is out of the simulation, so reactivation has to take
        // the position from the node.
        rb.Node.Position = new Vector3(5, 0, 0);
        rb.SceneObject.SetActive(true);
        rb.velocity = Vector3.UnitX;
        runtime.Steps(10);
        // Ten steps at one unit a second add 0.2 to the new start at 5. Resuming from the old
        // place would end near 0.4.
        Assert.InRange(rb.Node.Position.X, 5.15f, 5.25f);
    }

    [Fact]
    public void A_destroyed_object_stays_in_the_simulation_until_the_end_of_the_frame()
    {
        var runtime = NewRuntime();
        var blocker = Sphere(runtime, new Vector3(0, 0, 5), radius: 0.5f, gravity: false);
        bool hitBefore = false, hitAfterDestroy = false;
        var probe = runtime.Scene.Create("probe").AddComponent<Probe>();
        // Both rays are cast inside one frame, on either side of the destroy call. The action then
        // clears itself, so it runs once.
        probe.onFrame = () =>
        {
            hitBefore = runtime.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _);
            SceneObject.Destroy(blocker.SceneObject);
            hitAfterDestroy = runtime.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _);
            probe.onFrame = null;
        };
        runtime.Tick(Step);
        Assert.True(hitBefore);
        Assert.True(hitAfterDestroy);
        Assert.False(runtime.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.Equal(0, runtime.Physics.BodyCount);
    }

    [Fact]
    public void A_kinematic_body_pushes_dynamic_bodies_and_is_not_pushed_back()
    {
        var runtime = NewRuntime();
        var pusher = Sphere(runtime, Vector3.Zero, radius: 0.5f, gravity: false);
        pusher.isKinematic = true;
        var pushed = Sphere(runtime, new Vector3(0, 0, 1.2f), radius: 0.5f, gravity: false);
        pusher.velocity = new Vector3(0, 0, 2);
        runtime.Steps(50);
        Assert.InRange(pusher.Node.Position.Z, 1.98f, 2.02f);
        // The pusher travels from 0 to 2 and the radii add up to 1, so the pushed centre must be
        // at about 3 or further; 0.1 is left for overlap.
        Assert.True(pushed.Node.Position.Z > 2.9f, $"pushed body at {pushed.Node.Position}");
    }

    [Fact]
    public void A_rigidbody_without_mass_is_reported_and_moves_as_if_it_weighed_one()
    {
        using var log = new LogCapture();
        var runtime = NewRuntime();
        // Built by hand because the fixture's sphere joins the scene before it is returned, which
        // would be too early to enter with mass 0.
        var o = new SceneObject("weightless");
        o.AddComponent<SphereCollider>();
        o.AddComponent<Rigidbody>().mass = 0;
        runtime.Scene.Add(o);
        runtime.Steps(5);
        // A count of exactly one after five steps shows that the warning is not repeated at every
        // step.
        Assert.Equal(1, log.sink.Count(LogLevel.Warning, "The rigidbody of 'weightless' has mass 0; it moves as if its mass were 1."));
        Assert.True(o.Node.Position.Y < 0, "gravity still pulls it");
    }

    [Fact]
    public void The_deterministic_setting_gives_identical_runs()
    {
        static Vector3[] Run()
        {
            var runtime = NewRuntime(deterministic: true);
            Ground(runtime);
            Walls(runtime, WallMesh(Rectangle(-3, 4, 3, 6)));
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 60; i++)
            {
                // Rows of eight at a spacing of 0.55 leave gaps of 0.05 between spheres 0.5 wide.
                // The last row starts at z = 1.85 and is driven at the wall at z = 4, so the crowd
                // jams and many contacts have to be solved.
                var rb = Sphere(runtime, new Vector3(-2 + (i % 8) * 0.55f, -0.25f, (i / 8) * 0.55f - 2));
                rb.SceneObject.AddComponent<Driver>().velocity = new Vector3(0.3f * MathF.Sin(i), 0, 4);
                bodies.Add(rb);
            }
            runtime.Run(120);
            return bodies.Select(b => b.Node.Position).ToArray();
        }
        // The arrays are compared element by element without a tolerance, so any difference in a
        // coordinate fails.
        Assert.Equal(Run(), Run());
    }
}

/// <summary>Runs a test's action in the frame step.</summary>
sealed class Probe : Component
{
    /// <summary>
    /// May be null, in which case the frame does nothing; an action can set it to null to run a
    /// single time.
    /// </summary>
    public Action? onFrame;
    protected internal override void OnFrame() => onFrame?.Invoke();
}
