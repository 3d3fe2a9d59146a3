/*
 * Plays animations frame by frame on a test runtime and checks the state at exact frame counts:
 * the level-complete entrance, a held button and the sound switch's fade. Game installs the whole
 * game for the screen tests, while Switch builds a sound switch in a bare scene.
 * UIManager.instance, UIManager.gameState and SoundsButton.state are static, so they are read
 * after the runtime under test has been built. Seconds become frames at 60 to the second.
 */
using System.Numerics;
using OrvoSystems;
using Sappers.Engine;

namespace Sappers.Tests.Feedback;

public class ScreenAnimationTests
{
    static (Runtime r, UIManager ui, ScriptedInput input) Game(MemoryStore? store = null)
    {
        var input = new ScriptedInput();
        var r = TestWorld.New(input, store);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        r.Tick(TestWorld.Frame);
        return (r, UIManager.instance!, input);
    }

    /// <summary>Frames from the entrance's start until the next button first grows.</summary>
    static int FramesUntilNextButtonGrows(Runtime r, UIAnimator animator, int stars)
    {
        animator.StartLevelCompleteAnimation(stars);
        // Counting from 1 makes the result the number of ticks run. The limit turns an entrance
        // that never shows the button into -1, which no expected count equals, instead of an
        // endless loop.
        for (int frame = 1; frame < 200; frame++)
        {
            r.Tick(TestWorld.Frame);
            if (animator.nextButton.LocalScale.X > 0) return frame;
        }
        return -1;
    }

    [Theory]
    [InlineData(0, 0.8f)]
    [InlineData(3, 1.4f)]
    public void The_next_button_comes_in_after_ribbon_title_and_one_bump_per_star(int stars, float seconds)
    {
        var (r, ui, _) = Game();
        var animator = ui.LEVELCOMPLETE.SceneObject.GetComponent<UIAnimator>()!;
        // With no stars 0.8 s is 48 frames, so 49 is expected; three stars add 0.6 s, 12 frames
        // each, giving 84 + 1 = 85.
        int frames = FramesUntilNextButtonGrows(r, animator, stars);
        // The button's tween starts in the frame that reaches the wait, and grows from the next one.
        Assert.Equal((int)MathF.Round(seconds * 60) + 1, frames);
        r.Run(12);
        Assert.Equal(new Vector3(1, 1, 0), animator.nextButton.LocalScale);
        var filled = Enumerable.Range(0, 3).Select(i => animator.starsContainer.GetChild(i).GetChild(0).LocalScale.X).ToArray();
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars ? 1f : 0f), filled);
    }

    [Fact]
    public void Entering_level_complete_plays_the_whole_entrance_in_1_6_seconds_with_the_ribbon_back_in_place()
    {
        var (r, ui, _) = Game();
        var animator = ui.LEVELCOMPLETE.SceneObject.GetComponent<UIAnimator>()!;
        // Taken before the delegate runs, because invoking it moves the ribbon up by 250 at once,
        // before any tick.
        var place = animator.topRibbon.anchoredPosition;
        UIManager.setLevelCompleteDelegate.Invoke(3);
        Assert.Equal(place + new Vector2(0, 250), animator.topRibbon.anchoredPosition);
        // 1.6 s is 96 frames: after 95 the button must still be short of its full size, and one
        // more must finish it.
        r.Run(95);
        Assert.NotEqual(new Vector3(1, 1, 0), animator.nextButton.LocalScale);
        r.Run(1);
        Assert.Equal(new Vector3(1, 1, 0), animator.nextButton.LocalScale);
        Assert.Equal(place, animator.topRibbon.anchoredPosition);
    }

    [Fact]
    public void A_held_press_stays_at_0_9_until_release()
    {
        var (r, ui, input) = Game();
        // The settings button: its screen is in the same scene (PLAY builds a new one).
        var buttons = new List<Button>();
        r.Scene.FindObjectsOfType(buttons);
        var settings = buttons.Single(b => b.SceneObject.name == "Settings" && b.Node.Parent == ui.MENU.Node);
        var (min, size) = settings.GetComponent<UiRect>()!.CanvasRect();
        // CanvasRect is in reference units and the input in window pixels, half as large: a centre
        // at (540, 960) is pressed at (270, 480).
        var at = (min + size / 2) * 0.5f;
        input.Press(at.X, at.Y);
        for (int i = 0; i < 30; i++) input.Hold(at.X, at.Y);
        // The press and 30 holds fill 31 frames, so the scale is checked while the button is still
        // down; the release is queued only afterwards.
        r.Run(31);
        Assert.Equal(new Vector3(0.9f), settings.Node.LocalScale);
        input.Release(at.X, at.Y);
        r.Run(20);
        Assert.Equal(Vector3.One, settings.Node.LocalScale);
        Assert.Equal(UIManager.GameState.SETTINGS, UIManager.gameState);
    }
}

