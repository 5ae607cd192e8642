namespace VortexRun.Platform;

/// <summary>
/// The frame's <see cref="PassCounts"/>, kept by the backend's drawing code as it calls the GL. What is
/// sent between two frames (an upload ahead of a new sequence) counts in the next frame's scene pass.
/// </summary>
internal sealed class GlCounts
{
    public enum Pass { Scene, Text, Gui }

    private PassCounts scene, text, gui;
    private Pass _pass;

    /// <summary>The frame presented last.</summary>
    public FrameStats Last { get; private set; }

    /// <summary>At present: the frame's counts become <see cref="Last"/>, and the next frame's begin.</summary>
    public void EndFrame(int culledRenderers)
    {
        Last = new FrameStats(scene, text, gui, culledRenderers);
        scene = text = gui = default;
        _pass = Pass.Scene;
    }

    public void Enter(Pass pass) => _pass = pass;

    private ref PassCounts Current
    {
        get
        {
            if (_pass == Pass.Text) return ref text;
            if (_pass == Pass.Gui) return ref gui;
            return ref scene;
        }
    }

    public void Draw(int indices)
    {
        ref var c = ref Current;
        c.drawCalls++;
        c.vertices += indices;
    }

    public void Shader() => Current.shaderSwitches++;
    public void Texture() => Current.textureBinds++;
    public void State() => Current.stateChanges++;
    public void Upload(long bytes) => Current.uploadBytes += bytes;
    public void Uniform(int bytes) => Current.uniformBytes += bytes;
}
