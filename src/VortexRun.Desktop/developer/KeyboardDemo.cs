using System.Collections;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Developer view of the keyboard: its own keyboard on its own object, shown at once over whatever
/// the game draws, with the typed text above it. Started by the --keyboard-demo flag.
/// </summary>
public sealed class KeyboardDemo : SceneScript
{
    public const string ObjectName = "KeyboardDemo";

    public Keyboard keyboard = null!;
    public string text = "Pilot_42";
    public bool upperCase;
    private readonly GuiStyle _textStyle = new("keyboard demo text") { alignment = TextAnchor.MiddleCenter };

    public static KeyboardDemo Attach(Scene scene, bool upperCase)
    {
        var root = scene.CreateRoot(ObjectName);
        var keyboard = root.AddComponent(new Keyboard());
        root.AddComponent(new AudioSource());
        KeyboardContent.Dress(keyboard);
        return root.AddComponent(new KeyboardDemo { keyboard = keyboard, upperCase = upperCase });
    }

    public override void OnFirstFrame() => StartRoutine(ShowKeyboard());

    // Shift can only be latched once the keys work: while they are inert it is switched off.
    private IEnumerator ShowKeyboard()
    {
        yield return StartRoutine(keyboard.Show(0.25f));
        keyboard.shiftState = upperCase;
    }

    public override void OnGui()
    {
        var g = KeyboardGeometry.OfScreen();
        text = keyboard.Run(text);
        _textStyle.fontSize = (int)(48f * g.k);
        _textStyle.normal.textColor = new ColorRGBA(1f, 1f, 1f, keyboard.animAlpha);
        var band = new Rect(0f, g.Background.y - 120f * g.k + keyboard.offset.Y, g.W, 100f * g.k);
        Engine.Gui.Label(band, text, _textStyle);
    }
}
