using OrvoSystems;
using Sappers.Engine;
using Sappers.Tests.GameFlow;

namespace Sappers.Tests.Feedback;

/// <summary>
/// What the player hears besides the crowd: a tap on each button, the dig loop while the finger takes earth, a gate's
/// pass, the win and the loss, and the music of the menu and of each world, with its switch beside the sound switch.
/// </summary>
public class GameSoundsTests
{
    static readonly GameContent Content = GameContent.Load(TestWorld.ContentDirectory);

    /// <summary>The game on the menu of level <paramref name="level"/> (from 0), its store as <paramref name="save"/> leaves it.</summary>
    static (Runtime r, ScriptedInput input) Start(int level = 0, Action<MemoryStore>? save = null)
    {
        var input = new ScriptedInput();
        var store = new MemoryStore();
        PlayerPrefsManager.SaveLevel(store, level);
        save?.Invoke(store);
        var r = TestWorld.New(input, store);
        GameBootstrap.Install(r, Content);
        r.Run(2);
        return (r, input);
    }

    static void PressPlay(Runtime r, ScriptedInput input)
    {
        var at = TapTests.ScreenCentre(r, UIManager.instance!.MENU.SceneObject.GetComponentInChildren<Button>()!.GetComponent<UiRect>()!);
        input.Tap(at.X, at.Y);
        r.Run(3);
        Assert.True(UIManager.IsGame());
    }

    static T Find<T>(Runtime r) where T : class => r.Scene.FindObjectOfType<T>()!;

    [Fact]
    public void A_press_on_a_button_taps_and_so_does_PLAY()
    {
        var (r, input) = Start();
        var cues = Find<GameCues>(r);
        var buttons = new List<Button>();
        UIManager.instance!.SETTINGS.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        buttons.Single(b => b.SceneObject.name == "Haptics switch").Press();
        Assert.Equal(1, cues.tapSound.PlayCount);
        Assert.Same(Content.Sounds.tap, cues.tapSound.clip);
        // PLAY builds the attempt's scene: its tap was heard on the menu's.
        PressPlay(r, input);
        Assert.Equal(0, Find<GameCues>(r).tapSound.PlayCount);
    }

    /// <summary>A crowd pouring through a gate asks at every soldier: a pass sounds one at a time, rising for a multiplier, falling for a subtractor.</summary>
    [Fact]
    public void A_gate_s_passes_sound_one_at_a_time_each_kind_its_own()
    {
        var (r, _) = Start();
        var cues = Find<GameCues>(r);
        for (int i = 0; i < 5; i++) Content.Channels.gateGain.RaiseEvent();
        Content.Channels.gateLoss.RaiseEvent();
        Assert.Equal((1, 1), (cues.gateGainSound.PlayCount, cues.gateLossSound.PlayCount));
        Assert.Equal((Content.Sounds.gateGain, Content.Sounds.gateLoss), (cues.gateGainSound.clip, cues.gateLossSound.clip));
        r.Run((int)(Content.Sounds.gateGain.Length * 60) + 2);
        Content.Channels.gateGain.RaiseEvent();
        Assert.Equal(2, cues.gateGainSound.PlayCount);
    }

    /// <summary>The recorded solutions pass gates: each pass is heard through the real gates of a level.</summary>
    [LongFact]
    public void A_level_s_solution_sounds_its_gates_its_digging_and_its_win()
    {
        var log = InputLog.Read(Path.Combine(TestWorld.ContentDirectory, WorldContent.LevelsFolderName, "05.solution.json"));
        var input = log.ToScriptedInput();
        var store = new MemoryStore();
        GameBootstrap.StartReplayAt(log, store);
        var r = TestWorld.New(input, store, log.Seed, log.DebugInputs);
        var recorder = new AudioRecorder(() => r.Clock.TimeAsDouble, 44100);
        r.Audio.Backend = recorder;
        GameBootstrap.Install(r, Content);
        float loudestDig = 0;
        while (input.Pending > 0)
        {
            r.Tick(TestWorld.Frame);
            if (r.Audio.LoopClip(DigLoop.Channel) == Content.Sounds.dig) loudestDig = MathF.Max(loudestDig, r.Audio.LoopVolume(DigLoop.Channel));
        }
        Assert.True(UIManager.IsLevelComplete());
        var cues = Find<GameCues>(r);
        Assert.True(cues.gateGainSound.PlayCount > 0, "no gate pass was heard");
        Assert.Equal(1, cues.winSound.PlayCount);
        Assert.Equal(0, cues.loseSound.PlayCount);
        Assert.Equal(1f, loudestDig);
        // Done digging, the loop is let go; the level's world's music is playing.
        Assert.Null(r.Audio.LoopClip(DigLoop.Channel));
        Assert.Same(Content.LevelMusic[4], r.Audio.LoopClip(MusicPlayer.Channel));
    }

