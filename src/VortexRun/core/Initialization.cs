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
        // The quality materials are authored with the high shaders: a stored "low" must switch them
        // now, or the tube would be drawn high while the settings screen says low.
        Sys.ChangeQuality();
    }

    public static void Load()
    {
        Globals.defaultPlayerName = "Player";
        Globals.defaultControlType = 0;
        Globals.defaultSensivity = 0.5f;
        Globals.defaultSound = 1;
        Globals.defaultMusic = 1;
        Globals.defaultGraphics = 1;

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
        Globals.controlType = prefs.GetInt(Sys.KeyControlType);
        Globals.sensivity = prefs.GetFloat(Sys.KeySensivity);
        Globals.sound = prefs.GetInt(Sys.KeySound);
        Globals.music = prefs.GetInt(Sys.KeyMusic);
        Globals.graphics = prefs.GetInt(Sys.KeyGraphics);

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

    private static readonly string[] StoredKeys =
    {
        Sys.KeyCounter, Sys.KeyBestScore, Sys.KeyLastSendedScore, Sys.KeyPlayerName, Sys.KeyHash, Sys.KeyNameChanged,
        Sys.KeyControlType, Sys.KeySensivity, Sys.KeySound, Sys.KeyMusic, Sys.KeyGraphics,
    };

    /// <summary>
    /// A store without the counter is new, unless it still holds other keys of the game: then the
    /// counter's line was lost to damage, and the hash test resets the profile while the readable
    /// settings are kept, where a first start would overwrite them with the defaults.
    /// </summary>
    private static bool IsFirstStart(IPreferenceStore prefs)
    {
        foreach (var key in StoredKeys)
            if (prefs.HasKey(key)) return false;
        return true;
    }

    private static void FirstStart(IPreferenceStore prefs)
    {
        StoreDefaultProfile(prefs);
        prefs.SetString(Sys.KeyHash, Sys.DefaultProfileHash());
        prefs.SetInt(Sys.KeyControlType, Globals.defaultControlType);
        prefs.SetFloat(Sys.KeySensivity, Globals.defaultSensivity);
        prefs.SetInt(Sys.KeySound, Globals.defaultSound);
        prefs.SetInt(Sys.KeyMusic, Globals.defaultMusic);
        prefs.SetInt(Sys.KeyGraphics, Globals.defaultGraphics);

        SetDefaultProfile();
        Globals.controlType = Globals.defaultControlType;
        Globals.sensivity = Globals.defaultSensivity;
        Globals.sound = Globals.defaultSound;
        Globals.music = Globals.defaultMusic;
        Globals.graphics = Globals.defaultGraphics;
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

    private static void CheckSettings(IPreferenceStore prefs)
    {
        if (!IsFlag(Globals.controlType))
        {
            Globals.controlType = Globals.defaultControlType;
            prefs.SetInt(Sys.KeyControlType, Globals.controlType);
            Engine.Log.Warning("Initialization Warning :  Incorrect Control Type Value");
        }
        // Written as "not inside" so that a stored NaN is replaced too.
        if (!(Globals.sensivity >= 0f && Globals.sensivity <= 1f))
        {
            Globals.sensivity = Globals.defaultSensivity;
            prefs.SetFloat(Sys.KeySensivity, Globals.sensivity);
            Engine.Log.Warning("Initialization Warning :  Incorrect Sensivity Value");
        }
        if (!IsFlag(Globals.sound))
        {
            Globals.sound = Globals.defaultSound;
            prefs.SetInt(Sys.KeySound, Globals.sound);
            Engine.Log.Warning("Initialization Warning :  Incorrect Sound Value");
        }
        if (!IsFlag(Globals.music))
        {
            Globals.music = Globals.defaultMusic;
            prefs.SetInt(Sys.KeyMusic, Globals.music);
            Engine.Log.Warning("Initialization Warning :  Incorrect Music Value");
        }
        if (!IsFlag(Globals.graphics))
        {
            Globals.graphics = Globals.defaultGraphics;
            prefs.SetInt(Sys.KeyGraphics, Globals.graphics);
            Engine.Log.Warning("Initialization Warning :  Incorrect Graphics Value");
        }
    }

    private static bool IsFlag(int value) => value == 0 || value == 1;
}
