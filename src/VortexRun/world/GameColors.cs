using VortexRun.Platform;

namespace VortexRun;

// Placeholder until the colour themes land.
public sealed class GameColors : SceneScript
{
    public float nextChangeDistance = 10000f;
    public float nextColorPoint;
    public List<ColorRGBA> colorList = new();
}
