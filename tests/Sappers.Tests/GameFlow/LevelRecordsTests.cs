using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.GameFlow;

/// <summary>
/// The player's place and each level's bests in the real game scene: a level won with a full tower and won again with
/// less keeps the full tower; an earlier level replayed from the map keeps the player's place; a restart keeps it all;
/// a save from before these records reaches as far as its level and has no bests.
/// </summary>
public class LevelRecordsTests
{
    static Runtime Start(MemoryStore store, ScriptedInput? input = null)
    {
        var r = TestWorld.New(input, store);
        Assert.Null(GameBootstrap.Install(r, TestWorld.ContentDirectory));
        r.Tick(TestWorld.Frame);
        return r;
    }

    /// <summary>The placed level's tower: its segments, all shown by a full win.</summary>
    static int Segments(Runtime r) => r.Scene.FindObjectOfType<Tower>()!.cylindersParent.ChildCount;

    /// <summary>Plays the placed level to its screen with <paramref name="arrivals"/> soldiers reaching the tower, and lets the results count up.</summary>
    static LevelResults Win(Runtime r, int arrivals)
    {
        if (!UIManager.IsGame()) UIManager.instance!.SetGame();
        r.Run(2);
        var tower = r.Scene.FindObjectOfType<Tower>()!;
        for (int i = 0; i < arrivals; i++) tower.IncreaseTower();
        r.Run((int)(Tower.CompletionDelay / TestWorld.Frame) + 3);
        Assert.True(UIManager.IsLevelComplete());
        r.Run(8 * 60);
        return r.Scene.FindObjectOfType<LevelResults>()!;
    }

    static LevelMap Map(Runtime r)
    {
        var map = r.Scene.FindObjectOfType<LevelMap>()!;
        map.Open();
        return map;
    }

    [Fact]
    public void A_save_from_before_the_records_reaches_its_level_with_everything_after_locked_and_no_bests()
    {
        var store = new MemoryStore();
        (store.values["LEVEL"], store.values["COINS"]) = (3, 40);
        var r = Start(store);
        var map = Map(r);

        Assert.Equal(3, map.Focus);
        var shown = map.nodes.Where(n => n.SceneObject.ActiveSelf).ToArray();
        // The first page holds as many of the first world's levels as it has room for: levels 1-4 open, the rest locked.
        Assert.True(shown.Length > 5);
        Assert.Equal(shown.Select((_, k) => k <= 3), shown.Select(n => n.button.interactable));
        Assert.All(shown, n => Assert.False(n.bests.ActiveSelf || n.watch.ActiveSelf));
        // A locked level stays locked to a press too.
        map.Press(5);
        r.Run(2);
        Assert.Equal(3, store.values["LEVEL"]);
        Assert.Equal("Level 4", UIManager.instance!.menuLevelText!.text);
    }

    [Fact]
    public void A_level_won_full_then_replayed_from_the_map_with_fewer_soldiers_keeps_its_best_and_the_players_place_across_a_restart()
    {
        var store = new MemoryStore();
        var r = Start(store);
        int full = Segments(r);
        var first = Win(r, arrivals: 8);
        Assert.Equal(new LevelResult(full, 8, 0, 0), first.Play);
        Assert.Equal(LevelRecords.ResultFigures.None, first.Beaten);
        Assert.All(first.newBests, tag => Assert.False(tag.ActiveSelf));
        Assert.Equal($"{full}/{full}", first.figures[LevelResults.TowerRow].text);
        UIManager.instance!.NextLevelButtonCallback();
        r.Run(3);
        // On to level 3 by the debug way: the second level's records are not what this is about.
        UIManager.instance!.SetLevelComplete(3);
        UIManager.instance.NextLevelButtonCallback();
        r.Run(3);
        Assert.Equal((2, "Level 3"), (store.values["LEVEL"], UIManager.instance!.menuLevelText!.text));

        // The first level again from the map, straight into play, won with three soldiers.
        Map(r).Press(0);
        r.Run(2);
        Assert.True(UIManager.IsGame());
        Assert.Equal(0, r.Scene.FindObjectOfType<LevelManager>()!.level);
        var again = Win(r, arrivals: 3);
        Assert.Equal(3, again.Play.segments);
        Assert.Equal(LevelRecords.ResultFigures.None, again.Beaten);
        // Its next level has been reached: straight into it. Then the pause's menu is the furthest level's.
        UIManager.instance!.NextLevelButtonCallback();
        r.Run(3);
        Assert.True(UIManager.IsGame());
        Assert.Equal(1, store.values["LEVEL"]);
        r.Scene.FindObjectOfType<WayOut>()!.ToMenu();
        r.Run(3);
        Assert.Equal((UIManager.GameState.MENU, 2, "Level 3"), (UIManager.gameState, store.values["LEVEL"], UIManager.instance!.menuLevelText!.text));

        // A restart: the same records.
        var after = Start(store);
        var map = Map(after);
        Assert.Equal(2, map.Focus);
        Assert.True(map.nodes[0].bests.ActiveSelf);
        Assert.Equal(($"{full}/{full}", "0/5"), (map.nodes[0].tower.text, map.nodes[0].pickups.text));
        Assert.Equal(new LevelResult(full, 8, 0, 0), LevelRecords.Best(store, 0));
        Assert.True(map.nodes[1].bests.ActiveSelf);
        Assert.False(map.nodes[2].bests.ActiveSelf);
        Assert.True(map.nodes[2].button.interactable);
        Assert.False(map.nodes[3].button.interactable);
    }

