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
    public void The_whole_row_touches_the_gate_in_one_step_and_every_copy_stands_on_its_soldier_in_play_at_once()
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

        // The frame of the touch: a hundred copies exactly on top of each soldier of the row, all of them in play.
        Assert.Equal(row * (GatePlacement.MaxAmount + 1), crowd.ChildCount);
        var stacks = crowd.Children.GroupBy(c => c.Position).ToList();
        Assert.Equal(row, stacks.Count);
        Assert.All(stacks, s => Assert.Equal(GatePlacement.MaxAmount + 1, s.Count()));
        Assert.All(crowd.Children, c => Assert.True(c.SceneObject.ActiveSelf && c.SceneObject.RequireComponent<SphereCollider>().IsInSimulation,
            $"the copy at {c.Position} is not in play"));
    }
}
