using VortexRun.Platform;

namespace VortexRun;

/// <summary>Loads the text table of the device language once per process.</summary>
public class GTXTManager
{
    private static GTXTManager? mInstance;
    public const string TXT_EXTENSION = ".xtxt";

    /// <summary>Loaded storages by kind; null until <see cref="Init"/> has run.</summary>
    private Dictionary<Type, GTXTStorage>? mDataDic;
    public string? dataPath;

    public static GTXTManager GetInstance() => mInstance ??= new GTXTManager();

    /// <summary>Resource name of a language's table, e.g. "loc/loc_zh_tw.xtxt".</summary>
    public static string ResourceName(GTXTStorageLoc.ELanguage lang) => "loc/loc_" + lang + TXT_EXTENSION;

    /// <summary>
    /// Loads the table of the device language. When it cannot be loaded the English table is tried,
    /// and last an empty storage answers, so that every lookup shows its id and
    /// <see cref="GTXTStorageLoc.Instance"/> is always there afterwards. A second call does nothing.
    /// </summary>
    public void Init()
    {
        if (mDataDic != null) return;
        mDataDic = new Dictionary<Type, GTXTStorage>();
        var lang = GTXTStorageLoc.InitLanguage();

        var storage = TryLoad(lang);
        if (storage == null && lang != GTXTStorageLoc.ELanguage.en) storage = TryLoad(GTXTStorageLoc.ELanguage.en);
        if (storage == null)
        {
            Engine.Log.Warning("No text table could be loaded; captions show their ids");
            storage = new GTXTStorageLoc();
            storage.TxtComplete(new List<GTXT>());
        }
        mDataDic[storage.GetType()] = storage;
    }

    private static GTXTStorageLoc? TryLoad(GTXTStorageLoc.ELanguage lang)
    {
        string resourcePath = ResourceName(lang);
        var storage = new GTXTStorageLoc();
        try
        {
            TXTFactory.ResourcesLoad(resourcePath, storage, new TXTFactory.TXTloc());
        }
        catch (GTXTLoadException e)
        {
            Engine.Log.Error("Error : " + e.Message);
            return null;
        }
        Engine.Log.Info("Loaded text table " + resourcePath + " (" + storage.Count + " texts)");
        return storage;
    }

    /// <summary>Back to a fresh process (a new engine boot).</summary>
    internal static void Reset()
    {
        mInstance = null;
        GTXTStorageLoc.Reset();
    }
}
