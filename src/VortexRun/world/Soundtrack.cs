using System.Collections;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Stops and starts the music like a tape deck: the pitch slides down to a halt before the source
/// pauses, and slides back up from a standstill when it resumes. Slides run on real time, so they
/// finish while the game is paused.
/// </summary>
public sealed class Soundtrack : SceneScript
{
    /// <summary>state true pauses the music, false resumes it; fadeTime is the length of the slide in seconds.</summary>
    public StepRoutine Pause(bool state, float fadeTime)
    {
        var source = Globals.musicTheme;
        if (!source.isPlaying)
        {
            // A paused tape carries on from where it stopped; a stopped one starts from the top.
            if (source.isPaused) source.UnPause();
            else source.Play();
        }
        double start = Engine.Time.realtimeSinceStartup;
        while (true)
        {
            float p = fadeTime > 0f ? MathUtil.Clamp01((float)((Engine.Time.realtimeSinceStartup - start) / fadeTime)) : 1f;
            source.pitch = state ? 1f - p : p;
            yield return null;
            if (p >= 1f) break;
        }
        source.pitch = state ? 0f : 1f;
        if (state) source.Pause();
    }
}
