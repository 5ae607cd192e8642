namespace VortexRun.Simulation;

/// <summary>Why bytes were refused as a run record.</summary>
public enum RecordFault : byte
{
    None = 0,
    /// <summary>The bytes do not begin with the record's magic: some other file.</summary>
    NotARecord,
    /// <summary>A record of a file layout this build does not read.</summary>
    OtherFormatVersion,
    /// <summary>Fewer bytes than the record says it holds: cut off while written or sent.</summary>
    Truncated,
    /// <summary>More bytes than the record says it holds.</summary>
    TrailingBytes,
    /// <summary>The footer's SHA-256 does not match the bytes before it: damaged on the way.</summary>
    HashMismatch,
    /// <summary>More steps, bytes or entries than the reader was allowed to take.</summary>
    TooLong,
    /// <summary>The hash matches but a value is impossible: not written by this game's writer.</summary>
    Malformed,
}

/// <summary>The outcome of reading bytes as a run record: the record, or the fault and what it was.</summary>
public readonly struct RecordReading
{
    public readonly RunRecord? record;
    public readonly RecordFault fault;
    /// <summary>A one-line reason for people (logs, error bodies); empty when the record was read.</summary>
    public readonly string problem;

    private RecordReading(RunRecord? record, RecordFault fault, string problem)
    {
        this.record = record;
        this.fault = fault;
        this.problem = problem;
    }

    public bool ok => record != null;

    internal static RecordReading Read(RunRecord record) => new(record, RecordFault.None, "");
    internal static RecordReading Refused(RecordFault fault, string problem) => new(null, fault, problem);
}
