using System.Globalization;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// --survey RUNS: how long the demo pilot lasts. Flies RUNS seeds on the headless backend, frames back
/// to back, once with tilt and once with touch at the first-start settings, each run until its crash or
/// <see cref="LimitSeconds"/> of game time, and prints one line per run and a summary per control.
/// A short run names the sequence and obstacle type it met at the end, the place to look for a layout
/// without a way through.
/// </summary>
public static class AutoplaySurvey
{
    public const double LimitSeconds = 120.0;
    public const double TargetSeconds = 60.0;
    private static readonly string[] ControlNames = { "tilt", "touch" };

    /// <summary>One flight: game seconds from play to the crash (or the limit) and what was being laid then.</summary>
    public readonly record struct Flight(int seed, int controlType, float sensitivity, double seconds, bool crashed, int sequence, int obstacleType, int blindSpots);

    public static int Run(int runs, int firstSeed)
    {
        var times = new double[ControlNames.Length][];
        for (int c = 0; c < ControlNames.Length; c++) times[c] = new double[runs];
        Console.Out.WriteLine("seed\tcontrol\tsensitivity\tseconds\tend\tsequence\ttype\tblindSpots");
        for (int r = 0; r < runs; r++)
        {
            for (int c = 0; c < ControlNames.Length; c++)
            {
                var f = Fly(firstSeed + r, c);
                times[c][r] = f.seconds;
                Console.Out.WriteLine(string.Join('\t', I(f.seed), ControlNames[c], F(f.sensitivity, "0.00"), F(f.seconds, "0.00"),
                    f.crashed ? "crash" : "limit", I(f.sequence), I(f.obstacleType), I(f.blindSpots)));
            }
        }
        for (int c = 0; c < ControlNames.Length; c++) Console.Out.WriteLine(Summary(ControlNames[c], times[c]));
        return 0;
    }

    /// <summary>
    /// Boots a fresh headless game on the seed, lets the demo press play and fly with the given control
    /// (and sensitivity; null keeps the first-start one) until the crash or <paramref name="limit"/>.
    /// </summary>
    public static Flight Fly(int seed, int controlType, float? sensitivity = null, double limit = LimitSeconds)
    {
        Globals.Reset();
        Engine.Boot(new HeadlessBackend(), new EngineConfig { randomSeed = seed, echoLog = false, systemLanguage = "en_US.UTF-8" });
        Engine.LoadScene(GameScene.Build);
        Globals.controlType = controlType;
        if (sensitivity is float s) Globals.sensivity = s;
        var demo = Autoplay.Attach(menuSeconds: 0.5f, repeat: false);
        for (int i = 0; i < 600 && Globals.gameState != State.game; i++) Engine.RunFrame();
        if (Globals.gameState != State.game) throw new InvalidOperationException("the demo never pressed play");

        double start = Engine.Time.time;
        var generator = Globals.levelGen;
        int sequence = 0, type = 0;
        while (Globals.gameState == State.game && Engine.Time.time - start < limit)
        {
            sequence = generator.sequence;
            type = generator.obstacleType;
            Engine.RunFrame();
        }
        return new Flight(seed, controlType, Globals.sensivity, Engine.Time.time - start, Globals.gameState != State.game,
            sequence, type, demo.pilot.pilot.BlindSpots);
    }

    /// <summary>Least, quartiles, most, and how many runs reached the target.</summary>
    public static string Summary(string name, double[] seconds)
    {
        var sorted = (double[])seconds.Clone();
        Array.Sort(sorted);
        int reached = 0;
        foreach (var s in sorted) if (s >= TargetSeconds) reached++;
        double Q(double p) => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        return $"{name}: runs {sorted.Length}, at least {F(TargetSeconds, "0")} s: {reached}; " +
               $"min {F(Q(0), "0.0")} q1 {F(Q(0.25), "0.0")} median {F(Q(0.5), "0.0")} q3 {F(Q(0.75), "0.0")} max {F(Q(1), "0.0")} (capped at {F(LimitSeconds, "0")})";
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string F(double v, string format) => v.ToString(format, CultureInfo.InvariantCulture);
}
