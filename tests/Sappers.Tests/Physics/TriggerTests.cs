/*
 * Drives bodies into triggers and checks which begin reports reach the components on both objects,
 * how often and in what order. Each TriggerLog keeps its own list of contacts, and all logs on a
 * thread also write to one shared order list, which has to be cleared before a test that reads it.
 * GateScene does that and builds the gate scene; the remaining tests set up their own bodies.
 * Distances follow from speed and run length: speed 4 over 60 frames carries a sphere about 4
 * units.
 */
using System.Numerics;
using Sappers.Engine;
using static Sappers.Tests.Physics.PhysicsFixture;

namespace Sappers.Tests.Physics;

public class TriggerTests
{
    /// <summary>A gate-like box trigger at z = 3 and a sphere driven through it along +Z.</summary>
    static (Runtime runtime, BoxCollider gate, TriggerLog gateLog, Rigidbody sphere, TriggerLog sphereLog, Driver driver) GateScene()
    {
        TriggerLog.order.Clear();
        var runtime = NewRuntime();
        // Added before the sphere, because the order of reports depends on it. The box spans z =
        // 2.75 to 3.25, so a sphere of radius 0.25 touches it while its centre is between about
        // 2.5 and 3.5.
        var gate = Trigger<BoxCollider>(runtime, new Vector3(0, 0, 3), b => b.size = new Vector3(4, 2, 0.5f), "gate");
        var gateLog = gate.SceneObject.AddComponent<TriggerLog>();
        // There is no ground in this scene, so gravity is off to keep the sphere level with the
        // gate.
        var sphere = Sphere(runtime, Vector3.Zero, gravity: false, name: "soldier");
        var sphereLog = sphere.SceneObject.AddComponent<TriggerLog>();
        var driver = sphere.SceneObject.AddComponent<Driver>();
        driver.velocity = new Vector3(0, 0, 4);
        return (runtime, gate, gateLog, sphere, sphereLog, driver);
    }

    [Fact]
    public void A_contact_begins_once_per_entry_on_both_objects_and_nothing_is_pushed()
    {
        var (runtime, gate, gateLog, sphere, sphereLog, _) = GateScene();
        runtime.Run(90);
        Assert.True(sphere.Node.Position.Z > 5.5f, "the trigger did not stop the sphere");
        Assert.Equal(new Collider[] { gate }, sphereLog.begun);
        Assert.Equal(new Collider[] { sphere.GetComponent<SphereCollider>()! }, gateLog.begun);
        // The gate entered the simulation first, so its object hears first.
        Assert.Equal(new[] { "gate<-soldier", "soldier<-gate" }, TriggerLog.order);
    }

    [Fact]
    public void Leaving_and_coming_back_begins_a_new_contact()
    {
        var (runtime, gate, _, _, sphereLog, driver) = GateScene();
        // Takes the sphere to about z = 4, past 3.5 where contact ends. The way back is then a
        // second entry, not a continuation of the first.
        runtime.Run(60);
        driver.velocity = new Vector3(0, 0, -4);
        runtime.Run(60);
        Assert.Equal(new Collider[] { gate, gate }, sphereLog.begun);
    }

    [Fact]
    public void A_disabled_trigger_ends_its_contacts_and_begins_again_when_enabled_inside()
    {
        var (runtime, gate, _, sphere, sphereLog, driver) = GateScene();
        runtime.Run(45);
        // Both the driver and the body are stopped, so the sphere rests inside the gate and the
        // later reports come from switching the trigger, not from movement.
        driver.velocity = Vector3.Zero;
        sphere.velocity = Vector3.Zero;
        Assert.InRange(sphere.Node.Position.Z, 2.8f, 3.2f);
        Assert.Single(sphereLog.begun);
        gate.Enabled = false;
        runtime.Run(5);
        // Disabling the gate adds no report; the end of the contact shows only in the second begin
        // once it is enabled again.
        Assert.Single(sphereLog.begun);
        gate.Enabled = true;
        runtime.Run(5);
        Assert.Equal(2, sphereLog.begun.Count);
    }

    [Fact]
    public void A_collider_disabled_by_an_earlier_report_gets_no_later_report_in_the_same_step()
    {
        TriggerLog.order.Clear();
        var runtime = NewRuntime();
        var gate = Trigger<BoxCollider>(runtime, new Vector3(0, 0, 3), b => b.size = new Vector3(4, 2, 0.5f), "gate");
        var spent = new List<Collider>();
        for (int i = 0; i < 2; i++)
        {
            // The soldiers start side by side at x = -0.5 and 0.5 with equal speed, so both reach
            // the gate, 4 wide, in the same step.
            var s = Sphere(runtime, new Vector3(i - 0.5f, 0, 0), gravity: false, name: $"soldier{i}");
            s.SceneObject.AddComponent<Driver>().velocity = new Vector3(0, 0, 4);
            s.SceneObject.AddComponent<SpendOnTouch>().spent = spent;
        }
        runtime.Run(60);
        // Both soldiers write to one list, so a single entry means the second was not told of the
        // gate the first had just disabled.
        Assert.Equal(new Collider[] { gate }, spent);
    }

    /// <summary>Disables what it touches, as a gate whose count is used up does.</summary>
    sealed class SpendOnTouch : Component
    {
        public List<Collider> spent = new();
        protected internal override void OnTriggerBegin(Collider other)
        {
            spent.Add(other);
            // Runs while the step's reports are still being handed out, which is the case the test
            // needs.
            other.Enabled = false;
        }
    }

    [Fact]
    public void A_sphere_trigger_on_a_moving_body_meets_a_static_sphere_collider()
    {
        var runtime = NewRuntime();
        var post = new SceneObject("post");
        post.Node.LocalPosition = new Vector3(0, 0, 3);
        // The post has no Rigidbody; the moving body belongs to the trigger. Contact begins when
        // the centres are 0.5 + 1 = 1.5 apart, with the sensor at about z = 1.5.
        post.AddComponent<SphereCollider>().radius = 0.5f;
        var postLog = post.AddComponent<TriggerLog>();
        runtime.Scene.Add(post);
        var o = new SceneObject("sensor");
        var sensor = o.AddComponent<SphereCollider>();
        sensor.isTrigger = true;
        sensor.radius = 1;
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        o.AddComponent<Driver>().velocity = new Vector3(0, 0, 3);
        runtime.Scene.Add(o);
        runtime.Run(60);
        Assert.Equal(new Collider[] { sensor }, postLog.begun);
    }

    [Fact]
    public void A_trigger_mesh_collider_reports_spheres_that_touch_it()
    {
        var runtime = NewRuntime();
        var walls = Walls(runtime, WallMesh(Rectangle(-3, 4, 3, 6)));
        walls.isTrigger = true;
        var log = walls.SceneObject.AddComponent<TriggerLog>();
        var rb = Sphere(runtime, new Vector3(0, -0.25f, 0), gravity: false);
        rb.SceneObject.AddComponent<Driver>().velocity = new Vector3(0, 0, 4);
        runtime.Run(120);
        Assert.True(rb.Node.Position.Z > 6.5f);
        // A mesh trigger is touched at its faces, not throughout the space they enclose. Between
        // about z = 4.25 and 5.75 the sphere touches neither face, so the contact ends and the far
        // face begins another.
        Assert.Equal(2, log.begun.Count); // the near face, then the far face
    }
}
