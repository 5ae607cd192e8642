using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace VortexRun.Platform;

/// <summary>
/// raylib writes files of its own accord: F12 is wired inside the library to a capture of the
/// screen, screenshotNNN.png, numbered from 000 in every session, so it overwrote the pictures of
/// earlier sessions and doubled the game's own screenshot. The library has no switch for it, but
/// all its file writes go through one replaceable saver: this one writes only the file the game is
/// exporting at that moment and refuses the rest, and the library's log lines about a refused file
/// are left out of its console output.
/// </summary>
public sealed unsafe partial class RaylibBackend
{
    // Touched only on the main thread: raylib calls both hooks from inside the calls the game makes.
    private static string? _exporting;
    private static string? _refused;

    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SetSaveFileDataCallback(delegate* unmanaged[Cdecl]<byte*, void*, int, byte> callback);

    [DllImport("raylib", CallingConvention = CallingConvention.Cdecl)]
    private static extern void SetTraceLogCallback(delegate* unmanaged[Cdecl]<int, byte*, nint, void> callback);

    // By its soname, which every glibc system has; "libc.so" is a file of the development package.
    [DllImport("libc.so.6", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, byte* format, nint args);

    private static void GuardFileWrites()
    {
        SetSaveFileDataCallback(&OnSaveFileData);
        if (OperatingSystem.IsLinux()) SetTraceLogCallback(&OnTraceLog);
    }

    /// <summary>Has raylib export an image to <paramref name="path"/>, the one file it may write meanwhile.</summary>
    private static bool Export(Raylib_cs.Image image, string path)
    {
        _exporting = path;
        try
        {
            return Raylib_cs.Raylib.ExportImage(image, path);
        }
        finally
        {
            _exporting = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static byte OnSaveFileData(byte* fileName, void* data, int size)
    {
        var path = Marshal.PtrToStringUTF8((nint)fileName);
        if (path == null || path != _exporting)
        {
            _refused = path;
            return 0;
        }
        try
        {
            using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
            file.Write(new ReadOnlySpan<byte>(data, size));
            return 1;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning("Cannot write " + path + ": " + ex.Message);
            return 0;
        }
    }

    private static readonly string[] LevelNames = { "", "TRACE: ", "DEBUG: ", "INFO: ", "WARNING: ", "ERROR: ", "FATAL: " };

    /// <summary>raylib's own console lines, less those about a file it was refused.</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnTraceLog(int level, byte* format, nint args)
    {
        const int size = 1024;
        byte* text = stackalloc byte[size];
        int n = vsnprintf(text, size, format, args);
        var line = n < 0 ? "" : Marshal.PtrToStringUTF8((nint)text, Math.Min(n, size - 1));
        if (_refused != null && line.Contains(_refused, StringComparison.Ordinal)) return;
        Console.Out.WriteLine((level >= 0 && level < LevelNames.Length ? LevelNames[level] : "") + line);
        // Without a hook raylib ends the process after a fatal line; with one it would carry on.
        if (level == 6)
        {
            Console.Out.Flush();
            Environment.Exit(1);
        }
    }
}
