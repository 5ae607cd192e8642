using System.Globalization;

namespace VortexRun;

/// <summary>Command-line flags of the desktop build.</summary>
public sealed class LaunchOptions
{
    public int width = 1280, height = 720;
    public bool fullscreen;
    /// <summary>The data folder: --data-dir, else the system's place (<see cref="DataFolder"/>), filled in when a session needs one.</summary>
    public string dataDir = "";
    /// <summary>True when --data-dir was given (the benchmark otherwise keeps to a scratch folder).</summary>
    public bool dataDirGiven;
    /// <summary>Where earlier builds kept the data on this system, to be read once (<see cref="DataFolderMove"/>).</summary>
    public string? previousDataDir;
    public double? quitAfter;
    public string? screenshot;
    public bool autoplay;
    public string? benchmark;   // null, "render" or "logic"
    public bool headless;
    public bool testScene;
    /// <summary>The render benchmark's plain yardstick scene instead of the game (see <see cref="ReferenceScene"/>).</summary>
    public bool referenceScene;
    /// <summary>A menu screen to walk to after start (a development aid for screenshots).</summary>
    public string? screen;
    /// <summary>Shows the widget gallery (a development screen) instead of the game.</summary>
    public bool gallery;
    /// <summary>True when one of the developer scenes replaces the game.</summary>
    public bool DeveloperScene => gallery || testScene || referenceScene;
    /// <summary>Shows the on-screen keyboard over the scene, for a look at it; "upper" latches Shift.</summary>
    public string? keyboardDemo;
    /// <summary>Developer flag: skip the menu and start a run at once.</summary>
    public bool startRun;
    /// <summary>Times frames of the loaded scene against empty ones and logs draw calls (a backend aid).</summary>
    public bool frameProbe;
    /// <summary>Developer flag: fly this many seeds (from <see cref="seed"/>, else 1) headless and print how long the demo pilot lasted.</summary>
    public int surveyRuns;
    /// <summary>Developer flag: switch graphics quality as the settings screen does, without storing it ("high" or "low").</summary>
    public string? graphics;
    /// <summary>Developer flag: the random seed, so two runs lay the same obstacles.</summary>
    public int? seed;
    /// <summary>Developer flag: every frame counts as 1/60 s, so a session is the same frame for frame.</summary>
    public bool fixedStep;
    /// <summary>Developer flag: the backend stands for a display of this rate (frames of 1/Hz s) …</summary>
    public double? frameRate;
    /// <summary>… each frame moved by up to this many milliseconds either way.</summary>
    public double frameJitterMs;
    /// <summary>--record: when the game quits, the last run (or the one in flight) is written to this file.</summary>
    public string? record;
    /// <summary>--replay: this record is played back once the game is up; its outcome is printed and the game quits.</summary>
    public string? replay;
    /// <summary>The record of <see cref="replay"/>, read before the engine boots.</summary>
    public Simulation.RunRecord? replayRecord;
    /// <summary>--verify: re-simulate this record with the bare simulation, print its outcome and exit.</summary>
    public string? verify;
    /// <summary>--help: print the usage and stop.</summary>
    public bool help;
    /// <summary>Developer flag: the keys that write files for the developer (F8 test routine, F9/F10 path recorder).</summary>
    public bool dev;
    /// <summary>Print the version and exit.</summary>
    public bool version;
    /// <summary>Packaging aid: write the application icon to <see cref="appIconFile"/>, as a PNG of this many pixels a side or as <see cref="appIconFormat"/>, and exit.</summary>
    public int appIconSize;
    /// <summary>"png", or the container of every size: "ico" (Windows) or "icns" (macOS).</summary>
    public string appIconFormat = "png";
    public string? appIconFile;

    public const string Usage =
        "usage: VortexRun [--help] [--size WxH] [--fullscreen] [--data-dir DIR] [--quit-after SECONDS] [--screenshot FILE]\n" +
        "                 [--autoplay] [--benchmark [logic]] [--headless] [--test-scene] [--reference-scene]\n" +
        "                 [--gallery] [--keyboard-demo [upper]] [--start-run] [--frame-probe] [--survey RUNS]\n" +
        "                 [--graphics high|low] [--seed N] [--fixed-step] [--dev] [--version] [--record FILE] [--replay FILE] [--verify FILE]\n" +
        "                 [--frame-rate HZ[:JITTER_MS]]\n" +
        "                 [--screen main|main-score|new-best|settings|scores|upload|send|exit|name|pause|quit|countdown]";

