/*
 * Tests the level editor's document without a window: a level is opened or built in memory,
 * changed, checked, saved and read back through the game's own readers. A LevelDocument holds the
 * placements and dig strokes, and a separate EditorTerrain holds the slab dug from them, so a test
 * that changes the strokes must also dig or rebuild the terrain. LevelProblems.Find compares the
 * two and returns problems, some of which block saving; Save is handed that list and returns false
 * when it holds a blocking one. Most tests start from Open, for an authored level, or Made, for a
 * small complete one.
 */
using System.Numerics;
using Sappers.Engine;

namespace Sappers.Tests.Editing;

/// <summary>The level editor's model, headless: opening, editing, the problem list, saving and the play-test's stand-in.</summary>
public sealed class LevelDocumentTests : EditingTests
{
    (LevelDocument doc, EditorTerrain terrain) Open(string file)
    {
        // The terrain is dug from the document's own layout and strokes, so the pair starts out in
        // agreement.
        var doc = LevelDocumentFiles.Open(LevelPath(file), editor.newLevel, EditorSession.DefaultSize);
        return (doc, new EditorTerrain(tuning, doc.layout, doc.strokes));
    }

    List<Problem> Problems(LevelDocument doc, EditorTerrain terrain) => LevelProblems.Find(doc, terrain, tuning);

    /// <summary>A small level made from a blank slab: a pocket for the crowd, a gate, one enemy, the castle and the tower.</summary>
    (LevelDocument doc, EditorTerrain terrain) Made(string file = "90.level.json")
    {
        // New only builds the document in memory; 90.level.json exists on disk once a test has
        // saved it.
        var doc = LevelDocument.New(LevelPath(file), 1, 2, editor.newLevel);
        var terrain = new EditorTerrain(tuning, doc.layout, doc.strokes);
        // The stroke digs the pocket the crowd stands in at (0, -2). Adding it to the document
        // does not touch the terrain, so Rebuild must follow, or the soldiers would be reported as
        // standing in solid ground.
        doc.AddStroke(new DigStroke(6, [new(0, -3), new(0, -1)]));
        terrain.Rebuild(doc.layout, doc.strokes);
        doc.AddSoldiers(new Vector2(0, -2), 4, editor.soldierSpacing);
        doc.AddGate(new Vector2(2, 6), AmountEffector.Effect.Multiplier, 2, new Vector3(2, 1.2f, 0.4f), editor.multiplierColor);
        doc.AddEnemy(new Vector2(0, 17));
        doc.PlaceCastle(new Vector2(0, 20), editor.doorHeight);
        doc.PlaceTower(new Vector2(0, 23), 6);
        return (doc, terrain);
    }

    [Fact]
    public void A_blank_slab_lists_what_the_game_would_refuse_and_cannot_be_saved()
    {
        var doc = LevelDocument.New(LevelPath("90.level.json"), 2, 4, editor.newLevel);
        var terrain = new EditorTerrain(tuning, doc.layout, doc.strokes);
        // The texts are compared as a sequence, so the order in which blocking problems are listed
        // is checked too.
        var blocking = Problems(doc, terrain).Where(p => p.blocksSaving).Select(p => p.text).ToArray();
        Assert.Equal(["no soldiers: place at least one", "the tower is missing", "the castle is missing"], blocking);
        // With blocking problems in its list, Save returns false and leaves no level file behind.
        Assert.False(LevelDocumentFiles.Save(doc, terrain, Problems(doc, terrain), 0));
        Assert.False(File.Exists(doc.levelPath));
        Assert.Equal((2, 4), (terrain.Generator.xSubdivisions, terrain.Generator.ySubdivisions));
    }

