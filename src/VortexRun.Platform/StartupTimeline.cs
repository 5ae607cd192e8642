using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace VortexRun.Platform;

/// <summary>
/// Where the start goes: stages marked in milliseconds since the process started, logged as one line
/// once the first frame is drawn. Marks count only between <see cref="Begin"/> and <see cref="Finish"/>,
/// so scenes built again later (or by tests) leave nothing behind.
/// </summary>
public static class StartupTimeline
{
    private static readonly List<(string stage, double ms)> Marks = new();
    private static DateTime _processStart;
    private static bool _on;

    public static void Begin()
    {
        using var p = Process.GetCurrentProcess();
        _processStart = p.StartTime;
        lock (Marks) { Marks.Clear(); _on = true; }
        Mark("main");
    }

    /// <summary>Milliseconds since the process started (0 outside a timeline).</summary>
    public static double Now => _on ? (DateTime.Now - _processStart).TotalMilliseconds : 0;

    public static void Mark(string stage)
    {
        if (!_on) return;
        double ms = Now;
        lock (Marks) if (_on) Marks.Add((stage, ms));
    }

    /// <summary>Ends the timeline: "stage at ms (+ms since the one before)", in the order marked.</summary>
    public static string Finish()
    {
        lock (Marks)
        {
            _on = false;
            var sb = new StringBuilder("Start-up timeline:");
            double before = 0;
            foreach (var (stage, ms) in Marks)
            {
                sb.Append(' ').Append(stage).Append(' ').Append(ms.ToString("0", CultureInfo.InvariantCulture))
                  .Append(" ms (+").Append((ms - before).ToString("0", CultureInfo.InvariantCulture)).Append("),");
                before = ms;
            }
            if (Marks.Count > 0) sb.Length--;
            Marks.Clear();
            return sb.ToString();
        }
    }
}
