using System.Diagnostics;
using VortexRun.Simulation;

namespace VortexRun;

/// <summary>
/// The game's own pilot as a run's input: one <see cref="RunPilot"/> input a step, read from the run's
/// simulation alone. The leaderboard flies the same pilot beside a posted run's replay, so what the
/// attract mode flies is what it recognises. Keeps the time the pilot took in the current frame
/// apart, for the benchmark.
/// </summary>
public sealed class PilotRunInput : IRunInputSource
{
    public readonly RunPilot pilot = new();

    /// <summary>Milliseconds the pilot took since <see cref="NewFrame"/>.</summary>
    public double frameMs;

    public void NewFrame() => frameMs = 0;

    public sbyte Next(RunSimulation simulation)
    {
        long start = Stopwatch.GetTimestamp();
        sbyte input = pilot.Input(simulation);
        frameMs += Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        return input;
    }
}
