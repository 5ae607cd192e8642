using VortexRun.Platform;

namespace VortexRun;

/// <summary>The two faces of the menus.</summary>
public sealed class Fonts
{
    public FontFace normal = new("DejaVu Sans", 400);
    public FontFace semiBold = new("DejaVu Sans", 600);
}
