/*
 * Checks bombs by building small levels from JSON text, running them frame by frame and reading
 * the scene afterwards. The first test digs down to a buried bomb and follows its state from
 * waiting through lit to gone, then looks at the earth and the units around it. The second lets a
 * crowd walk along a channel onto an open bomb and plays the level out. Both levels end in the
 * same castle and tower text.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;
using Sappers.Tests.Levels;

namespace Sappers.Tests.Mechanics;

/// <summary>A bomb goes off when dug down to or touched: it throws out the earth of its blast and takes what stands there.</summary>
public sealed class BombTests
{
    const string Finish = """ "castle": { "place": [0, 19], "doorHeight": 2.5 }, "tower": { "place": [0, 22], "segments": 6 } """;

    /// <summary>
    /// Three points half a unit apart in x: around (0, 6) they are (-0.5, 6), (0, 6) and (0.5, 6),
    /// the outer two about 2.06 from the bomb at (0, 8).
    /// </summary>
    static string Cluster(Vector2 at) => ContentText.List(Enumerable.Range(0, 3).Select(i => ContentText.Point(at + new Vector2((i - 1) * 0.5f, 0))));

    [Fact]
    public void Dug_down_to_it_burns_its_fuse_then_opens_a_crater_and_takes_the_soldiers_enemy_turret_and_bombs_in_its_blast()
    {
        // The bomb at (0, 8) reaches 3: three soldiers, an enemy, a turret and a second bomb within it; three soldiers and a
        // third bomb beyond it.
        using var trial = new TrialLevel($$"""
            { "soldiers": {{Cluster(new Vector2(0, 6))}}, "gates": [],
              "enemyGroups": [{ "enemies": [[1.5, 9.5], [-5, 15]] }],
              "turrets": [{ "place": [-2, 9], "range": 0.6, "interval": 1 }],
              "bombs": [{ "place": [0, 8], "radius": 3 }, { "place": [2.4, 9.5], "radius": 1 }, { "place": [5, 13], "radius": 1 }], {{Finish}} }
            """, 2, 3, new DigStroke(4, [new(-0.6f, 6), new(0.6f, 6)]), new DigStroke(4, [new(1.5f, 9.5f)]), new DigStroke(4, [new(-5, 15)]));
        var r = trial.Play();
        var soldiers = r.Scene.FindObjectOfType<SoldiersParent>()!;
        r.Run(5);
        Assert.Equal(3, TrialLevel.Soldiers(r));
        var bombs = new List<Bomb>();
        r.Scene.FindObjectsOfType(bombs);
        // The bombs are told apart by the exact x the level gives them, and held from before the
        // blast so that a destroyed one can still be asked about.
        var (first, second, far) = (bombs.Single(b => b.Node.Position.X == 0), bombs.Single(b => b.Node.Position.X == 2.4f), bombs.Single(b => b.Node.Position.X == 5));
        Assert.All(bombs, b => Assert.Equal(Bomb.BombState.Waiting, b.state));

        TrialLevel.Dig(r, new Vector2(0, 8), new Vector2(0, 8), radius: 2);
        r.Run(2);
        Assert.Equal(Bomb.BombState.Lit, first.state);
        // 0.9 × 60 is 54 frames: enough for the first fuse to run out, but not for that of the
        // second bomb, 2.83 away, which is still lit below and gone 20 frames later.
        r.Run((int)(0.9f * 60));

        Assert.False(SceneObject.Exists(first.Node));
        var terrain = r.Scene.FindObjectOfType<TerrainGenerator>()!;
        Assert.False(terrain.IsSolidAt(new Vector3(0, 0, 8 + 2.6f)));
        Assert.True(terrain.IsSolidAt(new Vector3(0, 0, 8 - 3.5f)));
        Assert.Equal(0, TrialLevel.Soldiers(r));
        Assert.Equal(Soldier.SoldierLoss.Bomb, soldiers.lastLoss);
        Assert.Null(r.Scene.FindObjectOfType<Turret>());
        // The group began with two enemies; the one at (-5, 15), about 8.6 from the bomb, must be
        // left.
        Assert.Equal(1, r.Scene.FindObjectOfType<Level>()!.enemyParentsThatTriggerLevelComplete[0].ChildCount);
        Assert.Equal(Bomb.BombState.Lit, second.state);
        r.Run(20);
        Assert.False(SceneObject.Exists(second.Node));
        Assert.Equal(Bomb.BombState.Waiting, far.state);
    }

    [Fact]
    public void A_bomb_lying_open_goes_off_when_a_soldier_walks_onto_it_and_its_blast_catches_the_crowd_that_set_it_off()
    {
        // The channel runs over the bomb's place at z = 6, so no earth covers it and the way to
        // the castle leads across it.
        using var trial = new TrialLevel($$"""
            { "soldiers": {{TrialLevel.CrowdAt(new Vector2(0, 0))}}, "gates": [], "enemyGroups": [],
              "bombs": [{ "place": [0, 6], "radius": 3.5 }], {{Finish}} }
            """, 2, 3, TrialLevel.Channel(new Vector2(0, -2), new Vector2(0, 17.5f)));
        var r = trial.Play();
        var bomb = r.Scene.FindObjectOfType<Bomb>()!;
        TrialLevel.PlayOut(r, 20);
        // The fuse gives the front a few steps: the blast still reaches them.
        Assert.False(SceneObject.Exists(bomb.Node));
        Assert.Equal(UIManager.GameState.GAMEOVER, UIManager.gameState);
        Assert.Equal(Soldier.SoldierLoss.Bomb, r.Scene.FindObjectOfType<SoldiersParent>()!.lastLoss);
    }
}
