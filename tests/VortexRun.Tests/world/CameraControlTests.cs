using System.Numerics;
using VortexRun.Platform;
using VortexRun.Simulation;
using VortexRun.Tests.Menus;

namespace VortexRun.Tests.World;

/// <summary>
/// Steering as the player feels it: the controls, quantized to the step's input, turn the simulation's
/// roll, and the camera pivot shows it (two steps a frame at 60 Hz).
/// </summary>
public class CameraControlTests
{
    private static MenuScene Flying(int controlType, float sensivity)
    {
        var s = MenuScene.Start(sound: 0, music: 0);
        Globals.controlType = controlType;
        Globals.sensivity = sensivity;
        s.Press(ButtonCode.Play);
        return s;
    }

    /// <summary>A world that says it is in a run, for the self-steering when it ends.</summary>
    private static WorldScene Run()
    {
        var w = WorldScene.Boot();
        w.HoldMotorAt(10.0);
        Globals.gameState = State.game;
        Engine.RunFrame();
        return w;
    }

    private static SceneObject Pivot => Globals.player.Owner.Parent!;
    private static CameraControl Steering => Pivot.GetComponent<CameraControl>()!;
    private static float Roll(WorldScene w) => w.pivot.LocalEulerAngles.Z;
    private static float Roll() => Pivot.LocalEulerAngles.Z;
    private static float SimRoll() => Globals.runDriver.Simulation!.Roll;

