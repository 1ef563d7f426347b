namespace Spindrop.Engine;

/// <summary>
/// Base of every collider shape. A collider joins its scene's <see cref="PhysicsWorld"/> while it is active
/// and enabled. Without a <see cref="RigidBody"/> on its object or a parent it is static: it stays where its
/// transform puts it, and a script that moves the transform moves the collider.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private float _friction = 0.5f;
    private float _bounciness;

    internal ColliderProxy? Proxy;

    /// <summary>A trigger reports enter / stay / exit and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction coefficient, 0 or more; a contact uses the mean of its two colliders.</summary>
    public float Friction
    {
        get => _friction;
        set => _friction = PhysicsChecks.NonNegative(value, this, nameof(Friction));
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (elastic); a contact uses the mean of its two colliders.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = Math.Clamp(PhysicsChecks.Finite(value, this, nameof(Bounciness)), 0f, 1f);
    }

    /// <summary>The body that moves this collider: the nearest enabled one on this object or a parent, if any.</summary>
    public RigidBody? AttachedRigidBody => Proxy?.Body;

    /// <summary>World axis-aligned bounds, worked out from the current transform (valid before any physics step).</summary>
    public Bounds Bounds => ComputeWorldBounds(Transform.LocalToWorldMatrix);

    internal abstract Bounds ComputeWorldBounds(Matrix4x4 localToWorld);

    /// <summary>Fills the world-space shape for the given transform matrix.</summary>
    internal abstract void BuildShape(Matrix4x4 localToWorld, ref WorldShape shape);

    protected void ShapeChanged() => Proxy?.World.MarkShapeChanged(Proxy);

    protected internal override void OnEnable() => PhysicsWorld.Of(Scene).AddCollider(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(Scene).RemoveCollider(this);

    // Switched off, it holds no proxy: only the surface is left to put back. A shape puts back its own sizes.
    protected internal override void OnReuse()
    {
        IsTrigger = false;
        Friction = 0.5f;
        Bounciness = 0f;
    }

    internal static Vector3 AbsScale(Matrix4x4 m) => new(
        new Vector3(m.M11, m.M12, m.M13).Length(),
        new Vector3(m.M21, m.M22, m.M23).Length(),
        new Vector3(m.M31, m.M32, m.M33).Length());

    internal static Quaternion RotationOf(Matrix4x4 m)
    {
        var s = AbsScale(m);
        var r = new Matrix4x4(
            m.M11 / s.X, m.M12 / s.X, m.M13 / s.X, 0,
            m.M21 / s.Y, m.M22 / s.Y, m.M23 / s.Y, 0,
            m.M31 / s.Z, m.M32 / s.Z, m.M33 / s.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(r));
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;

    protected internal override bool Reusable => true;

    protected internal override void OnReuse()
    {
        base.OnReuse();
        Center = Vector3.Zero;
        Size = Vector3.One;
    }

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = PhysicsChecks.Finite(value, this, nameof(Center));
            ShapeChanged();
        }
    }

    /// <summary>Full edge lengths, each 0 or more.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = PhysicsChecks.NonNegative(value, this, nameof(Size));
            ShapeChanged();
        }
    }

    internal override Bounds ComputeWorldBounds(Matrix4x4 localToWorld) =>
        new Bounds(_center, _size * 0.5f).TransformedBy(localToWorld);

    internal override void BuildShape(Matrix4x4 localToWorld, ref WorldShape shape)
    {
        shape.Kind = ShapeKind.Box;
        shape.Center = Vector3.Transform(_center, localToWorld);
        shape.Rotation = RotationOf(localToWorld);
        shape.HalfExtents = _size * 0.5f * AbsScale(localToWorld);
        shape.Radius = 0f;
        WorldShape.SetBoxFrame(ref shape);
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; the largest scale axis scales it.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = PhysicsChecks.Finite(value, this, nameof(Center));
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = PhysicsChecks.NonNegative(value, this, nameof(Radius));
            ShapeChanged();
        }
    }

    internal override Bounds ComputeWorldBounds(Matrix4x4 localToWorld)
    {
        var s = AbsScale(localToWorld);
        var r = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return new Bounds(Vector3.Transform(_center, localToWorld), new Vector3(r));
    }

    internal override void BuildShape(Matrix4x4 localToWorld, ref WorldShape shape)
    {
        var s = AbsScale(localToWorld);
        shape.Kind = ShapeKind.Sphere;
        shape.Center = Vector3.Transform(_center, localToWorld);
        shape.Rotation = Quaternion.Identity;
        shape.Radius = _radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        shape.HalfExtents = new Vector3(shape.Radius);
        shape.P0 = shape.P1 = shape.Center;
    }
}

