using System.Diagnostics;
using Raylib_cs;
using Sappers.Engine;
using EngineColor = Sappers.Engine.Color;
using EngineTexture = Sappers.Engine.Texture;

namespace Sappers.Desktop;

/// <summary>The desktop's side of the platform: the system browser and image decoding.</summary>
public sealed unsafe class DesktopPlatform : IPlatformHost
{
    /// <summary>
    /// Hands the address to the desktop's opener as one argument, never through a shell, so no character of it can
    /// become a command.
    /// </summary>
    public void OpenBrowser(string url)
    {
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(url) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false, ArgumentList = { url } };
        try { Process.Start(start)?.Dispose(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open '{url}' in a browser: {e.Message}");
        }
    }

    public void SetFullScreen(bool on) => WindowPlacement.SetFullScreen(on);

    public void SetAntiAliasing(bool on) => Multisampling.Set(on);

    /// <summary>Decodes PNG (and the other formats raylib reads, told apart by the name's extension) to RGBA pixels, row 0 at the top.</summary>
    public EngineTexture? DecodeImage(byte[] encoded, string name)
    {
        var extension = Path.GetExtension(name);
        if (string.IsNullOrEmpty(extension)) extension = ".png";
        var image = Raylib.LoadImageFromMemory(extension.ToLowerInvariant(), encoded);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var pixels = new EngineColor[image.Width * image.Height];
            for (int i = 0; i < pixels.Length; i++)
            {
                var c = colors[i];
                pixels[i] = new EngineColor(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            }
            Raylib.UnloadImageColors(colors);
            var texture = new EngineTexture(image.Width, image.Height) { name = name };
            texture.SetPixels(pixels);
            return texture;
        }
        finally { Raylib.UnloadImage(image); }
    }
}
