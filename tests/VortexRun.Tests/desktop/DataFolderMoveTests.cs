/*
 * Runs DataFolderMove.Run on real folders under the temp directory and reads both sides back.
 * xUnit builds the class anew for each test, so the constructor lays out a full old folder each
 * time and Dispose removes it. A test then shapes the new folder and calls Run: a non-null result
 * means the old files were taken over, null that nothing was. What counts as a profile is
 * prefs.txt, on either side; the other files alone do not make one.
 */
using VortexRun.Platform;

namespace VortexRun.Tests.Desktop;

public sealed class DataFolderMoveTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vortexrun-move-" + Guid.NewGuid().ToString("N"));
    private string Old => Path.Combine(_root, "old");
    private string New => Path.Combine(_root, "new");

    public DataFolderMoveTests()
    {
        Directory.CreateDirectory(Path.Combine(Old, "records"));
        File.WriteAllText(Path.Combine(Old, "prefs.txt"), "old profile");
        File.WriteAllText(Path.Combine(Old, "install-id.txt"), "0123456789abcdef0123456789abcdef");
        File.WriteAllText(Path.Combine(Old, "records", "run-0001.bin"), "a run");
        // A half-written temporary file in the old folder, which must not travel with the rest.
        File.WriteAllText(Path.Combine(Old, "prefs.txt.tmp"), "half");
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void The_old_place_is_copied_once_and_kept_as_it_was()
    {
        Assert.NotNull(DataFolderMove.Run(Old, New));
        Assert.Equal("old profile", File.ReadAllText(Path.Combine(New, "prefs.txt")));
        Assert.Equal("0123456789abcdef0123456789abcdef", File.ReadAllText(Path.Combine(New, "install-id.txt")));
        Assert.Equal("a run", File.ReadAllText(Path.Combine(New, "records", "run-0001.bin")));
        Assert.False(File.Exists(Path.Combine(New, "prefs.txt.tmp")));
        // The old folder never held a lock file, so this shows that Run leaves none of its own
        // behind.
        Assert.False(File.Exists(Path.Combine(New, "prefs.lock")));
        Assert.Equal("old profile", File.ReadAllText(Path.Combine(Old, "prefs.txt")));
        Assert.Contains(New, File.ReadAllText(Path.Combine(Old, DataFolderMove.NoteName)));

        // The player's new progress is never replaced by the old one, even with the new profile gone.
        File.WriteAllText(Path.Combine(New, "prefs.txt"), "new profile");
        Assert.Null(DataFolderMove.Run(Old, New));
        File.Delete(Path.Combine(New, "prefs.txt"));
        // New now lacks a profile, as after an interrupted copy, yet nothing is taken: the note
        // already lies in Old.
        Assert.Null(DataFolderMove.Run(Old, New));
        Assert.False(File.Exists(Path.Combine(New, "prefs.txt")));
    }

    [Fact]
    public void A_new_folder_with_a_profile_of_its_own_keeps_it()
    {
        Directory.CreateDirectory(New);
        File.WriteAllText(Path.Combine(New, "prefs.txt"), "new profile");
        Assert.Null(DataFolderMove.Run(Old, New));
        Assert.Equal("new profile", File.ReadAllText(Path.Combine(New, "prefs.txt")));
        Assert.False(File.Exists(Path.Combine(Old, DataFolderMove.NoteName)));
    }

    [Fact]
    public void A_copy_cut_short_is_finished_on_the_next_start_without_overwriting()
    {
        // What an interrupted copy leaves: some files, no profile (it goes last).
        Directory.CreateDirectory(New);
        // Differs from the old id, so the check below can tell a kept file from an overwritten
        // one.
        File.WriteAllText(Path.Combine(New, "install-id.txt"), "made since");
        File.WriteAllText(Path.Combine(New, "prefs.txt.tmp"), "old pro");
        Assert.NotNull(DataFolderMove.Run(Old, New));
        Assert.Equal("old profile", File.ReadAllText(Path.Combine(New, "prefs.txt")));
        Assert.Equal("made since", File.ReadAllText(Path.Combine(New, "install-id.txt")));
        Assert.False(File.Exists(Path.Combine(New, "prefs.txt.tmp")));
    }

    [Fact]
    public void An_old_place_without_a_profile_or_still_in_use_is_not_taken()
    {
        File.Delete(Path.Combine(Old, "prefs.txt"));
        Assert.Null(DataFolderMove.Run(Old, New));
        Assert.False(Directory.Exists(New));

        File.WriteAllText(Path.Combine(Old, "prefs.txt"), "old profile");
        // The open store holds the old folder during the call only. Run has to throw here, not
        // return null, and leave no profile in New.
        using (PreferenceFileStore.Open(Old))
            Assert.Throws<PreferenceStoreLockedException>(() => DataFolderMove.Run(Old, New));
        Assert.False(File.Exists(Path.Combine(New, "prefs.txt")));
        Assert.Null(DataFolderMove.Run(null, New));
    }
}
