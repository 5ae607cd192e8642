namespace VortexRun.Platform;

/// <summary>
/// The immediate-mode GUI service. Each frame runs a Layout pass, one pass per input event of the
/// frame, and a Repaint pass; drawing calls only record quads during Repaint.
/// Widgets and drawing live in the other parts of this class.
/// </summary>
public sealed partial class Gui
{
    public readonly GuiEvent current = new();
    public readonly GuiDrawList drawList = new();
    /// <summary>Index of the pass within the frame (0 = Layout).</summary>
    public int passIndex;

    public bool IsRepaint => current.type == GuiEventType.Repaint;

    /// <summary>Runs every GUI pass of the frame over the scene's scripts.</summary>
    internal void RunPasses(Scene scene, InputState input)
    {
        drawList.Clear();
        passIndex = 0;
        RunPass(scene, GuiEventType.Layout, default);
        foreach (var e in input.events)
        {
            passIndex++;
            var t = e.type switch
            {
                InputEventType.MouseDown => GuiEventType.MouseDown,
                InputEventType.MouseUp => GuiEventType.MouseUp,
                InputEventType.MouseDrag => GuiEventType.MouseDrag,
                InputEventType.KeyDown => GuiEventType.KeyDown,
                _ => GuiEventType.KeyUp,
            };
            RunPass(scene, t, e);
        }
        passIndex++;
        RunPass(scene, GuiEventType.Repaint, default);
    }

    private void RunPass(Scene scene, GuiEventType type, InputEvent e)
    {
        current.type = type;
        if (type != GuiEventType.Layout && type != GuiEventType.Repaint)
        {
            current.mousePosition = e.position;
            current.keyCode = e.key;
            current.character = e.character;
        }
        else
        {
            current.mousePosition = PointerGuiPosition();
            current.keyCode = Key.None;
            current.character = '\0';
        }
        BeginPass();
        scene.RunGuiPass();
        EndPass();
    }

    private static System.Numerics.Vector2 PointerGuiPosition()
    {
        var p = Engine.Input.mousePosition;
        return new System.Numerics.Vector2(p.X, Engine.Screen.height - p.Y);
    }

    partial void OnBeginPass();
    partial void OnEndPass();

    private void BeginPass() => OnBeginPass();
    private void EndPass() => OnEndPass();
}
