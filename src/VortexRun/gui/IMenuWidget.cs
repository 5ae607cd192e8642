namespace VortexRun;

/// <summary>A menu widget that a press can begin on; its screen switches it with the menu's lock.</summary>
public interface IMenuWidget
{
    bool clickable { get; set; }
}
