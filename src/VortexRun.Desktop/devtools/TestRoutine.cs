using System.Collections;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>F8 runs a routine that only logs, a step every half second of real time: a check that routines run.</summary>
public sealed class TestRoutine : SceneScript
{
    public static readonly string[] Lines =
    {
        "Test routine: started", "Test routine: step 1", "Test routine: step 2", "Test routine: finished",
    };
    private static readonly WaitSeconds Step = WaitSeconds.Real(0.5f);
    public Key key = Key.F8;
    private RoutineHandle _running;

    public override void OnUpdate()
    {
        if (!Engine.Input.GetKeyDown(key) || !_running.IsDone) return;
        _running = StartRoutine(Run());
    }

    private static IEnumerator Run()
    {
        for (int i = 0; i < Lines.Length; i++)
        {
            if (i > 0) yield return Step;
            Engine.Log.Info(Lines[i]);
        }
    }
}
