using System.Globalization;
using Spindrop.Engine.Raylib;

namespace Spindrop.Bench;

/// <summary>Where one frame's time went: the host's stages, the physics' static indexing, collections and allocations.</summary>
public readonly record struct FrameSample(
    double Ms, FrameStages Stages, double StaticsMs, double GcPauseMs, int Gen0, int Gen1, int Gen2, double AllocatedMb)
{
    /// <summary>One line: the frame's time and its parts.</summary>
    public string Describe() => string.Format(CultureInfo.InvariantCulture,
        "{0:f1} ms = starts {1:f1} + fixed {2:f1} (statics {3:f1}) + update {4:f1} + draw {5:f1} + end {6:f1}; gc pause {7:f1} ms (gen0 {8}, gen1 {9}, gen2 {10}), {11:f1} MB allocated",
        Ms, Stages.InputMs, Stages.FixedMs, StaticsMs, Stages.UpdateMs, Stages.DrawMs, Stages.FlushMs, GcPauseMs, Gen0, Gen1, Gen2, AllocatedMb);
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
    private double _statics;

    public FrameSample Last { get; private set; }

    /// <summary>Samples the frame that just finished.</summary>
    public FrameSample Take(FrameTiming frame)
    {
        var pause = GC.GetTotalPauseDuration();
        var allocated = GC.GetTotalAllocatedBytes(false);
        var world = host.Physics as PhysicsWorld;
        var statics = world?.PhaseMilliseconds(PhysicsWorld.StepPhase.Statics) ?? 0;
        // A phase reset between frames starts the sum again.
        var staticsMs = statics >= _statics ? statics - _statics : statics;
        int[] now = [GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2)];
        Last = new FrameSample(frame.Milliseconds, host.LastStages, staticsMs, (pause - _pause).TotalMilliseconds,
            now[0] - _collections[0], now[1] - _collections[1], now[2] - _collections[2], (allocated - _allocated) / (1024.0 * 1024.0));
        (_pause, _allocated, _statics) = (pause, allocated, statics);
        now.CopyTo(_collections, 0);
        return Last;
    }

    /// <summary>Starts the physics' sum again from its current value (after the caller reset its phase times).</summary>
    public void PhasesReset() => _statics = 0;
}