    [Fact]
    public void A_made_level_saves_files_the_game_reads_back_as_they_were_made()
    {
        var (doc, terrain) = Made();
        doc.AddRock(ObstaclePlacement.Cylinder(new Vector2(-2, 10), 1, 1));
        // 2.346 has more decimals than the file keeps: the saved pickup is read back at 2.35.
        doc.AddPickup(PickupPlacement.Kind.Gem, new Vector2(2.346f, 12));
        doc.KeepSolution(new InputLog());
        var problems = Problems(doc, terrain);
        Assert.DoesNotContain(problems, p => p.blocksSaving);
        // The order index goes into the solution file: the log kept above sets no level, and the
        // one read back says 7.
        Assert.True(LevelDocumentFiles.Save(doc, terrain, problems, orderIndex: 7));

        var level = LevelFile.Read(doc.levelPath);
        Assert.Equal(doc.soldiers, level.soldiers);
        Assert.Equal(doc.gates, level.gates);
        Assert.Equal(doc.obstacles, level.obstacles);
        Assert.Equal([new PickupPlacement(PickupPlacement.Kind.Gem, new(2.35f, 12))], level.pickups);
        // The document's own pickup equals the reopened one, so after saving the editor holds the
        // rounded place too, not 2.346.
        Assert.Equal(doc.pickups, LevelDocumentFiles.Open(doc.levelPath, editor.newLevel, (1, 3)).pickups);
        Assert.Equal((doc.castle, doc.tower), (level.castle, level.tower));
        Assert.Equal([new Vector2(0, 17)], Assert.Single(level.enemyGroups));
        Assert.Equal(doc.strokes.Single().points, LevelShape.Read(doc.ShapePath).strokes.Single().points);
        Assert.Equal(7, InputLog.Read(doc.SolutionPath).Level);
        // The asset is the slab dug by the saved strokes, exactly as the authoring cycle digs them.
        var saved = TerrainAssetFile.Read(doc.terrainPath);
        // Rebuilt from the shape file just written, not from the document in memory, so a stroke
        // lost or altered on its way to disk would show as a different map.
        var rebuilt = new EditorTerrain(tuning, LevelShape.Read(doc.ShapePath).layout, LevelShape.Read(doc.ShapePath).strokes).Data();
        Assert.Equal(rebuilt.meshGridsDatas.Select(d => d.map), saved.meshGridsDatas.Select(d => d.map));
        Assert.Equal(rebuilt.meshGridsDatas.Select(d => d.metaPercents), saved.meshGridsDatas.Select(d => d.metaPercents));
        // No temporary file of a write may stay in the levels folder once the save is done.
        Assert.Empty(Directory.GetFiles(Levels, "*.tmp"));
    }

    [Fact]
    public void Every_authored_level_opens_without_problems_and_saves_back_the_same_placements()
    {
        foreach (var path in LevelFile.ReadOrder(Levels))
        {
            var (doc, terrain) = Open(Path.GetFileName(path));
            Assert.Empty(doc.openingProblems);
            // Read before Save, which writes to this same path.
            var before = LevelFile.Read(path);
            Assert.True(LevelDocumentFiles.Save(doc, terrain, Problems(doc, terrain), 0));
            var after = LevelFile.Read(path);
            Assert.Equal(before.ToJson(), after.ToJson());
            Assert.Equal(before.soldiers, after.soldiers);
        }
    }

    /// <summary>
    /// A new level's terrain asset is named "Terrain Data"; the editor shows the name an asset has, a new name is saved
    /// into the asset, saving waits while the name is empty, and the authoring tool keeps the name.
    /// </summary>
    [Fact]
    public void The_terrain_asset_is_named_Terrain_Data_until_renamed_and_keeps_the_name_it_is_given()
    {
        var (doc, terrain) = Made();
        doc.KeepSolution(new InputLog());
        Assert.Equal("Terrain Data", doc.terrainName);
        Assert.True(LevelDocumentFiles.Save(doc, terrain, Problems(doc, terrain), orderIndex: 0));
        Assert.Equal("Terrain Data", TerrainAssetFile.Read(doc.terrainPath).name);

        var opened = LevelDocumentFiles.Open(doc.levelPath, editor.newLevel, (1, 3));
        Assert.Equal("Terrain Data", opened.terrainName);
        // An empty name becomes a blocking problem, so the save is refused until the next rename.
        opened.RenameTerrain("");
        Assert.Contains(Problems(opened, terrain), p => p.blocksSaving && p.text == "the terrain asset has no name: give it one (F3)");
        Assert.False(LevelDocumentFiles.Save(opened, terrain, Problems(opened, terrain), orderIndex: 0));
        opened.RenameTerrain("Sandy pass");
        Assert.True(LevelDocumentFiles.Save(opened, terrain, Problems(opened, terrain), orderIndex: 0));
        Assert.Equal("Sandy pass", TerrainAssetFile.Read(doc.terrainPath).name);
        Assert.Equal("Sandy pass", LevelDocumentFiles.Open(doc.levelPath, editor.newLevel, (1, 3)).terrainName);
        // Digging the asset again from its stroke file, outside the editor, keeps the name.
        TerrainAuthoring.Write(LevelShape.Read(doc.ShapePath), tuning);
        Assert.Equal("Sandy pass", TerrainAssetFile.Read(doc.terrainPath).name);
    }

