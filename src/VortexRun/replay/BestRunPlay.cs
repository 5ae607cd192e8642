using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun;

/// <summary>
/// Watching and racing the kept best run. Watching flies the record again from its own start, its
/// inputs taking the controls' place, to its crash (or its last step), with its score counting as it
/// did; the back key leaves. Racing flies the best run's seed from its start with the player's own
/// controls and settings, its ghost shown on the tube (<see cref="GhostView"/>), and says so when the
/// live run outlasts it. Also what --replay plays a record file with.
/// </summary>
public sealed class BestRunPlay : SceneScript, IRunListener
{
    public enum Mode { None, Watch, Race }

    /// <summary>What a race says of its ghost: at the start, where the ghost crashed, when it is beaten.</summary>
    public readonly record struct RaceNotes(string start, string ghostCrash, string beaten);

    /// <summary>How long the race's notes stay up, in seconds of real time.</summary>
    public const float NoteSeconds = 3f;

    public Mode mode;
    public GhostView? view;
    /// <summary>The playback's outcome, taken at its last input (or crash); --replay prints it.</summary>
    public RunOutcome? playedBack;
    /// <summary>Set once a race has outlasted its ghost.</summary>
    public bool beaten;

    private Mode _next;
    private RecordInput? _playback;
    private GhostRun? _ghost;
    private RunRecord? _raced;
    private bool _playbackDone;
    private bool _crashNoted;
    private double _noteSince;
    private string _note = "";
    private string _watchCaption = "", _raceCaption = "", _ghostCrashCaption = "", _beatenCaption = "";
    // A run that is not the kept best (a board's) says whose it is; null: the best run's notes.
    private string? _watchNote;
    private RaceNotes? _raceNotes;
    private string _beatenNote = "";
    private readonly GuiStyle _style = new("record note") { font = new FontFace("DejaVu Sans", 400), alignment = TextAnchor.MiddleCenter };

    /// <summary>A record is being played back (watched or --replay).</summary>
    public bool Watching => mode == Mode.Watch && Globals.gameState == State.game;

    public override void OnStartup()
    {
        Globals.bestRunPlay = this;
        Globals.runDriver.listeners.Add(this);
        view = Engine.Scene.Find("Ghost")?.GetComponent<GhostView>();
    }

    public override void OnFirstFrame()
    {
        var text = GTXTStorageLoc.Instance;
        _watchCaption = text.Get("watch_leave");
        _raceCaption = text.Get("race_ghost");
        _ghostCrashCaption = text.Get("race_ghost_crash");
        _beatenCaption = text.Get("race_beaten");
    }

    /// <summary>The next run plays <paramref name="record"/> back from its own start, saying <paramref name="note"/> (the best run's note by default).</summary>
    public void PrepareWatch(RunRecord record, string? note = null)
    {
        _watchNote = note;
        var driver = Globals.runDriver;
        _playback = new RecordInput(record);
        driver.nextStart = RunStart.FromRecord(record);
        driver.nextInput = _playback;
        _next = Mode.Watch;
    }

    /// <summary>The next run flies <paramref name="record"/>'s layout (its seed and start) with the live controls, beside its ghost.</summary>
    public void PrepareRace(RunRecord record, RaceNotes? notes = null)
    {
        _raceNotes = notes;
        byte control = Globals.controlType == RunStart.Touch ? RunStart.Touch : RunStart.Tilt;
        Globals.runDriver.nextStart = new RunStart(record.Seed, control, Globals.sensivity, record.InitialRoll, record.InitialMotorTime);
        _raced = record;
        _next = Mode.Race;
    }

    public void RunStarted(RunSimulation simulation)
    {
        mode = _next;
        _next = Mode.None;
        beaten = false;
        _crashNoted = false;
        _playbackDone = false;
        playedBack = null;
        if (mode == Mode.Race)
        {
            _ghost = new GhostRun(_raced!);
            if (view != null) view.ghost = _ghost;
            _beatenNote = _raceNotes?.beaten ?? _beatenCaption;
            Note(_raceNotes?.start ?? _raceCaption);
        }
        else if (mode == Mode.Watch)
        {
            Note(_watchNote ?? _watchCaption);
            Engine.Log.Info("Watching a run of " + _playback!.record.InputCount + " steps");
        }
    }

    public void Stepped(RunSimulation simulation, sbyte input)
    {
        if (mode == Mode.Race)
        {
            var ghost = _ghost!;
            ghost.Stepped();
            if (!beaten && simulation.Score > ghost.Score)
            {
                beaten = true;
                Note(_beatenNote);
            }
            else if (!beaten && !_crashNoted && ghost.CrashStep >= 0)
            {
                // The ghost is flown two seconds ahead: its crash is that far off.
                _crashNoted = true;
                Note(_raceNotes?.ghostCrash ?? _ghostCrashCaption);
            }
        }
        else if (mode == Mode.Watch && !_playbackDone && (simulation.Crashed || _playback!.Done(simulation)))
        {
            _playbackDone = true;
            playedBack = new RunOutcome(simulation.Step, simulation.CrashStep, simulation.Score, simulation.StateHash, RunSimulation.SimulationVersion);
        }
    }

    public void Paused(RunSimulation simulation) { }

    public void RunEnded(RunSimulation simulation)
    {
        if (mode == Mode.Watch) Engine.Log.Info("Watched the run to step " + simulation.Step + " of " + _playback!.record.InputCount);
        if (mode == Mode.Watch && !_playbackDone)
            playedBack = new RunOutcome(simulation.Step, simulation.CrashStep, simulation.Score, simulation.StateHash, RunSimulation.SimulationVersion);
        mode = Mode.None;
        _ghost = null;
        _playback = null;
        if (view != null) view.ghost = null;
        _note = "";
    }

    public override void OnUpdate()
    {
        // A record that ends without a crash (left, or taken in flight) leaves for the menu after its last step.
        if (mode == Mode.Watch && _playbackDone && Globals.gameState == State.game && !Globals.runDriver.Simulation!.Crashed)
            Globals.menu.LeaveRun();
    }

    private void Note(string text)
    {
        _note = text;
        _noteSince = Engine.Time.realtimeSinceStartup;
    }

    public override void OnGui()
    {
        if (mode == Mode.None || _note.Length == 0) return;
        // The watch's note stays up (it says how to leave); the race's come and go.
        float age = (float)(Engine.Time.realtimeSinceStartup - _noteSince);
        float alpha = mode == Mode.Watch ? 1f : MathUtil.Clamp01((NoteSeconds - age) / 0.4f);
        if (alpha <= 0f) return;
        var gui = Engine.Gui;
        float w = Engine.Screen.width, cy = GuiCanvas.cy, k = GuiCanvas.k;
        _style.fontSize = (int)(30f * k);
        float width = gui.CalcSize(_style, _note).X + 60f * k;
        // Below the score, which stands at the top.
        var band = new Rect((w - width) * 0.5f, cy - 222f * k, width, 64f * k);
        gui.DrawRect(band, GuiLook.Glass.WithAlpha(GuiLook.Glass.a * alpha));
        var ink = _note == _beatenNote ? GuiLook.Accent : GuiLook.Ink;
        _style.normal.textColor = ink.WithAlpha(ink.a * alpha);
        gui.Label(band, _note, _style);
    }
}
