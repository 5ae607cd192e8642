using System.Numerics;
using VortexRun.Platform;
using VortexRun.Tests.Menus;

namespace VortexRun.Tests.Hud;

public class SteeringCueTests
{
    private static SteeringCue Cue => Engine.Scene.Find(SetupGame.GameControllerPath)!.GetComponent<SteeringCue>()!;

    /// <summary>A run with tilt control that no obstacle can end.</summary>
    private static MenuScene Running(int width = 1280, int height = 720)
    {
        var s = MenuScene.Start();
        if (width != 1280 || height != 720) s.backend.SetScreen(width, height);
        Globals.controlType = 0;
        Globals.player.Enabled = false;
        s.Press(ButtonCode.Play);
        s.Wait(0.6);
        return s;
    }

    /// <summary>The craft's quad in the last repaint, if it was drawn.</summary>
    private static GuiQuad? Craft(MenuScene s)
    {
        foreach (var q in s.backend.lastGui)
            if (q.texture?.name == "ship") return q;
        return null;
    }

    /// <summary>The craft's bank on the screen, degrees: positive when its left wing is down.</summary>
    private static float BankOnScreen(GuiQuad q) => MathF.Atan2(q.p0.Y - q.p1.Y, q.p1.X - q.p0.X) * 180f / MathF.PI;

    private static Vector2 Centre(GuiQuad q) => (q.p0 + q.p1 + q.p2 + q.p3) / 4f;

    [Theory]
    // Tilting to the left rolls the view positively: the craft dips its left wing and slides left.
    [InlineData(-0.5f, 1)]
    [InlineData(0.5f, -1)]
    public void Steering_banks_the_craft_into_the_turn_and_slides_it_that_way_then_it_levels_out(float tilt, int side)
    {
        var s = Running();
        var level = Craft(s)!.Value;
        Assert.Equal(0f, BankOnScreen(level), 1f);
        Assert.Equal(640f, Centre(level).X, 1f);

        s.backend.SetAcceleration(new Vector3(tilt, 0f, -1f));
        s.Wait(0.3);
        var banked = Craft(s)!.Value;
        Assert.InRange(side * BankOnScreen(banked), SteeringCue.MaxBank * 0.6f, SteeringCue.MaxBank);
        Assert.InRange(side * (640f - Centre(banked).X), SteeringCue.MaxSlide * 0.6f, SteeringCue.MaxSlide);

        s.backend.SetAcceleration(new Vector3(0f, 0f, -1f));
        s.Wait(0.3);
        var again = Craft(s)!.Value;
        Assert.Equal(0f, BankOnScreen(again), 0.5f);
        Assert.Equal(640f, Centre(again).X, 1f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_craft_stays_below_the_controls_hint_and_the_way_ahead_in_the_window(int width, int height)
    {
        var s = Running(width, height);
        float k = MathF.Min(width / 1280f, height / 720f);
        float hintFoot = height / 2f + (ControlsHint.BandTop + 64f) * k;
        var level = GuiClip.Bounds(Craft(s)!.Value.p0, Craft(s)!.Value.p1, Craft(s)!.Value.p2, Craft(s)!.Value.p3);
        Assert.True(level.y >= hintFoot, $"{level} reaches into the hint above {hintFoot}");
        Assert.True(level.yMax <= height);

        // Banked all the way it still keeps to the foot of the view, far below the way ahead.
        s.backend.SetAcceleration(new Vector3(-1f, 0f, -1f));
        s.Wait(0.3);
        int drawn = 0;
        foreach (var q in s.backend.lastGui)
        {
            if (q.texture?.name != "ship" && !(q.radial && Vector2.Distance(Centre(q), new Vector2(width / 2f, height)) < 150f * k)) continue;
            var b = GuiClip.Bounds(q.p0, q.p1, q.p2, q.p3);
            Assert.True(b.y >= height * 0.8f, $"{b} reaches up into the view");
            drawn++;
        }
        Assert.Equal(3, drawn); // the craft and its two engines
    }

    [Fact]
    public void The_craft_is_gone_in_the_frame_of_a_crash_or_a_pause_and_back_with_the_count_in()
    {
        var s = Running();
        Assert.NotNull(Craft(s));
        s.Escape();
        Assert.Null(Craft(s));
        s.Wait(0.4);
        s.Press(ButtonCode.Resume);
        s.Wait(1.0);
        Assert.True(s.menu.Countdown!.running);
        Assert.NotNull(Craft(s));
        s.WaitCountIn();

        Globals.player.Enabled = true;
        s.Crash();
        Assert.Equal(State.menu, Globals.gameState);
        Assert.Null(Craft(s));
        s.Wait(1.0);
        Assert.Null(Craft(s));
    }
}
