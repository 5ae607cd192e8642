/*
 * Tests how PreferenceFileStore keeps preferences in a data folder through restarts, damaged
 * files, interrupted or failed writes and a lock held elsewhere. Open starts a store in the test's
 * own temporary folder, and Restart closes the old one first because an open store locks the
 * folder. OnDisk parses the file without going through the store, so the disk can be compared with
 * what the store or game reports. Crashes and disk errors are injected through beforeRename, which
 * runs once the temporary file is written and before it takes the store's place. Tests using
 * ProfileScene.Start also check what the game loads into Globals, and the last one runs the real
 * program as a second process.
 */
using System.Diagnostics;
using System.Text;
using VortexRun.Platform;
using VortexRun.Tests.Core;

namespace VortexRun.Tests.Platform;

public sealed class PreferenceFileStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder name. Nothing
    /// creates the folder here; tests that plant files do so before calling Open.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vortexrun-prefs-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Stores opened through Open, kept so that Dispose can release their locks. Some are already
    /// disposed by then, through Restart or by the test, so disposing a store twice must be
    /// harmless.
    /// </summary>
    private readonly List<PreferenceFileStore> _open = new();

    private string StorePath => Path.Combine(_dir, PreferenceFileStore.FileName);
    private string TempPath => StorePath + PreferenceFileStore.TempSuffix;

    public void Dispose()
    {
        // Stores go first, since a lock file still open can stop the folder from being deleted.
        foreach (var s in _open) s.Dispose();
        // A folder that was never created also lands here: DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private PreferenceFileStore Open()
    {
        var s = PreferenceFileStore.Open(_dir);
        _open.Add(s);
        return s;
    }

    /// <summary>What a new process would find: the old store's lock released, a fresh one opened.</summary>
    private PreferenceFileStore Restart(PreferenceFileStore old)
    {
        old.Dispose();
        return Open();
    }

    /// <summary>
    /// Fails the test with the parser's own message if the file does not parse, so each call also
    /// checks that the file on disk is whole.
    /// </summary>
    private Dictionary<string, object> OnDisk()
    {
        Assert.True(PreferenceFile.TryParse(File.ReadAllBytes(StorePath), out var v, out var error), error);
        return v;
    }

    /// <summary>
    /// Deliberately not an IOException: the store turns those into a warning, while this one passes
    /// through it to the caller.
    /// </summary>
    private sealed class SimulatedCrash : Exception { }

    [Fact]
    public void Values_persist_across_restarts_and_every_set_leaves_a_complete_file()
    {
        Headless.Boot();
        var store = Open();
        Assert.False(store.HasKey("SystemCounter"));
        store.SetInt("SystemCounter", 3);
        store.SetFloat("SettingsSensivity", 0.25f);
        // Entries take one line each with strings in quotes, so the quotes and the newline must be
        // escaped to survive; the other letters test UTF-8.
        store.SetString("PlayerName", "Zoë \"Z\"\n黄");
        // Read while the store is still open: a set reaches the disk at once, not at closing.
        Assert.Equal(3, OnDisk()["SystemCounter"]);
        Assert.False(File.Exists(TempPath));

        store = Restart(store);
        Assert.True(store.HasKey("SystemCounter"));
        Assert.Equal(3, store.GetInt("SystemCounter"));
        Assert.Equal(0.25f, store.GetFloat("SettingsSensivity"));
        Assert.Equal("Zoë \"Z\"\n黄", store.GetString("PlayerName"));
        // Missing keys and other types read as nothing.
        Assert.Equal((0, 0f, ""), (store.GetInt("Nope"), store.GetFloat("PlayerName"), store.GetString("SystemCounter")));
    }

    /// <summary>
    /// In the last case the entry below the header is well formed, yet the header alone rules the
    /// file out: the counter must come out as 1, not carry on from 4.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "garbage", new byte[] { 0x00, 0x13, 0x37, (byte)'x', (byte)'\n' } },
        { "empty", Array.Empty<byte>() },
        { "not UTF-8", new byte[] { 0xC3, 0x28, (byte)'\n' } },
        { "another header", Encoding.UTF8.GetBytes("vortexrun-prefs 2\nint SystemCounter = 4\n") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_file_that_is_no_store_is_kept_aside_and_the_game_starts_fresh(string kind, byte[] damaged)
    {
        // Only labels the case in the test output.
        _ = kind;
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(StorePath, damaged);

        ProfileScene.Start(Open());

        Assert.True(Engine.Log.Contains("FirstStart"));
        Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("could not be read") && l.Text.Contains("kept it as"));
        // The wildcard allows for whatever follows the suffix to keep several damaged files apart.
        var aside = Directory.GetFiles(_dir, PreferenceFileStore.FileName + PreferenceFileStore.DamagedSuffix + "*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
        Assert.Equal(1, OnDisk()["SystemCounter"]);
        Assert.Equal(SettingsTable.All.Length + 6, OnDisk().Count); // the profile's six keys and every setting
    }

    // A store as the game leaves it (counter 7, best 1234, last sent 1000, "Ann", name confirmed; control
    // touch, sensitivity 0.8, sound off, music on, graphics low) with one line damaged. In the damaged
    // text a \u0001, which the writer never leaves raw, stands for a byte that is not UTF-8.
    public static TheoryData<string, string, string, bool> PartlyDamaged => new()
    {
        { "int SettingsMusic = 1", "int SettingsMusic = zero", "line 9 (SettingsMusic): bad int value", true },
        { "int SettingsControlType = 1", "int SettingsControlType = 1\nint SettingsControlType = 0", "line 8 (SettingsControlType): key appears twice", true },
        { "string PlayerName = \"Ann\"", "string PlayerName = \"Ann", "line 6 (PlayerName): unterminated string", false },
        { "string PlayerName = \"Ann\"", "string PlayerName = \"Ann\u0001\"", "line 6: not valid UTF-8", false },
        { "int SystemCounter = 7", "int SystemCounter = 7x", "line 12 (SystemCounter): bad int value", false },
    };

    /// <summary>
    /// The text of line is swapped for damagedLine, logged is the part of the warning that names
    /// the place and cause, and profileKept says whether the profile hash still matches. Losing a
    /// setting leaves the hash valid; losing the name or the counter breaks it, and the whole
    /// profile starts over.
    /// </summary>
    [Theory]
    [MemberData(nameof(PartlyDamaged))]
    public void A_damaged_line_reads_as_missing_and_every_other_entry_is_kept(string line, string damagedLine, string logged, bool profileKept)
    {
        var saved = ProfileScene.Saved(counter: 7, best: 1234, lastSent: 1000, name: "Ann", nameChanged: 1,
            controlType: 1, sensivity: 0.8f, sound: 0, music: 1, graphics: 0);
        string text = Encoding.UTF8.GetString(PreferenceFile.Serialize(saved.inner.values));
        // Makes sure the replacement below finds its line; otherwise the test would run on an
        // undamaged file.
        Assert.Contains(line + "\n", text);
        byte[] damaged = Encoding.UTF8.GetBytes(text.Replace(line + "\n", damagedLine + "\n"));
        // 0xFF never occurs in valid UTF-8, so encoding a string cannot produce it and it has to
        // be patched in afterwards.
        for (int i = 0; i < damaged.Length; i++) if (damaged[i] == 0x01) damaged[i] = 0xFF;
        Directory.CreateDirectory(_dir);
        File.WriteAllBytes(StorePath, damaged);

        ProfileScene.Start(Open());

        Assert.False(Engine.Log.Contains("FirstStart"));
        Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(", " + logged + "; read as missing"));
        Assert.True(Engine.Log.Contains(profileKept ? "HashTest True" : "HashTest False!!!!!!!!"));
        var profile = (Globals.launchCounter, Globals.bestScore, Globals.lastSendedScore, Globals.playerName, Globals.nameChanged);
        // A kept profile counts this launch, 7 to 8. A rejected one begins again at launch 1 with
        // no scores and the default name.
        Assert.Equal(profileKept ? (8, 1234, 1000, "Ann", 1) : (1, 0, 0, "Player", 0), profile);
        // The lost setting reads as a missing key does (0); the others are as saved.
        var settings = (Globals.controlType, Globals.sensivity, Globals.sound, Globals.music, Globals.graphics);
        var expected = (1, 0.8f, 0, 1, 0);
        // Item4 is the music and Item1 the control type. For the doubled key the expected value is
        // 0, not the 1 of its first line.
        if (line.Contains("SettingsMusic")) expected.Item4 = 0;
        if (line.Contains("SettingsControlType")) expected.Item1 = 0;
        Assert.Equal(expected, settings);

        var aside = Directory.GetFiles(_dir, PreferenceFileStore.FileName + PreferenceFileStore.DamagedSuffix + "*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
        Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("kept it as " + Path.GetFileName(aside[0])));
        // The store on disk is whole again and says what the game now holds.
        Assert.Equal(Globals.launchCounter, OnDisk()["SystemCounter"]);
        // The hash is computed afresh from Globals, so this holds for a profile that was reset as
        // well as for one that was kept.
        Assert.Equal(Sys.ProfileHash(), OnDisk()["SystemHash"]);
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_kept()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(StorePath, "first");
        Headless.Boot();
        var store = Open();
        Assert.False(store.HasKey("A"));
        // Written behind the open store's back. Disposing that store in Restart must not write, or
        // this text would be gone before the new store reads it.
        File.WriteAllText(StorePath, "second");
        store = Restart(store);
        Assert.False(store.HasKey("A"));
        // Sorted by content because the order of directory listings is not fixed.
        var kept = Directory.GetFiles(_dir, "*" + PreferenceFileStore.DamagedSuffix + "*").Select(File.ReadAllText).OrderBy(t => t);
        Assert.Equal(new[] { "first", "second" }, kept);
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_keeps_the_last_complete_store()
    {
        ProfileScene.Start(Open());
        Globals.score = 4321;
        Sys.SaveScore();   // best 4321, hash to match
        var store = (PreferenceFileStore)Engine.Prefs;

        // Throws when the temporary file is complete but not yet renamed, leaving the disk as a
        // process dying at that point would.
        store.beforeRename = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => store.SetString("PlayerName", "Half"));
        Assert.True(File.Exists(TempPath));   // the new version was written but never took the store's place

        ProfileScene.Start(Restart(store));
        Assert.False(File.Exists(TempPath));
        Assert.True(Engine.Log.Contains("Discarded an unfinished preferences write"));
        Assert.True(Engine.Log.Contains("HashTest True"));
        // The score comes from the last finished write; "Half" only ever reached the temporary
        // file, so the name is still the default.
        Assert.Equal((4321, "Player"), (Globals.bestScore, Globals.playerName));
    }

    [Fact]
    public void A_better_score_and_its_hash_reach_the_disk_in_one_write()
    {
        ProfileScene.Start(Open());
        var store = (PreferenceFileStore)Engine.Prefs;
        // Counts from here on, which leaves out the writes made during the start.
        int writes = 0;
        // A crash at a second write would leave the new score on disk beside the old hash.
        store.beforeRename = () => { if (++writes == 2) throw new SimulatedCrash(); };
        Globals.score = 9000;
        Sys.SaveScore();
        Assert.Equal(1, writes);

        ProfileScene.Start(Restart(store));
        Assert.True(Engine.Log.Contains("HashTest True"));
        Assert.Equal(9000, Globals.bestScore);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_half_written_temporary_file_is_ignored(bool storeExists)
    {
        if (storeExists)
        {
            ProfileScene.Start(Open());
            Globals.score = 999;
            Sys.SaveScore();
            // Releases the lock, without which the Open further down would be refused.
            _open[0].Dispose();
        }
        Directory.CreateDirectory(_dir);
        // Values unlike those in the real store, so reading any of them would show: 50 launches
        // against 2, best score 1 against 999.
        var next = PreferenceFile.Serialize(new Dictionary<string, object> { ["SystemCounter"] = 50, ["PlayerBestScore"] = 1 });
        File.WriteAllBytes(TempPath, next[..(next.Length / 2)]);

        ProfileScene.Start(Open());

        Assert.False(File.Exists(TempPath));
        if (storeExists)
        {
            Assert.True(Engine.Log.Contains("HashTest True"));
            // The launch above counted 1 and this one makes it 2.
            Assert.Equal((2, 999), (Globals.launchCounter, Globals.bestScore));
        }
        else Assert.True(Engine.Log.Contains("FirstStart"));
    }

    [Fact]
    public void A_failed_write_keeps_the_value_warns_once_and_the_next_write_catches_up()
    {
        Headless.Boot();
        var store = Open();
        store.SetInt("A", 1);
        // As an IOException this is caught by the store, so the two sets below return normally and
        // their values stay in memory.
        store.beforeRename = () => throw new IOException("disk full");
        store.SetInt("B", 2);
        store.SetInt("C", 3);
        Assert.Equal((2, 3), (store.GetInt("B"), store.GetInt("C")));
        // Two writes failed, but only one warning is logged.
        Assert.Single(Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("disk full"));
        // Unlike after a crash, a failed write clears away its own temporary file.
        Assert.False(File.Exists(TempPath));
        Assert.Equal(new[] { "A" }, OnDisk().Keys);

        store.beforeRename = null;
        store.SetInt("D", 4);
        // Each write holds the full set of values, so B and C reach the disk along with D.
        Assert.Equal(new[] { "A", "B", "C", "D" }, OnDisk().Keys.Order());
    }

    [Fact]
    public void Values_the_file_cannot_hold_are_refused_without_breaking_the_file()
    {
        Headless.Boot();
        var store = Open();
        // A malformed key throws, whereas the overlong string below is dropped with a warning.
        Assert.Throws<ArgumentException>(() => store.SetInt("has space", 1));
        store.SetString("Long", new string('x', PreferenceFile.MaxStringLength + 1));
        Assert.False(store.HasKey("Long"));
        Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("Long"));
        for (int i = 0; i < PreferenceFile.MaxEntries + 5; i++) store.SetInt("K" + i, i);
        // The refused entries above took no place, so the loop fills the store to its limit and
        // its five surplus keys are left out.
        Assert.Equal(PreferenceFile.MaxEntries, OnDisk().Count);
    }

    [Fact]
    public void A_second_store_on_the_same_folder_is_refused_until_the_first_closes()
    {
        var first = Open();
        // Calls the store directly, since no instance comes back for the helper to track.
        var ex = Assert.Throws<PreferenceStoreLockedException>(() => PreferenceFileStore.Open(_dir));
        Assert.Contains("Another VortexRun is already using the data folder " + _dir, ex.Message);
        first.Dispose();
        Open().SetInt("A", 1);
    }

    [Fact]
    public void A_folder_that_cannot_be_locked_is_read_but_never_written()
    {
        ProfileScene.Start(Open());
        Globals.score = 777;
        Sys.SaveScore();
        // The lock file has to be closed before it can be replaced by a folder below.
        _open[0].Dispose();
        byte[] before = File.ReadAllBytes(StorePath);
        // A folder in the lock file's place makes it impossible to open, even for root.
        File.Delete(Path.Combine(_dir, PreferenceFileStore.LockFileName));
        Directory.CreateDirectory(Path.Combine(_dir, PreferenceFileStore.LockFileName));

        ProfileScene.Start(Open());

        Assert.True(Engine.Log.Contains("HashTest True"));
        // The launch is counted in memory only: the game sees 2 while the file stays byte for byte
        // as it was.
        Assert.Equal((2, 777), (Globals.launchCounter, Globals.bestScore));
        Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("will not be saved"));
        Assert.Equal(before, File.ReadAllBytes(StorePath));
    }

    /// <summary>
    /// The texts also select the fault in the test below, so a renamed cause must be changed there
    /// too, or it runs with no fault at all.
    /// </summary>
    public static TheoryData<string, PreferenceSaveProblem> SaveProblems => new()
    {
        { "nothing wrong", PreferenceSaveProblem.None },
        { "lock is a folder", PreferenceSaveProblem.LockRefused },
        { "temporary file is a folder", PreferenceSaveProblem.WriteFailed },
        { "disk full", PreferenceSaveProblem.WriteFailed },
        { "permission refused", PreferenceSaveProblem.FolderReadOnly },
        { "read-only file system", PreferenceSaveProblem.FolderReadOnly },
    };

    [Theory]
    [MemberData(nameof(SaveProblems))]
    public void The_store_says_why_it_is_not_saving_and_stops_saying_so_once_it_saves_again(string cause, PreferenceSaveProblem expected)
    {
        Headless.Boot();
        Directory.CreateDirectory(_dir);
        // Folders in the way stop a write even for root, who passes every permission check.
        if (cause == "lock is a folder") Directory.CreateDirectory(Path.Combine(_dir, PreferenceFileStore.LockFileName));
        if (cause == "temporary file is a folder") Directory.CreateDirectory(TempPath);
        var store = Open();
        // The number becomes the exception's HResult. Both IOExceptions have the same type but
        // expect different answers, WriteFailed for 28 and FolderReadOnly for 30, so the type
        // alone cannot decide.
        store.beforeRename = cause switch
        {
            "disk full" => () => throw new IOException("No space left on device", 28),
            "permission refused" => () => throw new UnauthorizedAccessException("Access to the path is denied."),
            "read-only file system" => () => throw new IOException("Read-only file system", 30),
            _ => null,
        };
        store.SetInt("A", 1);
        Assert.Equal(expected, store.saveProblem);
        Assert.Equal(Path.GetFullPath(_dir), store.folder);
        // In the failing cases no store file may appear, not even a partial one.
        Assert.Equal(expected == PreferenceSaveProblem.None, File.Exists(StorePath));

        if (expected == PreferenceSaveProblem.LockRefused) return; // this session stays in memory
        store.beforeRename = null;
        // Clears the obstacle of the one case that put a folder there; the others are cured by
        // removing the hook.
        if (Directory.Exists(TempPath)) Directory.Delete(TempPath);
        store.SetInt("B", 2);
        Assert.Equal(PreferenceSaveProblem.None, store.saveProblem);
        // A failed to save earlier and is written now together with B.
        Assert.Equal(new[] { "A", "B" }, OnDisk().Keys.Order());
    }

    // ---- the real program, as a second process ----

    private (int code, string stderr) RunGame()
    {
        // The program is expected next to the test assembly.
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "VortexRun.exe" : "VortexRun");
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The game gets this test's folder and quits by itself. Passing arguments as a list means
        // a path with spaces needs no quoting.
        foreach (var a in new[] { "--headless", "--data-dir", _dir, "--quit-after", "0.2" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs; a full pipe would block it, and it would
        // never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(entireProcessTree: true); Assert.Fail("the game did not quit"); }
        p.WaitForExit();
        return (p.ExitCode, stderr.Result);
    }

    [Fact]
    public void The_game_keeps_its_profile_in_the_data_folder_and_a_second_game_refuses_to_share_it()
    {
        var (code, err) = RunGame();
        Assert.True(code == 0, err);
        string log = File.ReadAllText(Path.Combine(_dir, "vortexrun.log"));
        Assert.Contains("FirstStart", log);
        Assert.Equal(1, OnDisk()["SystemCounter"]);

        // This process now holds the lock in place of a first game, so the next run must exit with
        // code 3 and leave the counter at 1.
        var held = Open();
        (code, err) = RunGame();
        Assert.Equal(3, code);
        Assert.Contains("Another VortexRun is already using the data folder", err);
        Assert.Equal(1, OnDisk()["SystemCounter"]);

        held.Dispose();
        (code, err) = RunGame();
        Assert.True(code == 0, err);
        Assert.Contains("HashTest True", File.ReadAllText(Path.Combine(_dir, "vortexrun.log")));
        // The refused run was not counted, so this is launch 2.
        Assert.Equal(2, OnDisk()["SystemCounter"]);
    }
}
