using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

// Sections: a body's pose and mass from its transform and colliders (also used by the registry and the body);
// before the solve (Prepare, the solver slots, the motion margin); inside the solve (integration, kinematic
// bodies); after the solve (Finish: poses, velocities and shapes written back).

/// <summary>
/// The body stages of a step: each body's solver slot from its component and transform before the solve (script
/// moves taken in), kinematic bodies carried through the substeps, and poses, velocities and shapes written back
/// after it. Owns the solver slots that the later stages read and the solve writes.
/// </summary>
internal sealed class BodyStage
{
    /// <summary>Speed limit of any body, units/s.</summary>
    private const float MaxLinearSpeed = 1000f;

    private readonly PhysicsWorld _world;
    private readonly List<RigidBody> _bodies;
    private readonly List<ColliderProxy> _dynamics;
    private readonly ChunkedPass _preparePass, _refreshStalePass, _finishPass, _rebuildShapesPass;

    // Solver slots: slot 0 is the world, body i has slot i + 1. Grown by Prepare only.
    public BodySim[] Sims = new BodySim[16];

    // Bodies that touch other objects when their pose is read or written, left for the stepping thread.
    private bool[] _bodyLater = [];
    // Bodies a script moved, counted per chunk of the body pass.
    private int[] _staleInChunk = [];
    // Colliders whose transforms still have to work out their poses, rebuilt on the stepping thread in order.
    private ColliderProxy[] _shapeLater = new ColliderProxy[16];
    private int _shapeLaterCount;
    private readonly Lock _shapeLaterLock = new();

    public BodyStage(PhysicsWorld world)
    {
        _world = world;
        _bodies = world.Bodies;
        _dynamics = world.Dynamics;
        _preparePass = new ChunkedPass(PrepareChunk, 256, 64);
        _refreshStalePass = new ChunkedPass(RefreshStaleChunk, 256, 64);
        _finishPass = new ChunkedPass(FinishChunk, 256, 64);
        _rebuildShapesPass = new ChunkedPass(RebuildShapeChunk, 256, 64);
    }

    // ---- a body's pose and mass from its transform and colliders (also used outside the step) ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SyncFromTransform(RigidBody body, bool force)
    {
        if (SyncPose(body, force))
        {
            foreach (var p in body.Record.Proxies)
                RefreshShape(p);
        }
    }

    /// <summary>Takes a script move into the body's pose; true when it moved and its shapes need rebuilding.</summary>
    private static bool SyncPose(RigidBody body, bool force)
    {
        var t = body.Transform;
        if (!force && t.Version == body.Record.SyncedVersion)
            return false;
        body.WakeUp();
        if (body.Record.MassDirty)
            UpdateMass(body);
        body.Record.Rotation = t.Rotation;
        body.Record.WorldCenterOfMass = t.TransformPoint(body.Record.LocalCenterOfMass);
        body.Record.SyncedVersion = t.Version;
        return true;
    }