    public static TheoryData<bool> SoundOnOrOff => new() { true, false };

    /// <summary>
    /// The loop swells while the finger takes earth away in play and dies away once it is lifted; the sound switch sets
    /// its volume with the other sources', so with sound off it is silent and the music plays on.
    /// </summary>
    [Theory]
    [MemberData(nameof(SoundOnOrOff))]
    public void Digging_is_heard_while_earth_is_taken_and_the_sound_switch_silences_it(bool soundOn)
    {
        var (r, input) = Start(save: s => PlayerPrefsManager.SetSoundState(s, soundOn ? 0 : 1));
        PressPlay(r, input);
        // A drag down the middle of the slab, window pixels y up.
        input.Press(270, 380);
        for (int i = 1; i <= 30; i++) input.Hold(270, 380 + 8 * i);
        r.Run(31);
        Assert.Same(Content.Sounds.dig, r.Audio.LoopClip(DigLoop.Channel));
        Assert.Equal(soundOn ? 1f : 0f, r.Audio.LoopVolume(DigLoop.Channel));
        // Lifted, the finger takes no more earth: the loop dies away and is let go.
        input.Release(270, 620);
        r.Run(30);
        Assert.Null(r.Audio.LoopClip(DigLoop.Channel));
        Assert.True(r.Audio.LoopVolume(MusicPlayer.Channel) > 0, "the sound switch silenced the music");
    }

    [Fact]
    public void The_win_and_the_loss_each_sound_their_own_and_the_music_steps_back_under_them()
    {
        var (r, input) = Start();
        PressPlay(r, input);
        r.Run(120);
        Assert.Equal(1f, r.Audio.LoopVolume(MusicPlayer.Channel));
        var cues = Find<GameCues>(r);
        UIManager.instance!.SetLevelComplete(3);
        r.Run(45);
        Assert.Equal((1, 0), (cues.winSound.PlayCount, cues.loseSound.PlayCount));
        Assert.Equal(Content.Sounds.content.musicDuck, r.Audio.LoopVolume(MusicPlayer.Channel), 3);
        r.Run((int)(Content.Sounds.win.Length * 60) + 90);
        Assert.Equal(1f, r.Audio.LoopVolume(MusicPlayer.Channel));
        UIManager.instance!.SetGameover();
        Assert.Equal((1, 1), (cues.winSound.PlayCount, cues.loseSound.PlayCount));
    }

    /// <summary>
    /// The menu has its loop and each world its own; PLAY fades one into the other, a restart goes on with the loop
    /// where it was, and the music switch fades it out and keeps its choice under its own key.
    /// </summary>
    [Theory]
    [InlineData(0, "meadow")]
    [InlineData(1, "badlands")]
    [InlineData(2, "mine")]
    public void The_menu_and_each_world_have_their_music_which_a_restart_keeps_and_the_music_switch_stops(int worldIndex, string world)
    {
        // The world's first level, wherever the play order has it now.
        var (r, input) = Start(Content.World.worlds.Worlds[worldIndex].firstLevel);
        r.Run(70);
        Assert.Same(Content.Sounds.MenuMusic, r.Audio.LoopClip(MusicPlayer.Channel));
        Assert.Equal(1f, r.Audio.LoopVolume(MusicPlayer.Channel));
        PressPlay(r, input);
        r.Run(130);
        var music = Content.Sounds.music[world];
        Assert.Same(music, r.Audio.LoopClip(MusicPlayer.Channel));
        Assert.Equal(1f, r.Audio.LoopVolume(MusicPlayer.Channel));

        input.Key(Key.R);
        r.Run(5);
        Assert.Same(music, r.Audio.LoopClip(MusicPlayer.Channel));
        Assert.Equal(1f, r.Audio.LoopVolume(MusicPlayer.Channel));

        GameSettings.Music.Set(r, false);
        r.Run(70);
        Assert.Equal(0f, r.Audio.LoopVolume(MusicPlayer.Channel));
        Assert.Equal((1, 0), (r.Store.GetInt(GameSettings.Music.Key), r.Store.GetInt(PlayerPrefsManager.SOUNDKEY)));
    }

    [Fact]
    public void A_game_without_a_sound_device_makes_no_sound_at_all()
    {
        var content = GameContent.Load(TestWorld.ContentDirectory);
        var r = TestWorld.New();
        GameBootstrap.Install(r, content);
        r.Run(120);
        Assert.All(content.Sounds.All, clip => Assert.False(clip.IsMade, $"{clip.Name} was made for a silent game"));
    }
}
