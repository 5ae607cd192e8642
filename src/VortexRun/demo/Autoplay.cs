using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The attract mode behind --autoplay: presses play by itself (button code 1, as the play button
/// writes it) once the main screen has been up for a while, and every run of the scene is flown by
/// the game's own pilot, step by step (<see cref="PilotRunInput"/>; a record being watched still
/// plays its own inputs). After a crash the menu comes back and, after the same pause, the next run
/// starts.
/// </summary>
public sealed class Autoplay : IInputProvider
{
    public const int PlayButtonCode = 1;

    /// <summary>Seconds of real time the main screen stays up before play is pressed.</summary>
    public float menuSeconds = 3f;
    /// <summary>False stops pressing play after the first run (the benchmark's single run).</summary>
    public bool repeat = true;
    public readonly PilotRunInput pilot = new();

    /// <summary>Milliseconds the pilot took to plan and steer in the latest frame (the benchmark keeps it apart from the game's own cost).</summary>
    public double PilotMs => pilot.frameMs;
    /// <summary>Runs started by the demo so far.</summary>
    public int runsStarted;
    /// <summary>Real time at which the current menu stay began; NaN until the menu is seen.</summary>
    private double _menuSince = double.NaN;

    /// <summary>Adds the demo to the engine's input providers; call after the scene is loaded.</summary>
    public static Autoplay Attach(float menuSeconds = 3f, bool repeat = true)
    {
        var demo = new Autoplay { menuSeconds = menuSeconds, repeat = repeat };
        Engine.InputProviders.Add(demo);
        Globals.runDriver.defaultInput = demo.pilot;
        Engine.Log.Info("Autoplay: the demo pilot flies");
        return demo;
    }

    public void Provide(InputState input, ScreenInfo screen)
    {
        var menu = Globals.menu;
        if (menu == null) return;
        double now = Engine.Time.realtimeSinceStartup;
        // Input comes first in a frame: the pilot's time is counted afresh for the steps to come.
        pilot.NewFrame();
        if (Globals.gameState == State.game)
        {
            _menuSince = double.NaN;
            return;
        }
        // Only once the main screen is fully up and reacting, as a person's press would be.
        if (!menu.clickable || !menu.menuEnabled || menu.mainAlpha != 1f || menu.menuBtn != 0)
        {
            if (!menu.menuEnabled) _menuSince = double.NaN;
            return;
        }
        if (double.IsNaN(_menuSince)) _menuSince = now;
        if (now - _menuSince < menuSeconds) return;
        if (!repeat && runsStarted > 0) return;
        menu.menuBtn = PlayButtonCode;
        runsStarted++;
        _menuSince = double.NaN;
    }
}
