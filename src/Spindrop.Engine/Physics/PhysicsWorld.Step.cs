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
    private readonly List<ColliderProxy> _candidates = [];
    private readonly List<ColliderProxy> _sweep = [];
    private Narrowphase? _narrow;
    private BodySim[] _sims = new BodySim[16];
    private ContactSim[] _contacts = new ContactSim[256];
    private int _contactCount;
    private int _stepIndex;

    /// <summary>Steps run so far.</summary>
    public int StepCount => _stepIndex;

    /// <summary>Contact points in the last step's solve.</summary>
    public int LastContactCount => _contactCount;

    /// <summary>The world of the current host, if it runs one.</summary>
    public static PhysicsWorld? Current => EngineHost.Current?.Physics as PhysicsWorld;

    private Narrowphase Narrow => _narrow ??= new Narrowphase(this);

    public void Simulate(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f)
            throw new ArgumentOutOfRangeException(nameof(dt), dt, "A physics step must be a finite time above 0.");
        _stepIndex++;
        RefreshMovedStatics();
        if (!_dynamicsSorted)
        {
            _dynamics.Sort(ProxyIdComparer.Instance);
            _dynamicsSorted = true;
        }
        PrepareBodies(dt);
        FindPairs(dt);
        var substeps = Math.Max(1, Substeps);
        var h = dt / substeps;
        PrepareContacts(h);
        for (var i = 0; i < substeps; i++)
        {
            IntegrateVelocities(h);
            WarmStart();
            SolveContacts(h, true);
            IntegratePositions(h);
            SolveContacts(h, false);
            AccumulateTotals();
        }
        ApplyRestitution();
        FinishBodies();
        UpdateTriggers();
        StoreContacts();
        CollectEnds();
    }

    // ---- bodies ----

    private void SyncBodyFromTransform(RigidBody body, bool force)
    {
        var t = body.Transform;
        if (!force && t.Version == body.SyncedVersion)
            return;
        if (body.MassDirty)
            UpdateMass(body);
        body.BodyRotation = t.Rotation;
        body.ComPosition = t.TransformPoint(body.LocalCom);
        body.SyncedVersion = t.Version;
        foreach (var p in _dynamics)
        {
            if (p.Body == body)
                RefreshDynamicShape(p);
        }
    }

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
        var safeScale = new Vector3(scale.X == 0f ? 1f : scale.X, scale.Y == 0f ? 1f : scale.Y, scale.Z == 0f ? 1f : scale.Z);
        if (!have)
            box = new Bounds(Vector3.Zero, new Vector3(0.25f));
        body.LocalCom = body.CenterOfMassSet ? body.ExplicitCenterOfMass : box.Center / safeScale;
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

    internal Vector3 ApplyInverseInertia(RigidBody body, Vector3 torque)
    {
        if (body.MassDirty)
            UpdateMass(body);
        return Mat3.Rotated(body.Transform.Rotation, body.InvInertiaLocal).Mul(torque);
    }

    private void PrepareBodies(float dt)
    {
        var n = _bodies.Count + 1;
        if (_sims.Length < n)
            Array.Resize(ref _sims, Math.Max(n, _sims.Length * 2));
        _sims[0] = new BodySim { Q = Quaternion.Identity, Q0 = Quaternion.Identity, DQ = Quaternion.Identity };
        var g = _gravity;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.MassDirty)
            {
                UpdateMass(b);
                b.SyncedVersion = int.MinValue;
            }
            SyncBodyFromTransform(b, false);
            ref var s = ref _sims[i + 1];
            s.X0 = b.ComPosition;
            s.Q0 = b.BodyRotation;
            s.Q = s.Q0;
            s.DQ = Quaternion.Identity;
            s.Dp = Vector3.Zero;
            b.StepStartPosition = b.Transform.Position;
            b.StepStartRotation = s.Q0;
            if (b.IsKinematic)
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
                s.Accel = (b.UseGravity ? g : Vector3.Zero) + b.AccelAccum + (b.ForceAccum * s.InvMass);
                s.AngAccel = b.AngularAccelAccum + s.InvI.Mul(b.TorqueAccum);
                s.LinDamp = b.Drag;
                s.AngDamp = b.AngularDrag;
                s.MaxW = b.MaxAngularVelocity;
            }
            b.ForceAccum = b.AccelAccum = b.TorqueAccum = b.AngularAccelAccum = Vector3.Zero;
        }
    }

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

    private void IntegrateVelocities(float h)
    {
        var sims = _sims;
        for (var i = 1; i <= _bodies.Count; i++)
        {
            ref var s = ref sims[i];
            if (!s.Dynamic)
                continue;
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
    }

    private void IntegratePositions(float h)
    {
        var sims = _sims;
        for (var i = 1; i <= _bodies.Count; i++)
        {
            ref var s = ref sims[i];
            if (!s.Moves)
                continue;
            s.Dp += h * s.V;
            var w = s.W;
            if (w.LengthSquared() > 0f)
            {
                var q = s.Q;
                var spin = new Quaternion(w * (0.5f * h), 0f) * q;
                s.Q = Quaternion.Normalize(new Quaternion(q.X + spin.X, q.Y + spin.Y, q.Z + spin.Z, q.W + spin.W));
                s.DQ = s.Q * Quaternion.Conjugate(s.Q0);
            }
        }
    }

    private void FinishBodies()
    {
        for (var i = 0; i < _bodies.Count; i++)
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
        foreach (var p in _dynamics)
        {
            if (p.Body is { } body && _sims[body.Index + 1].Moves)
                RefreshDynamicShape(p);
        }
    }

    // ---- pairs ----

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

    private void FindPairs(float dt)
    {
        _pairs.Clear();
        _contactCount = 0;
        foreach (var p in _dynamics)
        {
            var body = p.Body!;
            ref var s = ref _sims[body.Index + 1];
            var m = MotionMargin(body, dt) + SpeculativeBase;
            var move = s.V * dt;
            var min = p.Aabb.Min;
            var max = p.Aabb.Max;
            p.SweptMin = Vector3.Min(min, min + move) - new Vector3(m);
            p.SweptMax = Vector3.Max(max, max + move) + new Vector3(m);
        }

        // Moving against static.
        var layerMover = 0;
        foreach (var p in _dynamics)
        {
            var col = p.Collider;
            layerMover = col.SceneObject.Layer;
            _candidates.Clear();
            _grid.Query(p.SweptMin, p.SweptMax, _candidates);
            var kinematic = p.Body!.IsKinematic;
            foreach (var st in _candidates)
            {
                var other = st.Collider;
                if (!LayersCollide(layerMover, other.SceneObject.Layer))
                    continue;
                var trigger = col.IsTrigger || other.IsTrigger;
                if (!trigger && kinematic)
                    continue;
                AddPair(p, st, trigger, dt);
            }
        }

        // Moving against moving: sweep and prune along x over the swept bounds.
        _sweep.Clear();
        _sweep.AddRange(_dynamics);
        _sweep.Sort(static (a, b) =>
        {
            var c = a.SweptMin.X.CompareTo(b.SweptMin.X);
            return c != 0 ? c : a.Id.CompareTo(b.Id);
        });
        for (var i = 0; i < _sweep.Count; i++)
        {
            var a = _sweep[i];
            for (var j = i + 1; j < _sweep.Count; j++)
            {
                var b = _sweep[j];
                if (b.SweptMin.X > a.SweptMax.X)
                    break;
                if (a.Body == b.Body)
                    continue;
                if (a.SweptMin.Y > b.SweptMax.Y || b.SweptMin.Y > a.SweptMax.Y || a.SweptMin.Z > b.SweptMax.Z || b.SweptMin.Z > a.SweptMax.Z)
                    continue;
                if (!LayersCollide(a.Collider.SceneObject.Layer, b.Collider.SceneObject.Layer))
                    continue;
                var trigger = a.Collider.IsTrigger || b.Collider.IsTrigger;
                if (!trigger && a.Body!.IsKinematic && b.Body!.IsKinematic)
                    continue;
                var (first, second) = a.Id < b.Id ? (a, b) : (b, a);
                // The solver wants a moving body first; a kinematic one goes second.
                if (!trigger && first.Body!.IsKinematic)
                    (first, second) = (second, first);
                AddPair(first, second, trigger, dt);
            }
        }
    }

    private static long PairKey(ColliderProxy a, ColliderProxy b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void AddPair(ColliderProxy a, ColliderProxy b, bool trigger, float dt)
    {
        var key = PairKey(a, b);
        if (!_pairMap.TryGetValue(key, out var pair) || pair.A != a || pair.Trigger != trigger)
        {
            if (pair is not null && pair.SeenStep == _stepIndex)
                return;
            var was = pair is not null && pair.Touching && pair.Trigger == trigger;
            if (pair is not null)
                pair.Touching = false;
            pair = new PairState(a, b, key, trigger) { Touching = was };
            _pairMap[key] = pair;
        }
        if (pair.SeenStep == _stepIndex)
            return;
        pair.SeenStep = _stepIndex;
        pair.First = _contactCount;
        pair.Count = 0;
        _pairs.Add(pair);
        if (trigger)
            return;

        var margin = MotionMargin(a.Body, dt) + MotionMargin(b.Body, dt) + SpeculativeBase;
        Span<NarrowPoint> pts = stackalloc NarrowPoint[Narrowphase.MaxPoints];
        var n = Narrow.Collide(ref a.Shape, ref b.Shape, b.IsStatic ? b : null, a.Collider.SceneObject.Layer, margin, pts);
        if (n == 0)
            return;
        if (_contacts.Length < _contactCount + n)
            Array.Resize(ref _contacts, Math.Max(_contactCount + n, _contacts.Length * 2));
        var ia = a.Body!.Index + 1;
        var ib = b.Body is null ? 0 : b.Body.Index + 1;
        var friction = (a.Collider.Friction + b.Collider.Friction) * 0.5f;
        var restitution = (a.Collider.Bounciness + b.Collider.Bounciness) * 0.5f;
        for (var k = 0; k < n; k++)
        {
            ref var c = ref _contacts[_contactCount++];
            ref readonly var np = ref pts[k];
            c = default;
            c.A = ia;
            c.B = ib;
            c.Pair = _pairs.Count - 1;
            c.Id = np.Id;
            c.N = np.Normal;
            c.Point = np.Point;
            c.RA = np.Point - _sims[ia].X0;
            c.RB = ib == 0 ? Vector3.Zero : np.Point - _sims[ib].X0;
            c.AdjustedSeparation = np.Separation - Vector3.Dot(c.RB - c.RA, c.N);
            c.Friction = friction;
            c.Restitution = restitution;
            c.Stiff = !_sims[ia].Dynamic || !_sims[ib].Dynamic;
            for (var j = 0; j < pair.CacheCount; j++)
            {
                if (pair.CacheIds[j] == np.Id)
                {
                    c.Ln = pair.CacheLn[j];
                    c.Lt1 = pair.CacheLt1[j];
                    c.Lt2 = pair.CacheLt2[j];
                    break;
                }
            }
        }
        pair.Count = n;
    }

    // ---- contact solver ----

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

    private void PrepareContacts(float h)
    {
        _h = h;
        var hertz = MathF.Min(ContactHertz, 0.25f / h);
        Soft(hertz, h, out _softBias, out _softMass, out _softImpulse);
        Soft(2f * hertz, h, out _stiffBias, out _stiffMass, out _stiffImpulse);
        var sims = _sims;
        for (var i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            ref var a = ref sims[c.A];
            ref var b = ref sims[c.B];
            var n = c.N;
            var t1 = MathF.Abs(n.X) < 0.57f ? Vector3.Cross(n, Vector3.UnitX) : Vector3.Cross(n, Vector3.UnitY);
            t1 = Vector3.Normalize(t1);
            var t2 = Vector3.Cross(n, t1);
            c.T1 = t1;
            c.T2 = t2;
            c.NormalMass = Inv(EffectiveMass(ref a, ref b, c.RA, c.RB, n));
            c.TangentMass1 = Inv(EffectiveMass(ref a, ref b, c.RA, c.RB, t1));
            c.TangentMass2 = Inv(EffectiveMass(ref a, ref b, c.RA, c.RB, t2));
            var dv = b.V + Vector3.Cross(b.W, c.RB) - a.V - Vector3.Cross(a.W, c.RA);
            c.Vn0 = Vector3.Dot(dv, n);
        }
    }

    private static float Inv(float k) => k > 0f ? 1f / k : 0f;

    private static float EffectiveMass(ref BodySim a, ref BodySim b, Vector3 ra, Vector3 rb, Vector3 n)
    {
        var rna = Vector3.Cross(ra, n);
        var rnb = Vector3.Cross(rb, n);
        return a.InvMass + b.InvMass + Vector3.Dot(rna, a.InvI.Mul(rna)) + Vector3.Dot(rnb, b.InvI.Mul(rnb));
    }

    private static void Apply(ref BodySim a, ref BodySim b, Vector3 ra, Vector3 rb, Vector3 impulse)
    {
        if (a.Dynamic)
        {
            a.V -= a.InvMass * impulse;
            a.W -= a.InvI.Mul(Vector3.Cross(ra, impulse));
        }
        if (b.Dynamic)
        {
            b.V += b.InvMass * impulse;
            b.W += b.InvI.Mul(Vector3.Cross(rb, impulse));
        }
    }

    private void WarmStart()
    {
        var sims = _sims;
        for (var i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            var p = (c.Ln * c.N) + (c.Lt1 * c.T1) + (c.Lt2 * c.T2);
            if (p != Vector3.Zero)
                Apply(ref sims[c.A], ref sims[c.B], c.RA, c.RB, p);
        }
    }

    private float CurrentSeparation(ref ContactSim c)
    {
        ref var a = ref _sims[c.A];
        ref var b = ref _sims[c.B];
        var pa = a.Dp + Vector3.Transform(c.RA, a.DQ);
        var pb = b.Dp + Vector3.Transform(c.RB, b.DQ);
        return Vector3.Dot(pb - pa, c.N) + c.AdjustedSeparation;
    }

    private void SolveContacts(float h, bool useBias)
    {
        var sims = _sims;
        var invH = 1f / h;
        for (var i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            ref var a = ref sims[c.A];
            ref var b = ref sims[c.B];
            var s = CurrentSeparation(ref c);
            float bias = 0f, massScale = 1f, impulseScale = 0f;
            if (s > 0f)
            {
                // Speculative: allow the approach that just closes the gap this substep.
                bias = s * invH;
            }
            else if (useBias)
            {
                var (rate, ms, isc) = c.Stiff ? (_stiffBias, _stiffMass, _stiffImpulse) : (_softBias, _softMass, _softImpulse);
                bias = MathF.Max(rate * s, -MaxPushVelocity);
                massScale = ms;
                impulseScale = isc;
            }

            var dv = b.V + Vector3.Cross(b.W, c.RB) - a.V - Vector3.Cross(a.W, c.RA);
            var vn = Vector3.Dot(dv, c.N);
            var impulse = (-c.NormalMass * massScale * (vn + bias)) - (impulseScale * c.Ln);
            var newLn = MathF.Max(c.Ln + impulse, 0f);
            impulse = newLn - c.Ln;
            c.Ln = newLn;
            c.MaxLn = MathF.Max(c.MaxLn, impulse);
            if (impulse != 0f)
                Apply(ref a, ref b, c.RA, c.RB, impulse * c.N);

            // Friction against the updated velocity, bounded by this point's normal impulse.
            var limit = c.Friction * c.Ln;
            dv = b.V + Vector3.Cross(b.W, c.RB) - a.V - Vector3.Cross(a.W, c.RA);
            var vt1 = Vector3.Dot(dv, c.T1);
            var vt2 = Vector3.Dot(dv, c.T2);
            var l1 = Math.Clamp(c.Lt1 - (c.TangentMass1 * vt1), -limit, limit);
            var l2 = Math.Clamp(c.Lt2 - (c.TangentMass2 * vt2), -limit, limit);
            var d1 = l1 - c.Lt1;
            var d2 = l2 - c.Lt2;
            c.Lt1 = l1;
            c.Lt2 = l2;
            if (d1 != 0f || d2 != 0f)
                Apply(ref a, ref b, c.RA, c.RB, (d1 * c.T1) + (d2 * c.T2));
        }
    }

    private void AccumulateTotals()
    {
        for (var i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            c.TotalN += c.Ln;
            c.TotalT1 += c.Lt1;
            c.TotalT2 += c.Lt2;
        }
    }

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
            var dv = b.V + Vector3.Cross(b.W, c.RB) - a.V - Vector3.Cross(a.W, c.RA);
            var vn = Vector3.Dot(dv, c.N);
            var impulse = -c.NormalMass * (vn + (c.Restitution * c.Vn0));
            var newLn = MathF.Max(c.Ln + impulse, 0f);
            impulse = newLn - c.Ln;
            c.Ln = newLn;
            c.TotalN += impulse;
            if (impulse != 0f)
                Apply(ref a, ref b, c.RA, c.RB, impulse * c.N);
        }
    }

    // ---- results ----

    private void StoreContacts()
    {
        for (var pi = 0; pi < _pairs.Count; pi++)
        {
            var pair = _pairs[pi];
            if (pair.Trigger)
                continue;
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
                pair.Points[j] = c.Point + _sims[c.A].Dp;
                pair.Normals[j] = c.N;
                pair.Separations[j] = sep;
            }
            if (touching && pair.Count > 0)
            {
                ref var c0 = ref _contacts[pair.First];
                ref var a = ref _sims[c0.A];
                ref var b = ref _sims[c0.B];
                pair.RelativeVelocity = b.V - a.V;
            }
            pair.ImpulseOnB = impulse;
            var kind = touching
                ? pair.Touching ? PhysicsEventKind.Continue : PhysicsEventKind.Begin
                : PhysicsEventKind.End;
            if (touching || pair.Touching)
                _events.Add(new PhysicsEvent(pair, kind));
            pair.Touching = touching;
        }
    }

    /// <summary>Pairs of the last step not met again: their contacts end.</summary>
    private void CollectEnds()
    {
        foreach (var pair in _lastPairs)
        {
            if (pair.SeenStep == _stepIndex && _pairMap.TryGetValue(pair.Key, out var now) && now == pair)
                continue;
            if (_pairMap.TryGetValue(pair.Key, out var cur) && cur == pair)
                _pairMap.Remove(pair.Key);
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
