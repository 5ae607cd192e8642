namespace VortexRun.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The platform log: informational lines, warnings and errors, to the console and to a log file
/// in the data folder. Tests read <see cref="Lines"/>.
/// </summary>
public sealed class Log
{
    public readonly record struct Entry(LogLevel Level, string Text);

    private readonly List<Entry> _lines = new();
    private StreamWriter? _file;
    public bool EchoToConsole = true;
    /// <summary>Lines kept in memory for tests and the developer overlay; the oldest are dropped past this.</summary>
    public int MemoryLimit = 10000;

    public IReadOnlyList<Entry> Lines => _lines;

    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("Cannot open log file " + path + ": " + ex.Message);
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        if (_lines.Count >= MemoryLimit) _lines.RemoveRange(0, MemoryLimit / 2);
        _lines.Add(new Entry(level, text));
        string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        if (EchoToConsole)
        {
            if (level == LogLevel.Error) Console.Error.WriteLine(prefix + text);
            else Console.WriteLine(prefix + text);
        }
        _file?.WriteLine(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff") + " " + prefix + text);
    }

    public bool Contains(string text)
    {
        foreach (var l in _lines) if (l.Text == text) return true;
        return false;
    }

    public int Count(string text)
    {
        int n = 0;
        foreach (var l in _lines) if (l.Text == text) n++;
        return n;
    }

    public void Close()
    {
        _file?.Dispose();
        _file = null;
    }
}
