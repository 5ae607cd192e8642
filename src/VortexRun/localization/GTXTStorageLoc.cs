using System.Globalization;
using VortexRun.Platform;

namespace VortexRun;

/// <summary>The localized strings of one table, looked up by id; <see cref="Instance"/> answers the game.</summary>
public class GTXTStorageLoc : GTXTStorage
{
    /// <summary>Table languages; each name is also the language code in its resource name.</summary>
    public enum ELanguage { en = 0, zh = 1, zh_tw = 2, jp = 3, ko = 4, fr = 5, ru = 6, de = 7, ar = 8 }

    private readonly Dictionary<string, TXTFactory.TXTloc> mDataDic = new(StringComparer.Ordinal);

    /// <summary>The storage of the loaded table; null only before <see cref="GTXTManager.Init"/> has run.</summary>
    public static GTXTStorageLoc Instance { get; private set; } = null!;

    /// <summary>The language chosen at start-up.</summary>
    public static ELanguage languageType;

    public static ELanguage InitLanguage()
    {
        languageType = PluginScript.GetLanguage();
        return languageType;
    }

    public static ELanguage GetLanguage() => languageType;

    /// <summary>Keeps the first row of each id and publishes this storage.</summary>
    public override void TxtComplete(List<GTXT> dataList)
    {
        foreach (var row in dataList)
        {
            if (row is not TXTFactory.TXTloc loc) continue;
            if (!mDataDic.TryAdd(loc.id, loc)) Engine.Log.Info("Found DUPLICATE id: " + loc.id);
        }
        Instance = this;
    }

    /// <summary>Number of texts held (for logs).</summary>
    public int Count => mDataDic.Count;

    /// <summary>
    /// The text of <paramref name="id"/> with "\n" sequences as line feeds, composite-formatted with
    /// <paramref name="objs"/>; a missing id gives the id itself.
    /// </summary>
    public string Get(string id, params object[]? objs)
    {
        if (!mDataDic.TryGetValue(id, out var row))
        {
            Engine.Log.Info("Not found loc string for id = " + id);
            return id;
        }
        string text = CleanStr(row.val);
        if (objs == null) return text;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, objs);
        }
        catch (FormatException)
        {
            // A stray brace or a placeholder without its argument: show the text as written.
            Engine.Log.Warning("Text of id = " + id + " does not fit its " + objs.Length + " argument(s); shown unformatted");
            return text;
        }
    }

    private static string CleanStr(string str) => str.Replace("\\n", "\n", StringComparison.Ordinal);

    /// <summary>Back to a fresh process (a new engine boot).</summary>
    internal static void Reset()
    {
        Instance = null!;
        languageType = ELanguage.en;
    }
}
