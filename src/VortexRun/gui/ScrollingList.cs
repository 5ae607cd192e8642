using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The leaderboard list: up to 100 rows of "rank.name", a tab, and the score, in a clipped area
/// scrolled by dragging with momentum after release; or one coloured status line while no rows are
/// loaded. <see cref="players"/>, <see cref="message"/> and <see cref="dataIsLoaded"/> are written by
/// the leaderboard requests, <see cref="period"/> by the period tabs.
/// </summary>
public sealed class ScrollingList : IMenuWidget
{
    /// <summary>The content always has room for this many rows.</summary>
    public const int MaxRows = 100;
    /// <summary>Rows moved by one notch of the mouse wheel (a touchpad's swipe gives fractions of one).</summary>
    public const float WheelRows = 3f;

    public Texture? bgTexture;
    public Rect rect;
    public float alpha = 1f;
    public float textAlpha = 1f;
    public int lines = 12;
    public bool clickable { get; set; } = true;
    public string players = "";
    public string message = "";
    public string period = "alltime";
    public FontFace? font;
    public GuiStyle style = new("score list");
    public bool dataIsLoaded;
    public Vector2 mouseOldPos;
    public Vector2 mouseSpeed;
    public float touchOffset;
    public Vector2 mouseForce;
    public bool locked;
    public string oldPeriod = "alltime";

    private static readonly ColorRGBA ProblemColor = new(1f, 0.39f, 0f, 0.7f);
    private static readonly ColorRGBA NotifyColor = new(0.4f, 0.95f, 0.36f, 0.6f);

    // Rows and the status text, rebuilt only when the strings they come from are replaced.
    private string? _rowsSource;
    private readonly List<string> _left = new(), _right = new();
    private string? _messageSource;
    private string _status = "";
    private ColorRGBA _statusColor;
    private bool _hasStatus;

    /// <summary>
    /// How much of the momentum is kept after a frame of dt seconds. A frame at 60 per second keeps
    /// 60/62 of it; other rates keep the same share per second, so a fling glides the same way
    /// whatever the frame rate.
    /// </summary>
    public static float MomentumKept(float dt) => dt <= 0f ? 1f : (float)Math.Pow(60.0 / 62.0, 60.0 * dt);

    public void Update()
    {
        var gui = Engine.Gui;
        var saved = gui.color;
        var p = GuiCanvas.Pointer();
        var e = gui.eventType;
        style.normal.textColor = ColorRGBA.White;
        style.fontStyle = FontStyle.Normal;
        if (alpha <= 0f) return;

        if (rect.Contains(p) && e == GuiEventType.MouseDown && clickable)
        {
            locked = true;
            mouseOldPos = p;
        }
        if (e == GuiEventType.MouseUp) locked = false;
        if (e == GuiEventType.Repaint)
        {
            mouseSpeed = mouseOldPos - p;
            mouseOldPos = p;
            float s = GuiCanvas.k;
            style.padding.left = (int)(15f * s);
            style.padding.right = (int)(45f * s);
            style.fontSize = (int)(32f * s);
            var wheel = Engine.Input.mouseWheel.Y;
            if (wheel != 0f && !locked && clickable && rect.Contains(p))
            {
                // A wheel notch moves three rows; a fling still gliding stops, as the hand took over.
                touchOffset -= wheel * WheelRows * rect.height / lines;
                mouseForce = Vector2.Zero;
            }
            else if (locked)
            {
                touchOffset += mouseSpeed.Y;
                mouseForce = mouseSpeed;
            }
            else
            {
                mouseForce.Y *= MomentumKept(Engine.Time.deltaTime);
                touchOffset += mouseForce.Y;
            }
        }

        float h = rect.height / lines;
        if (touchOffset < 0f) touchOffset = 0f;
        float maxOffset = h * MaxRows - rect.height;
        if (touchOffset > maxOffset) touchOffset = maxOffset;
        if (period != oldPeriod)
        {
            oldPeriod = period;
            mouseForce.Y = 0f;
            touchOffset = 0f;
        }

        var content = new Rect(0f, -touchOffset, rect.width, rect.height * MaxRows / lines);
        gui.BeginGroup(rect);
        GuiCanvas.SetAlpha(alpha);
        gui.DrawTexture(content, bgTexture);
        GuiCanvas.SetAlpha(1f);

        if (dataIsLoaded)
        {
            ParseRows();
            for (int i = 0; i < _left.Count; i++)
            {
                var row = new Rect(0f, -touchOffset + i * h, rect.width, h);
                if (row.yMax < 0f || row.y > rect.height) continue; // cut away by the group anyway
                style.normal.textColor.a = textAlpha;
                style.alignment = TextAnchor.LowerLeft;
                // A name as long as the server allows would run under the score: cut it before.
                gui.BeginGroup(new Rect(0f, row.y, NameRoom(_right[i], e), h));
                gui.Label(new Rect(0f, 0f, rect.width, h), _left[i], style);
                gui.EndGroup();
                style.alignment = TextAnchor.LowerRight;
                gui.Label(row, _right[i], style);
            }
        }
        else
        {
            var line = new Rect(0f, -touchOffset + lines * 0.5f, rect.width, h);
            style.alignment = TextAnchor.LowerCenter;
            style.fontStyle = FontStyle.Bold;
            ParseMessage();
            if (_hasStatus)
            {
                style.normal.textColor = _statusColor;
                gui.Label(line, _status, style);
            }
        }
        gui.EndGroup();
        gui.color = saved;
    }

    /// <summary>Width left of a row's score, less a gap of half the font size; measured only when drawing.</summary>
    private float NameRoom(string score, GuiEventType e)
    {
        if (e != GuiEventType.Repaint) return rect.width;
        float scoreWidth = Gui.MeasureText(style, score).X;
        return MathF.Max(0f, rect.width - style.padding.right - scoreWidth - style.fontSize * 0.5f);
    }

    /// <summary>Splits the rows once per new text: the gap after the rank widens to four spaces (two from the hundredth row).</summary>
    private void ParseRows()
    {
        if (ReferenceEquals(players, _rowsSource)) return;
        _rowsSource = players;
        _left.Clear();
        _right.Clear();
        var rows = players.Split('\n');
        for (int i = 0; i < rows.Length; i++)
        {
            string row = rows[i];
            int tab = row.IndexOf('\t');
            if (tab < 0)
            {
                _left.Add("");
                _right.Add("");
                continue;
            }
            _left.Add(WidenRank(row[..tab], i));
            _right.Add(row[(tab + 1)..]);
        }
    }

    /// <summary>"7.Alice" of row 6 becomes "7.    Alice"; from row index 99 on the gap is two spaces.</summary>
    public static string WidenRank(string left, int row)
    {
        int dot = left.IndexOf('.');
        return left.Insert(dot < 0 ? 0 : dot + 1, row <= 98 ? "    " : "  ");
    }

    private void ParseMessage()
    {
        if (ReferenceEquals(message, _messageSource)) return;
        _messageSource = message;
        _hasStatus = true;
        if (message.Contains("Error!"))
        {
            _status = message.Replace("Error!", "");
            _statusColor = ProblemColor;
        }
        else if (message.Contains("Warning!"))
        {
            _status = message.Replace("Warning!", "");
            _statusColor = ProblemColor;
        }
        else if (message.Contains("Notify!"))
        {
            _status = message.Replace("Notify!", "");
            _statusColor = NotifyColor;
        }
        else
        {
            _status = "";
            _hasStatus = false;
        }
    }
}
