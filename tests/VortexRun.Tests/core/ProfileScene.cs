/*
 * Support for the profile tests: a preference store that remembers the order of writes, and
 * helpers that start the game's profile load on it. A test takes a store from Saved, or an empty
 * one, calls Start, then checks Globals, the log and the recorded writes. Calling Start again with
 * the same store acts as the next launch, because the engine and Globals are fresh while the store
 * keeps its values.
 */
using VortexRun.Platform;

namespace VortexRun.Tests.Core;

/// <summary>A preference store that records every write, in order, over an in-memory store.</summary>
public sealed class RecordingPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// Values put straight into inner.values bypass the record, which is how Saved and the tests
    /// prepare a store without adding to writes.
    /// </summary>
    public readonly MemoryPreferenceStore inner = new();
    public readonly List<string> writes = new();

    public bool HasKey(string key) => inner.HasKey(key);
    public int GetInt(string key) => inner.GetInt(key);
    public float GetFloat(string key) => inner.GetFloat(key);
    public string GetString(string key) => inner.GetString(key);
    public void SetInt(string key, int value) { writes.Add(key); inner.SetInt(key, value); }
    public void SetFloat(string key, float value) { writes.Add(key); inner.SetFloat(key, value); }
    public void SetString(string key, string value) { writes.Add(key); inner.SetString(key, value); }

    /// <summary>
    /// Gives the boxed value with its stored type, and null for a missing key, so a test can tell
    /// an absent key from a stored zero.
    /// </summary>
    public object? this[string key] => inner.values.TryGetValue(key, out var v) ? v : null;
}

/// <summary>Starts the game's profile load on a given store, as a fresh process would.</summary>
public static class ProfileScene
{
    public static HeadlessBackend Start(IPreferenceStore prefs, Action<Data>? author = null)
    {
        var backend = Headless.Boot();
        // Set after the boot and before the load, because loading the scene is what reads the
        // profile.
        Engine.Prefs = prefs;
        Engine.LoadScene(scene =>
        {
            var controller = scene.CreateRoot(SetupGame.GameControllerPath);
            var data = controller.AddComponent(new Data());
            author?.Invoke(data);
            controller.AddComponent(new SetupGame());
            controller.AddComponent(new Initialization());
        });
        return backend;
    }

    /// <summary>The hash of a profile, computed here without the game's helpers.</summary>
    public static string ExpectedHash(string counter, string best, string lastSent, string name)
    {
        // Joined without separators, in this order: counter 1, scores 0 and 0 and the name Player
        // give "100Player" followed by the salt.
        var bytes = System.Text.Encoding.UTF8.GetBytes(counter + best + lastSent + name + BuildSettings.RegistrationSalt);
        return Convert.ToHexString(System.Security.Cryptography.MD5.HashData(bytes)).ToLowerInvariant();
    }

    /// <summary>A store as a game would have left it: a valid profile and the given settings.</summary>
    public static RecordingPreferenceStore Saved(int counter, int best, int lastSent, string name, int nameChanged = 0,
        int controlType = 0, float sensivity = 0.5f, int sound = 1, int music = 1, int graphics = 1)
    {
        var s = new RecordingPreferenceStore();
        var v = s.inner.values;
        v["SystemCounter"] = counter;
        v["PlayerBestScore"] = best;
        v["PlayerLastSendedScore"] = lastSent;
        v["PlayerName"] = name;
        v["SystemHash"] = ExpectedHash(counter.ToString(), best.ToString(), lastSent.ToString(), name);
        v["NameChanged"] = nameChanged;
        v["SettingsControlType"] = controlType;
        v["SettingsSensivity"] = sensivity;
        v["SettingsSound"] = sound;
        v["SettingsMusic"] = music;
        v["SettingsGraphics"] = graphics;
        return s;
    }
}
