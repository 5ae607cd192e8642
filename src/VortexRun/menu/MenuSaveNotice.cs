using VortexRun.Platform;

namespace VortexRun;

// The captions and the label of the main screen's notice that this session's progress is not being
// saved (drawn by SaveNoticeView), and the reason it gives.
public sealed partial class Menu
{
    public string SaveOff = "", SaveOffReadOnly = "", SaveOffLock = "", SaveOffWrite = "";

    /// <summary>The notice's label; its style comes with the menu's content, its place from the pass.</summary>
    public TextLable saveNotice = new();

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
}
