using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// The player's settings, a row each, in the order they are loaded, checked, warned about and stored.
/// The working copies stay the fields of <see cref="Globals"/> that the game reads; a new setting is
/// a row here, a field there, its captions and the code that uses it.
/// </summary>
public static class SettingsTable
{
    private static readonly string[] NoCaptions = [];

    public static readonly SettingRow ControlType = new(Sys.KeyControlType, false, 0f, 0f, 1f, "Control Type",
        "controls", ["tilt", "touch"], SettingPlace.OwnWidget,
        static () => Globals.controlType, static v => Globals.controlType = (int)v);

    public static readonly SettingRow Sensivity = new(Sys.KeySensivity, true, 0.5f, 0f, 1f, "Sensivity",
        "sensivity", NoCaptions, SettingPlace.OwnWidget,
        static () => Globals.sensivity, static v => Globals.sensivity = v);

    public static readonly SettingRow Sound = new(Sys.KeySound, false, 1f, 0f, 1f, "Sound",
        "sound", ["off", "on"], SettingPlace.OwnWidget,
        static () => Globals.sound, static v => Globals.sound = (int)v);

    public static readonly SettingRow Music = new(Sys.KeyMusic, false, 1f, 0f, 1f, "Music",
        "music", ["off", "on"], SettingPlace.OwnWidget,
        static () => Globals.music, static v => Globals.music = (int)v);

    public static readonly SettingRow Graphics = new(Sys.KeyGraphics, false, 1f, 0f, 1f, "Graphics",
        "graphics", ["low", "high"], SettingPlace.OwnWidget,
        static () => Globals.graphics, static v => Globals.graphics = (int)v, Sys.ChangeQuality);

    /// <summary>0, the default, holds frames to the display's rate where the swap does not wait for it; 1 lifts the cap.</summary>
    public static readonly SettingRow UncappedFrameRate = new(Sys.KeyUncappedFrameRate, false, 0f, 0f, 1f, "Frame Rate",
        "frame_rate", ["frame_capped", "frame_uncapped"], SettingPlace.Toggle,
        static () => Globals.uncappedFrameRate, static v => Globals.uncappedFrameRate = (int)v, ApplyFrameRateCap);

    public static readonly SettingRow[] All = [ControlType, Sensivity, Sound, Music, Graphics, UncappedFrameRate];

    /// <summary>Every row back to its default, then each put into effect.</summary>
    public static void SetDefaults()
    {
        foreach (var row in All) row.Value = row.defaultValue;
        ApplyAll();
    }

    public static void ApplyAll()
    {
        foreach (var row in All) row.Apply();
    }

    /// <summary>Stores every row's working copy, in the table's order.</summary>
    public static void StoreAll(IPreferenceStore prefs)
    {
        foreach (var row in All) row.Store(prefs);
    }

    private static void ApplyFrameRateCap() => Engine.Backend.CapFrameRate(Globals.uncappedFrameRate == 0);
}
