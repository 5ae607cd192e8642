using VortexRun.Platform;

namespace VortexRun;

// Placeholder until crash detection lands.
public sealed class Player : SceneScript
{
}
