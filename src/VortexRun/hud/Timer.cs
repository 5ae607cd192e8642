using System.Collections;
using VortexRun.Platform;

namespace VortexRun;

// Placeholder until the score display lands.
public sealed class Timer : SceneScript
{
    public bool hided = true;

    public void ResetTimer() { }

    public IEnumerator Show(float time) { yield break; }

    public IEnumerator Hide(float time) { yield break; }
}
