using VortexRun.Platform;

namespace VortexRun;

/// <summary>A widget texture with its pressed (active) look.</summary>
public sealed class TexturePair
{
    public Texture normal = null!;
    public Texture active = null!;
}

/// <summary>
/// Every widget texture of the menus, painted once per process (<see cref="GuiLook.Textures"/>).
/// The ring buttons "settings" and "exit" are drawn turned by −45° and +45° on the main screen, so
/// their icons are painted turned the other way and appear upright there.
/// </summary>
public sealed class GuiTextures
{
    // Round glass buttons with a line icon, the play button and the two logos.
    public readonly TexturePair play = new(), settings = new(), exit = new(), scores = new();
    public readonly TexturePair tilt = new(), touch = new();
    public readonly TexturePair soundOn = new(), soundOff = new(), musicOn = new(), musicOff = new();
    public readonly TexturePair gameLogo = new(), siteLogo = new();
    /// <summary>The small play mark beside a board's row: watch that run.</summary>
    public readonly TexturePair watch = new();

    // Nine-slice backgrounds of the caption styles.
    public Texture button = null!, buttonOverRun = null!, buttonActive = null!, buttonAccent = null!, buttonDisabled = null!;
    public Texture tabActive = null!;

    public Texture sliderTrack = null!, sliderThumb = null!, sliderThumbActive = null!;
    public Texture spinner = null!;

    public Texture panel = null!, screenGrad = null!, whitePix = null!, blackPix = null!;
    public Texture scoreListBg = null!, scoreListBorder = null!, scoreHeader = null!, exitLine = null!;

    // The on-screen keyboard: its panel, the key faces and the icons of the special keys.
    public Texture keyboardBackground = null!, keyboardBorder = null!;
    public Texture key = null!, keyHover = null!, keyActive = null!;
    public Texture keyShift = null!, keyBackspace = null!, keyEnter = null!, keySpace = null!;

    /// <summary>Every texture above, in the order they were painted.</summary>
    public IReadOnlyList<Texture> all = [];
}
