using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

public sealed partial class PhysicsWorld
{
    // The registry: colliders and bodies joining and leaving, and statics indexed again when they change.

    /// <summary>Registered colliders, static and moving.</summary>
    public int ColliderCount => _statics.Count + _dynamics.Count;

    public int BodyCount => _bodies.Count;

    private void InitState()
    {
        // Cells of 4: a floor tile of 10 × 10 spans 9 of them instead of 25, so a layer enters the index in half the
        // time, and a query still meets only a few entries per cell.
        _grid = new StaticGrid(4f);
        foreach (var o in Scene.Objects)
        {
            if (!o.ActiveInHierarchy)
                continue;
            foreach (var c in o.Components)
            {
                if (c is RigidBody rb && rb.IsActiveAndEnabled)
                    AddBody(rb);
            }
        }
        foreach (var o in Scene.Objects)
        {
            if (!o.ActiveInHierarchy)
                continue;
            foreach (var c in o.Components)
            {
                if (c is Collider col && col.IsActiveAndEnabled)
                    AddCollider(col);
            }
        }
    }

    public void AddCollider(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        if (collider.Proxy is { } old)
        {
            if (old.World == this)
                return;
            // The host got a new world: the collider moves over.
            old.World.RemoveCollider(collider);
        }
        var proxy = new ColliderProxy(this, collider, _nextId++);
        collider.Proxy = proxy;
        proxy.Body = FindBody(collider);
        Attach(proxy);
    }

