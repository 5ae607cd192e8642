/*
 * Pins down when routines run and end, and how the two clocks move. BootHost starts a headless
 * engine with one scene and a script to host routines; tests then advance it by hand with RunFrame
 * and read the lists that Steps and WaitThen fill.
 */
using System.Collections;
using VortexRun.Platform;

namespace VortexRun.Tests.Platform;

public class RoutineTests
{
    private sealed class Host : SceneScript { }

    /// <summary>
    /// The host is assigned inside the scene callback, so this depends on LoadScene running it
    /// before returning.
    /// </summary>
    private static Host BootHost(out HeadlessBackend backend)
    {
        backend = Headless.Boot();
        Host h = null!;
        Engine.LoadScene(s => h = s.CreateRoot("H").AddComponent(new Host()));
        return h;
    }

    /// <summary>
    /// Adds before it yields, so the list shows how often the routine was resumed, the start
    /// included.
    /// </summary>
    private static IEnumerator Steps(List<int> into, int n)
    {
        for (int i = 0; i < n; i++)
        {
            into.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void First_step_runs_at_once_and_then_once_per_frame()
    {
        var host = BootHost(out _);
        var seen = new List<int>();
        var handle = host.StartRoutine(Steps(seen, 3));
        Assert.Equal(new[] { 0 }, seen);
        Engine.RunFrame();
        Assert.Equal(new[] { 0, 1 }, seen);
        // The first of these frames adds 2; the second runs the loop out, and only then is the
        // handle done.
        Engine.RunFrames(2);
        Assert.Equal(new[] { 0, 1, 2 }, seen);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Cancelling_a_host_ends_only_its_own_routines()
    {
        var host = BootHost(out _);
        Host other = null!;
        other = Engine.Scene.CreateRoot("O").AddComponent(new Host());
        var a = new List<int>();
        var b = new List<int>();
        host.StartRoutine(Steps(a, 10));
        other.StartRoutine(Steps(b, 10));
        host.CancelRoutines();
        Engine.RunFrames(2);
        Assert.Equal(new[] { 0 }, a);
        Assert.Equal(new[] { 0, 1, 2 }, b);
    }

    [Fact]
    public void Copies_of_one_template_host_their_routines_apart()
    {
        BootHost(out _);
        var template = new SceneObject("tpl");
        template.AddComponent(new Host());
        Host Copy(string parent) => Engine.Scene.Instantiate(template, Engine.Scene.CreateRoot(parent)).GetComponent<Host>()!;
        var (first, second, third) = (Copy("A"), Copy("B"), Copy("C"));
        var a = new List<int>();
        var b = new List<int>();
        first.StartRoutine(Steps(a, 10));
        second.StartRoutine(Steps(b, 10));
        // Cancelling and destroying the third copy must not disturb the others, which would happen
        // if copies shared the template's routine list.
        third.CancelRoutines();
        Engine.Scene.Destroy(third.Owner);
        Engine.RunFrames(2);
        Engine.Scene.Destroy(first.Owner); // at the end of the next frame
        Engine.RunFrames(2);
        // Step 0 at the start, 1 and 2 in the first two frames, and 3 in the frame at whose end
        // the host goes. The second copy gets one frame more.
        Assert.Equal(new[] { 0, 1, 2, 3 }, a);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, b);
    }

    [Fact]
    public void Routines_of_a_destroyed_host_end()
    {
        var host = BootHost(out _);
        var a = new List<int>();
        host.StartRoutine(Steps(a, 10));
        Engine.Scene.Destroy(host.Owner);
        Engine.RunFrames(3);
        // Destruction waits for the end of the frame, so step 1 still runs.
        Assert.Equal(new[] { 0, 1 }, a);
    }

    private static IEnumerator WaitThen(WaitSeconds wait, List<double> doneAt)
    {
        yield return wait;
        doneAt.Add(Engine.Time.realtimeSinceStartup);
    }

    [Fact]
    public void Real_time_waits_finish_at_time_scale_zero_and_game_time_waits_do_not()
    {
        var host = BootHost(out var backend);
        backend.frameSeconds = 0.1;
        Engine.Time.timeScale = 0f;
        var real = new List<double>();
        var game = new List<double>();
        host.StartRoutine(WaitThen(WaitSeconds.Real(0.25f), real));
        host.StartRoutine(WaitThen(WaitSeconds.Game(0.25f), game));
        Engine.RunFrames(5);
        Assert.Single(real);
        // With frames of 0.1 s the wait of 0.25 s is first found over at 0.3 s.
        Assert.InRange(real[0], 0.25, 0.31);
        Assert.Empty(game);
        Assert.Equal(0.0, Engine.Time.time);
        Engine.Time.timeScale = 1f;
        // The game wait starts counting only now, as its clock stood at 0 until here.
        Engine.RunFrames(3);
        Assert.Single(game);
    }

    [Fact]
    public void Game_clock_step_is_clamped_after_a_stall()
    {
        BootHost(out var backend);
        backend.frameSeconds = 2.0;
        Engine.RunFrame();
        Assert.Equal(Clock.MaxDelta, Engine.Time.deltaTime, 5);
        // Only the game clock is held back; real time takes the full 2 seconds.
        Assert.Equal(2.0, Engine.Time.realtimeSinceStartup, 5);
    }
}
