using System.Numerics;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The crash detector on the main camera: a short ray through the centre of the screen, and the end
/// of the run when it meets an obstacle.
/// </summary>
public sealed class Player : SceneScript
{
    /// <summary>How far behind the near-plane point the ray starts, and its whole length.</summary>
    public const float RayBack = 1f;
    public const float RayLength = 1.8f;

    private Camera? _camera;

    public override void OnStartup() => _camera = Owner.GetComponent<Camera>();

    public override void OnUpdate()
    {
        if (_camera == null) return;
        var centre = new Vector2(Engine.Screen.width * 0.5f, Engine.Screen.height * 0.5f);
        var ray = _camera.ScreenPointToRay(centre);
        var origin = ray.origin - Vector3.Normalize(Owner.Forward) * RayBack;
        if (!Physics.Raycast(origin, ray.direction, out _, RayLength)) return;
        if (Globals.gameState != State.game) return;
        GameOver();
    }

    private void GameOver()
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
