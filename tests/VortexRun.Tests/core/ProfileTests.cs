/*
 * Tests how the player profile and the settings are loaded, checked and saved through a preference
 * store that records its writes. A test takes an empty store or one from ProfileScene.Saved, runs
 * ProfileScene.Start, and compares Globals, the stored keys, the order in prefs.writes and the
 * lines in Engine.Log. The hash covers the launch counter, best score, last sent score and name: a
 * mismatch resets these and the name flag, while the settings stand outside it and get range
 * checks instead. Globals and Engine are static, so the save calls work on what the latest start
 * left there.
 */
using System.Globalization;
using VortexRun.Platform;

namespace VortexRun.Tests.Core;

public class ProfileTests
{
    /// <summary>
    /// The order matters, since the first-start test derives the expected writes from positions:
    /// the five profile keys other than SystemHash, then SystemHash, then the six settings from
    /// index 6 on. A key added in the wrong place shifts both Take(5) and Skip(6).
    /// </summary>
    private static readonly string[] AllKeys =
    {
        "SystemCounter", "PlayerBestScore", "PlayerLastSendedScore", "PlayerName", "SystemHash", "NameChanged",
        "SettingsControlType", "SettingsSensivity", "SettingsSound", "SettingsMusic", "SettingsGraphics",
        "SettingsUncappedFrameRate",
    };

    /// <summary>
    /// The last two inputs fix the encoding: é is two bytes in UTF-8 and 黄 is three, so a digest
    /// over one byte per character would not match. The 80-digit input is longer than MD5's 64-byte
    /// block and so needs more than one.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    [InlineData("é", "66ddcd97cfdeabb2f6fb8a999b4bc76f")]
    [InlineData("黄", "12401e3443f9e647d7e7ace0be128222")]
    public void MD5Sum_is_lowercase_hex_of_the_utf8_digest(string text, string expected) =>
        Assert.Equal(expected, MD5.MD5Sum(text));

    [Fact]
    public void First_start_stores_the_eleven_keys_and_the_frame_cap_with_the_default_hash()
    {
        var prefs = new RecordingPreferenceStore();
        ProfileScene.Start(prefs);

        Assert.Equal(AllKeys.OrderBy(k => k), prefs.inner.values.Keys.OrderBy(k => k));
        // The profile, its hash, then the settings, each once.
        Assert.Equal(AllKeys.Where(k => k != "SystemHash").Take(5).Append("SystemHash").Concat(AllKeys.Skip(6)), prefs.writes);
        Assert.Equal(1, prefs["SystemCounter"]);
        Assert.Equal(0, prefs["PlayerBestScore"]);
        Assert.Equal(0, prefs["PlayerLastSendedScore"]);
        Assert.Equal("Player", prefs["PlayerName"]);
        // The counter is already 1 when the hash is made, as the first start itself counts as a
        // launch.
        Assert.Equal(ProfileScene.ExpectedHash("1", "0", "0", "Player"), prefs["SystemHash"]);
        Assert.Equal(0, prefs["NameChanged"]);
        Assert.Equal(0, prefs["SettingsControlType"]);
        Assert.Equal(0.5f, prefs["SettingsSensivity"]);
        Assert.Equal(1, prefs["SettingsSound"]);
        Assert.Equal(1, prefs["SettingsMusic"]);
        Assert.Equal(1, prefs["SettingsGraphics"]);
        Assert.Equal(0, prefs["SettingsUncappedFrameRate"]);

        Assert.True(Engine.Log.Contains("FirstStart"));
        Assert.False(Engine.Log.Contains("HashTest True"));
        Assert.Equal((1, 0, 0, "Player", 0), (Globals.launchCounter, Globals.bestScore, Globals.lastSendedScore, Globals.playerName, Globals.nameChanged));
        Assert.Equal((0, 0.5f, 1, 1, 1), (Globals.controlType, Globals.sensivity, Globals.sound, Globals.music, Globals.graphics));
    }

    [Fact]
    public void The_game_scene_loads_the_profile_at_start()
    {
        var prefs = new RecordingPreferenceStore();
        Headless.Boot();
        // The store has to be in place before LoadScene, because loading the scene is what runs
        // the profile start.
        Engine.Prefs = prefs;
        Engine.LoadScene(GameScene.Build);
        Assert.True(Engine.Log.Contains("FirstStart"));
        Assert.Equal(1, prefs["SystemCounter"]);
    }

