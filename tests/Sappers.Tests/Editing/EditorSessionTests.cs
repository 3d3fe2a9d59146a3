/*
 * Drives an EditorSession as the window would, by setting a tool and then pressing, dragging and
 * releasing at ground points, and checks the document, the terrain, the messages and the files
 * that result. The tests work on the copied content of the base class, so they may break, delete
 * or overwrite level files freely. Settings, selection and document live in the session and carry
 * over from one click to the next, so the order of calls within a test matters. The longer tests
 * hand the session to PlayTest or EditorSolve, keep the resulting input log as the level's
 * solution, save, and replay it from the saved file.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Editing;

/// <summary>The editor's pointer, keys and files, headless: what the window turns its mouse and keys into.</summary>
public sealed class EditorSessionTests : EditingTests
{
    /// <summary>
    /// The problem asserted here is only the one that prevents a session from opening at all.
    /// Faults in the level's own files still give a session and are listed in its Problems, which
    /// is why the tests of broken files can use this helper too.
    /// </summary>
    EditorSession Open(string file, (int, int)? size = null)
    {
        var (session, problem) = EditorSession.Open(LevelPath(file), size, tuning, editor);
        Assert.Null(problem);
        return session!;
    }

    /// <summary>A click with <paramref name="tool"/> at <paramref name="at"/>.</summary>
    static void Place(EditorSession session, EditorSettings.EditorTool tool, Vector2 at)
    {
        // The tool stays set after the click, so a later Flip or Step in a test acts on the tool
        // placed last. Press and Release come without a Drag between them, so nothing is moved.
        session.settings.tool = tool;
        session.Press(at);
        session.Release();
    }

    (PlayTest? play, string? problem) PlayTestOf(EditorSession session, IInputSource input) =>
        PlayTest.Start(session, content.directory, input, physics: PhysicsThreading.OneThread);

    [Fact]
    public void A_new_file_is_a_blank_slab_of_the_asked_size_within_the_limits()
    {
        var session = Open("90.level.json", (2, 4));
        Assert.Equal((2, 4), (session.doc.layout.xSubdivisions, session.doc.layout.ySubdivisions));
        Assert.Empty(session.doc.strokes);

        // One chunk more than the tuned limit across is enough to be refused; the session is then
        // null and the reason comes back beside it.
        var (refused, problem) = EditorSession.Open(LevelPath("91.level.json"), (editor.newLevel.maxChunksAcross + 1, 1), tuning, editor);
        Assert.Null(refused);
        Assert.StartsWith("a new level is at most", problem);
    }

    [Fact]
    public void A_level_without_its_shape_file_gets_a_blank_slab_of_the_asked_size_and_says_so()
    {
        // Only the shape goes. The level file stays, so the name is still read from it while the
        // ground comes from the size asked for.
        File.Delete(LevelPath("02.shape.json"));
        var session = Open("02.level.json", (2, 5));
        Assert.Equal((2, 5), (session.doc.layout.xSubdivisions, session.doc.layout.ySubdivisions));
        Assert.Contains(session.Problems, p => p.text.Contains("no shape file"));
        Assert.Equal("Three times as many", session.doc.name);
    }

    [Fact]
    public void A_drag_with_the_brush_digs_one_stroke_and_undoing_it_gives_back_the_solid_slab()
    {
        var session = Open("90.level.json", (1, 2));
        // Copies the tiles of each chunk into new arrays, so that the snapshot in solid does not
        // change when the terrain is dug afterwards.
        int[][] Tiles() => session.terrain.Generator.meshGrids.Select(c => c.map.Cast<int>().ToArray()).ToArray();
        var solid = Tiles();
        session.Press(new Vector2(0, 0));
        // About eighty pointer positions in steps of 0.05, all between one press and one release,
        // so they must end up as a single stroke.
        for (float z = 0.05f; z <= 4; z += 0.05f) session.Drag(new Vector2(0, z));
        session.Release();

        var stroke = Assert.Single(session.doc.strokes);
        Assert.Equal(session.settings.BrushRadius, stroke.radius);
        // Points closer together than the brush spacing add nothing but length to the file.
        Assert.All(stroke.points.Zip(stroke.points.Skip(1)), p => Assert.True(Vector2.Distance(p.First, p.Second) >= editor.brushPointSpacing - 0.011f));
        // The point (0, 2) lies halfway along the drag from z = 0 to z = 4.
        Assert.False(session.terrain.IsSolid(new Vector2(0, 2)));
        // What was dug live is what the saved strokes rebuild.
        var rebuilt = new EditorTerrain(tuning, session.doc.layout, session.doc.strokes).Generator.meshGrids.Select(c => c.map.Cast<int>().ToArray()).ToArray();
        // If digging live and rebuilding from strokes differed, the author would see other ground
        // than the one the file gives when it is opened again.
        Assert.Equal(rebuilt, Tiles());

        session.UndoStroke();
        Assert.Empty(session.doc.strokes);
        Assert.Equal(solid, Tiles());
        // With no stroke left, undoing changes nothing and only leaves a message.
        session.UndoStroke();
        Assert.Equal("no stroke to take back", session.message);
    }

    [Fact]
    public void The_select_tool_moves_what_it_picks_by_the_drag_and_deletes_it()
    {
        var session = Open("02.level.json");
        var gate = session.doc.gates[0].place;
        session.settings.tool = EditorSettings.EditorTool.Select;
        // The press is half a unit beside the gate's centre and still picks it. The drag then runs
        // from +0.5 to +2.5 across and from 0 to 1 in depth, so the gate moves by (2, 1). Were it
        // to jump to the pointer, it would land at (2.5, 1).
        session.Press(gate + new Vector2(0.5f, 0));
        session.Drag(gate + new Vector2(2.5f, 1));
        session.Release();
        Assert.Equal(gate + new Vector2(2, 1), session.doc.gates[0].place);

        session.DeleteSelected();
        Assert.Empty(session.doc.gates);
        // A press on empty ground selects nothing, and deleting then does nothing.
        session.Press(new Vector2(9, -4));
        // The six soldiers of the level are still there afterwards, so an empty selection does not
        // fall back on some other thing.
        session.DeleteSelected();
        Assert.Equal(6, session.doc.soldiers.Count);
    }

    [Fact]
    public void The_placing_tools_place_a_cluster_a_gate_an_enemy_in_a_new_group_a_rock_a_coin_and_a_gem_the_castle_and_the_tower()
    {
        var session = Open("90.level.json", (1, 3));
        var s = session.settings;
        void PlaceWith(EditorSettings.EditorTool tool, Vector2 at) => Place(session, tool, at);

        PlaceWith(EditorSettings.EditorTool.Soldiers, new Vector2(0, -2));
        // Flip acts on the tool in hand, so the tool is chosen before it. Place then sets the same
        // tool again, and the flipped choice, here the subtractor, is kept.
        s.tool = EditorSettings.EditorTool.Gate;
        s.Flip();
        PlaceWith(EditorSettings.EditorTool.Gate, new Vector2(0, 6));
        PlaceWith(EditorSettings.EditorTool.Enemy, new Vector2(0, 20));
        // Without this call the second enemy would join the first one's group; the expected counts
        // of 1 and 1 show that it did not.
        session.StartEnemyGroup();
        PlaceWith(EditorSettings.EditorTool.Enemy, new Vector2(1, 21));
        s.tool = EditorSettings.EditorTool.Rock;
        s.Flip();
        PlaceWith(EditorSettings.EditorTool.Rock, new Vector2(3, 12));
        PlaceWith(EditorSettings.EditorTool.Pickup, new Vector2(-3, 8));
        // The pickup tool is still in hand from the click before, so this flip turns the next
        // pickup from a coin into a gem.
        s.Flip();
        PlaceWith(EditorSettings.EditorTool.Pickup, new Vector2(-3, 14));
        PlaceWith(EditorSettings.EditorTool.Castle, new Vector2(0, 27));
        PlaceWith(EditorSettings.EditorTool.Tower, new Vector2(0, 30));

        var doc = session.doc;
        // One click of the soldiers tool places a whole cluster, whose size is the tuned starting
        // value.
        Assert.Equal(editor.cluster.start, doc.soldiers.Count);
        Assert.Equal((AmountEffector.Effect.Subtractor, editor.subtractorColor), (doc.gates[0].effect, doc.gates[0].color));
        Assert.Equal([1, 1], doc.enemyGroups.Select(g => g.Count));
        Assert.Equal(ObstaclePlacement.Shape.Cylinder, Assert.Single(doc.obstacles).shape);
        Assert.Equal([new PickupPlacement(PickupPlacement.Kind.Coin, new(-3, 8)), new PickupPlacement(PickupPlacement.Kind.Gem, new(-3, 14))], doc.pickups);
        Assert.Equal((new Vector2(0, 27), new Vector2(0, 30), editor.towerSegments.start), (doc.castle!.place, doc.tower!.place, doc.tower.segments));
        // Soldiers, a castle and a tower are all on the ground by now, so nothing is left that
        // would stop a save.
        Assert.DoesNotContain(session.Problems, p => p.blocksSaving);
    }

    [Fact]
    public void The_mechanics_tools_place_and_size_their_things_and_a_saved_level_reads_them_back()
    {
        var session = Open("90.level.json", (1, 3));
        var s = session.settings;
        void PlaceWith(EditorSettings.EditorTool tool, Vector2 at) => Place(session, tool, at);
        PlaceWith(EditorSettings.EditorTool.Soldiers, new Vector2(0, -2));
        PlaceWith(EditorSettings.EditorTool.Castle, new Vector2(0, 27));
        PlaceWith(EditorSettings.EditorTool.Tower, new Vector2(0, 30));

        // For a box pool Step changes the depth and StepWidth the width, so the first pool is one
        // step deeper and one step narrower than the tuned start.
        s.tool = EditorSettings.EditorTool.Pool;
        s.Step(1);
        s.StepWidth(-1);
        PlaceWith(EditorSettings.EditorTool.Pool, new Vector2(2, 8));
        // The settings carry over from the box. As a circle the pool is sized by its width, which
        // Step now changes: one step down from before and one step up here give the starting width
        // again, and half of it is the expected radius.
        s.Flip();
        s.Step(1);
        PlaceWith(EditorSettings.EditorTool.Pool, new Vector2(-2, 14));

        // For a turret Step lengthens the range, while StepWidth shortens the interval between
        // shots.
        s.tool = EditorSettings.EditorTool.Turret;
        s.Step(1);
        s.StepWidth(-1);
        PlaceWith(EditorSettings.EditorTool.Turret, new Vector2(3, 18));

        s.tool = EditorSettings.EditorTool.Bomb;
        s.Step(-1);
        PlaceWith(EditorSettings.EditorTool.Bomb, new Vector2(-3, 20));

        // A track for a gate: without a selected gate the click says what to do; on the gate it takes the track away.
        PlaceWith(EditorSettings.EditorTool.Track, new Vector2(3, 6));
        Assert.Contains("select a gate", session.message);
        PlaceWith(EditorSettings.EditorTool.Gate, new Vector2(-2, 6));
        // Selecting with a click on the gate comes first because the track tool works on the
        // selected gate; the selection outlives the change of tool.
        PlaceWith(EditorSettings.EditorTool.Select, new Vector2(-2, 6));
        PlaceWith(EditorSettings.EditorTool.Track, new Vector2(3, 6));
        // This is the session's Step and not that of the settings: it reaches the selected gate in
        // the document and raises the speed of the track just given to it.
        session.Step(1);
        Assert.Equal(new GateTrackPlacement(new(3, 6), editor.trackSpeed.start + editor.trackSpeedStep), session.doc.gates[0].track);
        PlaceWith(EditorSettings.EditorTool.Track, new Vector2(-2, 6));
        Assert.Null(session.doc.gates[0].track);
        // A track is put back after the removal, so that the save below has one to write and read
        // again.
        PlaceWith(EditorSettings.EditorTool.Track, new Vector2(2, 6.5f));

        s.tool = EditorSettings.EditorTool.Budget;
        // The budget starts as none. Two steps up give twice the tuned step, and two steps down
        // lead back to null and not to a budget of zero. The single step that follows leaves one
        // step's worth for the saved file.
        session.Step(1);
        session.Step(1);
        Assert.Equal(editor.budgetStep * 2, session.doc.digBudget);
        session.Step(-1);
        session.Step(-1);
        Assert.Null(session.doc.digBudget);
        session.Step(1);

        var doc = session.doc;
        Assert.Equal(new BombPlacement(new(-3, 20), editor.bombRadius.start - editor.bombRadiusStep), Assert.Single(doc.bombs));
        Assert.Equal(new TurretPlacement(new(3, 18), editor.turretRange.start + editor.turretRangeStep, editor.turretInterval.start - editor.turretIntervalStep), doc.turrets[0]);
        Assert.Equal(new HazardPlacement(HazardPlacement.Shape.Box, new(2, 8), new(editor.poolWidth.start - editor.poolStep, editor.poolDepth.start + editor.poolStep)), doc.hazards[0]);
        Assert.Equal(HazardPlacement.Circle(new(-2, 14), (editor.poolWidth.start) * 0.5f), doc.hazards[1]);
        // A placed thing is picked, moved and deleted as every other.
        PlaceWith(EditorSettings.EditorTool.Select, new Vector2(2, 8));
        // A reference is a kind and an index within that kind's list, so the box pool placed first
        // is number 0.
        Assert.Equal(new ThingRef(LevelDocument.ThingKind.Pool, 0), session.selected);

        Assert.True(session.Save(), session.message);
        // Read from disk through the reader for level files, so the comparisons below cover
        // writing as well as reading. The placements are compared by value.
        var saved = LevelFile.Read(doc.levelPath);
        Assert.Equal(doc.hazards, saved.hazards);
        Assert.Equal(doc.turrets, saved.turrets);
        Assert.Equal(doc.bombs, saved.bombs);
        Assert.Equal(doc.gates, saved.gates);
        Assert.NotNull(saved.gates[0].track);
        Assert.Equal(editor.budgetStep, saved.digBudget);
        // Opens the file in a second session too, since the editor must accept what it has saved
        // itself.
        Assert.Equal(doc.hazards, Open("90.level.json").doc.hazards);
    }

    public static TheoryData<string, string> BrokenFiles => new()
    {
        { "", "not valid JSON" },
        { "\u0000\u0001binary", "not valid JSON" },
        { "[1, 2, 3]", "the top level" },
        { """{ "version": 7 }""", "field \"version\"" },
        { """{ "version": 1, "name": "Half", "soldiers": [[0, 0]], "gates": [], "enemyGroups": [] }""", "missing field \"castle\"" },
    };

    /// <summary>Whatever is wrong with the files, the editor opens them, lists the problems and lets the level be mended.</summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_or_half_made_file_opens_in_the_editor_with_its_problems_listed(string level, string problem)
    {
        File.WriteAllText(LevelPath("02.level.json"), level);
        var session = Open("02.level.json");
        Assert.Contains(session.Problems, p => p.text.Contains(problem));
        Assert.Contains(session.Problems, p => p.blocksSaving);
        // The refused save must leave the broken text exactly as it was, as it may hold work that
        // can still be rescued by hand.
        Assert.False(session.Save());
        Assert.Equal(level, File.ReadAllText(LevelPath("02.level.json")));

        // Mended in the editor, it saves.
        session.settings.tool = EditorSettings.EditorTool.Soldiers;
        // No Release follows these presses: a placing tool acts on the press itself. A cluster, a
        // castle and a tower are enough to make any of the broken files above savable.
        session.Press(new Vector2(0, -2));
        session.settings.tool = EditorSettings.EditorTool.Castle;
        session.Press(new Vector2(0, 27));
        session.settings.tool = EditorSettings.EditorTool.Tower;
        session.Press(new Vector2(0, 30));
        Assert.True(session.Save(), session.message);
        Assert.NotNull(LevelFile.Read(LevelPath("02.level.json")));
    }

    /// <summary>The strokes of a stroke file that cannot be read are not in the terrain shown: a save would lose them.</summary>
    [Fact]
    public void A_level_whose_stroke_file_cannot_be_read_opens_but_is_not_saved_over_it()
    {
        // Valid JSON whose strokes field is a number and not a list, so it is the reading of the
        // shape that fails and not the parsing.
        const string broken = """{ "version": 1, "strokes": 3 }""";
        File.WriteAllText(LevelPath("02.shape.json"), broken);
        var session = Open("02.level.json");
        // The level file is read apart from the shape, so its soldiers are there although the
        // strokes are not.
        Assert.Equal(6, session.doc.soldiers.Count);
        Assert.Contains(session.Problems, p => p.blocksSaving && p.text.StartsWith("02.shape.json cannot be read"));
        Assert.False(session.Save());
        Assert.Equal(broken, File.ReadAllText(LevelPath("02.shape.json")));
    }

    /// <summary>A layout within each field's range can still be far too many tiles: it is refused before any terrain is built.</summary>
    [Fact]
    public void A_stroke_file_asking_for_more_tiles_than_an_asset_may_hold_is_refused_as_it_is_read()
    {
        // With 1024 tiles along a chunk's side, 64 × 64 chunks come to 4096 × 1,048,576, about 4.3
        // billion tiles. That is more than a 32-bit integer holds, so a count in such a type could
        // wrap round and slip under the limit.
        File.WriteAllText(LevelPath("02.shape.json"), """
            { "version": 1, "asset": "02.terrain.json", "terrain": { "xSubdivisions": 64, "ySubdivisions": 64, "gridSize": 1024, "gridScale": 0.2 }, "strokes": [] }
            """);
        var e = Assert.Throws<ContentException>(() => LevelShape.Read(LevelPath("02.shape.json")));
        Assert.Contains("tiles in all", e.Message);
        var session = Open("02.level.json");
        // No size was asked for, so the unreadable layout is replaced by a blank slab of 1 by 3
        // chunks.
        Assert.Equal((1, 3), (session.doc.layout.xSubdivisions, session.doc.layout.ySubdivisions));
        Assert.Contains(session.Problems, p => p.blocksSaving && p.text.StartsWith("02.shape.json cannot be read"));
    }

    [Fact]
    public void A_save_that_cannot_write_says_why_and_leaves_the_old_files_as_they_were()
    {
        var session = Open("02.level.json");
        var before = File.ReadAllText(LevelPath("02.level.json"));
        // Makes the document differ from the file on disk; without an edit, an unchanged file
        // would prove nothing about the failed save.
        session.doc.MoveTo(new ThingRef(LevelDocument.ThingKind.Gate, 0), new Vector2(1, 9));
        // The terrain asset's place is taken by a folder: nothing of the level may be half replaced.
        var terrain = session.doc.terrainPath;
        // The file has to go first, as a directory cannot be created under the name of an existing
        // file.
        File.Delete(terrain);
        Directory.CreateDirectory(terrain);

        Assert.False(session.Save());
        Assert.StartsWith("not saved:", session.message);
        Assert.Equal(before, File.ReadAllText(LevelPath("02.level.json")));
    }

    /// <summary>
    /// A play-test runs the real game on the level as it is, starting in play: no menu, the crowd where the level puts
    /// it. The play that wins it (here the recorded solution's strokes, from its press on PLAY on), kept and saved, is
    /// a solution that replays to the level's completion from the menu, as a player's play does.
    /// </summary>
    [LongFact]
    public void A_won_play_test_starts_in_play_and_kept_and_saved_replays_to_the_level_complete()
    {
        var session = Open("01.level.json");
        var recorded = InputLog.Read(LevelPath("01.solution.json"));
        var input = new ScriptedInput();
        // Drops the recorded frames up to and including the first one with a release, which
        // belongs to the press on PLAY. The play-test has no menu, so that click would otherwise
        // act on the level itself.
        foreach (var f in recorded.Frames.SkipWhile(f => !f.up).Skip(1)) input.Enqueue(f);
        var (play, problem) = PlayTestOf(session, input);
        Assert.Null(problem);
        using (play)
        {
            // One tick only: the crowd is compared with the level's soldiers before the recorded
            // strokes have had time to set it moving.
            play!.Tick();
            Assert.Equal("GAME", play.State);
            var crowd = play.Runtime.Scene.FindObjectOfType<SoldiersParent>()!.Node;
            Assert.Equal(session.doc.soldiers.Count, crowd.ChildCount);
            Assert.All(Enumerable.Range(0, crowd.ChildCount), i => Assert.Contains(session.doc.soldiers, s => Vector2.Distance(s, new Vector2(crowd.GetChild(i).Position.X, crowd.GetChild(i).Position.Z)) < 0.2f));
            while (input.Pending > 0 && play.Won == null) play.Tick();
            // Won stays null until the level is won. If the input runs out first, the loop ends
            // all the same and this assertion fails.
            var won = Assert.IsType<InputLog>(play!.Won);
            // Only puts the log in the document; the solution's file is written by the save below.
            session.doc.KeepSolution(won);
        }
        Assert.True(session.Save(), session.message);

        var log = InputLog.Read(session.doc.SolutionPath);
        var replay = log.ToScriptedInput();
        var store = new MemoryStore();
        // Prepares the store before the runtime is built on it. The runtime also takes the log's
        // seed, because the same input replays to the same play only with the same random numbers.
        GameBootstrap.StartReplayAt(log, store);
        var r = TestWorld.New(replay, store, log.Seed);
        GameBootstrap.Install(r, content.directory);
        while (replay.Pending > 0) r.Tick(TestWorld.Frame);
        // The state is static, so it tells of the game run last, which is the replay and not the
        // play-test.
        Assert.Equal(UIManager.GameState.LEVELCOMPLETE, UIManager.gameState);
    }

    /// <summary>
    /// The solver searches the level as it is, beside the editor; its best route's play, kept with the route and saved,
    /// is written with the route beside it, and replays to the level's completion. A solution kept from a play-test
    /// afterwards has no route of its own and leaves the solver's there, for the hint.
    /// </summary>
    [LongFact]
    public void The_solver_s_route_kept_and_saved_is_written_beside_its_solution_which_replays_to_the_level_complete()
    {
        // Both values are changed in the test's own copy of the content, and Start is given that
        // copy's directory, so they reach this search and no other test.
        content.Set(SolverTuning.FileName, "search/budget", System.Text.Json.Nodes.JsonValue.Create(6));
        content.Set(SolverTuning.FileName, "profile/randomRoutes", System.Text.Json.Nodes.JsonValue.Create(3));
        var session = Open("02.level.json");
        var (solve, problem) = EditorSolve.Start(session, content.directory, seed: 1);
        Assert.Null(problem);
        using (solve)
        {
            while (solve!.Running) Thread.Sleep(20);
            // The profile may be missing if the solver failed, hence the null check; the solver's
            // own problem is then shown as the reason.
            Assert.True(solve.Profile?.search.Won, solve.Problem);
            Assert.Equal(3, solve.Profile!.randomRoutes);
            // Solution and route are handed over together, as the route describes this very play.
            session.doc.KeepSolution(solve.Solution!, solve.Best);
        }
        Assert.True(session.Save(), session.message);
        // Compared as JSON text, which covers all that the file stores of the route.
        Assert.Equal(session.doc.route!.ToJson(), Route.Read(session.doc.RoutePath).ToJson());
        TestWorld.Replay(InputLog.Read(session.doc.SolutionPath), content.directory);
        Assert.Equal(UIManager.GameState.LEVELCOMPLETE, UIManager.gameState);

        var route = File.ReadAllText(session.doc.RoutePath);
        // The same solution is kept again, this time without a route, as after a play-test. The
        // save must then leave the route file as it is, neither deleting nor emptying it.
        session.doc.KeepSolution(InputLog.Read(session.doc.SolutionPath));
        Assert.True(session.Save(), session.message);
        Assert.Equal(route, File.ReadAllText(session.doc.RoutePath));
    }

    /// <summary>
    /// The play-test plays the level being made wherever its file lies: in the content's levels not yet in the play
    /// order, or in a folder of its own, outside the content the game is played from.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_play_test_plays_the_level_being_made(bool outsideTheContent)
    {
        // A folder inside the copy but apart from its levels folder, so the level cannot be found
        // by looking among the content's levels.
        var elsewhere = Directory.CreateDirectory(Path.Combine(content.directory, "elsewhere")).FullName;
        var path = outsideTheContent ? Path.Combine(elsewhere, "made.level.json") : LevelPath("90.level.json");
        var (session, problem) = EditorSession.Open(path, (1, 3), tuning, editor);
        Assert.Null(problem);
        var s = session!.settings;
        void PlaceWith(EditorSettings.EditorTool tool, Vector2 at) => Place(session, tool, at);
        PlaceWith(EditorSettings.EditorTool.Soldiers, new Vector2(0, -2));
        PlaceWith(EditorSettings.EditorTool.Castle, new Vector2(0, 27));
        PlaceWith(EditorSettings.EditorTool.Tower, new Vector2(0, 30));
        // The name serves as a marker: it is in no file, since the session is not saved here, so
        // finding it in the game shows that the document itself is played.
        session.doc.Rename("Made in the editor");

        var (play, refused) = PlayTestOf(session, new ScriptedInput());
        Assert.Null(refused);
        using (play)
        {
            play!.Tick();
            var manager = play.Runtime.Scene.FindObjectOfType<LevelManager>()!;
            // Goes from the level number being played to its template and reads the name there, so
            // a level that was merely loaded but not chosen would fail the test.
            Assert.Equal("Made in the editor", manager.levelTemplates[manager.TemplateIndex(manager.level)].SceneObject.name);
        }
    }

    [Fact]
    public void A_level_the_game_would_refuse_is_not_play_tested_and_the_reason_is_given()
    {
        // A blank slab has no soldiers, castle or tower; the lack of soldiers is the reason given.
        var session = Open("90.level.json", (1, 3));
        var (play, problem) = PlayTestOf(session, new ScriptedInput());
        Assert.Null(play);
        Assert.Equal("no soldiers: place at least one", problem);
    }

    [Fact]
    public void Edits_since_the_last_save_are_unsaved_changes()
    {
        var session = Open("02.level.json");
        Assert.False(session.Unsaved);
        // Unsaved is false straight after opening, turns true with this edit and false again once
        // the save has succeeded.
        session.doc.MoveTo(new ThingRef(LevelDocument.ThingKind.Gate, 0), new Vector2(1, 9));
        Assert.True(session.Unsaved);
        Assert.True(session.Save(), session.message);
        Assert.False(session.Unsaved);
    }

    [Fact]
    public void A_play_test_that_cannot_load_the_game_says_why_and_leaves_the_level_open()
    {
        var session = Open("01.level.json");
        // Broken only after the session is open, so the fault meets the play-test alone. It must
        // come back as a message and not as an exception, which would reach the editor's window.
        File.WriteAllText(Path.Combine(content.directory, UiContent.FileName), "{");
        var (play, problem) = PlayTestOf(session, new ScriptedInput());
        Assert.Null(play);
        Assert.Contains("not valid JSON", problem);
    }
}
