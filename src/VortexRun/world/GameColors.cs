using VortexRun.Platform;
using VortexRun.Simulation;

namespace VortexRun;

/// <summary>
/// The tube's colour changes during a run: each time the simulation's score passes the next threshold
/// (<see cref="RunEvent.ColorStage"/>), the track blends the light to the next entry of <see cref="colorList"/>.
/// </summary>
public sealed class GameColors : SceneScript
{
    public const float FirstChangeDistance = RunSimulation.FirstColorThreshold;
    public const float BlendSeconds = 0.9f;
    /// <summary>The colour index wraps after this many entries.</summary>
    public const int ColorCount = RunSimulation.ColorCount;

    /// <summary>Score (ms) above which the next colour change happens.</summary>
    public float nextChangeDistance = FirstChangeDistance;
    /// <summary>Index in <see cref="colorList"/> of the colour last blended to.</summary>
    public float nextColorPoint;
    /// <summary>The colour sequence; entry 0 is the colour a run starts from and is never blended to first.</summary>
    public List<ColorRGBA> colorList = new();

    public override void OnFirstFrame()
    {
        nextChangeDistance = FirstChangeDistance;
        nextColorPoint = 0f;
        Globals.track.SetDefaultColors();
    }

    /// <summary>The run's colour stage moved on: blend to its colour, and show its next threshold.</summary>
    public void ChangeColor(int colorPoint, int nextThreshold)
    {
        nextColorPoint = colorPoint;
        nextChangeDistance = nextThreshold;
        if (colorList.Count == 0) return;
        Globals.track.StartColorBlend(colorList[colorPoint % colorList.Count], BlendSeconds);
    }

    /// <summary>The threshold after the one just passed: 25 s, 50 s, 100 s, then every further 100 s.</summary>
    public static float NextThreshold(float current) => RunSimulation.NextThreshold((int)current);
}
