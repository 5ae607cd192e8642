using System.Globalization;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>Numbered files of the developer tools in the data folder.</summary>
public static class DevFiles
{
    /// <summary>
    /// The next numbered name, e.g. "screenshot_0004.png" when "screenshot_0003.png" is the highest
    /// there: numbers only grow, so the files keep the order they were made in even after some are deleted.
    /// </summary>
    public static string NextNumbered(string folder, string stem, string extension)
    {
        int highest = 0;
        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.EnumerateFiles(folder, stem + "*" + extension))
            {
                var name = Path.GetFileName(path);
                var digits = name.AsSpan(stem.Length, name.Length - stem.Length - extension.Length);
                if (digits.Length > 0 && int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > highest)
                    highest = n;
            }
        }
        int next = highest == int.MaxValue ? highest : highest + 1;
        return Path.Combine(folder, stem + next.ToString("D4", CultureInfo.InvariantCulture) + extension);
    }

    /// <summary>The data folder, or null (with a warning naming what was not saved) when the run has none.</summary>
    public static string? DataFolder(string what)
    {
        var dir = Engine.Config.dataDir;
        if (string.IsNullOrEmpty(dir))
        {
            Engine.Log.Warning("No data folder: " + what + " not saved");
            return null;
        }
        return dir;
    }
}
