/*
 * Turns trigger overlaps into events and delivers the step's contact and trigger events to
 * components. UpdateTriggers compares each pair's overlap with its previous state and appends to
 * _events; DispatchCallbacks later drains that list, collects the receivers for both sides of each
 * pair and calls their hooks. The two use shared scratch lists and a shared swept shape, so
 * neither is written to run on several threads at once. ContactHookTable works out by reflection,
 * once cached per type, which hooks a component class overrides.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

public sealed partial class PhysicsWorld
{
    // Events: trigger overlaps (tested on the stepping thread, along the path a fast body took), and the
    // hooks of the step's events, run after it.

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateTriggers(List<PairState> triggers)
    {
        if (triggers.Count == 0)
            return;
        // Allocated once outside the loop, since stack memory taken inside it would pile up until
        // the method returns.
        Span<NarrowPoint> pts = stackalloc NarrowPoint[Narrowphase.MaxPoints];
        foreach (var pair in triggers)
        {
            var overlap = TriggerOverlap(pair, pts);
            if (overlap)
                _events.Add(new PhysicsEvent(pair, pair.Touching ? PhysicsEventKind.TriggerStay : PhysicsEventKind.TriggerEnter));
            else if (pair.Touching)
                _events.Add(new PhysicsEvent(pair, PhysicsEventKind.TriggerExit));
            // Updated last, because the choice of event above needs the state from the previous
            // test.
            pair.Touching = overlap;
        }
    }

    /// <summary>
    /// Tests the end poses first, then sweeps A back along its path relative to B, with B held at
    /// its end pose. Only translation is swept; A keeps its final rotation.
    /// </summary>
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
        // The floor of 0.05 prevents a division by zero and limits the samples for very thin
        // shapes.
        var size = MathF.Max(0.05f, MathF.Min(a.Shape.HalfThickness, b.Shape.HalfThickness));
        // A relative move of 1 with a size of 0.25 gives 4 samples, so the loop tests A moved back
        // by 0.25, 0.5 and 0.75. The cap bounds the cost; once it applies, the samples lie further
        // apart.
        var samples = Math.Min(MaxTriggerSamples, (int)MathF.Ceiling(d.Length() / size));
        for (var j = 1; j < samples; j++)
        {
            a.Shape.CopyMoved(d * (-(float)j / samples), ref _sweptShape);
            if (Narrowphase.Collide(ref _sweptShape, ref b.Shape, in SeamRule.None, 0f, pts) > 0)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Motion since PrepareBody stored the start position, so it is meaningful only after
    /// FinishBodies has written the new poses. A collider without a body counts as still.
    /// </summary>
    private static Vector3 Displacement(ColliderProxy p) =>
        p.Body is { } body ? body.Transform.Position - body.Record.StepStartPosition : Vector3.Zero;

    /// <summary>Runs the contact and trigger hooks of the last step, in the order the step met them.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void DispatchCallbacks()
    {
        if (_events.Count == 0)
            return;
        var t = System.Diagnostics.Stopwatch.GetTimestamp();
        // The events are moved to a second list, so a hook that causes new ones does not change
        // the list being walked. Clearing first removes anything left by an earlier run in which a
        // hook threw.
        _dispatching.Clear();
        _dispatching.AddRange(_events);
        _events.Clear();
        foreach (var e in _dispatching)
        {
            var pair = e.Pair;
            // Relies on the order of the enum: the trigger kinds must come after the contact
            // kinds.
            var trigger = e.Kind >= PhysicsEventKind.TriggerEnter;
            for (var side = 0; side < 2; side++)
            {
                var selfProxy = side == 0 ? pair.A : pair.B;
                var other = side == 0 ? pair.B.Collider : pair.A.Collider;
                CollectReceivers(selfProxy, trigger ? HookFlags.Trigger : HookFlags.Contact);
                if (_receivers.Count == 0)
                    continue;
                // Built only once a receiver is known, and then shared by all receivers on this
                // side.
                var contact = trigger ? null : MakeContact(pair, side == 0, selfProxy.Collider, other);
                foreach (var c in _receivers)
                {
                    // Checked again although Visit did so, because an earlier hook in this loop
                    // may have disabled the component.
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
        Lap(StepPhase.Hooks, ref t);
    }

    /// <summary>
    /// Gives the contact as seen from one side. The stored impulse is the one on B, so B gets it
    /// unchanged and A gets its negative; normals flip the same way, and the relative velocity has
    /// the opposite sign rule.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Contact MakeContact(PairState pair, bool sideA, Collider self, Collider other)
    {
        // Sized by PointCount, not by the pair's arrays; the values are copied, so the contact
        // does not change when the pair is updated later.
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
        // Events run after the step, so the object may have been destroyed in the meantime; its
        // body's object is then not visited either.
        if (obj is null || obj.IsDestroyed)
            return;
        Visit(obj, want);
        var body = self.Body;
        // The comparison keeps a collider on the body's own object from having its components
        // called twice.
        if (body is not null && body.SceneObject != obj && !body.SceneObject.IsDestroyed)
            Visit(body.SceneObject, want);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Visit(SceneObject obj, HookFlags want)
    {
        // A quick way out before walking the components. The object's mask must therefore include
        // each flag that one of its components wants, or that component hears nothing.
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

/// <summary>
/// Bit flags, so a type that overrides both sorts of hook holds the value 3.
/// </summary>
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

    /// <summary>
    /// Two threads may both run Compute for a new type, which does no harm because the result
    /// depends only on the type.
    /// </summary>
    public static HookFlags For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookFlags Compute(Type type)
    {
        var f = HookFlags.None;
        // One overridden hook of the group is enough to set its flag; the others then run the base
        // version when called.
        if (Overrides(type, nameof(Component.OnContactBegin)) || Overrides(type, nameof(Component.OnContactContinue)) || Overrides(type, nameof(Component.OnContactEnd)))
            f |= HookFlags.Contact;
        if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerStay)) || Overrides(type, nameof(Component.OnTriggerExit)))
            f |= HookFlags.Trigger;
        return f;
    }

    private static bool Overrides(Type type, string name)
    {
        // Walks up from the type and stops before Component, so a hook overridden in a class in
        // between counts while Component's own declaration does not. DeclaredOnly is what keeps
        // that inherited declaration from matching at each level.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            if (t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly) is not null)
                return true;
        }
        return false;
    }
}
