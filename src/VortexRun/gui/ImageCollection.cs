namespace VortexRun;

// Images, labels and the name field of the menu screens; filled in with the screens.
public sealed class ImageCollection
{
}
