/*
 * Checks the draw callback that Runtime.Tick accepts: when it runs, what it sees, and that neither
 * its presence nor its failure disturbs the physics. FallingSphere sets up a ground, a sphere
 * above it and a Probe that journals the hooks; the draw callbacks write into the same journal or
 * note the sphere's height.
 */
using System.Numerics;
using Sappers.Engine;
using Sappers.Tests.Physics;

namespace Sappers.Tests.Engine;

/// <summary>
/// The host's drawing runs while the frame's first physics step is solved, and shows the scene as it stood before that
/// step; a frame without a step, or with an object not yet started, draws after its hooks. Either way the game plays
/// exactly as it does without drawing.
/// </summary>
public class DrawWhileSolvingTests
{
    static (Runtime runtime, Rigidbody body, List<string> journal) FallingSphere()
    {
        var r = PhysicsFixture.NewRuntime();
        PhysicsFixture.Ground(r);
        var body = PhysicsFixture.Sphere(r, new Vector3(0, 3, 0));
        var journal = new List<string>();
        // Label and journal are set after the probe is attached, so the shared journal holds only
        // hooks that run from here on.
        var probe = body.SceneObject.AddComponent<Probe>();
        probe.label = "a";
        probe.journal = journal;
        return (r, body, journal);
    }

    /// <summary>
    /// These lengths give one step for 0.02, two for 0.04 and none for 0.005. The first frame takes
    /// no step despite its 0.02, and does not carry that time over, or the 0.005 frame after it
    /// would step.
    /// </summary>
    public static TheoryData<string, float, string[]> Frames => new()
    {
        // The first frame: nothing has started, so the picture waits for the start hooks.
        { "first", 0.02f, new[] { "a.start", "a.frame", "draw" } },
        { "with a step", 0.02f, new[] { "a.physics", "draw while solving", "a.frame" } },
        { "with two steps", 0.04f, new[] { "a.physics", "draw while solving", "a.physics", "a.frame" } },
        { "without a step", 0.005f, new[] { "a.frame", "draw" } },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void The_picture_is_drawn_once_a_frame_while_the_first_step_is_solved(string frame, float dt, string[] expected)
    {
        var (r, _, journal) = FallingSphere();
        // Solving is read at the moment of drawing, so the entry itself tells whether a step was
        // being solved.
        Action draw = () => journal.Add(r.Physics.Solving ? "draw while solving" : "draw");
        // Gets the start hooks out of the way, so that the measured frame is an ordinary one;
        // clearing the journal drops its entries.
        if (frame != "first") r.Tick(0.02f, draw);
        journal.Clear();
        r.Tick(dt, draw);
        Assert.Equal(expected, journal);
    }

    [Fact]
    public void The_picture_drawn_alongside_shows_the_scene_before_the_step()
    {
        var (r, body, _) = FallingSphere();
        r.Run(10, 0.02f);
        float before = body.Node.Position.Y;
        // NaN equals no height, so the comparison fails if the picture is never drawn.
        float drawnAt = float.NaN;
        r.Tick(0.02f, () => drawnAt = body.Node.Position.Y);
        Assert.Equal(before, drawnAt);
        Assert.True(body.Node.Position.Y < before, "the step after the picture moved the falling sphere");
    }

    [Fact]
    public void Drawing_alongside_changes_nothing_in_the_play()
    {
        static List<Vector3> Play(bool drawn)
        {
            var r = PhysicsFixture.NewRuntime();
            PhysicsFixture.Ground(r);
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 40; i++) bodies.Add(PhysicsFixture.Sphere(r, new Vector3(i % 5 * 0.3f, 1 + i * 0.4f, i / 5 * 0.3f)));
            int pictures = 0;
            Action draw = () => pictures++;
            // Frames of 1/60 s are shorter than the 0.02 step and every seventh is longer, so
            // frames with and without a step both occur, and drawing takes both of its paths.
            for (int frame = 0; frame < 120; frame++) r.Tick(frame % 7 == 0 ? 0.03f : 1f / 60f, drawn ? draw : null);
            if (drawn) Assert.Equal(120, pictures);
            return bodies.ConvertAll(b => b.Node.Position);
        }

        // Positions are compared exactly, without tolerance: the slightest influence of drawing on
        // the simulation fails here.
        Assert.Equal(Play(drawn: false), Play(drawn: true));
    }

    [Fact]
    public void A_picture_that_fails_while_the_step_is_solved_leaves_the_physics_going()
    {
        var (r, body, _) = FallingSphere();
        r.Run(2, 0.02f);
        // The exception thrown by the picture must come out of Tick itself, with its type and
        // message intact.
        var failure = Assert.Throws<InvalidOperationException>(() => r.Tick(0.02f, () => throw new InvalidOperationException("no picture")));
        Assert.Equal("no picture", failure.Message);
        // Taken after the failed frame, so the comparison below shows that later steps still run.
        float after = body.Node.Position.Y;
        r.Run(2, 0.02f);
        Assert.True(body.Node.Position.Y < after, "the sphere goes on falling after the failed picture");
    }
}
