using VortexRun.Platform;

namespace VortexRun;

// The GUI pass: the menu's screen groups (gui/screens), laid out on the 1280-unit design canvas in
// each call. Nothing is kept between calls but the screens' cached texts; the widgets keep their own
// feedback state.
public sealed partial class Menu
{
    private readonly GuiMetrics _metrics = new();

    // Drawn in this order while the menu, or the in-game screens, are enabled.
    private GuiScreen[] _menuScreens = [];
    private GuiScreen[] _gameScreens = [];
    private RunPauseButton? _runPause;
    private LinkConfirm? _link;

    /// <summary>Whether the pointer is over the run's pause button (the pointer shows there).</summary>
    public bool RunPauseHovered => _runPause != null && _runPause.hovered && Flying();

    /// <summary>Made once the widget catalogues are known, on the first frame.</summary>
    private void BuildScreens()
    {
        var m = _metrics;
        _menuScreens =
        [
            new MainScreen(this, m), new SettingsScreen(this, m), new ScoresScreen(this, m),
            new UploadWindow(this, m), new ExitConfirm(this, m), new NamePanel(this, m),
        ];
        _gameScreens = [new PauseMenu(this, m), new QuitConfirm(this, m)];
        _runPause = new RunPauseButton(this, m);
        _link = new LinkConfirm(this, m);
    }

    public override void OnGui()
    {
        var gui = Engine.Gui;
        var matrix = gui.matrix;
        gui.matrix = _metrics.Measure(matrix);

        if (menuEnabled)
        {
            // Every widget follows the lock before any screen draws.
            foreach (var screen in _menuScreens) screen.ApplyClickable();
            var grad = img.screenGrad;
            grad.alpha = ScreenShadeAlpha;
            grad.rect = _metrics.WindowBand(0f, _metrics.h);
            if (!shadeInBackdrop) grad.Draw();
            foreach (var screen in _menuScreens) screen.Draw();
        }

        if (gameMenuEnabled)
        {
            foreach (var screen in _gameScreens) screen.ApplyClickable();
            foreach (var screen in _gameScreens) screen.Draw();
        }
        else if (Globals.gameState == State.game && !menuEnabled) _runPause?.Draw();

        // Over the menu's screens or the pause menu, whichever had the logo.
        if (_link != null)
        {
            _link.ApplyClickable();
            _link.Draw();
        }
        gui.matrix = matrix;
    }
}
