using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

public sealed partial class PhysicsWorld
{
    // Contact softness: stiff enough for 50 Hz steps, damped so stacks settle; statics twice as stiff.
    private const float ContactHertz = 30f;
    private const float ContactDampingRatio = 10f;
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
    private Narrowphase? _narrow;
    private BodySim[] _sims = new BodySim[16];
    private ContactSim[] _contacts = new ContactSim[256];
    // What the serial pair merge records per contact; the parallel preparation builds the contact from it.
    private ContactSeed[] _seeds = new ContactSeed[256];
    private int _contactCount;
    private int _stepIndex;

    /// <summary>Steps run so far.</summary>
    public int StepCount => _stepIndex;

    /// <summary>Contact points in the last step's solve.</summary>
    public int LastContactCount => _contactCount;

    /// <summary>The world of the current host, if it runs one.</summary>
    public static PhysicsWorld? Current => EngineHost.Current?.Physics as PhysicsWorld;

    private Narrowphase Narrow => _narrow ??= new Narrowphase(this);

    // Step code is compiled optimised from the first call (here and below), so early steps do not run unoptimised.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f)
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "A physics step must be a finite time above 0.");
        _stepIndex++;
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
        PrepareBodies(dt);
        Lap(StepPhase.Bodies, ref t);
        FindPairs(dt);
        Lap(StepPhase.Pairs, ref t);
        var substeps = Math.Max(1, Substeps);
        var h = dt / substeps;
        PrepareContacts(h);
        Lap(StepPhase.Contacts, ref t);
        BuildIslands();
        Lap(StepPhase.Islands, ref t);
        for (var i = 0; i < substeps; i++)
        {
            RunChunks(_solvePhase ??= SolvePhase);
            IntegrateKinematic(h);
            RunChunks(_relaxPhase ??= RelaxPhase);
        }
        ApplyRestitution();
        Lap(StepPhase.Solve, ref t);
        FinishBodies();
        Lap(StepPhase.Finish, ref t);
        StoreContacts();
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

    private readonly long[] _phaseTicks = new long[9];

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

    // ---- bodies ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SyncBodyFromTransform(RigidBody body, bool force)
    {
        if (SyncBodyPose(body, force))
            RefreshBodyShapes(body);
    }

    /// <summary>Takes a script move into the body's pose; true when it moved and its shapes need rebuilding.</summary>
    private bool SyncBodyPose(RigidBody body, bool force)
    {
        var t = body.Transform;
        if (!force && t.Version == body.SyncedVersion)
            return false;
        body.WakeUp();
        if (body.MassDirty)
            UpdateMass(body);
        body.BodyRotation = t.Rotation;
        body.ComPosition = t.TransformPoint(body.LocalCom);
        body.SyncedVersion = t.Version;
        return true;
    }

    private void RefreshBodyShapes(RigidBody body)
    {
        foreach (var p in _dynamics)
        {
            if (p.Body == body)
                RefreshDynamicShape(p);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateMass(RigidBody body)
    {
        body.MassDirty = false;
        var t = body.Transform;
        var toBody = Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        var have = false;
        var box = default(Bounds);
        var onlySphere = 0f;
        var count = 0;
        foreach (var p in _dynamics)
        {
            if (p.Body != body)
                continue;
            var m = p.Collider.Transform.LocalToWorldMatrix * toBody;
            var b = p.Collider.ComputeWorldBounds(m);
            box = have ? box.Encapsulate(b) : b;
            have = true;
            count++;
            onlySphere = p.Collider is SphereCollider ? b.Extents.X : -1f;
        }
        var scale = t.LossyScale;
        if (!have)
            box = new Bounds(Vector3.Zero, new Vector3(0.25f));
        body.LocalCom = body.CenterOfMassSet ? body.ExplicitCenterOfMass : have ? AutoCenterOfMass(body) : Vector3.Zero;
        var mass = body.Mass;
        Vector3 inertia;
        if (count == 1 && onlySphere > 0f)
        {
            inertia = new Vector3(0.4f * mass * onlySphere * onlySphere);
        }
        else
        {
            var s = box.Size;
            inertia = mass / 12f * new Vector3((s.Y * s.Y) + (s.Z * s.Z), (s.X * s.X) + (s.Z * s.Z), (s.X * s.X) + (s.Y * s.Y));
        }
        // Parallel axes from the shape centre to a centre of mass set elsewhere.
        var off = box.Center - (body.LocalCom * scale);
        inertia += mass * new Vector3((off.Y * off.Y) + (off.Z * off.Z), (off.X * off.X) + (off.Z * off.Z), (off.X * off.X) + (off.Y * off.Y));
        inertia = Vector3.Max(inertia, new Vector3(1e-6f * mass));
        body.InvInertiaLocal = Vector3.One / inertia;
        body.BoundRadius = (Vector3.Abs(box.Center - (body.LocalCom * scale)) + box.Extents).Length();
        body.ComPosition = t.TransformPoint(body.LocalCom);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal Vector3 ApplyInverseInertia(RigidBody body, Vector3 torque)
    {
        if (body.MassDirty)
            UpdateMass(body);
        return Mat3.Rotated(body.Transform.Rotation, body.InvInertiaLocal).Mul(torque);
    }

    // Bodies whose transform has no parent, no children and no static collider touch nothing but themselves
    // when their pose is read or written, so the step handles them in parallel; the rest go one by one.
    private static bool Independent(RigidBody b) => b.Transform.IsLoneRoot && !b.MassDirty;

    private float _bodyDt;
    private int _bodyChunks;
    private bool[] _bodyLater = [];
    private int[] _staleInChunk = [];
    private Action<int>? _prepareBodyChunk;
    private Action<int>? _refreshStaleChunk;
    private Action<int>? _finishBodyChunk;
    private Action<int>? _rebuildShapeChunk;

    /// <summary>Start and end of a chunk when <paramref name="total"/> items split into <paramref name="chunks"/>.</summary>
    private static (int Start, int End) ChunkRange(int chunk, int chunks, int total) =>
        ((int)((long)total * chunk / chunks), (int)((long)total * (chunk + 1) / chunks));

    private int ChunksFor(int total) => SingleThreaded || total < 256 ? 1 : Math.Min(Workers * 2, total / 64);

    private void RunChunked(int chunks, Action<int> work)
    {
        if (chunks == 1)
            work(0);
        else
            StepWorkers.Shared.Run(chunks, work);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PrepareBodies(float dt)
    {
        var n = _bodies.Count + 1;
        if (_sims.Length < n)
            Array.Resize(ref _sims, Math.Max(n, _sims.Length * 2));
        if (_bodyLater.Length < n)
            _bodyLater = new bool[n * 2];
        _sims[0] = new BodySim { Q = Quaternion.Identity, Q0 = Quaternion.Identity };
        _bodyDt = dt;
        _bodyChunks = ChunksFor(_bodies.Count);
        if (_staleInChunk.Length < _bodyChunks)
            _staleInChunk = new int[_bodyChunks];
        RunChunked(_bodyChunks, _prepareBodyChunk ??= PrepareBodyChunk);
        var stale = 0;
        for (var c = 0; c < _bodyChunks; c++)
            stale += _staleInChunk[c];
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (!_bodyLater[i])
                continue;
            _bodyLater[i] = false;
            if (PrepareBody(i))
                stale++;
        }
        // Scripts move a handful of bodies each step; one pass over the proxies serves them all.
        if (stale == 0)
            return;
        _shapeLaterCount = 0;
        RunChunked(ChunksFor(_dynamics.Count), _refreshStaleChunk ??= RefreshStaleChunk);
        for (var i = 0; i < _shapeLaterCount; i++)
            RefreshDynamicShape(_shapeLater[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PrepareBodyChunk(int chunk)
    {
        var (start, end) = ChunkRange(chunk, _bodyChunks, _bodies.Count);
        var stale = 0;
        for (var i = start; i < end; i++)
        {
            if (!Independent(_bodies[i]))
                _bodyLater[i] = true;
            else if (PrepareBody(i))
                stale++;
        }
        _staleInChunk[chunk] = stale;
    }

    private ColliderProxy[] _shapeLater = new ColliderProxy[16];
    private int _shapeLaterCount;
    private readonly Lock _shapeLaterLock = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RefreshStaleChunk(int chunk)
    {
        var chunks = ChunksFor(_dynamics.Count);
        var (start, end) = ChunkRange(chunk, chunks, _dynamics.Count);
        for (var i = start; i < end; i++)
        {
            var p = _dynamics[i];
            if (p.Body!.ShapesStaleStep != _stepIndex)
                continue;
            if (p.Transform.PoseCurrent)
                RefreshDynamicShape(p);
            else
                ShapeLater(p);
        }
    }

    /// <summary>A collider whose transform still has to work out its pose: done on the stepping thread, in order.</summary>
    private void ShapeLater(ColliderProxy p)
    {
        lock (_shapeLaterLock)
        {
            if (_shapeLaterCount == _shapeLater.Length)
                Array.Resize(ref _shapeLater, _shapeLater.Length * 2);
            _shapeLater[_shapeLaterCount++] = p;
        }
    }

    /// <summary>One body's solver state for the step; true when a script moved it and its shapes need rebuilding.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool PrepareBody(int i)
    {
        var b = _bodies[i];
        var dt = _bodyDt;
        var stale = false;
        if (b.MassDirty)
        {
            UpdateMass(b);
            b.SyncedVersion = int.MinValue;
        }
        if (SyncBodyPose(b, false))
        {
            b.ShapesStaleStep = _stepIndex;
            stale = true;
        }
        ref var s = ref _sims[i + 1];
        s.X0 = b.ComPosition;
        s.Q0 = b.BodyRotation;
        s.Q = s.Q0;
        s.Dp = Vector3.Zero;
        s.DTheta = Vector3.Zero;
        b.StepStartPosition = b.Transform.Position;
        b.StepStartRotation = s.Q0;
        if (b.Asleep && !b.IsKinematic)
        {
            s.Dynamic = false;
            s.Moves = false;
            s.InvMass = 0f;
            s.InvI = default;
            s.V = s.W = s.Accel = s.AngAccel = Vector3.Zero;
        }
        else if (b.IsKinematic)
        {
            s.Dynamic = false;
            s.InvMass = 0f;
            s.InvI = default;
            s.V = b.TargetPosition is { } tp ? (tp - b.Transform.Position) / dt : Vector3.Zero;
            s.W = b.TargetRotation is { } tr ? AngularVelocityBetween(s.Q0, tr, dt) : Vector3.Zero;
            s.Moves = b.TargetPosition is not null || b.TargetRotation is not null;
            s.Accel = s.AngAccel = Vector3.Zero;
            b.LinearVelocity = s.V;
            b.AngularVel = s.W;
        }
        else
        {
            s.Dynamic = true;
            s.Moves = true;
            s.InvMass = 1f / b.Mass;
            s.InvI = Mat3.Rotated(s.Q0, b.InvInertiaLocal);
            s.V = b.LinearVelocity;
            s.W = b.AngularVel;
            s.Accel = (b.UseGravity ? _gravity : Vector3.Zero) + b.AccelAccum + (b.ForceAccum * s.InvMass);
            s.AngAccel = b.AngularAccelAccum + s.InvI.Mul(b.TorqueAccum);
            s.LinDamp = b.Drag;
            s.AngDamp = b.AngularDrag;
            s.MaxW = b.MaxAngularVelocity;
        }
        b.ForceAccum = b.AccelAccum = b.TorqueAccum = b.AngularAccelAccum = Vector3.Zero;
        return stale;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (dq.W < 0f)
            dq = -dq;
        var sinHalf = new Vector3(dq.X, dq.Y, dq.Z).Length();
        if (sinHalf < 1e-7f)
            return Vector3.Zero;
        var angle = 2f * MathF.Atan2(sinHalf, dq.W);
        return new Vector3(dq.X, dq.Y, dq.Z) / sinHalf * (angle / dt);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void IntegrateVelocity(ref BodySim s, float h)
    {
        var v = (s.V + (h * s.Accel)) / (1f + (h * s.LinDamp));
        var w = (s.W + (h * s.AngAccel)) / (1f + (h * s.AngDamp));
        var vl = v.LengthSquared();
        if (vl > MaxLinearSpeed * MaxLinearSpeed)
            v *= MaxLinearSpeed / MathF.Sqrt(vl);
        var wl = w.LengthSquared();
        if (wl > s.MaxW * s.MaxW)
            w *= s.MaxW / MathF.Sqrt(wl);
        s.V = v;
        s.W = w;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void IntegratePosition(ref BodySim s, float h)
    {
        s.Dp += h * s.V;
        var w = s.W;
        if (w.LengthSquared() > 0f)
        {
            s.DTheta += h * w;
            var q = s.Q;
            var spin = new Quaternion(w * (0.5f * h), 0f) * q;
            s.Q = Quaternion.Normalize(new Quaternion(q.X + spin.X, q.Y + spin.Y, q.Z + spin.Z, q.W + spin.W));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void IntegrateKinematic(float h)
    {
        for (var i = 1; i <= _bodies.Count; i++)
        {
            ref var s = ref _sims[i];
            if (!s.Dynamic && s.Moves)
                IntegratePosition(ref s, h);
        }
    }

    // ---- islands: bodies linked by contacts between two moving bodies solve together; islands run in parallel ----

    private int[] _islandParent = [];
    private int[] _orderedBodies = [];
    private int[] _orderedContacts = [];
    private int[] _islandOfBody = [];
    private int[] _counts = [];
    private int[] _bodyStart = [];
    private int[] _contactStart = [];
    private readonly List<(int BodyStart, int BodyEnd, int ContactStart, int ContactEnd)> _chunks = [];
    private Action<int>? _solvePhase;
    private Action<int>? _relaxPhase;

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
        for (var k = 0; k < _contactCount; k++)
        {
            ref var c = ref _contacts[k];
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
        _chunks.Clear();
        var work = dynamicCount + (2 * _contactCount);
        var parts = work < 512 ? 1 : Math.Min(Workers * 2, work / 256);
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
                _chunks.Add((b0, bodyStart[r + 1], c0, contactStart[r + 1]));
                b0 = bodyStart[r + 1];
                c0 = contactStart[r + 1];
                acc = 0;
            }
        }
        if (b0 < dynamicCount || c0 < _contactCount)
            _chunks.Add((b0, dynamicCount, c0, _contactCount));
    }

    /// <summary>The island of a contact's moving body (a body that just woke stands still this step and may be either side).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int ContactIsland(int k)
    {
        ref var c = ref _contacts[k];
        return _sims[c.A].Dynamic ? _islandOfBody[c.A] : _sims[c.B].Dynamic ? _islandOfBody[c.B] : 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunChunks(Action<int> phase)
    {
        if (SingleThreaded)
        {
            for (var i = 0; i < _chunks.Count; i++)
                phase(i);
        }
        else if (_chunks.Count == 1)
        {
            phase(0);
        }
        else if (_chunks.Count > 1)
        {
            StepWorkers.Shared.Run(_chunks.Count, phase);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolvePhase(int chunk)
    {
        var (b0, b1, c0, c1) = _chunks[chunk];
        var h = _h;
        for (var i = b0; i < b1; i++)
            IntegrateVelocity(ref _sims[_orderedBodies[i]], h);
        for (var i = c0; i < c1; i++)
            WarmStart(ref _contacts[_orderedContacts[i]]);
        for (var i = c0; i < c1; i++)
            SolveContact(ref _contacts[_orderedContacts[i]], h, true);
        for (var i = b0; i < b1; i++)
            IntegratePosition(ref _sims[_orderedBodies[i]], h);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RelaxPhase(int chunk)
    {
        var (_, _, c0, c1) = _chunks[chunk];
        var h = _h;
        for (var i = c0; i < c1; i++)
        {
            ref var c = ref _contacts[_orderedContacts[i]];
            SolveContact(ref c, h, false);
            c.TotalN += c.Ln;
            c.TotalT1 += c.Lt1;
            c.TotalT2 += c.Lt2;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FinishBodies()
    {
        _bodyChunks = ChunksFor(_bodies.Count);
        RunChunked(_bodyChunks, _finishBodyChunk ??= FinishBodyChunk);
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (!_bodyLater[i])
                continue;
            _bodyLater[i] = false;
            FinishBody(i);
        }
        // Shapes are rebuilt from the new poses in parallel; a collider whose transform has yet to work out
        // its pose (a child of a moved body) has it worked out here first, one at a time.
        _shapeLaterCount = 0;
        RunChunked(ChunksFor(_dynamics.Count), _rebuildShapeChunk ??= RebuildShapeChunk);
        for (var i = 0; i < _shapeLaterCount; i++)
        {
            var p = _shapeLater[i];
            RebuildShape(p, p.Transform.LocalToWorldMatrix);
            _shapeLater[i] = null!;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FinishBodyChunk(int chunk)
    {
        var (start, end) = ChunkRange(chunk, _bodyChunks, _bodies.Count);
        for (var i = start; i < end; i++)
        {
            if (_bodies[i].Transform.IsLoneRoot)
                FinishBody(i);
            else
                _bodyLater[i] = true;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RebuildShapeChunk(int chunk)
    {
        var chunks = ChunksFor(_dynamics.Count);
        var (start, end) = ChunkRange(chunk, chunks, _dynamics.Count);
        for (var i = start; i < end; i++)
        {
            var p = _dynamics[i];
            if (!_sims[p.Body!.Index + 1].Moves)
                continue;
            var t = p.Transform;
            if (t.PoseCurrent)
                RebuildShape(p, t.LocalToWorldMatrix);
            else
                ShapeLater(p);
        }
    }

    private static void RebuildShape(ColliderProxy p, in Matrix4x4 m)
    {
        p.Collider.BuildShape(m, ref p.Shape);
        p.Aabb = p.Shape.Bounds();
        p.Version = p.Transform.Version;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FinishBody(int i)
    {
        var b = _bodies[i];
        ref var s = ref _sims[i + 1];
        var t = b.Transform;
        if (!b.IsKinematic)
        {
            b.LinearVelocity = s.V;
            b.AngularVel = s.W;
        }
        if (s.Moves)
        {
            var q = s.Q;
            var com = s.X0 + s.Dp;
            if (b.IsKinematic)
            {
                q = b.TargetRotation ?? s.Q0;
            }
            var scale = t.LossyScale;
            var pivot = com - Vector3.Transform(b.LocalCom * scale, q);
            if (b.IsKinematic && b.TargetPosition is { } tp)
                pivot = tp;
            t.SetPositionAndRotation(pivot, q);
            b.BodyRotation = t.Rotation;
            b.ComPosition = t.TransformPoint(b.LocalCom);
            b.SyncedVersion = t.Version;
        }
        b.TargetPosition = null;
        b.TargetRotation = null;
    }

    // ---- pairs ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float MotionMargin(RigidBody? body, float dt)
    {
        if (body is null)
            return 0f;
        ref var s = ref _sims[body.Index + 1];
        var speed = s.V.Length() + (s.W.Length() * body.BoundRadius);
        if (s.Dynamic)
            speed += s.Accel.Length() * dt;
        return speed * dt;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindPairs(float dt)
    {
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
        if (count >= ParallelThreshold && !SingleThreaded)
        {
            var chunks = Math.Min(Workers * 2, (count + 31) / 32);
            if (_chunkNarrow.Length < chunks)
                Array.Resize(ref _chunkNarrow, chunks);
            _staticChunks = chunks;
            _staticDt = dt;
            StepWorkers.Shared.Run(chunks, _staticPhase ??= CollideChunkWithStatics);
        }
        else
        {
            for (var i = 0; i < count; i++)
                CollideWithStatics(i, Narrow, dt);
        }
        MergeStaticPairs(count);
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
                var n = Narrow.Collide(ref first.Shape, ref second.Shape, null, first.Collider.SceneObject.Layer, margin, pts);
                AddPair(first, second, false, pts[..n]);
            }
        }
    }

    // One narrow phase per chunk, kept across steps: a chunk runs on one thread at a time.
    private Narrowphase[] _chunkNarrow = [];
    private Action<int>? _staticPhase;
    private int _staticChunks;
    private float _staticDt;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollideChunkWithStatics(int c)
    {
        var narrow = _chunkNarrow[c] ??= new Narrowphase(this);
        var count = _dynamics.Count;
        var chunks = _staticChunks;
        var end = (int)((long)count * (c + 1) / chunks);
        for (var i = (int)((long)count * c / chunks); i < end; i++)
            CollideWithStatics(i, narrow, _staticDt);
    }

    // The sweep's per-collider values by place in the moving list, written by the parallel pass.
    private ulong[] _sweepKeys = [];
    private Vector3[] _sweepMin = [];
    private Vector3[] _sweepMax = [];
    private int[] _sweepLayer = [];
    private int[] _sweepBody = [];
    private int[] _sweepOrder = [];
    private bool _sweepHasNaN;
    private bool _dynamicIndexStale = true;

    /// <summary>A moving collider's swept bounds for this step, and its sort key by low x, then id.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SweepBounds(int i, ColliderProxy p, float dt)
    {
        var body = p.Body!;
        ref var s = ref _sims[body.Index + 1];
        // The sweep covers the straight move; only turning and speeding up widen it on every side.
        var m = SpeculativeBase + ((s.W.Length() * body.BoundRadius) + (s.Dynamic ? s.Accel.Length() * dt : 0f)) * dt;
        var move = s.V * dt;
        var min = p.Aabb.Min;
        var max = p.Aabb.Max;
        var sweptMin = Vector3.Min(min, min + move) - new Vector3(m);
        var sweptMax = Vector3.Max(max, max + move) + new Vector3(m);
        p.SweptMin = sweptMin;
        p.SweptMax = sweptMax;
        _sweepMin[i] = sweptMin;
        _sweepMax[i] = sweptMax;
        _sweepLayer[i] = p.Collider.SceneObject.Layer;
        _sweepBody[i] = body.Index;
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

    private const int ParallelThreshold = 64;
    private static readonly int Workers = StepWorkers.Shared.ThreadCount + 1;

    /// <summary>
    /// Runs every phase on the calling thread. Results are bit-equal either way; off by default, since the step
    /// workers halve the bench scene's step time (about 4.9 ms on one thread against 2.4 ms).
    /// </summary>
    public bool SingleThreaded { get; set; }
    private readonly Dictionary<ColliderProxy, List<PairState>> _sleepingPairs = [];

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

    private int[] _mergePairStart = [];
    private int[] _mergeContactStart = [];
    private List<PairState>[] _mergeNew = [];
    private int _mergeChunks;
    private Action<int>? _mergePhase;

    /// <summary>
    /// Moving-against-static pairs into the pair and contact lists in collider order: offsets first, then each
    /// collider writes its own slots in parallel; only the few new pairs go into the map one by one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MergeStaticPairs(int count)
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

        _mergeChunks = SingleThreaded || count < ParallelThreshold ? 1 : Math.Min(Workers * 2, (count + 31) / 32);
        if (_mergeNew.Length < _mergeChunks)
            Array.Resize(ref _mergeNew, _mergeChunks);
        if (_mergeChunks == 1)
            MergeChunk(0);
        else
            StepWorkers.Shared.Run(_mergeChunks, _mergePhase ??= MergeChunk);
        for (var c = 0; c < _mergeChunks; c++)
        {
            foreach (var pair in _mergeNew[c])
                PutInMap(pair);
            _mergeNew[c].Clear();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MergeChunk(int c)
    {
        var made = _mergeNew[c] ??= [];
        var count = _dynamics.Count;
        var end = (int)((long)count * (c + 1) / _mergeChunks);
        var pairs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pairs);
        for (var i = (int)((long)count * c / _mergeChunks); i < end; i++)
        {
            var p = _dynamics[i];
            var w = _work[i];
            var slot = _mergePairStart[i];
            var contact = _mergeContactStart[i];
            if (p.Body!.Asleep)
            {
                foreach (var pair in w.Kept)
                {
                    pair.SeenStep = _stepIndex;
                    pair.First = contact;
                    pair.Count = 0;
                    pair.Frozen = true;
                    pairs[slot++] = pair;
                }
                continue;
            }
            var ia = p.Body.Index + 1;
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
                pair.SeenStep = _stepIndex;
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

    private ProxyWork[] _work = [];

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
    private void CollideWithStatics(int i, Narrowphase narrow, float dt)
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
        var pts = narrow.Scratch.AsSpan();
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
            var n = narrow.Collide(ref p.Shape, ref st.Shape, st, layer, margin, pts);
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
        var ia = a.Body!.Index + 1;
        var ib = b.Body is null ? 0 : b.Body.Index + 1;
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
        c.N = seed.Point.Normal;
        c.Point = seed.Point.Point;
        c.StartSeparation = seed.Point.Separation;
        c.Friction = (pair.A.Collider.Friction + pair.B.Collider.Friction) * 0.5f;
        c.Restitution = (pair.A.Collider.Bounciness + pair.B.Collider.Bounciness) * 0.5f;
        var ia = c.A;
        var ib = c.B;
        var point = c.Point;
        c.RA = point - _sims[ia].X0;
        c.RB = ib == 0 ? Vector3.Zero : point - _sims[ib].X0;
        c.TurnA = TurningPart(ref pair.A.Shape, point, _sims[ia].X0);
        c.TurnB = ib == 0 ? Vector3.Zero : TurningPart(ref pair.B.Shape, point, _sims[ib].X0);
        c.AdjustedSeparation = c.StartSeparation - Vector3.Dot(c.RB - c.RA, c.N);
        c.Stiff = !_sims[ia].Dynamic || !_sims[ib].Dynamic;
        for (var j = 0; j < pair.CacheCount; j++)
        {
            if (pair.CacheIds[j] == c.Id)
            {
                c.Ln = pair.CacheLn[j];
                c.Lt1 = pair.CacheLt1[j];
                c.Lt2 = pair.CacheLt2[j];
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

    // ---- contact solver ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Soft(float hertz, float h, out float biasRate, out float massScale, out float impulseScale)
    {
        var omega = 2f * MathF.PI * hertz;
        var a1 = (2f * ContactDampingRatio) + (h * omega);
        var a2 = h * omega * a1;
        var a3 = 1f / (1f + a2);
        biasRate = omega / a1;
        massScale = a2 * a3;
        impulseScale = a3;
    }

    private float _h;
    private float _softBias, _softMass, _softImpulse, _stiffBias, _stiffMass, _stiffImpulse;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PrepareContacts(float h)
    {
        _h = h;
        var hertz = MathF.Min(ContactHertz, 0.25f / h);
        Soft(hertz, h, out _softBias, out _softMass, out _softImpulse);
        Soft(2f * hertz, h, out _stiffBias, out _stiffMass, out _stiffImpulse);
        var total = _contactCount;
        _contactChunks = SingleThreaded || total < 512 ? 1 : Math.Min(Workers * 2, total / 256);
        if (_contactChunks == 1)
            PrepareContactChunk(0);
        else
            StepWorkers.Shared.Run(_contactChunks, _prepareChunk ??= PrepareContactChunk);
    }

    private int _contactChunks;
    private Action<int>? _prepareChunk;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PrepareContactChunk(int chunk)
    {
        var total = _contactCount;
        var end = (int)((long)total * (chunk + 1) / _contactChunks);
        var sims = _sims;
        for (var i = (int)((long)total * chunk / _contactChunks); i < end; i++)
        {
            ref var c = ref _contacts[i];
            FillContact(ref c, in _seeds[i]);
            ref var a = ref sims[c.A];
            ref var b = ref sims[c.B];
            var n = c.N;
            var t1 = MathF.Abs(n.X) < 0.57f ? Vector3.Cross(n, Vector3.UnitX) : Vector3.Cross(n, Vector3.UnitY);
            t1 = Vector3.Normalize(t1);
            var t2 = Vector3.Cross(n, t1);
            c.T1 = t1;
            c.T2 = t2;
            c.MassA = a.InvMass;
            c.MassB = b.InvMass;
            c.RnA = Vector3.Cross(c.RA, n);
            c.RnB = Vector3.Cross(c.RB, n);
            c.InA = a.InvI.Mul(c.RnA);
            c.InB = b.InvI.Mul(c.RnB);
            c.R1A = Vector3.Cross(c.RA, t1);
            c.R1B = Vector3.Cross(c.RB, t1);
            c.I1A = a.InvI.Mul(c.R1A);
            c.I1B = b.InvI.Mul(c.R1B);
            c.R2A = Vector3.Cross(c.RA, t2);
            c.R2B = Vector3.Cross(c.RB, t2);
            c.I2A = a.InvI.Mul(c.R2A);
            c.I2B = b.InvI.Mul(c.R2B);
            var m = a.InvMass + b.InvMass;
            c.NormalMass = Inv(m + Vector3.Dot(c.RnA, c.InA) + Vector3.Dot(c.RnB, c.InB));
            c.TangentMass1 = Inv(m + Vector3.Dot(c.R1A, c.I1A) + Vector3.Dot(c.R1B, c.I1B));
            c.TangentMass2 = Inv(m + Vector3.Dot(c.R2A, c.I2A) + Vector3.Dot(c.R2B, c.I2B));
            var dv = b.V + Vector3.Cross(b.W, c.RB) - a.V - Vector3.Cross(a.W, c.RA);
            c.Vn0 = Vector3.Dot(dv, n);
            c.Dv0 = dv;
        }
    }

    private static float Inv(float k) => k > 0f ? 1f / k : 0f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WarmStart(ref ContactSim c)
    {
        if (c.Ln == 0f && c.Lt1 == 0f && c.Lt2 == 0f)
            return;
        var p = (c.Ln * c.N) + (c.Lt1 * c.T1) + (c.Lt2 * c.T2);
        ref var a = ref _sims[c.A];
        if (a.Dynamic)
        {
            a.V -= c.MassA * p;
            a.W -= (c.Ln * c.InA) + (c.Lt1 * c.I1A) + (c.Lt2 * c.I2A);
        }
        ref var b = ref _sims[c.B];
        if (b.Dynamic)
        {
            b.V += c.MassB * p;
            b.W += (c.Ln * c.InB) + (c.Lt1 * c.I1B) + (c.Lt2 * c.I2B);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float CurrentSeparation(ref ContactSim c)
    {
        ref var a = ref _sims[c.A];
        ref var b = ref _sims[c.B];
        var pa = a.Dp + Vector3.Cross(a.DTheta, c.TurnA) + c.RA;
        var pb = b.Dp + Vector3.Cross(b.DTheta, c.TurnB) + c.RB;
        return Vector3.Dot(pb - pa, c.N) + c.AdjustedSeparation;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolveContact(ref ContactSim c, float h, bool useBias)
    {
        ref var a = ref _sims[c.A];
        ref var b = ref _sims[c.B];
        var s = Vector3.Dot(b.Dp + Vector3.Cross(b.DTheta, c.TurnB) + c.RB - (a.Dp + Vector3.Cross(a.DTheta, c.TurnA) + c.RA), c.N) + c.AdjustedSeparation;
        float bias = 0f, massScale = 1f, impulseScale = 0f;
        if (s > 0f)
        {
            // Speculative: allow the approach that just closes the gap this substep.
            bias = s / h;
        }
        else if (useBias)
        {
            var (rate, ms, isc) = c.Stiff ? (_stiffBias, _stiffMass, _stiffImpulse) : (_softBias, _softMass, _softImpulse);
            bias = MathF.Max(rate * s, -MaxPushVelocity);
            massScale = ms;
            impulseScale = isc;
        }

        var va = a.V;
        var wa = a.W;
        var vb = b.V;
        var wb = b.W;
        var dv = vb - va;
        var vn = Vector3.Dot(dv, c.N) + Vector3.Dot(wb, c.RnB) - Vector3.Dot(wa, c.RnA);
        var impulse = (-c.NormalMass * massScale * (vn + bias)) - (impulseScale * c.Ln);
        var newLn = MathF.Max(c.Ln + impulse, 0f);
        impulse = newLn - c.Ln;
        c.Ln = newLn;
        c.MaxLn = MathF.Max(c.MaxLn, impulse);
        va -= (c.MassA * impulse) * c.N;
        wa -= impulse * c.InA;
        vb += (c.MassB * impulse) * c.N;
        wb += impulse * c.InB;

        // Friction against the updated velocity, bounded by this point's normal impulse.
        var limit = c.Friction * c.Ln;
        dv = vb - va;
        var vt1 = Vector3.Dot(dv, c.T1) + Vector3.Dot(wb, c.R1B) - Vector3.Dot(wa, c.R1A);
        var vt2 = Vector3.Dot(dv, c.T2) + Vector3.Dot(wb, c.R2B) - Vector3.Dot(wa, c.R2A);
        var l1 = Math.Clamp(c.Lt1 - (c.TangentMass1 * vt1), -limit, limit);
        var l2 = Math.Clamp(c.Lt2 - (c.TangentMass2 * vt2), -limit, limit);
        var d1 = l1 - c.Lt1;
        var d2 = l2 - c.Lt2;
        c.Lt1 = l1;
        c.Lt2 = l2;
        var pt = (d1 * c.T1) + (d2 * c.T2);
        va -= c.MassA * pt;
        wa -= (d1 * c.I1A) + (d2 * c.I2A);
        vb += c.MassB * pt;
        wb += (d1 * c.I1B) + (d2 * c.I2B);
        if (a.Dynamic)
        {
            a.V = va;
            a.W = wa;
        }
        if (b.Dynamic)
        {
            b.V = vb;
            b.W = wb;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplyRestitution()
    {
        var sims = _sims;
        for (var i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            if (c.Restitution == 0f || c.Vn0 > -RestitutionThreshold || c.MaxLn == 0f)
                continue;
            ref var a = ref sims[c.A];
            ref var b = ref sims[c.B];
            var vn = Vector3.Dot(b.V - a.V, c.N) + Vector3.Dot(b.W, c.RnB) - Vector3.Dot(a.W, c.RnA);
            var impulse = -c.NormalMass * (vn + (c.Restitution * c.Vn0));
            var newLn = MathF.Max(c.Ln + impulse, 0f);
            impulse = newLn - c.Ln;
            c.Ln = newLn;
            c.TotalN += impulse;
            if (a.Dynamic)
            {
                a.V -= (c.MassA * impulse) * c.N;
                a.W -= impulse * c.InA;
            }
            if (b.Dynamic)
            {
                b.V += (c.MassB * impulse) * c.N;
                b.W += impulse * c.InB;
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
    private void StoreContacts()
    {
        var total = _pairs.Count;
        _pairChunks = SingleThreaded || total < 512 ? 1 : Math.Min(Workers * 2, total / 128);
        if (_chunkEvents.Length < _pairChunks)
        {
            Array.Resize(ref _chunkEvents, _pairChunks);
            Array.Resize(ref _chunkTriggers, _pairChunks);
        }
        RunChunked(_pairChunks, _storeChunk ??= StorePairChunk);
        for (var c = 0; c < _pairChunks; c++)
        {
            UpdateTriggers(_chunkTriggers[c]);
            _chunkTriggers[c].Clear();
        }
        for (var c = 0; c < _pairChunks; c++)
        {
            _events.AddRange(_chunkEvents[c]);
            _chunkEvents[c].Clear();
        }
    }

    private int _pairChunks;
    private Action<int>? _storeChunk;

    /// <summary>A pair's points, impulse and warm-start cache from its solved contacts; pairs are independent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void StorePairChunk(int chunk)
    {
        var (start, end) = ChunkRange(chunk, _pairChunks, _pairs.Count);
        var events = _chunkEvents[chunk] ??= [];
        var triggers = _chunkTriggers[chunk] ??= [];
        var step = _stepIndex;
        for (var pi = start; pi < end; pi++)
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
                pair.CacheLn[pair.CacheCount] = c.Ln;
                pair.CacheLt1[pair.CacheCount] = c.Lt1;
                pair.CacheLt2[pair.CacheCount] = c.Lt2;
                pair.CacheCount++;
                if (c.TotalN <= 0f && sep > LinearSlop)
                    continue;
                touching = true;
                impulse += (c.TotalN * c.N) + (c.TotalT1 * c.T1) + (c.TotalT2 * c.T2);
                var j = pair.PointCount++;
                ref var sa = ref _sims[c.A];
                // Where A's anchor ended up, moved onto B's surface.
                var anchor = sa.X0 + sa.Dp + Vector3.Cross(sa.DTheta, c.TurnA) + c.RA;
                pair.Points[j] = anchor + (c.N * (sep - c.StartSeparation));
                pair.Normals[j] = c.N;
                pair.Separations[j] = sep;
            }
            if (touching && pair.Count > 0)
            {
                pair.RelativeVelocity = _contacts[pair.First].Dv0;
            }
            pair.ImpulseOnB = impulse;
            if (touching)
            {
                // Bodies share pairs across chunks; each writes the same step number, so the order is no matter.
                pair.A.Body!.TouchStep = step;
                if (pair.B.Body is { } bb)
                    bb.TouchStep = step;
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
            if (b.TouchStep == _stepIndex && b.LinearVelocity.LengthSquared() < SleepLinear * SleepLinear && b.AngularVel.LengthSquared() < SleepAngular * SleepAngular)
            {
                b.SleepTime += dt;
                if (b.SleepTime >= SleepDelay)
                {
                    b.Asleep = true;
                    b.LinearVelocity = b.AngularVel = Vector3.Zero;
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
            if (p.Body!.Asleep && p.Body.SleepTime >= SleepDelay && !p.Body.SleptBefore)
            {
                if (_sleepingPairs.TryGetValue(p, out var list))
                    list.Clear();
                else
                    _sleepingPairs[p] = [];
            }
        }
        foreach (var pair in _pairs)
        {
            if (pair.A.Body is { Asleep: true, SleptBefore: false } && _sleepingPairs.TryGetValue(pair.A, out var la))
                la.Add(pair);
            if (pair.B.Body is { Asleep: true, SleptBefore: false } && _sleepingPairs.TryGetValue(pair.B, out var lb))
                lb.Add(pair);
        }
        foreach (var b in _bodies)
        {
            if (b.Asleep)
                b.SleptBefore = true;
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
