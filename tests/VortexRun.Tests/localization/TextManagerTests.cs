/*
 * Follows a text from the desktop's language tag to a label on screen. The tag is mapped to a
 * language, GTXTManager.Init loads that language's table or falls back, and Get on
 * GTXTStorageLoc.Instance looks up and formats the text. The tables are packed in memory, so a
 * test can remove, cut or swap one before Init. Engine and the current storage are shared by the
 * whole process, so a test boots first, then calls Init, and only then reads Instance or the log.
 */
using System.Text;
using VortexRun.Platform;

namespace VortexRun.Tests.Localization;

public class TextManagerTests
{
    /// <summary>
    /// Adds the header line, since the reader takes the first line as field names and would
    /// otherwise swallow the first row. Of the two keys, 0xA1 has its high bit set and 0x3E does
    /// not, so both forms of sign extension are used.
    /// </summary>
    private static byte[] Table(string text) => GTXTFile.Pack(Encoding.UTF8.GetBytes("id\ttext\n" + text), 0xA1, 0x3E);

    /// <summary>
    /// Builds a new store on each call, so a test may change its files without affecting another.
    /// </summary>
    private static MemoryResourceStore ThreeTables() => new()
    {
        files =
        {
            ["loc/loc_en.xtxt"] = Table("play\tPlay\n"),
            ["loc/loc_zh.xtxt"] = Table("play\t开始\n"),
            ["loc/loc_zh_tw.xtxt"] = Table("play\t開始\n"),
        },
    };

    /// <summary>
    /// Together the reset and the boot let the next Init load again; without them a second Init
    /// does nothing. A null language leaves the choice to the locale variables.
    /// </summary>
    private static void Boot(string? language, IResourceStore resources)
    {
        Globals.Reset();
        Engine.Boot(new HeadlessBackend(), new EngineConfig { echoLog = false, systemLanguage = language, resources = resources });
    }

    /// <summary>
    /// Boots in English with the given rows as the only table, so a test of Get sees neither a
    /// fallback nor other texts.
    /// </summary>
    private static GTXTStorageLoc Loaded(string text)
    {
        Boot("en_US.UTF-8", new MemoryResourceStore { files = { ["loc/loc_en.xtxt"] = Table(text) } });
        GTXTManager.GetInstance().Init();
        return GTXTStorageLoc.Instance;
    }

    /// <summary>
    /// A script subtag outranks the region: zh-Hans-HK is simplified and zh-Hant-CN traditional.
    /// Without a script, CN and SG give simplified, and TW, HK and MO traditional. Plain zh names
    /// neither and falls to English. What follows a dot or an @ does not count, so the hyphen in
    /// BIG5-HKSCS must not be taken for a subtag separator.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", GTXTStorageLoc.ELanguage.zh)]
    [InlineData("zh_SG", GTXTStorageLoc.ELanguage.zh)]
    [InlineData("zh-Hans", GTXTStorageLoc.ELanguage.zh)]
    [InlineData("zh-Hans-HK", GTXTStorageLoc.ELanguage.zh)]
    [InlineData("zh_CN.GB18030@pinyin", GTXTStorageLoc.ELanguage.zh)]
    [InlineData("zh_TW.UTF-8", GTXTStorageLoc.ELanguage.zh_tw)]
    [InlineData("zh_HK.BIG5-HKSCS", GTXTStorageLoc.ELanguage.zh_tw)]
    [InlineData("zh_MO", GTXTStorageLoc.ELanguage.zh_tw)]
    [InlineData("zh-Hant", GTXTStorageLoc.ELanguage.zh_tw)]
    [InlineData("zh-Hant-CN", GTXTStorageLoc.ELanguage.zh_tw)]
    [InlineData("zh", GTXTStorageLoc.ELanguage.en)]
    [InlineData("zh.UTF-8", GTXTStorageLoc.ELanguage.en)]
    [InlineData("ja_JP.UTF-8", GTXTStorageLoc.ELanguage.en)]
    [InlineData("fr-FR", GTXTStorageLoc.ELanguage.en)]
    [InlineData("ko_KR", GTXTStorageLoc.ELanguage.en)]
    [InlineData("C", GTXTStorageLoc.ELanguage.en)]
    [InlineData("POSIX", GTXTStorageLoc.ELanguage.en)]
    [InlineData("", GTXTStorageLoc.ELanguage.en)]
    public void The_desktop_language_maps_to_simplified_traditional_or_English(string tag, GTXTStorageLoc.ELanguage expected) =>
        Assert.Equal(expected, PluginScript.LanguageOfTag(tag));

