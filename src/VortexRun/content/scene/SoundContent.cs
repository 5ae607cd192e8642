/*
 * Synthesizes the looping music and the crash sound during the scene build and hands them to the
 * music object's AudioSource and the controller's Data, both of which must already be in the
 * scene.
 */
using VortexRun.Platform;

namespace VortexRun;

/// <summary>The music on "MusicTheme" and the crash sound of the catalogue.</summary>
public static class SoundContent
{
    public const float MusicVolume = 0.7f;

    public static void Build(Scene scene)
    {
        var music = scene.Find(SetupGame.MusicThemePath)!.GetComponent<AudioSource>()!;
        music.clip = new AudioClip("MusicTheme", SoundSynth.MusicLoop(), SoundSynth.SampleRate);
        music.loop = true;
        music.volume = MusicVolume;

        var data = scene.Find(SetupGame.GameControllerPath)!.GetComponent<Data>()!;
        data.sound.crash = new AudioClip("Crash", SoundSynth.Crash(), SoundSynth.SampleRate);
    }
}
