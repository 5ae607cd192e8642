using System.Collections;
using VortexRun.Platform;

namespace VortexRun;

// Placeholder: colour changes of the tube.
public sealed partial class Track
{
    public void SetDefaultColors() { }

    public IEnumerator SetColor(ColorRGBA col, float time) { yield break; }
}
