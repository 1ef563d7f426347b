namespace Spindrop.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<ColliderProxy> _statics = [];
    private readonly List<ColliderProxy> _dynamics = [];
    private readonly List<RigidBody> _bodies = [];
    private readonly List<ColliderProxy> _dirty = [];
    private StaticGrid _grid = null!;
    private int _nextId;
    private bool _dynamicsSorted = true;

    /// <summary>Registered colliders, static and moving.</summary>
    public int ColliderCount => _statics.Count + _dynamics.Count;

    public int BodyCount => _bodies.Count;

    private void InitState()
    {
        _grid = new StaticGrid(4f);
        foreach (var o in Scene.Objects)
        {
            if (!o.ActiveInHierarchy)
                continue;
            foreach (var c in o.Components)
            {
                if (c is RigidBody rb && rb.IsActiveAndEnabled)
                    RegisterBody(rb);
            }
        }
        foreach (var o in Scene.Objects)
        {
            if (!o.ActiveInHierarchy)
                continue;
            foreach (var c in o.Components)
            {
                if (c is Collider col && col.IsActiveAndEnabled)
                    Register(col);
            }
        }
    }

    internal void Register(Collider collider)
    {
        if (collider.Proxy is not null)
            return;
        var proxy = new ColliderProxy(this, collider, _nextId++);
        collider.Proxy = proxy;
        proxy.Body = FindBody(collider);
        Attach(proxy);
    }

    internal void Unregister(Collider collider)
    {
        var proxy = collider.Proxy;
        if (proxy is null || proxy.World != this)
            return;
        Detach(proxy);
        collider.Proxy = null;
        proxy.Removed = true;
    }

    internal void RegisterBody(RigidBody body)
    {
        if (body.World is not null)
            return;
        body.World = this;
        body.Index = _bodies.Count;
        _bodies.Add(body);
        SyncBodyFromTransform(body, true);
        RebindColliders(body.SceneObject);
    }

    internal void UnregisterBody(RigidBody body)
    {
        if (body.World != this)
            return;
        var i = body.Index;
        _bodies.RemoveAt(i);
        for (var k = i; k < _bodies.Count; k++)
            _bodies[k].Index = k;
        body.World = null;
        body.Index = -1;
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
            foreach (var c in t.SceneObject.Components)
            {
                if (c is RigidBody rb && rb.World == this)
                    return rb;
            }
        }
        return null;
    }

    private void Attach(ColliderProxy proxy)
    {
        if (proxy.Body is null)
        {
            _statics.Add(proxy);
            RefreshStatic(proxy);
        }
        else
        {
            // Ids grow, so appending keeps the moving list in id order unless a proxy re-attaches.
            if (_dynamics.Count > 0 && _dynamics[^1].Id > proxy.Id)
                _dynamicsSorted = false;
            _dynamics.Add(proxy);
            RefreshDynamicShape(proxy);
            MarkBodyChanged(proxy.Body);
        }
    }

    private void Detach(ColliderProxy proxy)
    {
        if (proxy.Body is null)
        {
            _grid.Remove(proxy);
            _statics.Remove(proxy);
        }
        else
        {
            _dynamics.Remove(proxy);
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
            MarkBodyChanged(proxy.Body);
    }

    internal void MarkBodyChanged(RigidBody body) => body.MassDirty = true;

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
                RefreshDynamicShape(p);
        }
        _dirty.Clear();
    }

    /// <summary>Rebuilds a static proxy's shape and grid cells from its transform.</summary>
    private void RefreshStatic(ColliderProxy p)
    {
        var t = p.Collider.Transform;
        var m = t.LocalToWorldMatrix;
        p.Collider.BuildShape(m, ref p.Shape);
        p.Aabb = p.Collider.ComputeWorldBounds(m);
        p.Version = t.Version;
        _grid.Remove(p);
        _grid.Insert(p);
    }

    private static void RefreshDynamicShape(ColliderProxy p)
    {
        var t = p.Collider.Transform;
        var m = t.LocalToWorldMatrix;
        p.Collider.BuildShape(m, ref p.Shape);
        p.Aabb = p.Collider.ComputeWorldBounds(m);
        p.Version = t.Version;
    }

    /// <summary>Scripts may move static colliders (patrols, sliding doors); only those get re-indexed.</summary>
    private void RefreshMovedStatics()
    {
        FlushDirty();
        var list = _statics;
        for (var i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.Collider.Transform.Version != p.Version)
                RefreshStatic(p);
        }
    }

    internal Vector3 AutoCenterOfMass(RigidBody body)
    {
        foreach (var p in _dynamics)
        {
            if (p.Body != body)
                continue;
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
}
