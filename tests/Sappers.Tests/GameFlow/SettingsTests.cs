using OrvoSystems;
using Sappers.Desktop;
using Sappers.Engine;

namespace Sappers.Tests.GameFlow;

/// <summary>The player's settings: kept in the progress file beside the old keys, and in effect after a restart.</summary>
public class SettingsTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("sappers-settings-").FullName;
    FileStore? running;

    public void Dispose()
    {
        running?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A game as a new start of the program makes it, once the last one ended: a file store on the folder, the scene built.</summary>
    Runtime Start()
    {
        running?.Dispose();
        GameClassWideState.Reset();
        var r = new Runtime(TestWorld.Options(store: running = new FileStore(folder)));
        GameBootstrap.Install(r, TestWorld.ContentDirectory);
        r.Run(2);
        return r;
    }

    static SettingSwitch Row(Runtime r, Setting setting)
    {
        var rows = new List<SettingSwitch>();
        r.Scene.FindObjectsOfType(rows);
        return rows.Single(s => s.setting == setting);
    }

    [Fact]
    public void Every_setting_turned_away_from_its_default_is_back_after_a_restart()
    {
        var first = Start();
        Assert.True((GameSettings.Haptics.IsOn(first.Store), first.ReducedMotion, GameSettings.FullScreen.IsOn(first.Store)) == (true, false, false));
        foreach (var s in GameSettings.All) Row(first, s).Switch();
        Assert.True(((HeadlessHost)first.Host).FullScreen);
        Assert.False(GameSettings.AntiAliasing.IsOn(first.Store));
        first.Scene.FindObjectOfType<SoundsButton>()!.SwitchSoundState();

        var second = Start();
        Assert.False(GameSettings.Haptics.IsOn(second.Store));
        Assert.True(second.ReducedMotion);
        Assert.True(GameSettings.FullScreen.IsOn(second.Store));
        Assert.False(GameSettings.Music.IsOn(second.Store));
        Assert.False(SoundsButton.IsSoundOn());
        second.Run(1);
        Assert.Equal(["Off", "Off", "On", "On", "Off"], GameSettings.All.Select(s => Row(second, s).stateText.text));

        // Flipped back, the restart after that has the defaults again; the window smooths its edges again at once.
        foreach (var s in GameSettings.All) Row(second, s).Switch();
        Assert.True(((HeadlessHost)second.Host).AntiAliasing);
        var third = Start();
        Assert.True((GameSettings.Haptics.IsOn(third.Store), third.ReducedMotion, GameSettings.FullScreen.IsOn(third.Store), GameSettings.AntiAliasing.IsOn(third.Store)) == (true, false, false, true));
    }

    /// <summary>A save from before the new settings holds only the old keys: the sound stays off, the rest takes its default.</summary>
    [Fact]
    public void A_save_from_an_older_version_keeps_its_sound_off_and_gets_the_new_defaults()
    {
        File.WriteAllText(Path.Combine(folder, FileStore.FileName), """{ "COINS": 40, "LEVEL": 1, "SOUNDS": 1, "ITEMUNLOCKED0": 1 }""");
        var r = Start();
        Assert.False(SoundsButton.IsSoundOn());
        Assert.Equal(0f, r.Scene.FindObjectOfType<SoundsManager>()!.towerBonusSound.volume);
        Assert.True(GameSettings.Haptics.IsOn(r.Store));
        Assert.False(r.ReducedMotion);
        Assert.Equal((40, 1), (UIManager.COINS, PlayerPrefsManager.GetLevel(r.Store)));
    }

    /// <summary>The setting silences the game's own taps; the platform's switch stays on, as the platform has it.</summary>
    [Fact]
    public void Haptics_off_stops_the_game_s_taps_and_leaves_the_platform_s_switch_on()
    {
        var r = Start();
        var sounds = r.Scene.FindObjectOfType<SoundsManager>()!;
        sounds.PlaySound(sounds.soldierAddedSound);
        Assert.Equal(1, r.Haptics.TapCount);

        Row(r, GameSettings.Haptics).Switch();
        sounds.PlaySound(sounds.soldierAddedSound);
        Assert.Equal(1, r.Haptics.TapCount);
        Assert.True(r.Haptics.Enabled);

        var again = Start();
        Assert.True(again.Haptics.Enabled);
        var againSounds = again.Scene.FindObjectOfType<SoundsManager>()!;
        againSounds.PlaySound(againSounds.soldierAddedSound);
        Assert.Equal(0, again.Haptics.TapCount);
    }

    public static TheoryData<int, int, int, int> SavedSizes => new()
    {
        { 0, 0, GameHost.DefaultWidth, GameHost.DefaultHeight },   // never saved
        { 720, 1280, 720, 1280 },
        { 360, 640, 360, 640 },                                      // the smallest supported window
        { 300, 1280, GameHost.DefaultWidth, GameHost.DefaultHeight }, // narrower than supported
    };

    [Theory]
    [MemberData(nameof(SavedSizes))]
    public void The_window_opens_at_its_saved_size_when_that_is_supported(int savedWidth, int savedHeight, int width, int height)
    {
        using (var store = new FileStore(folder))
        {
            store.SetInt(GameSettings.WindowWidthKey, savedWidth);
            store.SetInt(GameSettings.WindowHeightKey, savedHeight);
        }
        Assert.Equal((width, height), WindowPlacement.SavedSize(new FileStore(folder)));
    }
}

/// <summary>Every text of every screen stays readable in the smallest supported window.</summary>
public class ReadabilityTests
{
    [Fact]
    public void No_text_of_the_screens_is_smaller_than_the_readable_size()
    {
        var r = TestWorld.New();
        var content = GameContent.Load(TestWorld.ContentDirectory);
        GameBootstrap.Install(r, content);
        r.Run(2);
        var labels = new List<TextLabel>();
        foreach (var root in r.Scene.Roots) root.GetComponentsInChildren(labels, includeInactive: true);
        var ui = labels.Where(l => l.GetComponent<UiRect>() != null).ToList();
        Assert.NotEmpty(ui);
        // The canvas is scaled to fit: at 360 x 640 one reference unit is a third of a pixel.
        float scale = MathF.Min(Sappers.Desktop.WindowPlacement.MinWidth / UiCanvas.ReferenceSize.X, Sappers.Desktop.WindowPlacement.MinHeight / UiCanvas.ReferenceSize.Y);
        Assert.All(ui, l => Assert.True(l.fontSize >= content.Accessibility.minimumTextSize,
            $"'{l.text}' ({l.SceneObject.name}) is {l.fontSize} units, {l.fontSize * scale:0.#} px at the smallest window"));
    }
}
