using VortexRun.Platform;

namespace VortexRun;

/// <summary>The graphics quality switch.</summary>
public static partial class Sys
{
    /// <summary>
    /// Applies <see cref="Globals.graphics"/>: the tube and obstacle shader sets, then the cloud,
    /// shadow-projector and shadow-plane flags (each scenery object follows its flag next frame).
    /// </summary>
    public static void ChangeQuality()
    {
        var materials = Globals.data.qualityMaterials;
        var shaders = Globals.data.shaders;
        bool high = IntToBool(Globals.graphics);
        SetShader(materials.tube, high ? shaders.tubeHigh : shaders.tubeLow);
        SetShader(materials.triangle, high ? shaders.obstacleHigh : shaders.obstacleLow);
        SetShader(materials.cube, high ? shaders.obstacleHigh : shaders.obstacleLow);
        if (high) Cloud.TurnOn();
        else Cloud.TurnOff();
        ShadowProjector.visibleState = high;
        ShadowPlane.visibleState = high;
    }

    // Content that has not authored a quality material or shader yet simply keeps what it has.
    private static void SetShader(Material? material, Shader? shader)
    {
        if (material != null && shader != null) material.shader = shader;
    }
}
