/*
 * Writes small level files into a temporary folder, reads them back through LevelFile, and checks
 * either the placements or the text of the ContentException. WriteLevel supplies a valid level
 * with one edit applied, so a failure can be traced to that edit. The play order and the tuning
 * are checked the same way through their own readers. The last test breaks a copy of the real
 * content and follows the error as far as the log and the screen.
 */
using System.Text.Json.Nodes;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Levels;

/// <summary>Broken level files are rejected with a message that names the file and the field.</summary>
public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder and fixed names
    /// such as 01.level.json cannot collide.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("sappers-levels-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The base level that edits start from. Its terrain name must match the file WriteLevel
    /// creates, or reading fails on the terrain before it reaches the edited field. Obstacles,
    /// pickups and hazards are left out, which lets tests check that they read as empty.
    /// </summary>
    const string Valid = """
    {
      "version": 1,
      "name": "Test",
      "terrain": "t.terrain.json",
      "soldiers": [[0, 1], [1, 1]],
      "gates": [{ "effect": "Multiplier", "amount": 3, "color": "#30C050", "place": [0, 10], "size": [3, 1.2, 0.4] }],
      "enemyGroups": [{ "enemies": [[0, 20]] }],
      "castle": { "place": [0, 30], "doorHeight": 2.5 },
      "tower": { "place": [0, 33], "segments": 8 }
    }
    """;

    /// <summary>
    /// Replaces a file of the same name, which tests rely on when they write a second version.
    /// </summary>
    string Write(string name, string text)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Parses the base text afresh on each call, so an edit never leaks into the next level. The
    /// edit changes the parsed object in place before it is saved. A second call in one test
    /// overwrites the first level, so read the earlier one before calling again.
    /// </summary>
    string WriteLevel(Action<JsonObject>? edit = null)
    {
        // An empty object is enough here: reading a level needs the terrain file to exist, and
        // these tests never load its content.
        Write("t.terrain.json", "{}");
        var json = JsonNode.Parse(Valid)!.AsObject();
        edit?.Invoke(json);
        return Write("01.level.json", json.ToJsonString());
    }

    [Fact]
    public void A_valid_file_reads_every_placement()
    {
        var level = LevelFile.Read(WriteLevel());
        Assert.Equal(2, level.soldiers.Length);
        Assert.Equal((AmountEffector.Effect.Multiplier, 3), (level.gates[0].effect, level.gates[0].amount));
        Assert.Single(level.enemyGroups[0]);
        Assert.Equal((2.5f, 8), (level.castle.doorHeight, level.tower.segments));
        // The level gives a bare file name; the reader resolves it against the folder the level
        // file is in.
        Assert.Equal(Path.Combine(dir, "t.terrain.json"), level.terrainPath);
        Assert.Empty(level.obstacles);
        Assert.Empty(level.pickups);
    }

    [Fact]
    public void Coins_and_gems_read_with_their_kind_and_place_and_are_written_back_the_same()
    {
        var level = LevelFile.Read(WriteLevel(json => json["pickups"] = JsonNode.Parse("""
            [{ "kind": "Coin", "place": [1, 5] }, { "kind": "Gem", "place": [-2.5, 12] }]
            """)));
        Assert.Equal(new[] { new PickupPlacement(PickupPlacement.Kind.Coin, new(1, 5)), new PickupPlacement(PickupPlacement.Kind.Gem, new(-2.5f, 12)) }, level.pickups);
        // The copy goes into the same folder under another name, so its terrain reference still
        // resolves when it is read again.
        var again = LevelFile.Read(Write("02.level.json", level.ToJson()));
        Assert.Equal(level.pickups, again.pickups);
    }

    [Fact]
    public void Rocks_read_as_boxes_with_a_size_or_cylinders_with_a_radius_and_height()
    {
        var level = LevelFile.Read(WriteLevel(json => json["obstacles"] = JsonNode.Parse("""
            [{ "shape": "Box", "place": [1, 5], "size": [2, 1, 3] }, { "shape": "Cylinder", "place": [-1, 8], "radius": 1.5, "height": 0.8 }]
            """)));
        Assert.Equal(new ObstaclePlacement(ObstaclePlacement.Shape.Box, new(1, 5), new(2, 1, 3)), level.obstacles[0]);
        // A cylinder has no size in the file: its height of 0.8 comes back as size.Y, and its
        // radius of 1.5 through Radius.
        Assert.Equal((ObstaclePlacement.Shape.Cylinder, 1.5f, 0.8f), (level.obstacles[1].shape, level.obstacles[1].Radius, level.obstacles[1].size.Y));
    }

    [Fact]
    public void Pools_read_as_boxes_with_a_width_and_depth_or_circles_with_a_radius_and_a_file_without_them_has_none()
    {
        var level = LevelFile.Read(WriteLevel(json => json["hazards"] = JsonNode.Parse("""
            [{ "shape": "Box", "place": [1, 5], "size": [2, 3] }, { "shape": "Circle", "place": [-1, 8], "radius": 1.5 }]
            """)));
        Assert.Equal(new HazardPlacement(HazardPlacement.Shape.Box, new(1, 5), new(2, 3)), level.hazards[0]);
        Assert.Equal((HazardPlacement.Shape.Circle, 1.5f), (level.hazards[1].shape, level.hazards[1].Radius));
        Assert.Contains("\"hazards\"", level.ToJson());
        Assert.Empty(level.turrets);
        // A level with no pools is written without the key at all, not with an empty list.
        Assert.DoesNotContain("\"hazards\"", LevelFile.Read(WriteLevel()).ToJson());
    }

    /// <summary>
    /// Each row pairs an edit, kept as JSON text, with a part of the message it must cause.
    /// "remove" drops a top-level field, "set" replaces or adds one, and "gate" changes a field of
    /// the first gate. For example, the row that sets the gate's amount to -1 leaves the rest of
    /// the level valid and expects "gates[0].amount" to be named. Some expected texts stop early,
    /// as for the pickup placed at 5000, so that row does not pin the range in the message.
    /// </summary>
    public static TheoryData<string, string> Breakages => new()
    {
        { """{"op":"remove","field":"soldiers"}""", "missing field \"soldiers\"" },
        { """{"op":"set","field":"soldiers","value":[]}""", "field \"soldiers\" must list at least 1 entry" },
        { """{"op":"gate","field":"effect","value":"Divider"}""", "field \"gates[0].effect\" must be one of \"Multiplier\", \"Subtractor\"" },
        { """{"op":"gate","field":"amount","value":-1}""", "field \"gates[0].amount\" must be at least 0" },
        { """{"op":"gate","field":"amount","value":2.5}""", "field \"gates[0].amount\" must be a whole number" },
        { """{"op":"gate","field":"color","value":"green"}""", "field \"gates[0].color\" must be a colour" },
        { """{"op":"gate","field":"size","value":[3, 0, 1]}""", "field \"gates[0].size[1]\" must be above 0" },
        { """{"op":"gate","field":"place","value":[1]}""", "field \"gates[0].place\" must be a point [x, z]" },
        { """{"op":"set","field":"enemyGroups","value":[{"enemies":[]}]}""", "field \"enemyGroups[0].enemies\" must list at least 1 entry" },
        { """{"op":"set","field":"tower","value":{"place":[0,1],"segments":0}}""", "field \"tower.segments\" must be at least 1" },
        { """{"op":"set","field":"castle","value":{"place":[0,1]}}""", "missing field \"castle.doorHeight\"" },
        { """{"op":"set","field":"terrain","value":"missing.terrain.json"}""", "field \"terrain\" names a terrain asset that does not exist" },
        { """{"op":"set","field":"version","value":2}""", "field \"version\" must be 1 (this game reads version 1 only)" },
        { """{"op":"set","field":"pickups","value":[{"kind":"Ruby","place":[0,5]}]}""", "field \"pickups[0].kind\" must be one of \"Coin\", \"Gem\"" },
        { """{"op":"set","field":"pickups","value":[{"kind":"Coin","place":[0,5000]}]}""", "field \"pickups[0].place" },
        { """{"op":"set","field":"obstacles","value":[{"shape":"Pyramid","place":[0,5]}]}""", "field \"obstacles[0].shape\" must be one of \"Box\", \"Cylinder\"" },
        { """{"op":"set","field":"obstacles","value":[{"shape":"Box","place":[0,5],"size":[2,1]}]}""", "field \"obstacles[0].size\" must be a size [width, height, depth]" },
        { """{"op":"set","field":"obstacles","value":[{"shape":"Box","place":[0,5],"size":[2,0.1,2]}]}""", "field \"obstacles[0].size[1]\" must lie between 0.5 and 5" },
        { """{"op":"set","field":"obstacles","value":[{"shape":"Cylinder","place":[0,5],"radius":40,"height":1}]}""", "field \"obstacles[0].radius\" must lie between 0.1 and 10" },
        { """{"op":"set","field":"obstacles","value":[{"shape":"Cylinder","place":[0,5],"radius":1}]}""", "missing field \"obstacles[0].height\"" },
        { """{"op":"set","field":"hazards","value":[{"shape":"Lake","place":[0,5]}]}""", "field \"hazards[0].shape\" must be one of \"Box\", \"Circle\"" },
        { """{"op":"set","field":"hazards","value":[{"shape":"Box","place":[0,5],"size":[2,1,2]}]}""", "field \"hazards[0].size\" must be a size [width, depth]" },
        { """{"op":"set","field":"hazards","value":[{"shape":"Circle","place":[0,5],"radius":0}]}""", "field \"hazards[0].radius\" must lie between 0.1 and 20" },
        { """{"op":"set","field":"turrets","value":[{"place":[0,5],"range":30,"interval":1}]}""", "field \"turrets[0].range\" must lie between 0.5 and 20" },
        { """{"op":"set","field":"turrets","value":[{"place":[0,5],"range":3}]}""", "missing field \"turrets[0].interval\"" },
        { """{"op":"set","field":"bombs","value":[{"place":[0,5],"radius":9}]}""", "field \"bombs[0].radius\" must lie between 0.5 and 8" },
        { """{"op":"set","field":"digBudget","value":0}""", "field \"digBudget\" must be above 0" },
        { """{"op":"gate","field":"track","value":{"to":[3,10],"speed":30}}""", "field \"gates[0].track.speed\" must lie between 0.1 and 20" },
        { """{"op":"gate","field":"track","value":{"speed":2}}""", "missing field \"gates[0].track.to\"" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_field_is_named_with_its_file(string breakage, string expected)
    {
        var b = JsonNode.Parse(breakage)!.AsObject();
        string field = (string)b["field"]!;
        // An op that matches no case leaves the level valid, so a mistyped row fails at the Throws
        // below instead of passing unnoticed.
        var path = WriteLevel(json =>
        {
            switch ((string)b["op"]!)
            {
                case "remove": json.Remove(field); break;
                // A JSON node can have one parent, and this value already belongs to the breakage
                // object; assigning it without a clone would throw.
                case "set": json[field] = b["value"]!.DeepClone(); break;
                case "gate": json["gates"]![0]![field] = b["value"]!.DeepClone(); break;
            }
        });
        var e = Assert.Throws<ContentException>(() => LevelFile.Read(path));
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_file_that_is_not_json_is_rejected_with_its_name()
    {
        // The text breaks off after a comma, so parsing fails before any field can be checked, and
        // the message names the file alone.
        var path = Write("02.level.json", "{ \"version\": 1, ");
        var e = Assert.Throws<ContentException>(() => LevelFile.Read(path));
        Assert.StartsWith(path + ": not valid JSON", e.Message);
    }

    [Fact]
    public void The_play_order_must_name_existing_level_files()
    {
        // With the first level present, the missing second entry is the one at fault, which shows
        // that the index in the message counts from zero.
        WriteLevel();
        Write(LevelFile.OrderFileName, """{ "version": 1, "order": ["01.level.json", "07.level.json"] }""");
        var e = Assert.Throws<ContentException>(() => LevelFile.ReadOrder(dir));
        Assert.Contains("field \"order[1]\" names a level file that does not exist", e.Message);

        Write(LevelFile.OrderFileName, """{ "version": 1, "order": [] }""");
        Assert.Contains("field \"order\" must list at least 1 entry", Assert.Throws<ContentException>(() => LevelFile.ReadOrder(dir)).Message);
    }

    [Fact]
    public void The_tuning_names_masks_by_layer_and_rejects_an_unknown_layer_by_name()
    {
        // Starts from the real tuning, so the mask is the one thing wrong with it.
        var tuning = JsonNode.Parse(File.ReadAllText(Path.Combine(TestWorld.ContentDirectory, WorldContent.TuningFileName)))!.AsObject();
        // A known layer comes first, so the message has to point at entry 1 and not just at the
        // mask as a whole.
        tuning["soldier"]!["enemiesMask"] = new JsonArray("Enemy", "Ghosts");
        var path = Write("tuning.json", tuning.ToJsonString());
        var e = Assert.Throws<ContentException>(() => Tuning.Load(path, GameArt.Load(TestWorld.ContentDirectory)));
        Assert.Equal($"{path}: field \"soldier.enemiesMask[1]\" names the unknown layer \"Ghosts\"", e.Message);
    }

    [Fact]
    public void Starting_the_game_with_a_broken_level_shows_the_file_and_field_on_the_screen_instead_of_crashing()
    {
        using var content = new ContentCopy();
        // Set takes a slash-separated path into the JSON and returns the path of the changed file;
        // the error names the same field as gates[0].effect.
        var broken = content.Set(Path.Combine(WorldContent.LevelsFolderName, "02.level.json"), "gates/0/effect", "Doubler");

        using var log = new LogCapture();
        var r = TestWorld.New();
        var problem = GameBootstrap.Install(r, content.directory);
        r.Run(2);

        // The problem returned by Install, the logged error and the label on screen must agree.
        // This check also fails if Install returned null, so the later uses of the problem have a
        // value.
        Assert.StartsWith(broken + ": field \"gates[0].effect\"", problem);
        Assert.Contains(log.sink.lines, l => l.level == LogLevel.Error && l.message.Contains(problem!));
        var labels = new List<TextLabel>();
        r.Scene.FindObjectsOfType(labels);
        Assert.Contains(labels, l => l.text.Contains("02.level.json") && l.text.Contains("\"gates[0].effect\""));
        // With no UIManager in the scene, the error screen stands in place of the normal game and
        // not on top of it.
        Assert.Null(r.Scene.FindObjectOfType<UIManager>());
    }
}
