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
    public void The_whole_row_touches_the_gate_in_one_step_and_every_copy_is_let_out_within_a_few_frames()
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

        Assert.Equal(row * (GatePlacement.MaxAmount + 1), crowd.ChildCount);
        r.Run(10);
        Assert.All(crowd.Children, c => Assert.True(c.SceneObject.ActiveSelf, $"{c.Position} is still waiting at the gate"));
    }
}