    [Fact]
    public void Second_start_passes_the_hash_test_and_counts_the_launch()
    {
        var prefs = new RecordingPreferenceStore();
        ProfileScene.Start(prefs);
        prefs.writes.Clear();

        ProfileScene.Start(prefs);

        Assert.True(Engine.Log.Contains("HashTest True"));
        // The first start did log this line, so its absence shows that Start begins with a fresh
        // log.
        Assert.False(Engine.Log.Contains("FirstStart"));
        // A normal start touches just two keys: the counter goes from 1 to 2, and as it is part of
        // the hash, the hash must be renewed too or the next start would reset the profile.
        Assert.Equal(new[] { "SystemCounter", "SystemHash" }, prefs.writes);
        Assert.Equal(2, Globals.launchCounter);
        Assert.Equal(2, prefs["SystemCounter"]);
        Assert.Equal(ProfileScene.ExpectedHash("2", "0", "0", "Player"), prefs["SystemHash"]);
    }

    [Fact]
    public void A_played_profile_loads_and_its_hash_follows_the_new_counter()
    {
        // These values all differ from the defaults, so none can pass by falling back to one, and
        // the accent takes the hash through non-ASCII text.
        var prefs = ProfileScene.Saved(counter: 41, best: 98765, lastSent: 50000, name: "Ann Émile", nameChanged: 1,
            controlType: 1, sensivity: 0.25f, sound: 0, music: 0, graphics: 0);
        ProfileScene.Start(prefs);

        Assert.True(Engine.Log.Contains("HashTest True"));
        Assert.Equal((42, 98765, 50000, "Ann Émile", 1), (Globals.launchCounter, Globals.bestScore, Globals.lastSendedScore, Globals.playerName, Globals.nameChanged));
        Assert.Equal((1, 0.25f, 0, 0, 0), (Globals.controlType, Globals.sensivity, Globals.sound, Globals.music, Globals.graphics));
        // Two hashes are in play: regHash keeps the one read from the store, made with counter 41,
        // while the store now holds the one made with 42.
        Assert.Equal(ProfileScene.ExpectedHash("41", "98765", "50000", "Ann Émile"), Globals.regHash);
        Assert.Equal(ProfileScene.ExpectedHash("42", "98765", "50000", "Ann Émile"), prefs["SystemHash"]);
        Assert.Equal(Sys.ProfileHash(), prefs["SystemHash"]);
    }

    /// <summary>
    /// Each row forces a value that differs from the profile saved by the theory (counter 7, best
    /// 1234, last sent 1000, name Ann). A null is never stored: it tells the test to write the
    /// right hash in upper case, which must fail because the comparison minds case.
    /// </summary>
    public static TheoryData<string, object?> Tamperings => new()
    {
        { "PlayerBestScore", 99999 },
        { "PlayerLastSendedScore", 1 },
        { "PlayerName", "Mallory" },
        { "SystemCounter", 100 },
        { "SystemHash", null },   // uppercase copy of the right hash
        { "SystemHash", "" },
    };

    [Theory]
    [MemberData(nameof(Tamperings))]
    public void A_tampered_profile_is_reset_but_the_settings_stay(string key, object? value)
    {
        var prefs = ProfileScene.Saved(counter: 7, best: 1234, lastSent: 1000, name: "Ann", nameChanged: 1,
            controlType: 1, sensivity: 0.8f, sound: 0, music: 1, graphics: 0);
        // Goes to the inner dictionary, past the recorder, so prefs.writes later shows just what
        // the start wrote. When a profile key is changed, the old hash stays in place and no
        // longer fits.
        prefs.inner.values[key] = value ?? ((string)prefs["SystemHash"]!).ToUpperInvariant();

        ProfileScene.Start(prefs);

        Assert.True(Engine.Log.Contains("HashTest False!!!!!!!!"));
        Assert.False(Engine.Log.Contains("HashTest True"));
        Assert.Equal((1, 0, 0, "Player", 0), (Globals.launchCounter, Globals.bestScore, Globals.lastSendedScore, Globals.playerName, Globals.nameChanged));
        Assert.Equal((1, 0.8f, 0, 1, 0), (Globals.controlType, Globals.sensivity, Globals.sound, Globals.music, Globals.graphics));
        // The hash comes last because it is made from the first four keys written here. No
        // settings key appears, as the reset leaves those alone.
        Assert.Equal(new[] { "SystemCounter", "PlayerBestScore", "PlayerLastSendedScore", "PlayerName", "NameChanged", "SystemHash" }, prefs.writes);
        Assert.Equal((1, 0, 0, "Player", 0), (prefs["SystemCounter"], prefs["PlayerBestScore"], prefs["PlayerLastSendedScore"], prefs["PlayerName"], prefs["NameChanged"]));
        Assert.Equal(ProfileScene.ExpectedHash("1", "0", "0", "Player"), prefs["SystemHash"]);
        Assert.Equal((1, 0.8f, 0, 1, 0), (prefs["SettingsControlType"], prefs["SettingsSensivity"], prefs["SettingsSound"], prefs["SettingsMusic"], prefs["SettingsGraphics"]));

        // The reset profile is consistent: the next start passes.
        ProfileScene.Start(prefs);
        Assert.True(Engine.Log.Contains("HashTest True"));
        Assert.Equal(2, Globals.launchCounter);
    }

