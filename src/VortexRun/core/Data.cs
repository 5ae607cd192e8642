/*
 * Holds references to the authored assets, grouped in small records, so builders and game code
 * share one set. The records exist from construction, but the single references in them start null
 * until a builder assigns them. WorldContent.Build fills the looks first and then the obstacle
 * templates, which take their materials from here; SetupGame publishes the component as
 * Globals.data.
 */
using VortexRun.Platform;

namespace VortexRun;

/// <summary>The catalogue of authored assets, on "GameController". Records are filled by the content builders.</summary>
public sealed class Data : SceneScript
{
    public ButtonsCollection button = new();
    public ImageCollection image = new();
    public Fonts fonts = new();
    public SoundCollection sound = new();
    public Obstacles obstacles = new();
    public ObstacleTextures obstacleTextures = new();
    public ObstacleMaterials obstacleMaterials = new();
    public QualityMaterials qualityMaterials = new();
    public Shaders shaders = new();
    public Other other = new();
    public LightMaterials lightMaterials = new();
}

public sealed class SoundCollection
{
    public AudioClip crash = null!;
}

/// <summary>The eleven obstacle templates: types 1–7 the cube family, 8–11 the triangle family.</summary>
public sealed class Obstacles
{
    public SceneObject type01 = null!, type02 = null!, type03 = null!, type04 = null!, type05 = null!, type06 = null!;
    public SceneObject type07 = null!, type08 = null!, type09 = null!, type10 = null!, type11 = null!;

    /// <summary>The template of a type 1..11; null for any other type.</summary>
    public SceneObject? ForType(int type) => type switch
    {
        1 => type01, 2 => type02, 3 => type03, 4 => type04, 5 => type05, 6 => type06,
        7 => type07, 8 => type08, 9 => type09, 10 => type10, 11 => type11, _ => null,
    };
}

public sealed class ObstacleTextures
{
    /// <summary>
    /// Empty until WorldContent swaps in the prefetched list; entry 0 is the light texture the base
    /// material starts with.
    /// </summary>
    public List<Texture> cube = new();
    public List<Texture> triangle = new();
}

public sealed class ObstacleMaterials
{
    /// <summary>
    /// WorldContent stores the same Material instances in QualityMaterials, so a change made
    /// through one record shows in the other.
    /// </summary>
    public Material cube = null!;
    public Material triangle = null!;
}

public sealed class QualityMaterials
{
    public Material tube = null!;
    public Material cube = null!;
    public Material triangle = null!;
}

public sealed class Shaders
{
    public Shader tubeHigh = null!, tubeLow = null!, obstacleHigh = null!, obstacleLow = null!;
}

public sealed class Other
{
    public SceneObject explosion = null!;
}

public sealed class LightMaterials
{
    /// <summary>
    /// WorldContent puts the one tube material in all four theme lists, so a recolour through any
    /// of them changes the same object.
    /// </summary>
    public List<Material> themeStorm = new();
    public List<Material> themeChristmas = new();
    public List<Material> themeBlackMetal = new();
    public List<Material> themeWhitePlastic = new();
    public Material? sequenceMaterial;
    public Material? oldSequenceMaterial;
}
