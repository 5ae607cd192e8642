using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The scores screen's ways into a board's runs: a play mark at the right end of each of the top ten
/// rows, in the list's margin past the score, watches that run, and on the daily board a button races the leader's ghost on today's layout. A line at
/// the foot of the screen says while a run is being fetched, and why one cannot be flown.
/// </summary>
public sealed class BoardRunEntries
{
    /// <summary>The rows whose runs the server hands out.</summary>
    public const int Watchable = 10;

    private readonly Button[] _watch = new Button[Watchable];
    private readonly Button _race = new();
    private readonly string _raceCaption = Menu.Caption("race_leader");
    private readonly string _fetching = Menu.Caption("run_fetching");
    private readonly string[] _problems = new string[Enum.GetValues<BoardRunProblem>().Length];
    private readonly GuiStyle _lineStyle = new("board run line") { font = new FontFace("DejaVu Sans", 400), alignment = TextAnchor.MiddleRight };

    public BoardRunEntries()
    {
        var look = GuiLook.Textures.watch;
        for (int i = 0; i < Watchable; i++)
            _watch[i] = new Button { texNormal = look.normal, texActive = look.active, maxScale = 1.1f, btnType = ButtonType.Uknown };
        _problems[(int)BoardRunProblem.NoConnection] = Menu.Caption("con_error");
        _problems[(int)BoardRunProblem.NoRun] = Menu.Caption("run_none");
        _problems[(int)BoardRunProblem.NotARecord] = Menu.Caption("run_bad");
        _problems[(int)BoardRunProblem.Disagrees] = Menu.Caption("run_bad");
        _problems[(int)BoardRunProblem.OtherVersion] = Menu.Caption("run_version");
        _problems[(int)BoardRunProblem.NotToday] = Menu.Caption("run_not_today");
    }

    /// <summary>Every entry, for the screen's lock.</summary>
    public IEnumerable<IMenuWidget> Widgets
    {
        get
        {
            foreach (var b in _watch) yield return b;
            yield return _race;
        }
    }

    /// <summary>Draws the entries beside the list as it was just drawn, and the fetch's line.</summary>
    public void Draw(Menu menu, float alpha, GuiMetrics m)
    {
        float k = m.k;
        var list = menu.btn.scoreList;
        int rows = 0;
        while (rows < Watchable && list.RowHoldsPlayer(rows)) rows++;
        float size = 32f * k;
        for (int i = 0; i < rows; i++)
        {
            var row = list.RowRect(i);
            // Only beside rows the list shows whole: a mark beside a row scrolled away would watch a run nobody sees.
            if (row.y < list.rect.y - 0.5f || row.yMax > list.rect.yMax + 0.5f) continue;
            var b = _watch[i];
            b.alpha = alpha;
            b.rect = new Rect(list.rect.xMax - 40f * k, row.y + (row.height - size) * 0.5f, size, size);
            if (b.Clicked()) menu.menuBtn = ButtonCode.WatchBoardRun + i;
        }

        if (list.period == Menu.PeriodDaily && rows > 0)
        {
            _race.alpha = alpha;
            // Between the list and the back button, on the back button's line.
            _race.rect = new Rect(m.w - 540f * k + menu.scoreBackOffset.X, m.cy + 217f * k + menu.scoreBackOffset.Y, 300f * k, 82f * k);
            _race.text = _raceCaption;
            _race.btnType = ButtonType.Back;
            if (_race.Clicked()) menu.menuBtn = ButtonCode.RaceLeader;
        }

        string line = menu.boardRunFetching ? _fetching : menu.boardRun.done ? _problems[(int)menu.boardRun.problem] ?? "" : "";
        if (line.Length == 0 || alpha <= 0f) return;
        _lineStyle.fontSize = (int)(24f * k);
        _lineStyle.normal.textColor = GuiLook.Ink.WithAlpha(GuiLook.Ink.a * alpha);
        Engine.Gui.Label(new Rect(list.rect.xMax + 20f * k, m.cy + 305f * k, m.w - list.rect.xMax - 83f * k, 40f * k), line, _lineStyle);
    }
}
