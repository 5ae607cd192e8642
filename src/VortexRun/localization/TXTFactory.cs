using VortexRun.Platform;

namespace VortexRun;

/// <summary>Loads localized-string tables: each row is an id and its text; further cells are comments.</summary>
public static class TXTFactory
{
    /// <summary>One localized string.</summary>
    public class TXTloc : GTXT
    {
        public string id { get; set; } = "";
        public string val { get; set; } = "";
    }

    private static readonly ReadRowExecuter ReadLocRow = (row, _, cells) =>
    {
        var loc = (TXTloc)row;
        loc.id = cells[0];
        loc.val = cells[1];
    };

    /// <summary>A table file in the file system.</summary>
    public static void Load(string path, GTXTStorage storage, GTXT gtxt) =>
        GTXTStorage.ReadTXT(path, storage, gtxt, ReadLocRow, 2);

    /// <summary>A table among the game's resources, by its full name ("loc/loc_en.xtxt").</summary>
    public static void ResourcesLoad(string resourcePath, GTXTStorage storage, GTXT gtxt)
    {
        byte[]? data;
        try
        {
            data = Engine.Resources.Load(resourcePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GTXTLoadException("cannot read resource " + resourcePath + ": " + e.Message, e);
        }
        if (data == null) throw new GTXTLoadException("no resource named " + resourcePath);
        GTXTStorage.ReadTXT(data, storage, gtxt, ReadLocRow, 2, resourcePath);
    }
}
