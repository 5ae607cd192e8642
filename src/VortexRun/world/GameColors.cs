using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Decides when the tube changes colour during a run and to which colour: each time the score passes
/// the next threshold, the track blends the light to the next entry of <see cref="colorList"/>.
/// </summary>
public sealed class GameColors : SceneScript
{
    public const float FirstChangeDistance = 10000f;
    public const float BlendSeconds = 0.9f;
    /// <summary>The colour index wraps after this many entries.</summary>
    public const int ColorCount = 200;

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

    public override void OnUpdate()
    {
        if (Globals.gameState != State.game) return;
        if (!((float)Globals.score > nextChangeDistance)) return;
        nextColorPoint = (nextColorPoint + 1f) % ColorCount;
        nextChangeDistance = NextThreshold(nextChangeDistance);
        Globals.track.StartColorBlend(colorList[(int)nextColorPoint], BlendSeconds);
    }

    /// <summary>The threshold after the one just passed: 25 s, 50 s, 100 s, then every further 100 s.</summary>
    public static float NextThreshold(float current)
    {
        if (current < 25000f) return 25000f;
        if (current < 50000f) return 50000f;
        if (current < 100000f) return 100000f;
        return current + 100000f;
    }
}
