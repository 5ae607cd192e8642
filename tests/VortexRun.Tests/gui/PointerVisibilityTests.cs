using VortexRun.Platform;
using VortexRun.Tests.Menus;

namespace VortexRun.Tests.Screens;

public class PointerVisibilityTests
{
    [Fact]
    public void The_pointer_hides_while_a_run_is_flown_and_comes_back_on_pause_and_in_the_menus()
    {
        var s = MenuScene.Start();
        Assert.True(s.backend.cursorVisible);

        s.Press(ButtonCode.Play);
        s.Wait(0.5);
        Assert.False(s.backend.cursorVisible);

        s.Escape();
        Engine.RunFrame();
        Assert.True(s.backend.cursorVisible);
        s.Wait(0.4);

        // Resumed: hidden again once the pause menu has faded out, through the count back in.
        s.Escape();
        s.Wait(0.5);
        Assert.True(s.menu.Countdown!.running);
        Assert.False(s.backend.cursorVisible);
        s.WaitCountIn();
        Assert.False(s.backend.cursorVisible);

        // Paused again and given up for the main menu.
        s.Escape();
        s.Wait(0.4);
        s.Press(ButtonCode.MainMenu);
        s.Wait(0.4);
        s.Press(ButtonCode.QuitYes);
        s.Wait(0.5);
        Assert.Equal(State.menu, Globals.gameState);
        Assert.True(s.backend.cursorVisible);
    }
}
