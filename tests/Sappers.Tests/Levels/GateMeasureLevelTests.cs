using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Levels;

/// <summary>
/// The window's biggest gate burst is measured on <c>measure/gate.level.json</c>: its row of soldiers must touch the
/// hundredfold gate in one step, or the measurement is of several smaller bursts than it says.
/// </summary>
public class GateMeasureLevelTests
{
    [Fact]
    public void The_row_touches_the_gate_in_one_step_and_its_copies_stand_on_their_soldiers_in_play_up_to_the_crowd_s_cap()
    {
        var path = Path.Combine(TestWorld.ContentDirectory, "measure/gate.level.json");
        var (session, problem) = GameBootstrap.Start(TestWorld.Options(),
            TestWorld.ContentDirectory, levelFile: path);
        Assert.Null(problem);
        var r = session.Runtime;
        r.Run(1);
        var crowd = r.Scene.FindObjectOfType<SoldiersParent>()!.Node;
        int row = LevelFile.Read(path).soldiers.Length;
        Assert.Equal(row, crowd.ChildCount);

        for (int frames = 0; crowd.ChildCount == row && frames < 120; frames++) r.Run(1);

        // The frame of the touch: the copies stand exactly on the soldiers of the row, all of them in play, as many as
        // the crowd's cap lets the hundredfold gate make.
        int cap = crowd.Children.First().SceneObject.RequireComponent<Soldier>().crowdCap;
        Assert.Equal(Math.Min(cap, row * (GatePlacement.MaxAmount + 1)), crowd.ChildCount);
        var soldiers = crowd.Children.Take(row).Select(c => c.Position).ToHashSet();
        Assert.All(crowd.Children, c => Assert.Contains(c.Position, soldiers));
        Assert.All(crowd.Children, c => Assert.True(c.SceneObject.ActiveSelf && c.SceneObject.RequireComponent<SphereCollider>().IsInSimulation,
            $"the copy at {c.Position} is not in play"));
    }
}
