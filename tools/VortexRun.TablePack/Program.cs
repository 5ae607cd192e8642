using System.IO.Hashing;
using System.Text;

namespace VortexRun.TablePack;

/// <summary>
/// tablepack OUTDIR SOURCE.tsv...  —  checks every source and writes OUTDIR/NAME.xtxt for each.
/// The first source is the reference: every other table must hold exactly its ids.
/// Exit status 0 when all were written, 1 with messages on standard error otherwise.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: tablepack OUTDIR SOURCE.tsv...");
            return 2;
        }
        var errors = new List<string>();
        var tables = new List<(string path, byte[] text, HashSet<string> ids)>();
        foreach (var path in args.Skip(1))
        {
            var table = Check(path, errors);
            if (table != null) tables.Add((path, table.Value.text, table.Value.ids));
        }
        if (tables.Count > 0)
        {
            var reference = tables[0];
            foreach (var t in tables.Skip(1))
            {
                foreach (var id in reference.ids.Except(t.ids).Order(StringComparer.Ordinal))
                    errors.Add(t.path + ": no text for id \"" + id + "\" (it is in " + Path.GetFileName(reference.path) + ")");
                foreach (var id in t.ids.Except(reference.ids).Order(StringComparer.Ordinal))
                    errors.Add(t.path + ": id \"" + id + "\" is not in " + Path.GetFileName(reference.path));
            }
        }
        if (errors.Count > 0)
        {
            foreach (var e in errors) Console.Error.WriteLine("error: " + e);
            return 1;
        }
        Directory.CreateDirectory(args[0]);
        foreach (var (path, text, _) in tables)
        {
            string name = Path.GetFileNameWithoutExtension(path);
            // Fixed keys per table keep the build reproducible; one of them has its high bit set.
            uint h = Crc32.HashToUInt32(Encoding.UTF8.GetBytes(name));
            byte k1 = (byte)(h | 0x80), k2 = (byte)(h >> 8);
            File.WriteAllBytes(Path.Combine(args[0], name + ".xtxt"), GTXTFile.Pack(text, k1, k2));
        }
        return 0;
    }

    /// <summary>Valid UTF-8 without BOM, line feeds only, a header, two non-empty cells a row, unique ids.</summary>
    private static (byte[] text, HashSet<string> ids)? Check(string path, List<string> errors)
    {
        byte[] bytes;
        string text;
        try
        {
            bytes = File.ReadAllBytes(path);
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            errors.Add(path + ": " + e.Message);
            return null;
        }
        int before = errors.Count;
        if (text.StartsWith('\uFEFF')) errors.Add(path + ": starts with a byte order mark");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var lines = text.Split('\n');
        for (int i = 1; i < lines.Length; i++)
        {
            string where = path + ":" + (i + 1);
            if (lines[i].Length == 0 && i == lines.Length - 1) break;
            if (lines[i].Contains('\r')) errors.Add(where + ": carriage return (save with LF line ends)");
            var cells = lines[i].Split('\t');
            if (cells.Length < 2 || cells[0].Length == 0 || cells[1].Length == 0)
                errors.Add(where + ": a row needs an id and a text");
            else if (!ids.Add(cells[0]))
                errors.Add(where + ": id \"" + cells[0] + "\" again");
        }
        return errors.Count == before ? (bytes, ids) : null;
    }
}