    /// <summary>
    /// The first non-empty value among LC_ALL, LC_MESSAGES and LANG decides alone. An empty LC_ALL
    /// is passed over in favour of zh_TW, while de_DE in LC_ALL gives English although both later
    /// variables name Chinese.
    /// </summary>
    [Theory]
    [InlineData(null, null, "zh_CN.UTF-8", GTXTStorageLoc.ELanguage.zh)]
    [InlineData("", "zh_TW.UTF-8", "zh_CN.UTF-8", GTXTStorageLoc.ELanguage.zh_tw)]
    [InlineData("de_DE.UTF-8", "zh_TW.UTF-8", "zh_CN.UTF-8", GTXTStorageLoc.ELanguage.en)]
    [InlineData("zh_HK.UTF-8", null, "en_GB.UTF-8", GTXTStorageLoc.ELanguage.zh_tw)]
    public void Without_a_setting_the_locale_variables_decide_in_POSIX_order(string? lcAll, string? lcMessages, string? lang, GTXTStorageLoc.ELanguage expected)
    {
        LocaleEnvironment.With(lcAll, lcMessages, lang, () =>
        {
            Boot(null, ThreeTables());
            GTXTManager.GetInstance().Init();
            Assert.Equal(expected, GTXTStorageLoc.GetLanguage());
            Assert.Equal(expected switch { GTXTStorageLoc.ELanguage.zh => "开始", GTXTStorageLoc.ELanguage.zh_tw => "開始", _ => "Play" },
                GTXTStorageLoc.Instance.Get("play"));
        });
    }

    [Theory]
    [InlineData("zh_CN.UTF-8", "开始", "loc/loc_zh.xtxt")]
    [InlineData("zh_TW.UTF-8", "開始", "loc/loc_zh_tw.xtxt")]
    [InlineData("ja_JP.UTF-8", "Play", "loc/loc_en.xtxt")]
    [InlineData("fr_FR.UTF-8", "Play", "loc/loc_en.xtxt")]
    public void Init_loads_the_table_of_the_device_language(string language, string play, string resource)
    {
        Boot(language, ThreeTables());
        GTXTManager.GetInstance().Init();
        Assert.Equal(play, GTXTStorageLoc.Instance.Get("play"));
        Assert.True(Engine.Log.Contains("Loaded text table " + resource + " (1 texts)"));
    }

    [Fact]
    public void A_missing_or_damaged_table_falls_back_to_English_then_to_ids()
    {
        var resources = ThreeTables();
        resources.files.Remove("loc/loc_zh_tw.xtxt");
        Boot("zh_TW.UTF-8", resources);
        GTXTManager.GetInstance().Init();
        Assert.Equal("Play", GTXTStorageLoc.Instance.Get("play"));
        // The language stays that of the device even though the texts shown are English.
        Assert.Equal(GTXTStorageLoc.ELanguage.zh_tw, GTXTStorageLoc.GetLanguage());
        Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("loc/loc_zh_tw.xtxt"));

