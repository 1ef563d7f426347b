using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

/// <summary>
/// The narrow phase of the step: contact points of each moving collider against its static candidates (with
/// the tile-seam rule, in the broad phase's parallel pass) and of each moving pair the sweep met, made into
/// pairs of the <see cref="PairStore"/> and one seed per contact point. Owns the per-collider results, their
/// merge and the seeds the solver builds its contacts from.
/// </summary>
internal sealed class NarrowPhaseStage
{
    private readonly PhysicsWorld _world;
    private readonly List<ColliderProxy> _dynamics;
    private readonly uint[] _layerMasks;
    private readonly BodyStage _bodies;
    private readonly PairStore _pairs;
    private readonly ChunkedPass _mergePass;

    /// <summary>Per moving collider: its candidate static pairs and their points, made in the parallel pass.</summary>
    public ProxyWork[] Work = [];

    // Where each moving collider's pairs and contacts start in the merged lists, and the pairs each merge chunk made.
    private int[] _mergePairStart = [];
    private int[] _mergeContactStart = [];
    private List<PairState>[] _mergeNew = [];

    /// <summary>What the pair search records per contact point; the solver builds its contact from it.</summary>
    public ContactSeed[] Seeds = new ContactSeed[256];

    /// <summary>Contact points of this step (of the last one until the pair search runs).</summary>
    public int ContactCount;

    public NarrowPhaseStage(PhysicsWorld world, BodyStage bodies, PairStore pairs)
    {
        _world = world;
        _dynamics = world.Dynamics;
        _layerMasks = world.LayerMasks;
        _bodies = bodies;
        _pairs = pairs;
        _mergePass = new ChunkedPass(MergeChunk, 64, 32);
    }

    private bool LayersCollide(int a, int b) => (_layerMasks[a] & (1u << b)) != 0;

    /// <summary>A new pair search: no pairs or contact points yet, and a work record for each of <paramref name="count"/> moving colliders.</summary>
    public void BeginStep(int count)
    {
        _pairs.Current.Clear();
        ContactCount = 0;
        if (Work.Length < count)
            Array.Resize(ref Work, Math.Max(count, Work.Length * 2));
        for (var i = 0; i < count; i++)
            Work[i] ??= new ProxyWork();
    }

    /// <summary>An awake moving collider against the static candidates the broad phase put in its work record.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CollideWithStatics(ColliderProxy p, ProxyWork w, Span<NarrowPoint> pts, float dt)
    {
        var col = p.Collider;
        var layer = col.SceneObject.Layer;
        var kinematic = p.Body!.IsKinematic;
        var margin = _bodies.MotionMargin(p.Body, dt) + BroadPhaseStage.SpeculativeBase;
        foreach (var st in w.Candidates)
        {
            var other = st.Collider;
            if (!LayersCollide(layer, other.SceneObject.Layer))
                continue;
            var trigger = col.IsTrigger || other.IsTrigger;
            if (!trigger && kinematic)
                continue;
            if (trigger)
            {
                w.Entries.Add((st, true, 0, 0, _pairs.Known(p, st)));
                continue;
            }
            var n = Narrowphase.Collide(ref p.Shape, ref st.Shape, new SeamRule(_world, st, layer), margin, pts);
            if (w.Points.Length < w.PointCount + n)
                Array.Resize(ref w.Points, w.Points.Length * 2);
            pts[..n].CopyTo(w.Points.AsSpan(w.PointCount));
            w.Entries.Add((st, false, w.PointCount, n, _pairs.Known(p, st)));
            w.PointCount += n;
        }
        w.PairCount = w.Entries.Count;
    }

