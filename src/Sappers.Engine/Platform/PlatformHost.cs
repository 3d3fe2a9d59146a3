namespace Sappers.Engine;

/// <summary>What only the host (window, operating system) can do for the game.</summary>
public interface IPlatformHost
{
    /// <summary>Opens an address in the system browser. Only called with http and https addresses.</summary>
    void OpenBrowser(string url);
    /// <summary>Decodes an encoded image (PNG and what else the host knows) into RGBA pixels, or null when it cannot.</summary>
    Texture? DecodeImage(byte[] encoded, string name);
    /// <summary>Fills the screen with the game, or puts it back in its window; a host without a window ignores it.</summary>
    void SetFullScreen(bool on);
    /// <summary>Smooths the edges of what is drawn, or stops; a host that draws nothing ignores it.</summary>
    void SetAntiAliasing(bool on);
}

/// <summary>The host of tests and headless runs: opens nothing, decodes nothing, remembers what was asked.</summary>
public sealed class HeadlessHost : IPlatformHost
{
    public readonly List<string> openedUrls = new();
    public void OpenBrowser(string url) => openedUrls.Add(url);
    public Texture? DecodeImage(byte[] encoded, string name) => null;
    public bool FullScreen { get; private set; }
    public void SetFullScreen(bool on) => FullScreen = on;
    public bool AntiAliasing { get; private set; }
    public void SetAntiAliasing(bool on) => AntiAliasing = on;
}