    /// <summary>
    /// The settings values used here are within range, so neither the hash test nor the range
    /// checks have cause to replace them.
    /// </summary>
    [Theory]
    [InlineData("NameChanged", 0)]
    [InlineData("SettingsControlType", 1)]
    [InlineData("SettingsSensivity", 0.9f)]
    [InlineData("SettingsSound", 0)]
    [InlineData("SettingsMusic", 0)]
    [InlineData("SettingsGraphics", 0)]
    public void Keys_outside_the_hash_can_change_without_a_reset(string key, object value)
    {
        var prefs = ProfileScene.Saved(counter: 3, best: 500, lastSent: 0, name: "Ann", nameChanged: 1);
        prefs.inner.values[key] = value;
        ProfileScene.Start(prefs);
        Assert.True(Engine.Log.Contains("HashTest True"));
        Assert.Equal(500, Globals.bestScore);
        Assert.Equal(value, prefs[key]);
    }

    /// <summary>
    /// The switches accept 0 and 1 and the sensitivity 0 to 1; a value outside gives way to the
    /// first-start default, so 2 for the sound becomes 1. NaN needs its own case because v &lt; 0
    /// and v &gt; 1 are both false for it, so a check written that way would let it pass.
    /// </summary>
    [Theory]
    [InlineData("SettingsControlType", 2, 0, "Initialization Warning :  Incorrect Control Type Value")]
    [InlineData("SettingsControlType", -1, 0, "Initialization Warning :  Incorrect Control Type Value")]
    [InlineData("SettingsSensivity", 1.01f, 0.5f, "Initialization Warning :  Incorrect Sensivity Value")]
    [InlineData("SettingsSensivity", -0.001f, 0.5f, "Initialization Warning :  Incorrect Sensivity Value")]
    [InlineData("SettingsSensivity", float.NaN, 0.5f, "Initialization Warning :  Incorrect Sensivity Value")]
    [InlineData("SettingsSensivity", float.PositiveInfinity, 0.5f, "Initialization Warning :  Incorrect Sensivity Value")]
    [InlineData("SettingsSound", 2, 1, "Initialization Warning :  Incorrect Sound Value")]
    [InlineData("SettingsMusic", -1, 1, "Initialization Warning :  Incorrect Music Value")]
    [InlineData("SettingsGraphics", 7, 1, "Initialization Warning :  Incorrect Graphics Value")]
    [InlineData("SettingsUncappedFrameRate", 2, 0, "Initialization Warning :  Incorrect Frame Rate Value")]
    public void An_out_of_range_setting_is_replaced_stored_and_warned(string key, object stored, object expected, string warning)
    {
        var prefs = ProfileScene.Saved(counter: 3, best: 500, lastSent: 0, name: "Ann",
            controlType: 1, sensivity: 0.3f, sound: 0, music: 0, graphics: 0);
        prefs.inner.values[key] = stored;

        ProfileScene.Start(prefs);

        Assert.Equal(expected, prefs[key]);
        Assert.Single(Engine.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text == warning);
        // The corrected setting is written before the counter and the hash, so the settings are
        // checked ahead of the launch count. The settings that were in range cause no write.
        Assert.Equal(new[] { key, "SystemCounter", "SystemHash" }, prefs.writes);
        Assert.True(Engine.Log.Contains("HashTest True"));
        // Casting the first arm makes object the common type of the arms, so an int stays an int
        // and the sensitivity stays a float when compared with the boxed expected value.
        object inGlobals = key switch
        {
            "SettingsControlType" => (object)Globals.controlType,
            "SettingsSensivity" => Globals.sensivity,
            "SettingsSound" => Globals.sound,
            "SettingsMusic" => Globals.music,
            "SettingsUncappedFrameRate" => Globals.uncappedFrameRate,
            _ => Globals.graphics,
        };
        Assert.Equal(expected, inGlobals);
    }