public class SoundSwitchTests
{
    /// <summary>
    /// The three sources are in the scene either way. Without soundsParent the switch has no link
    /// to them, so they must keep volume 1 while its state, saved value and icon still change.
    /// </summary>
    static SoundsButton Switch(Runtime r, bool withParent, out List<AudioSource> sources)
    {
        sources = new List<AudioSource>();
        var parent = new SceneObject("sounds");
        for (int i = 0; i < 3; i++) sources.Add(new SceneObject("s" + i, parent.Node).AddComponent<AudioSource>());
        r.Scene.Add(parent);
        var o = new SceneObject("switch");
        var image = o.AddComponent<UiImage>();
        var b = o.AddComponent<SoundsButton>();
        b.image = image;
        b.onColor = new Color(0, 1, 0);
        b.offColor = new Color(1, 0, 0);
        b.soundsParent = withParent ? parent.Node : null;
        r.Scene.Add(o);
        return b;
    }

    [Fact]
    public void The_first_run_is_sound_on_with_the_icon_faded_to_the_on_colour_and_nothing_saved()
    {
        var store = new MemoryStore();
        var r = TestWorld.New(store: store);
        var b = Switch(r, withParent: true, out var sources);
        r.Run(20);
        Assert.True(SoundsButton.IsSoundOn());
        Assert.All(sources, s => Assert.Equal(1f, s.volume));
        Assert.Equal(b.onColor, b.image.color);
        Assert.Empty(store.values);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Switching_twice_returns_to_the_first_state_with_or_without_sound_sources(bool withParent)
    {
        var store = new MemoryStore();
        var r = TestWorld.New(store: store);
        var b = Switch(r, withParent, out var sources);
        r.Run(2);
        b.SwitchSoundState();
        // The saved value is 1 for off and 0 for on, and the call itself writes it, before another
        // frame runs.
        Assert.Equal(1, store.values["SOUNDS"]);
        r.Run(20);
        Assert.False(SoundsButton.state);
        Assert.Equal(b.offColor, b.image.color);
        Assert.All(sources, s => Assert.Equal(withParent ? 0f : 1f, s.volume));
        b.SwitchSoundState();
        r.Run(20);
        Assert.Equal((true, 0), (SoundsButton.state, store.values["SOUNDS"]));
        Assert.Equal(b.onColor, b.image.color);
    }

    [Fact]
    public void A_saved_off_switch_silences_the_game_s_sounds_on_load()
    {
        var store = new MemoryStore();
        // 1 is the saved off value. No tick follows Install, so the volumes must already be 0 when
        // it returns.
        store.values["SOUNDS"] = 1;
        var r = TestWorld.New(store: store);
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        var sounds = r.Scene.FindObjectOfType<SoundsManager>()!;
        Assert.Equal(0f, sounds.towerBonusSound.volume);
        Assert.All(sounds.swordAttackSound, s => Assert.Equal(0f, s.volume));
    }
}
