using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The scores screen: the leaderboard list with its header and period tabs on the left, the
/// player's name, best score and send button on the right.
/// </summary>
public sealed class ScoresScreen : GuiScreen
{
    private readonly ScoreText _bestScoreText = new();

    /// <summary>The player's name as the scores screen draws it, shortened to the room beside it.</summary>
    private readonly FittedText _name = new();

    /// <summary>Watch and race the kept best run, when there is one.</summary>
    private readonly BestRunEntries _bestRun = new();

    /// <summary>Watch a top-ten run of the board shown, race the daily leader.</summary>
    private readonly BoardRunEntries _boardRuns = new();

    public ScoresScreen(Menu menu, GuiMetrics metrics) : base(menu, metrics)
    {
        var b = btn;
        Widgets([b.scoreList, b.back, b.today, b.month, b.allTime, b.daily, b.send, img.scorePlayerName, _bestRun.watch, _bestRun.race,
            .. _boardRuns.Widgets]);
    }

    public override void Draw()
    {
        var mn = menu;
        float scoreAlpha = mn.scoreAlpha;
        if (scoreAlpha <= 0f) return;
        var b = btn;
        var i = img;
        var gui = Engine.Gui;
        var font = GameFont.Instance;
        float k = m.k, w = m.w, cy = m.cy;
        var spso = mn.scorePlayerScoreOffset;
        var listOffset = mn.scoreListOffset;

        var list = b.scoreList;
        list.alpha = scoreAlpha * mn.alpha02;
        list.textAlpha = scoreAlpha * mn.alpha08;
        list.rect = U(29f * k + listOffset.X, cy - 232f * k + listOffset.Y, 690f, 592f);
        // A player who has sent a score is on the board under the name they confirmed.
        list.ownName = Globals.nameChanged != 0 ? Globals.playerName : "";
        list.Update();

        var border = i.scoreListBorder;
        border.alpha = scoreAlpha * mn.alpha06;
        border.rect = U(26f * k + listOffset.X, cy - 360f * k, 3f, 720f);
        border.Draw();
        border.rect = U(719f * k + listOffset.X, cy - 360f * k, 3f, 720f);
        border.Draw();

        var headerOffset = mn.scoreHeaderOffset;
        var header = i.scoreHeader;
        header.alpha = scoreAlpha * mn.alpha035;
        header.rect = U(29f * k + headerOffset.X, cy - 340f * k + headerOffset.Y, 690f, 113f);
        header.Draw();
        if (header.alpha > 0f)
        {
            var r = header.rect;
            float half = r.height / 2f;
            gui.Label(new Rect(r.x, r.y - 0.15f * half, r.width, half), mn.top100, font.todayStyle);
        }

        var back = b.back;
        back.alpha = scoreAlpha * mn.alpha07;
        back.rect = U(w - 164f * k - 63f * k + mn.scoreBackOffset.X, cy + 217f * k + mn.scoreBackOffset.Y, 164f, 82f);
        back.text = mn.Back;
        back.btnType = ButtonType.Back;
        if (back.Clicked()) mn.menuBtn = ButtonCode.ScoresBack;

        // Four tabs share the header's width: the daily board stands beside the three periods.
        float tabAlpha = scoreAlpha * mn.alpha07;
        float tabY = cy - 294f * k + headerOffset.Y;
        if (Tab(b.today, 0, tabY, tabAlpha, mn.Today)) mn.menuBtn = ButtonCode.Today;
        if (Tab(b.month, 1, tabY, tabAlpha, mn.Month)) mn.menuBtn = ButtonCode.Month;
        if (Tab(b.allTime, 2, tabY, tabAlpha, mn.AllTime)) mn.menuBtn = ButtonCode.AllTime;
        if (Tab(b.daily, 3, tabY, tabAlpha, mn.DailyBoard)) mn.menuBtn = ButtonCode.DailyBoard;

        var caption = i.mainBest;
        var nameBox = i.name;
        nameBox.alpha = scoreAlpha * mn.alpha028;
        nameBox.rect = U(w - 147f * k - 365f * k + spso.X, cy - 267f * k + spso.Y, 147f, 36f);
        PlaceCaption(caption, nameBox, mn.Name, 58f);
        caption.Draw();

        var field = i.scorePlayerName;
        field.alpha = scoreAlpha * mn.alpha055;
        field.position = new Vector2(w - 365f * k + 25f * k + spso.X, cy - 206f * k + spso.Y);
        field.fontSize = 58f * k;
        // Only the drawing is shortened, to end 20 units before the screen's edge: the name stays what
        // the player typed, stored and sent.
        field.style.fontSize = (int)field.fontSize;
        string name = mn.keyboard.raised ? Globals.playerName : mn.ShownName;
        field.text = _name.Of(name, field.style, 365f * k - 25f * k - 20f * k);
        field.placeholder = mn.namePlaceholder ? mn.DefaultName : "";
        if (field.Clicked()) mn.menuBtn = ButtonCode.PlayerName;

        var scoreBox = i.score;
        scoreBox.alpha = scoreAlpha * mn.alpha028;
        scoreBox.rect = U(w - 142f * k - 371f * k + spso.X, cy - 180f * k + spso.Y, 142f, 36f);
        PlaceCaption(caption, scoreBox, mn.score, 58f);
        caption.Draw();

        var value = i.label;
        value.alpha = scoreAlpha * mn.alpha055;
        value.position = new Vector2(w - 371f * k + 25f * k + spso.X, cy - 188f * k + spso.Y);
        value.fontSize = 58f * k;
        value.style.font = Globals.data.fonts.semiBold;
        value.style.alignment = TextAnchor.UpperLeft;
        value.text = _bestScoreText.Of(Globals.bestScore);
        if (value.text.Length > 11) value.fontSize *= 0.8f;
        value.Draw();

        var sendOffset = mn.scoreSendOffset;
        var sendRect = U(w - 193f * k - 62f * k + sendOffset.X, cy - 97f * k + sendOffset.Y, 193f, 79f);
        if (Globals.lastSendedScore < Globals.bestScore || DailyRun.Unsent != null)
        {
            var send = b.send;
            send.alpha = scoreAlpha * mn.alpha06;
            send.rect = sendRect;
            send.text = mn.Send;
            send.btnType = ButtonType.Send;
            if (send.Clicked()) mn.menuBtn = ButtonCode.Send;
        }
        else
        {
            // Nothing new to send: the caption alone, on the disabled look of its style.
            var disabled = i.sendDisabled;
            disabled.alpha = scoreAlpha * mn.alpha06;
            disabled.rect = sendRect;
            gui.Label(disabled.rect, mn.Send, font.noSendStyle);
        }

        _bestRun.Draw(mn, scoreAlpha * mn.alpha07, m);
        _boardRuns.Draw(mn, scoreAlpha * mn.alpha07, m);

        // Rules across the window just outside the top and bottom of the canvas, where a window
        // taller than 16:9 has room for them; elsewhere they would lie outside it.
        if (cy - 363f * k < 0f) return;
        Rules(new ColorRGBA(1f, 1f, 1f, mn.alpha014 * scoreAlpha), cy - 360f * k - 3f * k, cy + 360f * k);
    }

    /// <summary>The header band's width shared by the tabs, in design units.</summary>
    private const float TabsLeft = 29f, TabWidth = 690f / 4f;

    private bool Tab(Switcher tab, int place, float y, float alpha, string caption)
    {
        tab.alpha = alpha;
        tab.rect = U((TabsLeft + place * TabWidth) * m.k + menu.scoreHeaderOffset.X, y, TabWidth, 59f);
        tab.text = caption;
        tab.btnType = ButtonType.Today;
        return tab.Clicked();
    }
}
