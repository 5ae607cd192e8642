using System.Collections;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Steering: rolls the camera pivot about the tube's axis from tilt or touch during a run, and turns
/// the view slowly back upright when the game returns to the menu.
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
        if (state == State.game || state == State.pause) Steer();
        if (state != oldGameState)
        {
            if (state == State.menu) StartRoutine(AutoPilot());
            oldGameState = state;
        }
    }

    private void Steer()
    {
        var time = Engine.Time;
        var input = Engine.Input;
        float dt = time.deltaTime;
        float scale = time.timeScale;
        float sens = Globals.sensivity;
        // Keys steer only inside the editor on a Windows desktop, which this build never is.
        keybControl = false;
        mouseControl = false;

        if (keybControl)
        {
            float target;
            if (input.GetKey(Key.Left)) { rotationSpeed = MathUtil.Lerp(0.6f, 1.9f, sens) * 6f; target = rotationSpeed; }
            else if (input.GetKey(Key.Right)) { rotationSpeed = MathUtil.Lerp(0.6f, 1.9f, sens) * -6f; target = rotationSpeed; }
            else { rotationSpeed = 0f; lerpSpeed = 0f; target = 0f; }
            lerpSpeed = MathUtil.Lerp(lerpSpeed, target, dt * 20f);
            Turn(lerpSpeed * 60f * dt);
            return;
        }

        if (Globals.controlType == 0)
        {
            if (scale > 0f)
            {
                rotationSpeed = input.acceleration.X * -8f * MathUtil.Lerp(0.7f, 2f, sens);
                if (scale < 1f) rotationSpeed *= scale;
                Turn(rotationSpeed * 60f * dt);
            }
        }
        else if (Globals.controlType == 1)
        {
            if (!input.GetMouseButton(0) || scale == 0f)
            {
                lerpSpeed = 0f;
            }
            else
            {
                bool left = input.mousePosition.X < Engine.Screen.width * 0.5f;
                rotationSpeed = MathUtil.Lerp(0.6f, 1.9f, sens) * (left ? 6f : -6f);
                if (scale < 1f) rotationSpeed *= scale;
                lerpSpeed = MathUtil.Lerp(lerpSpeed, rotationSpeed, dt * 20f);
                Turn(lerpSpeed * 60f * dt);
            }
        }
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
