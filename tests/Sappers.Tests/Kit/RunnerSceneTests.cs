/*
 * Runs the runner and planet scenes from their content files, either by replaying a recorded input
 * log to its end or by driving the objects and buttons directly. Replays are judged by the summary
 * line, which must come out identical on a second run with the same seed and starting save. The
 * runner uses two stores: one keeps the runner's own level, the other the coins and the main
 * game's level, and the tests check that neither leaks into the other. Much of the game state sits
 * in UIManager's static members, so it is read there and not from the runtime.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;
using Sappers.Tests.ShopAds;

namespace Sappers.Tests.Kit;

/// <summary>The runner scene as content/kit/runner.json builds it: a recorded win, and the loop of NEXT, a fall and RETRY.</summary>
public class RunnerSceneTests
{
    /// <summary>
    /// Install must return null, and the single tick afterwards lets the scene lay its road and
    /// place its racers before a test looks for them.
    /// </summary>
    static Runtime Runner(MemoryStore runnerStore, MemoryStore? store = null, ScriptedInput? input = null, ulong seed = 1)
    {
        var r = TestWorld.New(input, store, seed);
        Assert.Null(GameBootstrap.Install(r, TestWorld.ContentDirectory, GameBootstrap.SceneName.Runner, runnerStore));
        r.Tick(TestWorld.Frame);
        return r;
    }

    /// <summary>
    /// Plays a recorded log from the seed it was made with, one tick per recorded frame until none
    /// is pending, and returns the summary line. The stores are the caller's, so what the run saved
    /// can be inspected afterwards.
    /// </summary>
    static string Replay(string file, MemoryStore store, MemoryStore runnerStore)
    {
        var log = InputLog.Read(Path.Combine(TestWorld.ContentDirectory, KitContent.FolderName, "plays", file));
        var input = log.ToScriptedInput();
        var r = TestWorld.New(input, store, log.Seed);
        GameBootstrap.Install(r, TestWorld.ContentDirectory, GameBootstrap.SceneName.Runner, runnerStore);
        while (input.Pending > 0) r.Tick(TestWorld.Frame);
        return GameBootstrap.Summary(r);
    }

    [LongFact]
    public void A_recorded_win_replays_to_the_same_finish_advancing_only_the_runner_level_and_saving_the_coins()
    {
        var store = new MemoryStore();
        // The main game's level is set to 4 so that a runner win written to the wrong store would
        // show: this value must stay 4 while the runner's own goes to 1.
        store.values["LEVEL"] = 4;
        var runnerStore = new MemoryStore();
        var line = Replay("runner-win.json", store, runnerStore);
        Assert.Equal(UIManager.GameState.LEVELCOMPLETE, UIManager.gameState);
        Assert.Matches(@"^state=LEVELCOMPLETE level=1 soldiers=0 frames=\d+ place=1st coins=(\d+)$", line);
        // Relies on coins being the last field of the line: whatever follows the final equals sign
        // is the number.
        int coins = int.Parse(line[(line.LastIndexOf('=') + 1)..]);
        Assert.True(coins > 0, line);
        Assert.Equal(coins, store.values["COINS"]);
        Assert.Equal(4, store.values["LEVEL"]);
        Assert.Equal(1, runnerStore.values["LEVEL"]);
        // The second run needs fresh stores with the same starting level; reusing the first pair
        // would begin with coins and a runner level already saved. Equal lines also mean equal
        // frame counts.
        Assert.Equal(line, Replay("runner-win.json", new MemoryStore { values = { ["LEVEL"] = 4 } }, new MemoryStore()));
    }

    /// <summary>
    /// The player is told from other racers by its steering component, which leads to the character
    /// on the same object.
    /// </summary>
    static OrvoCharacter Player(Runtime r) => r.Scene.FindObjectOfType<RunnerSteering>()!.SceneObject.RequireComponent<OrvoCharacter>();

    /// <summary>
    /// Reads the road as the names of its child pieces in child order, the form in which the
    /// content file's sequences can be compared with it.
    /// </summary>
    static string[] Pieces(Runtime r)
    {
        var road = r.Scene.FindObjectOfType<RoadManager>()!.Node;
        return Enumerable.Range(0, road.ChildCount).Select(i => road.GetChild(i).SceneObject.name).ToArray();
    }

    [Fact]
    public void The_countdown_runs_three_two_one_go_before_the_racers_move()
    {
        var r = Runner(new MemoryStore());
        UIManager.instance!.SetGame();
        var race = r.Scene.FindObjectOfType<RunnerRace>()!;
        var seen = new List<string>();
        for (int i = 0; i < 4 * 60; i++)
        {
            r.Tick(TestWorld.Frame);
            // The label is sampled on each frame but stored only when it differs from the last one
            // seen, so 240 samples shrink to the order of the texts. The closing empty string is
            // the label being cleared after GO!.
            if (seen.Count == 0 || seen[^1] != race.countdownText.text) seen.Add(race.countdownText.text);
        }
        Assert.Equal(new[] { "3", "2", "1", "GO!", "" }, seen);
        Assert.True(race.Racing);
        var bot = r.Scene.FindObjectOfType<RunnerBot>()!;
        Assert.True(bot.Node.Position.Z > 3.5f, $"the bots run after GO: {bot.Node.Position}");
    }

    [Fact]
    public void Next_lays_the_next_level_and_a_fall_then_retry_lays_the_same_road_again_with_the_racers_back_at_the_start()
    {
        var runnerStore = new MemoryStore();
        var r = Runner(runnerStore);
        var content = GameContent.Load(TestWorld.ContentDirectory).Kit.runner;
        // The finish piece is not part of a sequence in the content; it is appended here because
        // the laid road ends with it.
        string[] Level(int i) => content.sequences[i].Append(content.finish).ToArray();
        Assert.Equal(Level(0), Pieces(r));
        var race = r.Scene.FindObjectOfType<RunnerRace>()!;
        var player = Player(r);
        var start = player.Node.Position;

        // Reports the level as complete without racing it, which is the state Next starts from.
        UIManager.setLevelCompleteDelegate.Invoke(3);
        race.Next();
        r.Tick(TestWorld.Frame);
        Assert.Equal(1, runnerStore.values["LEVEL"]);
        Assert.Equal(Level(1), Pieces(r));
        Assert.Equal(UIManager.GameState.GAME, UIManager.gameState);

        // Waits out the countdown so the race is under way, then puts the player at x 40, off the
        // road. The 90 frames give the fall time to end the game.
        r.Run(4 * 60);
        player.Node.Position = new Vector3(40, 0, 10);
        r.Run(90);
        Assert.Equal(UIManager.GameState.GAMEOVER, UIManager.gameState);
        race.Retry();
        r.Tick(TestWorld.Frame);
        Assert.Equal(Level(1), Pieces(r));
        // Only X and Z are compared with the starting place; height is left out.
        Assert.Equal((start.X, start.Z), (player.Node.Position.X, player.Node.Position.Z));
        // A retry must not advance the saved level, and the countdown starts over from 3.
        Assert.Equal(1, runnerStore.values["LEVEL"]);
        Assert.Equal("3", race.countdownText.text);
    }

    [Fact]
    public void A_pickup_touched_by_the_player_pays_a_coin_into_the_saved_balance_and_a_grow_orb_makes_them_bigger()
    {
        var store = new MemoryStore();
        var r = Runner(new MemoryStore(), store);
        var player = Player(r);
        var pickups = new List<BasicCollectable>();
        r.Scene.FindObjectsOfType(pickups);
        var coin = pickups.First(p => p.effect == CollectableEffect.AddCoins);
        var grow = pickups.First(p => p.effect == CollectableEffect.IncreaseSize);
        float size = player.Node.LocalScale.X;
        // Moving the player onto the pickup replaces running to it. The touch is found by the
        // following frames, so a few must run before the balance or the size is read.
        player.Node.Position = coin.Node.Position;
        r.Run(3);
        Assert.Equal(1, store.values["COINS"]);
        player.Node.Position = grow.Node.Position;
        r.Run(3);
        Assert.True(player.Node.LocalScale.X > size);
    }

    [Fact]
    public void Extras_on_the_menu_switch_to_the_runner_and_escape_comes_back_to_the_game()
    {
        var input = new ScriptedInput();
        var r = TestWorld.New(input);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        r.Tick(TestWorld.Frame);
        var menu = UIManager.instance!.MENU;
        // Press calls the button directly, without a touch. The scene change it asks for is looked
        // for only after the next tick.
        menu.GetComponentInChildrenNamed("Extras").Press();
        menu.GetComponentInChildrenNamed("Runner").Press();
        r.Tick(TestWorld.Frame);
        Assert.NotNull(r.Scene.FindObjectOfType<RoadManager>());
        Assert.Null(r.Scene.FindObjectOfType<LevelManager>());
        // The key is queued input, so it takes effect only when a later frame reads it.
        input.Enqueue(new InputFrame { keys = new[] { Key.Escape } });
        r.Run(2);
        Assert.NotNull(r.Scene.FindObjectOfType<LevelManager>());
    }

    [Fact]
    public void After_go_a_swipe_up_jumps_the_player_and_shows_the_word_while_before_go_the_inputs_sleep()
    {
        var input = new ScriptedInput();
        var r = Runner(new MemoryStore(), input: input);
        UIManager.instance!.SetGame();
        var player = Player(r);
        var view = r.Scene.FindObjectOfType<RunnerControlsView>()!;
        // Queues an upward swipe of 12 frames: a press at y 200, ten holds from 200 to 380 in
        // steps of 20, and a release at 400.
        void Flick()
        {
            input.Press(270, 200);
            for (int i = 0; i < 10; i++) input.Hold(270, 200 + i * 20);
            input.Release(270, 400);
        }
        Flick();
        // Exactly the 12 queued frames are used up here, while the countdown still runs, so
        // nothing of this swipe is left over to act after GO.
        r.Run(12);
        Assert.Equal("", view.swipeText.text);
        r.Run(4 * 60);
        float ground = player.Node.Position.Y;
        Flick();
        // Twelve frames carry the swipe and four more let the jump gain height, while the word is
        // still showing.
        r.Run(16);
        Assert.Equal("JUMP", view.swipeText.text);
        Assert.True(player.Node.Position.Y > ground + 0.2f, $"{player.Node.Position.Y} over {ground}");
    }
}

/// <summary>The planet scene as content/kit/planet.json builds it.</summary>
public class PlanetSceneTests
{
    /// <summary>The planet scene shows the kit beside three small pieces of the game's own terrain: those have no namespace and are not in the kit.</summary>
    [Fact]
    public void The_planet_its_spawner_and_the_holes_outline_are_the_game_s_own_types_not_the_kit_s()
    {
        var r = TestWorld.New();
        GameBootstrap.Install(r, TestWorld.ContentDirectory, GameBootstrap.SceneName.Planet);
        r.Run(2);
        Component[] pieces = [r.Scene.FindObjectOfType<Planet>()!, r.Scene.FindObjectOfType<SphereSpawner>()!, r.Scene.FindObjectOfType<HolesParent>()!];
        Assert.All(pieces, p => Assert.Null(p.GetType().Namespace));
        // Checked apart from the namespace, because a type without one could still be compiled
        // into the kit's assembly.
        Assert.All(pieces, p => Assert.NotEqual(typeof(OrvoSystems.UIManager).Assembly, p.GetType().Assembly));
    }

    [LongFact]
    public void A_recorded_reshaping_replays_to_the_same_line_with_spheres_resting_on_the_new_rim()
    {
        string Replay(out Planet planet)
        {
            var log = InputLog.Read(Path.Combine(TestWorld.ContentDirectory, KitContent.FolderName, "plays", "planet-reshape.json"));
            var input = log.ToScriptedInput();
            var r = TestWorld.New(input, seed: log.Seed);
            GameBootstrap.Install(r, TestWorld.ContentDirectory, GameBootstrap.SceneName.Planet);
            while (input.Pending > 0) r.Tick(TestWorld.Frame);
            // The planet is handed out along with the line so its final radius and resolution can
            // be compared with the content's starting values.
            planet = r.Scene.FindObjectOfType<Planet>()!;
            return GameBootstrap.Summary(r);
        }
        var line = Replay(out var planet);
        var start = GameContent.Load(TestWorld.ContentDirectory).Kit.planet.planet;
        Assert.True(planet.radius < start.radius && planet.resolution < start.resolution, $"radius {planet.radius}, resolution {planet.resolution}");
        // The count of resting spheres is the last field of the planet's summary line.
        var resting = int.Parse(line[(line.LastIndexOf('=') + 1)..]);
        Assert.True(resting >= 5, line);
        Assert.Equal(line, Replay(out _));
    }

    /// <summary>
    /// Opened from the menu's Extras once the game has put its test banner up at the bottom, the planet still offers a
    /// Back a touch can reach, and it leads to the game's menu.
    /// </summary>
    [LongFact]
    public void The_planet_opened_from_the_menu_has_a_back_button_a_touch_reaches()
    {
        var input = new ScriptedInput();
        var r = TestWorld.New(input);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        // Long enough for the banner to come up.
        r.Run(90);
        var menu = UIManager.instance!.MENU;
        // TapOn sends a touch through the input, unlike Press, so a button covered by something
        // else would fail the test.
        r.TapOn(input, menu.GetComponentInChildrenNamed("Extras"));
        r.TapOn(input, menu.GetComponentInChildrenNamed("Planet"));
        r.Run(2);
        var back = r.Scene.FindObjectOfType<SphereCensus>()!.GetComponentInChildrenNamed("Back");
        r.TapOn(input, back);
        r.Run(2);
        Assert.Null(r.Scene.FindObjectOfType<SphereCensus>());
        Assert.NotNull(r.Scene.FindObjectOfType<UIManager>());
    }

    [Fact]
    public void A_sphere_the_growing_rim_passes_over_is_lifted_onto_it()
    {
        var r = TestWorld.New();
        GameBootstrap.Install(r, TestWorld.ContentDirectory, GameBootstrap.SceneName.Planet);
        // Eight seconds let the spawner drop some spheres and let at least one settle; without a
        // resting sphere the growth below would prove nothing.
        r.Run(8 * 60);
        var census = r.Scene.FindObjectOfType<SphereCensus>()!;
        Assert.True(census.Resting > 0);
        var planet = r.Scene.FindObjectOfType<Planet>()!;
        planet.radius += 1.5f;
        r.Run(3);
        var spheres = Enumerable.Range(0, census.spheres.ChildCount).Select(i => census.spheres.GetChild(i)).ToArray();
        foreach (var s in spheres)
        {
            var at = new Vector2(s.Position.X, s.Position.Y);
            // Noise makes the rim's distance differ by direction, so each sphere is measured
            // against the rim along its own line from the origin. It may sit up to 0.05 inside.
            Assert.True(at.Length() >= planet.RimDistance(at) - 0.05f, $"{s.Position} inside the rim at {planet.RimDistance(at)}");
        }
        // Being outside the rim is not enough: after four more seconds some spheres must have come
        // to rest again.
        r.Run(4 * 60);
        Assert.True(census.Resting > 0);
    }
}
