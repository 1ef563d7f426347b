using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

/// <summary>
/// The broad phase: each moving collider's swept bounds for the step, its static candidates from the grid
/// (handed to the narrow phase in the same parallel pass), and moving against moving by sweep and prune along
/// x. Owns the sweep's packed per-collider values; the pairs it finds go through the narrow phase into the
/// <see cref="PairStore"/>.
/// </summary>
internal sealed class BroadPhaseStage
{
    /// <summary>Gap under which shapes already make contact points (speculative contacts), units; motion widens it.</summary>
    public const float SpeculativeBase = 0.02f;

    private readonly PhysicsWorld _world;
    private readonly List<ColliderProxy> _dynamics;
    private readonly uint[] _layerMasks;
    private readonly BodyStage _bodies;
    private readonly NarrowPhaseStage _narrow;
    private readonly IslandStage _islands;
    private readonly ChunkedPass _collideStaticsPass;
    private readonly SweepComparer _nanComparer;

    // The sweep's per-collider values by place in the moving list, written by the parallel pass.
    private ulong[] _sweepKeys = [];
    private Vector3[] _sweepMin = [];
    private Vector3[] _sweepMax = [];
    private int[] _sweepLayer = [];
    private int[] _sweepBody = [];
    private int[] _sweepOrder = [];
    private bool _sweepHasNaN;

    public BroadPhaseStage(PhysicsWorld world, BodyStage bodies, NarrowPhaseStage narrow, IslandStage islands)
    {
        _world = world;
        _dynamics = world.Dynamics;
        _layerMasks = world.LayerMasks;
        _bodies = bodies;
        _narrow = narrow;
        _islands = islands;
        _collideStaticsPass = new ChunkedPass(CollideChunkWithStatics, 64, 32);
        _nanComparer = new SweepComparer(this);
    }

    private bool LayersCollide(int a, int b) => (_layerMasks[a] & (1u << b)) != 0;

