/*
 * Checks how the camera pivot rolls during a run under touch and tilt control, and how it finds
 * its way back to upright once a run ends. A test boots a world with the motor held in place, sets
 * the shared Globals, injects pointer, key or acceleration input through the backend, then
 * advances whole frames and reads the roll and the steering fields. Angles are in degrees, and the
 * steering speeds are degrees per frame at 1/60 s. Because Globals are shared, the control type,
 * sensitivity and state must be set before the frame that is meant to see them.
 */
using System.Numerics;
using VortexRun.Platform;

namespace VortexRun.Tests.World;

public class CameraControlTests
{
    /// <summary>
    /// Control type 1 steers by touch and 0 by tilt. The closing frame lets the steering see the
    /// state change to game before a test adds input, so the next frame measures that input alone.
    /// </summary>
    private static WorldScene Run(int controlType, float sensivity)
    {
        var w = WorldScene.Boot();
        w.HoldMotorAt(10.0);
        Globals.controlType = controlType;
        Globals.sensivity = sensivity;
        Globals.gameState = State.game;
        Engine.RunFrame();
        return w;
    }

    private static float Roll(WorldScene w) => w.pivot.LocalEulerAngles.Z;

    /// <summary>Signed change of roll, in −180..180.</summary>
    private static float Turned(float from, float to) => ((to - from) % 360f + 540f) % 360f - 180f;

    /// <summary>
    /// The rows fit 3.6 + 7.8 × sensitivity degrees per frame: at 0.5 that is 7.5, or 450°/s at 60
    /// frames.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 3.6f)]     // left half at sensitivity 0: 216°/s
    [InlineData(1f, 100f, 11.4f)]    // sensitivity 1: 684°/s
    [InlineData(0.5f, 100f, 7.5f)]
    [InlineData(0.5f, 1000f, -7.5f)] // right half turns the other way
    public void Touch_eases_towards_the_target_rate_of_its_half_of_the_screen(float sens, float x, float target)
    {
        var w = Run(1, sens);
        w.backend.PointerDown(x, 300);
        float before = Roll(w);
        Engine.RunFrame();
        Assert.Equal(target, w.steering.rotationSpeed, 4);
        // Blend(0, target, dt × 20) with dt = 1/60, turned for one frame.
        Assert.Equal(target / 3f, w.steering.lerpSpeed, 4);
        Assert.Equal(target / 3f, Turned(before, Roll(w)), 3);
        // The gap to the target shrinks by a third per frame, so after 31 frames about 0.0000035
        // of it is left, far below the three decimals compared.
        for (int i = 0; i < 30; i++) Engine.RunFrame();
        Assert.Equal(target, w.steering.lerpSpeed, 3);
        before = Roll(w);
        Engine.RunFrame();
        Assert.Equal(target, Turned(before, Roll(w)), 2);
    }

    [Fact]
    public void Releasing_the_touch_stops_at_once_and_pressing_again_eases_in_from_zero()
    {
        // At sensitivity 0.5 the target is 7.5, so a first eased frame gives 7.5 / 3 = 2.5. Any
        // speed left over from the earlier touch would show up as a larger value at the end.
        var w = Run(1, 0.5f);
        w.backend.PointerDown(100, 300);
        Engine.RunFrames(20);
        w.backend.PointerUp();
        Engine.RunFrame();
        float still = Roll(w);
        Assert.Equal(0f, w.steering.lerpSpeed);
        Engine.RunFrames(5);
        // Compared without tolerance: after the release there must be no drift at all.
        Assert.Equal(still, Roll(w));
        w.backend.PointerDown(100, 300);
        Engine.RunFrame();
        Assert.Equal(2.5f, w.steering.lerpSpeed, 4);
    }

