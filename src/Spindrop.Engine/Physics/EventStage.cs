using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

/// <summary>
/// Results and events. After the solve, each pair's points, impulse and warm-start cache are stored from its
/// contacts and its contact events made (in parallel, joined in pair order), and trigger pairs are tested along
/// the path a fast body took (on the stepping thread: it reads transforms). After the step, the hooks of the
/// events run in the order the step met them. Owns the step's events and the hooks' scratch.
/// </summary>
internal sealed class EventStage
{
    /// <summary>Overlap a contact may keep without being pushed out, units.</summary>
    private const float LinearSlop = 0.005f;

    /// <summary>
    /// Most samples the swept trigger test takes along one step's path: at the speed limit and 50 steps a
    /// second, samples 0.31 apart, so a 0.2-unit body still meets a 0.2-thick trigger.
    /// </summary>
    private const int MaxTriggerSamples = 64;

    private readonly PairStore _pairs;
    private readonly SolverStage _solver;
    private readonly BodyStage _bodies;
    private readonly ChunkedPass _storePass;

    // Contact events and trigger pairs per chunk of the store pass, joined in pair order.
    private List<PhysicsEvent>[] _chunkEvents = [];
    private List<PairState>[] _chunkTriggers = [];

    /// <summary>The step's events, kept for the hooks until they run.</summary>
    public readonly List<PhysicsEvent> Events = [];

    // A copy of the events being dispatched, so hooks that cause new events do not disturb it.
    private readonly List<PhysicsEvent> _dispatching = [];
    private readonly List<Component> _receivers = [];
    // The stepping thread's copy of a shape moved back along its path (trigger tests run on that thread only).
    private WorldShape _sweptShape;

    public EventStage(BodyStage bodies, PairStore pairs, SolverStage solver)
    {
        _bodies = bodies;
        _pairs = pairs;
        _solver = solver;
        _storePass = new ChunkedPass(StorePairChunk, 512, 128);
    }

    // ---- results of the solve ----

