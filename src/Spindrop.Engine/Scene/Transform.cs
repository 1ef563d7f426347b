using System.Numerics;

namespace Spindrop.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are cached and
/// worked out again only after a change of this transform or of a parent. Conventions: left-handed, y up,
/// +z forward, +x right; rotations are quaternions, Euler angles are degrees composed yaw · pitch · roll.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    // A physics world holding static colliders on this transform hears when it moves, instead of scanning them all.
    internal ITransformMoveListener? MoveListener;
    internal int MoveListenerUses;
    private ITransformMoveListener? _moveReportedTo;

    // The renderer drawing this object hears of every move, so one standing still is not asked each frame.
    internal MeshRenderer? Renderer;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public string Name => SceneObject.Name;

    public Transform? Parent { get; private set; }

    public IReadOnlyList<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
                t = t.Parent;
            return t;
        }
    }

    /// <summary>No parent, no children and no static collider: reading or setting its pose touches nothing else.</summary>
    internal bool IsLoneRoot => Parent is null && _children.Count == 0 && MoveListener is null;

    /// <summary>The world pose is worked out, so reading it writes nothing.</summary>
    internal bool PoseCurrent => !_dirty;

    /// <summary>Grows whenever this transform's world pose may have changed (its own or a parent's change).</summary>
    public int Version { get; private set; }

    /// <summary>The direct child of that name, or a path of names split by '/'.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
            {
                if (c.Name == part && !c.SceneObject.IsDestroyed)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            t = next;
        }
        return t;
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            Check(value, nameof(LocalPosition));
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Engine.Rotation.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            Check(value, nameof(LocalScale));
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Engine.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Engine.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        set
        {
            Check(value, nameof(Position));
            _localPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set
        {
            var q = Engine.Rotation.Normalize(value);
            _localRotation = Parent is null ? q : Engine.Rotation.Normalize(Quaternion.Inverse(Parent.Rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 EulerAngles
    {
        get => Engine.Rotation.ToEuler(Rotation);
        set => Rotation = Engine.Rotation.Euler(value);
    }

    /// <summary>World scale, ignoring any skew a rotated parent with uneven scale brings.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets the world pose in one change: children are marked and the version grows once, not twice.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Check(position, nameof(Position));
        var q = Engine.Rotation.Normalize(rotation);
        if (Parent is null)
        {
            _localPosition = position;
            _localRotation = q;
        }
        else
        {
            _localPosition = Parent.InverseTransformPoint(position);
            _localRotation = Engine.Rotation.Normalize(Quaternion.Inverse(Parent.Rotation) * q);
        }
        MarkDirty();
    }

    /// <summary>
    /// Re-parents this transform. With <paramref name="worldPositionStays"/> the world pose is kept and the
    /// local values change; without it the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"Cannot parent '{Name}' under its own child '{parent!.Name}'.");
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Engine.Rotation.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        SceneObject.Scene.RefreshActive(SceneObject);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);

    /// <summary>Rotates a direction from local to world space (scale not applied).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Moves by <paramref name="delta"/>, in world axes or in this transform's own axes.</summary>
    public void Translate(Vector3 delta, Space space = Space.Self) =>
        Position += space == Space.World ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self) => Rotate(Engine.Rotation.Euler(eulerDegrees), space);

    public void Rotate(Vector3 axis, float angleDegrees, Space space = Space.Self) =>
        Rotate(Engine.Rotation.AngleAxis(angleDegrees, axis), space);

    private void Rotate(Quaternion q, Space space)
    {
        if (space == Space.Self)
            LocalRotation = _localRotation * q;
        else
            Rotation = q * Rotation;
    }

    /// <summary>Turns so that forward points at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target, Vector3? worldUp = null) =>
        Rotation = Engine.Rotation.LookRotation(target - Position, worldUp ?? Vector3.UnitY);

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    private void MarkDirty()
    {
        _dirty = true;
        Version++;
        Renderer?.MarkStale();
        if (MoveListener is not null)
            ReportMove();
        foreach (var c in _children)
        {
            if (!c._dirty)
                c.MarkDirty();
            else
                c.BumpVersions();
        }
    }

    private void BumpVersions()
    {
        Version++;
        Renderer?.MarkStale();
        if (MoveListener is not null)
            ReportMove();
        foreach (var c in _children)
            c.BumpVersions();
    }

    private void ReportMove()
    {
        if (_moveReportedTo == MoveListener)
            return;
        _moveReportedTo = MoveListener;
        MoveListener!.TransformMoved(this);
    }

    /// <summary>The listener has handled the move; the next one is reported again.</summary>
    internal void MoveHandled() => _moveReportedTo = null;

    private void Refresh()
    {
        if (!_dirty)
            return;
        // Row-vector convention of System.Numerics: v' = v · S · R · T · parent.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorldMatrix;
            _worldRotation = Engine.Rotation.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    private static float SafeDiv(float a, float b) => b == 0f ? 0f : a / b;

    private static void Check(Vector3 v, string what)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"{what} must be finite, got {v}.", what);
    }
}

public enum Space
{
    Self,
    World,
}

/// <summary>Hears that a transform's world pose changed: once per move, until it calls <see cref="Transform.MoveHandled"/>.</summary>
internal interface ITransformMoveListener
{
    void TransformMoved(Transform transform);
}
