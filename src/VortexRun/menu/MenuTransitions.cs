using System.Collections;
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

// Show and hide transitions of every screen, and the two shade fades. All run on real time, so they
// finish while the game is paused; end values are set exactly because the back key compares them.
public sealed partial class Menu
{
    private enum MenuScreen { Main, Settings, Scores, NameConfirm, Exit, GameMenu, QuitMenuConfirm, UploadingWindow, LinkConfirm }

    public StepRoutine ShowMain(float timeScale, float delay) => Transition(MenuScreen.Main, true, timeScale, delay);
    public StepRoutine HideMain(float timeScale, float delay) => Transition(MenuScreen.Main, false, timeScale, delay);
    public StepRoutine ShowSettings(float timeScale, float delay) => Transition(MenuScreen.Settings, true, timeScale, delay);
    public StepRoutine HideSettings(float timeScale, float delay) => Transition(MenuScreen.Settings, false, timeScale, delay);
    public StepRoutine ShowScores(float timeScale, float delay) => Transition(MenuScreen.Scores, true, timeScale, delay);
    public StepRoutine HideScores(float timeScale, float delay) => Transition(MenuScreen.Scores, false, timeScale, delay);
    public StepRoutine ShowNameConfirm(float timeScale, float delay) => Transition(MenuScreen.NameConfirm, true, timeScale, delay);
    public StepRoutine HideNameConfirm(float timeScale, float delay) => Transition(MenuScreen.NameConfirm, false, timeScale, delay);
    public StepRoutine ShowExit(float timeScale, float delay) => Transition(MenuScreen.Exit, true, timeScale, delay);
    public StepRoutine HideExit(float timeScale, float delay) => Transition(MenuScreen.Exit, false, timeScale, delay);
    public StepRoutine ShowGameMenu(float timeScale, float delay) => Transition(MenuScreen.GameMenu, true, timeScale, delay);
    public StepRoutine HideGameMenu(float timeScale, float delay) => Transition(MenuScreen.GameMenu, false, timeScale, delay);
    public StepRoutine ShowQuitMenuConfirm(float timeScale, float delay) => Transition(MenuScreen.QuitMenuConfirm, true, timeScale, delay);
    public StepRoutine HideQuitMenuConfirm(float timeScale, float delay) => Transition(MenuScreen.QuitMenuConfirm, false, timeScale, delay);
    public StepRoutine ShowUploadingWindow(float timeScale, float delay) => Transition(MenuScreen.UploadingWindow, true, timeScale, delay);
    public StepRoutine HideUploadingWindow(float timeScale, float delay) => Transition(MenuScreen.UploadingWindow, false, timeScale, delay);
    public StepRoutine ShowLinkConfirm(float timeScale, float delay) => Transition(MenuScreen.LinkConfirm, true, timeScale, delay);
    public StepRoutine HideLinkConfirm(float timeScale, float delay) => Transition(MenuScreen.LinkConfirm, false, timeScale, delay);

    /// <summary>Fades the shade behind the menu screens to <paramref name="alpha"/>; timeScale 0 sets it at once.</summary>
    public StepRoutine GradientFade(float alpha, float timeScale, float delay) => ShadeFade(false, alpha, timeScale, delay);

    /// <summary>Fades the shade behind the in-game screens to <paramref name="alpha"/>; timeScale 0 sets it at once.</summary>
    public StepRoutine GradientMenuFade(float alpha, float timeScale, float delay) => ShadeFade(true, alpha, timeScale, delay);

    private static double RealNow => Engine.Time.realtimeSinceStartup;

    /// <summary>How far a timed change has come, 0..1; below 0 (held at 0) while its delay runs.</summary>
    private static float Progress(double start, float timeScale) => MathUtil.Clamp01((float)((RealNow - start) * timeScale));

