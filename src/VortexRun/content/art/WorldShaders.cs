using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// GLSL 330 programs of the tube and the obstacles. Both are lit by the material's "_LightColor"
/// (the theme colour that blends during a run) and a sky/ground hemisphere on the world normal.
/// The high set adds distance fade and the moving glow; the low set is flatter. Both
/// cut the tube's windows the same way, from the edge distance in the tube texture's blue, and
/// close them with distance, so that far ahead the tube is whole and an obstacle there stands out
/// against its dark wall rather than against a sieve of bright sky.
/// </summary>
public static class WorldShaders
{
    /// <summary>View depths over which the windows close, fully open before and shut after.</summary>
    private const float WindowsOpenTo = 10f, WindowsShutAt = 36f;

    /// <summary>
    /// The texture blue below which the wall is cut at a view depth: half (the whole window) when near,
    /// then rising past a window's centre, a little beyond it so filtering cannot leave a pin-hole.
    /// </summary>
    private static readonly string CutAtDepth = string.Format(System.Globalization.CultureInfo.InvariantCulture,
        "mix(0.5, {0:0.000}, smoothstep({1:0.0}, {2:0.0}, depth))", WorldTextures.ClosedCover - 0.03f, WindowsOpenTo, WindowsShutAt);

    private static (string, string) Cut => ("CutAtDepth", CutAtDepth);

    /// <summary>
    /// The high tube: the hemisphere light, the travelling glow and the distance fade are smooth over a
    /// ring of the mesh, so the vertex stage folds them into weights of colours that are the same all
    /// over (flat), which the texture's albedo, glow and a constant are weighed with; the lit colour is
    /// kept for both faces, since stretches of the loop seen through a window show their outside. Per
    /// pixel that leaves one texture read and four interpolated floats besides the texture's two. In
    /// one process, blocks in turns with the twelve floats this replaced, the run frame took
    /// 0.96 x the time at 4 raster threads and 0.98 x at 15.
    /// </summary>
    public static Shader TubeHigh() => ShaderFiles.Load("tubeHigh", "tube-high", Cut);

    /// <summary>The low tube: the hemisphere light per vertex, the windows cut as in the high one.</summary>
    public static Shader TubeLow() => ShaderFiles.Load("tubeLow", "tube-low", Cut);

    /// <summary>
    /// The high obstacles: much brighter than the tube, with lines that burn towards white, so they read
    /// at a glance. Their faces are flat, so the hemisphere light is exact per vertex, and the distance
    /// fade is smooth over one; the vertex stage folds both into a base colour and the weight of the
    /// glow, which leaves one texture read per pixel.
    /// </summary>
    public static Shader ObstacleHigh() => ShaderFiles.Load("obstacleHigh", "obstacle-high");

    public static Shader ObstacleLow() => ShaderFiles.Load("obstacleLow", "obstacle-low");
}
