using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun;

/// <summary>
/// --replay FILE: once the main screen is up the record is played back as a watched run, in the
/// window or headless; when it has ended its outcome line is printed and the game quits.
/// </summary>
public sealed class ReplayOnStart : SceneScript
{
    private readonly RunRecord _record;
    private bool _started;

    public ReplayOnStart(RunRecord record) => _record = record;

    public static void Attach(Scene scene, RunRecord record) => scene.CreateRoot("ReplayOnStart").AddComponent(new ReplayOnStart(record));

    public override void OnUpdate()
    {
        var play = Globals.bestRunPlay!;
        if (!_started)
        {
            // The menu takes a run once its screens are built and the main screen is in.
            if (Globals.menu.mainAlpha < 1f) return;
            Globals.menu.PlayRecord(_record);
            _started = true;
            return;
        }
        if (Globals.gameState != State.menu || play.playedBack is not RunOutcome outcome) return;
        Console.WriteLine(OutcomeLine.Format(outcome));
        Engine.Shell.Quit();
        Engine.Scene.Destroy(Owner);
    }
}
