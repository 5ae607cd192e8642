/*
 * Checks that the play button reacts to a triangle rather than to its rectangle. The first two
 * tests call the geometry directly; the others boot a headless backend, start a probe that places
 * and calls the button in each GUI pass, then script the pointer and run frames. Headless.Boot
 * comes before Start, and scripted input takes effect in the next Engine.RunFrame. One frame makes
 * several passes, so Run gathers every answer: a click may sit anywhere in its list, while the
 * last entry holds the newest state.
 */
using System.Numerics;
using VortexRun.Platform;
using VortexRun.Tests.Platform;

namespace VortexRun.Tests.Widgets;

public class PlayButtonTests
{
    private static readonly Rect Square = new(0, 0, 256, 256);

    /// <summary>
    /// The tip is the middle of the square's right side. The left side stands a fifth of the width
    /// in, 0.2 × 256 = 51.2, and overshoots top and bottom by as much, so its ends are at -51.2 and
    /// 256 + 51.2 = 307.2.
    /// </summary>
    [Fact]
    public void The_hit_triangle_points_right_and_reaches_past_the_square()
    {
        ButtonPlay.Triangle(Square, out var a, out var b, out var c);
        Assert.Equal(new Vector2(256, 128), a);
        Assert.Equal(new Vector2(51.2f, -51.2f), b);
        Assert.Equal(new Vector2(51.2f, 307.2f), c);
    }

    [Theory]
    [InlineData(30f, 128f, false, false)]    // in the square, left of the triangle
    [InlineData(60f, 260f, true, true)]      // below the square, inside the triangle
    [InlineData(200f, 128f, true, true)]
    [InlineData(250f, 20f, false, false)]    // upper right corner of the square
    [InlineData(51.2f, 128f, false, true)]   // on the left side: only the positive winding counts it
    public void Point_in_triangle_for_both_windings(float x, float y, bool abc, bool acb)
    {
        ButtonPlay.Triangle(Square, out var a, out var b, out var c);
        var p = new Vector2(x, y);
        Assert.Equal(abc, Sys.PointInTriangle(p, a, b, c));
        Assert.Equal(acb, Sys.PointInTriangle(p, a, c, b));
    }

    private sealed class Run
    {
        public readonly ButtonPlay play = new() { texNormal = new Texture("play", 4, 4), texActive = new Texture("play down", 4, 4) };
        public readonly List<bool> clicked = new(), pressed = new();
    }

    private static Run Start()
    {
        var run = new Run();
        GuiProbe.Start(() =>
        {
            // For this rectangle the tip is at (768, 360) and the left side at x = 512 + 51.2 =
            // 563.2, so (700, 360) is inside the triangle and (530, 360) only in the square.
            run.play.rect = new Rect(512, 232, 256, 256);
            run.clicked.Add(run.play.Clicked());
            run.pressed.Add(run.play.Pressed());
        });
        return run;
    }

    [Fact]
    public void Holding_a_press_begun_in_the_triangle_is_pressed_and_the_release_clicks()
    {
        var backend = Headless.Boot();
        var run = Start();
        backend.PointerDown(700, 360);
        Engine.RunFrame();
        Assert.True(run.pressed[^1]);
        Assert.Same(run.play.texActive, backend.lastGui[0].texture);
        Assert.DoesNotContain(true, run.clicked);
        backend.PointerUp();
        Engine.RunFrame();
        Assert.Contains(true, run.clicked);
        Assert.False(run.pressed[^1]);
    }

    [Fact]
    public void A_press_that_slides_into_the_triangle_is_not_a_press_of_the_button()
    {
        var backend = Headless.Boot();
        var run = Start();
        backend.PointerDown(530, 360); // inside the square, left of the triangle
        Engine.RunFrame();
        backend.MovePointer(700, 360);
        Engine.RunFrame();
        Assert.DoesNotContain(true, run.pressed);
        backend.PointerUp();
        Engine.RunFrame();
        Assert.DoesNotContain(true, run.clicked);
    }

    [Fact]
    public void While_not_clickable_a_held_press_is_not_pressed_but_its_release_still_clicks()
    {
        var backend = Headless.Boot();
        var run = Start();
        backend.PointerDown(700, 360);
        Engine.RunFrame();
        run.play.clickable = false;
        // Passes of the earlier frame answered true, so the list is emptied to judge only those
        // made with clickable off.
        run.pressed.Clear();
        Engine.RunFrame();
        Assert.DoesNotContain(true, run.pressed);
        backend.PointerUp();
        Engine.RunFrame();
        Assert.Contains(true, run.clicked);
    }
}
