/*
 * Guards the rule that drawing and pressing widgets puts nothing on the managed heap once they are
 * warm. One scene holds the fonts and a probe that runs a mixed set of widgets in each GUI pass.
 * The same pointer script is played twice: the first round fills the caches, the second is
 * measured. The test reads the thread's allocation counter on both sides of the measured frames,
 * so setup and scripting stay outside that stretch.
 */
using System.Numerics;
using VortexRun.Platform;
using VortexRun.Tests.Platform;

namespace VortexRun.Tests.Widgets;

public class WidgetSteadyStateTests
{
    [Fact]
    public void Drawing_and_pressing_the_widgets_allocates_nothing_per_frame()
    {
        var backend = Headless.Boot();
        var ok = new Button { btnType = ButtonType.OK, text = "OK" };
        var t = GuiLook.Textures;
        var icon = new Button { texNormal = t.settings.normal, texActive = t.settings.active };
        var tab = new Switcher { btnType = ButtonType.Today, text = "Today" };
        var slider = new Slider { texBackground = t.sliderTrack, texThumbNormal = t.sliderThumb, texThumbActive = t.sliderThumbActive, thumbSize = 64 };
        var play = new ButtonPlay { texNormal = t.play.normal, texActive = t.play.active };
        var spinner = new Indicator { texture = t.spinner, rect = new Rect(600, 600, 64, 64) };
        var label = new TextLable { text = "123 456 设置", fontSize = 40, style = GuiLook.MainScoreStyle(), position = new Vector2(100, 700) };
        var name = new PlayerNameField { text = "Pilot", fontSize = 40, style = GuiLook.PlayerNameStyle(), position = new Vector2(700, 700) };
        var list = new ScrollingList { style = GuiLook.ScoreListStyle(), bgTexture = t.scoreListBg, dataIsLoaded = true, players = "1.Ann\t9 000\n2.Bob\t8 000\n3.Chen\t7 000" };
        var keys = GuiLook.KeyStyle();
        float value = 0.5f;
        bool shift = false;
        // The font component is configured before the scene loads and is added ahead of the probe,
        // because caption widgets such as the OK button draw with its styles.
        var font = new GameFont();
        GuiLook.ConfigureGameFont(font);
        Engine.LoadScene(s =>
        {
            s.CreateRoot("Fonts").AddComponent(font);
            s.CreateRoot("Probe").AddComponent(new GuiProbe
            {
                gui = () =>
                {
                    ok.rect = new Rect(100, 100, 219, 82);
                    ok.Clicked();
                    icon.rect = new Rect(400, 100, 153, 153);
                    Engine.Gui.RotateAroundPivot(-45f, new Vector2(640, 360));
                    icon.Clicked();
                    // The rotation is put back to identity at once, or the widgets after the icon
                    // would be drawn and hit-tested turned.
                    Engine.Gui.matrix = Matrix3x2.Identity;
                    tab.rect = new Rect(100, 300, 229, 59);
                    tab.Clicked();
                    slider.rect = new Rect(100, 400, 384, 128);
                    value = slider.Update(value, new Vector2(0, 1));
                    play.rect = new Rect(512, 232, 256, 256);
                    play.Clicked();
                    play.Pressed();
                    spinner.Draw(12f);
                    label.Draw();
                    // Clicked can write the caret into the text, so the plain name is set again in
                    // each pass. It is a literal, which allocates nothing.
                    name.text = "Pilot";
                    name.Clicked();
                    list.rect = new Rect(800, 100, 400, 400);
                    list.Update();
                    Engine.Gui.Button(new Rect(900, 600, 100, 70), "Q", keys);
                    shift = Engine.Gui.Toggle(new Rect(1000, 600, 100, 70), shift, "", keys);
                },
            });
        });

        // Presses, drags and releases over every widget, scripted ahead so the script itself is not measured.
        void Script()
        {
            foreach (var (x, y) in new[] { (150f, 140f), (700f, 360f), (200f, 330f), (200f, 460f), (900f, 200f), (950f, 630f), (1050f, 630f) })
            {
                backend.PointerDown(x, y);
                // The drag is short enough to end on the widget it began on: from (150, 140) to
                // (155, 120) is still inside the OK button, so its release takes the activating
                // path too.
                backend.MovePointer(x + 5, y - 20);
                backend.PointerUp();
            }
        }
        // Long enough for the caret to have blinked on and off once (its text is made on first show).
        Script();
        for (int i = 0; i < 90; i++) Engine.RunFrame();
        Script();
        // The counter only grows and covers this thread alone, so the difference is what these 30
        // frames allocated here. A single boxed value or closure per pass would make it nonzero.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 30; i++) Engine.RunFrame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Without this check a scene that drew nothing would pass as free of allocations.
        Assert.NotEmpty(backend.lastGui);
    }
}
