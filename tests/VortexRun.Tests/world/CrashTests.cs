/*
 * Plays whole runs in the menu scene and checks what a crash sets off: the state change, the score
 * and stored best, the sounds, the ad request, the stopped world and the explosion flash. Tests
 * start a MenuScene, usually through Running, then provoke the end with s.Crash() or call the
 * player's reaction directly. Engine and Globals are static and shared, so each such test builds
 * its scene before reading anything from them. Time passes only as frames are run, which lets the
 * checks fall at chosen moments around the crash.
 */
using System.Numerics;
using VortexRun.Platform;
using VortexRun.Simulation;
using VortexRun.Tests.Menus;

namespace VortexRun.Tests.World;

public class CrashTests
{
    /// <summary>
    /// Looked up on every use, so it follows whichever scene the current test has loaded.
    /// </summary>
    private static SceneObject CameraObject => Engine.Scene.Find(SetupGame.MainCameraPath)!;

    /// <summary>A unit box on the view's centre line whose near face lies <paramref name="beyondNearPlane"/> past the near plane.</summary>
    private static SceneObject PlaceBlock(float beyondNearPlane)
    {
        var cam = CameraObject.GetComponent<VortexRun.Platform.Camera>()!;
        var block = CameraObject.AddChild("Block");
        // The box is one unit deep around its centre, so half a unit is added to bring its near
        // face to the wanted distance: for 0.2 the centre lies at nearClip + 0.7.
        block.LocalPosition = new Vector3(0f, 0f, cam.nearClip + beyondNearPlane + 0.5f);
        block.AddComponent(new BoxCollider(Vector3.Zero, Vector3.One));
        return block;
    }

    /// <summary>
    /// Settings are 1 for on and 0 for off, and must be given at the start because the run reads
    /// them as it begins.
    /// </summary>
    private static MenuScene Running(int sound = 1, int music = 1)
    {
        var s = MenuScene.Start(sound, music);
        s.Press(ButtonCode.Play);
        s.Wait(0.5);
        return s;
    }

    [Fact]
    public void A_block_in_view_in_the_menu_changes_nothing()
    {
        var s = MenuScene.Start();
        PlaceBlock(0.2f);
        s.Wait(0.2);
        Assert.False(Engine.Log.Contains("GameOver"));
        Assert.Equal(0, Globals.gameCounter);
        Assert.Empty(((LoggingAdvertising)Engine.Ads).requests);
    }

    [Fact]
    public void A_paused_run_stands_still_and_cannot_crash_until_it_moves_again()
    {
        var s = Running();
        // The simulation is taken before the pause, so the same object can be compared afterwards.
        var sim = Globals.runDriver.Simulation!;
        s.Escape();
        int step = sim.Step;
        // The obstacle goes on the very next segment at the run's own roll. Wrap keeps the index
        // on the ring when the current segment is the last.
        sim.Obstacles.Place(RunRing.Wrap(sim.Segment + 1), 4, sim.Roll);
        s.Wait(2.0);
        // A pause is a time scale of zero while the state stays State.game, so the state alone
        // cannot tell a paused run from a moving one.
        Assert.Equal((step, State.game, 0f), (sim.Step, Globals.gameState, Engine.Time.timeScale));
        Assert.False(Engine.Log.Contains("GameOver"));
    }

    [Fact]
    public void The_game_over_brings_the_menu_back_and_counts_the_run()
    {
        var s = Running();
        // These three values are moved off their defaults first, otherwise the resets checked
        // below would pass without happening.
        Globals.lightColor = new ColorRGBA(0f, 0f, 1f, 1f);
        Globals.gameColors.nextChangeDistance = 3f;
        Globals.gameColors.nextColorPoint = 7f;
        int runs = Globals.gameCounter;

        s.Crash();
        Assert.False(Engine.Log.Contains("TimeScale was a zero"));
        Assert.Equal(runs + 1, Globals.gameCounter);
        Assert.True(Globals.score > 0);
        // The score outlives the game over, because the menu shows it; it is not cleared here.
        Assert.Equal(Globals.score, s.menu.menuScore);
        Assert.Equal(ColorRGBA.Red, Globals.lightColor);
        Assert.Equal(10000f, Globals.gameColors.nextChangeDistance);
        Assert.Equal(0f, Globals.gameColors.nextColorPoint);
        Assert.True(s.menu.menuEnabled);

        s.Wait(CrashBeat.Seconds + 0.3);
        Assert.Equal(1f, s.menu.mainAlpha);
        Assert.Equal(1f, s.menu.screenGradAlpha);
        Assert.True(s.menu.clickable);
        // Counted again after the wait, to prove that later frames do not report the same crash
        // twice.
        Assert.Equal(1, Engine.Log.Count("GameOver"));
    }

