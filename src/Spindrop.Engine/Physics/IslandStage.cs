using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

/// <summary>
/// Islands and sleep. Before the solve, bodies linked by contacts between two moving bodies are grouped into
/// islands that solve together, and the islands are cut into chunks of even work (the solve runs the chunks in
/// parallel). After it, bodies at rest fall asleep and their pairs are kept unchanged while they sleep; sleeping
/// bodies near a static that changed wake up. Owns the island order and the sleeping pairs.
/// </summary>
internal sealed class IslandStage
{
    /// <summary>A body slower than these, touching something, for <see cref="SleepDelay"/> seconds falls asleep (units/s, rad/s).</summary>
    private const float SleepLinear = 0.05f;
    private const float SleepAngular = 0.05f;
    private const float SleepDelay = 0.5f;

    private readonly List<RigidBody> _bodyList;
    private readonly List<ColliderProxy> _dynamics;
    private readonly BodyStage _bodies;
    private readonly NarrowPhaseStage _narrow;
    private readonly PairStore _pairs;

    // Union-find parents by solver slot, each body's island root, and counting-sort scratch.
    private int[] _islandParent = [];
    private int[] _islandOfBody = [];
    private int[] _counts = [];
    private int[] _bodyStart = [];
    private int[] _contactStart = [];

    /// <summary>Solver slots of the moving bodies, sorted by island.</summary>
    public int[] OrderedBodies = [];

    /// <summary>Contacts sorted by island.</summary>
    public int[] OrderedContacts = [];

    /// <summary>Runs of whole islands of similar work, one per chunk of the solve.</summary>
    public readonly List<(int BodyStart, int BodyEnd, int ContactStart, int ContactEnd)> Chunks = [];

    /// <summary>A sleeping collider's pairs, kept unchanged while it sleeps.</summary>
    public readonly Dictionary<ColliderProxy, List<PairState>> SleepingPairs = [];

    public IslandStage(PhysicsWorld world, BodyStage bodies, NarrowPhaseStage narrow, PairStore pairs)
    {
        _bodyList = world.Bodies;
        _dynamics = world.Dynamics;
        _bodies = bodies;
        _narrow = narrow;
        _pairs = pairs;
    }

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
    public void Build(in StepContext step)
    {
        var sims = _bodies.Sims;
        var seeds = _narrow.Seeds;
        var contactCount = _narrow.ContactCount;
        var n = _bodyList.Count + 1;
        if (_islandParent.Length < n)
        {
            _islandParent = new int[n * 2];
            _islandOfBody = new int[n * 2];
            _counts = new int[(n * 2) + 1];
        }
        if (OrderedBodies.Length < n)
            OrderedBodies = new int[n * 2];
        if (OrderedContacts.Length < contactCount)
            OrderedContacts = new int[Math.Max(contactCount, 16) * 2];
        for (var i = 0; i < n; i++)
            _islandParent[i] = i;
        // The seeds carry each contact's bodies in a small record; the contacts themselves are large to walk.
        for (var k = 0; k < contactCount; k++)
        {
            ref var c = ref seeds[k];
            if (!sims[c.A].Dynamic || !sims[c.B].Dynamic)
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
            if (!sims[i].Dynamic)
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
            if (sims[i].Dynamic)
                OrderedBodies[counts[_islandOfBody[i]]++] = i;
        }

        Array.Clear(counts, 0, n + 1);
        for (var k = 0; k < contactCount; k++)
            counts[ContactIsland(sims, seeds, k) + 1]++;
        for (var i = 1; i <= n; i++)
            counts[i] += counts[i - 1];
        var contactStart = _contactStart;
        Array.Copy(counts, contactStart, n + 1);
        for (var k = 0; k < contactCount; k++)
            OrderedContacts[counts[ContactIsland(sims, seeds, k)]++] = k;

        // Cut the island sequence into chunks of similar work, only at island boundaries.
        Chunks.Clear();
        var work = dynamicCount + (2 * contactCount);
        var parts = work < 512 ? 1 : Math.Min(step.Workers * 2, work / 256);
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
                Chunks.Add((b0, bodyStart[r + 1], c0, contactStart[r + 1]));
                b0 = bodyStart[r + 1];
                c0 = contactStart[r + 1];
                acc = 0;
            }
        }
        if (b0 < dynamicCount || c0 < contactCount)
            Chunks.Add((b0, dynamicCount, c0, contactCount));
    }

    /// <summary>The island of a contact's moving body (a body that just woke stands still this step and may be either side).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int ContactIsland(BodySim[] sims, ContactSeed[] seeds, int k)
    {
        ref var c = ref seeds[k];
        return sims[c.A].Dynamic ? _islandOfBody[c.A] : sims[c.B].Dynamic ? _islandOfBody[c.B] : 0;
    }

    // ---- sleep ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void UpdateSleep(in StepContext step)
    {
        var dt = step.Dt;
        var any = false;
        foreach (var b in _bodyList)
        {
            if (b.Asleep || b.IsKinematic)
                continue;
            if (b.Record.TouchStep == step.Step && b.Velocity.LengthSquared() < SleepLinear * SleepLinear && b.AngularVelocity.LengthSquared() < SleepAngular * SleepAngular)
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
                if (SleepingPairs.TryGetValue(p, out var list))
                    list.Clear();
                else
                    SleepingPairs[p] = [];
            }
        }
        foreach (var pair in _pairs.Current)
        {
            if (pair.A.Body is { Asleep: true, Record.SleptBefore: false } && SleepingPairs.TryGetValue(pair.A, out var la))
                la.Add(pair);
            if (pair.B.Body is { Asleep: true, Record.SleptBefore: false } && SleepingPairs.TryGetValue(pair.B, out var lb))
                lb.Add(pair);
        }
        foreach (var b in _bodyList)
        {
            if (b.Asleep)
                b.Record.SleptBefore = true;
        }
    }

    /// <summary>Sleeping bodies near a static collider that appeared, moved or left wake up; the list is then spent.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void WakeNearChangedStatics(List<(Vector3 Min, Vector3 Max)> changed)
    {
        if (changed.Count == 0)
            return;
        foreach (var p in _dynamics)
        {
            var body = p.Body!;
            if (!body.Asleep)
                continue;
            var min = p.Aabb.Min - new Vector3(0.05f);
            var max = p.Aabb.Max + new Vector3(0.05f);
            foreach (var (cmin, cmax) in changed)
            {
                if (min.X <= cmax.X && max.X >= cmin.X && min.Y <= cmax.Y && max.Y >= cmin.Y && min.Z <= cmax.Z && max.Z >= cmin.Z)
                {
                    body.WakeUp();
                    break;
                }
            }
        }
        changed.Clear();
    }
}
