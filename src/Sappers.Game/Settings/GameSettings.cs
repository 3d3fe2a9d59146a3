using Sappers.Engine;

/// <summary>
/// One on/off setting of the player's, kept under its own key in the store that holds the progress. An absent key
/// reads 0, so 0 always stands for the setting's default: a fresh installation, and a save written before the
/// setting existed, both get it.
/// </summary>
public sealed class Setting(string key, bool onByDefault, Action<Runtime, bool> apply)
{
    public string Key { get; } = key;

    public bool IsOn(IKeyValueStore store) => (store.GetInt(Key) == 0) == onByDefault;

    /// <summary>Saves the choice and puts it into effect at once.</summary>
    public void Set(Runtime runtime, bool on)
    {
        runtime.Store.SetInt(Key, on == onByDefault ? 0 : 1);
        apply(runtime, on);
    }

    public void Apply(Runtime runtime) => apply(runtime, IsOn(runtime.Store));
}

/// <summary>
/// The settings beside the sound switch (which keeps its own key, "SOUNDS") and where the window was left. The keys are
/// listed in docs/formats.md.
/// </summary>
public static class GameSettings
{
    /// <summary>The game's taps (on the desktop the view's nudge): 0 on, 1 off. Read at every tap (<see cref="HapticTaps"/>), so there is nothing to put into effect.</summary>
    public static readonly Setting Haptics = new("HAPTICS", onByDefault: true, static (_, _) => { });
    /// <summary>
    /// The music: 0 on, 1 off. Read every frame by <see cref="MusicPlayer"/>, which fades to it. It stands beside the
    /// sound switch, not under it: "SOUNDS" sets the volume of the game's sound sources (every cue, the dig loop), this
    /// only the music, so each can be off while the other plays.
    /// </summary>
    public static readonly Setting Music = new("MUSIC", onByDefault: true, static (_, _) => { });
    /// <summary>No view nudge, no shake, shorter screen entrances: 0 off, 1 on.</summary>
    public static readonly Setting ReducedMotion = new("REDUCEDMOTION", onByDefault: false, (r, on) => r.ReducedMotion = on);
    /// <summary>The game fills the screen: 0 in its window, 1 full screen.</summary>
    public static readonly Setting FullScreen = new("FULLSCREEN", onByDefault: false, (r, on) => r.Host.SetFullScreen(on));

    /// <summary>
    /// Smoothed edges (multisampling, where the display offers it): 0 on, 1 off. The window asks for it when it opens;
    /// switched off, the edges are drawn plain at once and the next start opens a window without it.
    /// </summary>
    public static readonly Setting AntiAliasing = new("ANTIALIASING", onByDefault: true, (r, on) => r.Host.SetAntiAliasing(on));

    public static IReadOnlyList<Setting> All { get; } = [Music, Haptics, ReducedMotion, FullScreen, AntiAliasing];

    /// <summary>The window's size in pixels (0: never saved) and its place on the desktop (kept once "WINDOWPLACED" is 1).</summary>
    public const string WindowWidthKey = "WINDOWWIDTH", WindowHeightKey = "WINDOWHEIGHT";
    public const string WindowPlacedKey = "WINDOWPLACED", WindowXKey = "WINDOWX", WindowYKey = "WINDOWY";

    /// <summary>
    /// The settings of the play put into effect: on each scene load, and on a rebuilt game when it is shown. Full screen
    /// and anti-aliasing belong to the window, which applies them once when it opens.
    /// </summary>
    public static void ApplyAll(Runtime runtime)
    {
        ReducedMotion.Apply(runtime);
    }
}
