using System.Numerics;
using OrvoSystems;
using Sappers.Engine;
using Sappers.Tests.Levels;

namespace Sappers.Tests.Mechanics;

/// <summary>Pools take every unit that walks into them where the earth over them is dug, and nobody through the earth.</summary>
public sealed class HazardTests
{
    const string Finish = """ "castle": { "place": [-2, 19], "doorHeight": 2.5 }, "tower": { "place": [-2, 22], "segments": 6 } """;

    static string Column(float x, float z) =>
        ContentText.List(Enumerable.Range(0, 6).Select(i => ContentText.Point(new Vector2(x, z + i * 0.5f))));

    /// <summary>The pool's x (a 2 × 3 box at z = 8) against a channel dug along x = −2; what the level comes to.</summary>
    public static TheoryData<float, UIManager.GameState> PoolsBesideTheWay => new()
    {
        { -2f, UIManager.GameState.GAMEOVER },
        { 1.5f, UIManager.GameState.LEVELCOMPLETE },
    };

    [Theory]
    [MemberData(nameof(PoolsBesideTheWay))]
    public void A_channel_dug_into_a_pool_loses_the_crowd_in_it_and_one_beside_it_loses_nobody(float poolX, UIManager.GameState outcome)
    {
        using var trial = new TrialLevel($$"""
            { "soldiers": {{Column(-2, -1)}}, "gates": [], "enemyGroups": [],
              "hazards": [{ "shape": "Box", "place": [{{poolX}}, 8], "size": [2, 3] }], {{Finish}} }
            """, 2, 3, TrialLevel.Channel(new Vector2(-2, -2), new Vector2(-2, 17.5f)));
        var r = trial.Play();
        TrialLevel.PlayOut(r, 20);
        Assert.Equal(outcome, UIManager.gameState);
        var crowd = r.Scene.FindObjectOfType<SoldiersParent>()!;
        if (outcome == UIManager.GameState.GAMEOVER) Assert.Equal(Soldier.SoldierLoss.Hazard, crowd.lastLoss);
        else Assert.Equal(6, r.Scene.FindObjectOfType<Tower>()!.currentCylinderIndex);
    }

    [Fact]
    public void An_enemy_that_runs_at_the_crowd_across_an_open_pool_drowns_in_it_and_the_crowd_goes_on_whole()
    {
        // The camp's pocket opens onto the crowd's channel through the pool; the enemy sees the crowd pass, the crowd
        // (looking less far) does not see the enemy.
        using var trial = new TrialLevel($$"""
            { "soldiers": {{Column(-2, -1)}}, "gates": [], "enemyGroups": [{ "enemies": [[1.3, 8]] }],
              "hazards": [{ "shape": "Box", "place": [0, 8], "size": [1.4, 4] }], {{Finish}} }
            """, 2, 3, TrialLevel.Channel(new Vector2(-2, -2), new Vector2(-2, 17.5f)), TrialLevel.Channel(new Vector2(-1.2f, 8), new Vector2(1.3f, 8), 8));
        var r = trial.Play();
        var enemy = r.Scene.FindObjectOfType<Enemy>()!;
        var lastSeen = enemy.Node.Position;
        for (int frame = 0; frame < 20 * 60 && UIManager.IsGame(); frame++)
        {
            if (SceneObject.Exists(enemy.Node)) lastSeen = enemy.Node.Position;
            r.Tick(TestWorld.Frame);
        }
        // Seen last a frame before it went under: at the pool's edge.
        Assert.InRange(lastSeen.X, -0.7f, 0.8f);
        Assert.Equal(UIManager.GameState.LEVELCOMPLETE, UIManager.gameState);
        Assert.Equal(6, r.Scene.FindObjectOfType<Tower>()!.currentCylinderIndex);
    }
}
