/*
 * Begins each frame by clearing it to the main camera's background colour, black when there is no
 * camera, and converts float colours to bytes for raylib.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace VortexRun.Platform;

// Scene and GUI drawing of the raylib backend.
public sealed partial class RaylibBackend
{
    private void InitRendering() { }

    private void ShutdownRendering() { }

    public void RenderScene(Scene scene)
    {
        RL.BeginDrawing();
        var cam = Camera.main;
        var bg = cam?.backgroundColor ?? ColorRGBA.Black;
        RL.ClearBackground(ToColor(bg));
    }

    public void RenderGui(GuiDrawList list) { }

    public IAudioDevice CreateAudioDevice() => new SilentAudioDevice();

    /// <summary>
    /// Adding 0.5 before the truncating cast rounds to nearest, so 0.5 gives 128; the clamp holds
    /// channels outside 0 to 1 at 0 or 255.
    /// </summary>
    internal static Color ToColor(ColorRGBA c) =>
        new((byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));
}