    /// <summary>Signed change of roll, in −180..180.</summary>
    private static float Turned(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    [Theory]
    [InlineData(0f, 100f, 3.6f)]     // left half at sensitivity 0: 216°/s
    [InlineData(1f, 100f, 11.4f)]    // sensitivity 1: 684°/s
    [InlineData(0.5f, 100f, 7.5f)]
    [InlineData(0.5f, 1000f, -7.5f)] // right half turns the other way
    public void Touch_eases_towards_the_target_rate_of_its_half_of_the_screen(float sens, float x, float target)
    {
        var s = Flying(1, sens);
        s.backend.PointerDown(x, 300);
        float before = SimRoll();
        Engine.RunFrame();
        Assert.Equal(target, Steering.rotationSpeed, 4);
        // Two steps of Blend(lerp, target, 20 / 120), each turned by half a 1/60 s's rate.
        float first = target / 6f, second = first + (target - first) / 6f;
        Assert.Equal(second, Steering.lerpSpeed, 4);
        Assert.Equal((first + second) * 0.5f, Turned(before, SimRoll()), 3);
        // The view is drawn between the last two steps: at most one step behind.
        Assert.True(MathF.Abs(Turned(Roll(), SimRoll())) <= MathF.Abs(second) * 0.5f + 1e-3f, "the view within a step of the run");
        Engine.RunFrames(30);
        Assert.Equal(target, Steering.lerpSpeed, 3);
        before = Roll();
        Engine.RunFrame();
        Assert.Equal(target, Turned(before, Roll()), 2);
    }

    [Fact]
    public void Releasing_the_touch_stops_at_once_and_pressing_again_eases_in_from_zero()
    {
        var s = Flying(1, 0.5f);
        s.backend.PointerDown(100, 300);
        Engine.RunFrames(20);
        s.backend.PointerUp();
        Engine.RunFrame();
        float still = Roll();
        Assert.Equal(0f, Steering.lerpSpeed);
        Engine.RunFrames(5);
        Assert.Equal(still, Roll());
        s.backend.PointerDown(100, 300);
        Engine.RunFrame();
        Assert.Equal(7.5f * 11f / 36f, Steering.lerpSpeed, 4);
    }

    [Theory]
    [InlineData(1f, 1f, -16f)]       // right tilt at sensitivity 1
    [InlineData(0.5f, -0.5f, 5.4f)]  // the desktop's left key: 324°/s to the left (in 127ths of a g: 64)
    [InlineData(0f, 0.5f, -2.8f)]
    public void Tilt_turns_at_once_by_the_lateral_acceleration_as_the_step_quantizes_it(float sens, float ax, float perFrame)
    {
        var s = Flying(0, sens);
        s.backend.SetAcceleration(new Vector3(ax, 0, -1));
        Engine.RunFrames(2);
        float quantized = perFrame * (RunInput.TiltG(RunInput.Tilt(ax)) / ax);
        Assert.Equal(quantized, Steering.rotationSpeed, 4);
        Assert.Equal(perFrame, quantized, 1);
        float before = Roll();
        Engine.RunFrame();
        Assert.Equal(quantized, Turned(before, Roll()), 3);
    }

    [Fact]
    public void Left_turns_move_the_camera_to_the_left_along_the_wall()
    {
        Flying(0, 0.5f).backend.SetAcceleration(new Vector3(-0.5f, 0, -1));
        Engine.RunFrames(6);
        var camera = Globals.player.Owner;
        var local = camera.Parent!.Parent!.InverseTransformPoint(camera.Position);
        Assert.True(local.X < -0.5f, $"camera at {local}");
        Assert.True(local.Y > 0f);
    }

    [Fact]
    public void A_pause_holds_the_view_and_the_touch_eases_in_again_after_it()
    {
        var s = Flying(1, 0.5f);
        s.Wait(0.5);                                // the menu takes keys once its screens have gone
        s.backend.PointerDown(100, 300);
        Engine.RunFrames(10);
        s.Escape();
        Assert.True(Globals.runDriver.Simulation!.Paused);
        float before = Roll();
        Engine.RunFrames(10);
        Assert.Equal(before, Roll());
        Assert.Equal(0f, Steering.lerpSpeed);
        Assert.False(Steering.keybControl);
        Assert.False(Steering.mouseControl);
    }

    [Theory]
    // control, button held, pointer x (of 1280), lateral acceleration (the keys' or the stick's) → the step's input
    [InlineData(1, true, 100f, 0f, 1)]
    [InlineData(1, true, 1000f, 0f, -1)]
    [InlineData(1, false, 100f, 0f, 0)]
    [InlineData(1, false, 100f, -0.5f, 1)]    // the left key steers a touch run too
    [InlineData(1, false, 100f, 0.5f, -1)]
    [InlineData(1, false, 100f, 0.2f, 0)]     // a stick resting near the middle does not
    [InlineData(1, true, 1000f, -0.5f, -1)]   // the held half wins
    [InlineData(0, false, 0f, -0.5f, -64)]
    [InlineData(0, false, 0f, 1f, 127)]
    [InlineData(0, true, 100f, 0f, -64)]      // a held left half tilts a tilt run as the left key does
    [InlineData(0, true, 1000f, 0f, 64)]
    [InlineData(0, true, 100f, 1f, 127)]      // the keys or stick win
    public void Either_control_type_steers_by_keys_and_by_mouse(int control, bool held, float x, float ax, int expected)
    {
        var input = new InputState { acceleration = new Vector3(ax, 0f, -1f), mousePosition = new Vector2(x, 360f) };
        input.SetMouseButton(held);
        var screen = new ScreenInfo { width = 1280, height = 720 };
        Assert.Equal(expected, LiveRunInput.Read((byte)control, input, screen));
    }

    [Theory]
    [InlineData(10f, -0.5f, 19)]
    [InlineData(350f, 0.5f, 19)]
    [InlineData(180f, -0.5f, 359)]   // straight down: the way back starts downwards
    [InlineData(200f, 0.5f, 319)]
    [InlineData(0.3f, 0f, 0)]
    public void AutoPilot_turns_half_a_degree_a_frame_back_to_upright(float startRoll, float step, int frames)
    {
        var w = Run();
        w.pivot.LocalEulerAngles = new Vector3(0, 0, startRoll);
        Globals.gameState = State.menu;
        var rolls = new List<float>();
        for (int i = 0; i < frames + 5; i++)
        {
            Engine.RunFrame();
            rolls.Add(Roll(w));
        }
        // The routine starts in the frame of the change, so frame i shows i + 1 steps.
        for (int i = 0; i < frames; i++)
            Assert.Equal(MathUtil.Wrap360(startRoll + step * (i + 1)), rolls[i], 2);
        float upright = rolls[^1];
        Assert.True(upright <= 0.5f + 1e-4f || upright >= 359.5f - 1e-4f, $"ended at {upright}");
        Assert.Equal(rolls[Math.Max(frames - 1, 0)], upright);
        Assert.Equal(0, w.steering.RunningRoutineCount);
    }

    [Fact]
    public void AutoPilot_stops_when_a_run_starts_and_the_menu_alone_does_not_turn()
    {
        var w = WorldScene.Boot();
        w.pivot.LocalEulerAngles = new Vector3(0, 0, 90);
        Engine.RunFrames(10);
        Assert.Equal(90f, Roll(w), 3);                   // menu from the start: no self-steering

        Globals.gameState = State.game;
        // One frame in the game state is needed for the switch back to count as a change. Four
        // menu frames then take 4 × 0.5° off 90.
        Engine.RunFrame();
        Globals.gameState = State.menu;
        Engine.RunFrames(4);
        Assert.Equal(88f, Roll(w), 3);
        Globals.gameState = State.game;
        Engine.RunFrames(3);
        Assert.Equal(0, w.steering.RunningRoutineCount);
        Assert.Equal(88f, Roll(w), 3);
    }
}
