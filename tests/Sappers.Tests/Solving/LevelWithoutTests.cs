using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.Solving;

/// <summary>A level with one kind of element taken out, as the solver profiles it beside the level as it is.</summary>
public class LevelWithoutTests
{
    /// <summary>How many of each kind of element a level holds.</summary>
    static readonly (LevelWithout.Element element, Func<LevelFile, int> count)[] Counts =
    [
        (LevelWithout.Element.Hazards, l => l.hazards.Length),
        (LevelWithout.Element.Turrets, l => l.turrets.Length),
        (LevelWithout.Element.Bombs, l => l.bombs.Length),
        (LevelWithout.Element.DigBudget, l => l.digBudget == null ? 0 : 1),
        (LevelWithout.Element.Track, l => l.gates.Count(g => g.track != null)),
        (LevelWithout.Element.Gates, l => l.gates.Length),
        (LevelWithout.Element.Rocks, l => l.obstacles.Length),
        (LevelWithout.Element.Camps, l => l.enemyGroups.Length),
        (LevelWithout.Element.Pickups, l => l.pickups.Length),
    ];

    /// <summary>The sixth level with one of every kind of element besides its own, written into <paramref name="folder"/>.</summary>
    static string EverythingLevel(string folder)
    {
        // Rocks, camps and pickups are not set below, so they must come from the sixth level
        // itself; the other kinds are replaced by known ones.
        var level = LevelFile.Read(Path.Combine(TestWorld.ContentDirectory, WorldContent.LevelsFolderName, "06.level.json"));
        var terrain = Path.Combine(folder, Path.GetFileName(level.terrainPath));
        File.Copy(level.terrainPath, terrain);
        level.path = Path.Combine(folder, "06.level.json");
        // Must be set before the level is written, so that the written level goes with the terrain
        // copied beside it.
        level.terrainPath = terrain;
        level.hazards = [HazardPlacement.Circle(new Vector2(4, 16), 1)];
        level.turrets = [new TurretPlacement(new Vector2(-4, 20), 2, 1)];
        level.bombs = [new BombPlacement(new Vector2(3, 22), 1.5f)];
        level.digBudget = 200;
        // Two gates, one of them on a track: with Track taken out the counts are 2 gates and 0
        // tracks, with Gates taken out 0 and 0.
        level.gates =
        [
            new GatePlacement(AmountEffector.Effect.Multiplier, 2, new Color(0, 1, 0), new Vector2(-3, 5), new Vector3(2, 1, 0.2f), new GateTrackPlacement(new Vector2(3, 5), 1)),
            new GatePlacement(AmountEffector.Effect.Subtractor, 3, new Color(1, 0, 0), new Vector2(3, 14), new Vector3(2, 1, 0.2f)),
        ];
        AtomicFile.WriteText(level.path, level.ToJson());
        return level.path;
    }

    [Fact]
    public void Each_kind_taken_out_leaves_every_other_kind_as_it_was()
    {
        using var folder = new TemporaryFolder();
        var path = EverythingLevel(folder.path);
        var level = LevelFile.Read(path);
        // A kind with a count of 0 would pass the comparison below as 0 against 0 without testing
        // anything.
        Assert.All(Counts, c => Assert.True(c.count(level) > 0, $"the fixture has no {c.element}"));
        foreach (var (taken, _) in Counts)
        {
            using var into = new TemporaryFolder();
            var standIn = LevelWithout.Write(path, taken, into.path);
            Assert.Equal(path, standIn.savedPath);
            var without = LevelFile.Read(standIn.standInPath);
            foreach (var (element, count) in Counts)
            {
                // Gates taken out take their tracks with them.
                bool gone = element == taken || (taken == LevelWithout.Element.Gates && element == LevelWithout.Element.Track);
                Assert.True((gone ? 0 : count(level)) == count(without), $"without {taken}: {element} {count(without)}, not {(gone ? 0 : count(level))}");
            }
        }
    }

    /// <summary>
    /// Relies on the sixth level having no turrets of its own. The refusal must also leave the
    /// target folder without files.
    /// </summary>
    [Fact]
    public void A_kind_the_level_does_not_hold_is_refused_by_name()
    {
        using var folder = new TemporaryFolder();
        var e = Assert.Throws<ContentException>(() =>
            LevelWithout.Write(Path.Combine(TestWorld.ContentDirectory, WorldContent.LevelsFolderName, "06.level.json"), LevelWithout.Element.Turrets, folder.path));
        Assert.Equal("--without turrets: 06.level.json has none to take out", e.Message);
        Assert.Empty(Directory.GetFiles(folder.path));
    }

    /// <summary>
    /// Case does not matter, and an unknown name gives null. So does "3", which .NET's own enum
    /// parsing would accept as a number.
    /// </summary>
    [Theory]
    [InlineData("turrets", "Turrets")]
    [InlineData("digBudget", "DigBudget")]
    [InlineData("DIGBUDGET", "DigBudget")]
    [InlineData("lava", null)]
    [InlineData("3", null)]
    public void Kinds_are_named_as_the_level_file_names_them(string name, string? element) => Assert.Equal(element, LevelWithout.Parse(name)?.ToString());
}
