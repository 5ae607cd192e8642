namespace VortexRun;

// The two faces of the menus; filled in with the GUI toolkit.
public sealed class Fonts
{
}
