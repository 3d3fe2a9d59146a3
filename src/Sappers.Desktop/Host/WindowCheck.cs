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

    /// <summary>Opens the window after <see cref="Missing"/>; what kept it from opening, or null once it is open.</summary>
    public static string? Open(int width, int height, string title, Raylib_cs.ConfigFlags flags)
    {
        if (Missing() is string missing) return missing;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(width, height, title);
        return Raylib_cs.Raylib.IsWindowReady() ? null : "the window could not be opened";
    }

    /// <summary>
    /// What is missing for opening the window, or null when a display answers and gives an OpenGL 3.3 context: the
    /// context the drawing library asks for is tried first, on a connection of our own.
    /// </summary>
    public static string? Missing()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set, so there is no X display to open the window on";
        IntPtr display;
        try { display = XOpenDisplay(null); }
        catch (DllNotFoundException) { return "the X11 library (libX11.so.6) is not installed"; }
        if (display == IntPtr.Zero) return $"the X display '{name}' (DISPLAY) does not answer";
        checkedDisplay = display;
        // The connection stays open until the process ends: closing it after a context was made on it now and then
        // crashed the window opened next (Mesa's software driver, about one start in five).
        try { return OpenGlContext(display); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return "the OpenGL library (libGL.so.1) is not installed"; }
    }

    /// <summary>The display <see cref="Missing"/> found answering, kept for the questions asked after it.</summary>
    static IntPtr checkedDisplay;

    /// <summary>
    /// Whether the display answering <see cref="Missing"/> offers a window frame buffer with 4 samples a pixel: asking
    /// the drawing library for one the display lacks would keep the window from opening at all.
    /// </summary>
    public static unsafe bool OffersMultisampling()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (checkedDisplay == IntPtr.Zero) return false;
        const int None = 0, True = 1;
        int* frameBuffer = stackalloc int[] { 0x8012, True, 0x8010, 0x1, 0x8011, 0x1, 5, True, 100000, 1, 100001, 4, None }; // as above, with sample buffers and 4 samples
        var configs = glXChooseFBConfig(checkedDisplay, XDefaultScreen(checkedDisplay), frameBuffer, out int count);
        if (configs == IntPtr.Zero) return false;
        XFree(configs);
        return count > 0;
    }

    static unsafe string? OpenGlContext(IntPtr display)
    {
        const int None = 0, True = 1;
        int* frameBuffer = stackalloc int[] { 0x8012, True, 0x8010, 0x1, 0x8011, 0x1, 5, True, None }; // renderable, window, RGBA, double-buffered
        int* context = stackalloc int[] { 0x2091, NeededOpenGl.Major, 0x2092, NeededOpenGl.Minor, 0x9126, 0x1, None }; // version, core profile
        var configs = glXChooseFBConfig(display, XDefaultScreen(display), frameBuffer, out int count);
        if (configs == IntPtr.Zero || count == 0) return "the display offers no OpenGL frame buffer for a window";
        try
        {
            var create = (delegate* unmanaged<IntPtr, IntPtr, IntPtr, int, int*, IntPtr>)glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create == null) return "the display's OpenGL cannot make a context of a chosen version";
            // A context the display cannot make is an X error, which would otherwise end the process.
            var previous = XSetErrorHandler(&IgnoreXError);
            var made = create(display, *(IntPtr*)configs, IntPtr.Zero, True, context);
            XSync(display, 0);
            XSetErrorHandler(previous);
            if (made == IntPtr.Zero) return $"the display offers no OpenGL {NeededOpenGl.ToString(2)} context, which the game draws with";
            glXDestroyContext(display, made);
            return null;
        }
        finally { XFree(configs); }
    }

    [UnmanagedCallersOnly]
    static int IgnoreXError(IntPtr display, IntPtr error) => 0;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport("libGL.so.1")]
    private static unsafe partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int* attributes, out int count);

    [LibraryImport("libGL.so.1", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport("libGL.so.1")]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);
}
