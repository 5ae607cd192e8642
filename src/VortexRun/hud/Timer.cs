using System.Collections;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The display of a run's score (the simulation's steps in milliseconds, <see cref="Globals.score"/>):
/// the number and a label, each with a faint copy, fading in and out on real time as runs start,
/// pause, resume and end.
/// </summary>
public sealed class Timer : SceneScript
{
    /// <summary>Game time at which the run started; the score itself counts the run's steps.</summary>
    public double startTime;
    public TextMesh tm = null!;
    public TextMesh tmClone = null!;
    public TextMesh tmScore = null!;
    public TextMesh tmScoreClone = null!;
    /// <summary>The display is hidden, or being shown has not begun; the text follows the score only while false.</summary>
    public bool hided = true;
    // Full-visibility colours; only their alpha is used.
    public ColorRGBA tmColor, tmCloneColor, tmScoreColor, tmScoreCloneColor;
    // The fade that last took effect; an earlier one still running gives way to it.
    private int _fade;

    public override void OnFirstFrame()
    {
        tmColor = Sys.RGBA(255, 255, 255, 200);
        tmCloneColor = Sys.RGBA(255, 255, 255, 42);
        tmScoreColor = Sys.RGBA(255, 255, 255, 109);
        tmScoreCloneColor = Sys.RGBA(255, 255, 255, 37);
        hided = true;
        SetVisibility(0f);
    }

    public override void OnUpdate()
    {
        if (Globals.gameState != State.game || hided) return;
        int n = Sys.NormalizeTextScore(Globals.score, tm.buffer);
        tm.length = n;
        tm.buffer.AsSpan(0, n).CopyTo(tmClone.buffer);
        tmClone.length = n;
    }

    /// <summary>Notes the start of a new run and shows the colour staircase from its first step.</summary>
    public void ResetTimer()
    {
        startTime = Engine.Time.time;
        Globals.gameColors.nextChangeDistance = GameColors.FirstChangeDistance;
    }

    /// <summary>
    /// Fades the display in; does nothing while it is shown or still fading out. A Hide started
    /// before it finishes takes over, so the display cannot come back after it has been hidden.
    /// </summary>
    public StepRoutine Show(float time)
    {
        double start = Engine.Time.realtimeSinceStartup;
        if (!hided) yield break;
        hided = false;
        int fade = ++_fade;
        while (fade == _fade)
        {
            float p = Progress(start, time);
            SetVisibility(p);
            yield return null;
            if (p >= 1f) break;
        }
    }

    /// <summary>Fades the display out; the score stops counting once it has gone.</summary>
    public StepRoutine Hide(float time)
    {
        double start = Engine.Time.realtimeSinceStartup;
        if (hided) yield break;
        _fade++;
        while (true)
        {
            float p = Progress(start, time);
            SetVisibility(1f - p);
            yield return null;
            if (p >= 1f) break;
        }
        hided = true;
    }

    private static float Progress(double start, float time) =>
        time > 0f ? MathUtil.Clamp01((float)((Engine.Time.realtimeSinceStartup - start) / time)) : 1f;

    private void SetVisibility(float k)
    {
        tm.color = tm.color.WithAlpha(tmColor.a * k);
        tmClone.color = tmClone.color.WithAlpha(tmCloneColor.a * k);
        tmScore.color = tmScore.color.WithAlpha(tmScoreColor.a * k);
        tmScoreClone.color = tmScoreClone.color.WithAlpha(tmScoreCloneColor.a * k);
    }
}
