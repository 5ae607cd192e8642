using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun;

/// <summary>Where a run's inputs come from, one per step: the player's controls, or a record being played back.</summary>
public interface IRunInputSource
{
    /// <summary>
    /// The input of the step about to be taken (step <see cref="RunSimulation.Step"/> + 1). A record's
    /// source may call <see cref="RunSimulation.Pause"/> first where the record paused.
    /// </summary>
    sbyte Next(RunSimulation simulation);
}

/// <summary>
/// The player's controls as the step's input. Tilt: the lateral acceleration the backend synthesises
/// from the stick or the steering keys, or a held mouse button as a key's half tilt towards its half.
/// Touch: the half of the window the mouse button is held on, or else the steering keys (or stick).
/// So either mode can be flown with the keys or the mouse. A stick's tilt is held steady through a
/// hand's waver (<see cref="SteadyTilt"/>). One per run driver: it keeps the tilt its run steers with.
/// </summary>
public sealed class LiveRunInput : IRunInputSource
{
    /// <summary>The tilt a steering key stands for, in g.</summary>
    public const float KeyTilt = 0.5f;
    /// <summary>Lateral acceleration past which the keys or the stick steer a touch run.</summary>
    public const float TouchFromTilt = 0.25f;

    private SteadyTilt _tilt;

    public sbyte Next(RunSimulation simulation)
    {
        byte control = simulation.Start.ControlType;
        sbyte input = Read(control, Engine.Input, Engine.Screen);
        if (control != RunStart.Tilt) return input;
        return simulation.Step == 0 ? _tilt.Start(input) : _tilt.Take(input);
    }

    public static sbyte Read(byte controlType, InputState input, ScreenInfo screen)
    {
        bool held = input.GetMouseButton(0);
        bool leftHalf = input.mousePosition.X < screen.width * 0.5f;
        float ax = input.acceleration.X;
        if (controlType == RunStart.Touch)
        {
            if (held) return RunInput.Touch(true, leftHalf);
            // Left is a negative acceleration, and a left turn in touch terms.
            if (ax <= -TouchFromTilt) return RunInput.Touch(true, left: true);
            if (ax >= TouchFromTilt) return RunInput.Touch(true, left: false);
            return 0;
        }
        if (held && ax == 0f) return RunInput.Tilt(leftHalf ? -KeyTilt : KeyTilt);
        return RunInput.Tilt(ax);
    }
}

/// <summary>Told of a run's course by the driver, step by step (the recorder, a ghost). Called on the main thread; must not allocate.</summary>
public interface IRunListener
{
    void RunStarted(RunSimulation simulation);
    /// <summary>After each step, with the input it took.</summary>
    void Stepped(RunSimulation simulation, sbyte input);
    /// <summary>The run was paused at its current step.</summary>
    void Paused(RunSimulation simulation);
    /// <summary>The run is over: crashed, or left for the menu.</summary>
    void RunEnded(RunSimulation simulation);
}
