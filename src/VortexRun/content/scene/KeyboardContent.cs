using VortexRun.Platform;

namespace VortexRun;

/// <summary>The on-screen keyboard's look and key sounds, on the keyboard object the menu refers to.</summary>
public static class KeyboardContent
{
    public static void Build(Scene scene)
    {
        var keyboard = scene.Find(SetupGame.MenuPath)!.GetComponent<Menu>()!.keyboard;
        Dress(keyboard);
    }

    /// <summary>Gives a keyboard the menus' panel, key faces and icons, and its two clicks.</summary>
    public static void Dress(Keyboard keyboard)
    {
        var t = GuiLook.Textures;
        keyboard.background = t.keyboardBackground;
        keyboard.border = t.keyboardBorder;
        keyboard.specialSymbols = new SpecialSymbols
        {
            space = t.keySpace,
            backspace = t.keyBackspace,
            shift = t.keyShift,
            enter = t.keyEnter,
        };
        keyboard.keyStyle = GuiLook.KeyStyle();
        keyboard.keyDownSound = new AudioClip("KeyDown", KeyboardSounds.KeyDown(), KeyboardSounds.SampleRate);
        keyboard.keyUpSound = new AudioClip("KeyUp", KeyboardSounds.KeyUp(), KeyboardSounds.SampleRate);
    }
}
