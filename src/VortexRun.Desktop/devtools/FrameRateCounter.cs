/*
 * Counts frames against real time and shows the averaged result as an overlay. OnUpdate counts
 * every frame, shown or hidden, and once an interval has passed hands the averages to Format,
 * which rewrites the shared character buffer. OnGui only measures and draws that buffer through
 * Text, so the figures are already current when the key reveals them.
 */
using System.Globalization;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// F3 shows or hides the frame rate in the top-left corner: frames per second and the mean frame
/// time over the last half second, written into a reusable character buffer.
/// </summary>
public sealed class FrameRateCounter : SceneScript
{
    public Key key = Key.F3;
    public bool shown;
    /// <summary>Seconds of real time the figures are averaged over.</summary>
    public float interval = 0.5f;
    public float framesPerSecond;
    private readonly char[] _text = new char[40];
    private int _length;
    private int _frames;
    private double _since;
    private readonly GuiStyle _style = new("frame rate")
    {
        fontSize = 16,
        alignment = TextAnchor.MiddleLeft,
        padding = new RectOffset(8, 8, 4, 4),
    };
    private static readonly ColorRGBA Backdrop = new(0f, 0f, 0f, 0.55f);

    /// <summary>
    /// A view over the live buffer, not a copy: the next Format changes what it reads.
    /// </summary>
    public ReadOnlySpan<char> Text => _text.AsSpan(0, _length);

    public override void OnStartup()
    {
        // Without this the first interval would be measured from time zero.
        _since = Engine.Time.realtimeSinceStartup;
        _style.normal.textColor = new ColorRGBA(0.6f, 1f, 0.6f, 1f);
        Format(0f, 0f);
    }

    public override void OnUpdate()
    {
        if (Engine.Input.GetKeyDown(key)) shown = !shown;
        _frames++;
        double now = Engine.Time.realtimeSinceStartup;
        double elapsed = now - _since;
        if (elapsed < interval) return;
        framesPerSecond = (float)(_frames / elapsed);
        // The count is at least 1 here, as this frame was just added. For example, 30 frames in
        // 0.5 s give 60.0 FPS and 16.7 ms.
        Format(framesPerSecond, (float)(elapsed * 1000.0 / _frames));
        _frames = 0;
        _since = now;
    }

    private void Format(float fps, float milliseconds)
    {
        var span = _text.AsSpan();
        int n = 0;
        fps.TryFormat(span, out int w, "0.0", CultureInfo.InvariantCulture);
        n += w;
        n += Append(span[n..], " FPS  ");
        milliseconds.TryFormat(span[n..], out w, "0.0", CultureInfo.InvariantCulture);
        n += w;
        n += Append(span[n..], " ms");
        _length = n;
    }

    /// <summary>
    /// Cuts the string to the room left and returns the count copied, so the length stays within
    /// the buffer.
    /// </summary>
    private static int Append(Span<char> into, string s)
    {
        int n = Math.Min(s.Length, into.Length);
        s.AsSpan(0, n).CopyTo(into);
        return n;
    }

    public override void OnGui()
    {
        var gui = Engine.Gui;
        if (!shown || !gui.IsRepaint) return;
        var size = gui.CalcSize(_style, Text);
        var rect = new Rect(8f, 8f, size.X, size.Y);
        gui.DrawRect(rect, Backdrop);
        gui.Label(rect, Text, _style);
    }
}
