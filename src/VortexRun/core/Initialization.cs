using VortexRun.Platform;

namespace VortexRun;

/// <summary>
/// Start-up step that loads the saved profile and settings into <see cref="Globals"/>: counts the
/// launch, range-tests the settings and resets a profile whose integrity hash does not match.
/// </summary>
public sealed class Initialization : SceneScript
{
    public override void OnStartup()
    {
        Load();
        BestRun.Load();
        DailyRun.Load();
        // Settings applied by a switch take effect now: the quality materials are authored with the
        // high shaders, so a stored "low" must switch them, or the tube would be drawn high while the
        // settings screen says low; the frame-rate cap is the window's.
        SettingsTable.ApplyAll();
    }

    public static void Load()
    {
        // The whole load is one write: a crash half-way through cannot leave a counter without its hash.
        using var batch = PreferenceBatch.Begin();
        var prefs = Engine.Prefs;
        if (IsFirstStart(prefs))
        {
            FirstStart(prefs);
            return;
        }

        Globals.launchCounter = prefs.GetInt(Sys.KeyCounter);
        Globals.bestScore = prefs.GetInt(Sys.KeyBestScore);
        Globals.lastSendedScore = prefs.GetInt(Sys.KeyLastSendedScore);
        Globals.playerName = prefs.GetString(Sys.KeyPlayerName);
        Globals.regHash = prefs.GetString(Sys.KeyHash);
        Globals.nameChanged = prefs.GetInt(Sys.KeyNameChanged);
        foreach (var row in SettingsTable.All) row.Value = row.Read(prefs);

        CheckSettings(prefs);

        if (Sys.ProfileHash() == Globals.regHash)
        {
            Engine.Log.Info("HashTest True");
            Globals.launchCounter++;
            prefs.SetInt(Sys.KeyCounter, Globals.launchCounter);
            Sys.StoreProfileHash();
        }
        else
        {
            StoreDefaultProfile(prefs);
            SetDefaultProfile();
            prefs.SetString(Sys.KeyHash, Sys.DefaultProfileHash());
            Engine.Log.Warning("HashTest False!!!!!!!!");
        }
    }

    private static readonly string[] ProfileKeys =
    {
        Sys.KeyCounter, Sys.KeyBestScore, Sys.KeyLastSendedScore, Sys.KeyPlayerName, Sys.KeyHash, Sys.KeyNameChanged,
    };

    /// <summary>
    /// A store without the counter is new, unless it still holds other keys of the game: then the
    /// counter's line was lost to damage, and the hash test resets the profile while the readable
    /// settings are kept, where a first start would overwrite them with the defaults.
    /// </summary>
    private static bool IsFirstStart(IPreferenceStore prefs)
    {
        foreach (var key in ProfileKeys)
            if (prefs.HasKey(key)) return false;
        foreach (var row in SettingsTable.All)
            if (prefs.HasKey(row.key)) return false;
        return true;
    }

    private static void FirstStart(IPreferenceStore prefs)
    {
        StoreDefaultProfile(prefs);
        prefs.SetString(Sys.KeyHash, Sys.DefaultProfileHash());
        foreach (var row in SettingsTable.All) row.Value = row.defaultValue;
        SettingsTable.StoreAll(prefs);
        SetDefaultProfile();
        Engine.Log.Info("FirstStart");
    }

    private static void StoreDefaultProfile(IPreferenceStore prefs)
    {
        prefs.SetInt(Sys.KeyCounter, 1);
        prefs.SetInt(Sys.KeyBestScore, 0);
        prefs.SetInt(Sys.KeyLastSendedScore, 0);
        prefs.SetString(Sys.KeyPlayerName, Globals.defaultPlayerName);
        prefs.SetInt(Sys.KeyNameChanged, 0);
    }

    private static void SetDefaultProfile()
    {
        Globals.launchCounter = 1;
        Globals.bestScore = 0;
        Globals.lastSendedScore = 0;
        Globals.playerName = Globals.defaultPlayerName;
        Globals.nameChanged = 0;
    }

    /// <summary>Each stored value outside its row's range is replaced by the default, stored at once and warned about.</summary>
    private static void CheckSettings(IPreferenceStore prefs)
    {
        foreach (var row in SettingsTable.All)
        {
            if (row.InRange(row.Value)) continue;
            row.Value = row.defaultValue;
            row.Store(prefs);
            Engine.Log.Warning(row.warning);
        }
    }
}
