using System.Diagnostics;

namespace Spindrop.Engine;

/// <summary>The pacer's view of time: a monotonic clock in seconds and a sleep. Tests give it a fake one.</summary>
public interface IPacerClock
{
    double Now { get; }

    void Sleep(double seconds);
}

/// <summary>The wall clock and a real sleep of the calling thread.</summary>
public sealed class SystemPacerClock : IPacerClock
{
    public static readonly SystemPacerClock Instance = new();

    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public void Sleep(double seconds)
    {
        if (seconds > 0)
#pragma warning disable RS0030 // The pacer's wait between frames is a real sleep: it must not spin a core.
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
#pragma warning restore RS0030
    }
}

/// <summary>What the pacer decided for the frame about to run.</summary>
public readonly record struct PacedFrame(double DeltaSeconds, bool Draw);

/// <summary>
/// Paces the window's frames. Frames start no faster than <see cref="CapHz"/> (0: as fast as they come) and the
/// pacer sleeps, never spins, until the next one is due; a frame that ran late moves the cadence on instead of
/// being caught up by a burst. While the host says nothing moves (<see cref="Quiet"/>), frames still tick at the
/// cap so input is read on time, but only every <see cref="QuietDrawSeconds"/> is one drawn, unless something
/// asks for a picture (<see cref="Invalidate"/>).
/// </summary>
public sealed class FramePacer
{
    /// <summary>Refresh rate assumed when the display does not tell its own.</summary>
    public const int DefaultHz = 60;

    private readonly IPacerClock _clock;
    private double _capHz;
    private double _due = double.NaN;
    private double _lastStart = double.NaN;
    private double _lastDrawn = double.NegativeInfinity;
    private double _drawUntil = double.NegativeInfinity;

    public FramePacer(IPacerClock clock, double capHz = DefaultHz)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        CapHz = capHz;
    }

    /// <summary>Most frames per second; 0 lifts the cap (benchmarks).</summary>
    public double CapHz
    {
        get => _capHz;
        set
        {
            if (!(value >= 0) || !double.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The frame cap must be 0 (no cap) or a positive number of frames per second.");
            _capHz = value;
        }
    }

    /// <summary>Nothing on screen moves by itself: draw only as often as the screen needs.</summary>
    public bool Quiet { get; set; }

    /// <summary>How often a quiet screen is still drawn (a clock, an uncovered window), seconds.</summary>
    public double QuietDrawSeconds { get; set; } = 0.5;

    /// <summary>After input or a request, frames are drawn for this long, so a reply never waits for the quiet beat.</summary>
    public double AwakeSeconds { get; set; } = 0.5;

    /// <summary>Frames started so far that were drawn and that were only ticked.</summary>
    public long DrawnFrames { get; private set; }

    public long QuietFrames { get; private set; }

    /// <summary>Something changed (input, a resize, a new picture): draw the frames of the next <see cref="AwakeSeconds"/>.</summary>
    public void Invalidate() => _drawUntil = _clock.Now + AwakeSeconds;

    /// <summary>Sleeps until the next frame is due, then says how long the last one was and whether to draw this one.</summary>
    public PacedFrame WaitForNextFrame()
    {
        var now = _clock.Now;
        if (double.IsNaN(_due))
        {
            _due = now;
            _lastStart = now - (1.0 / (_capHz > 0 ? _capHz : DefaultHz));
        }
        if (_capHz > 0 && now < _due)
        {
            _clock.Sleep(_due - now);
            now = Math.Max(now, _clock.Now);
        }
        if (_capHz > 0)
        {
            var period = 1.0 / _capHz;
            // On time: the next frame is one period after this one was due, so sleep overshoot does not drift the
            // rate. Late: it counts from now, so the frames after a slow one are not crammed in to catch up.
            _due = now - _due < period ? _due + period : now + period;
        }
        var delta = now - _lastStart;
        _lastStart = now;
        var draw = !Quiet || now < _drawUntil || now - _lastDrawn >= QuietDrawSeconds;
        if (draw)
        {
            _lastDrawn = now;
            DrawnFrames++;
        }
        else
        {
            QuietFrames++;
        }
        return new PacedFrame(delta, draw);
    }
}