    /// <summary>
    /// Results of the solve into the pairs and the step's events, in pair order: trigger events first (worked
    /// out on this thread, since they read transforms), then contact events from the parallel pass.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void StoreContacts(in StepContext step)
    {
        var count = _pairs.Current.Count;
        var chunks = _storePass.ChunksFor(step, count);
        if (_chunkEvents.Length < chunks)
        {
            Array.Resize(ref _chunkEvents, chunks);
            Array.Resize(ref _chunkTriggers, chunks);
        }
        _storePass.Run(step, count);
        for (var c = 0; c < chunks; c++)
        {
            UpdateTriggers(_chunkTriggers[c]);
            _chunkTriggers[c].Clear();
        }
        for (var c = 0; c < chunks; c++)
        {
            Events.AddRange(_chunkEvents[c]);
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
        var pairs = _pairs.Current;
        var contacts = _solver.Contacts;
        var sims = _bodies.Sims;
        for (var pi = chunk.Start; pi < chunk.End; pi++)
        {
            var pair = pairs[pi];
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
                ref var c = ref contacts[pair.First + k];
                var sep = _solver.CurrentSeparation(ref c);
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
                ref var sa = ref sims[c.A];
                // Where A's anchor ended up, moved onto B's surface.
                var anchor = sa.StartCenter + sa.DeltaPosition + Vector3.Cross(sa.DeltaRotation, c.TurningArmA) + c.ArmA;
                pair.Points[j] = anchor + (c.Normal * (sep - c.StartSeparation));
                pair.Normals[j] = c.Normal;
                pair.Separations[j] = sep;
            }
            if (touching && pair.Count > 0)
            {
                pair.RelativeVelocity = contacts[pair.First].RelativeVelocity;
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

    // ---- triggers ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateTriggers(List<PairState> triggers)
    {
        if (triggers.Count == 0)
            return;
        Span<NarrowPoint> pts = stackalloc NarrowPoint[Narrowphase.MaxPoints];
        foreach (var pair in triggers)
        {
            var overlap = TriggerOverlap(pair, pts);
            if (overlap)
                Events.Add(new PhysicsEvent(pair, pair.Touching ? PhysicsEventKind.TriggerStay : PhysicsEventKind.TriggerEnter));
            else if (pair.Touching)
                Events.Add(new PhysicsEvent(pair, PhysicsEventKind.TriggerExit));
            pair.Touching = overlap;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TriggerOverlap(PairState pair, Span<NarrowPoint> pts)
    {
        var a = pair.A;
        var b = pair.B;
        if (Narrowphase.Collide(ref a.Shape, ref b.Shape, in SeamRule.None, 0f, pts) > 0)
            return true;
        // A fast body may cross a thin trigger inside one step: look along the path it took, in steps no
        // longer than the thinner shape's half thickness, so the overlap cannot fall between two samples.
        var d = Displacement(a) - Displacement(b);
        var size = MathF.Max(0.05f, MathF.Min(a.Shape.HalfThickness, b.Shape.HalfThickness));
        var samples = Math.Min(MaxTriggerSamples, (int)MathF.Ceiling(d.Length() / size));
        for (var j = 1; j < samples; j++)
        {
            a.Shape.CopyMoved(d * (-(float)j / samples), ref _sweptShape);
            if (Narrowphase.Collide(ref _sweptShape, ref b.Shape, in SeamRule.None, 0f, pts) > 0)
                return true;
        }
        return false;
    }

    private static Vector3 Displacement(ColliderProxy p) =>
        p.Body is { } body ? body.Transform.Position - body.Record.StepStartPosition : Vector3.Zero;

    // ---- hooks ----

    /// <summary>Runs the contact and trigger hooks of the last step, in the order the step met them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Dispatch()
    {
        _dispatching.Clear();
        _dispatching.AddRange(Events);
        Events.Clear();
        foreach (var e in _dispatching)
        {
            var pair = e.Pair;
            var trigger = e.Kind >= PhysicsEventKind.TriggerEnter;
            for (var side = 0; side < 2; side++)
            {
                var selfProxy = side == 0 ? pair.A : pair.B;
                var other = side == 0 ? pair.B.Collider : pair.A.Collider;
                CollectReceivers(selfProxy, trigger ? HookFlags.Trigger : HookFlags.Contact);
                if (_receivers.Count == 0)
                    continue;
                var contact = trigger ? null : MakeContact(pair, side == 0, selfProxy.Collider, other);
                foreach (var c in _receivers)
                {
                    if (!c.IsActiveAndEnabled)
                        continue;
                    switch (e.Kind)
                    {
                        case PhysicsEventKind.Begin:
                            c.OnContactBegin(contact!);
                            break;
                        case PhysicsEventKind.Continue:
                            c.OnContactContinue(contact!);
                            break;
                        case PhysicsEventKind.End:
                            c.OnContactEnd(contact!);
                            break;
                        case PhysicsEventKind.TriggerEnter:
                            c.OnTriggerEnter(other);
                            break;
                        case PhysicsEventKind.TriggerStay:
                            c.OnTriggerStay(other);
                            break;
                        default:
                            c.OnTriggerExit(other);
                            break;
                    }
                }
                _receivers.Clear();
            }
        }
        _dispatching.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Contact MakeContact(PairState pair, bool sideA, Collider self, Collider other)
    {
        var points = new ContactPoint[pair.PointCount];
        var sign = sideA ? -1f : 1f;
        for (var i = 0; i < points.Length; i++)
            points[i] = new ContactPoint(pair.Points[i], sign * pair.Normals[i], other, pair.Separations[i]);
        return new Contact(self, other, points, sign * pair.ImpulseOnB, -sign * pair.RelativeVelocity);
    }

    /// <summary>The components that hear a collider's hooks: those on its object, then on its body's object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectReceivers(ColliderProxy self, HookFlags want)
    {
        _receivers.Clear();
        var obj = self.Collider.SceneObject;
        if (obj is null || obj.IsDestroyed)
            return;
        Visit(obj, want);
        var body = self.Body;
        if (body is not null && body.SceneObject != obj && !body.SceneObject.IsDestroyed)
            Visit(body.SceneObject, want);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Visit(SceneObject obj, HookFlags want)
    {
        if ((obj.PhysicsHooks & want) == 0)
            return;
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if ((c.PhysicsHooks & want) != 0 && c.IsActiveAndEnabled)
                _receivers.Add(c);
        }
    }
}

[Flags]
internal enum HookFlags : byte
{
    None = 0,
    Contact = 1,
    Trigger = 2,
}

/// <summary>Which physics hooks a component type overrides, so contacts build no objects for deaf components.</summary>
internal static class ContactHookTable
{
    private static readonly ConcurrentDictionary<Type, HookFlags> Cache = new();

    public static HookFlags For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookFlags Compute(Type type)
    {
        var f = HookFlags.None;
        if (Overrides(type, nameof(Component.OnContactBegin)) || Overrides(type, nameof(Component.OnContactContinue)) || Overrides(type, nameof(Component.OnContactEnd)))
            f |= HookFlags.Contact;
        if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerStay)) || Overrides(type, nameof(Component.OnTriggerExit)))
            f |= HookFlags.Trigger;
        return f;
    }

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly) is not null)
                return true;
        }
        return false;
    }
}
