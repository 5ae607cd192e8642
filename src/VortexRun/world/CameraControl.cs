using System.Collections;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Steering: shows the camera pivot's roll about the tube's axis as the run's simulation turns it
/// from tilt or touch (<see cref="RunDriver"/>), and turns the view slowly back upright when the game
/// returns to the menu.
/// </summary>
public sealed class CameraControl : SceneScript
{
    /// <summary>Target turning rate, degrees per 1/60 s.</summary>
    public float rotationSpeed;
    /// <summary>Smoothed turning rate for touch and keys, degrees per 1/60 s.</summary>
    public float lerpSpeed;
    public bool keybControl;
    public bool mouseControl;
    public int oldGameState;

    /// <summary>Self-steering step per frame, whatever the frame's length.</summary>
    public const float AutoPilotStep = 0.5f;

    public override void OnFirstFrame() => oldGameState = Globals.gameState;

    public override void OnUpdate()
    {
        int state = Globals.gameState;
        if (state != oldGameState)
        {
            if (state == State.menu) StartRoutine(AutoPilot());
            oldGameState = state;
        }
    }

    /// <summary>
    /// The run's steering as the simulation turned it (the pivot's roll, drawn between two steps) and
    /// its rates, for the scene to show. Keys steer the editor's build only, which this never is.
    /// </summary>
    public void Present(float roll, float rotation, float lerp)
    {
        keybControl = false;
        mouseControl = false;
        rotationSpeed = rotation;
        lerpSpeed = lerp;
        var e = Owner.LocalEulerAngles;
        if (e.Z != roll) Owner.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, roll);
    }

    /// <summary>Turns the view back upright by half a degree a frame until within 0.5° of it, or until a run starts.</summary>
    public StepRoutine AutoPilot()
    {
        while (true)
        {
            // Read to a thousandth of a degree: the rotation's float round trip must not decide a step.
            float z = MathF.Round(Owner.LocalEulerAngles.Z * 1000f) / 1000f;
            float off = 180f - z;
            if (!(MathF.Abs(off) < 179.5f) || Globals.gameState != State.menu) yield break;
            Turn(-AutoPilotStep * (off < 0f ? -1f : 1f));
            yield return null;
        }
    }

    /// <summary>
    /// Rolls the pivot about its own z axis. The roll is the first of the z, x, y rotations, so this is
    /// the roll angle plus the turn; written that way, many small turns add up without drift.
    /// </summary>
    private void Turn(float degrees)
    {
        if (degrees == 0f) return;
        var e = Owner.LocalEulerAngles;
        Owner.LocalEulerAngles = new System.Numerics.Vector3(e.X, e.Y, MathUtil.Wrap360(e.Z + degrees));
    }
}
