using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

public sealed partial class PhysicsWorld
{
    // Pairs: moving colliders against the static grid and against each other, merged in a fixed order.

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float MotionMargin(RigidBody? body, float dt)
    {
        if (body is null)
            return 0f;
        ref var s = ref _sims[body.Record.Index + 1];
        var speed = s.LinearVelocity.Length() + (s.AngularVelocity.Length() * body.Record.BoundRadius);
        if (s.Dynamic)
            speed += s.LinearAcceleration.Length() * dt;
        return speed * dt;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindPairs(in StepContext step)
    {
        var dt = step.Dt;
        _pairs.Clear();
        _contactCount = 0;
        var count = _dynamics.Count;
        if (_dynamicIndexStale)
        {
            for (var i = 0; i < count; i++)
                _dynamics[i].DynamicIndex = i;
            _dynamicIndexStale = false;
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
        if (_work.Length < count)
            Array.Resize(ref _work, Math.Max(count, _work.Length * 2));
        for (var i = 0; i < count; i++)
            _work[i] ??= new ProxyWork();
        _collideStaticsPass.Run(step, count);
        MergeStaticPairs(step, count);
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
                if (trigger)
                {
                    AddPair(first, second, true, default);
                    continue;
                }
                var margin = MotionMargin(first.Body, dt) + MotionMargin(second.Body, dt) + SpeculativeBase;
                var n = Narrowphase.Collide(ref first.Shape, ref second.Shape, in SeamRule.None, margin, pts);
                AddPair(first, second, false, pts[..n]);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollideChunkWithStatics(in StepContext chunk)
    {
        Span<NarrowPoint> pts = stackalloc NarrowPoint[Narrowphase.MaxPoints];
        for (var i = chunk.Start; i < chunk.End; i++)
            CollideWithStatics(i, pts, chunk.Dt);
    }

    /// <summary>A moving collider's swept bounds for this step, and its sort key by low x, then id.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SweepBounds(int i, ColliderProxy p, float dt)
    {
        var body = p.Body!;
        ref var s = ref _sims[body.Record.Index + 1];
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
            var order = Enumerable.Range(0, n).ToArray();
            Array.Sort(order, (a, b) =>
            {
                var c = _sweepMin[a].X.CompareTo(_sweepMin[b].X);
                return c != 0 ? c : a.CompareTo(b);
            });
            order.CopyTo(_sweepOrder, 0);
            return;
        }
        Array.Sort(_sweepKeys, 0, n);
        for (var i = 0; i < n; i++)
            _sweepOrder[i] = (int)(uint)_sweepKeys[i];
    }


    /// <summary>
    /// A sleeping collider's pairs stay as they were: no narrow phase, no solve, no hooks. A pair between two
    /// sleeping colliders is kept by the one that comes first. Reads only, so it runs in the parallel pass.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SelectSleepingPairs(ColliderProxy p, ProxyWork w)
    {
        if (!_sleepingPairs.TryGetValue(p, out var list))
            return;
        foreach (var pair in list)
        {
            if (pair.A.Removed || pair.B.Removed || !pair.InMap)
                continue;
            var q = pair.A == p ? pair.B : pair.A;
            if (q.Body is { Asleep: true } && q.DynamicIndex < p.DynamicIndex && q.DynamicIndex >= 0
                && _sleepingPairs.TryGetValue(q, out var other) && other.Contains(pair))
                continue;
            if (!w.Kept.Contains(pair))
                w.Kept.Add(pair);
        }
    }

    /// <summary>
    /// Moving-against-static pairs into the pair and contact lists in collider order: offsets first, then each
    /// collider writes its own slots in parallel; only the few new pairs go into the map one by one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MergeStaticPairs(in StepContext step, int count)
    {
        if (_mergePairStart.Length < count + 1)
        {
            _mergePairStart = new int[(count * 2) + 1];
            _mergeContactStart = new int[(count * 2) + 1];
        }
        var pairs = _pairs.Count;
        var contacts = _contactCount;
        for (var i = 0; i < count; i++)
        {
            _mergePairStart[i] = pairs;
            _mergeContactStart[i] = contacts;
            var w = _work[i];
            pairs += w.PairCount;
            contacts += w.PointCount;
        }
        _mergePairStart[count] = pairs;
        _mergeContactStart[count] = contacts;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(_pairs, pairs);
        if (_contacts.Length < contacts)
            Array.Resize(ref _contacts, Math.Max(contacts, _contacts.Length * 2));
        if (_seeds.Length < _contacts.Length)
            Array.Resize(ref _seeds, _contacts.Length);
        _contactCount = contacts;

        var chunks = _mergePass.ChunksFor(step, count);
        if (_mergeNew.Length < chunks)
            Array.Resize(ref _mergeNew, chunks);
        _mergePass.Run(step, count);
        for (var c = 0; c < chunks; c++)
        {
            foreach (var pair in _mergeNew[c])
                PutInMap(pair);
            _mergeNew[c].Clear();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MergeChunk(in StepContext chunk)
    {
        var made = _mergeNew[chunk.Chunk] ??= [];
        var pairs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pairs);
        for (var i = chunk.Start; i < chunk.End; i++)
        {
            var p = _dynamics[i];
            var w = _work[i];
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
                    pair = new PairState(p, e.Other, PairKey(p, e.Other), e.Trigger) { Touching = was };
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
                    ref var seed = ref _seeds[contact++];
                    seed.A = ia;
                    seed.B = 0;
                    seed.Pair = index;
                    seed.Point = w.Points[e.First + k];
                }
            }
        }
    }

    /// <summary>The pair becomes the map's record for its key; one it replaces is no longer current.</summary>
    private void PutInMap(PairState pair)
    {
        if (_pairMap.TryGetValue(pair.Key, out var old))
            old.InMap = false;
        _pairMap[pair.Key] = pair;
        pair.InMap = true;
    }

    /// <summary>One moving collider's candidate static pairs and their contact points for this step.</summary>
    private sealed class ProxyWork
    {
        public readonly List<ColliderProxy> Candidates = [];
        // Known: the pair already in the map, looked up in the parallel pass (the map is only read there).
        public readonly List<(ColliderProxy Other, bool Trigger, int First, int Count, PairState? Known)> Entries = [];
        public NarrowPoint[] Points = new NarrowPoint[32];
        public int PointCount;
        // A sleeping collider's pairs kept unchanged this step.
        public readonly List<PairState> Kept = [];
        public int PairCount;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollideWithStatics(int i, Span<NarrowPoint> pts, float dt)
    {
        var p = _dynamics[i];
        var w = _work[i];
        SweepBounds(i, p, dt);
        w.Entries.Clear();
        w.Candidates.Clear();
        w.Kept.Clear();
        w.PointCount = 0;
        w.PairCount = 0;
        if (p.Body!.Asleep)
        {
            SelectSleepingPairs(p, w);
            w.PairCount = w.Kept.Count;
            return;
        }
        var col = p.Collider;
        var layer = col.SceneObject.Layer;
        _grid.Query(p.SweptMin, p.SweptMax, w.Candidates);
        var kinematic = p.Body!.IsKinematic;
        var margin = MotionMargin(p.Body, dt) + SpeculativeBase;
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
                w.Entries.Add((st, true, 0, 0, _pairMap.GetValueOrDefault(PairKey(p, st))));
                continue;
            }
            var n = Narrowphase.Collide(ref p.Shape, ref st.Shape, new SeamRule(this, st, layer), margin, pts);
            if (w.Points.Length < w.PointCount + n)
                Array.Resize(ref w.Points, w.Points.Length * 2);
            pts[..n].CopyTo(w.Points.AsSpan(w.PointCount));
            w.Entries.Add((st, false, w.PointCount, n, _pairMap.GetValueOrDefault(PairKey(p, st))));
            w.PointCount += n;
        }
        w.PairCount = w.Entries.Count;
    }

