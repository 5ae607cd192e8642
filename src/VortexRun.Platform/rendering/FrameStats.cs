namespace VortexRun.Platform;

/// <summary>
/// What one pass of a frame handed the GL, counted where the calls are made: the front end of a
/// software GL pays for each of these on the drawing thread before a pixel is shaded.
/// </summary>
public struct PassCounts
{
    public int drawCalls;
    /// <summary>Vertices the draws took in, as indices (three a triangle).</summary>
    public long vertices;
    /// <summary>Programs made current.</summary>
    public int shaderSwitches;
    /// <summary>Textures bound to a unit.</summary>
    public int textureBinds;
    /// <summary>Blend, depth-write, culling and scissor changes.</summary>
    public int stateChanges;
    /// <summary>Bytes sent into buffers and textures (vertices, indices, pixels).</summary>
    public long uploadBytes;
    /// <summary>Bytes of uniform values set.</summary>
    public long uniformBytes;

    public void Add(in PassCounts o)
    {
        drawCalls += o.drawCalls;
        vertices += o.vertices;
        shaderSwitches += o.shaderSwitches;
        textureBinds += o.textureBinds;
        stateChanges += o.stateChanges;
        uploadBytes += o.uploadBytes;
        uniformBytes += o.uniformBytes;
    }
}

/// <summary>What drawing one frame took, pass by pass (scene meshes, scene text, GUI), and the renderers left out as outside the view.</summary>
public readonly record struct FrameStats(PassCounts scene, PassCounts text, PassCounts gui, int culledRenderers)
{
    public int sceneDrawCalls => scene.drawCalls;
    public int textDrawCalls => text.drawCalls;
    public int guiDrawCalls => gui.drawCalls;
}
