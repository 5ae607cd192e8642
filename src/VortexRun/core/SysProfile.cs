using System.Globalization;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>Writing the saved profile and settings back to the preference store.</summary>
public static partial class Sys
{
    public const string KeyCounter = "SystemCounter";
    public const string KeyBestScore = "PlayerBestScore";
    public const string KeyLastSendedScore = "PlayerLastSendedScore";
    public const string KeyPlayerName = "PlayerName";
    public const string KeyHash = "SystemHash";
    public const string KeyNameChanged = "NameChanged";
    // The settings' keys, which their rows in SettingsTable carry.
    public const string KeyControlType = "SettingsControlType";
    public const string KeySensivity = "SettingsSensivity";
    public const string KeySound = "SettingsSound";
    public const string KeyMusic = "SettingsMusic";
    public const string KeyGraphics = "SettingsGraphics";
    public const string KeyUncappedFrameRate = "SettingsUncappedFrameRate";

    /// <summary>The integrity hash of a profile: counter, best, last sent and name run together, then the salt.</summary>
    public static string ProfileHash(int launchCounter, int bestScore, int lastSendedScore, string playerName) =>
        MD5.MD5Sum(launchCounter.ToString(CultureInfo.InvariantCulture)
                   + bestScore.ToString(CultureInfo.InvariantCulture)
                   + lastSendedScore.ToString(CultureInfo.InvariantCulture)
                   + playerName
                   + BuildSettings.RegistrationSalt);

    /// <summary>The hash of the profile values now in <see cref="Globals"/>.</summary>
    public static string ProfileHash() =>
        ProfileHash(Globals.launchCounter, Globals.bestScore, Globals.lastSendedScore, Globals.playerName);

    /// <summary>The hash of a fresh profile: counter 1, no scores, the default name.</summary>
    public static string DefaultProfileHash() => ProfileHash(1, 0, 0, Globals.defaultPlayerName);

    /// <summary>
    /// Stores a fresh hash; follows every write of a hashed key. It covers the four values as the store
    /// holds them, not their working copies: the name in memory can be one typed for an upload that
    /// never went through, and a hash over that would fail the next start and reset the profile.
    /// </summary>
    public static void StoreProfileHash()
    {
        var prefs = Engine.Prefs;
        prefs.SetString(KeyHash, ProfileHash(prefs.GetInt(KeyCounter), prefs.GetInt(KeyBestScore),
            prefs.GetInt(KeyLastSendedScore), prefs.GetString(KeyPlayerName)));
    }

    /// <summary>Keeps the run's score if it beats the best one; an equal or lower score writes nothing.</summary>
    public static void SaveScore()
    {
        DailyRun.KeepLastRun();
        if (Globals.score <= Globals.bestScore) return;
        Globals.bestScore = Globals.score;
        // The score and its hash reach the disk in one write, so a crash cannot leave them apart.
        using (PreferenceBatch.Begin())
        {
            Engine.Prefs.SetInt(KeyBestScore, Globals.bestScore);
            StoreProfileHash();
        }
        BestRun.KeepLastRun();
    }

    /// <summary>Stores the confirmed player name and marks it as confirmed.</summary>
    public static void SaveName()
    {
        using var batch = PreferenceBatch.Begin();
        Engine.Prefs.SetString(KeyPlayerName, Globals.playerName);
        StoreProfileHash();
        Engine.Prefs.SetInt(KeyNameChanged, 1);
        Globals.nameChanged = 1;
    }

    /// <summary>Stores the settings in the table's order (no hash: they are range-tested at load instead).</summary>
    public static void SaveParameters()
    {
        using var batch = PreferenceBatch.Begin();
        SettingsTable.StoreAll(Engine.Prefs);
    }

    /// <summary>Back to the default settings in memory, each in effect at once; they are stored when the settings screen is left.</summary>
    public static void SetDefaultParameters() => SettingsTable.SetDefaults();
}
