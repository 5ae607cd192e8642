/*
 * Loads the text tables the game ships with and checks that the captions used by the menus and
 * settings are translated in English and both Chinese tables. A second test boots the engine under
 * different LANG values and checks which table is picked.
 */
using VortexRun.Platform;

namespace VortexRun.Tests.Localization;

/// <summary>The tables the build packs into resources/loc (copied beside this test assembly too).</summary>
public class ShippedTablesTests
{
    private static readonly string[] MenuCaptionIds =
    {
        "score", "best", "controls", "audio", "graphics", "sensivity", "ok", "default", "back", "today", "month",
        "alltime", "name", "send", "upl_ing", "upl_comp", "upl_fail", "cancel", "change_name", "high", "low",
        "top100", "loading", "con_failed", "con_error", "yes", "no", "exit", "pause", "resume", "main_menu", "quit",
        "save_off", "save_off_readonly", "save_off_lock", "save_off_write", "default_name", "close", "open_link",
    };

    /// <summary>The captions the settings table names: a new setting's row is checked with its texts.</summary>
    private static IEnumerable<string> SettingCaptionIds()
    {
        // Yields a row's own caption, then those of its values. Ids shared between rows are merged
        // by Distinct in the test.
        foreach (var row in SettingsTable.All)
        {
            yield return row.captionId;
            foreach (var id in row.valueCaptionIds) yield return id;
        }
    }

    private static IResourceStore Shipped() => new FolderResourceStore(Path.Combine(AppContext.BaseDirectory, "resources"));

    /// <summary>
    /// Boots first and then sets the resources, so the shipped folder is the one in use when the
    /// table is read into a fresh storage.
    /// </summary>
    private static GTXTStorageLoc Load(GTXTStorageLoc.ELanguage lang)
    {
        Headless.Boot();
        Engine.Resources = Shipped();
        var storage = new GTXTStorageLoc();
        TXTFactory.ResourcesLoad(GTXTManager.ResourceName(lang), storage, new TXTFactory.TXTloc());
        return storage;
    }

    [Fact]
    public void Every_menu_caption_has_its_own_text_in_each_shipped_language()
    {
        var en = Load(GTXTStorageLoc.ELanguage.en);
        var zh = Load(GTXTStorageLoc.ELanguage.zh);
        var tw = Load(GTXTStorageLoc.ELanguage.zh_tw);
        foreach (var id in MenuCaptionIds.Concat(SettingCaptionIds()).Distinct())
        {
            string e = en.Get(id), s = zh.Get(id), t = tw.Get(id);
            // A caption that merely shows its own id fails here.
            Assert.NotEqual(id, e);
            Assert.NotEqual(e, s);
            Assert.NotEqual(e, t);
            // One character from U+3000 up, where the common Chinese characters lie, is enough, so
            // a text may mix in Latin letters.
            Assert.Contains(s, c => c >= '\u3000');
            Assert.Contains(t, c => c >= '\u3000');
        }
        Assert.DoesNotContain(Engine.Log.Lines, l => l.Text.StartsWith("Not found") || l.Text.StartsWith("Found DUPLICATE"));
        // Many captions may read the same in both scripts, so one difference is enough to show
        // that the two tables are distinct.
        Assert.Contains(MenuCaptionIds, id => zh.Get(id) != tw.Get(id));
    }

    [Theory]
    [InlineData("zh_CN.UTF-8", "已暂停", "主菜单")]
    [InlineData("zh_TW.UTF-8", "已暫停", "主選單")]
    [InlineData("en_US.UTF-8", "Paused", "Main menu")]
    [InlineData("ja_JP.UTF-8", "Paused", "Main menu")]
    public void The_LANG_of_the_desktop_picks_the_shipped_table(string lang, string pause, string mainMenu)
    {
        // LC_ALL and LC_MESSAGES take precedence over LANG, so they are unset. Booting and Init
        // happen inside the body, while the variables are in force. Japanese has no table among
        // these and falls back to English.
        LocaleEnvironment.With(null, null, lang, () =>
        {
            Globals.Reset();
            Engine.Boot(new HeadlessBackend(), new EngineConfig { echoLog = false, resources = Shipped() });
            GTXTManager.GetInstance().Init();
            Assert.Equal(pause, GTXTStorageLoc.Instance.Get("pause"));
            Assert.Equal(mainMenu, GTXTStorageLoc.Instance.Get("main_menu"));
        });
    }
}
