namespace VortexRun.Simulation;

/// <summary>How a run ended, as its record's footer states it.</summary>
public enum RunEnd : byte
{
    /// <summary>The run met an obstacle at <see cref="RunRecord.CrashStep"/>.</summary>
    Crash = 0,
    /// <summary>The player left the run (or the game quit) before a crash.</summary>
    Quit = 1,
    /// <summary>Still being flown: a record taken of a run in flight.</summary>
    InFlight = 2,
}

/// <summary>
/// Everything that decides one run: who flew it with which settings, from which state, and the one
/// quantized input of every step. A run re-simulated from its record ends exactly as it was flown.
/// Plain data: the file form is written and read elsewhere.
/// </summary>
public sealed class RunRecord
{
    /// <summary>Raised whenever the file layout changes.</summary>
    public const int FormatVersion = 1;

    // Header.
    public int SimulationVersion;
    public string GameVersion = "";
    public ulong Seed;
    /// <summary>0 tilt (keys or stick), 1 touch (mouse halves).</summary>
    public byte ControlType;
    public float Sensitivity;
    public int StepRate = 120;
    /// <summary>The camera's roll in degrees as the menu left it when the run started.</summary>
    public float InitialRoll;
    /// <summary>The motor's place on the loop, in clip seconds, as the menu left it.</summary>
    public double InitialMotorTime;

    /// <summary>
    /// One input per step, in step order: tilt −127…127 after the keyboard and stick synthesis;
    /// touch −1, 0, +1. Only the first <see cref="InputCount"/> entries count.
    /// </summary>
    public sbyte[] Inputs = Array.Empty<sbyte>();
    public int InputCount;
    /// <summary>Steps at which the run was paused (the step count when the pause began), in order.</summary>
    public List<int> PauseSteps = new();

    // Footer.
    public int StepCount;
    public RunEnd End;
    /// <summary>The step at which the crash happened; −1 when the run did not end in a crash.</summary>
    public int CrashStep = -1;
    public int Score;
}

/// <summary>What re-simulating a record gave.</summary>
public readonly record struct RunOutcome(int Steps, int CrashStep, int Score, ulong StateHash, int SimulationVersion);
