using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The leaderboard list: up to 100 rows of "rank.name", a tab, and the score, in a clipped area
/// scrolled by dragging with momentum after release; or one coloured status line while no rows are
/// loaded. A row is laid out as a table: the rank right-aligned in a column as wide as the widest
/// rank, the name in a column that starts at the same x on every row and ends in an ellipsis short
/// of the score, and the score right-aligned. <see cref="players"/>, <see cref="message"/> and <see cref="dataIsLoaded"/> are written by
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
    /// <summary>
    /// The player's own name as the board shows it, written by the scores screen; empty for a player
    /// who never sent a score. Its first row is highlighted, and a new board opens at it.
    /// </summary>
    public string ownName = "";

    private static readonly ColorRGBA ProblemColor = new(1f, 0.39f, 0f, 0.7f);
    private static readonly ColorRGBA NotifyColor = new(0.4f, 0.95f, 0.36f, 0.6f);

    // Rows and the status text, rebuilt only when the strings they come from are replaced.
    private string? _rowsSource;
    private readonly List<string> _rank = new(), _name = new(), _score = new();
    // The columns and the names as drawn, worked out again only when the rows, the font size or the
    // width change (measuring a new name is also when its glyphs first go into the atlas).
    private readonly List<string> _shownName = new();
    private string? _layoutRows;
    private int _layoutFontSize = -1;
    private RectOffset _layoutPadding;
    private float _layoutWidth = -1f;
    private float _rankRight, _nameLeft;
    private string? _messageSource;
    private string _status = "";
    private ColorRGBA _statusColor;
    private bool _hasStatus;
    // The row of ownName in the rows (−1: none), worked out again when either changes.
    private string? _ownRowsSource, _ownNameSource;
    private int _ownRow = -1;
    /// <summary>Set when new rows came in: the next layout places the list at the top or at the player's row.</summary>
    private bool _place;
    private static readonly ColorRGBA OwnRowColor = new(0.45f, 0.8f, 1f, 0.22f);

    /// <summary>The row of the player's own name, −1 when they are not on the board.</summary>
    public int OwnRow => _ownRow;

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
        if (dataIsLoaded)
        {
            ParseRows();
            FindOwnRow();
        }
        if (_place && dataIsLoaded)
        {
            // A new board opens at the top, or with the player's own row in the middle when it is
            // further down than the list shows.
            _place = false;
            touchOffset = _ownRow >= 0 ? (_ownRow + 0.5f) * h - rect.height * 0.5f : 0f;
            mouseForce = Vector2.Zero;
        }
        // Up and down with the focus on the list move it a row, as far as there are rows.
        int keyStep = clickable ? gui.focus.Adjustment(this) : 0;
        if (keyStep != 0)
        {
            touchOffset += keyStep * h;
            mouseForce = Vector2.Zero;
        }
        // The last row stops at the bottom: the wheel, a drag or the keys never scroll past the rows
        // into an empty list (a status line has nothing below it).
        float maxOffset = LastOffset(h);
        if (touchOffset > maxOffset) touchOffset = maxOffset;
        if (touchOffset < 0f) touchOffset = 0f;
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
            LayOutRows();
            int left = style.padding.left, right = style.padding.right;
            for (int i = 0; i < _rank.Count; i++)
            {
                var row = new Rect(0f, -touchOffset + i * h, rect.width, h);
                if (row.yMax < 0f || row.y > rect.height) continue; // cut away by the group anyway
                if (i == _ownRow) gui.DrawRect(row, OwnRowColor.WithAlpha(OwnRowColor.a * textAlpha));
                style.normal.textColor.a = textAlpha;
                // Label rectangles are widened by the style's margins so the text itself lands on the column edges.
                style.alignment = TextAnchor.LowerRight;
                gui.Label(new Rect(0f, row.y, _rankRight + right, h), _rank[i], style);
                style.alignment = TextAnchor.LowerLeft;
                gui.Label(new Rect(_nameLeft - left, row.y, rect.width, h), _shownName[i], style);
                style.alignment = TextAnchor.LowerRight;
                gui.Label(row, _score[i], style);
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
        if (clickable) gui.focus.Take(this, 0, rect, FocusKind.Scrollable, touchOffset > 0.5f, touchOffset < maxOffset - 0.5f);
    }

    /// <summary>The largest offset: the last row at the bottom of the list, 0 while the rows fit or a status line shows.</summary>
    private float LastOffset(float rowHeight) => MathF.Max(0f, (dataIsLoaded ? _rank.Count : 0) * rowHeight - rect.height);

    /// <summary>The first row whose name is the player's, once per new rows or name.</summary>
    private void FindOwnRow()
    {
        if (ReferenceEquals(_ownRowsSource, _rowsSource) && ReferenceEquals(_ownNameSource, ownName)) return;
        _ownRowsSource = _rowsSource;
        _ownNameSource = ownName;
        _ownRow = -1;
        // The board keeps a name as the player means it, without the spaces around it.
        var own = ownName.AsSpan().Trim();
        if (own.Length == 0) return;
        for (int i = 0; i < _name.Count; i++)
        {
            if (!own.SequenceEqual(_name[i].AsSpan().Trim())) continue;
            _ownRow = i;
            return;
        }
    }

    /// <summary>
    /// The rank column as wide as "100." or the widest rank of the rows, the name column after a gap
    /// of half the font size, and each name cut to the room left of its score less the same gap.
    /// </summary>
    private void LayOutRows()
    {
        // The margins count too: a pass before the first repaint sees them as the style came.
        var pad = style.padding;
        if (ReferenceEquals(_layoutRows, _rowsSource) && _layoutFontSize == style.fontSize && _layoutWidth == rect.width &&
            _layoutPadding.left == pad.left && _layoutPadding.right == pad.right) return;
        _layoutRows = _rowsSource;
        _layoutFontSize = style.fontSize;
        _layoutPadding = pad;
        _layoutWidth = rect.width;
        float gap = style.fontSize * 0.5f;
        float rankWidth = Gui.MeasureText(style, WidestRank).X;
        for (int i = 0; i < _rank.Count; i++) rankWidth = MathF.Max(rankWidth, Gui.MeasureText(style, _rank[i]).X);
        _rankRight = style.padding.left + rankWidth;
        _nameLeft = _rankRight + gap;
        _shownName.Clear();
        for (int i = 0; i < _name.Count; i++)
        {
            float scoreLeft = rect.width - style.padding.right - Gui.MeasureText(style, _score[i]).X;
            float room = MathF.Max(0f, scoreLeft - gap - _nameLeft);
            // The fitting counts the style's margins in, as a label drawn in a rectangle would.
            _shownName.Add(FittedText.Fit(_name[i], style, room + style.padding.horizontal, keepEnd: false));
        }
    }

    /// <summary>Rows shown by the last call (0 while the status line is shown instead), the empty ones too.</summary>
    public int LoadedRows => dataIsLoaded ? _rank.Count : 0;

    /// <summary>Whether row <paramref name="i"/> of the last call holds a player (an empty board's answer is one empty row).</summary>
    public bool RowHoldsPlayer(int i) => i < LoadedRows && (_name[i].Length > 0 || _score[i].Length > 0);

    /// <summary>Where row <paramref name="i"/> (from 0) was last drawn, in the caller's coordinates; it may lie outside <see cref="rect"/>.</summary>
    public Rect RowRect(int i)
    {
        float h = rect.height / lines;
        return new Rect(rect.x, rect.y - touchOffset + i * h, rect.width, h);
    }

    /// <summary>The name of a row as last drawn.</summary>
    internal string ShownName(int row) => _shownName[row];

    /// <summary>The rank the column is made wide enough for: the board holds 100 rows.</summary>
    private const string WidestRank = "100.";

    /// <summary>Splits the rows once per new text into rank, name and score.</summary>
    private void ParseRows()
    {
        if (ReferenceEquals(players, _rowsSource)) return;
        _rowsSource = players;
        _place = true;
        _rank.Clear();
        _name.Clear();
        _score.Clear();
        var rows = players.Split('\n');
        for (int i = 0; i < rows.Length; i++)
        {
            string row = rows[i];
            int tab = row.IndexOf('\t');
            if (tab < 0)
            {
                _rank.Add("");
                _name.Add("");
                _score.Add("");
                continue;
            }
            var (rank, name) = SplitRank(row[..tab]);
            _rank.Add(rank);
            _name.Add(name);
            _score.Add(row[(tab + 1)..]);
        }
    }

    /// <summary>
    /// "7.Alice" is rank "7." and name "Alice": the rank runs to the first full stop (none: no rank);
    /// spaces before the name go, since the column lines names up.
    /// </summary>
    public static (string rank, string name) SplitRank(string left)
    {
        int dot = left.IndexOf('.');
        return dot < 0 ? ("", left.TrimStart()) : (left[..(dot + 1)], left[(dot + 1)..].TrimStart());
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
