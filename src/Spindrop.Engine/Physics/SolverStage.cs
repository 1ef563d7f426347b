using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

/// <summary>
/// The contact solve: each contact point's arms, axes and effective masses from its seed, then per substep the
/// islands' velocities, warm start, the biased solve and positions, then a relaxing solve; restitution last.
/// Owns the contact constraints, which never leave the step.
/// </summary>
internal sealed class SolverStage
{
    /// <summary>Fastest push-out of an overlap, units/s.</summary>
    private const float MaxPushVelocity = 3f;

    /// <summary>Closing speed under which contacts do not bounce, units/s.</summary>
    private const float RestitutionThreshold = 1f;

    private readonly BodyStage _bodies;
    private readonly NarrowPhaseStage _narrow;
    private readonly PairStore _pairs;
    private readonly IslandStage _islands;
    private readonly ChunkedPass _preparePass, _solvePass, _relaxPass;

    /// <summary>This step's contact points, in seed order.</summary>
    public ContactSim[] Contacts = new ContactSim[256];

    // The body slots of this step, taken as the contacts are prepared (the body stage grows them before that).
    private BodySim[] _sims = [];

    public SolverStage(BodyStage bodies, NarrowPhaseStage narrow, PairStore pairs, IslandStage islands)
    {
        _bodies = bodies;
        _narrow = narrow;
        _pairs = pairs;
        _islands = islands;
        _preparePass = new ChunkedPass(PrepareContactChunk, 512, 256);
        _solvePass = new ChunkedPass(SolvePhase, 0, 1);
        _relaxPass = new ChunkedPass(RelaxPhase, 0, 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void PrepareContacts(in StepContext step)
    {
        _sims = _bodies.Sims;
        var seeds = _narrow.Seeds;
        if (Contacts.Length < seeds.Length)
            Array.Resize(ref Contacts, seeds.Length);
        _preparePass.Run(step, _narrow.ContactCount);
    }

    /// <summary>The substeps over the islands, kinematic bodies moved between, then restitution.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Solve(in StepContext step)
    {
        var chunks = _islands.Chunks;
        for (var i = 0; i < step.Substeps; i++)
        {
            _solvePass.RunEach(step, chunks.Count);
            _bodies.IntegrateKinematic(step.SubstepDt);
            _relaxPass.RunEach(step, chunks.Count);
        }
        ApplyRestitution();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SolvePhase(in StepContext chunk)
    {
        var h = chunk.SubstepDt;
        var chunks = _islands.Chunks;
        var bodies = _islands.OrderedBodies;
        var contacts = _islands.OrderedContacts;
        for (var k = chunk.Start; k < chunk.End; k++)
        {
            var (b0, b1, c0, c1) = chunks[k];
            for (var i = b0; i < b1; i++)
                BodyStage.IntegrateVelocity(ref _sims[bodies[i]], h);
            for (var i = c0; i < c1; i++)
                WarmStart(ref Contacts[contacts[i]]);
            for (var i = c0; i < c1; i++)
                SolveContact(ref Contacts[contacts[i]], chunk, true);
            for (var i = b0; i < b1; i++)
                BodyStage.IntegratePosition(ref _sims[bodies[i]], h);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RelaxPhase(in StepContext chunk)
    {
        var chunks = _islands.Chunks;
        var contacts = _islands.OrderedContacts;
        for (var k = chunk.Start; k < chunk.End; k++)
        {
            var (_, _, c0, c1) = chunks[k];
            for (var i = c0; i < c1; i++)
            {
                ref var c = ref Contacts[contacts[i]];
                SolveContact(ref c, chunk, false);
                c.TotalNormalImpulse += c.NormalImpulse;
                c.TotalTangentImpulse1 += c.TangentImpulse1;
                c.TotalTangentImpulse2 += c.TangentImpulse2;
            }
        }
    }

    // ---- contact set-up ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PrepareContactChunk(in StepContext chunk)
    {
        var sims = _sims;
        var seeds = _narrow.Seeds;
        for (var i = chunk.Start; i < chunk.End; i++)
        {
            ref var c = ref Contacts[i];
            FillContact(ref c, in seeds[i]);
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

    /// <summary>The rest of a new contact's set-up, which reads only its own pair and bodies (run in parallel).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FillContact(ref ContactSim c, in ContactSeed seed)
    {
        var pair = _pairs.Current[seed.Pair];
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

    private static float Inv(float k) => k > 0f ? 1f / k : 0f;

    // ---- the solve ----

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

    /// <summary>A contact's separation as the solve has moved its bodies so far this step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float CurrentSeparation(ref ContactSim c)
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
        var count = _narrow.ContactCount;
        for (var i = 0; i < count; i++)
        {
            ref var c = ref Contacts[i];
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
}
