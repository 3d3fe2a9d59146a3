/*
 * Drives UIManager through its screens in a fully built scene and checks the state, the visible
 * screen, the coin labels and the announcements. Requests arrive by direct calls, through static
 * delegates, or as scripted keys and taps, which take effect only when a frame runs. A reload
 * destroys the manager and puts a new one in UIManager.instance, so a reference taken earlier goes
 * stale. The static events outlive the reload, and listeners added before it go on hearing the new
 * manager.
 */
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.GameFlow;

public class StateMachineTests
{
    static (Runtime r, UIManager ui, MemoryStore store, ScriptedInput input) Game(int coins = 0, int level = 0, bool debugInputs = false)
    {
        var store = new MemoryStore();
        store.values["COINS"] = coins;
        store.values["LEVEL"] = level;
        var input = new ScriptedInput();
        var r = TestWorld.New(input, store, debugInputs: debugInputs);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        // The manager binds its requests during the first frame; without this tick the delegates
        // would have no listener.
        r.Tick(TestWorld.Frame);
        return (r, UIManager.instance!, store, input);
    }

    /// <summary>
    /// The order is menu, game, level complete, game over, settings. The shop has no entry because
    /// its object is switched active or inactive instead of faded.
    /// </summary>
    static float[] Alphas(UIManager ui) => new[] { ui.MENU, ui.GAME, ui.LEVELCOMPLETE, ui.GAMEOVER, ui.SETTINGS }.Select(g => g.alpha).ToArray();

    [Fact]
    public void A_scene_load_shows_the_menu_with_the_saved_balance_and_an_inactive_shop()
    {
        var (_, ui, _, _) = Game(coins: 1234);
        Assert.Equal(UIManager.GameState.MENU, UIManager.gameState);
        Assert.Equal(new[] { 1f, 0, 0, 0, 0 }, Alphas(ui));
        Assert.False(ui.shopManager.SceneObject.ActiveSelf);
        Assert.All(new[] { ui.menuCoinsText, ui.gameCoinsText, ui.shopCoinsText, ui.levelCompleteCoinsText }, t => Assert.Equal("1 234", t.text));
    }

    [Fact]
    public void Each_operation_shows_its_screen_and_announces_it()
    {
        var (_, ui, _, _) = Game(level: 41);
        // The listeners are added after the first frame, so the list holds only what the calls
        // below announce.
        var heard = new List<string>();
        UIManager.onGameSet.AddListener(() => heard.Add("game"));
        UIManager.onLevelCompleteSet.AddListener(stars => heard.Add("complete" + stars));
        UIManager.onGameoverSet.AddListener(() => heard.Add("gameover"));
        UIManager.onSettingsSet.AddListener(() => heard.Add("settings"));
        UIManager.onMenuSet.AddListener(() => heard.Add("menu"));

        ui.SetGame();
        Assert.Equal(("Level 42", UIManager.GameState.GAME), (ui.levelText.text, UIManager.gameState));
        Assert.Equal(new[] { 0f, 1, 0, 0, 0 }, Alphas(ui));
        UIManager.setLevelCompleteDelegate.Invoke(3);
        Assert.Equal(new[] { 0f, 0, 1, 0, 0 }, Alphas(ui));
        UIManager.setGameoverDelegate.Invoke();
        Assert.True(UIManager.IsGameover());
        ui.SetSettings();
        Assert.Equal(new[] { 0f, 0, 0, 0, 1 }, Alphas(ui));
        ui.SetShop();
        Assert.Equal((UIManager.GameState.SHOP, true), (UIManager.gameState, ui.shopManager.SceneObject.ActiveSelf));
        // With the shop open all five screens are hidden; the active shop object is the only sign
        // of it here.
        Assert.Equal(new[] { 0f, 0, 0, 0, 0 }, Alphas(ui));
        ui.CloseShop();
        Assert.Equal((UIManager.GameState.MENU, false), (UIManager.gameState, ui.shopManager.SceneObject.ActiveSelf));
        // Opening the shop adds no entry; the last "menu" comes from closing it.
        Assert.Equal(new[] { "game", "complete3", "gameover", "settings", "menu" }, heard);
    }