    private static long PairKey(ColliderProxy a, ColliderProxy b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddPair(ColliderProxy a, ColliderProxy b, bool trigger, ReadOnlySpan<NarrowPoint> pts) =>
        AddPair(a, b, trigger, pts, _pairMap.GetValueOrDefault(PairKey(a, b)));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AddPair(ColliderProxy a, ColliderProxy b, bool trigger, ReadOnlySpan<NarrowPoint> pts, PairState? known)
    {
        var key = PairKey(a, b);
        var pair = known;
        if (pair is null || pair.A != a || pair.Trigger != trigger)
        {
            if (pair is not null && pair.SeenStep == _stepIndex)
                return;
            var was = pair is not null && pair.Touching && pair.Trigger == trigger;
            if (pair is not null)
                pair.Touching = false;
            pair = new PairState(a, b, key, trigger) { Touching = was };
            PutInMap(pair);
        }
        if (pair.SeenStep == _stepIndex)
            return;
        pair.SeenStep = _stepIndex;
        pair.Frozen = false;
        pair.First = _contactCount;
        pair.Count = 0;
        _pairs.Add(pair);
        if (trigger)
            return;

        var n = pts.Length;
        if (n == 0)
            return;
        if (_contacts.Length < _contactCount + n)
            Array.Resize(ref _contacts, Math.Max(_contactCount + n, _contacts.Length * 2));
        if (_seeds.Length < _contacts.Length)
            Array.Resize(ref _seeds, _contacts.Length);
        var ia = a.Body!.Record.Index + 1;
        var ib = b.Body is null ? 0 : b.Body.Record.Index + 1;
        for (var k = 0; k < n; k++)
        {
            ref var seed = ref _seeds[_contactCount++];
            seed.A = ia;
            seed.B = ib;
            seed.Pair = _pairs.Count - 1;
            seed.Point = pts[k];
        }
        pair.Count = n;
    }

    private struct ContactSeed
    {
        public int A;
        public int B;
        public int Pair;
        public NarrowPoint Point;
    }

    /// <summary>The rest of a new contact's set-up, which reads only its own pair and bodies (run in parallel).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillContact(ref ContactSim c, in ContactSeed seed)
    {
        var pair = _pairs[seed.Pair];
        c = default;
        c.A = seed.A;
        c.B = seed.B;
        c.Pair = seed.Pair;
        c.Id = seed.Point.Id;
        c.Normal = seed.Point.Normal;
        c.Point = seed.Point.Point;
        c.StartSeparation = seed.Point.Separation;
        c.Friction = (pair.A.Collider.Friction + pair.B.Collider.Friction) * 0.5f;
        c.Restitution = (pair.A.Collider.Bounciness + pair.B.Collider.Bounciness) * 0.5f;
        var ia = c.A;
        var ib = c.B;
        var point = c.Point;
        c.ArmA = point - _sims[ia].StartCenter;
        c.ArmB = ib == 0 ? Vector3.Zero : point - _sims[ib].StartCenter;
        c.TurningArmA = TurningPart(ref pair.A.Shape, point, _sims[ia].StartCenter);
        c.TurningArmB = ib == 0 ? Vector3.Zero : TurningPart(ref pair.B.Shape, point, _sims[ib].StartCenter);
        c.AdjustedSeparation = c.StartSeparation - Vector3.Dot(c.ArmB - c.ArmA, c.Normal);
        c.Stiff = !_sims[ia].Dynamic || !_sims[ib].Dynamic;
        for (var j = 0; j < pair.CacheCount; j++)
        {
            if (pair.CacheIds[j] == c.Id)
            {
                c.NormalImpulse = pair.CacheNormalImpulse[j];
                c.TangentImpulse1 = pair.CacheTangentImpulse1[j];
                c.TangentImpulse2 = pair.CacheTangentImpulse2[j];
                break;
            }
        }
    }

    /// <summary>Offset from the centre of mass that turns with the body: all of it for polyhedra, only the core point for round shapes.</summary>
    private static Vector3 TurningPart(ref WorldShape shape, Vector3 point, Vector3 com) => shape.Kind switch
    {
        ShapeKind.Sphere => shape.Center - com,
        ShapeKind.Capsule => Narrowphase.ClosestOnSegment(shape.P0, shape.P1, point) - com,
        _ => point - com,
    };
}
