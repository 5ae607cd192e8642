namespace VortexRun;

// Widget records of the menu screens; filled in with the screens.
public sealed class ButtonsCollection
{
    // The period tabs and the score list, which the menu controller drives.
    public Switcher today = new(), month = new(), allTime = new();
    public ScrollingList scoreList = new();
}
