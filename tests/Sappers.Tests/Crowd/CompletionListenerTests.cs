/*
 * Starts the game on its level 02 file and follows one run through it: copies are made at a gate,
 * one soldier dies, another is taken out of the crowd, and then the level is completed by
 * destroying its enemies. The listener count of the shared completion event is read along the way,
 * and the soldiers' states at the end.
 */
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Crowd;

/// <summary>Who hears that the level is complete, in the game's own scene: each soldier for itself, and the crowd's container.</summary>
public class CompletionListenerTests
{
    [Fact]
    public void Each_soldier_listens_from_creation_to_destruction_and_runs_for_the_tower_even_outside_the_crowd()
    {
        GameClassWideState.Reset();
        var path = Path.Combine(TestWorld.ContentDirectory, "levels/02.level.json");
        var (session, problem) = GameBootstrap.Start(new RuntimeOptions { Input = new ScriptedInput(), Store = new MemoryStore(), DeterministicPhysics = true },
            TestWorld.ContentDirectory, levelFile: path);
        Assert.Null(problem);
        var r = session.Runtime;
        r.Run(1);
        var crowd = r.Scene.FindObjectOfType<SoldiersParent>()!;
        var soldiers = crowd.Node.Children.Select(c => c.SceneObject.RequireComponent<Soldier>()).ToList();
        // Other objects may listen too, so the checks below compare against this count instead of
        // the number of soldiers.
        int listeners = Level.onLevelComplete.Count;

        var gate = r.Scene.FindObjectOfType<AmountEffector>()!;
        soldiers[0].SceneObject.SendTriggerBegin(gate.collider);
        // The copies are counted before another frame runs, so each has to subscribe as it is
        // created.
        Assert.Equal(listeners + gate.amount, Level.onLevelComplete.Count);
        soldiers[1].Die();
        r.Run(1);
        Assert.Equal(listeners + gate.amount - 1, Level.onLevelComplete.Count);

        // A soldier that left the container still hears the completion for itself.
        var stray = soldiers[2];
        stray.Node.SetParent(null);
        // ToList fixes the set of enemies before any is destroyed.
        foreach (var group in r.Scene.FindObjectOfType<Level>()!.enemyParentsThatTriggerLevelComplete)
            foreach (var enemy in group.Children.ToList()) SceneObject.Destroy(enemy.SceneObject);
        r.Run(3);
        Assert.True(r.Scene.FindObjectOfType<Level>()!.levelComplete);
        Assert.Equal(Soldier.SoldierState.Complete, stray.soldierState);
        Assert.All(crowd.Node.Children, c => Assert.Equal(Soldier.SoldierState.Complete, c.SceneObject.RequireComponent<Soldier>().soldierState));
        Assert.False(crowd.canCheckForGameover);
    }
}