    private static int ObstaclesOn(Track track)
    {
        // An obstacle is a child object of a track point, so the child counts add up to the
        // obstacles on the ring.
        int n = 0;
        foreach (var point in track.points) n += point.ChildCount;
        return n;
    }

    [Fact]
    public void After_a_crash_the_world_stands_still_for_the_beat_then_the_ring_empties_and_the_motor_drifts()
    {
        var s = MenuScene.Start();
        s.Press(ButtonCode.Play);
        s.Wait(1.1);
        var track = Globals.track;
        Assert.Equal(5f, track.animSpeed);
        // One marker on every twentieth point gives the ring a known minimum, whatever the run has
        // placed itself.
        for (int i = 0; i < track.points.Count; i += 20) track.points[i].AddChild("Obstacle");

        s.Crash();
        double t0 = s.Now;
        int onRing = ObstaclesOn(track);
        Assert.True(onRing >= 9);
        // The beat: the motor stops dead and the obstacles stay in view.
        while (s.Now < t0 + CrashBeat.Seconds - 0.02)
        {
            // The loop stops 0.02 s short of the beat's end, to keep the frame that empties the
            // ring out of these checks. The motor is allowed StopSeconds to halt; the obstacles
            // must hold on every frame.
            Engine.RunFrame();
            if (s.Now > t0 + CrashBeat.StopSeconds + 0.02) Assert.Equal(0f, track.animSpeed);
            Assert.Equal(onRing, ObstaclesOn(track));
        }
        while (s.Now < t0 + CrashBeat.Seconds + 0.02) Engine.RunFrame();
        Assert.Equal(0, ObstaclesOn(track));

        // Then the drift, which reaches the menu's speed two seconds after the crash, as it always did.
        while (s.Now < t0 + 1.2) Engine.RunFrame();
        // At 1.2 s the motor is only part way up to the 0.8 it reaches at two seconds, which tells
        // a gradual drift from a jump.
        Assert.InRange(track.animSpeed, 0.3f, 0.5f);
        while (s.Now < t0 + 2.05) Engine.RunFrame();
        Assert.Equal(0.8f, track.animSpeed, 5);
        Assert.Equal(1f, Engine.Time.timeScale);
    }

