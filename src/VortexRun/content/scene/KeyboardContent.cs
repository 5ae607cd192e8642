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
        keyboard.background = GuiLook.Tex("keyboard.background");
        keyboard.border = GuiLook.Tex("keyboard.border");
        keyboard.specialSymbols = new SpecialSymbols
        {
            space = GuiLook.Tex("key.space"),
            backspace = GuiLook.Tex("key.backspace"),
            shift = GuiLook.Tex("key.shift"),
            enter = GuiLook.Tex("key.enter"),
        };
        keyboard.keyStyle = GuiLook.KeyStyle();
        keyboard.keyDownSound = new AudioClip("KeyDown", KeyboardSounds.KeyDown(), KeyboardSounds.SampleRate);
        keyboard.keyUpSound = new AudioClip("KeyUp", KeyboardSounds.KeyUp(), KeyboardSounds.SampleRate);
    }
}
