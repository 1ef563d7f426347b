namespace Spindrop.Engine;

/// <summary>How <see cref="RigidBody.AddForce"/> and <see cref="RigidBody.AddTorque"/> read their vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons over the next physics step; mass counts.</summary>
    Force,

    /// <summary>Units/s² over the next physics step; mass ignored.</summary>
    Acceleration,

    /// <summary>N·s at once; mass counts.</summary>
    Impulse,

    /// <summary>Units/s at once; mass ignored.</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object (and the colliders on it and its children) move under physics. The body's pose is the
/// transform's; a script that sets the transform teleports the body. Kinematic bodies move only by
/// <see cref="MovePosition"/>, <see cref="MoveRotation"/> or their transform, and push dynamic bodies aside.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private Vector3 _centerOfMass;
    private float _maxAngularVelocity = 200f;

    // Solver state, owned by the world while the body is registered.
    internal PhysicsWorld? World;
    internal int Index = -1;
    // The body's colliders in the world, in id order (the order of the world's moving list).
    internal readonly List<ColliderProxy> Proxies = [];
    internal bool CenterOfMassSet;
    internal Vector3 LinearVelocity;
    internal Vector3 AngularVel;
    internal Vector3 ForceAccum;
    internal Vector3 TorqueAccum;
    internal Vector3 AccelAccum;
    internal Vector3 AngularAccelAccum;
    internal Vector3? TargetPosition;
    internal Quaternion? TargetRotation;
    internal bool MassDirty = true;
    internal float InvMass;
    internal Vector3 InvInertiaLocal;
    internal Vector3 LocalCom;
    internal Vector3 ComPosition;
    internal Quaternion BodyRotation = Quaternion.Identity;
    internal int SyncedVersion = int.MinValue;
    internal Vector3 StepStartPosition;
    internal Quaternion StepStartRotation = Quaternion.Identity;
    internal float BoundRadius;
    internal float SleepTime;
    internal bool Asleep;
    // The last step in which something touched this body.
    internal int TouchStep = -1;
    internal bool SleptBefore;
    // The step in which a script move left this body's shapes to rebuild.
    internal int ShapesStaleStep = -1;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentException($"RigidBody.Mass on '{SceneObject?.Name}' must be finite and above 0, got {value}.", nameof(value));
            _mass = value;
            WakeUp();
            World?.MarkBodyChanged(this);
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = PhysicsChecks.NonNegative(value, this, nameof(Drag));
    }

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = PhysicsChecks.NonNegative(value, this, nameof(AngularDrag));
    }

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            WakeUp();
            if (value)
            {
                LinearVelocity = Vector3.Zero;
                AngularVel = Vector3.Zero;
            }
            World?.MarkBodyChanged(this);
        }
    }

    /// <summary>Angular speed limit in rad/s, so a hard hit cannot spin a body without bound.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = PhysicsChecks.NonNegative(value, this, nameof(MaxAngularVelocity));
    }

    /// <summary>World velocity of the centre of mass, units/s.</summary>
    public Vector3 Velocity
    {
        get => LinearVelocity;
        set
        {
            LinearVelocity = PhysicsChecks.Finite(value, this, nameof(Velocity));
            WakeUp();
        }
    }

    /// <summary>World angular velocity, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => AngularVel;
        set
        {
            AngularVel = PhysicsChecks.Finite(value, this, nameof(AngularVelocity));
            WakeUp();
        }
    }

    /// <summary>
    /// A body that has rested for a while sleeps: it costs nothing and sends no contact-continue hooks until
    /// something wakes it (a force, a velocity, a move of its transform, a moving body touching it).
    /// </summary>
    public bool IsSleeping => Asleep;

    public void WakeUp()
    {
        Asleep = false;
        SleptBefore = false;
        SleepTime = 0f;
    }

    /// <summary>Local centre of mass; until set, the centre of the body's first collider.</summary>
    public Vector3 CenterOfMass
    {
        get => CenterOfMassSet || World is null ? _centerOfMass : World.AutoCenterOfMass(this);
        set
        {
            _centerOfMass = PhysicsChecks.Finite(value, this, nameof(CenterOfMass));
            CenterOfMassSet = true;
            World?.MarkBodyChanged(this);
        }
    }

    internal Vector3 ExplicitCenterOfMass => _centerOfMass;

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(CenterOfMass);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        PhysicsChecks.Finite(force, this, "force");
        if (_isKinematic)
            return;
        WakeUp();
        switch (mode)
        {
            case ForceMode.Force:
                ForceAccum += force;
                break;
            case ForceMode.Acceleration:
                AccelAccum += force;
                break;
            case ForceMode.Impulse:
                LinearVelocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                LinearVelocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>A force applied at a world point: the force plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        PhysicsChecks.Finite(position, this, "position");
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>World torque. Force and impulse modes divide by the inertia; the other two are angular accelerations / velocity changes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        PhysicsChecks.Finite(torque, this, "torque");
        if (_isKinematic)
            return;
        WakeUp();
        switch (mode)
        {
            case ForceMode.Force:
                TorqueAccum += torque;
                break;
            case ForceMode.Acceleration:
                AngularAccelAccum += torque;
                break;
            case ForceMode.Impulse:
                AngularVel += World is null ? torque / _mass : World.ApplyInverseInertia(this, torque);
                break;
            case ForceMode.VelocityChange:
                AngularVel += torque;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
    }

    /// <summary>Moves the body to a world position during the next physics step, sweeping what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        TargetPosition = PhysicsChecks.Finite(position, this, nameof(position));
        WakeUp();
    }

    public void MoveRotation(Quaternion rotation)
    {
        TargetRotation = Quaternion.Normalize(PhysicsChecks.Finite(rotation, this, nameof(rotation)));
        WakeUp();
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Scene)?.RegisterBody(this);

    protected internal override void OnDisable() => World?.UnregisterBody(this);
}