    /// <summary>
    /// Moving-against-static pairs into the pair list and the seeds in collider order: offsets first, then each
    /// collider writes its own slots in parallel; only the few new pairs go into the map one by one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MergeStaticPairs(in StepContext step, int count)
    {
        if (_mergePairStart.Length < count + 1)
        {
            _mergePairStart = new int[(count * 2) + 1];
            _mergeContactStart = new int[(count * 2) + 1];
        }
        var current = _pairs.Current;
        var pairs = current.Count;
        var contacts = ContactCount;
        for (var i = 0; i < count; i++)
        {
            _mergePairStart[i] = pairs;
            _mergeContactStart[i] = contacts;
            var w = Work[i];
            pairs += w.PairCount;
            contacts += w.PointCount;
        }
        _mergePairStart[count] = pairs;
        _mergeContactStart[count] = contacts;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(current, pairs);
        if (Seeds.Length < contacts)
            Array.Resize(ref Seeds, Math.Max(contacts, Seeds.Length * 2));
        ContactCount = contacts;

        var chunks = _mergePass.ChunksFor(step, count);
        if (_mergeNew.Length < chunks)
            Array.Resize(ref _mergeNew, chunks);
        _mergePass.Run(step, count);
        for (var c = 0; c < chunks; c++)
        {
            foreach (var pair in _mergeNew[c])
                _pairs.PutInMap(pair);
            _mergeNew[c].Clear();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MergeChunk(in StepContext chunk)
    {
        var made = _mergeNew[chunk.Chunk] ??= [];
        var pairs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pairs.Current);
        var seeds = Seeds;
        for (var i = chunk.Start; i < chunk.End; i++)
        {
            var p = _dynamics[i];
            var w = Work[i];
            var slot = _mergePairStart[i];
            var contact = _mergeContactStart[i];
            if (p.Body!.Asleep)
            {
                foreach (var pair in w.Kept)
                {
                    pair.SeenStep = chunk.Step;
                    pair.First = contact;
                    pair.Count = 0;
                    pair.Frozen = true;
                    pairs[slot++] = pair;
                }
                continue;
            }
            var ia = p.Body.Record.Index + 1;
            foreach (var e in w.Entries)
            {
                var pair = e.Known;
                if (pair is null || pair.A != p || pair.Trigger != e.Trigger)
                {
                    var was = pair is not null && pair.Touching && pair.Trigger == e.Trigger;
                    if (pair is not null)
                        pair.Touching = false;
                    pair = new PairState(p, e.Other, PairStore.Key(p, e.Other), e.Trigger) { Touching = was };
                    made.Add(pair);
                }
                pair.SeenStep = chunk.Step;
                pair.Frozen = false;
                pair.First = contact;
                pair.Count = e.Trigger ? 0 : e.Count;
                var index = slot++;
                pairs[index] = pair;
                if (e.Trigger)
                    continue;
                for (var k = 0; k < e.Count; k++)
                {
                    ref var seed = ref seeds[contact++];
                    seed.A = ia;
                    seed.B = 0;
                    seed.Pair = index;
                    seed.Point = w.Points[e.First + k];
                }
            }
        }
    }

    /// <summary>Two moving colliders the sweep met, the first one moving (a kinematic one goes second).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CollideMoving(ColliderProxy first, ColliderProxy second, bool trigger, in StepContext step, Span<NarrowPoint> pts)
    {
        if (trigger)
        {
            AddPair(first, second, true, default, step.Step);
            return;
        }
        var dt = step.Dt;
        var margin = _bodies.MotionMargin(first.Body, dt) + _bodies.MotionMargin(second.Body, dt) + BroadPhaseStage.SpeculativeBase;
        var n = Narrowphase.Collide(ref first.Shape, ref second.Shape, in SeamRule.None, margin, pts);
        AddPair(first, second, false, pts[..n], step.Step);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddPair(ColliderProxy a, ColliderProxy b, bool trigger, ReadOnlySpan<NarrowPoint> pts, int stepIndex)
    {
        var key = PairStore.Key(a, b);
        var pair = _pairs.Known(key);
        if (pair is null || pair.A != a || pair.Trigger != trigger)
        {
            if (pair is not null && pair.SeenStep == stepIndex)
                return;
            var was = pair is not null && pair.Touching && pair.Trigger == trigger;
            if (pair is not null)
                pair.Touching = false;
            pair = new PairState(a, b, key, trigger) { Touching = was };
            _pairs.PutInMap(pair);
        }
        if (pair.SeenStep == stepIndex)
            return;
        pair.SeenStep = stepIndex;
        pair.Frozen = false;
        pair.First = ContactCount;
        pair.Count = 0;
        var current = _pairs.Current;
        current.Add(pair);
        if (trigger)
            return;

        var n = pts.Length;
        if (n == 0)
            return;
        if (Seeds.Length < ContactCount + n)
            Array.Resize(ref Seeds, Math.Max(ContactCount + n, Seeds.Length * 2));
        var ia = a.Body!.Record.Index + 1;
        var ib = b.Body is null ? 0 : b.Body.Record.Index + 1;
        for (var k = 0; k < n; k++)
        {
            ref var seed = ref Seeds[ContactCount++];
            seed.A = ia;
            seed.B = ib;
            seed.Pair = current.Count - 1;
            seed.Point = pts[k];
        }
        pair.Count = n;
    }
}

/// <summary>One moving collider's part of the step's pair search: static candidates, the pairs and points met, the sleeping pairs kept.</summary>
internal sealed class ProxyWork
{
    // Filled by the broad phase.
    public readonly List<ColliderProxy> Candidates = [];
    // Known: the pair already in the map, looked up in the parallel pass (the map is only read there).
    public readonly List<(ColliderProxy Other, bool Trigger, int First, int Count, PairState? Known)> Entries = [];
    public NarrowPoint[] Points = new NarrowPoint[32];
    public int PointCount;
    // A sleeping collider's pairs kept unchanged this step.
    public readonly List<PairState> Kept = [];
    public int PairCount;
}

/// <summary>One contact point as the pair search found it: the solver slots of its bodies, its pair's place, the point.</summary>
internal struct ContactSeed
{
    public int A;
    public int B;
    public int Pair;
    public NarrowPoint Point;
}
