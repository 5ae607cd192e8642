namespace VortexRun.Simulation;

/// <summary>What happened in a step, for the presentation to react to.</summary>
[Flags]
public enum RunEvent
{
    None = 0,
    /// <summary>The motor came within the near-miss distance of an obstacle (<see cref="RunEvents.NearMiss"/>).</summary>
    NearMiss = 1,
    /// <summary>Obstacles were hung on ring points (<see cref="RunEvents.Placed"/>).</summary>
    Placed = 2,
    /// <summary>The motor passed obstacles and they left the ring (<see cref="RunEvents.Removed"/>).</summary>
    Removed = 4,
    /// <summary>A new sequence began: new rule, type and light texture.</summary>
    SequenceChanged = 8,
    /// <summary>The score passed the next colour threshold (<see cref="RunSimulation.ColorPoint"/> moved on).</summary>
    ColorStage = 16,
    /// <summary>The run met an obstacle; nothing moves from here on.</summary>
    Crash = 32,
    /// <summary>The motor moves again after a pause (the first step after it).</summary>
    Resumed = 64,
}

/// <summary>
/// The events of the last step: a flag set and the ring points they concern, in arrays made once.
/// Cleared at the start of every step; read it before the next.
/// </summary>
public sealed class RunEvents
{
    /// <summary>More than any step can produce: the placement and the start-up burst, or two near misses.</summary>
    public const int Capacity = 4;

    public RunEvent Flags { get; private set; }
    private readonly int[] _nearMiss = new int[Capacity];
    private readonly int[] _placed = new int[Capacity];
    private readonly int[] _removed = new int[Capacity];

    public int NearMissCount { get; private set; }
    public int PlacedCount { get; private set; }
    public int RemovedCount { get; private set; }

    /// <summary>Ring point of the i-th near miss of the step.</summary>
    public int NearMiss(int i) => _nearMiss[i];
    /// <summary>Ring point of the i-th obstacle placed in the step.</summary>
    public int Placed(int i) => _placed[i];
    /// <summary>Ring point of the i-th obstacle removed in the step.</summary>
    public int Removed(int i) => _removed[i];

    public bool Has(RunEvent e) => (Flags & e) != 0;

    internal void Clear()
    {
        Flags = RunEvent.None;
        NearMissCount = PlacedCount = RemovedCount = 0;
    }

    internal void Raise(RunEvent e) => Flags |= e;

    internal void AddNearMiss(int point) { if (NearMissCount < Capacity) _nearMiss[NearMissCount++] = point; Flags |= RunEvent.NearMiss; }
    internal void AddPlaced(int point) { if (PlacedCount < Capacity) _placed[PlacedCount++] = point; Flags |= RunEvent.Placed; }
    internal void AddRemoved(int point) { if (RemovedCount < Capacity) _removed[RemovedCount++] = point; Flags |= RunEvent.Removed; }
}