    /// <summary>A moving collider's shape and bounds from its transform as it stands.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void RefreshShape(ColliderProxy p)
    {
        var t = p.Transform;
        var m = t.LocalToWorldMatrix;
        p.Collider.BuildShape(m, ref p.Shape);
        p.Aabb = p.Shape.Bounds();
        p.Version = t.Version;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void UpdateMass(RigidBody body)
    {
        body.Record.MassDirty = false;
        var t = body.Transform;
        var toBody = Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        var have = false;
        var box = default(Bounds);
        var onlySphere = 0f;
        var count = 0;
        foreach (var p in body.Record.Proxies)
        {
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
        body.Record.LocalCenterOfMass = body.ExplicitCenterOfMass ?? (have ? AutoCenterOfMass(body) : Vector3.Zero);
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
        var off = box.Center - (body.Record.LocalCenterOfMass * scale);
        inertia += mass * new Vector3((off.Y * off.Y) + (off.Z * off.Z), (off.X * off.X) + (off.Z * off.Z), (off.X * off.X) + (off.Y * off.Y));
        inertia = Vector3.Max(inertia, new Vector3(1e-6f * mass));
        body.Record.InvInertiaLocal = Vector3.One / inertia;
        body.Record.BoundRadius = (Vector3.Abs(box.Center - (body.Record.LocalCenterOfMass * scale)) + box.Extents).Length();
        body.Record.WorldCenterOfMass = t.TransformPoint(body.Record.LocalCenterOfMass);
    }

    /// <summary>The centre of the body's first collider, in the body's local space.</summary>
    public static Vector3 AutoCenterOfMass(RigidBody body)
    {
        foreach (var p in body.Record.Proxies)
        {
            var col = p.Collider;
            var local = col switch
            {
                BoxCollider b => b.Center,
                SphereCollider s => s.Center,
                CapsuleCollider c => c.Center,
                ConvexCollider v => HullCentre(v),
                _ => Vector3.Zero,
            };
            if (col.Transform == body.Transform)
                return local;
            return body.Transform.InverseTransformPoint(col.Transform.TransformPoint(local));
        }
        return Vector3.Zero;
    }

    private static Vector3 HullCentre(ConvexCollider v)
    {
        var verts = v.GetHull().Vertices;
        var c = Vector3.Zero;
        foreach (var p in verts)
            c += p;
        return verts.Length > 0 ? c / verts.Length : Vector3.Zero;
    }

    public static Vector3 ApplyInverseInertia(RigidBody body, Vector3 torque)
    {
        if (body.Record.MassDirty)
            UpdateMass(body);
        return Mat3.Rotated(body.Transform.Rotation, body.Record.InvInertiaLocal).Mul(torque);
    }

    // ---- before the solve ----

    // Bodies whose transform has no parent, no children and no static collider touch nothing but themselves
    // when their pose is read or written, so the step handles them in parallel; the rest go one by one.
    private static bool Independent(RigidBody b) => b.Transform.IsLoneRoot && !b.Record.MassDirty;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Prepare(in StepContext step)
    {
        var n = _bodies.Count + 1;
        if (Sims.Length < n)
            Array.Resize(ref Sims, Math.Max(n, Sims.Length * 2));
        if (_bodyLater.Length < n)
            _bodyLater = new bool[n * 2];
        Sims[0] = new BodySim { Rotation = Quaternion.Identity, StartRotation = Quaternion.Identity };
        var chunks = _preparePass.ChunksFor(step, _bodies.Count);
        if (_staleInChunk.Length < chunks)
            _staleInChunk = new int[chunks];
        _preparePass.Run(step, _bodies.Count);
        var stale = 0;
        for (var c = 0; c < chunks; c++)
            stale += _staleInChunk[c];
        for (var i = 0; i < _bodies.Count; i++)
        {
            if (!_bodyLater[i])
                continue;
            _bodyLater[i] = false;
            if (PrepareBody(i, step))
                stale++;
        }
        // Scripts move a handful of bodies each step; one pass over the proxies serves them all.
        if (stale == 0)
            return;
        _shapeLaterCount = 0;
        _refreshStalePass.Run(step, _dynamics.Count);
        for (var i = 0; i < _shapeLaterCount; i++)
            RefreshShape(_shapeLater[i]);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PrepareChunk(in StepContext chunk)
    {
        var stale = 0;
        for (var i = chunk.Start; i < chunk.End; i++)
        {
            // Always written, so a flag left by a step that threw cannot make a body run twice.
            var later = !Independent(_bodies[i]);
            _bodyLater[i] = later;
            if (!later && PrepareBody(i, chunk))
                stale++;
        }
        _staleInChunk[chunk.Chunk] = stale;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RefreshStaleChunk(in StepContext chunk)
    {
        for (var i = chunk.Start; i < chunk.End; i++)
        {
            var p = _dynamics[i];
            if (p.Body!.Record.ShapesStaleStep != chunk.Step)
                continue;
            if (p.Transform.PoseCurrent)
                RefreshShape(p);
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
    private bool PrepareBody(int i, in StepContext step)
    {
        var b = _bodies[i];
        var dt = step.Dt;
        var stale = false;
        if (b.Record.MassDirty)
        {
            UpdateMass(b);
            b.Record.SyncedVersion = int.MinValue;
        }
        if (SyncPose(b, false))
        {
            b.Record.ShapesStaleStep = step.Step;
            stale = true;
        }
        ref var s = ref Sims[i + 1];
        s.StartCenter = b.Record.WorldCenterOfMass;
        s.StartRotation = b.Record.Rotation;
        s.Rotation = s.StartRotation;
        s.DeltaPosition = Vector3.Zero;
        s.DeltaRotation = Vector3.Zero;
        b.Record.StepStartPosition = b.Transform.Position;
        if (b.Asleep && !b.IsKinematic)
        {
            s.Dynamic = false;
            s.Moves = false;
            s.InvMass = 0f;
            s.InvInertia = default;
            s.LinearVelocity = s.AngularVelocity = s.LinearAcceleration = s.AngularAcceleration = Vector3.Zero;
        }
        else if (b.IsKinematic)
        {
            s.Dynamic = false;
            s.InvMass = 0f;
            s.InvInertia = default;
            s.LinearVelocity = b.TargetPosition is { } tp ? (tp - b.Transform.Position) / dt : Vector3.Zero;
            s.AngularVelocity = Vector3.Zero;
            s.Moves = b.TargetPosition is not null;
            s.LinearAcceleration = s.AngularAcceleration = Vector3.Zero;
            b.SetSolvedVelocity(s.LinearVelocity, s.AngularVelocity);
        }
        else
        {
            s.Dynamic = true;
            s.Moves = true;
            s.InvMass = 1f / b.Mass;
            // A body whose turning is capped at nothing answers contacts as if it could not be turned at all: the cap
            // alone is applied before the solver, whose impulses would still spin it.
            s.InvInertia = b.MaxAngularVelocity > 0f ? Mat3.Rotated(s.StartRotation, b.Record.InvInertiaLocal) : default;
            s.LinearVelocity = b.Velocity;
            s.AngularVelocity = b.AngularVelocity;
            s.LinearAcceleration = (b.UseGravity ? _world.Gravity : Vector3.Zero) + b.AccelAccum + (b.ForceAccum * s.InvMass);
            s.AngularAcceleration = b.AngularAccelAccum + s.InvInertia.Mul(b.TorqueAccum);
            s.LinearDamping = b.Drag;
            s.AngularDamping = b.AngularDrag;
            s.MaxAngularSpeed = b.MaxAngularVelocity;
        }
        b.ForceAccum = b.AccelAccum = b.TorqueAccum = b.AngularAccelAccum = Vector3.Zero;
        return stale;
    }

    /// <summary>How far a body's shapes may travel this step: its speed, its turning at its bound radius, and what it gains.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float MotionMargin(RigidBody? body, float dt)
    {
        if (body is null)
            return 0f;
        ref var s = ref Sims[body.Record.Index + 1];
        var speed = s.LinearVelocity.Length() + (s.AngularVelocity.Length() * body.Record.BoundRadius);
        if (s.Dynamic)
            speed += s.LinearAcceleration.Length() * dt;
        return speed * dt;
    }

    // ---- inside the solve ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void IntegrateVelocity(ref BodySim s, float h)
    {
        var v = (s.LinearVelocity + (h * s.LinearAcceleration)) / (1f + (h * s.LinearDamping));
        var w = (s.AngularVelocity + (h * s.AngularAcceleration)) / (1f + (h * s.AngularDamping));
        var vl = v.LengthSquared();
        if (vl > MaxLinearSpeed * MaxLinearSpeed)
            v *= MaxLinearSpeed / MathF.Sqrt(vl);
        var wl = w.LengthSquared();
        if (wl > s.MaxAngularSpeed * s.MaxAngularSpeed)
            w *= s.MaxAngularSpeed / MathF.Sqrt(wl);
        s.LinearVelocity = v;
        s.AngularVelocity = w;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void IntegratePosition(ref BodySim s, float h)
    {
        s.DeltaPosition += h * s.LinearVelocity;
        var w = s.AngularVelocity;
        if (w.LengthSquared() > 0f)
        {
            s.DeltaRotation += h * w;
            var q = s.Rotation;
            var spin = new Quaternion(w * (0.5f * h), 0f) * q;
            s.Rotation = Quaternion.Normalize(new Quaternion(q.X + spin.X, q.Y + spin.Y, q.Z + spin.Z, q.W + spin.W));
        }
    }

    /// <summary>Kinematic bodies with a move to make advance one substep (the solve does not move them).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void IntegrateKinematic(float h)
    {
        for (var i = 1; i <= _bodies.Count; i++)
        {
            ref var s = ref Sims[i];
            if (!s.Dynamic && s.Moves)
                IntegratePosition(ref s, h);
        }
    }

    // ---- after the solve ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Finish(in StepContext step)
    {
        _finishPass.Run(step, _bodies.Count);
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
        _rebuildShapesPass.Run(step, _dynamics.Count);
        for (var i = 0; i < _shapeLaterCount; i++)
        {
            var p = _shapeLater[i];
            RebuildShape(p, p.Transform.LocalToWorldMatrix);
            _shapeLater[i] = null!;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FinishChunk(in StepContext chunk)
    {
        for (var i = chunk.Start; i < chunk.End; i++)
        {
            var later = !_bodies[i].Transform.IsLoneRoot;
            _bodyLater[i] = later;
            if (!later)
                FinishBody(i);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RebuildShapeChunk(in StepContext chunk)
    {
        for (var i = chunk.Start; i < chunk.End; i++)
        {
            var p = _dynamics[i];
            if (!Sims[p.Body!.Record.Index + 1].Moves)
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
        ref var s = ref Sims[i + 1];
        var t = b.Transform;
        if (!b.IsKinematic)
        {
            b.SetSolvedVelocity(s.LinearVelocity, s.AngularVelocity);
        }
        if (s.Moves)
        {
            // A kinematic body keeps its rotation: only a script turns it, through its transform.
            var q = b.IsKinematic ? s.StartRotation : s.Rotation;
            var com = s.StartCenter + s.DeltaPosition;
            var scale = t.LossyScale;
            var pivot = com - Vector3.Transform(b.Record.LocalCenterOfMass * scale, q);
            if (b.IsKinematic && b.TargetPosition is { } tp)
                pivot = tp;
            t.SetPositionAndRotation(pivot, q);
            b.Record.Rotation = t.Rotation;
            b.Record.WorldCenterOfMass = t.TransformPoint(b.Record.LocalCenterOfMass);
            b.Record.SyncedVersion = t.Version;
        }
        b.TargetPosition = null;
    }
}
