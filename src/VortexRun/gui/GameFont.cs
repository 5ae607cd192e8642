using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The caption styles of the menus, in normal / pressed pairs. They are scaled to the screen once
/// when the scene starts and shared from then on.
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

    public override void OnStartup()
    {
        Instance = this;
        float s = Engine.Screen.width / GuiCanvas.DesignWidth;
        foreach (var style in Styles()) style.fontSize = (int)MathF.Floor(s * style.fontSize);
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