    [Fact]
    public void Taking_a_stroke_back_rebuilds_the_terrain_from_the_strokes_that_remain()
    {
        var (doc, terrain) = Made();
        // The maps are cloned because Data may hand out the arrays the terrain goes on digging in;
        // the comparison at the end would then hold an array against itself.
        var before = terrain.Data().meshGridsDatas.Select(d => (int[]?)d.map!.Clone()).ToArray();
        var stroke = new DigStroke(3, [new(0, 0), new(0, 8)]);
        // Digs by hand what the stroke describes, first its starting point alone and then the
        // segment, and only afterwards records it in the document.
        terrain.Dig(stroke.points[0], stroke.points[0], stroke.radius);
        terrain.Dig(stroke.points[0], stroke.points[1], stroke.radius);
        doc.AddStroke(stroke);
        Assert.False(terrain.IsSolid(new Vector2(0, 4)));

        // UndoStroke drops only the newest stroke from the document. The terrain follows at
        // Rebuild, which digs the pocket of Made again, and (0, 4), halfway along the stroke taken
        // back, is solid once more.
        Assert.True(doc.UndoStroke());
        terrain.Rebuild(doc.layout, doc.strokes);
        Assert.True(terrain.IsSolid(new Vector2(0, 4)));
        Assert.Equal(before, terrain.Data().meshGridsDatas.Select(d => d.map));
    }

    /// <summary>
    /// Pairs the name of a change, which the test switches on, with the exact warning it must
    /// cause. Messages count things from 1, while ThingRef and the lists count from 0.
    /// </summary>
    public static TheoryData<string, string> Warnings => new()
    {
        { "gate-outside", "gate 2 lies outside the slab" },
        { "rock-on-gate", "gate 1 overlaps rock 1" },
        { "soldier-in-rock", "soldier 1 overlaps rock 1" },
        { "buried", "1 soldier stand in solid terrain: dig them a pocket" },
        { "not-in-order", "the level order (levels.json) does not list 90.level.json" },
        { "edited", "the solution was recorded before the last change: play-test again" },
    };

    [Theory]
    [MemberData(nameof(Warnings))]
    public void A_doubtful_level_is_warned_about_but_still_saves(string change, string warning)
    {
        var (doc, terrain) = Made();
        // Kept before the change is made, so that in the "edited" case the move comes after the
        // recording and outdates it.
        doc.KeepSolution(new InputLog());
        switch (change)
        {
            // Made has already placed one gate, so this one is gate 2.
            case "gate-outside": doc.AddGate(new Vector2(9, 6), AmountEffector.Effect.Subtractor, 5, new Vector3(2, 1.2f, 0.4f), editor.subtractorColor); break;
            // The box is centred 0.5 beside the middle of the gate at (2, 6), which is 2 wide, so
            // they overlap.
            case "rock-on-gate": doc.AddRock(new ObstaclePlacement(ObstaclePlacement.Shape.Box, new Vector2(2.5f, 6), new Vector3(1, 1, 1))); break;
            case "soldier-in-rock": doc.AddRock(ObstaclePlacement.Cylinder(doc.soldiers[0], 0.5f, 1)); break;
            // No stroke reaches (3, 12), so this soldier stands in undug slab.
            case "buried": doc.AddSoldiers(new Vector2(3, 12), 1, 0.6f); break;
            case "edited": doc.MoveTo(new ThingRef(LevelDocument.ThingKind.Gate, 0), new Vector2(-2, 6)); break;
        }
        // The "not-in-order" case has no branch above: its change is that this order file, which
        // lists the level, is not written.
        if (change != "not-in-order") AtomicFile.WriteText(Path.Combine(Levels, LevelFile.OrderFileName), LevelFile.OrderJson(["01.level.json", doc.FileName]));
        var problems = Problems(doc, terrain);
        // Problems compare by value, so this checks both the text and that the problem does not
        // block saving.
        Assert.Contains(new Problem(warning, false), problems);
        Assert.DoesNotContain(problems, p => p.blocksSaving);
    }

    [Fact]
    public void What_the_game_reader_refuses_blocks_saving_with_its_own_message()
    {
        var (doc, terrain) = Made();
        // Added straight to the list, not through AddRock. Made places no rocks, so this one has
        // index 0 in the message.
        doc.obstacles.Add(ObstaclePlacement.Cylinder(new Vector2(0, 8), 40, 1));
        var blocking = Assert.Single(Problems(doc, terrain), p => p.blocksSaving);
        Assert.Equal($"{doc.levelPath}: field \"obstacles[0].radius\" must lie between 0.1 and 10 (is 40)", blocking.text);
        Assert.False(LevelDocumentFiles.Save(doc, terrain, Problems(doc, terrain), 0));
    }

