using System.Globalization;
using System.Runtime.InteropServices;

namespace Sappers.Desktop;

/// <summary>
/// Whether the window can be drawn: a display to open it on and OpenGL 3.3 behind it. Without either the drawing
/// library ends the process on a null pointer and says nothing, so the host asks first and explains.
/// </summary>
public static partial class WindowCheck
{
    public static readonly Version NeededOpenGl = new(3, 3);
    public const string RunAnyway = "To play without a window, run with --headless (and --frames N or --replay FILE).";
    const uint GlVersion = 0x1F02;

    /// <summary>What is missing for opening the window, or null when a display answers.</summary>
    public static string? Display()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set, so there is no X display to open the window on";
        IntPtr display;
        try { display = XOpenDisplay(null); }
        catch (DllNotFoundException) { return "the X11 library (libX11.so.6) is not installed"; }
        if (display == IntPtr.Zero) return $"the X display '{name}' (DISPLAY) does not answer";
        XCloseDisplay(display);
        return null;
    }

    /// <summary>With the window open: what is missing of OpenGL, or null when its version is enough.</summary>
    public static string? OpenGl()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? text;
        try { text = Marshal.PtrToStringUTF8(glGetString(GlVersion)); }
        catch (DllNotFoundException) { return "the OpenGL library (libGL.so.1) is not installed"; }
        if (text == null) return "the window has no OpenGL context";
        var version = Parse(text);
        if (version != null && version >= NeededOpenGl) return null;
        return $"the display offers OpenGL {text}; the game needs OpenGL {NeededOpenGl.ToString(2)} or later";
    }

    /// <summary>"4.5 (Core Profile) Mesa 22.3.6" → 4.5.</summary>
    public static Version? Parse(string glVersion)
    {
        var head = glVersion.Split(' ', 2)[0].Split('.');
        return head.Length >= 2 && int.TryParse(head[0], NumberStyles.None, CultureInfo.InvariantCulture, out int major)
            && int.TryParse(head[1], NumberStyles.None, CultureInfo.InvariantCulture, out int minor)
            ? new Version(major, minor) : null;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libGL.so.1")]
    private static partial IntPtr glGetString(uint name);
}
