using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The main camera's end of a run: the simulation decides the crash (its crash test sweeps every step,
/// so it cannot miss at any frame rate) and the run's driver calls <see cref="GameOver"/> on it.
/// </summary>
public sealed class Player : SceneScript
{
    /// <summary>
    /// Everything the crash sets off, in one place: the menu back, the motor slowed, the tube cleared
    /// and recoloured, the score hidden, the flash and the sound, the music paused, the best score kept.
    /// </summary>
    public void GameOver()
    {
        var menu = Globals.menu;
        Globals.gameState = State.menu;
        StartRoutine(menu.MenuEnabled(true, 0f));
        StartRoutine(menu.GameMenuEnabled(false, 0f));
        if (Engine.Time.timeScale == 0f) Engine.Log.Info("TimeScale was a zero");

        // Resuming brings time scale 1 back and hides the pause menu; the speed, score display and
        // music it starts are overridden below.
        menu.PauseGame(false);
        menu.KeepRunScore();
        Globals.lightColor = ColorRGBA.Red;

        var track = Globals.track;
        track.CancelRoutines();
        // The world stops where it was hit; the ring is cleared and the motor drifts on after the beat.
        float beat = CrashBeat.Begin(Owner, track);
        track.SetDefaultColors();
        Globals.gameColors.nextChangeDistance = 10000f;
        Globals.gameColors.nextColorPoint = 0f;

        StartRoutine(Globals.timer.Hide(0.1f));
        Explode();
        Owner.GetComponent<CrashFeedback>()?.Play();
        StartRoutine(menu.ShowMain(4f, beat));
        StartRoutine(menu.GradientFade(1f, 4f, beat));

        if (Globals.sound != 0)
        {
            Globals.mainAudioSource.clip = Globals.data.sound.crash;
            Globals.mainAudioSource.Play();
        }
        if (Globals.music != 0) Globals.musicTheme.Pause();

        Globals.gameCounter += 1;
        Sys.SaveScore();
        Engine.Log.Info("GameOver");
        Engine.Ads.RequestInterstitial(0.5f);
    }

    /// <summary>The crash flash, 1 unit in front of the camera.</summary>
    public void Explode()
    {
        var effect = Engine.Scene.Instantiate(Globals.data.other.explosion, Owner);
        effect.LocalPosition = new Vector3(0f, 0f, 1f);
        effect.LocalRotation = Quaternion.Identity;
    }
}
