using System.Collections;

namespace VortexRun.Platform;

/// <summary>
/// A scripted component. The engine calls its four hooks in the frame cycle:
/// start-up step, first-frame step, per-frame update and GUI pass.
/// It also hosts step routines.
/// </summary>
public abstract class SceneScript : Component
{
    internal bool startupDone;
    internal bool firstFrameDone;
    internal List<RoutineSlot> hostedRoutines = new();

    /// <summary>Start-up step: runs once when the scene starts (or when the component is made later).</summary>
    public virtual void OnStartup() { }

    /// <summary>First-frame step: runs once before the component's first per-frame update.</summary>
    public virtual void OnFirstFrame() { }

    /// <summary>Per-frame update.</summary>
    public virtual void OnUpdate() { }

    /// <summary>GUI pass: runs once for layout, once per input event and once to repaint.</summary>
    public virtual void OnGui() { }

    /// <summary>Called when the component is destroyed (its routines have already ended).</summary>
    public virtual void OnDestroyed() { }

    /// <summary>Starts a routine hosted by this component. Its first step runs at once.</summary>
    public RoutineHandle StartRoutine(StepRoutine routine) => Routines.Start(this, routine);

    /// <summary>Ends every routine this component hosts.</summary>
    public void CancelRoutines()
    {
        foreach (var slot in hostedRoutines) slot.Cancel();
        hostedRoutines.Clear();
    }

    internal int RunningRoutineCount
    {
        get
        {
            int n = 0;
            foreach (var s in hostedRoutines) if (!s.done) n++;
            return n;
        }
    }

    protected internal override void RemapAfterCopy(CopyMap map) { }

    /// <summary>A copy (fresh or recycled) starts over: no steps run, no routines of its own.</summary>
    internal void ResetScriptState(bool fresh)
    {
        startupDone = false;
        firstFrameDone = false;
        // A member-wise copy would share the template's list with every other copy. Room for a routine
        // or two is made with the copy, so that starting one later allocates no list.
        if (fresh) hostedRoutines = new List<RoutineSlot>(2);
        else hostedRoutines.Clear();
    }
}