    [Fact]
    public void All_bad_settings_are_warned_in_order_and_the_edges_of_the_sensitivity_pass()
    {
        var prefs = ProfileScene.Saved(counter: 3, best: 0, lastSent: 0, name: "Player");
        // Five bad values at once show that one warning does not stop the later checks.
        foreach (var (k, v) in new (string, object)[] { ("SettingsControlType", 5), ("SettingsSensivity", 3f), ("SettingsSound", 9), ("SettingsMusic", 9), ("SettingsGraphics", 9) })
            prefs.inner.values[k] = v;
        ProfileScene.Start(prefs);
        var warnings = Engine.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        Assert.Equal(new[]
        {
            "Initialization Warning :  Incorrect Control Type Value",
            "Initialization Warning :  Incorrect Sensivity Value",
            "Initialization Warning :  Incorrect Sound Value",
            "Initialization Warning :  Incorrect Music Value",
            "Initialization Warning :  Incorrect Graphics Value",
        }, warnings);

        // Both ends of the range are valid. The check for no warnings also relies on Start
        // emptying the log, which held five from the start above.
        foreach (float edge in new[] { 0f, 1f })
        {
            prefs = ProfileScene.Saved(counter: 3, best: 0, lastSent: 0, name: "Player", sensivity: edge);
            ProfileScene.Start(prefs);
            Assert.DoesNotContain(Engine.Log.Lines, l => l.Level == LogLevel.Warning);
            Assert.Equal(edge, Globals.sensivity);
        }
    }

    [Theory]
    [InlineData(null, true)]   // a store from before the setting: capped
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_stored_frame_cap_reaches_the_window_at_start(int? stored, bool capped)
    {
        var prefs = ProfileScene.Saved(counter: 3, best: 0, lastSent: 0, name: "Player");
        // A null does not match the int pattern, so no key is set; the setting then reads as 0,
        // which means capped and brings no warning.
        if (stored is int v) prefs.inner.values["SettingsUncappedFrameRate"] = v;
        var backend = ProfileScene.Start(prefs);
        Assert.Equal(capped, backend.frameRateCapped);
        Assert.DoesNotContain(Engine.Log.Lines, l => l.Level == LogLevel.Warning);
    }

