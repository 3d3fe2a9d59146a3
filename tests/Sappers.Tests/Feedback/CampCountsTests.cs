/*
 * Two camps, of three fighters and of one, are set up under a level, and their labels are followed
 * through play, losses and the return to the menu. The labels are collected once, after the first
 * frame, so later checks look at the same objects and see their text change or empty.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;
using Sappers.Tests.Crowd;

namespace Sappers.Tests.Feedback;

/// <summary>Each enemy camp shows how many it holds, to compare with the crowd's count before walking in.</summary>
public class CampCountsTests
{
    static readonly Color Pill = new(0.8f, 0.2f, 0.15f);

    [Fact]
    public void Every_camp_shows_its_count_on_its_pill_in_play_counts_down_and_goes_with_its_last_fighter()
    {
        var w = new CrowdWorld();
        var level = w.runtime.Scene.Create("Level").AddComponent<Level>();
        var near = w.runtime.Scene.Create("Camp 1", level.Node);
        var far = w.runtime.Scene.Create("Camp 2", level.Node);
        // The camps are named in the level's list, which has to be filled before FindCamps runs.
        level.enemyParentsThatTriggerLevelComplete = [near.Node, far.Node];
        var enemies = Enumerable.Range(0, 3).Select(i => w.Enemy(new Vector3(i, -0.25f, 10), near.Node)).ToList();
        w.Enemy(new Vector3(0, -0.25f, 20), far.Node);
        var counts = w.runtime.Scene.Create("Counts").AddComponent<CampCounts>();
        (counts.height, counts.size, counts.pill) = (2, 0.6f, Pill);
        counts.FindCamps();
        UIManager.gameState = UIManager.GameState.GAME;

        w.Frames();
        var labels = new List<TextLabel>();
        counts.SceneObject.GetComponentsInChildren(labels, includeInactive: false);
        Assert.Equal(["3", "1"], labels.Select(l => l.text));
        Assert.All(labels, l => Assert.Equal((Pill, true, 0.6f), (l.backdrop, l.bold, l.fontSize)));
        Assert.True(labels[0].Node.Position.Y > 1 && MathF.Abs(labels[0].Node.Position.Z - 10) < 1, "over its camp");
        // Negative infinity stands for never popped: showing a count for the first time is no
        // change.
        Assert.Equal(double.NegativeInfinity, labels[0].PoppedAt);

        SceneObject.Destroy(enemies[0].SceneObject);
        w.Frames(2);
        Assert.Equal("2", labels[0].text);
        Assert.True(labels[0].PoppedAt > 0, "a loss pops the count");

        // With its last fighter gone the first label goes blank and shows no 0, while the other
        // camp's stays.
        foreach (var e in enemies.Skip(1)) SceneObject.Destroy(e.SceneObject);
        w.Frames(2);
        Assert.Equal(["", "1"], labels.Select(l => l.text));

        // Outside play even the camp that still has a fighter shows nothing.
        UIManager.gameState = UIManager.GameState.MENU;
        w.Frames();
        Assert.Equal(["", ""], labels.Select(l => l.text));
    }
}
