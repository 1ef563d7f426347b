using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

public sealed partial class PhysicsWorld
{
    private const float MaxPushVelocity = 3f;
    private const float LinearSlop = 0.005f;
    private const float SpeculativeBase = 0.02f;
    private const float RestitutionThreshold = 1f;
    private const float MaxLinearSpeed = 1000f;

    private readonly Dictionary<long, PairState> _pairMap = [];
    private readonly List<PairState> _pairs = [];
    private readonly List<PairState> _lastPairs = [];
    private readonly List<PhysicsEvent> _events = [];
    private readonly List<PhysicsEvent> _dispatching = [];
    private BodySim[] _sims = new BodySim[16];
    private ContactSim[] _contacts = new ContactSim[256];
    // What the serial pair merge records per contact; the parallel preparation builds the contact from it.
    private ContactSeed[] _seeds = new ContactSeed[256];
    private int _contactCount;
    private int _stepIndex;

    /// <summary>Contact points in the last step's solve.</summary>
    public int LastContactCount => _contactCount;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f)
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "A physics step must be a finite time above 0.");
        _stepIndex++;
        var step = new StepContext(_stepIndex, dt, Math.Max(1, Substeps), SingleThreaded);
        var t = System.Diagnostics.Stopwatch.GetTimestamp();
        if (!SingleThreaded)
            StepWorkers.Shared.Wake();
        RefreshMovedStatics();
        if (!_dynamicsSorted)
        {
            _dynamics.Sort(ProxyIdComparer.Instance);
            _dynamicsSorted = true;
            _dynamicIndexStale = true;
        }
        WakeNearChangedStatics();
        Lap(StepPhase.Statics, ref t);
        PrepareBodies(step);
        Lap(StepPhase.Bodies, ref t);
        FindPairs(step);
        Lap(StepPhase.Pairs, ref t);
        _prepareContactsPass.Run(step, _contactCount);
        Lap(StepPhase.Contacts, ref t);
        BuildIslands();
        Lap(StepPhase.Islands, ref t);
        for (var i = 0; i < step.Substeps; i++)
        {
            _solvePass.RunEach(step, _islandChunks.Count);
            IntegrateKinematic(step.SubstepDt);
            _relaxPass.RunEach(step, _islandChunks.Count);
        }
        ApplyRestitution();
        Lap(StepPhase.Solve, ref t);
        FinishBodies(step);
        Lap(StepPhase.Finish, ref t);
        StoreContacts(step);
        UpdateSleep(dt);
        CollectEnds();
        if (!SingleThreaded)
            StepWorkers.Shared.Rest();
        Lap(StepPhase.Store, ref t);
        _phaseSteps++;
    }

    /// <summary>Parts of the step, timed for the bench run.</summary>
    public enum StepPhase
    {
        Statics,
        Bodies,
        Pairs,
        Contacts,
        Islands,
        Solve,
        Finish,
        Store,
        Hooks,
    }

    private readonly long[] _phaseTicks = new long[(int)StepPhase.Hooks + 1];

    /// <summary>Milliseconds spent in a part of the step, summed over every step so far.</summary>
    public double PhaseMilliseconds(StepPhase phase) =>
        _phaseTicks[(int)phase] * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>Starts the step-part timings afresh (the bench leaves out its warm-up steps).</summary>
    public void ResetPhaseTimes()
    {
        Array.Clear(_phaseTicks);
        _phaseSteps = 0;
    }

    private int _phaseSteps;

    /// <summary>Steps timed since the last <see cref="ResetPhaseTimes"/>.</summary>
    public int PhaseSteps => _phaseSteps;

    private void Lap(StepPhase phase, ref long t)
    {
        var now = System.Diagnostics.Stopwatch.GetTimestamp();
        _phaseTicks[(int)phase] += now - t;
        t = now;
    }

    // ---- islands: bodies linked by contacts between two moving bodies solve together; islands run in parallel ----

    private int[] _islandParent = [];
    private int[] _orderedBodies = [];
    private int[] _orderedContacts = [];
    private int[] _islandOfBody = [];
    private int[] _counts = [];
    private int[] _bodyStart = [];
    private int[] _contactStart = [];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Find(int i)
    {
        var p = _islandParent;
        while (p[i] != i)
        {
            p[i] = p[p[i]];
            i = p[i];
        }
        return i;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildIslands()
    {
        var n = _bodies.Count + 1;
        if (_islandParent.Length < n)
        {
            _islandParent = new int[n * 2];
            _islandOfBody = new int[n * 2];
            _counts = new int[(n * 2) + 1];
        }
        if (_orderedBodies.Length < n)
            _orderedBodies = new int[n * 2];
        if (_orderedContacts.Length < _contactCount)
            _orderedContacts = new int[Math.Max(_contactCount, 16) * 2];
        for (var i = 0; i < n; i++)
            _islandParent[i] = i;
        // The seeds carry each contact's bodies in a small record; the contacts themselves are large to walk.
        for (var k = 0; k < _contactCount; k++)
        {
            ref var c = ref _seeds[k];
            if (!_sims[c.A].Dynamic || !_sims[c.B].Dynamic)
                continue;
            var ra = Find(c.A);
            var rb = Find(c.B);
            // The smaller slot is the root, so island order follows body order.
            if (ra < rb)
                _islandParent[rb] = ra;
            else if (rb < ra)
                _islandParent[ra] = rb;
        }

        // Counting sort of bodies and contacts by island root keeps their order inside each island.
        var counts = _counts;
        Array.Clear(counts, 0, n + 1);
        var dynamicCount = 0;
        for (var i = 1; i < n; i++)
        {
            if (!_sims[i].Dynamic)
                continue;
            var r = Find(i);
            _islandOfBody[i] = r;
            counts[r + 1]++;
            dynamicCount++;
        }
        for (var i = 1; i <= n; i++)
            counts[i] += counts[i - 1];
        if (_bodyStart.Length < n + 1)
        {
            _bodyStart = new int[counts.Length];
            _contactStart = new int[counts.Length];
        }
        var bodyStart = _bodyStart;
        Array.Copy(counts, bodyStart, n + 1);
        for (var i = 1; i < n; i++)
        {
            if (_sims[i].Dynamic)
                _orderedBodies[counts[_islandOfBody[i]]++] = i;
        }

        Array.Clear(counts, 0, n + 1);
        for (var k = 0; k < _contactCount; k++)
            counts[ContactIsland(k) + 1]++;
        for (var i = 1; i <= n; i++)
            counts[i] += counts[i - 1];
        var contactStart = _contactStart;
        Array.Copy(counts, contactStart, n + 1);
        for (var k = 0; k < _contactCount; k++)
            _orderedContacts[counts[ContactIsland(k)]++] = k;

        // Cut the island sequence into chunks of similar work, only at island boundaries.
        _islandChunks.Clear();
        var work = dynamicCount + (2 * _contactCount);
        var parts = work < 512 ? 1 : Math.Min(StepContext.Workers * 2, work / 256);
        var target = Math.Max(1, work / parts);
        int b0 = 0, c0 = 0, acc = 0;
        for (var r = 1; r < n; r++)
        {
            var islandWork = (bodyStart[r + 1] - bodyStart[r]) + (2 * (contactStart[r + 1] - contactStart[r]));
            if (islandWork == 0)
                continue;
            acc += islandWork;
            if (acc >= target)
            {
                _islandChunks.Add((b0, bodyStart[r + 1], c0, contactStart[r + 1]));
                b0 = bodyStart[r + 1];
                c0 = contactStart[r + 1];
                acc = 0;
            }
        }
        if (b0 < dynamicCount || c0 < _contactCount)
            _islandChunks.Add((b0, dynamicCount, c0, _contactCount));
    }

    /// <summary>The island of a contact's moving body (a body that just woke stands still this step and may be either side).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int ContactIsland(int k)
    {
        ref var c = ref _seeds[k];
        return _sims[c.A].Dynamic ? _islandOfBody[c.A] : _sims[c.B].Dynamic ? _islandOfBody[c.B] : 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolvePhase(in StepContext chunk)
    {
        var h = chunk.SubstepDt;
        for (var k = chunk.Start; k < chunk.End; k++)
        {
            var (b0, b1, c0, c1) = _islandChunks[k];
            for (var i = b0; i < b1; i++)
                IntegrateVelocity(ref _sims[_orderedBodies[i]], h);
            for (var i = c0; i < c1; i++)
                WarmStart(ref _contacts[_orderedContacts[i]]);
            for (var i = c0; i < c1; i++)
                SolveContact(ref _contacts[_orderedContacts[i]], chunk, true);
            for (var i = b0; i < b1; i++)
                IntegratePosition(ref _sims[_orderedBodies[i]], h);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RelaxPhase(in StepContext chunk)
    {
        for (var k = chunk.Start; k < chunk.End; k++)
        {
            var (_, _, c0, c1) = _islandChunks[k];
            for (var i = c0; i < c1; i++)
            {
                ref var c = ref _contacts[_orderedContacts[i]];
                SolveContact(ref c, chunk, false);
                c.TotalNormalImpulse += c.NormalImpulse;
                c.TotalTangentImpulse1 += c.TangentImpulse1;
                c.TotalTangentImpulse2 += c.TangentImpulse2;
            }
        }
    }

    // ---- contact solver ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PrepareContactChunk(in StepContext chunk)
    {
        var sims = _sims;
        for (var i = chunk.Start; i < chunk.End; i++)
        {
            ref var c = ref _contacts[i];
            FillContact(ref c, in _seeds[i]);
            ref var a = ref sims[c.A];
            ref var b = ref sims[c.B];
            var n = c.Normal;
            var t1 = MathF.Abs(n.X) < 0.57f ? Vector3.Cross(n, Vector3.UnitX) : Vector3.Cross(n, Vector3.UnitY);
            t1 = Vector3.Normalize(t1);
            var t2 = Vector3.Cross(n, t1);
            c.Tangent1 = t1;
            c.Tangent2 = t2;
            c.InvMassA = a.InvMass;
            c.InvMassB = b.InvMass;
            c.RnA = Vector3.Cross(c.ArmA, n);
            c.RnB = Vector3.Cross(c.ArmB, n);
            c.InA = a.InvInertia.Mul(c.RnA);
            c.InB = b.InvInertia.Mul(c.RnB);
            c.R1A = Vector3.Cross(c.ArmA, t1);
            c.R1B = Vector3.Cross(c.ArmB, t1);
            c.I1A = a.InvInertia.Mul(c.R1A);
            c.I1B = b.InvInertia.Mul(c.R1B);
            c.R2A = Vector3.Cross(c.ArmA, t2);
            c.R2B = Vector3.Cross(c.ArmB, t2);
            c.I2A = a.InvInertia.Mul(c.R2A);
            c.I2B = b.InvInertia.Mul(c.R2B);
            var m = a.InvMass + b.InvMass;
            c.NormalMass = Inv(m + Vector3.Dot(c.RnA, c.InA) + Vector3.Dot(c.RnB, c.InB));
            c.TangentMass1 = Inv(m + Vector3.Dot(c.R1A, c.I1A) + Vector3.Dot(c.R1B, c.I1B));
            c.TangentMass2 = Inv(m + Vector3.Dot(c.R2A, c.I2A) + Vector3.Dot(c.R2B, c.I2B));
            var dv = b.LinearVelocity + Vector3.Cross(b.AngularVelocity, c.ArmB) - a.LinearVelocity - Vector3.Cross(a.AngularVelocity, c.ArmA);
            c.RelativeNormalVelocity = Vector3.Dot(dv, n);
            c.RelativeVelocity = dv;
        }
    }

    private static float Inv(float k) => k > 0f ? 1f / k : 0f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WarmStart(ref ContactSim c)
    {
        if (c.NormalImpulse == 0f && c.TangentImpulse1 == 0f && c.TangentImpulse2 == 0f)
            return;
        var p = (c.NormalImpulse * c.Normal) + (c.TangentImpulse1 * c.Tangent1) + (c.TangentImpulse2 * c.Tangent2);
        ref var a = ref _sims[c.A];
        if (a.Dynamic)
        {
            a.LinearVelocity -= c.InvMassA * p;
            a.AngularVelocity -= (c.NormalImpulse * c.InA) + (c.TangentImpulse1 * c.I1A) + (c.TangentImpulse2 * c.I2A);
        }
        ref var b = ref _sims[c.B];
        if (b.Dynamic)
        {
            b.LinearVelocity += c.InvMassB * p;
            b.AngularVelocity += (c.NormalImpulse * c.InB) + (c.TangentImpulse1 * c.I1B) + (c.TangentImpulse2 * c.I2B);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float CurrentSeparation(ref ContactSim c)
    {
        ref var a = ref _sims[c.A];
        ref var b = ref _sims[c.B];
        var pa = a.DeltaPosition + Vector3.Cross(a.DeltaRotation, c.TurningArmA) + c.ArmA;
        var pb = b.DeltaPosition + Vector3.Cross(b.DeltaRotation, c.TurningArmB) + c.ArmB;
        return Vector3.Dot(pb - pa, c.Normal) + c.AdjustedSeparation;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolveContact(ref ContactSim c, in StepContext step, bool useBias)
    {
        ref var a = ref _sims[c.A];
        ref var b = ref _sims[c.B];
        var s = Vector3.Dot(b.DeltaPosition + Vector3.Cross(b.DeltaRotation, c.TurningArmB) + c.ArmB - (a.DeltaPosition + Vector3.Cross(a.DeltaRotation, c.TurningArmA) + c.ArmA), c.Normal) + c.AdjustedSeparation;
        float bias = 0f, massScale = 1f, impulseScale = 0f;
        if (s > 0f)
        {
            // Speculative: allow the approach that just closes the gap this substep.
            bias = s / step.SubstepDt;
        }
        else if (useBias)
        {
            var soft = c.Stiff ? step.Stiff : step.Soft;
            bias = MathF.Max(soft.BiasRate * s, -MaxPushVelocity);
            massScale = soft.MassScale;
            impulseScale = soft.ImpulseScale;
        }

        var va = a.LinearVelocity;
        var wa = a.AngularVelocity;
        var vb = b.LinearVelocity;
        var wb = b.AngularVelocity;
        var dv = vb - va;
        var vn = Vector3.Dot(dv, c.Normal) + Vector3.Dot(wb, c.RnB) - Vector3.Dot(wa, c.RnA);
        var impulse = (-c.NormalMass * massScale * (vn + bias)) - (impulseScale * c.NormalImpulse);
        var newLn = MathF.Max(c.NormalImpulse + impulse, 0f);
        impulse = newLn - c.NormalImpulse;
        c.NormalImpulse = newLn;
        c.MaxNormalImpulse = MathF.Max(c.MaxNormalImpulse, impulse);
        va -= (c.InvMassA * impulse) * c.Normal;
        wa -= impulse * c.InA;
        vb += (c.InvMassB * impulse) * c.Normal;
        wb += impulse * c.InB;

        // Friction against the updated velocity, bounded by this point's normal impulse.
        var limit = c.Friction * c.NormalImpulse;
        dv = vb - va;
        var vt1 = Vector3.Dot(dv, c.Tangent1) + Vector3.Dot(wb, c.R1B) - Vector3.Dot(wa, c.R1A);
        var vt2 = Vector3.Dot(dv, c.Tangent2) + Vector3.Dot(wb, c.R2B) - Vector3.Dot(wa, c.R2A);
        var l1 = Math.Clamp(c.TangentImpulse1 - (c.TangentMass1 * vt1), -limit, limit);
        var l2 = Math.Clamp(c.TangentImpulse2 - (c.TangentMass2 * vt2), -limit, limit);
        var d1 = l1 - c.TangentImpulse1;
        var d2 = l2 - c.TangentImpulse2;
        c.TangentImpulse1 = l1;
        c.TangentImpulse2 = l2;
        var pt = (d1 * c.Tangent1) + (d2 * c.Tangent2);
        va -= c.InvMassA * pt;
        wa -= (d1 * c.I1A) + (d2 * c.I2A);
        vb += c.InvMassB * pt;
        wb += (d1 * c.I1B) + (d2 * c.I2B);
        if (a.Dynamic)
        {
            a.LinearVelocity = va;
            a.AngularVelocity = wa;
        }
        if (b.Dynamic)
        {
            b.LinearVelocity = vb;
            b.AngularVelocity = wb;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplyRestitution()
    {
        var sims = _sims;
        for (var i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            if (c.Restitution == 0f || c.RelativeNormalVelocity > -RestitutionThreshold || c.MaxNormalImpulse == 0f)
                continue;
            ref var a = ref sims[c.A];
            ref var b = ref sims[c.B];
            var vn = Vector3.Dot(b.LinearVelocity - a.LinearVelocity, c.Normal) + Vector3.Dot(b.AngularVelocity, c.RnB) - Vector3.Dot(a.AngularVelocity, c.RnA);
            var impulse = -c.NormalMass * (vn + (c.Restitution * c.RelativeNormalVelocity));
            var newLn = MathF.Max(c.NormalImpulse + impulse, 0f);
            impulse = newLn - c.NormalImpulse;
            c.NormalImpulse = newLn;
            c.TotalNormalImpulse += impulse;
            if (a.Dynamic)
            {
                a.LinearVelocity -= (c.InvMassA * impulse) * c.Normal;
                a.AngularVelocity -= impulse * c.InA;
            }
            if (b.Dynamic)
            {
                b.LinearVelocity += (c.InvMassB * impulse) * c.Normal;
                b.AngularVelocity += impulse * c.InB;
            }
        }
    }

    // ---- results ----

    private List<PhysicsEvent>[] _chunkEvents = [];
    private List<PairState>[] _chunkTriggers = [];

    /// <summary>
    /// Results of the solve into the pairs and the step's events, in pair order: trigger events first (worked
    /// out on this thread, since they read transforms), then contact events from the parallel pass.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StoreContacts(in StepContext step)
    {
        var chunks = _storePass.ChunksFor(step, _pairs.Count);
        if (_chunkEvents.Length < chunks)
        {
            Array.Resize(ref _chunkEvents, chunks);
            Array.Resize(ref _chunkTriggers, chunks);
        }
        _storePass.Run(step, _pairs.Count);
        for (var c = 0; c < chunks; c++)
        {
            UpdateTriggers(_chunkTriggers[c]);
            _chunkTriggers[c].Clear();
        }
        for (var c = 0; c < chunks; c++)
        {
            _events.AddRange(_chunkEvents[c]);
            _chunkEvents[c].Clear();
        }
    }

    /// <summary>A pair's points, impulse and warm-start cache from its solved contacts; pairs are independent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StorePairChunk(in StepContext chunk)
    {
        var events = _chunkEvents[chunk.Chunk] ??= [];
        var triggers = _chunkTriggers[chunk.Chunk] ??= [];
        var step = chunk.Step;
        for (var pi = chunk.Start; pi < chunk.End; pi++)
        {
            var pair = _pairs[pi];
            if (pair.Frozen)
                continue;
            if (pair.Trigger)
            {
                triggers.Add(pair);
                continue;
            }
            var touching = false;
            var impulse = Vector3.Zero;
            pair.PointCount = 0;
            pair.CacheCount = 0;
            for (var k = 0; k < pair.Count; k++)
            {
                ref var c = ref _contacts[pair.First + k];
                var sep = CurrentSeparation(ref c);
                pair.CacheIds[pair.CacheCount] = c.Id;
                pair.CacheNormalImpulse[pair.CacheCount] = c.NormalImpulse;
                pair.CacheTangentImpulse1[pair.CacheCount] = c.TangentImpulse1;
                pair.CacheTangentImpulse2[pair.CacheCount] = c.TangentImpulse2;
                pair.CacheCount++;
                if (c.TotalNormalImpulse <= 0f && sep > LinearSlop)
                    continue;
                touching = true;
                impulse += (c.TotalNormalImpulse * c.Normal) + (c.TotalTangentImpulse1 * c.Tangent1) + (c.TotalTangentImpulse2 * c.Tangent2);
                var j = pair.PointCount++;
                ref var sa = ref _sims[c.A];
                // Where A's anchor ended up, moved onto B's surface.
                var anchor = sa.StartCenter + sa.DeltaPosition + Vector3.Cross(sa.DeltaRotation, c.TurningArmA) + c.ArmA;
                pair.Points[j] = anchor + (c.Normal * (sep - c.StartSeparation));
                pair.Normals[j] = c.Normal;
                pair.Separations[j] = sep;
            }
            if (touching && pair.Count > 0)
            {
                pair.RelativeVelocity = _contacts[pair.First].RelativeVelocity;
            }
            pair.ImpulseOnB = impulse;
            if (touching)
            {
                // Bodies share pairs across chunks; each writes the same step number, so the order is no matter.
                pair.A.Body!.Record.TouchStep = step;
                if (pair.B.Body is { } bb)
                    bb.Record.TouchStep = step;
            }
            var kind = touching
                ? pair.Touching ? PhysicsEventKind.Continue : PhysicsEventKind.Begin
                : PhysicsEventKind.End;
            if (touching || pair.Touching)
                events.Add(new PhysicsEvent(pair, kind));
            pair.Touching = touching;
        }
    }

    // A body at rest on something for this long falls asleep.
    private const float SleepDelay = 0.5f;
    private const float SleepLinear = 0.05f;
    private const float SleepAngular = 0.05f;
    private readonly List<(Vector3 Min, Vector3 Max)> _changedStatics = [];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateSleep(float dt)
    {
        var any = false;
        foreach (var b in _bodies)
        {
            if (b.Asleep || b.IsKinematic)
                continue;
            if (b.Record.TouchStep == _stepIndex && b.Velocity.LengthSquared() < SleepLinear * SleepLinear && b.AngularVelocity.LengthSquared() < SleepAngular * SleepAngular)
            {
                b.SleepTime += dt;
                if (b.SleepTime >= SleepDelay)
                {
                    b.Asleep = true;
                    b.SetSolvedVelocity(Vector3.Zero, Vector3.Zero);
                    any = true;
                }
            }
            else
            {
                b.SleepTime = 0f;
            }
        }
        if (!any)
            return;
        // Remember the pairs of the bodies that just fell asleep, to keep them unchanged while they sleep.
        foreach (var p in _dynamics)
        {
            if (p.Body!.Asleep && p.Body.SleepTime >= SleepDelay && !p.Body.Record.SleptBefore)
            {
                if (_sleepingPairs.TryGetValue(p, out var list))
                    list.Clear();
                else
                    _sleepingPairs[p] = [];
            }
        }
        foreach (var pair in _pairs)
        {
            if (pair.A.Body is { Asleep: true, Record.SleptBefore: false } && _sleepingPairs.TryGetValue(pair.A, out var la))
                la.Add(pair);
            if (pair.B.Body is { Asleep: true, Record.SleptBefore: false } && _sleepingPairs.TryGetValue(pair.B, out var lb))
                lb.Add(pair);
        }
        foreach (var b in _bodies)
        {
            if (b.Asleep)
                b.Record.SleptBefore = true;
        }
    }

    /// <summary>Sleeping bodies near a static collider that appeared, moved or left wake up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WakeNearChangedStatics()
    {
        if (_changedStatics.Count == 0)
            return;
        foreach (var p in _dynamics)
        {
            var body = p.Body!;
            if (!body.Asleep)
                continue;
            var min = p.Aabb.Min - new Vector3(0.05f);
            var max = p.Aabb.Max + new Vector3(0.05f);
            foreach (var (cmin, cmax) in _changedStatics)
            {
                if (min.X <= cmax.X && max.X >= cmin.X && min.Y <= cmax.Y && max.Y >= cmin.Y && min.Z <= cmax.Z && max.Z >= cmin.Z)
                {
                    body.WakeUp();
                    break;
                }
            }
        }
        _changedStatics.Clear();
    }

    /// <summary>Pairs of the last step not met again: their contacts end.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectEnds()
    {
        foreach (var pair in _lastPairs)
        {
            if (pair.SeenStep == _stepIndex && pair.InMap)
                continue;
            if (pair.InMap)
            {
                _pairMap.Remove(pair.Key);
                pair.InMap = false;
            }
            if (pair.Touching)
            {
                pair.Touching = false;
                pair.PointCount = 0;
                pair.ImpulseOnB = Vector3.Zero;
                _events.Add(new PhysicsEvent(pair, pair.Trigger ? PhysicsEventKind.TriggerExit : PhysicsEventKind.End));
            }
        }
        _lastPairs.Clear();
        _lastPairs.AddRange(_pairs);
    }
}
