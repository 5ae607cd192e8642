using VortexRun.Platform;

namespace VortexRun;

// Placeholders until the scenery lands: the class-wide visibility flags the quality switch sets.
public sealed class Cloud : SceneScript
{
    public static bool visibleState = true;
    public static void TurnOn() => visibleState = true;
    public static void TurnOff() => visibleState = false;
}

public sealed class ShadowPlane : SceneScript
{
    public static bool visibleState = true;
}

public sealed class ShadowProjector : SceneScript
{
    public static bool visibleState = true;
}
