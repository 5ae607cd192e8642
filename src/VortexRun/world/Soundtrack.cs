using System.Collections;
using VortexRun.Platform;

namespace VortexRun;

// Placeholder until the soundtrack lands.
public sealed class Soundtrack : SceneScript
{
    public IEnumerator Pause(bool state, float fadeTime) { yield break; }
}