        resources = ThreeTables();
        // Cutting three bytes damages the length at the end of the gzip stream. With the English
        // table gone as well, both loads fail and log one error each, yet an Instance must remain
        // so that Get can answer with the id.
        resources.files["loc/loc_zh.xtxt"] = resources.files["loc/loc_zh.xtxt"][..^3];
        resources.files.Remove("loc/loc_en.xtxt");
        Boot("zh_CN.UTF-8", resources);
        GTXTManager.GetInstance().Init();
        Assert.NotNull(GTXTStorageLoc.Instance);
        Assert.Equal("play", GTXTStorageLoc.Instance.Get("play"));
        Assert.Equal(2, Engine.Log.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [Fact]
    public void A_table_that_inflates_past_the_cap_falls_back_to_English()
    {
        var resources = ThreeTables();
        resources.files["loc/loc_zh.xtxt"] = GTXTFile.Pack(new byte[GTXTFile.MaxTextLength + 1], 0x00, 0x00);
        Boot("zh_CN.UTF-8", resources);
        GTXTManager.GetInstance().Init();
        Assert.Equal("Play", GTXTStorageLoc.Instance.Get("play"));
        // Requires the size as the logged reason, as any other load failure would also fall back
        // to English.
        Assert.Contains(Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("loc/loc_zh.xtxt") && l.Text.Contains("more than"));
    }

    [Fact]
    public void A_second_Init_loads_nothing()
    {
        var resources = ThreeTables();
        Boot("en_US.UTF-8", resources);
        GTXTManager.GetInstance().Init();
        var first = GTXTStorageLoc.Instance;
        // A second load would now show "Go", so the old text proves that the store was not read
        // again.
        resources.files["loc/loc_en.xtxt"] = Table("play\tGo\n");
        GTXTManager.GetInstance().Init();
        Assert.Same(first, GTXTStorageLoc.Instance);
        Assert.Equal("Play", GTXTStorageLoc.Instance.Get("play"));
        Assert.Equal(1, Engine.Log.Lines.Count(l => l.Text.StartsWith("Loaded text table")));
    }

    /// <summary>
    /// The table holds a backslash and an n as two characters, which Get replaces with a line feed;
    /// formatting then halves doubled braces. A lone brace, or {0} with no argument to fill it, is
    /// no usable format, and such a text comes back unformatted instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("two\tLine one\\nLine two\n", "two", "Line one\nLine two")]
    [InlineData("gap\ta\\n\\nb\n", "gap", "a\n\nb")]
    [InlineData("braces\t{{x}}\n", "braces", "{x}")]
    [InlineData("slash\tC:\\\\new\n", "slash", "C:\\\new")] // no escape for the backslash itself
    [InlineData("stray\tfifty { percent\n", "stray", "fifty { percent")]
    [InlineData("hole\tscore {0}\n", "hole", "score {0}")]
    public void Get_turns_escapes_into_line_feeds_and_formats_with_no_arguments(string row, string id, string expected) =>
        Assert.Equal(expected, Loaded(row).Get(id));

    [Fact]
    public void Get_formats_with_arguments_and_returns_the_raw_text_for_a_null_list()
    {
        var s = Loaded("fmt\t{0} of {1} {{ok}}\n");
        Assert.Equal("3 of 4 {ok}", s.Get("fmt", 3, 4));
        // A bare null is passed as the argument array itself, not as one null argument. Formatting
        // is then skipped and the doubled braces stay.
        Assert.Equal("{0} of {1} {{ok}}", s.Get("fmt", null));
    }

    [Fact]
    public void A_missing_id_shows_itself_and_ids_are_case_sensitive()
    {
        var s = Loaded("ok\tOK\n");
        Assert.Equal("nope", s.Get("nope"));
        // Here the text of "ok" and the missing id look the same, so only the log line below shows
        // that the lookup failed.
        Assert.Equal("OK", s.Get("OK"));
        Assert.True(Engine.Log.Contains("Not found loc string for id = nope"));
        Assert.True(Engine.Log.Contains("Not found loc string for id = OK"));
        Assert.Equal(LogLevel.Info, Engine.Log.Lines.Single(l => l.Text == "Not found loc string for id = nope").Level);
    }

    /// <summary>
    /// Three rows with one id give two log lines, one for each row after the first.
    /// </summary>
    [Fact]
    public void The_first_of_duplicate_ids_wins_and_each_extra_one_is_logged()
    {
        var s = Loaded("ok\tFirst\nok\tSecond\nok\tThird\n");
        Assert.Equal("First", s.Get("ok"));
        Assert.Equal(2, Engine.Log.Count("Found DUPLICATE id: ok"));
    }

    /// <summary>
    /// The test itself calls neither Init nor RunFrame, so the table must be loaded and the labels
    /// filled by the time LoadScene returns. Lang writes to the TextMesh on its own object,
    /// LangTextMesh to the one it is given.
    /// </summary>
    [Fact]
    public void Label_components_show_their_texts_from_the_first_frame()
    {
        Boot("zh_TW.UTF-8", ThreeTables());
        TextMesh own = null!, other = null!;
        Engine.LoadScene(scene =>
        {
            var a = scene.CreateRoot("Title");
            own = a.AddComponent(new TextMesh());
            a.AddComponent(new Lang { locID = "play" });
            var b = scene.CreateRoot("Sign");
            other = b.AddChild("Mesh").AddComponent(new TextMesh());
            b.AddComponent(new LangTextMesh { locID = "missing_id", textMesh = other });
        });
        Assert.Equal("開始", own.text);
        Assert.Equal("missing_id", other.text);
    }
}
