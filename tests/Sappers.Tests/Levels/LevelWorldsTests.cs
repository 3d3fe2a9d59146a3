/*
 * Checks how LevelWorlds divides a play order into consecutive worlds, using a worlds file built
 * from small JSON pieces in a temporary folder. Read writes that file and loads it against a fixed
 * order of five names, with the real art and sounds to check looks against. Other tests cover a
 * folder without the file and the worlds that ship with the game.
 */
using Sappers.Engine;

namespace Sappers.Tests.Levels;

/// <summary>The worlds split the play order into stretches; a worlds file that leaves a level out or runs backward is refused.</summary>
public sealed class LevelWorldsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("sappers-worlds-").FullName;
    /// <summary>
    /// These levels exist as names alone; no such files are written, because reading worlds
    /// compares names with the order.
    /// </summary>
    static readonly string[] Order = ["01.level.json", "02.level.json", "03.level.json", "04.level.json", "05.level.json"];
    /// <summary>
    /// Static, so the art and sounds are loaded once and shared by the test cases, while the folder
    /// is new for each.
    /// </summary>
    static readonly GameArt Art = GameArt.Load(TestWorld.ContentDirectory);
    static readonly SoundContent Sounds = SoundContent.Load(TestWorld.ContentDirectory);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Uses one look name for all five parts, so an unknown name is reported at the first part
    /// checked, the ground.
    /// </summary>
    static string World(string name, string first, string look = "meadow") =>
        $$"""{ "name": "{{name}}", "first": "{{first}}", "look": { "ground": "{{look}}", "wall": "{{look}}", "sky": "{{look}}", "haze": "{{look}}", "props": "{{look}}" } }""";

    /// <summary>
    /// Called with no worlds, it writes an empty list, which is how the last breakage row is made.
    /// </summary>
    LevelWorlds Read(params string[] worlds)
    {
        File.WriteAllText(Path.Combine(dir, LevelWorlds.FileName), $$"""{ "version": 1, "worlds": [{{string.Join(", ", worlds)}}] }""");
        return LevelWorlds.Read(dir, Order, Order.Length, Art, Sounds);
    }

    [Fact]
    public void Each_world_runs_from_its_first_level_to_the_next_worlds_and_a_level_past_the_end_starts_the_order_again()
    {
        var worlds = Read(World("Meadows", "01.level.json"), World("Mine", "04.level.json", "mine"));
        Assert.Equal([("Meadows", 0, 3), ("Mine", 3, 2)], worlds.Worlds.Select(w => (w.name, w.firstLevel, w.levelCount)));
        Assert.Equal("mine", worlds.Worlds[1].look.props);
        // Mine starts at index 3, so Meadows holds 0 to 2. Past the five levels the index wraps: 5
        // becomes 0, in Meadows, and 8 becomes 3, in Mine.
        Assert.Equal(["Meadows", "Meadows", "Meadows", "Mine", "Mine", "Meadows", "Mine"], new[] { 0, 1, 2, 3, 4, 5, 8 }.Select(i => worlds.Of(i).name));
    }

    [Fact]
    public void Without_a_worlds_file_every_level_is_in_one_world_of_the_plain_looks()
    {
        // Nothing has written a worlds file here. The count passed is one more than the five
        // names, and the single world must report 6, so its length comes from that count and not
        // from the order.
        var one = Assert.Single(LevelWorlds.Read(dir, Order, Order.Length + 1, Art, Sounds).Worlds);
        Assert.Equal((LevelWorlds.SingleWorldName, 0, 6, WorldLookKeys.Plain), (one.name, one.firstLevel, one.levelCount, one.look));
    }

    /// <summary>
    /// The order must start with the first world and then strictly advance: naming the same first
    /// level twice is refused just like going backward. The row without props is written by hand
    /// because World fills in all five parts.
    /// </summary>
    public static TheoryData<string[], string> Breakages => new()
    {
        { [World("A", "02.level.json")], "field \"worlds[0].first\" must name the play order's first level (\"01.level.json\")" },
        { [World("A", "01.level.json"), World("B", "09.level.json")], "field \"worlds[1].first\" names a level the play order (levels.json) does not list (\"09.level.json\")" },
        { [World("A", "01.level.json"), World("B", "04.level.json"), World("C", "03.level.json")], "field \"worlds[2].first\" must come later in the play order than the world before it" },
        { [World("A", "01.level.json"), World("B", "01.level.json")], "field \"worlds[1].first\" must come later" },
        { [World("", "01.level.json")], "field \"worlds[0].name\" must be a non-empty text" },
        { ["""{ "name": "A", "first": "01.level.json", "look": { "ground": "meadow", "wall": "meadow", "sky": "meadow", "haze": "meadow" } }"""], "missing field \"worlds[0].look.props\"" },
        // What a look's name stands for is the art's: a name it does not define is not drawn as something else.
        { [World("A", "01.level.json", "moon")], "field \"worlds[0].look.ground\" names the unknown ground look \"moon\" (art.json has \"meadow\", \"badlands\", \"mine\")" },
        { [], "field \"worlds\" must list at least 1 entry" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_worlds_file_is_refused_with_the_field(string[] worlds, string expected)
    {
        var e = Assert.Throws<ContentException>(() => Read(worlds));
        Assert.StartsWith(Path.Combine(dir, LevelWorlds.FileName) + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_shipped_worlds_hold_every_level_of_the_play_order()
    {
        var levels = Path.Combine(TestWorld.ContentDirectory, WorldContent.LevelsFolderName);
        var order = LevelFile.ReadOrderNames(levels);
        var worlds = LevelWorlds.Read(levels, order, order.Length, Art, Sounds).Worlds;
        // Without this check a missing file would go unnoticed, since the single fallback world
        // would also add up to the whole order.
        Assert.True(File.Exists(Path.Combine(levels, LevelWorlds.FileName)));
        Assert.Equal(order.Length, worlds.Sum(w => w.levelCount));
        Assert.All(worlds, w => Assert.True(w.levelCount > 0));
    }
}
