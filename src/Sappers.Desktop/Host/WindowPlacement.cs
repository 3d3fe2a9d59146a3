using Raylib_cs;
using Sappers.Engine;

namespace Sappers.Desktop;

/// <summary>
/// The window as the player left it: its size and place come back from the store when it opens and are saved when it
/// closes (never while it fills the screen); F11 flips full screen through the game's own setting, so the settings
/// screen and the next start agree with it.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The smallest window the game's screens are laid out for.</summary>
    public const int MinWidth = 360, MinHeight = 640;
    const string IconFile = "icon.png";

    /// <summary>The saved size, or the default when none was saved or it is below the smallest supported window.</summary>
    public static (int width, int height) SavedSize(IKeyValueStore store)
    {
        int w = store.GetInt(GameSettings.WindowWidthKey), h = store.GetInt(GameSettings.WindowHeightKey);
        return w >= MinWidth && h >= MinHeight ? (w, h) : (GameHost.DefaultWidth, GameHost.DefaultHeight);
    }

    /// <summary>Right after the window opened: its icon, its smallest size and, unless a replay sets the scene, its saved place.</summary>
    public static void Restore(IKeyValueStore store, string contentDirectory, bool replaying)
    {
        // The window does without an icon it cannot read.
        try
        {
            var icon = PngFile.Read(Path.Combine(contentDirectory, IconFile));
            if (Raylib.IsImageValid(icon)) Raylib.SetWindowIcon(icon);
            Raylib.UnloadImage(icon);
        }
        catch (ContentException e) { Log.Warning($"No window icon: {e.Message}"); }
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        SetFullScreen(GameSettings.FullScreen.IsOn(store));
        if (!replaying && store.GetInt(GameSettings.WindowPlacedKey) == 1)
            Raylib.SetWindowPosition(store.GetInt(GameSettings.WindowXKey), store.GetInt(GameSettings.WindowYKey));
    }

    public static void HandleFullScreenKey(Runtime runtime)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) GameSettings.FullScreen.Set(runtime, !GameSettings.FullScreen.IsOn(runtime.Store));
    }

    /// <summary>Fills the screen or gives the window back, when it is not already so.</summary>
    public static void SetFullScreen(bool on)
    {
        if (!Raylib.IsWindowReady() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) == on) return;
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Before the window closes: its size and place, as the window had them (full screen keeps the last ones).</summary>
    public static void Save(IKeyValueStore store)
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var place = Raylib.GetWindowPosition();
        Set(store, GameSettings.WindowWidthKey, Raylib.GetScreenWidth());
        Set(store, GameSettings.WindowHeightKey, Raylib.GetScreenHeight());
        Set(store, GameSettings.WindowXKey, (int)place.X);
        Set(store, GameSettings.WindowYKey, (int)place.Y);
        Set(store, GameSettings.WindowPlacedKey, 1);
    }

    /// <summary>Writes only what changed: every write of the file store rewrites the file.</summary>
    static void Set(IKeyValueStore store, string key, int value)
    {
        if (store.GetInt(key) != value) store.SetInt(key, value);
    }
}
