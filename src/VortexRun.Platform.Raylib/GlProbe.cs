using System.Runtime.InteropServices;

namespace VortexRun.Platform;

/// <summary>
/// Asks the X display for what raylib's window needs before the window is made: GLX and an OpenGL
/// 3.3 core context. raylib does not stop when its window or context cannot be made; it carries on
/// into its OpenGL set-up and the process dies there with a segmentation fault.
/// </summary>
internal static unsafe class GlProbe
{
    private const int GlxRenderType = 0x8011, GlxDrawableType = 0x8010, GlxRgbaBit = 0x1, GlxWindowBit = 0x1, GlxDoubleBuffer = 5;
    private const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxProfileMask = 0x9126, GlxCoreProfileBit = 0x1;

    [DllImport("libX11.so.6")] private static extern int XInitThreads();
    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(nint name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(nint display);
    [DllImport("libX11.so.6")] private static extern int XSync(nint display, int discard);
    [DllImport("libX11.so.6")] private static extern int XFree(nint data);
    [DllImport("libX11.so.6")] private static extern nint XSetErrorHandler(nint handler);

    // Set by the X error handler while the probe context is made; one probe runs at a time.
    private static int _xErrors;
    private static Task<string?>? _started;
    /// <summary>The probe's own connection, kept open until the window has one (see <see cref="Release"/>).</summary>
    private static nint _held;

    /// <summary>
    /// Starts the probe on the pool, to run while the profile loads and the engine boots (it costs
    /// 0.1–0.15 s, most of it loading the GL driver, which the window then finds loaded).
    /// Xlib is made thread-safe first, as the first Xlib call of the process must do: the audio
    /// device opens on the pool too, and its library may talk to the display.
    /// </summary>
    public static void Start()
    {
        if (_started != null || !OperatingSystem.IsLinux()) return;
        try { XInitThreads(); }
        catch (DllNotFoundException) { } // the probe says so
        _started = Task.Run(Run);
    }

    /// <summary>Null when a window can be made; otherwise why not, in words for the player. Waits for a started probe.</summary>
    public static string? Problem() => _started != null ? _started.GetAwaiter().GetResult() : Run();

    private static string? Run()
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")) ? "no display is reachable (DISPLAY is not set)" : null;
        nint display;
        try
        {
            display = XOpenDisplay(0);
        }
        catch (DllNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is missing";
        }
        if (display == 0) return "no display is reachable (DISPLAY=" + Environment.GetEnvironmentVariable("DISPLAY") + ")";
        string? problem;
        try
        {
            problem = GlProblem(display);
        }
        catch
        {
            XCloseDisplay(display);
            throw;
        }
        if (problem != null) XCloseDisplay(display);
        else _held = display;
        return problem;
    }

    /// <summary>
    /// Closes the probe's connection to the display, once the window has its own. Held until then
    /// because an X server that resets when its last client leaves (as Xvfb does by default) may
    /// refuse a connection made just after: 14 of 100 reconnections failed so, and the window
    /// library then takes the process down with it.
    /// </summary>
    public static void Release()
    {
        var display = _held;
        _held = 0;
        if (display != 0) XCloseDisplay(display);
    }

    private static string? GlProblem(nint display)
    {
        // The libraries the window library itself tries, in its order.
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var gl) && !NativeLibrary.TryLoad("libGL.so.1", out gl))
            return "no OpenGL library (libGL.so.1) is installed";
        var queryExtension = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)Export(gl, "glXQueryExtension");
        var queryVersion = (delegate* unmanaged[Cdecl]<nint, int*, int*, int>)Export(gl, "glXQueryVersion");
        var chooseConfig = (delegate* unmanaged[Cdecl]<nint, int, int*, int*, nint*>)Export(gl, "glXChooseFBConfig");
        var getProc = (delegate* unmanaged[Cdecl]<byte*, nint>)Export(gl, "glXGetProcAddressARB");
        var extensions = (delegate* unmanaged[Cdecl]<nint, int, byte*>)Export(gl, "glXQueryExtensionsString");
        var destroyContext = (delegate* unmanaged[Cdecl]<nint, nint, void>)Export(gl, "glXDestroyContext");
        if (queryExtension == null || queryVersion == null || chooseConfig == null || getProc == null || extensions == null || destroyContext == null)
            return "the OpenGL library has no GLX";

        int errorBase, eventBase;
        if (queryExtension(display, &errorBase, &eventBase) == 0) return "the display has no GLX (OpenGL for X)";
        int major, minor;
        if (queryVersion(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < 3))
            return "the display's GLX is older than 1.3";
        int screen = XDefaultScreen(display);
        string ext = Marshal.PtrToStringAnsi((nint)extensions(display, screen)) ?? "";
        if (!HasWord(ext, "GLX_ARB_create_context") || !HasWord(ext, "GLX_ARB_create_context_profile"))
            return "the display cannot make an OpenGL 3.3 context";

        int* wanted = stackalloc int[] { GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0 };
        int count;
        nint* configs = chooseConfig(display, screen, wanted, &count);
        if (configs == null || count == 0)
        {
            if (configs != null) XFree((nint)configs);
            return "the display offers no double-buffered colour window for OpenGL";
        }
        nint config = configs[0];
        XFree((nint)configs);

        var createName = "glXCreateContextAttribsARB\0"u8;
        nint create;
        fixed (byte* name = createName) create = getProc(name);
        if (create == 0) return "the display cannot make an OpenGL 3.3 context";
        var createContext = (delegate* unmanaged[Cdecl]<nint, nint, nint, int, int*, nint>)create;
        int* attributes = stackalloc int[] { GlxContextMajor, 3, GlxContextMinor, 3, GlxProfileMask, GlxCoreProfileBit, 0 };

        // A refused context comes back as an X error, which by default ends the process.
        _xErrors = 0;
        nint previous = XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&OnXError);
        nint context;
        try
        {
            context = createContext(display, config, 0, 1, attributes);
            XSync(display, 0);
        }
        finally
        {
            XSetErrorHandler(previous);
        }
        if (context != 0) destroyContext(display, context);
        return context == 0 || _xErrors > 0 ? "the display cannot make an OpenGL 3.3 core context" : null;
    }

    private static nint Export(nint library, string name) => NativeLibrary.TryGetExport(library, name, out var f) ? f : 0;

    private static bool HasWord(string list, string word)
    {
        foreach (var w in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (w == word) return true;
        return false;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static int OnXError(nint display, nint errorEvent)
    {
        _xErrors++;
        return 0;
    }
}
