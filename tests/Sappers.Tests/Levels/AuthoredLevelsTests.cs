/*
 * Starts the real game scene at a saved level and compares what it placed with the same level's
 * entry in the content files. Both sides load from the same directory, so the checks follow the
 * content when levels are edited or added. Level numbers here are zero-based indexes into the
 * authored list, and a saved number past its end wraps round to the start.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Levels;

/// <summary>The levels shipped in content/levels, placed by the real game scene.</summary>
public class AuthoredLevelsTests
{
    /// <summary>
    /// The level is saved before Install because the scene chooses what to place from the store.
    /// The content is loaded separately, to serve as the expected side of the comparisons.
    /// </summary>
    static (Runtime r, WorldContent world) Game(int savedLevel)
    {
        var store = new MemoryStore();
        store.SetInt(PlayerPrefsManager.LEVELKEY, savedLevel);
        var r = TestWorld.New(store: store);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        r.Tick(TestWorld.Frame);
        return (r, GameContent.Load(TestWorld.ContentDirectory).World);
    }

    static int AuthoredCount => GameContent.Load(TestWorld.ContentDirectory).World.levels.Length;

    /// <summary>
    /// Taken from the content at discovery, so a newly authored level gets its own test cases
    /// without a change here.
    /// </summary>
    public static TheoryData<int> LevelNumbers => new(Enumerable.Range(0, AuthoredCount));

    [LongTheory]
    [MemberData(nameof(LevelNumbers))]
    public void Each_level_places_its_crowd_in_a_dug_pocket_with_its_terrain_enemies_castle_and_tower(int level)
    {
        var (r, world) = Game(level);
        var file = world.levels[level];
        var crowd = r.Scene.FindObjectOfType<SoldiersParent>()!;
        Assert.Equal(file.soldiers.Length, crowd.Node.ChildCount);
        var placed = r.Scene.FindObjectOfType<Level>()!;
        // Compares the enemy counts group by group and in order, so a right total split wrongly
        // still fails.
        Assert.Equal(file.enemyGroups.Select(g => g.Length), placed.enemyParentsThatTriggerLevelComplete.Select(g => g.ChildCount));
        Assert.Equal(file.tower.segments, r.Scene.FindObjectOfType<Tower>()!.cylindersParent.ChildCount);
        Assert.NotNull(r.Scene.FindObjectOfType<Castle>());

        var terrain = r.Scene.FindObjectOfType<TerrainGenerator>()!;
        Assert.NotEmpty(terrain.meshGrids);
        foreach (var soldier in crowd.Node.Children)
            Assert.Equal(0, TileUnder(terrain, soldier.Position));
    }

    /// <summary>A gate's label is the game's own text: "x" or "-" and the amount, in plain letters the font draws as typed.</summary>
    [LongTheory]
    [MemberData(nameof(LevelNumbers))]
    public void Each_levels_gates_read_x_or_minus_and_their_amount(int level)
    {
        var (r, world) = Game(level);
        var gates = new List<AmountEffector>();
        r.Scene.FindObjectsOfType(gates);
        Assert.Equal(world.levels[level].gates.Length, gates.Count);
        foreach (var gate in gates)
        {
            // The invariant culture keeps the expected text the same whatever the machine's
            // regional settings.
            var expected = (gate.effect == AmountEffector.Effect.Multiplier ? "x" : "-") + gate.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(expected, gate.multiplierText.text);
        }
    }

    /// <summary>The map value under a point, from the chunk whose square holds it.</summary>
    static int TileUnder(TerrainGenerator terrain, Vector3 p)
    {
        foreach (var chunk in terrain.meshGrids)
        {
            var t = chunk.WorldPointToTile(p);
            if (t.tileX >= 0 && t.tileY >= 0 && t.tileX < chunk.gridSize && t.tileY < chunk.gridSize) return chunk.map[t.tileX, t.tileY];
        }
        throw new Xunit.Sdk.XunitException($"no chunk under {p}");
    }

    [Fact]
    public void Levels_repeat_in_a_cycle_after_the_last_authored_one()
    {
        // The count is one past the last index: with 3 levels, a saved 3 would place level 0.
        var (r, world) = Game(AuthoredCount);
        Assert.Equal(world.levels[0].name, r.Scene.FindObjectOfType<Level>()!.SceneObject.name);
    }
}
