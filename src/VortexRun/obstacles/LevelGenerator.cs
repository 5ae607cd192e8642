using VortexRun.Platform;

namespace VortexRun;

// Placeholder until its behaviour lands; the registry already refers to it.
public sealed class LevelGenerator : SceneScript
{
}
