/*
 * Plays small levels written as inline JSON through TrialLevel, each with a channel dug ahead of
 * play, and then inspects the live scene. One test runs a level to its end and reads the game
 * state and the tower's fill; the other reads the castle's colliders as soon as play starts. Each
 * trial is disposed when its test ends.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Levels;

/// <summary>Fields that are not one centred corridor: the tower off the middle, slabs wider than the castle.</summary>
public sealed class FieldShapeTests
{
    [Fact]
    public void The_finish_run_heads_for_a_tower_off_the_middle_and_fills_it()
    {
        // Crowd, channel, castle and tower all share x = 4, so a finish run that headed for x = 0
        // would miss the tower.
        using var trial = new TrialLevel($$"""
            { "soldiers": {{TrialLevel.CrowdAt(new Vector2(4, 0))}}, "gates": [], "enemyGroups": [],
              "castle": { "place": [4, 19], "doorHeight": 2.5 }, "tower": { "place": [4, 22], "segments": 6 } }
            """, 2, 3, TrialLevel.Channel(new Vector2(4, -2), new Vector2(4, 17.5f)));
        var r = trial.Play();
        TrialLevel.PlayOut(r, 20);
        Assert.Equal(UIManager.GameState.LEVELCOMPLETE, UIManager.gameState);
        Assert.Equal(6, r.Scene.FindObjectOfType<Tower>()!.currentCylinderIndex);
    }

    /// <summary>Chunks across (7 units each) and the castle's place along x.</summary>
    public static TheoryData<int, float> WideFields => new() { { 4, 0 }, { 2, 5 }, { 2, 0 } };

    [Theory]
    [MemberData(nameof(WideFields))]
    public void The_castle_wall_reaches_both_side_walls_of_the_field(int across, float castleX)
    {
        using var trial = new TrialLevel($$"""
            { "soldiers": [[0, 0]], "gates": [], "enemyGroups": [{ "enemies": [[0, 10]] }],
              "castle": { "place": [{{castleX}}, 12], "doorHeight": 2.5 }, "tower": { "place": [{{castleX}}, 15], "segments": 6 } }
            """, across, 2, TrialLevel.Channel(new Vector2(0, -2), new Vector2(0, 1)));
        var r = trial.Play();
        // The field is centred on x = 0, so four chunks reach 14 to each side and two reach 7.
        // With the castle at x = 5 in the narrow field, its wall must stretch 12 to the left but 2
        // to the right.
        float fieldEdge = across * 7 * 0.5f;
        var castle = r.Scene.FindObjectOfType<Castle>()!;
        var boxes = new List<BoxCollider>();
        castle.SceneObject.GetComponentsInChildren(boxes, includeInactive: false);
        var walls = boxes.Where(b => b.SceneObject.name.StartsWith("Wall")).ToList();
        Assert.True(walls.Min(w => w.Node.Position.X - w.size.X * 0.5f) < -fieldEdge);
        Assert.True(walls.Max(w => w.Node.Position.X + w.size.X * 0.5f) > fieldEdge);
    }
}
