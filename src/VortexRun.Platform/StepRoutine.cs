// A step routine is a C# iterator driven by the frame cycle; the name is what the game calls its
// timed behaviour (fades, slides, speed changes, requests), so every routine it starts returns one.
global using StepRoutine = System.Collections.IEnumerator;

using System.Collections;

namespace VortexRun.Platform;

/// <summary>Wait markers a routine yields. Shared instances: cache them, they hold no per-routine state.</summary>
public sealed class WaitSeconds
{
    public readonly float seconds;
    public readonly bool realTime;
    public WaitSeconds(float seconds, bool realTime = false) { this.seconds = seconds; this.realTime = realTime; }

    /// <summary>Waits seconds of game time (stands still at time scale 0).</summary>
    public static WaitSeconds Game(float s) => new(s, false);
    /// <summary>Waits seconds of real time (runs on while paused).</summary>
    public static WaitSeconds Real(float s) => new(s, true);
}

/// <summary>
/// Handle of a started routine; yield it from another routine to wait for its end. A value, so that
/// starting a routine costs no handle object; the default handle counts as done.
/// </summary>
public readonly struct RoutineHandle
{
    private readonly RoutineSlot? _slot;
    private readonly int _generation;
    internal RoutineHandle(RoutineSlot slot) { _slot = slot; _generation = slot.generation; }
    public bool IsDone => _slot == null || _slot.generation != _generation || _slot.done;
}

internal sealed class RoutineSlot
{
    internal IEnumerator? body;
    internal SceneScript? host;
    internal bool done;
    internal int generation;
    internal long lastStepFrame = -1;
    internal double resumeAtGame = double.NegativeInfinity;
    internal double resumeAtReal = double.NegativeInfinity;
    internal RoutineHandle? waitFor;

    internal void Cancel()
    {
        done = true;
        body = null;
    }
}

/// <summary>
/// Runs step routines: C# iterators where <c>yield return null</c> waits one frame, a
/// <see cref="WaitSeconds"/> waits seconds, and a <see cref="RoutineHandle"/> waits for another routine.
/// </summary>
public static class Routines
{
    // Sized for every routine a scene runs at once, so that a run's frames allocate no room for them.
    private static readonly List<RoutineSlot> _active = new(64);
    private static readonly Stack<RoutineSlot> _free = new(64);

    internal static void Reset()
    {
        _active.Clear();
        _free.Clear();
    }

    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var s in _active) if (!s.done) n++;
            return n;
        }
    }

    internal static RoutineHandle Start(SceneScript host, IEnumerator body)
    {
        var slot = _free.Count > 0 ? _free.Pop() : new RoutineSlot();
        slot.generation++;
        slot.body = body;
        slot.host = host;
        slot.done = false;
        slot.waitFor = null;
        slot.resumeAtGame = double.NegativeInfinity;
        slot.resumeAtReal = double.NegativeInfinity;
        var handle = new RoutineHandle(slot);
        host.hostedRoutines.Add(slot);
        _active.Add(slot);
        if (host.destroyed) { slot.Cancel(); return handle; }
        Step(slot);
        return handle;
    }

    /// <summary>Frame-cycle step: resume every routine whose wait has ended, in start order.</summary>
    internal static void ResumeDue()
    {
        long frame = Engine.Time.frameCount;
        // Routines started while this loop runs are appended and already took their first step.
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var slot = _active[i];
            if (slot.done || slot.lastStepFrame == frame) continue;
            if (slot.host == null || slot.host.destroyed) { slot.Cancel(); continue; }
            if (slot.waitFor != null)
            {
                if (!slot.waitFor.Value.IsDone) continue;
                slot.waitFor = null;
            }
            if (Engine.Time.time < slot.resumeAtGame) continue;
            if (Engine.Time.realtimeSinceStartup < slot.resumeAtReal) continue;
            Step(slot);
        }
        Compact();
    }

    private static void Step(RoutineSlot slot)
    {
        slot.lastStepFrame = Engine.Time.frameCount;
        slot.resumeAtGame = double.NegativeInfinity;
        slot.resumeAtReal = double.NegativeInfinity;
        bool more;
        try
        {
            more = slot.body!.MoveNext();
        }
        catch (Exception ex)
        {
            Engine.Log.Error("Routine failed: " + ex);
            more = false;
        }
        if (slot.done) return; // cancelled from inside its own step
        if (!more) { slot.Cancel(); return; }
        switch (slot.body!.Current)
        {
            case null: break;
            case WaitSeconds w:
                if (w.realTime) slot.resumeAtReal = Engine.Time.realtimeSinceStartup + w.seconds;
                else slot.resumeAtGame = Engine.Time.time + w.seconds;
                break;
            case RoutineHandle h: slot.waitFor = h; break;
        }
    }

    /// <summary>Ends the routines of destroyed hosts.</summary>
    internal static void EndRoutinesOf(SceneScript host)
    {
        foreach (var s in host.hostedRoutines) s.Cancel();
        host.hostedRoutines.Clear();
    }

    private static void Compact()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var s = _active[i];
            if (s.done)
            {
                s.host?.hostedRoutines.Remove(s);
                s.host = null;
                s.body = null;
                s.waitFor = null;
                _free.Push(s);
                continue;
            }
            _active[w++] = s;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }
}
