/*
 * Checks that the start-up timeline records marks only between Begin and Finish, and reports them
 * in order with their times.
 */
using VortexRun.Platform;

namespace VortexRun.Tests.Platform;

public class StartupTimelineTests
{
    [Fact]
    public void The_timeline_lists_its_stages_in_order_with_their_times_and_then_stops_marking()
    {
        StartupTimeline.Mark("before the start");
        StartupTimeline.Begin();
        StartupTimeline.Mark("window");
        Thread.Sleep(20);
        StartupTimeline.Mark("scene");
        string line = StartupTimeline.Finish();
        StartupTimeline.Mark("after the end");

        Assert.StartsWith("Start-up timeline: main ", line);
        Assert.DoesNotContain("before the start", line);
        // The spaces around the names keep them from matching inside other words.
        int window = line.IndexOf(" window ", StringComparison.Ordinal), scene = line.IndexOf(" scene ", StringComparison.Ordinal);
        Assert.True(window > 0 && scene > window, line);
        // Each stage gives its time since the process started and since the stage before it.
        var m = System.Text.RegularExpressions.Regex.Match(line, @" scene (\d+) ms \(\+(\d+)\)");
        Assert.True(m.Success, line);
        // The lower bound is 19, not 20, to allow for times given in whole milliseconds; a step
        // cannot exceed the total since the process started.
        Assert.InRange(int.Parse(m.Groups[2].Value), 19, int.Parse(m.Groups[1].Value));
        Assert.Equal(0, StartupTimeline.Now);
        Assert.DoesNotContain("after the end", StartupTimeline.Finish());
    }
}