    public void RemoveCollider(Collider collider)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var proxy = collider.Proxy;
        if (proxy is null)
            return;
        if (proxy.World != this)
        {
            // Joined a world the host has since replaced: it leaves that one.
            proxy.World.RemoveCollider(collider);
            return;
        }
        Detach(proxy);
        collider.Proxy = null;
        proxy.Removed = true;
        _islands.SleepingPairs.Remove(proxy);
        proxy.Body?.WakeUp();
    }

    public void AddBody(RigidBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.World == this)
            return;
        body.World?.RemoveBody(body);
        body.Record.World = this;
        body.Record.Index = _bodies.Count;
        _bodies.Add(body);
        BodyStage.SyncFromTransform(body, true);
        RebindColliders(body.SceneObject);
    }

    public void RemoveBody(RigidBody body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.World is { } other && other != this)
        {
            other.RemoveBody(body);
            return;
        }
        if (body.World != this)
            return;
        var i = body.Record.Index;
        _bodies.RemoveAt(i);
        for (var k = i; k < _bodies.Count; k++)
            _bodies[k].Record.Index = k;
        body.Record.World = null;
        body.Record.Index = -1;
        RebindColliders(body.SceneObject);
    }

    /// <summary>A body appeared or left: the colliders below it may change owner (or become static).</summary>
    private void RebindColliders(SceneObject root)
    {
        foreach (var col in root.GetComponentsInChildren<Collider>())
        {
            var proxy = col.Proxy;
            if (proxy is null || proxy.World != this)
                continue;
            var body = FindBody(col);
            if (body == proxy.Body)
                continue;
            Detach(proxy);
            proxy.Body = body;
            Attach(proxy);
        }
    }

    private RigidBody? FindBody(Collider collider)
    {
        for (var t = collider.Transform; t is not null; t = t.Parent)
        {
            // By index: a foreach over the read-only list boxes its enumerator, once for every collider of a layer.
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is RigidBody rb && rb.World == this)
                    return rb;
            }
        }
        return null;
    }

    private void Attach(ColliderProxy proxy)
    {
        if (proxy.Body is null)
        {
            proxy.StaticIndex = _statics.Count;
            _statics.Add(proxy);
            var t = proxy.Transform;
            t.MoveListener = this;
            t.MoveListenerUses++;
            // Indexed at the next step or query: content is made and then moved into place, and a layer adds
            // thousands of statics at once, so indexing each where it was born would redo the work (and pile
            // them all into the cells around the origin).
            MarkShapeChanged(proxy);
        }
        else
        {
            // Ids grow, so appending keeps the moving list in id order unless a proxy re-attaches.
            if (_dynamics.Count > 0 && _dynamics[^1].Id > proxy.Id)
                _dynamicsSorted = false;
            _dynamics.Add(proxy);
            DynamicIndexStale = true;
            var own = proxy.Body.Record.Proxies;
            var at = own.Count;
            while (at > 0 && own[at - 1].Id > proxy.Id)
                at--;
            own.Insert(at, proxy);
            BodyStage.RefreshShape(proxy);
            MarkBodyChanged(proxy.Body);
        }
    }

    private void Detach(ColliderProxy proxy)
    {
        if (proxy.Body is null)
        {
            if (proxy.InGrid)
            {
                InvalidateNeighbours(proxy);
                _changedStatics.Add((proxy.Aabb.Min, proxy.Aabb.Max));
            }
            _grid.Remove(proxy);
            // Swap-remove: layers leave a few dozen statics a frame out of thousands.
            var i = proxy.StaticIndex;
            var last = _statics.Count - 1;
            if (i != last)
            {
                _statics[i] = _statics[last];
                _statics[i].StaticIndex = i;
            }
            _statics.RemoveAt(last);
            proxy.StaticIndex = -1;
            var t = proxy.Transform;
            if (t.MoveListener == this && --t.MoveListenerUses <= 0)
            {
                t.MoveListenerUses = 0;
                t.MoveListener = null;
            }
        }
        else
        {
            _dynamics.Remove(proxy);
            DynamicIndexStale = true;
            proxy.Body.Record.Proxies.Remove(proxy);
            MarkBodyChanged(proxy.Body);
        }
    }

    internal void MarkShapeChanged(ColliderProxy proxy)
    {
        if (proxy.Dirty)
            return;
        proxy.Dirty = true;
        _dirty.Add(proxy);
        if (proxy.Body is not null)
        {
            proxy.Body.WakeUp();
            MarkBodyChanged(proxy.Body);
        }
    }

    internal void MarkBodyChanged(RigidBody body) => body.Record.MassDirty = true;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FlushDirty()
    {
        foreach (var p in _dirty)
        {
            p.Dirty = false;
            if (p.Collider.Proxy != p)
                continue;
            if (p.Body is null)
                RefreshStatic(p);
            else
                BodyStage.RefreshShape(p);
        }
        _dirty.Clear();
    }

    /// <summary>Rebuilds a static proxy's shape and grid cells from its transform.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RefreshStatic(ColliderProxy p)
    {
        var t = p.Transform;
        var m = t.LocalToWorldMatrix;
        p.Version = t.Version;
        if (p.InGrid)
        {
            InvalidateNeighbours(p);
            _changedStatics.Add((p.Aabb.Min, p.Aabb.Max));
        }
        p.Collider.BuildShape(m, ref p.Shape);
        p.Aabb = p.Collider.ComputeWorldBounds(m);
        _grid.Remove(p);
        _grid.Insert(p);
        _changedStatics.Add((p.Aabb.Min, p.Aabb.Max));
        InvalidateNeighbours(p);
    }

    /// <summary>Scripts may move static colliders (patrols, sliding doors); only those get re-indexed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RefreshMovedStatics()
    {
        FlushDirty();
        if (_movedStaticTransforms.Count == 0)
            return;
        foreach (var t in _movedStaticTransforms)
        {
            t.MoveHandled();
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Collider { Proxy: { } p } && p.World == this && p.StaticIndex >= 0 && p.Version != t.Version)
                    RefreshStatic(p);
            }
        }
        _movedStaticTransforms.Clear();
    }

    public void IndexPendingStatics() => RefreshMovedStatics();

    /// <summary>A proxy that re-attached left the moving list out of id order: sorted again before the pair search.</summary>
    private void SortDynamics()
    {
        if (_dynamicsSorted)
            return;
        _dynamics.Sort(ProxyIdComparer.Instance);
        _dynamicsSorted = true;
        DynamicIndexStale = true;
    }

    void ITransformMoveListener.TransformMoved(Transform transform) => _movedStaticTransforms.Add(transform);
}
