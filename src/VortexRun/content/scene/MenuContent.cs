/*
 * Gives the existing menu object a synthesized click and a notice style, then adds a child
 * keyboard and stores it in the menu, where KeyboardContent.Build reads it, so this must run
 * first.
 */
using VortexRun.Platform;

namespace VortexRun;

/// <summary>The menu's click emitter and the on-screen keyboard object the menu refers to.</summary>
public static class MenuContent
{
    public const string KeyboardName = "Keyboard";

    public static void Build(Scene scene)
    {
        var menuObject = scene.Find(SetupGame.MenuPath)!;
        var menu = menuObject.GetComponent<Menu>()!;
        menuObject.AddComponent(new AudioSource { clip = CreateClickClip() });
        menu.saveNotice.style = GuiLook.NoticeStyle();

        var keyboardObject = menuObject.AddChild(KeyboardName);
        menu.keyboard = keyboardObject.AddComponent(new Keyboard());
        keyboardObject.AddComponent(new AudioSource());
    }

    /// <summary>A soft 40 ms tick.</summary>
    public static AudioClip CreateClickClip()
    {
        const int rate = 44100;
        int n = rate * 40 / 1000;
        var samples = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            // Falls to about 0.008 (e^-4.8) by the last of the 1764 samples, so the tick ends near
            // silence; the two sines together stay below 0.7.
            float env = MathF.Exp(-t * 120f);
            samples[i] = 0.5f * env * (MathF.Sin(2f * MathF.PI * 1800f * t) + 0.4f * MathF.Sin(2f * MathF.PI * 900f * t));
        }
        return new AudioClip("MenuClick", samples, rate);
    }
}
