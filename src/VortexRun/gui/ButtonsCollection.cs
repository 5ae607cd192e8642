namespace VortexRun;

// Widget records of the menu screens; filled in with the screens.
public sealed class ButtonsCollection
{
}
