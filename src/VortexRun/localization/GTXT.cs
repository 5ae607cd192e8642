using System.Text;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>Base of the row records of a text table.</summary>
public abstract class GTXT
{
    /// <summary>A new record of the same kind with the same field values.</summary>
    public virtual GTXT Clone() => (GTXT)MemberwiseClone();
}

/// <summary>Fills one row record from the cells of one line (the field names are those of the first line).</summary>
public delegate void ReadRowExecuter(GTXT gtxt, string[] fieldNames, string[] cells);

/// <summary>A table load failed: nothing was handed to the storage.</summary>
public sealed class GTXTLoadException : Exception
{
    public GTXTLoadException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Receives the rows of a loaded table, and reads tables: a load delivers the whole table or,
/// with a <see cref="GTXTLoadException"/>, nothing.
/// </summary>
public abstract class GTXTStorage
{
    /// <summary>Called once per loaded table with all its rows in file order.</summary>
    public virtual void TxtComplete(List<GTXT> dataList) { }

    public static void ReadTXT(string path, GTXTStorage storage, GTXT gtxt, ReadRowExecuter executer) =>
        ReadTXT(path, storage, gtxt, executer, 0);

    public static void ReadTXT(byte[] fileData, GTXTStorage storage, GTXT gtxt, ReadRowExecuter executer) =>
        ReadTXT(fileData, storage, gtxt, executer, 0, "text table");

    internal static void ReadTXT(string path, GTXTStorage storage, GTXT gtxt, ReadRowExecuter executer, int minCells)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new GTXTLoadException("cannot read text table " + path + ": " + e.Message, e);
        }
        ReadTXT(data, storage, gtxt, executer, minCells, path);
    }

    /// <summary>
    /// Decodes a table file and hands its rows to <paramref name="storage"/>. Rows with fewer than
    /// <paramref name="minCells"/> cells are left out with a warning naming their line.
    /// </summary>
    internal static void ReadTXT(byte[] fileData, GTXTStorage storage, GTXT gtxt, ReadRowExecuter executer, int minCells, string source)
    {
        ArgumentNullException.ThrowIfNull(fileData);
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(gtxt);
        ArgumentNullException.ThrowIfNull(executer);

        byte[] textBytes;
        try
        {
            textBytes = GTXTFile.Unpack(fileData);
        }
        catch (InvalidDataException e)
        {
            throw new GTXTLoadException(source + ": " + e.Message, e);
        }

        string[] lines = Encoding.UTF8.GetString(textBytes).Split('\n');
        var rows = new List<GTXT>(lines.Length);
        string[] fieldNames = Array.Empty<string>();
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0 && i == lines.Length - 1) break;
            string[] cells = lines[i].Split('\t');
            if (i == 0)
            {
                fieldNames = cells;
                continue;
            }
            if (cells.Length < minCells)
            {
                Engine.Log.Warning(source + ": line " + (i + 1) + " has " + cells.Length + " cell(s), a row needs " + minCells + "; skipped");
                continue;
            }
            var row = gtxt.Clone();
            executer(row, fieldNames, cells);
            rows.Add(row);
        }
        storage.TxtComplete(rows);
    }
}
