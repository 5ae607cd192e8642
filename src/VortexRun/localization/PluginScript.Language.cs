using System.Globalization;
using VortexRun.Platform;

namespace VortexRun;

public static partial class PluginScript
{
    /// <summary>
    /// The table language of the desktop's language: simplified Chinese gives zh, traditional
    /// Chinese zh_tw, anything else (Chinese without a region or script included) en.
    /// </summary>
    public static GTXTStorageLoc.ELanguage GetLanguage() => LanguageOfTag(SystemLanguageTag());

    /// <summary>
    /// The engine's setting when given, else the POSIX locale variables in their order of
    /// precedence (LC_ALL, LC_MESSAGES, LANG; empty ones do not count), else the UI culture.
    /// </summary>
    internal static string SystemLanguageTag()
    {
        if (!string.IsNullOrEmpty(Engine.SystemLanguage)) return Engine.SystemLanguage;
        foreach (var name in LocaleVariables)
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(v)) return v;
        }
        return CultureInfo.CurrentUICulture.Name;
    }

    private static readonly string[] LocaleVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>Maps a POSIX locale ("zh_TW.UTF-8@x") or a BCP 47 tag ("zh-Hant-HK") to a table language.</summary>
    internal static GTXTStorageLoc.ELanguage LanguageOfTag(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return GTXTStorageLoc.ELanguage.en;
        int cut = tag.IndexOfAny(new[] { '.', '@' });
        var parts = (cut >= 0 ? tag[..cut] : tag).Replace('-', '_').ToLowerInvariant().Split('_');
        if (parts[0] != "zh") return GTXTStorageLoc.ELanguage.en;
        for (int i = 1; i < parts.Length; i++)
        {
            switch (parts[i])
            {
                case "hans": return GTXTStorageLoc.ELanguage.zh;
                case "hant": return GTXTStorageLoc.ELanguage.zh_tw;
            }
        }
        for (int i = 1; i < parts.Length; i++)
        {
            switch (parts[i])
            {
                case "cn": case "sg": return GTXTStorageLoc.ELanguage.zh;
                case "tw": case "hk": case "mo": return GTXTStorageLoc.ELanguage.zh_tw;
            }
        }
        return GTXTStorageLoc.ELanguage.en;
    }
}