    /// <summary>
    /// Holds the start values during the delay, animates for 1 / timeScale seconds, sets the end values
    /// on the step at which the time is up and unlocks the menu on the step after.
    /// </summary>
    private IEnumerator Transition(MenuScreen screen, bool show, float timeScale, float delay)
    {
        int s = (int)screen;
        int run = ++_screenRun[s];
        double start = RealNow + delay;
        if (_screenMoving[s] && delay == 0f && timeScale > 0f)
        {
            // Taking over a screen in mid-change: carry on from where it is rather than jump to an end.
            float done = show == _screenShown[s] ? _screenProgress[s] : 1f - _screenProgress[s];
            start -= done / timeScale;
        }
        _screenShown[s] = show;
        _screenMoving[s] = true;
        _screenProgress[s] = 0f;
        _transitionsRunning++;
        bool finished = false;
        if (PlaysClick(screen, show) && Globals.sound != 0) _clickSource?.Play();
        clickable = false;
        if (screen == MenuScreen.Main && show) ringAnimOffset = Vector2.Zero;
        if (screen == MenuScreen.UploadingWindow) clickableUploadWindow = false;
        if (screen == MenuScreen.LinkConfirm) clickableLink = false;

        while (true)
        {
            if (run != _screenRun[s])
            {
                // A newer transition of this screen carries on from here.
                _transitionsRunning--;
                yield break;
            }
            if (screen == MenuScreen.Main && !show) ringAnimOffset = Vector2.Zero;
            if (finished)
            {
                _screenMoving[s] = false;
                _transitionsRunning--;
                Unlock(screen, show);
                yield break;
            }
            // A speed that is not positive would never finish and leave the menu locked for good:
            // such a transition takes no time once its delay is over.
            float t = timeScale > 0f ? Progress(start, timeScale) : RealNow >= start ? 1f : 0f;
            if (t == 1f) finished = true;
            _screenProgress[s] = t;
            Apply(screen, show, t);
            yield return null;
        }
    }

    // Per screen: the latest transition, whether it shows, whether it is still running and how far it is.
    private readonly int[] _screenRun = new int[ScreenCount];
    private readonly bool[] _screenShown = new bool[ScreenCount];
    private readonly bool[] _screenMoving = new bool[ScreenCount];
    private readonly float[] _screenProgress = new float[ScreenCount];
    private const int ScreenCount = (int)MenuScreen.LinkConfirm + 1;
    private int _transitionsRunning;

    /// <summary>
    /// The menu takes input again only once nothing is moving and no panel that covers it is up: a
    /// transition that ends first must not unlock what another one, the keyboard or the upload window
    /// still holds.
    /// </summary>
    private void Relock() =>
        clickable = _transitionsRunning == 0 && !_screenShown[(int)MenuScreen.UploadingWindow]
            && !_screenShown[(int)MenuScreen.LinkConfirm] && !(keyboard?.raised ?? false);

    /// <summary>The name panel is in place or coming in.</summary>
    private bool NameConfirmRaised => _screenShown[(int)MenuScreen.NameConfirm];

    private static bool PlaysClick(MenuScreen screen, bool show) => screen switch
    {
        MenuScreen.GameMenu => true,
        MenuScreen.NameConfirm or MenuScreen.UploadingWindow => false,
        _ => !show,
    };

    private void Unlock(MenuScreen screen, bool show)
    {
        if (screen == MenuScreen.UploadingWindow)
        {
            // While it is up the window keeps the menu locked; only its own buttons react.
            clickableUploadWindow = show;
            if (!show) Globals.uploadingScoreState = 0;
        }
        if (screen == MenuScreen.LinkConfirm) clickableLink = show;
        Relock();
    }