/// <summary>
/// A capsule: a segment along the local axis <see cref="Direction"/> (0 x, 1 y, 2 z) swept by <see cref="Radius"/>;
/// <see cref="Height"/> is the full length including the two caps.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = PhysicsChecks.Finite(value, this, nameof(Center));
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = PhysicsChecks.NonNegative(value, this, nameof(Radius));
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = PhysicsChecks.NonNegative(value, this, nameof(Height));
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"CapsuleCollider.Direction on '{SceneObject?.Name}' must be 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            ShapeChanged();
        }
    }

    private (Vector3 Axis, float Radius, float HalfSegment) Scaled(Matrix4x4 m)
    {
        var s = AbsScale(m);
        var (along, r1, r2) = _direction switch { 0 => (s.X, s.Y, s.Z), 1 => (s.Y, s.X, s.Z), _ => (s.Z, s.X, s.Y) };
        var radius = _radius * MathF.Max(r1, r2);
        var half = MathF.Max(0f, (_height * along * 0.5f) - radius);
        var axis = _direction switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        return (axis, radius, half);
    }

    internal override Bounds ComputeWorldBounds(Matrix4x4 localToWorld)
    {
        var (axis, radius, half) = Scaled(localToWorld);
        var c = Vector3.Transform(_center, localToWorld);
        var d = Vector3.Transform(axis, RotationOf(localToWorld)) * half;
        var e = Vector3.Abs(d) + new Vector3(radius);
        return new Bounds(c, e);
    }

    internal override void BuildShape(Matrix4x4 localToWorld, ref WorldShape shape)
    {
        var (axis, radius, half) = Scaled(localToWorld);
        var q = RotationOf(localToWorld);
        var c = Vector3.Transform(_center, localToWorld);
        var d = Vector3.Transform(axis, q) * half;
        shape.Kind = ShapeKind.Capsule;
        shape.Center = c;
        shape.Rotation = q;
        shape.Radius = radius;
        shape.P0 = c - d;
        shape.P1 = c + d;
        shape.HalfExtents = Vector3.Abs(d) + new Vector3(radius);
    }
}

/// <summary>The convex hull of a few local points (splinter prisms, wedges). Fewer than 4 points, or all in one plane, give a thin slab.</summary>
public sealed class ConvexCollider : Collider
{
    private Vector3[] _points = [];
    internal ConvexHull? Hull;

    public Vector3[] Points
    {
        get => _points;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            foreach (var p in value)
                PhysicsChecks.Finite(p, this, nameof(Points));
            if (value.Length > ConvexHull.MaxPoints)
                throw new ArgumentException($"ConvexCollider.Points on '{SceneObject?.Name}' has {value.Length} points; at most {ConvexHull.MaxPoints} are allowed.", nameof(value));
            _points = value;
            Hull = null;
            ShapeChanged();
        }
    }

    internal ConvexHull GetHull() => Hull ??= ConvexHull.Build(_points);

    internal override Bounds ComputeWorldBounds(Matrix4x4 localToWorld)
    {
        if (_points.Length == 0)
            return new Bounds(localToWorld.Translation, Vector3.Zero);
        Span<Vector3> world = stackalloc Vector3[_points.Length];
        for (var i = 0; i < _points.Length; i++)
            world[i] = Vector3.Transform(_points[i], localToWorld);
        return Bounds.FromPoints(world);
    }

    internal override void BuildShape(Matrix4x4 localToWorld, ref WorldShape shape)
    {
        var hull = GetHull();
        shape.Kind = ShapeKind.Convex;
        shape.Rotation = Quaternion.Identity;
        shape.Radius = 0f;
        hull.Transform(localToWorld, ref shape);
    }
}

internal static class PhysicsChecks
{
    public static float Finite(float v, Component owner, string what)
    {
        if (!float.IsFinite(v))
            throw new ArgumentException($"{owner.GetType().Name}.{what} on '{owner.SceneObject?.Name}' must be finite, got {v}.", what);
        return v;
    }

    public static float NonNegative(float v, Component owner, string what)
    {
        if (!float.IsFinite(v) || v < 0f)
            throw new ArgumentException($"{owner.GetType().Name}.{what} on '{owner.SceneObject?.Name}' must be finite and 0 or more, got {v}.", what);
        return v;
    }

    public static Vector3 Finite(Vector3 v, Component owner, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{owner.GetType().Name}.{what} on '{owner.SceneObject?.Name}' must be finite, got {v}.", what);
        return v;
    }

    public static Vector3 NonNegative(Vector3 v, Component owner, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z) || v.X < 0f || v.Y < 0f || v.Z < 0f)
            throw new ArgumentException($"{owner.GetType().Name}.{what} on '{owner.SceneObject?.Name}' must be finite and 0 or more, got {v}.", what);
        return v;
    }

    public static Quaternion Finite(Quaternion q, Component owner, string what)
    {
        if (!float.IsFinite(q.X) || !float.IsFinite(q.Y) || !float.IsFinite(q.Z) || !float.IsFinite(q.W) || q.LengthSquared() < 1e-12f)
            throw new ArgumentException($"{owner.GetType().Name}.{what} on '{owner.SceneObject?.Name}' must be a finite, non-zero rotation, got {q}.", what);
        return q;
    }
}
