/*
 * Collects in memory what the server logs, so that a test can assert on it. Loggers of different
 * categories share the provider's one list, but only the "Leaderboard" category adds to it. The
 * server may log from other threads while a test reads, so both sides lock that list.
 */
using Microsoft.Extensions.Logging;

namespace VortexRun.Leaderboard.Tests;

/// <summary>The lines the server logs, kept for a test to read (level and text).</summary>
public sealed class LogCapture : ILoggerProvider
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();

    /// <summary>
    /// Returns a copy made under the lock, so a test can enumerate it while the server goes on
    /// logging.
    /// </summary>
    public List<(LogLevel Level, string Text)> Lines { get { lock (_lines) return _lines.ToList(); } }

    public List<string> Matching(string part) => Lines.Where(l => l.Text.Contains(part)).Select(l => l.Text).ToList();

    public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

    public void Dispose() { }

    private sealed class Logger(LogCapture owner, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => category == "Leaderboard";

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            lock (owner._lines) owner._lines.Add((logLevel, formatter(state, exception)));
        }
    }
}