    /// <summary>Every pair of the step, in a fixed order: moving against static (merged in collider order), then moving against moving.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FindPairs(in StepContext step)
    {
        var dt = step.Dt;
        var count = _dynamics.Count;
        _narrow.BeginStep(count);
        if (_world.DynamicIndexStale)
        {
            for (var i = 0; i < count; i++)
                _dynamics[i].DynamicIndex = i;
            _world.DynamicIndexStale = false;
        }
        if (_sweepKeys.Length < count)
        {
            var size = count * 2;
            _sweepKeys = new ulong[size];
            _sweepMin = new Vector3[size];
            _sweepMax = new Vector3[size];
            _sweepLayer = new int[size];
            _sweepBody = new int[size];
            _sweepOrder = new int[size];
        }
        _sweepHasNaN = false;

        // Moving against static: the narrow phase runs in parallel per moving collider, each into its own
        // buffer; the buffers are then merged in collider order, so the result does not depend on threads.
        _collideStaticsPass.Run(step, count);
        _narrow.MergeStaticPairs(step, count);
        // Moving against moving: sweep and prune along x over the swept bounds, read from packed arrays.
        Span<NarrowPoint> pts = stackalloc NarrowPoint[Narrowphase.MaxPoints];
        SortSweep();
        var order = _sweepOrder;
        var sMin = _sweepMin;
        var sMax = _sweepMax;
        for (var i = 0; i < count; i++)
        {
            var ia = order[i];
            var aMin = sMin[ia];
            var aMax = sMax[ia];
            for (var j = i + 1; j < count; j++)
            {
                var ib = order[j];
                var bMin = sMin[ib];
                if (bMin.X > aMax.X)
                    break;
                if (_sweepBody[ia] == _sweepBody[ib])
                    continue;
                var bMax = sMax[ib];
                if (aMin.Y > bMax.Y || bMin.Y > aMax.Y || aMin.Z > bMax.Z || bMin.Z > aMax.Z)
                    continue;
                if (!LayersCollide(_sweepLayer[ia], _sweepLayer[ib]))
                    continue;
                var a = _dynamics[ia];
                var b = _dynamics[ib];
                var trigger = a.Collider.IsTrigger || b.Collider.IsTrigger;
                if (!trigger && a.Body!.IsKinematic && b.Body!.IsKinematic)
                    continue;
                var sleepA = a.Body!.Asleep;
                var sleepB = b.Body!.Asleep;
                if (sleepA && sleepB)
                    continue;
                // An awake body reaching a sleeping one wakes it for the next step; now it stands still.
                if (sleepA)
                    a.Body.WakeUp();
                if (sleepB)
                    b.Body.WakeUp();
                var (first, second) = a.Id < b.Id ? (a, b) : (b, a);
                // The solver wants a moving body first; a kinematic one goes second.
                if (!trigger && first.Body!.IsKinematic)
                    (first, second) = (second, first);
                _narrow.CollideMoving(first, second, trigger, step, pts);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollideChunkWithStatics(in StepContext chunk)
    {
        Span<NarrowPoint> pts = stackalloc NarrowPoint[Narrowphase.MaxPoints];
        var work = _narrow.Work;
        for (var i = chunk.Start; i < chunk.End; i++)
        {
            var p = _dynamics[i];
            var w = work[i];
            SweepBounds(i, p, chunk.Dt);
            w.Entries.Clear();
            w.Candidates.Clear();
            w.Kept.Clear();
            w.PointCount = 0;
            w.PairCount = 0;
            if (p.Body!.Asleep)
            {
                SelectSleepingPairs(p, w);
                w.PairCount = w.Kept.Count;
                continue;
            }
            _world.Grid.Query(p.SweptMin, p.SweptMax, w.Candidates);
            _narrow.CollideWithStatics(p, w, pts, chunk.Dt);
        }
    }

    /// <summary>A moving collider's swept bounds for this step, and its sort key by low x, then id.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SweepBounds(int i, ColliderProxy p, float dt)
    {
        var body = p.Body!;
        ref var s = ref _bodies.Sims[body.Record.Index + 1];
        // The sweep covers the straight move; only turning and speeding up widen it on every side.
        var m = SpeculativeBase + ((s.AngularVelocity.Length() * body.Record.BoundRadius) + (s.Dynamic ? s.LinearAcceleration.Length() * dt : 0f)) * dt;
        var move = s.LinearVelocity * dt;
        var min = p.Aabb.Min;
        var max = p.Aabb.Max;
        var sweptMin = Vector3.Min(min, min + move) - new Vector3(m);
        var sweptMax = Vector3.Max(max, max + move) + new Vector3(m);
        p.SweptMin = sweptMin;
        p.SweptMax = sweptMax;
        _sweepMin[i] = sweptMin;
        _sweepMax[i] = sweptMax;
        _sweepLayer[i] = p.Collider.SceneObject.Layer;
        _sweepBody[i] = body.Record.Index;
        var x = sweptMin.X;
        if (float.IsNaN(x))
        {
            _sweepHasNaN = true;
            return;
        }
        // -0 and +0 compare equal, so they share a key and the index decides; the moving list is in id
        // order, so the index orders ties as the id would, and the keys alone carry the whole sort.
        if (x == 0f)
            x = 0f;
        var bits = BitConverter.SingleToUInt32Bits(x);
        var ordered = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        _sweepKeys[i] = ((ulong)ordered << 32) | (uint)i;
    }

    /// <summary>Places in the moving list by the low x of their swept bounds, then by id.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SortSweep()
    {
        var n = _dynamics.Count;
        if (_sweepHasNaN)
        {
            // The comparison is a total order (NaN first, ties by place), so any sort gives this one order.
            for (var i = 0; i < n; i++)
                _sweepOrder[i] = i;
            Array.Sort(_sweepOrder, 0, n, _nanComparer);
            return;
        }
        Array.Sort(_sweepKeys, 0, n);
        for (var i = 0; i < n; i++)
            _sweepOrder[i] = (int)(uint)_sweepKeys[i];
    }

    /// <summary>Sweep order when some bounds are NaN and the packed keys cannot carry it.</summary>
    private sealed class SweepComparer(BroadPhaseStage owner) : IComparer<int>
    {
        public int Compare(int a, int b)
        {
            var c = owner._sweepMin[a].X.CompareTo(owner._sweepMin[b].X);
            return c != 0 ? c : a.CompareTo(b);
        }
    }

    /// <summary>
    /// A sleeping collider's pairs stay as they were: no narrow phase, no solve, no hooks. A pair between two
    /// sleeping colliders is kept by the one that comes first. Reads only, so it runs in the parallel pass.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SelectSleepingPairs(ColliderProxy p, ProxyWork w)
    {
        var sleeping = _islands.SleepingPairs;
        if (!sleeping.TryGetValue(p, out var list))
            return;
        foreach (var pair in list)
        {
            if (pair.A.Removed || pair.B.Removed || !pair.InMap)
                continue;
            var q = pair.A == p ? pair.B : pair.A;
            if (q.Body is { Asleep: true } && q.DynamicIndex < p.DynamicIndex && q.DynamicIndex >= 0
                && sleeping.TryGetValue(q, out var other) && other.Contains(pair))
                continue;
            if (!w.Kept.Contains(pair))
                w.Kept.Add(pair);
        }
    }
}
