using System.Globalization;
using Spindrop.Engine.Raylib;

namespace Spindrop.Bench;

/// <summary>Where one frame's time went: the host's stages, the physics' static indexing, collections and allocations.</summary>
public readonly record struct FrameSample(
    double Ms, FrameStages Stages, double[] PhaseMs, int Steps, double GcPauseMs, int Gen0, int Gen1, int Gen2, double AllocatedMb, string GcNote = "")
{
    /// <summary>Milliseconds the frame's physics steps spent indexing statics.</summary>
    public double StaticsMs => PhaseMs.Length == 0 ? 0 : PhaseMs[(int)PhysicsWorld.StepPhase.Statics];

    /// <summary>One line: the frame's time and its parts.</summary>
    public string Describe()
    {
        var ci = CultureInfo.InvariantCulture;
        var ms = PhaseMs;
        // The step's parts that took a millisecond or more.
        var phases = string.Join(", ", Enum.GetValues<PhysicsWorld.StepPhase>()
            .Where(p => (int)p < ms.Length && ms[(int)p] >= 1.0)
            .Select(p => string.Format(ci, "{0} {1:f1}", p.ToString().ToLowerInvariant(), ms[(int)p])));
        return string.Format(ci,
            "{0:f1} ms = starts {1:f1} + fixed {2:f1} ({3} steps{4}) + update {5:f1} + draw {6:f1} + end {7:f1}; gc pause {8:f1} ms (gen0 {9}, gen1 {10}, gen2 {11}{13}), {12:f1} MB allocated",
            Ms, Stages.InputMs, Stages.FixedMs, Steps, phases.Length == 0 ? "" : ": " + phases, Stages.UpdateMs, Stages.DrawMs, Stages.FlushMs,
            GcPauseMs, Gen0, Gen1, Gen2, AllocatedMb, GcNote);
    }
}

/// <summary>
/// Takes a <see cref="FrameSample"/> of every frame of a window run: subscribe <see cref="Take"/> to
/// <see cref="WindowHost.FrameFinished"/>'s frame and read <see cref="Last"/>.
/// </summary>
public sealed class FrameBreakdown(WindowHost host)
{
    private TimeSpan _pause = GC.GetTotalPauseDuration();
    private long _allocated = GC.GetTotalAllocatedBytes(false);
    private readonly int[] _collections = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
    private double[] _phases = [];
    private int _steps;

    public FrameSample Last { get; private set; }

    /// <summary>Samples the frame that just finished.</summary>
    public FrameSample Take(FrameTiming frame)
    {
        var pause = GC.GetTotalPauseDuration();
        var allocated = GC.GetTotalAllocatedBytes(false);
        var world = host.Physics as PhysicsWorld;
        var phases = world is null ? [] : Enum.GetValues<PhysicsWorld.StepPhase>().Select(world.PhaseMilliseconds).ToArray();
        var steps = world?.PhaseSteps ?? 0;
        // A phase reset between frames starts the sums again.
        var reset = steps < _steps || _phases.Length != phases.Length;
        var delta = phases.Select((v, i) => reset ? v : v - _phases[i]).ToArray();
        int[] now = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        var note = "";
        if (now[0] != _collections[0])
        {
            // What the last collection of the frame did: the generation, its pause, what it kept.
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            note = string.Format(CultureInfo.InvariantCulture, "; last: gen{0}{1}, pause {2:f1} ms, promoted {3:f1} MB, heap {4:f0} MB, gen0 was {5:f1} MB",
                info.Generation, info.Concurrent ? " background" : "", info.PauseDurations[0].TotalMilliseconds + info.PauseDurations[1].TotalMilliseconds,
                info.PromotedBytes / 1048576.0, info.HeapSizeBytes / 1048576.0, info.GenerationInfo[0].SizeBeforeBytes / 1048576.0);
        }
        Last = new FrameSample(frame.Milliseconds, host.LastStages, delta, reset ? steps : steps - _steps, (pause - _pause).TotalMilliseconds,
            now[0] - _collections[0], now[1] - _collections[1], now[2] - _collections[2], (allocated - _allocated) / (1024.0 * 1024.0), note);
        (_pause, _allocated, _phases, _steps) = (pause, allocated, phases, steps);
        now.CopyTo(_collections, 0);
        return Last;
    }
}
