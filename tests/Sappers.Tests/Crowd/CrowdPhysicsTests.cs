/*
 * Builds small scenes on a real floor and lets the soldiers, walls, gate, tower and enemy meet
 * through stepped frames, with no contact sent by hand. WithGround makes the world, Wall adds
 * solid blocks to it, and each test then runs frames and reads the state left behind. One frame
 * runs before a measurement so that a soldier has had its first frame.
 */
using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.Crowd;

/// <summary>The crowd against the real physics: walls seen by the probes, gates and the tower reached through triggers, duels found by the search.</summary>
public class CrowdPhysicsTests
{
    /// <summary>
    /// The block is centred half its thickness below the tuned top, which puts its upper face
    /// exactly at that height: a top of 0 and a thickness of 1 would give a centre at -0.5.
    /// </summary>
    static CrowdWorld WithGround()
    {
        var w = new CrowdWorld();
        var g = w.templates.Tuning.ground;
        var holder = new SceneObject("Ground");
        Templates.Block("Floor", holder.Node, new Vector3(60, g.thickness, 60), new Vector3(0, g.top - g.thickness * 0.5f, 0), g.color, g.layer);
        w.Scene.Add(holder);
        return w;
    }

    static void Wall(CrowdWorld w, Vector3 centre, Vector3 size)
    {
        var holder = new SceneObject("Wall");
        Templates.Block("Wall", holder.Node, size, centre, Color.White, w.templates.Tuning.layers.NameToLayer("Terrain"));
        w.Scene.Add(holder);
    }

    [Fact]
    public void A_soldier_walking_into_a_wall_turns_toward_plus_X_first_and_keeps_sweeping_while_blocked()
    {
        var w = WithGround();
        var s = w.Soldier(w.Crowd(), new Vector3(0, -0.25f, 0));
        // The wall is 0.2 thick around z = 0.7, so its near face is at z = 0.6.
        Wall(w, new Vector3(0, -0.25f, 0.7f), new Vector3(20, 0.5f, 0.2f));
        w.Frames();
        float before = s.lookAngle;
        w.Frames();
        Assert.True(s.lookAngle > before);
        Assert.True(Soldier.Heading(s.lookAngle).X > 0);
        // The sweep adds between one and two radians per second times the frame's length; the 1e-5
        // on both ends absorbs float rounding.
        Assert.InRange(s.lookAngle - before, w.runtime.Clock.DeltaTime * 1f - 1e-5f, w.runtime.Clock.DeltaTime * 2f + 1e-5f);
    }

    [Fact]
    public void A_blocked_soldier_with_nothing_straight_ahead_snaps_back_to_world_forward()
    {
        var w = WithGround();
        var s = w.Soldier(w.Crowd(), new Vector3(0, -0.25f, 0));
        // The block covers x from 0.35 to 0.55 and z from 0.2 to 0.4, so it stands to the right
        // and leaves the line x = 0 open.
        Wall(w, new Vector3(0.45f, -0.25f, 0.3f), new Vector3(0.2f, 0.5f, 0.2f));
        w.Frames();
        s.lookAngle = 1f;
        w.Frames();
        Assert.Equal(0f, s.lookAngle);
    }

    [Fact]
    public void A_wall_between_half_a_unit_and_one_unit_ahead_blocks_in_some_frames_and_not_in_others()
    {
        var w = WithGround();
        var s = w.Soldier(w.Crowd(), new Vector3(0, -0.25f, 0));
        // The near face is at 0.85 - 0.1 = 0.75, inside the band the test is about.
        Wall(w, new Vector3(0, -0.25f, 0.85f), new Vector3(20, 0.5f, 0.2f));
        w.Frames();
        int blocked = 0, free = 0;
        for (int i = 0; i < 200; i++)
        {
            // Starting each pass from angle zero makes any positive angle afterwards mean "blocked
            // in this frame", and stopping the soldier keeps it from running up to the wall.
            s.lookAngle = 0;
            s.rig.velocity = Vector3.Zero;
            w.Frames();
            if (s.lookAngle > 0) blocked++; else free++;
        }
        Assert.True(blocked > 30 && free > 30, $"blocked {blocked}, free {free}");
    }

    [Fact]
    public void A_soldier_running_through_an_x3_gate_arrives_at_the_tower_as_four()
    {
        var w = WithGround();
        var crowd = w.Crowd();
        w.Soldier(crowd, new Vector3(0, -0.25f, -2));
        var holder = new SceneObject("Gates");
        w.templates.Gate(new GatePlacement(AmountEffector.Effect.Multiplier, 3, Color.White, new Vector2(0, 0), new Vector3(3, 1.2f, 0.4f)), holder.Node);
        w.Scene.Add(holder);
        var tower = w.Tower(10, z: 6);
        w.Frames(30);
        // One soldier plus three copies, counted while they are still on the way to the tower at z
        // = 6.
        Assert.Equal(4, CrowdWorld.Count(crowd));
        w.Frames(240);
        Assert.Equal(4, tower.currentCylinderIndex);
        // An arrival removes its soldier, so a full count at the tower goes with an empty crowd.
        Assert.Equal(0, crowd.Node.ChildCount);
    }

    [Fact]
    public void A_soldier_and_an_enemy_that_see_each_other_close_in_and_the_duel_ends_with_a_death()
    {
        var w = WithGround();
        var crowd = w.Crowd();
        var s = w.Soldier(crowd, new Vector3(0, -0.25f, 0));
        var e = w.Enemy(new Vector3(0, -0.25f, 2.5f));
        w.Frames(2);
        Assert.Same(s.Node, e.currentTarget);
        Assert.Same(e.Node, s.currentTarget);
        w.Frames(120);
        // Either side may win, or both may fall, so one missing body is enough.
        Assert.True(!SceneObject.Exists(s.SceneObject) || !SceneObject.Exists(e.SceneObject));
    }
}
