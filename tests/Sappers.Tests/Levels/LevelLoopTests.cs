/*
 * Plays small hand-built levels tick by tick to pin down when a level counts as complete and when
 * game over is requested. Placed builds the scene; a test then advances it with Frames or Tick,
 * damages or destroys characters, and reads the flags of the level and crowd or the requests
 * collected by CrowdWorld. The returned groups are the very nodes the level watches, so their
 * child counts show how many enemies it still has to wait for. The completion event and the game
 * state are static, not part of one world.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;
using Sappers.Tests.Crowd;

namespace Sappers.Tests.Levels;

public class LevelLoopTests
{
    /// <summary>A placed level with a crowd of <paramref name="soldiers"/> and one enemy group per entry of <paramref name="groups"/>.</summary>
    static (CrowdWorld w, Level level, SoldiersParent crowd, SceneNode[] groups) Placed(int soldiers, params int[] groups)
    {
        var w = new CrowdWorld();
        var root = new SceneObject("Level");
        var level = root.AddComponent<Level>();
        var crowd = new SceneObject("Soldiers", root.Node).AddComponent<SoldiersParent>();
        for (int i = 0; i < soldiers; i++) w.templates.Soldier(crowd.Node).Node.LocalPosition = new Vector3(i, 0, 0);
        // Each group gets its own row: Placed(1, 1, 2) puts one enemy at z 20 and two at z 21, at
        // x 0 and 1.
        level.enemyParentsThatTriggerLevelComplete = groups.Select((n, g) =>
        {
            var group = new SceneObject("Enemies", root.Node);
            for (int i = 0; i < n; i++) w.templates.Enemy(group.Node).Node.LocalPosition = new Vector3(i, 0, 20 + g);
            return group.Node;
        }).ToArray();
        // The tree joins the scene last, once soldiers, enemies and the group array are in place,
        // so no frame runs on a half-built level.
        w.Scene.Add(root);
        return (w, level, crowd, level.enemyParentsThatTriggerLevelComplete);
    }

    static Enemy EnemyOf(SceneNode group, int i) => group.GetChild(i).SceneObject.RequireComponent<Enemy>();

    [Fact]
    public void The_level_completes_once_when_its_last_group_empties_and_a_dying_enemy_still_counts_until_removed()
    {
        using var log = new LogCapture();
        var (w, level, _, groups) = Placed(1, 1, 2);
        int raised = 0;
        Level.onLevelComplete.AddListener(() => raised++);
        w.Frames(3);
        EnemyOf(groups[0], 0).TakeDamage();
        EnemyOf(groups[1], 0).TakeDamage();
        EnemyOf(groups[1], 1).TakeDamage();
        // Damage alone does not detach an enemy; both are still children until the next tick
        // removes them.
        Assert.Equal(2, groups[1].ChildCount);
        w.runtime.Tick(0.02f);
        // The tick that empties the groups does not complete the level yet; that takes one more.
        Assert.Equal(0, raised);
        Assert.Equal(0, groups[1].ChildCount);

        w.runtime.Tick(0.02f);
        Assert.True(level.levelComplete);
        // The groups stay empty for these frames, so a level that forgot it had completed would
        // raise the event again.
        w.Frames(30);
        Assert.Equal(1, raised);
        Assert.Equal(1, log.sink.Count(LogLevel.Info, "Level Complete"));
    }

    [Fact]
    public void A_level_without_enemy_groups_completes_at_its_first_physics_step_after_it_starts()
    {
        var (w, level, crowd, _) = Placed(2);
        w.runtime.Tick(0.02f);
        Assert.False(level.levelComplete);
        w.runtime.Tick(0.02f);
        Assert.True(level.levelComplete);
        // Completion also switches off the crowd's game-over check, though both soldiers are still
        // alive.
        Assert.False(crowd.canCheckForGameover);
    }

    [Fact]
    public void When_the_last_soldier_falls_during_play_game_over_is_asked_for_in_the_next_frame()
    {
        var (w, _, crowd, groups) = Placed(1, 1);
        w.Frames();
        crowd.Node.GetChild(0).SceneObject.RequireComponent<Soldier>().TakeDamage();
        w.Frames();
        Assert.Equal(0, w.gameoverRequests);
        w.Frames();
        Assert.True(w.gameoverRequests > 0);
        Assert.Equal(1, groups[0].ChildCount);
    }

    [Fact]
    public void An_empty_crowd_while_the_menu_shows_asks_for_nothing()
    {
        var (w, _, crowd, _) = Placed(1, 1);
        // Set before the first frame, so the crowd empties with the menu already showing.
        UIManager.gameState = UIManager.GameState.MENU;
        w.Frames();
        SceneObject.Destroy(crowd.Node.GetChild(0).SceneObject);
        w.Frames(10);
        Assert.Equal(0, w.gameoverRequests);
    }

    [Fact]
    public void After_the_level_completes_a_crowd_that_empties_into_a_counting_tower_is_no_game_over()
    {
        var (w, _, crowd, groups) = Placed(2, 1);
        var tower = w.Tower(10, z: 30);
        w.Frames();
        EnemyOf(groups[0], 0).TakeDamage();
        w.Frames(2);
        Assert.False(crowd.canCheckForGameover);
        // ToList takes a copy first, since a touch can take a soldier out of the children being
        // walked.
        foreach (var s in crowd.Node.Children.ToList()) CrowdWorld.Touch(s.SceneObject.RequireComponent<Soldier>(), tower);
        w.Frames(5);
        Assert.Equal(0, w.gameoverRequests);
        w.runtime.Run(150);
        Assert.Equal(new[] { 3 }, w.levelCompleteRequests);
        Assert.Equal(0, w.gameoverRequests);
    }

    [Fact]
    public void When_the_last_soldier_and_the_last_enemy_fall_in_the_same_frame_the_game_is_lost()
    {
        var (w, level, crowd, groups) = Placed(1, 1);
        w.Tower(10, z: 30);
        w.Frames();
        var soldier = crowd.Node.GetChild(0).SceneObject.RequireComponent<Soldier>();
        soldier.TakeDamage();
        // Both fall before the next frame, so the level does complete, yet only game over is
        // requested and the tower's level-complete request never comes.
        EnemyOf(groups[0], 0).TakeDamage();
        w.Frames(3);
        Assert.True(level.levelComplete);
        Assert.True(w.gameoverRequests > 0);
        Assert.Empty(w.levelCompleteRequests);
    }
}
