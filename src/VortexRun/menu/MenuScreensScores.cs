using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

// The scores screen: the leaderboard list with its header and period tabs on the left, the
// player's name, best score and send button on the right.
public sealed partial class Menu
{
    /// <summary>The player's name as the scores screen draws it, shortened to the room beside it.</summary>
    private readonly FittedText _scoresName = new();

    private void DrawScoresScreen()
    {
        var b = btn;
        var i = img;
        var gui = Engine.Gui;
        var font = GameFont.Instance;
        float k = _k, w = _w, cy = _cy;
        var spso = scorePlayerScoreOffset;

        var list = b.scoreList;
        list.alpha = scoreAlpha * alpha02;
        list.textAlpha = scoreAlpha * alpha08;
        list.rect = U(29f * k + scoreListOffset.X, cy - 232f * k + scoreListOffset.Y, 690f, 592f);
        list.Update();

        var border = i.scoreListBorder;
        border.alpha = scoreAlpha * alpha06;
        border.rect = U(26f * k + scoreListOffset.X, cy - 360f * k, 3f, 720f);
        border.Draw();
        border.rect = U(719f * k + scoreListOffset.X, cy - 360f * k, 3f, 720f);
        border.Draw();

        var header = i.scoreHeader;
        header.alpha = scoreAlpha * alpha035;
        header.rect = U(29f * k + scoreHeaderOffset.X, cy - 340f * k + scoreHeaderOffset.Y, 690f, 113f);
        header.Draw();
        if (header.alpha > 0f)
        {
            var r = header.rect;
            float half = r.height / 2f;
            gui.Label(new Rect(r.x, r.y - 0.15f * half, r.width, half), top100, font.todayStyle);
        }

        var back = b.back;
        back.alpha = scoreAlpha * alpha07;
        back.rect = U(w - 164f * k - 63f * k + scoreBackOffset.X, cy + 217f * k + scoreBackOffset.Y, 164f, 82f);
        back.text = Back;
        back.btnType = ButtonType.Back;
        if (back.Clicked()) menuBtn = 31;

        float tabAlpha = scoreAlpha * alpha07;
        float tabY = cy - 294f * k + scoreHeaderOffset.Y;
        if (Tab(b.today, 29f, tabY, tabAlpha, Today)) menuBtn = 32;
        if (Tab(b.month, 260f, tabY, tabAlpha, Month)) menuBtn = 33;
        if (Tab(b.allTime, 490f, tabY, tabAlpha, AllTime)) menuBtn = 34;

        var caption = i.mainBest;
        var nameBox = i.name;
        nameBox.alpha = scoreAlpha * alpha028;
        nameBox.rect = U(w - 147f * k - 365f * k + spso.X, cy - 267f * k + spso.Y, 147f, 36f);
        PlaceCaption(caption, nameBox, Name, 58f);
        caption.Draw();

        var field = i.scorePlayerName;
        field.alpha = scoreAlpha * alpha055;
        field.position = new Vector2(w - 365f * k + 25f * k + spso.X, cy - 206f * k + spso.Y);
        field.fontSize = 58f * k;
        // Only the drawing is shortened, to end 20 units before the screen's edge: the name stays what
        // the player typed, stored and sent.
        field.style.fontSize = (int)field.fontSize;
        field.text = _scoresName.Of(Globals.playerName, field.style, 365f * k - 25f * k - 20f * k);
        if (field.Clicked()) menuBtn = 39;

        var scoreBox = i.score;
        scoreBox.alpha = scoreAlpha * alpha028;
        scoreBox.rect = U(w - 142f * k - 371f * k + spso.X, cy - 180f * k + spso.Y, 142f, 36f);
        PlaceCaption(caption, scoreBox, score, 58f);
        caption.Draw();

        var value = i.label;
        value.alpha = scoreAlpha * alpha055;
        value.position = new Vector2(w - 371f * k + 25f * k + spso.X, cy - 188f * k + spso.Y);
        value.fontSize = 58f * k;
        value.style.font = Globals.data.fonts.semiBold;
        value.style.alignment = TextAnchor.UpperLeft;
        value.text = _bestScoreText.Of(Globals.bestScore);
        if (value.text.Length > 11) value.fontSize *= 0.8f;
        value.Draw();

        var sendRect = U(w - 193f * k - 62f * k + scoreSendOffset.X, cy - 97f * k + scoreSendOffset.Y, 193f, 79f);
        if (Globals.lastSendedScore < Globals.bestScore)
        {
            var send = b.send;
            send.alpha = scoreAlpha * alpha06;
            send.rect = sendRect;
            send.text = Send;
            send.btnType = ButtonType.Send;
            if (send.Clicked()) menuBtn = 35;
        }
        else
        {
            // Nothing new to send: the caption alone, on the disabled look of its style.
            var disabled = i.sendDisabled;
            disabled.alpha = scoreAlpha * alpha06;
            disabled.rect = sendRect;
            gui.Label(disabled.rect, Send, font.noSendStyle);
        }

        // Rules across the window just outside the top and bottom of the canvas, where a window
        // taller than 16:9 has room for them; elsewhere they would lie outside it.
        if (cy - 363f * k < 0f) return;
        var pix = i.whitePix;
        pix.color = new ColorRGBA(1f, 1f, 1f, alpha014 * scoreAlpha);
        pix.rect = WindowBand(cy - 360f * k - 3f * k, 3f * k);
        pix.Draw();
        pix.rect = WindowBand(cy + 360f * k, 3f * k);
        pix.Draw();
    }

    private bool Tab(Switcher tab, float x, float y, float alpha, string caption)
    {
        tab.alpha = alpha;
        tab.rect = U(x * _k + scoreHeaderOffset.X, y, 229f, 59f);
        tab.text = caption;
        tab.btnType = ButtonType.Today;
        return tab.Clicked();
    }
}
