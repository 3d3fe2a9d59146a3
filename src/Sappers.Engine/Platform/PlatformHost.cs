namespace Sappers.Engine;

/// <summary>What only the host (window, operating system) can do for the game.</summary>
public interface IPlatformHost
{
    /// <summary>Opens an address in the system browser. Only called with http and https addresses.</summary>
    void OpenBrowser(string url);
    /// <summary>Decodes an encoded image (PNG and what else the host knows) into RGBA pixels, or null when it cannot.</summary>
    Texture? DecodeImage(byte[] encoded, string name);
}

/// <summary>The host of tests and headless runs: opens nothing, decodes nothing, remembers what was asked.</summary>
public sealed class HeadlessHost : IPlatformHost
{
    public readonly List<string> openedUrls = new();
    public void OpenBrowser(string url) => openedUrls.Add(url);
    public Texture? DecodeImage(byte[] encoded, string name) => null;
}

/// <summary>Class-wide access to the platform facilities of the current runtime.</summary>
public static class Platform
{
    public static int TargetFrameRate { get => Runtime.Current.TargetFrameRate; set => Runtime.Current.TargetFrameRate = value; }
    public static string ApplicationIdentifier => Runtime.Current.ApplicationIdentifier;

    /// <summary>Opens <paramref name="url"/> in the browser when it is an absolute http or https address; anything else is refused and logged.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        Runtime.Current.Host.OpenBrowser(uri.AbsoluteUri);
        return true;
    }

    /// <summary>Reloads the game scene at the end of the current frame.</summary>
    public static void ReloadScene() => Runtime.Current.RequestSceneReload();

    public static Texture? DecodeImage(byte[] encoded, string name) => Runtime.Current.Host.DecodeImage(encoded, name);
}

/// <summary>Class-wide access to the clock of the current runtime.</summary>
public static class GameTime
{
    public static float Time => Runtime.Current.Clock.Time;
    public static float DeltaTime => Runtime.Current.Clock.DeltaTime;
    public static long FrameCount => Runtime.Current.Clock.FrameCount;
}

/// <summary>Class-wide access to the random source of the current runtime.</summary>
public static class Rand
{
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
    public static int Range(int min, int max) => Runtime.Current.Random.Range(min, max);
}

/// <summary>Class-wide access to this frame's input.</summary>
public static class GameInput
{
    static InputState State => Runtime.Current.Input;
    public static bool PointerDown => State.PointerDown;
    public static bool PointerHeld => State.PointerHeld;
    public static bool PointerUp => State.PointerUp;
    public static System.Numerics.Vector2 PointerPosition => State.PointerPosition;
    public static bool KeyDown(Key key) => State.KeyDown(key);
    public static int ScreenWidth => State.ScreenWidth;
    public static int ScreenHeight => State.ScreenHeight;
}
