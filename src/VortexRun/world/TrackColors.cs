using System.Collections;
using VortexRun.Platform;

namespace VortexRun;

// Colour changes of the tube and of the obstacles of the current and the previous sequence.
public sealed partial class Track
{
    public const string LightColorProperty = "_LightColor";
    public const string UpperHemisphereProperty = "_UpperHemisphereColor";
    public const string LowerHemisphereProperty = "_LowerHemisphereColor";

    public static readonly ColorRGBA DefaultMainColor = new(28f / 255f, 28f / 255f, 28f / 255f, 1f);
    public static readonly ColorRGBA DefaultLightColor = new(1f, 0f, 0f, 1f);
    public static readonly ColorRGBA DefaultUpperHemisphere = new(69f / 255f, 163f / 255f, 1f, 1f);
    public static readonly ColorRGBA DefaultLowerHemisphere = new(0f, 0f, 0f, 1f);

    /// <summary>
    /// Puts every lit material back to the start-of-run look at once. Leaves
    /// <see cref="Globals.lightColor"/> alone: callers that need it red set it themselves.
    /// </summary>
    public void SetDefaultColors()
    {
        var lights = Globals.data.lightMaterials;
        var theme = ThemeMaterials(lights);
        for (int i = 0; i < theme.Count; i++) ApplyDefaults(theme[i]);
        if (lights.sequenceMaterial != null) ApplyDefaults(lights.sequenceMaterial);
        if (lights.oldSequenceMaterial != null) ApplyDefaults(lights.oldSequenceMaterial);
    }

    /// <summary>
    /// Blends the light from <see cref="Globals.lightColor"/> to <paramref name="col"/> over
    /// <paramref name="time"/> seconds of real time, so it finishes during a pause too. The registry
    /// only learns the new colour when the blend completes; a cancelled blend leaves the materials
    /// part-way and the next one starts from the old colour again.
    /// </summary>
    public StepRoutine SetColor(ColorRGBA col, float time)
    {
        double start = Engine.Time.realtimeSinceStartup;
        var lights = Globals.data.lightMaterials;
        var theme = ThemeMaterials(lights);
        while (true)
        {
            float p = time > 0f ? MathUtil.Clamp01((float)((Engine.Time.realtimeSinceStartup - start) / time)) : 1f;
            var from = Globals.lightColor;
            var c = new ColorRGBA(
                from.r + (col.r - from.r) * p,
                from.g + (col.g - from.g) * p,
                from.b + (col.b - from.b) * p,
                from.a + (col.a - from.a) * p);
            for (int i = 0; i < theme.Count; i++) theme[i].SetColor(LightColorProperty, c);
            lights.sequenceMaterial?.SetColor(LightColorProperty, c);
            lights.oldSequenceMaterial?.SetColor(LightColorProperty, c);
            yield return null;
            if (p >= 1f) break;
        }
        Globals.lightColor = col;
    }

    private static List<Material> ThemeMaterials(LightMaterials lights) => Globals.gameTheme switch
    {
        1 => lights.themeChristmas,
        2 => lights.themeBlackMetal,
        3 => lights.themeWhitePlastic,
        _ => lights.themeStorm,
    };

    private static void ApplyDefaults(Material m)
    {
        m.color = DefaultMainColor;
        m.SetColor(LightColorProperty, DefaultLightColor);
        m.SetColor(UpperHemisphereProperty, DefaultUpperHemisphere);
        m.SetColor(LowerHemisphereProperty, DefaultLowerHemisphere);
    }
}