    [Fact]
    public void Adding_coins_refreshes_every_label_and_saves_even_below_zero_or_beyond_the_display()
    {
        var (_, ui, store, _) = Game(coins: 10);
        UIManager.AddCoins(0);
        Assert.Equal(10, store.values["COINS"]);
        // 10 - 15 gives -5, which is saved and shown as it is. Adding 1,000,005 then gives
        // 1,000,000, too large for the labels, which go blank instead of showing a cut number.
        UIManager.AddCoins(-15);
        Assert.Equal((-5, "-5"), (store.values["COINS"], ui.levelCompleteCoinsText.text));
        UIManager.AddCoins(1_000_005);
        Assert.All(new[] { ui.menuCoinsText, ui.gameCoinsText, ui.shopCoinsText, ui.levelCompleteCoinsText }, t => Assert.Equal("", t.text));
    }

    /// <summary>A player's stray key press must not skip the level: C acts only in a game started for debugging.</summary>
    [Theory]
    [InlineData(true, UIManager.GameState.LEVELCOMPLETE, 3)]
    [InlineData(false, UIManager.GameState.GAME, 0)]
    public void Key_c_forces_level_complete_with_three_stars_only_with_the_debug_inputs(bool debugInputs, UIManager.GameState expected, int expectedStars)
    {
        var (r, ui, _, input) = Game(debugInputs: debugInputs);
        ui.SetGame();
        // Stays 0 if the event is not raised, which is what the row without debug inputs expects.
        int stars = 0;
        UIManager.onLevelCompleteSet.AddListener(s => stars = s);
        input.Key(Key.C);
        r.Tick(TestWorld.Frame);
        Assert.Equal((expected, expectedStars), (UIManager.gameState, stars));
    }

    [Fact]
    public void Next_and_retry_show_the_menu_reload_the_scene_at_the_end_of_the_frame_and_announce_in_that_order()
    {
        var (r, ui, _, _) = Game();
        var order = new List<string>();
        UIManager.onMenuSet.AddListener(() => order.Add("menu:" + UIManager.gameState));
        UIManager.onNextLevelButtonPressed.AddListener(() => order.Add("next"));
        UIManager.onRetryButtonPressed.AddListener(() => order.Add("retry"));
        ui.SetGame();
        ui.NextLevelButtonCallback();
        // The reload waits for the end of the frame, so the old manager is still in place right
        // after the callback and is destroyed only by the tick.
        Assert.Same(ui, UIManager.instance);
        r.Tick(TestWorld.Frame);
        Assert.True(ui.IsDestroyed);
        var reloaded = UIManager.instance!;
        Assert.NotSame(ui, reloaded);
        reloaded.RetryButtonCallback();
        r.Run(2);
        // Each callback announces the menu first and then itself, which makes the first four
        // entries. The fifth comes from the frames run afterwards, and Take(5) leaves out anything
        // later.
        Assert.Equal(new[] { "menu:MENU", "next", "menu:MENU", "retry", "menu:MENU" }, order.Take(5));
        Assert.Equal(UIManager.GameState.MENU, UIManager.gameState);
        // The destroyed manager took its request bindings with it: one live manager answers.
        Assert.Equal(1, UIManager.setGameoverDelegate.Count);
    }

    /// <summary>
    /// A request without a listener is dropped, not kept for later: the menu is still showing after
    /// the first frame.
    /// </summary>
    [Fact]
    public void A_level_complete_request_before_the_first_frame_does_nothing()
    {
        var r = TestWorld.New();
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        Assert.Equal(0, UIManager.setLevelCompleteDelegate.Count);
        UIManager.setLevelCompleteDelegate.Invoke(3);
        r.Tick(TestWorld.Frame);
        Assert.Equal(UIManager.GameState.MENU, UIManager.gameState);
    }

    /// <summary>PLAY starts the attempt in a scene built for it, which goes straight into play.</summary>
    [Fact]
    public void The_menu_buttons_reach_the_state_machine_through_the_pointer()
    {
        var (r, ui, _, input) = Game();
        var start = ui.MENU.SceneObject.GetComponentInChildren<Button>()!;
        var (min, size) = start.GetComponent<UiRect>()!.CanvasRect();
        var centre = (min + size / 2) * 0.5f;   // the 540 × 960 window is half the reference size
        input.Tap(centre.X, centre.Y);
        // The press and the release take a frame each, and the reload follows the release. The new
        // manager therefore exists after two frames but still shows the menu; the third frame
        // takes it into play.
        r.Run(2);
        Assert.Equal(UIManager.GameState.MENU, UIManager.gameState);
        Assert.NotSame(ui, UIManager.instance);
        r.Run(1);
        Assert.Equal(UIManager.GameState.GAME, UIManager.gameState);
    }
}
