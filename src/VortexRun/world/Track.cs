using System.Collections;
using VortexRun.Platform;

namespace VortexRun;

// Placeholder until the flight world lands; the signatures are the ones other areas call.
public sealed partial class Track : SceneScript
{
    public float animSpeed = 0.1f;
    public List<SceneObject> points = new();
    public int nearestPointNumber;

    public IEnumerator SetSpeed(float speed, float time) { yield break; }

    public void Clear() { }
}