    /// <summary>Parses the flags; returns null with an error message for anything it does not know.</summary>
    public static LaunchOptions? Parse(string[] args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--size":
                {
                    var v = Next();
                    if (v == null || !TryParseSize(v, out o.width, out o.height)) { error = "--size wants WxH, e.g. 1280x720"; return null; }
                    break;
                }
                case "--fullscreen": o.fullscreen = true; break;
                case "--help" or "-h": o.help = true; break;
                case "--data-dir":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--data-dir wants a folder"; return null; }
                    o.dataDir = Path.GetFullPath(v);
                    o.dataDirGiven = true;
                    break;
                }
                case "--quit-after":
                {
                    var v = Next();
                    if (v == null || !double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s <= 0)
                    { error = "--quit-after wants a positive number of seconds"; return null; }
                    o.quitAfter = s;
                    break;
                }
                case "--screenshot":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--screenshot wants a file name"; return null; }
                    o.screenshot = Path.GetFullPath(v);
                    break;
                }
                case "--autoplay": o.autoplay = true; break;
                case "--headless": o.headless = true; break;
                case "--test-scene": o.testScene = true; break;
                case "--reference-scene": o.referenceScene = true; break;
                case "--screen":
                {
                    var v = Next();
                    if (v == null || Array.IndexOf(ScreenPreview.Names, v) < 0) { error = "--screen wants one of " + string.Join(", ", ScreenPreview.Names); return null; }
                    o.screen = v;
                    break;
                }
                case "--gallery": o.gallery = true; break;
                case "--keyboard-demo":
                    o.keyboardDemo = "lower";
                    if (i + 1 < args.Length && args[i + 1] == "upper") { o.keyboardDemo = "upper"; i++; }
                    break;
                case "--start-run": o.startRun = true; break;
                case "--frame-probe": o.frameProbe = true; break;
                case "--survey":
                {
                    var v = Next();
                    if (v == null || !int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out o.surveyRuns) || o.surveyRuns < 1)
                    { error = "--survey wants a number of runs"; return null; }
                    break;
                }
                case "--graphics":
                {
                    var v = Next();
                    if (v != "high" && v != "low") { error = "--graphics wants high or low"; return null; }
                    o.graphics = v;
                    break;
                }
                case "--fixed-step": o.fixedStep = true; break;
                case "--frame-rate":
                {
                    var v = Next();
                    if (v == null || !TryParseFrameRate(v, out var hz, out o.frameJitterMs))
                    { error = "--frame-rate wants HZ or HZ:JITTER_MS, e.g. 144 or 60:1 (1 to 1000 Hz, jitter under a frame)"; return null; }
                    o.frameRate = hz;
                    break;
                }
                case "--record":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--record wants a file name"; return null; }
                    o.record = Path.GetFullPath(v);
                    break;
                }
                case "--replay":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--replay wants a record file"; return null; }
                    o.replay = Path.GetFullPath(v);
                    break;
                }
                case "--verify":
                {
                    var v = Next();
                    if (string.IsNullOrWhiteSpace(v)) { error = "--verify wants a record file"; return null; }
                    o.verify = Path.GetFullPath(v);
                    break;
                }
                case "--dev": o.dev = true; break;
                case "--version": o.version = true; break;
                case "--app-icon":
                {
                    var size = Next();
                    var file = Next();
                    if (size is "ico" or "icns") o.appIconFormat = size;
                    else if (size == null || !int.TryParse(size, NumberStyles.None, CultureInfo.InvariantCulture, out o.appIconSize)
                        || o.appIconSize < AppIcon.MinSize || o.appIconSize > AppIcon.MaxSize)
                        file = null;
                    if (string.IsNullOrWhiteSpace(file))
                    { error = $"--app-icon wants a size of {AppIcon.MinSize} to {AppIcon.MaxSize} pixels and a PNG file name, or ico or icns and a file name"; return null; }
                    o.appIconFile = Path.GetFullPath(file);
                    break;
                }
                case "--seed":
                {
                    var v = Next();
                    if (v == null || !int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) { error = "--seed wants a whole number"; return null; }
                    o.seed = seed;
                    break;
                }
                case "--benchmark":
                    o.benchmark = "render";
                    if (i + 1 < args.Length && args[i + 1] == "logic") { o.benchmark = "logic"; i++; }
                    break;
                default:
                    error = "unknown option: " + a;
                    return null;
            }
        }
        if (o.fixedStep && o.frameRate != null) { error = "--fixed-step and --frame-rate each set the frame length: give one"; return null; }
        return o;
    }

    private static bool TryParseFrameRate(string v, out double hz, out double jitterMs)
    {
        hz = jitterMs = 0;
        var parts = v.Split(':');
        return parts.Length <= 2
            && double.TryParse(parts[0], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out hz) && hz >= 1 && hz <= 1000
            && (parts.Length == 1 || double.TryParse(parts[1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out jitterMs))
            && jitterMs * hz < 1000;
    }

    private static bool TryParseSize(string v, out int w, out int h)
    {
        w = h = 0;
        var parts = v.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out h)
            && w >= 320 && h >= 200 && w <= 16384 && h <= 16384;
    }
}