    /// <summary>
    /// Each text comes with fragments that must all turn up among the problems. The first is cut
    /// off in mid-object and gives a single complaint; the second is valid JSON with four faults,
    /// which must all be reported from one reading.
    /// </summary>
    public static TheoryData<string, string[]> Broken => new()
    {
        { "{ \"version\": 1, \"name\": ", ["not valid JSON"] },
        { """{ "version": 1, "name": "Half", "terrain": "02.terrain.json", "soldiers": [[0, -2], [1]], "gates": [{ "effect": "Divider" }], "enemyGroups": [] }""",
            ["field \"soldiers[1]\" must be a point [x, z]", "field \"gates[0].effect\" must be one of", "missing field \"castle\"", "missing field \"tower\""] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_or_half_made_file_opens_with_its_problems_listed_and_what_could_be_read_kept(string text, string[] expected)
    {
        // Only the level file is overwritten; the shape file beside it stays as authored.
        File.WriteAllText(LevelPath("02.level.json"), text);
        var (doc, terrain) = Open("02.level.json");
        var problems = Problems(doc, terrain).Select(p => p.text).ToList();
        foreach (var e in expected) Assert.Contains(problems, p => p.Contains(e));
        Assert.Contains(problems, p => p == "the tower is missing");
        // The shape file was fine: its terrain is there to go on with.
        Assert.NotEmpty(doc.strokes);
        // Only the second text could be parsed far enough to give a name. Its soldier [0, -2] is
        // kept and the malformed [1] is dropped.
        if (doc.name == "Half") Assert.Equal([new Vector2(0, -2)], doc.soldiers);
    }

    [Fact]
    public void A_play_test_plays_the_level_as_it_is_at_its_place_in_the_order_or_after_the_last()
    {
        var (doc, terrain) = Open("02.level.json");
        doc.MoveTo(new ThingRef(LevelDocument.ThingKind.Gate, 0), new Vector2(-1, 9));
        using var folder = new TemporaryFolder();
        var standIn = LevelDocumentFiles.WriteStandIn(doc, terrain, folder.path);
        int authored = LevelFile.ReadOrderNames(Levels).Length;
        var world = GameContent.Load(content.directory, standIn).World;
        Assert.Equal(authored, world.levels.Length);
        Assert.Equal(new Vector2(-1, 9), world.levels[1].gates[0].place);

        var (made, madeTerrain) = Made();
        var appended = GameContent.Load(content.directory, LevelDocumentFiles.WriteStandIn(made, madeTerrain, folder.path)).World;
        // Level 90 is not in the order, so it comes after the last authored level, at index
        // authored.
        Assert.Equal(authored + 1, appended.levels.Length);
        Assert.Equal(made.soldiers, appended.levels[authored].soldiers);
    }

    [Fact]
    public void A_saved_level_is_added_to_the_end_of_the_order_once()
    {
        var (doc, terrain) = Made();
        var authored = LevelFile.ReadOrderNames(Levels);
        // AddToOrder returns null when it has added the level and otherwise the reason it did not;
        // a level not yet saved is turned down.
        Assert.Equal("save 90.level.json before adding it to the play order", LevelDocumentFiles.AddToOrder(doc));
        Assert.True(LevelDocumentFiles.Save(doc, terrain, Problems(doc, terrain), 3));
        Assert.Null(LevelDocumentFiles.AddToOrder(doc));
        Assert.Equal("the play order already lists 90.level.json", LevelDocumentFiles.AddToOrder(doc));
        Assert.Equal([.. authored, "90.level.json"], LevelFile.ReadOrder(Levels).Select(Path.GetFileName));
    }

    [Fact]
    public void A_click_picks_the_thing_under_it_and_a_cluster_is_laid_out_in_rows_around_its_centre()
    {
        var doc = LevelDocument.New(LevelPath("90.level.json"), 1, 2, editor.newLevel);
        doc.AddSoldiers(new Vector2(0, 0), 5, 0.6f);
        // Five soldiers 0.6 apart make a row of three and a row of two, at z -0.3 and 0.3. Each
        // row is centred on x by itself: -0.6, 0, 0.6 and then -0.3, 0.3.
        Assert.Equal([new(-0.6f, -0.3f), new(0, -0.3f), new(0.6f, -0.3f), new(-0.3f, 0.3f), new(0.3f, 0.3f)], doc.soldiers);
        doc.AddGate(new Vector2(0, 5), AmountEffector.Effect.Multiplier, 3, new Vector3(3, 1.2f, 0.4f), editor.multiplierColor);
        // The gate is 3 wide and 0.4 deep around (0, 5), so it reaches to x 1.5 and z 5.2 and the
        // click falls inside it.
        Assert.Equal(new ThingRef(LevelDocument.ThingKind.Gate, 0), doc.Pick(new Vector2(1.4f, 5.1f), 0.5f, tuning));
        // The click is 0.05 from the last soldier, at (0.3, 0.3), and more than 0.6 from the
        // others.
        Assert.Equal(new ThingRef(LevelDocument.ThingKind.Soldier, 4), doc.Pick(new Vector2(0.35f, 0.3f), 0.5f, tuning));
        // More than 2 units from the gate and further still from the soldiers, so nothing is
        // picked.
        Assert.Null(doc.Pick(new Vector2(3, 3), 0.5f, tuning));
    }
}
