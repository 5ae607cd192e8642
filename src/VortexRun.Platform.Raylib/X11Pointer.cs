using System.Runtime.InteropServices;

namespace VortexRun.Platform;

/// <summary>
/// The pointer as the X server sees it, on a connection of our own, for what raylib cannot tell.
/// raylib keeps only the button's state at each poll, so a press and its release that both arrive
/// within one frame (a touchpad's tap, a synthetic click) leave no trace there; the X input
/// extension's raw button events are every press and release. And until the pointer first moves,
/// raylib may report its position against the window before the window was put in its place; the
/// server knows where it really is. Where there is no X display or no XInput 2 this is not made,
/// and only raylib counts.
/// </summary>
internal sealed unsafe class X11Pointer : IDisposable
{
    private const int GenericEvent = 35, XIRawButtonPress = 15, XIRawButtonRelease = 16, XIAllMasterDevices = 1;
    private const int PrimaryButton = 1;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    // XGenericEventCookie and the head of XIRawEvent (x86-64 layout).
    [StructLayout(LayoutKind.Explicit)]
    private struct Cookie
    {
        [FieldOffset(0)] public int type;
        [FieldOffset(32)] public int extension;
        [FieldOffset(36)] public int evtype;
        [FieldOffset(48)] public byte* data;
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport("libX11.so.6")] private static extern int XQueryExtension(nint display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport("libX11.so.6")] private static extern int XPending(nint display);
    [DllImport("libX11.so.6")] private static extern int XNextEvent(nint display, void* ev);
    [DllImport("libX11.so.6")] private static extern int XGetEventData(nint display, void* cookie);
    [DllImport("libX11.so.6")] private static extern void XFreeEventData(nint display, void* cookie);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
    [DllImport("libX11.so.6")] private static extern int XQueryPointer(nint display, nuint window, out nuint root, out nuint child,
        out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);
    [DllImport("libXi.so.6")] private static extern int XIQueryVersion(nint display, ref int major, ref int minor);
    [DllImport("libXi.so.6")] private static extern int XISelectEvents(nint display, nuint window, ref XIEventMask masks, int count);

    private nint _display;
    private int _opcode;
    // One XEvent (a union of 24 longs), reused for every event read.
    private readonly byte* _event = (byte*)NativeMemory.AllocZeroed(192);

    private X11Pointer() { }

    /// <summary>A reader on the display of <c>DISPLAY</c>; null where there is none or it lacks XInput 2.</summary>
    public static X11Pointer? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        var taps = new X11Pointer();
        try
        {
            if (taps.Connect()) return taps;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
        }
        taps.Dispose();
        return null;
    }

    private bool Connect()
    {
        _display = XOpenDisplay(0);
        if (_display == 0) return false;
        if (XQueryExtension(_display, "XInputExtension", out _opcode, out _, out _) == 0) return false;
        // 2.1 or later: raw events then come through grabs too, and the window's press starts one.
        int major = 2, minor = 2;
        if (XIQueryVersion(_display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1)) return false;
        byte* bits = stackalloc byte[4];
        bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
        bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
        var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
        if (XISelectEvents(_display, XDefaultRootWindow(_display), ref mask, 1) != 0) return false;
        XFlush(_display);
        return true;
    }

    /// <summary>The primary button's presses and releases since the last call, anywhere on the display.</summary>
    public void Read(out int presses, out int releases)
    {
        presses = releases = 0;
        if (_display == 0) return;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            ref var cookie = ref *(Cookie*)_event;
            if (cookie.type != GenericEvent || cookie.extension != _opcode) continue;
            if (XGetEventData(_display, _event) == 0) continue;
            // XIRawEvent: detail, the button, follows type, serial, send_event, display, extension, evtype, time, deviceid and sourceid.
            int detail = *(int*)(cookie.data + 56);
            if (detail == PrimaryButton)
            {
                if (cookie.evtype == XIRawButtonPress) presses++;
                else if (cookie.evtype == XIRawButtonRelease) releases++;
            }
            XFreeEventData(_display, _event);
        }
    }

    private bool _disposed;

    /// <summary>The pointer's position on the screen (the root window), or false when it is on another screen.</summary>
    public bool OnScreen(out System.Numerics.Vector2 position)
    {
        position = default;
        if (_display == 0 || XQueryPointer(_display, XDefaultRootWindow(_display), out _, out _, out int x, out int y, out _, out _, out _) == 0)
            return false;
        position = new System.Numerics.Vector2(x, y);
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_display != 0) XCloseDisplay(_display);
        _display = 0;
        NativeMemory.Free(_event);
    }
}
