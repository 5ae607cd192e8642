using VortexRun.Platform;

namespace VortexRun;

// Placeholder until the obstacle generator lands.
public sealed class LevelGenerator : SceneScript
{
    public void StartLevel() { }
}
