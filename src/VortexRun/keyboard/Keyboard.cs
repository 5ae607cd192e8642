using System.Collections;
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

// Placeholder until the on-screen keyboard lands: its visibility routines and the flags the menu reads.
public sealed class Keyboard : SceneScript
{
    public Vector2 offset;
    public float animAlpha;
    public bool enterPressed;
    public bool clickable;
    public bool anykeyPressed;
    public bool visible;

    public string Run(string str) => str;

    public IEnumerator Show(float time)
    {
        double start = Engine.Time.time;
        visible = false;
        clickable = false;
        while (true)
        {
            float p = MathUtil.Clamp01((float)((Engine.Time.time - start) / time));
            offset = new Vector2(0f, Engine.Screen.height * 0.5f * (1f - p));
            animAlpha = p;
            if (p >= 1f) break;
            yield return null;
        }
        yield return null;
        clickable = true;
        visible = true;
    }

    public IEnumerator Hide(float time)
    {
        double start = Engine.Time.time;
        clickable = false;
        visible = false;
        while (true)
        {
            float p = MathUtil.Clamp01((float)((Engine.Time.time - start) / time));
            offset = new Vector2(0f, Engine.Screen.height * 0.5f * p);
            animAlpha = 1f - p;
            if (p >= 1f) break;
            yield return null;
        }
    }
}
