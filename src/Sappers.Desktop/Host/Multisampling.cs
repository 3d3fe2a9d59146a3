using System.Runtime.InteropServices;
using Raylib_cs;

namespace Sappers.Desktop;

/// <summary>
/// The window's anti-aliasing: 4 samples a pixel, asked for when the window opens (only where the display offers
/// them), and switched on and off in the running window without opening it again.
/// </summary>
public static partial class Multisampling
{
    const int GlMultisample = 0x809D;

    /// <summary>What the window asks for when it opens, by the saved setting and what the display offers.</summary>
    public static ConfigFlags WindowFlags(bool wanted) => wanted && WindowCheck.OffersMultisampling() ? ConfigFlags.Msaa4xHint : 0;

    /// <summary>Draws the next frames smoothed or plain; a window opened without samples stays plain until the next start.</summary>
    public static void Set(bool on)
    {
        // The switch goes straight to the system's OpenGL library, which only Linux names so.
        if (!OperatingSystem.IsLinux() || !Raylib.IsWindowReady()) return;
        // Whatever the batch holds was meant to be drawn as the switch found it.
        Rlgl.DrawRenderBatchActive();
        if (on) glEnable(GlMultisample);
        else glDisable(GlMultisample);
    }

    [LibraryImport("libGL.so.1")]
    private static partial void glEnable(int capability);

    [LibraryImport("libGL.so.1")]
    private static partial void glDisable(int capability);
}
