using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The caption styles of the menus, in normal / pressed pairs, scaled to the screen width when the
/// scene starts (and again whenever the window's width changes) and shared from then on.
/// </summary>
public sealed class GameFont : SceneScript
{
    public static GameFont Instance = null!;

    public GuiStyle okStyle = new("ok"), okStyle1 = new("ok pressed");
    public GuiStyle defaultStyle = new("default"), defaultStyle1 = new("default pressed");
    public GuiStyle todayStyle = new("today"), todayStyle1 = new("today pressed");
    public GuiStyle backStyle = new("back"), backStyle1 = new("back pressed");
    public GuiStyle canSendStyle = new("send"), canSendStyle1 = new("send pressed");
    public GuiStyle noSendStyle = new("no send"), noSendStyle1 = new("no send pressed");
    public GuiStyle changeNameStyle = new("change name");
    public GuiStyle yesNoStyle = new("yes no"), yesNoStyle1 = new("yes no pressed");
    public GuiStyle exitStyle = new("exit");
    public GuiStyle resumeStyle = new("resume"), resumeStyle1 = new("resume pressed");

    /// <summary>The 18 styles in their fixed order.</summary>
    public GuiStyle[] Styles() => new[]
    {
        okStyle, okStyle1, defaultStyle, defaultStyle1, todayStyle, todayStyle1, backStyle, backStyle1,
        canSendStyle, canSendStyle1, noSendStyle, noSendStyle1, changeNameStyle, yesNoStyle, yesNoStyle1,
        exitStyle, resumeStyle, resumeStyle1,
    };

    // Sizes as authored, and the canvas scale the styles are scaled for now.
    private int[]? _designSizes;
    private float _scaledFor = float.NaN;

    public override void OnStartup()
    {
        Instance = this;
        var styles = Styles();
        _designSizes = new int[styles.Length];
        for (int i = 0; i < styles.Length; i++) _designSizes[i] = styles[i].fontSize;
        ScaleTo(GuiCanvas.k);
    }

    // A desktop window is resized and made fullscreen while the game runs, so the captions follow a
    // new canvas scale, scaled again from their authored sizes.
    public override void OnUpdate()
    {
        float k = GuiCanvas.k;
        if (k != _scaledFor) ScaleTo(k);
    }

    private void ScaleTo(float s)
    {
        if (_designSizes == null) return;
        _scaledFor = s;
        var styles = Styles();
        for (int i = 0; i < styles.Length; i++) styles[i].fontSize = (int)MathF.Floor(s * _designSizes[i]);
    }

    /// <summary>The normal and pressed caption styles of a button type (false for the texture types).</summary>
    public bool CaptionStyles(ButtonType type, out GuiStyle normal, out GuiStyle pressed)
    {
        (normal, pressed) = type switch
        {
            ButtonType.OK => (okStyle, okStyle1),
            ButtonType.Default => (defaultStyle, defaultStyle1),
            ButtonType.Back => (backStyle, backStyle1),
            ButtonType.Send => (canSendStyle, canSendStyle1),
            ButtonType.YesNo => (yesNoStyle, yesNoStyle1),
            ButtonType.Resume => (resumeStyle, resumeStyle1),
            ButtonType.Today => (todayStyle, todayStyle1),
            _ => (null!, null!),
        };
        return normal != null;
    }
}
