/*
 * Checks the pitch slides that pause and resume the music, and that the music and crash clips are
 * in place. The slide tests call BootMusic, start a Pause routine on the shared soundtrack,
 * advance the engine by seconds and read pitch, play state and position from the audio source.
 * They work on engine-wide state, so each test boots afresh before it touches anything.
 */
using VortexRun.Platform;

namespace VortexRun.Tests.World;

public class SoundtrackTests
{
    /// <summary>
    /// Frames of 0.025 s divide the slides evenly: 0.05 s is two frames, exactly half of a 0.1 s
    /// slide, so the tests can expect a pitch of 0.5.
    /// </summary>
    private static AudioSource BootMusic()
    {
        GameScenes.BootQuiet(frameSeconds: 0.025);
        Engine.Time.timeScale = 0f; // slides run on real time: a paused game must not hold them up
        return Globals.musicTheme;
    }

    [Fact]
    public void Pausing_slides_the_pitch_down_then_pauses_the_source()
    {
        var music = BootMusic();
        music.Play();
        Engine.RunSeconds(1);

        Globals.soundtrack.StartRoutine(Globals.soundtrack.Pause(true, 0.1f));
        Assert.Equal(1f, music.pitch);
        Engine.RunSeconds(0.05);
        Assert.Equal(0.5f, music.pitch, 4);
        Assert.True(music.isPlaying);

        // Only 0.05 s of the slide is left; the surplus gives the routine time to pause the source
        // after reaching zero.
        Engine.RunSeconds(0.1);
        Assert.Equal(0f, music.pitch);
        Assert.True(music.isPaused);
        float at = music.time;
        Engine.RunSeconds(0.5);
        Assert.Equal(at, music.time);
    }

    [Fact]
    public void Resuming_a_paused_source_carries_on_from_where_it_stopped_at_pitch_zero_and_slides_up()
    {
        var music = BootMusic();
        music.Play();
        Engine.RunSeconds(2);
        music.Pause();
        float at = music.time;

        Globals.soundtrack.StartRoutine(Globals.soundtrack.Pause(false, 0.3f));
        Assert.True(music.isPlaying);
        // Checked before any frame runs: the routine's first step, inside StartRoutine, must
        // already have dropped the pitch from 1 to 0.
        Assert.Equal(0f, music.pitch);
        Assert.Equal(at, music.time);
        Engine.RunSeconds(0.15);
        Assert.Equal(0.5f, music.pitch, 4);
        Engine.RunSeconds(0.2);
        Assert.Equal(1f, music.pitch);
        Assert.True(music.isPlaying);
        Assert.True(music.time > at);
    }

    [Fact]
    public void A_slide_cut_short_by_a_new_one_leaves_the_last_call_in_charge()
    {
        var music = BootMusic();
        var soundtrack = Globals.soundtrack;
        // A pause request on a silent source starts it, so the pitch has something to slide.
        soundtrack.StartRoutine(soundtrack.Pause(true, 0.1f));
        Assert.True(music.isPlaying);
        Engine.RunSeconds(0.05);
        Assert.Equal(0.5f, music.pitch, 4);

        // Cancelling comes first, as otherwise the old slide would go on writing the same pitch as
        // the new one.
        soundtrack.CancelRoutines();
        soundtrack.StartRoutine(soundtrack.Pause(false, 0.1f));
        Assert.Equal(0f, music.pitch); // a resume always starts from a standstill
        Engine.RunSeconds(0.2);
        Assert.Equal(1f, music.pitch);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void The_music_is_a_looping_clip_on_the_music_source_and_the_crash_sound_is_in_the_catalogue()
    {
        GameScenes.BootQuiet();
        var music = Globals.musicTheme;
        Assert.True(music.loop);
        Assert.NotNull(music.clip);
        Assert.InRange(music.clip!.length, 20f, 40f);
        Assert.False(music.isPlaying); // it starts with the first run
        var crash = Globals.data.sound.crash;
        Assert.NotNull(crash);
        Assert.InRange(crash.length, 0.3f, 3f);
    }
}
