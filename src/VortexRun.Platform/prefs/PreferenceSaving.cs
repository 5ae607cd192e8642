namespace VortexRun.Platform;

/// <summary>Why a preference store keeps this session's changes in memory only.</summary>
public enum PreferenceSaveProblem
{
    None,
    /// <summary>The data folder or its files may not be written (permissions, a read-only file system).</summary>
    FolderReadOnly,
    /// <summary>The folder's lock could not be taken for a reason other than another game holding it.</summary>
    LockRefused,
    /// <summary>Writing the file failed (a full disk, an I/O error, something in the way).</summary>
    WriteFailed,
}

/// <summary>A store that can tell whether what the game stores reaches the disk.</summary>
public interface IPreferenceSaving
{
    /// <summary>None while saving works; otherwise why the latest change was kept in memory only.</summary>
    PreferenceSaveProblem saveProblem { get; }

    /// <summary>The folder the store saves to.</summary>
    string folder { get; }
}