    /// <summary>
    /// Tilt has no easing, so the full rate is there after one frame. The rows fit −ax × (5.6 +
    /// 10.4 × sensitivity): 0.5 × 10.8 = 5.4 for the second one.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, -16f)]       // right tilt at sensitivity 1
    [InlineData(0.5f, -0.5f, 5.4f)]  // the desktop's left key: 324°/s to the left
    [InlineData(0f, 0.5f, -2.8f)]
    public void Tilt_turns_at_once_by_the_lateral_acceleration(float sens, float ax, float perFrame)
    {
        var w = Run(0, sens);
        w.backend.SetAcceleration(new Vector3(ax, 0, -1));
        float before = Roll(w);
        Engine.RunFrame();
        Assert.Equal(perFrame, w.steering.rotationSpeed, 4);
        Assert.Equal(perFrame, Turned(before, Roll(w)), 3);
    }

    [Fact]
    public void Left_turns_move_the_camera_to_the_left_along_the_wall()
    {
        var w = Run(0, 0.5f);
        w.backend.SetAcceleration(new Vector3(-0.5f, 0, -1));
        Engine.RunFrames(5);
        // Measured in the motor's own frame, so its place and heading in the world drop out. Five
        // frames at 5.4° roll about 27°, enough to push the camera to negative X while it stays
        // above the axis.
        var local = w.motor.InverseTransformPoint(w.camera.Position);
        Assert.True(local.X < -0.5f, $"camera at {local}");
        Assert.True(local.Y > 0f);
    }

    [Fact]
    public void Slow_motion_halves_the_targets_and_the_step_and_a_pause_holds_the_view()
    {
        var w = Run(1, 0.5f);
        Engine.Time.timeScale = 0.5f;
        w.backend.PointerDown(100, 300);
        float before = Roll(w);
        Engine.RunFrame();
        Assert.Equal(3.75f, w.steering.rotationSpeed, 4);
        // lerp = 3.75 × (dt × 20) with dt = 1/120, turned by lerp × 60 × dt.
        float lerp = 3.75f * (20f / 120f);
        Assert.Equal(lerp, w.steering.lerpSpeed, 4);
        // Half speed enters three times: the target falls from 7.5 to 3.75, the blend from 1/3 to
        // 1/6, giving 0.625, and the turn for the frame is half of that, 0.3125°.
        Assert.Equal(lerp * 0.5f, Turned(before, Roll(w)), 3);

        // The pointer is still down here, so the pause itself has to bring the eased speed to
        // zero.
        Engine.Time.timeScale = 0f;
        before = Roll(w);
        Engine.RunFrames(10);
        Assert.Equal(0f, w.steering.lerpSpeed);
        Assert.Equal(before, Roll(w));
        // Tilt applies its rate without easing, so the pause is checked for that path too, against
        // the same roll.
        Globals.controlType = 0;
        w.backend.SetAcceleration(new Vector3(1, 0, -1));
        Engine.RunFrames(10);
        Assert.Equal(before, Roll(w));
    }

    [Fact]
    public void Keys_never_steer_on_the_desktop()
    {
        var w = Run(1, 0.5f);
        w.backend.KeyDown(Key.Left);
        float before = Roll(w);
        Engine.RunFrames(10);
        Assert.False(w.steering.keybControl);
        Assert.False(w.steering.mouseControl);
        Assert.Equal(before, Roll(w));
    }

    /// <summary>
    /// The count is the number of half-degree steps until the roll is within 0.5° of upright: 10 −
    /// 19 × 0.5 = 0.5, and 200 + 319 × 0.5 = 359.5. A start at 0.3 is already inside and takes
    /// none.
    /// </summary>
    [Theory]
    [InlineData(10f, -0.5f, 19)]
    [InlineData(350f, 0.5f, 19)]
    [InlineData(180f, -0.5f, 359)]   // straight down: the way back starts downwards
    [InlineData(200f, 0.5f, 319)]
    [InlineData(0.3f, 0f, 0)]
    public void AutoPilot_turns_half_a_degree_a_frame_back_to_upright(float startRoll, float step, int frames)
    {
        // The run has to come first: the routine is set off by the change from game to menu, not
        // by being in the menu.
        var w = Run(1, 0.5f);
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
        // The five extra frames must not move the view. Math.Max covers the row with no steps,
        // where the first frame is compared with the last.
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
