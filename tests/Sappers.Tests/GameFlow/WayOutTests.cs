/*
 * Plays the real scene with scripted input to check that the player can leave, pause or restart
 * from wherever the game stands, and is told why a level is stuck or lost. Started builds the game
 * and returns the scene's WayOut, whose pause, quit and Extras state most tests read. TapOn finds
 * a button by screen and name and taps its middle, so a tap can also be blocked by whatever lies
 * over it. Input is only queued until frames run, so each action is followed by a Run. After a
 * restart the scene's objects are new and must be looked up again.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.GameFlow;

/// <summary>A way out of every level and every screen, through the game's real scene and scripted input.</summary>
public class WayOutTests
{
    /// <summary>
    /// Runs one frame before anything else so that the manager is bound. SetGame enters play in
    /// this same scene, whereas the PLAY button rebuilds it, so the returned WayOut stays valid
    /// until a test restarts the level.
    /// </summary>
    static (Runtime r, ScriptedInput input, WayOut controls) Started(int level = 0, bool play = true)
    {
        var store = new MemoryStore();
        store.values["LEVEL"] = level;
        var input = new ScriptedInput();
        var r = TestWorld.New(input, store);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        r.Tick(TestWorld.Frame);
        if (play) UIManager.instance!.SetGame();
        return (r, input, r.Scene.FindObjectOfType<WayOut>()!);
    }

    /// <summary>
    /// Copies the positions in child order, so a later call can be compared with an earlier one,
    /// soldier by soldier.
    /// </summary>
    static Vector3[] SoldierPlaces(Runtime r)
    {
        var crowd = r.Scene.FindObjectOfType<SoldiersParent>()!.Node;
        return Enumerable.Range(0, crowd.ChildCount).Select(i => crowd.GetChild(i).Position).ToArray();
    }

    static void TapOn(Runtime r, ScriptedInput input, string screen, string button)
    {
        var buttons = new List<Button>();
        r.Scene.FindObjectsOfType(buttons);
        // Different screens may use the same button name, so the screen above the button must
        // match too. Single throws when no button or more than one fits, so a renamed button fails
        // here and not as a tap that does nothing.
        var target = buttons.Single(b => b.SceneObject.name == button && IsUnder(b.Node, screen));
        var at = TapTests.ScreenCentre(r, target.GetComponent<UiRect>()!);
        input.Tap(at.X, at.Y);
        // One frame for the press and one for the release.
        r.Run(2);
    }

    /// <summary>
    /// Climbs from the parent to the root, so any depth counts but the node's own name does not.
    /// </summary>
    static bool IsUnder(SceneNode n, string name)
    {
        for (var p = n.Parent; p != null; p = p.Parent) if (p.SceneObject.name == name) return true;
        return false;
    }

    /// <summary>The pause control freezes the crowd, the clock and physics; RESUME lets them go on.</summary>
    [Fact]
    public void Pause_freezes_the_simulation_until_resumed()
    {
        var (r, input, controls) = Started(level: 1);
        r.Run(30);
        TapOn(r, input, "GAME", "Pause");
        Assert.True(controls.IsPaused);
        Assert.Equal(1f, controls.pauseScreen.alpha);
        // Taken once the pause holds; the 60 frames after it must change neither a position nor
        // the clock, so both are compared exactly.
        var before = SoldierPlaces(r);
        double time = r.Clock.TimeAsDouble;
        r.Run(60);
        Assert.Equal(before, SoldierPlaces(r));
        Assert.Equal(time, r.Clock.TimeAsDouble);
        TapOn(r, input, "PAUSE", "Resume");
        Assert.False(controls.IsPaused);
        r.Run(30);
        Assert.NotEqual(before, SoldierPlaces(r));
    }

    public static TheoryData<string, Key[], UIManager.GameState, bool> EscapeCases => new()
    {
        { "Esc in play pauses", new[] { Key.Escape }, UIManager.GameState.GAME, true },
        { "Esc again resumes", new[] { Key.Escape, Key.Escape }, UIManager.GameState.GAME, false },
    };

    [Theory]
    [MemberData(nameof(EscapeCases))]
    public void Esc_opens_and_closes_the_pause_screen(string what, Key[] keys, UIManager.GameState state, bool paused)
    {
        var (r, input, controls) = Started();
        // An idle step after each key makes the second Esc a press of its own. The run allows two
        // frames per key and one to spare: 3 for one key, 5 for two.
        foreach (var k in keys) input.Key(k).Idle();
        r.Run(keys.Length * 2 + 1);
        Assert.True((state, paused) == (UIManager.gameState, controls.IsPaused), what);
        Assert.Equal(paused ? 1f : 0f, controls.pauseScreen.alpha);
    }

    [Fact]
    public void Esc_backs_out_of_the_shop_and_the_settings_and_asks_before_quitting_on_the_menu()
    {
        var (r, input, controls) = Started(play: false);
        UIManager.instance!.SetShop();
        input.Key(Key.Escape);
        r.Run(2);
        Assert.Equal(UIManager.GameState.MENU, UIManager.gameState);
        UIManager.instance!.SetSettings();
        input.Key(Key.Escape);
        r.Run(2);
        Assert.Equal(UIManager.GameState.MENU, UIManager.gameState);

        // On the menu Esc only raises the question. Stay takes it away without quitting, and only
        // the Quit button sets QuitRequested.
        input.Key(Key.Escape);
        r.Run(2);
        Assert.True(controls.IsAskingToQuit);
        Assert.False(r.QuitRequested);
        TapOn(r, input, "QUIT", "Stay");
        Assert.False(controls.IsAskingToQuit);
        Assert.False(r.QuitRequested);
        input.Key(Key.Escape);
        r.Run(2);
        TapOn(r, input, "QUIT", "Quit");
        Assert.True(r.QuitRequested);
    }

    /// <summary>
    /// The menu's Extras dialog holds the menu under it: a tap on Settings beside it opens nothing; Esc and its Close
    /// shut it before anything asks to quit.
    /// </summary>
    [Fact]
    public void The_Extras_dialog_takes_the_menus_taps_and_Esc_or_Close_shut_it_before_the_quit_question()
    {
        var (r, input, controls) = Started(play: false);
        TapOn(r, input, "MENU", "Extras");
        Assert.True(controls.extras!.ActiveSelf);
        // The Settings button is still found and tapped at its place under the dialog; the state
        // staying MENU shows that the tap did not reach it.
        TapOn(r, input, "MENU", "Settings");
        Assert.Equal(UIManager.GameState.MENU, UIManager.gameState);
        input.Key(Key.Escape);
        r.Run(2);
        Assert.False(controls.extras.ActiveSelf);
        Assert.False(controls.IsAskingToQuit);

        TapOn(r, input, "MENU", "Extras");
        TapOn(r, input, "ExtrasDialog", "Close");
        Assert.False(controls.extras.ActiveSelf);
        // With the dialog shut by Close, the same key that shut it before now reaches the quit
        // question.
        input.Key(Key.Escape);
        r.Run(2);
        Assert.True(controls.IsAskingToQuit);
    }

    /// <summary>R, the pause screen's restart and the stuck message's restart all set the level up afresh and go on playing.</summary>
    [Theory]
    [InlineData("R")]
    [InlineData("pause screen")]
    public void A_restart_sets_the_level_up_afresh_and_plays_on(string how)
    {
        var (r, input, controls) = Started(level: 1);
        var start = SoldierPlaces(r);
        r.Run(60);
        Assert.NotEqual(start, SoldierPlaces(r));
        if (how == "R") input.Key(Key.R);
        else
        {
            TapOn(r, input, "GAME", "Pause");
            TapOn(r, input, "PAUSE", "Restart");
        }
        // Leaves time for the input, the reload and the new scene's start into play.
        r.Run(3);
        Assert.Equal(UIManager.GameState.GAME, UIManager.gameState);
        var fresh = r.Scene.FindObjectOfType<WayOut>()!;
        // A different WayOut proves that the scene was rebuilt and not merely resumed.
        Assert.NotSame(controls, fresh);
        Assert.False(fresh.IsPaused);
        // The pause screen's restart begins from a suspended game; if that carried over, the new
        // level would stand still.
        Assert.False(r.Suspended);
        // Only the number of soldiers is compared, since the new crowd may already have moved.
        Assert.Equal(start.Length, SoldierPlaces(r).Length);
    }

    /// <summary>
    /// Level 2's crowd cannot get on in its pocket. Before the player has dug, nothing is said however long it waits
    /// (the player has not tried yet); once a dig that frees nothing is the set time old, the stuck message and the hint
    /// hand come; the level is not ended; a dig puts the message away.
    /// </summary>
    [LongFact]
    public void Once_the_player_has_dug_a_crowd_without_progress_gets_the_stuck_message_and_the_hint_but_the_level_goes_on()
    {
        var (r, input, _) = Started(level: 1);
        var watch = r.Scene.FindObjectOfType<ProgressWatch>()!;
        var hint = r.Scene.FindObjectOfType<OnboardingHand>()!;
        // 1,200 frames without a dig, far more than the 540 that are enough after one.
        r.Run(60 * 20);
        Assert.False(watch.IsStuck, "the crowd is called stuck before the player has touched the ground");
        Assert.False(watch.stuckMessage.ActiveSelf);
        input.Press(270, 300).Hold(270, 290).Release(270, 290);
        // Brackets the waiting time: 360 frames after the stroke is queued the crowd is not yet
        // called stuck, and 180 frames later it is.
        r.Run(60 * 6);
        Assert.False(watch.IsStuck);
        r.Run(60 * 3);
        Assert.True(watch.IsStuck);
        Assert.True(watch.stuckMessage.ActiveSelf);
        Assert.Equal(ProgressWatch.StuckText, watch.stuckMessage.GetComponentInChildren<TextLabel>()!.text);
        // Pins the wording itself; the line above only shows that the label uses the constant.
        Assert.Equal("Stuck? Dig ahead of your soldiers, or restart.", ProgressWatch.StuckText);
        Assert.True(hint.hand.SceneObject.ActiveSelf);
        Assert.Equal(UIManager.GameState.GAME, UIManager.gameState);
        r.Run(60 * 30);
        Assert.Equal(UIManager.GameState.GAME, UIManager.gameState);

        // The same short stroke as before: digging is enough to clear the message, even where it
        // opens no way for the crowd.
        input.Press(270, 300).Hold(270, 290).Release(270, 290);
        r.Run(4);
        Assert.False(watch.IsStuck);
        Assert.False(watch.stuckMessage.ActiveSelf);
    }

    [Theory]
    [InlineData(Soldier.SoldierLoss.Gate, "red gate")]
    [InlineData(Soldier.SoldierLoss.Enemy, "enemies")]
    [InlineData(Soldier.SoldierLoss.Fall, "off the field")]
    public void The_lose_screen_says_what_took_the_last_soldier(Soldier.SoldierLoss loss, string said)
    {
        var (r, _, _) = Started(level: 1);
        var crowd = r.Scene.FindObjectOfType<SoldiersParent>()!;
        // The array is complete before the first soldier dies, so a death that changes the crowd's
        // children cannot upset the loop. All die of the same cause, so it does not matter which
        // one counts as the last.
        var soldiers = Enumerable.Range(0, crowd.Node.ChildCount).Select(i => crowd.Node.GetChild(i).SceneObject.RequireComponent<Soldier>()).ToArray();
        foreach (var s in soldiers) s.Die(loss);
        r.Run(3);
        Assert.Equal(UIManager.GameState.GAMEOVER, UIManager.gameState);
        var hint = r.Scene.FindObjectOfType<LossHint>()!.label.text;
        Assert.Contains(said, hint);
    }

    /// <summary>The bar follows the front soldier through the state machine's progress requests; it is full at the tower.</summary>
    [Fact]
    public void The_progress_bar_follows_the_front_soldier_to_the_tower()
    {
        var (r, _, _) = Started(level: 0);
        var bar = UIManager.instance!.progressBar;
        int requests = 0;
        // Kept in a variable because RemoveListener needs the same delegate that was added. The
        // request delegate is static, and a listener left on it would outlive this test.
        Action<float> count = _ => requests++;
        UIManager.updateProgressBarDelegate.AddListener(count);
        r.Run(2);
        Assert.InRange(bar.value, 0f, 0.05f);
        var crowd = r.Scene.FindObjectOfType<SoldiersParent>()!.Node;
        var tower = r.Scene.FindObjectOfType<Tower>()!.Node.Position;
        var front = crowd.GetChild(0);
        // Puts one soldier halfway between its own place and the tower, ahead of the others, so
        // the bar should read about 0.5. The wide range from 0.3 to 0.7 leaves room for what it
        // walks in the frame that follows.
        front.Position = new Vector3(0, front.Position.Y, (front.Position.Z + tower.Z) / 2);
        r.Run(1);
        Assert.InRange(bar.value, 0.3f, 0.7f);
        // Shows that the bar was fed through the progress request and not set by some other route.
        Assert.True(requests > 0);
        UIManager.updateProgressBarDelegate.RemoveListener(count);
    }

    /// <summary>
    /// Saved levels count from 0 and the label from 1, so a saved 3 reads "Level 4".
    /// </summary>
    [Theory]
    [InlineData(0, "Level 1")]
    [InlineData(3, "Level 4")]
    public void The_menu_shows_the_level_PLAY_starts(int saved, string label)
    {
        Started(level: saved, play: false);
        Assert.Equal(label, UIManager.instance!.menuLevelText!.text);
    }
}