    private void Apply(MenuScreen screen, bool show, float t)
    {
        switch (screen)
        {
            case MenuScreen.Main:
                Fade(ref mainAlpha, show, t);
                Slide(ref ringOffset, new Vector2(200f, 0f), show, t);
                Slide(ref logosOffset, new Vector2(200f, 0f), show, t);
                Slide(ref mainScoreOffset, new Vector2(-200f, 0f), show, t);
                break;
            case MenuScreen.Settings:
                Fade(ref settingsAlpha, show, t);
                Slide(ref txtOffset, new Vector2(0f, -100f), show, t);
                Slide(ref controlOffset, new Vector2(-100f, 0f), show, t);
                Slide(ref soundOffset, new Vector2(-100f, 50f), show, t);
                Slide(ref musicOffset, new Vector2(100f, 50f), show, t);
                Slide(ref graphOffset, new Vector2(100f, 0f), show, t);
                Slide(ref sensOffset, new Vector2(-200f, 0f), show, t);
                Slide(ref siteLogoOffset, new Vector2(-100f, 0f), show, t);
                Slide(ref confirmOffset, new Vector2(200f, 0f), show, t);
                break;
            case MenuScreen.Scores:
                Fade(ref scoreAlpha, show, t);
                Slide(ref scoreListOffset, new Vector2(0f, 400f), show, t);
                Slide(ref scoreHeaderOffset, new Vector2(-200f, 0f), show, t);
                Slide(ref scoreBackOffset, new Vector2(200f, 0f), show, t);
                Slide(ref scorePlayerScoreOffset, new Vector2(100f, -100f), show, t);
                Slide(ref scoreSendOffset, new Vector2(100f, 0f), show, t);
                break;
            case MenuScreen.NameConfirm:
                // The scores screen fades out while the panel comes in from one screen width to the left.
                Fade(ref nameConfirmAlpha, show, t);
                Fade(ref scoreAlpha, !show, t);
                Slide(ref nameConfirmOffset, new Vector2(-Engine.Screen.width, 0f), show, t);
                break;
            case MenuScreen.Exit:
                Fade(ref exitAlpha, show, t);
                Slide(ref exitOffset, new Vector2(0f, -200f), show, t);
                Slide(ref exitLineOffset, new Vector2(0f, 10f), show, t);
                Slide(ref yesOffset, new Vector2(-100f, 0f), show, t);
                Slide(ref noOffset, new Vector2(100f, 0f), show, t);
                break;
            case MenuScreen.GameMenu:
                Fade(ref gameMenuAlpha, show, t);
                Slide(ref pauseOffset, new Vector2(0f, -100f), show, t);
                Slide(ref resumeOffset, new Vector2(-100f, 0f), show, t);
                Slide(ref mainMenuOffset, new Vector2(100f, 0f), show, t);
                Slide(ref logosOffset, new Vector2(100f, 0f), show, t);
                Slide(ref siteLogoOffset, new Vector2(-100f, 0f), show, t);
                break;
            case MenuScreen.QuitMenuConfirm:
                Fade(ref quitMenuAlpha, show, t);
                Slide(ref quitMenuOffset, new Vector2(0f, -100f), show, t);
                Slide(ref yesOffset, new Vector2(-100f, 0f), show, t);
                Slide(ref noOffset, new Vector2(100f, 0f), show, t);
                // The line comes in from the left and leaves to the right.
                Slide(ref exitLineOffset, new Vector2(show ? -100f : 100f, 0f), show, t);
                break;
            case MenuScreen.LinkConfirm:
                Fade(ref linkAlpha, show, t);
                break;
            case MenuScreen.UploadingWindow:
                Fade(ref uploadingWindowAlpha, show, t);
                uploadingWindowScale = show
                    ? Lerp(Vector2.Zero, Vector2.One, t)
                    : Lerp(Vector2.One, new Vector2(1.5f, 1.5f), t);
                break;
        }
    }

    /// <summary>Opacity 0 → 1 when showing, 1 → 0 when hiding.</summary>
    private static void Fade(ref float alpha, bool show, float t) => alpha = show ? Lerp(0f, 1f, t) : Lerp(1f, 0f, t);

    /// <summary>Offset from its off position to rest when showing, from rest to the off position when hiding.</summary>
    private static void Slide(ref Vector2 offset, Vector2 off, bool show, float t) =>
        offset = show ? Lerp(off, Vector2.Zero, t) : Lerp(Vector2.Zero, off, t);

    private IEnumerator ShadeFade(bool inGameShade, float alpha, float timeScale, float delay)
    {
        double start = RealNow + delay;
        float old = inGameShade ? screenGrad2Alpha : screenGradAlpha;
        // Speed 0 is the immediate form; a negative one would never get anywhere, so it is immediate too.
        if (!(timeScale > 0f))
        {
            SetShade(inGameShade, alpha);
            yield break;
        }
        bool finished = false;
        while (true)
        {
            if (finished) yield break;
            float t = Progress(start, timeScale);
            if (t == 1f) finished = true;
            SetShade(inGameShade, Lerp(old, alpha, t));
            yield return null;
        }
    }

    private void SetShade(bool inGameShade, float value)
    {
        if (inGameShade) screenGrad2Alpha = value;
        else screenGradAlpha = value;
    }

    /// <summary>Linear blend; at t = 1 the end value itself, so no rounding keeps a fade short of it.</summary>
    private static float Lerp(float a, float b, float t) => t == 1f ? b : a + (b - a) * t;

    private static Vector2 Lerp(Vector2 a, Vector2 b, float t) => new(Lerp(a.X, b.X, t), Lerp(a.Y, b.Y, t));
}
