using System.Runtime.InteropServices;

namespace Sappers.Desktop;

/// <summary>
/// The left button's presses and releases as the X server saw them, each one, read from a connection of our own. The
/// drawing library keeps only the button's state at the end of a frame, so a press and release inside one frame (a
/// touchpad tap, a quick click) never show there. Null when there is no X server with the input extension (another
/// windowing system): the library's own state is all there is then.
/// </summary>
sealed unsafe class RawPointerButtons : IDisposable
{
    const int GenericEvent = 35;
    const int RawButtonPress = 15, RawButtonRelease = 16;
    const int AllMasterDevices = 1;
    const int LeftButton = 1;
    // Offsets in the 64-bit layouts of XGenericEventCookie and XIRawEvent.
    const int CookieExtension = 32, CookieEventType = 36, CookieData = 48, RawDetail = 56;
    const int EventSize = 192;

    readonly IntPtr display;
    readonly int opcode;
    readonly byte* xevent = (byte*)NativeMemory.AllocZeroed(EventSize);

    RawPointerButtons(IntPtr display, int opcode) => (this.display, this.opcode) = (display, opcode);

    public static RawPointerButtons? Open()
    {
        try
        {
            if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return null;
            var display = X.XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            // Raw events come whatever grab is active (a held button is one) from version 2.1 of the input extension
            // on; asking an older server for them would be a protocol error, which ends the program under Xlib's
            // default handler.
            int major = 2, minor = 2;
            if (X.XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0 || Xi.XIQueryVersion(display, ref major, ref minor) != 0 || (major, minor) is (2, 0))
            {
                X.XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var mask = new Xi.EventMask { deviceid = AllMasterDevices, mask_len = 4, mask = bits };
            if (Xi.XISelectEvents(display, X.XDefaultRootWindow(display), ref mask, 1) != 0)
            {
                X.XCloseDisplay(display);
                return null;
            }
            X.XFlush(display);
            return new RawPointerButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Hands the left button's presses and releases since the last call, in their order, to <paramref name="tracker"/>.</summary>
    public void Drain(ref PointerTracker tracker, bool inside)
    {
        while (X.XPending(display) > 0)
        {
            X.XNextEvent(display, xevent);
            if (*(int*)xevent != GenericEvent || *(int*)(xevent + CookieExtension) != opcode) continue;
            if (X.XGetEventData(display, xevent) == 0) continue;
            int type = *(int*)(xevent + CookieEventType);
            var data = *(byte**)(xevent + CookieData);
            if (data != null && *(int*)(data + RawDetail) == LeftButton)
            {
                if (type == RawButtonPress) tracker.Press(inside);
                else if (type == RawButtonRelease) tracker.Release();
            }
            X.XFreeEventData(display, xevent);
        }
    }

    public void Dispose()
    {
        X.XCloseDisplay(display);
        NativeMemory.Free(xevent);
    }

    static class X
    {
        const string Lib = "libX11.so.6";
        [DllImport(Lib)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(Lib)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(Lib)] public static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
        [DllImport(Lib)] public static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport(Lib)] public static extern int XFlush(IntPtr display);
        [DllImport(Lib)] public static extern int XPending(IntPtr display);
        [DllImport(Lib)] public static extern int XNextEvent(IntPtr display, byte* xevent);
        [DllImport(Lib)] public static extern int XGetEventData(IntPtr display, byte* cookie);
        [DllImport(Lib)] public static extern void XFreeEventData(IntPtr display, byte* cookie);
    }

    static class Xi
    {
        [StructLayout(LayoutKind.Sequential)]
        public struct EventMask
        {
            public int deviceid;
            public int mask_len;
            public byte* mask;
        }

        [DllImport("libXi.so.6")] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [DllImport("libXi.so.6")] public static extern int XISelectEvents(IntPtr display, IntPtr window, ref EventMask masks, int count);
    }
}

/// <summary>
/// One frame's pointer flags from the button's presses and releases in the order they came: a press and its release in
/// the same frame give both flags. Only a press inside the window counts, and then only its own release.
/// </summary>
public struct PointerTracker
{
    bool down, up, pressedInside;

    public void Press(bool inside)
    {
        if (!inside) return;
        down = true;
        pressedInside = true;
    }

    public void Release()
    {
        if (!pressedInside) return;
        up = true;
        pressedInside = false;
    }

    /// <summary>
    /// The flags of the frame that ends; held also needs the drawing library to hold the button, which it may see a
    /// frame later than the press or earlier than the release.
    /// </summary>
    public (bool down, bool held, bool up) EndFrame(bool libraryHeld)
    {
        var flags = (down, pressedInside && libraryHeld, up);
        down = up = false;
        return flags;
    }
}