    /// <summary>
    /// The middle case is a tie: 2500 against 2500 stores nothing, so only a strictly higher score
    /// counts as better.
    /// </summary>
    [Theory]
    [InlineData(1000, 2500, true)]
    [InlineData(2500, 2500, false)]
    [InlineData(9000, 2500, false)]
    public void A_better_score_is_stored_with_a_fresh_profile_hash(int best, int score, bool stored)
    {
        var s = Running();
        Globals.bestScore = best;
        Engine.Prefs.SetInt(Sys.KeyBestScore, best);
        // A marker no real hash would equal shows whether the entry was rewritten.
        Engine.Prefs.SetString(Sys.KeyHash, "untouched");
        // The crash's reaction on its own, with the score it finds.
        Globals.score = score;
        // Called directly instead of through s.Crash(), so that no further frame of the run can
        // change the score set above.
        Globals.player.GameOver();

        Assert.Equal(State.menu, Globals.gameState);
        int expectedBest = stored ? score : best;
        Assert.Equal(expectedBest, Globals.bestScore);
        Assert.Equal(expectedBest, Engine.Prefs.GetInt(Sys.KeyBestScore));
        Assert.Equal(stored ? Sys.ProfileHash() : "untouched", Engine.Prefs.GetString(Sys.KeyHash));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    public void The_crash_sound_and_the_music_follow_the_settings(int sound, int music)
    {
        var s = Running(sound, music);
        var theme = Globals.musicTheme;
        // With music on the run start has started it; with music off it plays only if someone else started it.
        if (music == 0) theme.Play();
        Assert.True(theme.isPlaying);

        s.Crash();
        Assert.Equal(sound != 0, Globals.mainAudioSource.isPlaying);
        if (sound != 0) Assert.Same(Globals.data.sound.crash, Globals.mainAudioSource.clip);
        // With music on the crash pauses the theme; with music off it leaves a theme that is
        // already playing alone.
        Assert.Equal(music != 0, theme.isPaused);
        Assert.Equal(music == 0, theme.isPlaying);
    }

    [Fact]
    public void An_interstitial_is_asked_for_and_logged_half_a_second_later()
    {
        var s = Running();
        var ads = (LoggingAdvertising)Engine.Ads;
        s.Crash();
        Assert.Equal(new[] { 0.5f }, ads.requests);
        // The two waits straddle the requested delay: nothing at 0.45 s, shown by 0.55 s.
        s.Wait(0.45);
        Assert.False(Engine.Log.Contains(LoggingAdvertising.ShownLine));
        s.Wait(0.1);
        Assert.True(Engine.Log.Contains(LoggingAdvertising.ShownLine));
    }

    [Fact]
    public void The_crash_flash_grows_fades_and_removes_itself()
    {
        var s = Running();
        var template = Globals.data.other.explosion;
        var templateMaterial = template.GetComponent<MeshRenderer>()!.sharedMaterial!;
        s.Crash();

        var flash = CameraObject.Find("Explosion")!;
        Assert.Equal(new Vector3(0f, 0f, 1f), flash.LocalPosition);
        Assert.Equal(Quaternion.Identity, flash.LocalRotation);

        // A few frames bring the flash to mid-life. With p the share of its life gone, scale is 1
        // + p and alpha 1 - p, so p = 0.5 gives 1.5 and 0.5.
        Engine.RunFrames(5);
        var anim = flash.GetComponent<ExplosionAnim>()!;
        var material = flash.GetComponent<MeshRenderer>()!.sharedMaterial!;
        // The flash fades a material of its own. Sharing the template's would leave later
        // explosions already transparent, hence the alpha check on the template below.
        Assert.NotSame(templateMaterial, material);
        float p = (Engine.Time.timeF - anim.startTime) / anim.lifeTime;
        Assert.InRange(p, 0.2f, 0.8f);
        Assert.Equal(1f + p, flash.LocalScale.X, 4);
        Assert.Equal(1f - p, material.color.a, 4);
        Assert.Equal(new Vector2(0.5f, 0.5f), material.GetTextureScale(ExplosionAnim.TextureProperty));
        Assert.Equal(ExplosionAnim.CellOffset((int)anim.frame), material.GetTextureOffset(ExplosionAnim.TextureProperty));
        Assert.Equal(1f, templateMaterial.color.a);

        s.Wait(0.2);
        Assert.Null(CameraObject.Find("Explosion"));
    }

    [Fact]
    public void The_flash_steps_through_the_cells_and_wraps_after_the_last()
    {
        var s = MenuScene.Start();
        // Queues the random start cell, so the sequence begins at a known 2.
        Engine.Random.QueueInt(2);
        Globals.player.Explode();
        var flash = CameraObject.Find("Explosion")!;
        Engine.RunFrame();
        var anim = flash.GetComponent<ExplosionAnim>()!;
        Assert.Equal(2f, anim.frame);
        Assert.Equal(0.03f, anim.delay);
        Assert.Equal(0.167f, anim.lifeTime);

        var seen = new List<float>();
        while (!flash.IsDestroyed)
        {
            // Several frames may show one cell, so only changes are recorded.
            if (seen.Count == 0 || seen[^1] != anim.frame) seen.Add(anim.frame);
            Engine.RunFrame();
        }
        // A life of 0.167 s at 0.03 s a cell leaves time for about five steps. Starting from 2,
        // four entries are enough to pass the wrap: 2, 3, 0, 1.
        Assert.True(seen.Count >= 4);
        for (int i = 1; i < seen.Count; i++) Assert.Equal((seen[i - 1] + 1) % 4, seen[i]);
    }

    [Theory]
    [InlineData(0, 0f, 0f)]
    [InlineData(1, 0.5f, 0f)]
    [InlineData(2, 0f, 0.5f)]
    [InlineData(3, 0.5f, 0.5f)]
    public void Each_cell_has_its_quarter_of_the_sheet(int cell, float x, float y)
    {
        // The sheet is two cells by two: odd cells shift half in x, cells 2 and 3 half in y.
        Assert.Equal(new Vector2(x, y), ExplosionAnim.CellOffset(cell));
    }
}
