/*
 * Checks the startup timing line in two ways: Format is given made-up ticks, so its text is exact,
 * while the static timeline runs through Begin, Mark and FirstFrameShown on the real clock.
 */
using System.Diagnostics;

namespace Spindrop.Engine.Tests.Diagnostics;

public sealed class StartupTimesTests
{
    [Fact]
    public void The_line_gives_the_total_then_each_stage_from_the_end_of_the_one_before()
    {
        // Ticks per second differ between machines, so the marks are built from the frequency.
        var second = Stopwatch.Frequency;
        var origin = 1000 * second;
        var marks = new List<(string, long)> { ("command line", origin + (second / 10)), ("window", origin + (second * 3 / 10)) };

        // The runtime's 0.05 s comes before origin, so the total is 0.05 + 0.4 = 0.450. Window is
        // 0.3 − 0.1 = 0.200 and shown is 0.4 − 0.3 = 0.100.
        var line = StartupTimes.Format(0.05, origin, marks, origin + (second * 4 / 10));

        Assert.Equal("first frame shown 0.450 s after the process started: runtime 0.050, command line 0.100, window 0.200, shown 0.100", line);
        Assert.StartsWith(StartupTimes.LinePrefix, line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_line_is_written_once_and_only_after_the_timeline_began()
    {
        using var capture = new LogCapture();
        StartupTimes.Begin();
        StartupTimes.Mark("window");

        var line = StartupTimes.FirstFrameShown();
        StartupTimes.Mark("late");

        Assert.NotNull(line);
        Assert.Contains(", window ", line, StringComparison.Ordinal);
        Assert.Null(StartupTimes.FirstFrameShown());
        Assert.DoesNotContain("late", line, StringComparison.Ordinal);
        Assert.Single(capture.Lines, l => l.Message.StartsWith(StartupTimes.LinePrefix, StringComparison.Ordinal));
    }
}
