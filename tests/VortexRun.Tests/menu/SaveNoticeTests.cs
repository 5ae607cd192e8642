/*
 * Checks that the main screen tells the player when progress cannot be saved, and why. Each case
 * opens a real preference store in its own temporary folder, with or without something in the way,
 * then reads the menu's notice and counts the quads drawn in its corner. It also checks that
 * drawing the notice allocates nothing and that it leaves with the main screen.
 */
using VortexRun.Platform;
using VortexRun.Tests.Screens;

namespace VortexRun.Tests.Menus;

public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vortexrun-notice-" + Guid.NewGuid().ToString("N"));
    private PreferenceFileStore? _store;

    /// <summary>
    /// The store is closed before the delete, since files it still holds open could block it. A
    /// folder that cannot be removed does not fail the test.
    /// </summary>
    public void Dispose()
    {
        _store?.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    // The main screen's lower left corner, below the play button and left of the logos.
    private static readonly Rect NoticeArea = new(30f, 560f, 740f, 160f);

    [Theory]
    [InlineData("", "")]
    [InlineData(PreferenceFileStore.LockFileName, "The data folder could not be locked for this game:")]
    [InlineData(PreferenceFileStore.FileName + PreferenceFileStore.TempSuffix, "Writing to the data folder failed:")]
    public void The_main_screen_says_when_and_why_progress_is_not_saved(string folderInTheWay, string reason)
    {
        Directory.CreateDirectory(_dir);
        // A directory with the name of a file the store needs makes opening or writing that file
        // fail, whatever the user's rights.
        if (folderInTheWay != "") Directory.CreateDirectory(Path.Combine(_dir, folderInTheWay));
        _store = PreferenceFileStore.Open(_dir);
        var s = MenuScene.Start(prefs: _store, shippedTexts: true);
        var menu = s.menu;
        Engine.RunFrame();

        if (reason == "")
        {
            Assert.Null(menu.SaveNoticeReason());
            Assert.Equal(0, MenuScreenScene.QuadsInside(s.backend, NoticeArea));
            return;
        }
        Assert.Equal(reason, menu.SaveNoticeReason());
        Assert.Equal("Progress will not be saved this session", menu.SaveOff);
        // Three lines: the notice, the reason and the folder, which is the last one drawn.
        Assert.True(MenuScreenScene.QuadsInside(s.backend, NoticeArea) > 40);
        Assert.Equal(Path.GetFullPath(_dir), menu.saveNotice.text);

        // Drawn every frame, it allocates nothing.
        var gui = Engine.Gui;
        void Pass()
        {
            Engine.Time.time += 0.017;
            // Without clearing, the list would grow from pass to pass, and its growth would count
            // as an allocation.
            gui.drawList.Clear();
            gui.current.type = GuiEventType.Repaint;
            menu.OnGui();
        }
        for (int i = 0; i < 20; i++) Pass();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Pass();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // The notice goes with the main screen.
        s.Press(ButtonCode.Exit);
        s.Wait(0.6);
        Assert.Equal(0, MenuScreenScene.QuadsInside(s.backend, NoticeArea));
    }
}