    [Fact]
    public void A_replay_that_beats_a_best_says_so_beside_that_figure_only()
    {
        var store = new MemoryStore();
        var r = Start(store);
        int full = Segments(r);
        Win(r, arrivals: full - 1);
        UIManager.instance!.NextLevelButtonCallback();
        r.Run(3);
        Map(r).Press(0);
        r.Run(2);
        var better = Win(r, arrivals: 8);
        Assert.Equal(LevelRecords.ResultFigures.Tower | LevelRecords.ResultFigures.Soldiers, better.Beaten);
        Assert.Equal([true, true, false, false], better.newBests.Select(t => t.ActiveSelf));
        Assert.Equal(full, LevelRecords.Best(store, 0)!.Value.segments);
    }

    /// <summary>The map by the keys: Right and Left turn the page, Down moves on, Enter plays what it is on.</summary>
    [Fact]
    public void The_keys_turn_the_maps_pages_and_play_the_level_they_are_on()
    {
        var store = new MemoryStore();
        store.values["LEVEL"] = 9;
        var input = new ScriptedInput();
        var r = Start(store, input);
        var map = Map(r);
        Assert.Equal((1, 9), (map.Page, map.Focus));
        input.Key(Key.Left).Idle();
        r.Run(2);
        Assert.Equal((0, 0), (map.Page, map.Focus));
        input.Key(Key.Down).Key(Key.Down).Idle();
        r.Run(3);
        Assert.Equal(2, map.Focus);
        input.Key(Key.Enter).Idle(3);
        r.Run(4);
        Assert.True(UIManager.IsGame());
        Assert.Equal((2, 9), (store.values["LEVEL"], store.values["REACHED"]));
    }

    /// <summary>A recorded play began on the menu of the level it notes; replayed over a save that reached further, it still plays that level.</summary>
    [Fact]
    public void A_replay_over_a_save_that_reached_further_starts_at_the_level_its_play_started_from()
    {
        var store = new MemoryStore();
        (store.values["LEVEL"], store.values["REACHED"]) = (9, 12);
        var recording = new InputLog();
        GameBootstrap.NoteStartingLevel(recording, store);
        Assert.Equal(12, recording.Level);

        GameBootstrap.StartReplayAt(new InputLog { Level = 3 }, store);
        var r = Start(store);
        Assert.Equal(3, r.Scene.FindObjectOfType<LevelManager>()!.level);
        Assert.Equal("Level 4", UIManager.instance!.menuLevelText!.text);
    }

    [Fact]
    public void Every_part_of_the_map_lies_within_the_screen_of_the_smallest_window()
    {
        var r = Start(new MemoryStore());
        var map = Map(r);
        var rects = new List<UiRect>();
        map.panel.GetComponentsInChildren(rects, includeInactive: true);
        foreach (var rect in rects)
        {
            var (min, size) = rect.CanvasRect();
            Assert.True(min.X >= 0 && min.Y >= 0 && min.X + size.X <= UiCanvas.ReferenceSize.X && min.Y + size.Y <= UiCanvas.ReferenceSize.Y, $"{rect.SceneObject.name} leaves the screen");
        }
    }

    public static TheoryData<LevelResult?, LevelResult, LevelRecords.ResultFigures> Comparisons => new()
    {
        { null, new(3, 3, 1, 9), LevelRecords.ResultFigures.None },
        { new(8, 8, 2, 5), new(8, 8, 2, 5), LevelRecords.ResultFigures.None },
        { new(5, 5, 2, 5), new(8, 9, 1, 6), LevelRecords.ResultFigures.Tower | LevelRecords.ResultFigures.Soldiers },
        { new(8, 8, 2, 5), new(3, 3, 4, 2), LevelRecords.ResultFigures.Pickups | LevelRecords.ResultFigures.Strokes },
    };

    /// <summary>More is better but for strokes, where fewer is; keeping a play keeps the better of each figure.</summary>
    [Theory]
    [MemberData(nameof(Comparisons))]
    public void Each_figure_that_beats_the_best_is_named_and_kept(LevelResult? best, LevelResult play, LevelRecords.ResultFigures beaten)
    {
        var store = new MemoryStore();
        if (best is LevelResult b) LevelRecords.Keep(store, 4, b);
        Assert.Equal(beaten, LevelRecords.Beaten(LevelRecords.Best(store, 4), play));
        LevelRecords.Keep(store, 4, play);
        var kept = LevelRecords.Best(store, 4)!.Value;
        var was = best ?? play;
        Assert.Equal(new LevelResult(Math.Max(was.segments, play.segments), Math.Max(was.soldiers, play.soldiers), Math.Max(was.pickupsFound, play.pickupsFound),
            Math.Min(was.strokes, play.strokes)), kept);
        Assert.Null(LevelRecords.Best(store, 5));
    }
}
