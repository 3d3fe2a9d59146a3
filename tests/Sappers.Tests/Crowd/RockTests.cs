using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.Crowd;

/// <summary>A level's rocks stand in the way of every body: a soldier's probes see them and it walks around.</summary>
public class RockTests
{
    public static TheoryData<string> Shapes => new() { "box", "cylinder" };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_soldier_running_at_a_rock_is_held_off_it_and_finds_its_way_past(string shape)
    {
        var w = new CrowdWorld();
        var g = w.templates.Tuning.ground;
        var floor = new SceneObject("Ground");
        Templates.Block("Floor", floor.Node, new Vector3(60, g.thickness, 60), new Vector3(0, g.top - g.thickness * 0.5f, 0), g.color, g.layer);
        w.Scene.Add(floor);
        var place = new Vector2(0, 2);
        var rock = shape == "box"
            ? new ObstaclePlacement(ObstaclePlacement.Shape.Box, place, new Vector3(1.6f, 1, 1.6f))
            : ObstaclePlacement.Cylinder(place, 0.8f, 1);
        var holder = new SceneObject("Rocks");
        w.templates.Rock(rock, holder.Node);
        w.Scene.Add(holder);
        var s = w.Soldier(w.Crowd(), new Vector3(0, -0.25f, 0));

        // How far the soldier's centre is from the rock's axis, measured in the rock's own shape (square or round).
        Func<Vector2, float> reach = shape == "box"
            ? d => MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y))
            : d => d.Length();
        float nearest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            w.Frames(1);
            var p = s.Node.Position;
            nearest = MathF.Min(nearest, reach(new Vector2(p.X, p.Z) - place));
        }
        // Never inside the rock (its half-width plus the body's radius, less the contact solver's slop)...
        Assert.True(nearest > 0.8f + 0.25f - 0.1f, $"came within {nearest} of the rock's axis");
        // ...and past it.
        Assert.True(s.Node.Position.Z > place.Y + 1, $"stopped at z = {s.Node.Position.Z}");
    }
}
