/*
 * Solves the step's contacts as impulses on the body records in _sims. BuildIslands groups bodies
 * and contacts and cuts them into _islandChunks, and PrepareContactChunk works out the values of
 * each contact that stay fixed during the solve. SolvePhase then moves the bodies of a chunk
 * through a substep, RelaxPhase solves again without the push out of overlap, and ApplyRestitution
 * adds bounce from what the substeps recorded. Two chunks never share a dynamic body, and other
 * bodies are only read, so chunks can run in parallel without locks.
 */
using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

public sealed partial class PhysicsWorld
{
    // The solve: contacts prepared, bodies linked by contacts between two moving bodies grouped into islands
    // that solve together (islands run in parallel), then the substeps.

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Find(int i)
    {
        // Follows parents up to the root and shortens the path on the way by pointing a visited
        // slot at its grandparent. With 5→3→2→1, Find(5) returns 1 and leaves 5 pointing at 2.
        // Since it writes while searching, it must not run on several threads at once.
        var p = _islandParent;
        while (p[i] != i)
        {
            p[i] = p[p[i]];
            i = p[i];
        }
        return i;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void BuildIslands(in StepContext step)
    {
        // Slot 0 stands for no moving body: the loops over bodies start at 1, and ContactIsland
        // returns 0 for a contact without a dynamic side.
        var n = _bodies.Count + 1;
        // Old contents need not survive growth, as the tables are filled anew in each call.
        // _counts is one longer because a start table needs an end entry after the last slot.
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
            // Only contacts between two dynamic bodies join islands. If a shared floor linked them
            // too, everything standing on it would become one island and nothing could run in
            // parallel.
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
        // Counts go one place to the right, so the running sum leaves counts[r] as the start of
        // island r. With bodies 1, 2 and 3 and a contact between 1 and 3, the roots are 1, 2, 1;
        // island 1 starts at 0, island 2 at 2, and the order becomes 1, 3, 2.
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
        // A copy is needed because the loop below advances counts as it places bodies, while the
        // chunks still need the untouched starts.
        Array.Copy(counts, bodyStart, n + 1);
        for (var i = 1; i < n; i++)
        {
            if (_sims[i].Dynamic)
                _orderedBodies[counts[_islandOfBody[i]]++] = i;
        }

        // The same sort for contacts. Those of island 0 come first, ahead of the contacts of real
        // islands.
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
        // A contact weighs as much as two bodies. With work 2000 and 4 workers, parts is min(8, 7)
        // = 7 and target is 285; below 512 everything stays in one chunk.
        var work = dynamicCount + (2 * _contactCount);
        var parts = work < 512 ? 1 : Math.Min(step.Workers * 2, work / 256);
        var target = Math.Max(1, work / parts);
        // Starting at contact 0 gives the first chunk the contacts of island 0 as well, which the
        // loop from r = 1 does not visit.
        int b0 = 0, c0 = 0, acc = 0;
        for (var r = 1; r < n; r++)
        {
            var islandWork = (bodyStart[r + 1] - bodyStart[r]) + (2 * (contactStart[r + 1] - contactStart[r]));
            if (islandWork == 0)
                continue;
            acc += islandWork;
            // The cut comes after the island that reaches the target, so an island is never split.
            // With target 285, islands of 200, 100 and 900 give chunks of 300 and 900.
            if (acc >= target)
            {
                _islandChunks.Add((b0, bodyStart[r + 1], c0, contactStart[r + 1]));
                b0 = bodyStart[r + 1];
                c0 = contactStart[r + 1];
                acc = 0;
            }
        }
        // The islands after the last cut did not reach the target and form a final, smaller chunk.
        // It also catches the case of contacts without any dynamic body.
        if (b0 < dynamicCount || c0 < _contactCount)
            _islandChunks.Add((b0, dynamicCount, c0, _contactCount));
    }

    /// <summary>The island of a contact's moving body (a body that just woke stands still this step and may be either side).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int ContactIsland(int k)
    {
        ref var c = ref _seeds[k];
        // Two dynamic sides share one root, so looking at A first is enough. _islandOfBody is
        // filled only for dynamic bodies and may hold old values for others, hence the test before
        // each read.
        return _sims[c.A].Dynamic ? _islandOfBody[c.A] : _sims[c.B].Dynamic ? _islandOfBody[c.B] : 0;
    }

    /// <summary>
    /// One substep for a range of island chunks; Start and End index _islandChunks, not contacts.
    /// The order matters: forces change the velocities first, the kept impulses are applied to all
    /// contacts of the chunk before any is solved, and positions move last, with velocities the
    /// contacts have already corrected.
    /// </summary>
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

    /// <summary>
    /// Solves once more without the overlap bias, so the speed that pushed bodies apart in
    /// SolvePhase does not stay in their velocities. The totals are summed here because the
    /// substep's impulses are final only after this pass.
    /// </summary>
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
            // Must come first, since everything below is derived from the normal and arms it
            // leaves in the contact. Each contact writes only its own slot and just reads the
            // bodies, so ranges can run in parallel.
            FillContact(ref c, in _seeds[i]);
            ref var a = ref sims[c.A];
            ref var b = ref sims[c.B];
            var n = c.Normal;
            // Picks an axis that is not close to parallel with the normal, so the cross product is
            // never near zero length when normalized. For n = (0, 1, 0), t1 becomes (0, 0, -1) and
            // t2 (-1, 0, 0).
            var t1 = MathF.Abs(n.X) < 0.57f ? Vector3.Cross(n, Vector3.UnitX) : Vector3.Cross(n, Vector3.UnitY);
            t1 = Vector3.Normalize(t1);
            var t2 = Vector3.Cross(n, t1);
            c.Tangent1 = t1;
            c.Tangent2 = t2;
            c.InvMassA = a.InvMass;
            c.InvMassB = b.InvMass;
            // For each direction, the arm crossed with it turns spin into speed along that
            // direction, and the product with the inverse inertia is the spin gained per unit of
            // impulse. Keeping both saves the inertia products in every solve.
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
            // The impulse needed per unit of velocity change. For a body of inverse mass 0.5 hit
            // through its centre by a static one, that is 1 / 0.5 = 2.
            c.NormalMass = Inv(m + Vector3.Dot(c.RnA, c.InA) + Vector3.Dot(c.RnB, c.InB));
            c.TangentMass1 = Inv(m + Vector3.Dot(c.R1A, c.I1A) + Vector3.Dot(c.R1B, c.I1B));
            c.TangentMass2 = Inv(m + Vector3.Dot(c.R2A, c.I2A) + Vector3.Dot(c.R2B, c.I2B));
            // Velocity of B against A at the contact, negative along the normal when they
            // approach. It must be taken before the substeps change the velocities, because
            // ApplyRestitution bases the bounce on it.
            var dv = b.LinearVelocity + Vector3.Cross(b.AngularVelocity, c.ArmB) - a.LinearVelocity - Vector3.Cross(a.AngularVelocity, c.ArmA);
            c.RelativeNormalVelocity = Vector3.Dot(dv, n);
            c.RelativeVelocity = dv;
        }
    }

    /// <summary>
    /// Two sides that cannot move give k = 0; a mass of 0 then yields no new impulse instead of a
    /// division by zero.
    /// </summary>
    private static float Inv(float k) => k > 0f ? 1f / k : 0f;

    /// <summary>
    /// Applies the impulses kept from earlier solving, so the solver starts near the answer.
    /// SolveContact changes velocities only by the difference to these stored values, so leaving
    /// this out would make it count on impulses the bodies never received.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WarmStart(ref ContactSim c)
    {
        if (c.NormalImpulse == 0f && c.TangentImpulse1 == 0f && c.TangentImpulse2 == 0f)
            return;
        var p = (c.NormalImpulse * c.Normal) + (c.TangentImpulse1 * c.Tangent1) + (c.TangentImpulse2 * c.Tangent2);
        ref var a = ref _sims[c.A];
        // Non-dynamic bodies can be touched by contacts of several chunks at once, so they must
        // not be written here.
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

    /// <summary>
    /// Gap along the normal after the movement so far, negative for overlap. The turn is applied as
    /// a cross product, which holds for small rotations. If the arms differ by -1 along the normal
    /// and AdjustedSeparation is 1.01, the gap is 0.01; moving B by -0.02 makes it -0.01.
    /// SolveContact has the same formula inline, so both must change together.
    /// </summary>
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
        // With a gap of 0.01 and a substep of 0.005 the bias is 2: an approach at 2 gets no
        // impulse, one at 3 is slowed by 1. This applies in the relax pass too.
        if (s > 0f)
        {
            // Speculative: allow the approach that just closes the gap this substep.
            bias = s / step.SubstepDt;
        }
        else if (useBias)
        {
            var soft = c.Stiff ? step.Stiff : step.Soft;
            // s is zero or negative here, so the bias asks for a separating speed, and the limit
            // keeps deep overlaps from being thrown apart. Without useBias the bias stays 0 and
            // only the approach is stopped.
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
        // The clamp is on the accumulated impulse, not on the change, so an earlier push can be
        // taken back but contacts never pull. With 5 stored and a change of -7, the result is 0
        // and -5 is applied.
        var newLn = MathF.Max(c.NormalImpulse + impulse, 0f);
        impulse = newLn - c.NormalImpulse;
        c.NormalImpulse = newLn;
        // Stays 0 if no solve ever raised the impulse, which ApplyRestitution takes as a contact
        // that did not hit.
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
        // The limit holds for each tangent on its own: friction 0.5 and a normal impulse of 10
        // allow -5 to 5. When the normal impulse drops to 0, the stored friction is released as
        // well.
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

    /// <summary>
    /// Adds the bounce in one sequential pass over all contacts. It belongs after the substeps,
    /// which set MaxNormalImpulse, and before StoreContacts, which reads the totals changed here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplyRestitution()
    {
        var sims = _sims;
        for (var i = 0; i < _contactCount; i++)
        {
            ref var c = ref _contacts[i];
            // Slow approaches are left out, so resting contacts do not keep hopping.
            if (c.Restitution == 0f || c.RelativeNormalVelocity > -RestitutionThreshold || c.MaxNormalImpulse == 0f)
                continue;
            ref var a = ref sims[c.A];
            ref var b = ref sims[c.B];
            var vn = Vector3.Dot(b.LinearVelocity - a.LinearVelocity, c.Normal) + Vector3.Dot(b.AngularVelocity, c.RnB) - Vector3.Dot(a.AngularVelocity, c.RnA);
            // The target speed is the approach speed times Restitution, turned around. Approaching
            // at -4 with 0.5 and now at rest, the contact gets 2 × NormalMass and the bodies part
            // at 2.
            var impulse = -c.NormalMass * (vn + (c.Restitution * c.RelativeNormalVelocity));
            var newLn = MathF.Max(c.NormalImpulse + impulse, 0f);
            impulse = newLn - c.NormalImpulse;
            c.NormalImpulse = newLn;
            // Only the difference is added, as RelaxPhase has already counted the rest.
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
