using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

// The main screen's notice that this session's progress is not being saved, and why: a data folder
// that cannot be written would otherwise let a player lose a best score without a word.
public sealed partial class Menu
{
    public string SaveOff = "", SaveOffReadOnly = "", SaveOffLock = "", SaveOffWrite = "";

    /// <summary>The notice's label; its style comes with the menu's content, its place from the pass.</summary>
    public TextLable saveNotice = new();

    private readonly FittedText _saveNoticeTitle = new(), _saveNoticeReason = new(), _saveNoticeFolder = new(keepEnd: true);

    private void LookUpSaveNoticeCaptions()
    {
        SaveOff = Caption("save_off");
        SaveOffReadOnly = Caption("save_off_readonly");
        SaveOffLock = Caption("save_off_lock");
        SaveOffWrite = Caption("save_off_write");
    }

    /// <summary>The reason's caption, or null while everything is saved.</summary>
    public string? SaveNoticeReason() => (Engine.Prefs as IPreferenceSaving)?.saveProblem switch
    {
        PreferenceSaveProblem.FolderReadOnly => SaveOffReadOnly,
        PreferenceSaveProblem.LockRefused => SaveOffLock,
        PreferenceSaveProblem.WriteFailed => SaveOffWrite,
        _ => null,
    };

    /// <summary>Three lines in the main screen's free lower left corner, clear of the logos on the right.</summary>
    private void DrawSaveNotice()
    {
        string? reason = SaveNoticeReason();
        if (reason == null) return;
        float k = _k, cy = _cy;
        // The game logo begins 457 units from the right edge.
        float room = _w - 40f * k - 480f * k;
        var label = saveNotice;
        label.alpha = mainAlpha * alpha08;

        NoticeLine(label, _saveNoticeTitle, SaveOff, 30f, cy + 262f * k, room);
        NoticeLine(label, _saveNoticeReason, reason, 24f, cy + 298f * k, room);
        NoticeLine(label, _saveNoticeFolder, ((IPreferenceSaving)Engine.Prefs).folder, 22f, cy + 330f * k, room);
    }

    private void NoticeLine(TextLable label, FittedText fit, string text, float designSize, float y, float room)
    {
        label.fontSize = designSize * _k;
        label.style.fontSize = (int)label.fontSize;
        label.text = fit.Of(text, label.style, room);
        label.position = new Vector2(40f * _k, y);
        label.Draw();
    }
}
