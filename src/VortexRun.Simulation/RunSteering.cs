namespace VortexRun.Simulation;

/// <summary>
/// The camera pivot's roll about the tube's axis, turned each step by the step's input: tilt turns in
/// proportion to the acceleration, unsmoothed; touch eases in towards its rate and stops at once when
/// let go. Rates are degrees per 1/60 s, as the settings' sensitivity scales them.
/// </summary>
public sealed class RunSteering
{
    /// <summary>Steps per 1/60 s: the rates' unit.</summary>
    public const float StepsPerRateUnit = RunSimulation.StepRate / 60f;
    /// <summary>The touch's easing per step: Blend(lerp, target, dt × 20).</summary>
    private const float TouchEase = 20f / RunSimulation.StepRate;

    private readonly byte _controlType;
    private readonly float _touchRate;
    private readonly float _tiltPerG;

    /// <summary>Roll in degrees, 0 ≤ roll &lt; 360; positive turns to the left.</summary>
    public float roll;
    /// <summary>Target turning rate of the last step, degrees per 1/60 s.</summary>
    public float rotationSpeed;
    /// <summary>Smoothed touch rate, degrees per 1/60 s.</summary>
    public float lerpSpeed;
    /// <summary>Degrees turned in the last step (signed, unwrapped), for the crash sweep.</summary>
    public float lastTurn;

    public RunSteering(byte controlType, float sensitivity, float initialRoll)
    {
        _controlType = controlType;
        _touchRate = TouchRate(sensitivity);
        _tiltPerG = TiltPerG(sensitivity);
        roll = NormalizeRoll(initialRoll);
    }

    /// <summary>A held touch's full turning rate, degrees per 1/60 s.</summary>
    public static float TouchRate(float sensitivity) => RunMath.Lerp(0.6f, 1.9f, sensitivity) * 6f;

    /// <summary>Tilt's turning rate per g of acceleration, degrees per 1/60 s (negative: a negative acceleration turns left).</summary>
    public static float TiltPerG(float sensitivity) => -8f * RunMath.Lerp(0.7f, 2f, sensitivity);

    /// <summary>A held touch's rate after one more step of easing from <paramref name="lerpSpeed"/> towards <paramref name="rotationSpeed"/>.</summary>
    public static float EaseTouch(float lerpSpeed, float rotationSpeed) => RunMath.Lerp(lerpSpeed, rotationSpeed, TouchEase);

    public void Step(sbyte input)
    {
        float turn;
        if (_controlType == RunStart.Tilt)
        {
            rotationSpeed = RunInput.TiltG(input) * _tiltPerG;
            turn = rotationSpeed / StepsPerRateUnit;
        }
        else
        {
            int direction = RunInput.TouchDirection(input);
            if (direction == 0)
            {
                lerpSpeed = 0f;
                turn = 0f;
            }
            else
            {
                rotationSpeed = _touchRate * direction;
                lerpSpeed = EaseTouch(lerpSpeed, rotationSpeed);
                turn = lerpSpeed / StepsPerRateUnit;
            }
        }
        lastTurn = turn;
        if (turn != 0f) roll = RunMath.Wrap360(roll + turn);
    }

    /// <summary>A pause stops the touch's turn: it eases in from nothing again afterwards.</summary>
    public void Pause()
    {
        lerpSpeed = 0f;
        lastTurn = 0f;
    }

    /// <summary>Any finite angle into 0..360 by whole turns.</summary>
    private static float NormalizeRoll(float degrees)
    {
        double d = degrees - RunMath.Floor(degrees / 360.0) * 360.0;
        return RunMath.Wrap360((float)d);
    }
}
