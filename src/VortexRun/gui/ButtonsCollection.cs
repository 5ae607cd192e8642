using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Every button-like record of the menu screens. The screens (gui/screens) rewrite rectangles,
/// alphas, captions and types before each call and list the records they draw; the records keep
/// their textures and feedback state.
/// </summary>
public sealed class ButtonsCollection
{
    public ButtonPlay play = new();
    public Button settings = new();
    public Button scores = new();
    public Button exit = new();
    // Never drawn: no screen lists them (nor cancel and sendDisabled below).
    public Button twitter = new(), facebook = new(), vkontakte = new();
    // The logos open the store page: a screen's first focus goes past them.
    public Button siteLogo = new() { focusKind = FocusKind.Aside };
    public Button gameLogo = new() { focusKind = FocusKind.Aside };
    public Button tilt = new(), touch = new();
    public Button soundOn = new(), soundOff = new();
    public Button musicOn = new(), musicOff = new();
    public Button graphicsHigh = new(), graphicsLow = new();
    public Button ok = new();
    public Button cancel = new();
    public Button okWhite = new(), cancelWhite = new();
    public Button defaultBtn = new();
    // A confirmation's focus starts on No, so Escape and then Enter never leaves the game or a run.
    public Button yes = new(), no = new() { focusKind = FocusKind.Preferred };
    // The period tabs and the score list, which the menu controller drives.
    public Switcher today = new(), month = new(), allTime = new(), daily = new();
    public Button send = new();
    public Button sendDisabled = new();
    public Button back = new();
    public Button resume = new(), mainMenu = new();
    public Slider sensSlider = new();
    public ScrollingList scoreList = new();
}