    /// <summary>
    /// Absent keys give 0, not the defaults: the sound ends at 0 where a bad value would have
    /// become 1, and the sensitivity at 0 instead of 0.5. Control type and sound are first saved as
    /// 1, so their zeros must come from the missing keys.
    /// </summary>
    [Fact]
    public void Missing_settings_keys_read_as_zero_and_pass()
    {
        var prefs = ProfileScene.Saved(counter: 3, best: 10, lastSent: 0, name: "Ann", controlType: 1, sound: 1);
        foreach (var k in new[] { "SettingsControlType", "SettingsSensivity", "SettingsSound", "SettingsMusic", "SettingsGraphics", "NameChanged" })
            prefs.inner.values.Remove(k);
        ProfileScene.Start(prefs);
        Assert.DoesNotContain(Engine.Log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Equal((0, 0f, 0, 0, 0), (Globals.controlType, Globals.sensivity, Globals.sound, Globals.music, Globals.graphics));
        Assert.Equal(10, Globals.bestScore);
    }

    /// <summary>
    /// A tie is not a new best: 5000 against 5000 writes nothing, just as 4999 does.
    /// </summary>
    [Theory]
    [InlineData(5000, 5000)]
    [InlineData(4999, 5000)]
    [InlineData(-1, 0)]
    public void SaveScore_that_does_not_beat_the_best_writes_nothing(int score, int best)
    {
        var prefs = ProfileScene.Saved(counter: 3, best: best, lastSent: 0, name: "Ann");
        ProfileScene.Start(prefs);
        prefs.writes.Clear();
        Globals.score = score;
        Sys.SaveScore();
        Assert.Empty(prefs.writes);
        Assert.Equal(best, Globals.bestScore);
    }

    [Fact]
    public void SaveScore_of_a_new_best_stores_it_with_a_fresh_hash_that_the_next_start_accepts()
    {
        var prefs = ProfileScene.Saved(counter: 3, best: 5000, lastSent: 0, name: "Ann");
        ProfileScene.Start(prefs);
        prefs.writes.Clear();
        Globals.score = 5001;
        Sys.SaveScore();
        Assert.Equal(new[] { "PlayerBestScore", "SystemHash" }, prefs.writes);
        Assert.Equal(5001, prefs["PlayerBestScore"]);
        // The saved counter was 3 and the start raised it to 4, so the new hash is made with 4.
        Assert.Equal(ProfileScene.ExpectedHash("4", "5001", "0", "Ann"), prefs["SystemHash"]);

        ProfileScene.Start(prefs);
        Assert.True(Engine.Log.Contains("HashTest True"));
        Assert.Equal(5001, Globals.bestScore);
    }

    [Fact]
    public void SaveName_stores_the_name_then_the_hash_then_the_flag()
    {
        var prefs = ProfileScene.Saved(counter: 3, best: 700, lastSent: 0, name: "Player");
        ProfileScene.Start(prefs);
        prefs.writes.Clear();
        // Quotes and characters of two and three UTF-8 bytes must survive both the store and the
        // hash, or the next start would reset the name to Player.
        Globals.playerName = "Zoë \"Z\" 黄";
        Sys.SaveName();
        // The flag can follow the hash because it is not part of it.
        Assert.Equal(new[] { "PlayerName", "SystemHash", "NameChanged" }, prefs.writes);
        Assert.Equal(1, Globals.nameChanged);
        Assert.Equal(1, prefs["NameChanged"]);

        ProfileScene.Start(prefs);
        Assert.True(Engine.Log.Contains("HashTest True"));
        Assert.Equal("Zoë \"Z\" 黄", Globals.playerName);
        Assert.Equal(1, Globals.nameChanged);
    }

    [Fact]
    public void SaveParameters_stores_the_settings_in_order_without_a_hash()
    {
        var prefs = ProfileScene.Saved(counter: 3, best: 0, lastSent: 0, name: "Player");
        ProfileScene.Start(prefs);
        prefs.writes.Clear();
        (Globals.controlType, Globals.sensivity, Globals.sound, Globals.music, Globals.graphics) = (1, 0.75f, 0, 0, 0);
        // Writes the settings whether or not they changed: the frame rate key is stored although
        // this test leaves its value alone. No hash follows, as it does not cover them.
        Sys.SaveParameters();
        Assert.Equal(new[] { "SettingsControlType", "SettingsSensivity", "SettingsSound", "SettingsMusic", "SettingsGraphics", "SettingsUncappedFrameRate" }, prefs.writes);
        Assert.Equal((1, 0.75f, 0, 0, 0), (prefs["SettingsControlType"], prefs["SettingsSensivity"], prefs["SettingsSound"], prefs["SettingsMusic"], prefs["SettingsGraphics"]));
    }

    [Fact]
    public void SetDefaultParameters_changes_memory_only_until_the_settings_are_saved()
    {
        var prefs = ProfileScene.Saved(counter: 3, best: 0, lastSent: 0, name: "Player",
            controlType: 1, sensivity: 0.1f, sound: 0, music: 0, graphics: 0);
        ProfileScene.Start(prefs);
        // Switches the cloud off first, so that a true visibleState below must come from
        // SetDefaultParameters.
        Cloud.TurnOff();
        prefs.writes.Clear();

        Sys.SetDefaultParameters();

        Assert.Equal((0, 0.5f, 1, 1, 1), (Globals.controlType, Globals.sensivity, Globals.sound, Globals.music, Globals.graphics));
        Assert.True(Cloud.visibleState);   // the quality switch ran at once
        Assert.Empty(prefs.writes);

        // Nothing saved: the next start has the earlier settings.
        ProfileScene.Start(prefs);
        Assert.Equal((1, 0.1f, 0, 0, 0), (Globals.controlType, Globals.sensivity, Globals.sound, Globals.music, Globals.graphics));

        // Leaving the settings screen stores the defaults.
        Sys.SetDefaultParameters();
        Sys.SaveParameters();
        ProfileScene.Start(prefs);
        Assert.Equal((0, 0.5f, 1, 1, 1), (Globals.controlType, Globals.sensivity, Globals.sound, Globals.music, Globals.graphics));
    }

    [Fact]
    public void The_hash_writes_negative_numbers_with_an_ascii_minus_whatever_the_culture()
    {
        // The culture belongs to the running thread, so it is put back in finally; otherwise a
        // failed assertion could leave Swedish formatting for whatever runs there next.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Some cultures use U+2212 as their minus sign.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("sv-SE");
            // The expected text has an ASCII hyphen. U+2212 has other UTF-8 bytes and so another
            // digest, and a profile saved under one culture would then fail under another.
            Assert.Equal(ProfileScene.ExpectedHash("1", "-5", "0", "Player"), Sys.ProfileHash(1, -5, 0, "Player"));
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
