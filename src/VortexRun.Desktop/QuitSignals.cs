using System.Runtime.InteropServices;

namespace VortexRun;

/// <summary>
/// SIGTERM and SIGINT end a session as closing the window does: the frame loop stops after its
/// frame and the ordinary shutdown follows (the session's end line, preferences flushed, the data
/// folder's lock released), with exit status 0. Only the first signal is caught, so a shutdown that
/// hangs can still be ended by a second one.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private int _received;

    public QuitSignals()
    {
        _registrations = new[]
        {
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
        };
    }

    /// <summary>The signal that asked the game to quit, or null; set on the runtime's signal thread.</summary>
    public PosixSignal? Received => Volatile.Read(ref _received) is var s and not 0 ? (PosixSignal)s : null;

    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref _received, (int)context.Signal, 0) == 0) context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
