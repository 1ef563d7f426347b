using System.Diagnostics;
using System.Globalization;
using Spindrop.Engine;

namespace Spindrop.Bench;

/// <summary>
/// The timing loop of the headless step benches: every step timed alone, the world's step-part means started
/// afresh after the warm-up (the first step indexes the course, the next ones compile code).
/// </summary>
internal sealed class StepTimes
{
    private readonly double[] _sorted;

    private StepTimes(double[] sorted, int warmUp)
    {
        _sorted = sorted;
        WarmUp = warmUp;
    }

    /// <summary>Steps left out of the step-part means.</summary>
    public int WarmUp { get; }

    /// <summary>Steps <paramref name="host"/> <paramref name="frames"/> times (at least one); <paramref name="afterStep"/> runs untimed after each.</summary>
    public static StepTimes Measure(HeadlessHost host, PhysicsWorld world, int frames, int warmUpSteps, Action? afterStep = null)
    {
        frames = Math.Max(1, frames);
        var times = new double[frames];
        var warmUp = Math.Min(warmUpSteps, frames / 2);
        var sw = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            sw.Restart();
            host.Step();
            sw.Stop();
            times[f] = sw.Elapsed.TotalMilliseconds;
            if (f == warmUp - 1)
                world.ResetPhaseTimes();
            afterStep?.Invoke();
        }
        Array.Sort(times);
        return new StepTimes(times, warmUp);
    }

    public double P(double q) => _sorted[Math.Min(_sorted.Length - 1, (int)Math.Floor(q * (_sorted.Length - 1)))];

    public string TimeLine() => string.Create(CultureInfo.InvariantCulture,
        $"step time ms: min={_sorted[0]:F3} p50={P(0.5):F3} p90={P(0.9):F3} p99={P(0.99):F3} max={_sorted[^1]:F3} mean={_sorted.Average():F3}");

    public string PartsLine(PhysicsWorld world)
    {
        var phases = string.Join(' ', Enum.GetValues<PhysicsWorld.StepPhase>().Select(ph =>
            string.Create(CultureInfo.InvariantCulture, $"{ph.ToString().ToLowerInvariant()}={world.PhaseMilliseconds(ph) / Math.Max(1, world.PhaseSteps):F3}")));
        return $"step parts after {WarmUp} warm-up steps, mean ms: {phases}";
    }
}
