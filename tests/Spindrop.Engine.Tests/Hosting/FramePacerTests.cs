namespace Spindrop.Engine.Tests.Hosting;

public sealed class FramePacerTests
{
    /// <summary>Time moves only by the sleeps the pacer asks for and by the work the test says a frame took.</summary>
    private sealed class FakeClock : IPacerClock
    {
        public double Now { get; set; }

        public List<double> Sleeps { get; } = [];

        public void Sleep(double seconds)
        {
            Sleeps.Add(seconds);
            Now += seconds;
        }
    }

    /// <summary>Runs frames that each take <paramref name="work"/> seconds; returns the start time and draw of each.</summary>
    private static List<(double Start, PacedFrame Frame)> Run(FramePacer pacer, FakeClock clock, params double[] work)
    {
        var frames = new List<(double, PacedFrame)>();
        foreach (var w in work)
        {
            var f = pacer.WaitForNextFrame();
            frames.Add((clock.Now, f));
            clock.Now += w;
        }
        return frames;
    }

    [Fact]
    public void A_cap_spaces_the_frames_one_period_apart_by_sleeping()
    {
        var clock = new FakeClock { Now = 5 };
        var pacer = new FramePacer(clock, 50);
        var frames = Run(pacer, clock, 0.004, 0.004, 0.019, 0.004);
        Assert.Equal([5.0, 5.02, 5.04, 5.06], frames.Select(static f => Math.Round(f.Start, 9)));
        // The frames after the first are 1/50 s long whatever their work took; the sleeps fill the rest.
        Assert.All(frames.Skip(1), static f => Assert.Equal(0.02, f.Frame.DeltaSeconds, 9));
        Assert.Equal([0.016, 0.016, 0.001], clock.Sleeps.Select(static s => Math.Round(s, 9)));
    }

    [Fact]
    public void Without_a_cap_frames_follow_each_other_without_sleeping()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock, 0);
        var frames = Run(pacer, clock, 0.003, 0.001, 0.002);
        Assert.Empty(clock.Sleeps);
        Assert.Equal([0.003, 0.001], frames.Skip(1).Select(static f => Math.Round(f.Frame.DeltaSeconds, 9)));
        Assert.All(frames, static f => Assert.True(f.Frame.Draw));
    }

    [Fact]
    public void A_slow_frame_is_not_followed_by_a_burst_of_catch_up_frames()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock, 50);
        // The second frame takes five periods; the ones after it are quick.
        var frames = Run(pacer, clock, 0.001, 0.1, 0.001, 0.001, 0.001);
        var starts = frames.Select(static f => Math.Round(f.Start, 9)).ToArray();
        Assert.Equal([0.0, 0.02, 0.12, 0.14, 0.16], starts);
        Assert.Equal(0.1, frames[2].Frame.DeltaSeconds, 9);
    }

    [Fact]
    public void A_frame_a_little_late_keeps_the_cadence_without_drifting()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock, 50);
        // A sleep that overshoots by 3 ms: the next frame is still due on the 20 ms grid.
        var frames = Run(pacer, clock, 0.023, 0.001, 0.001);
        Assert.Equal([0.0, 0.023, 0.04], frames.Select(static f => Math.Round(f.Start, 9)));
    }

    [Fact]
    public void Quiet_mode_ticks_at_the_cap_but_draws_only_on_its_beat_or_when_woken()
    {
        // Binary fractions throughout, so the beat falls exactly on a tick.
        const double tick = 1.0 / 64, work = 1.0 / 1024;
        var clock = new FakeClock();
        var pacer = new FramePacer(clock, 64) { QuietDrawSeconds = 8 * tick, AwakeSeconds = 2 * tick };
        Run(pacer, clock, work);
        pacer.Quiet = true;
        var quiet = Run(pacer, clock, Enumerable.Repeat(work, 16).ToArray());
        Assert.Equal([8 * tick, 16 * tick], quiet.Where(static f => f.Frame.Draw).Select(static f => f.Start));
        // Every tick still comes on time, so input is read as often as ever.
        Assert.All(quiet, static f => Assert.Equal(tick, f.Frame.DeltaSeconds, 12));

        // Input wakes it: the frames of the next two ticks are drawn though it is still quiet.
        pacer.Invalidate();
        var woken = Run(pacer, clock, work, work, work, work);
        Assert.Equal([true, true, false, false], woken.Select(static f => f.Frame.Draw));

        // Left: every frame is drawn again.
        pacer.Quiet = false;
        Assert.All(Run(pacer, clock, work, work, work), static f => Assert.True(f.Frame.Draw));
        Assert.Equal(1 + 2 + 2 + 3, pacer.DrawnFrames);
        Assert.Equal(14 + 2, pacer.QuietFrames);
    }

    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_cap_that_is_no_rate_is_refused(double cap) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new FramePacer(new FakeClock(), cap));
}
