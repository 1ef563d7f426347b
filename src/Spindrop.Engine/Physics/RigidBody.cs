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
/// <see cref="MovePosition"/> or their transform, and push dynamic bodies aside.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _isKinematic;
    private Vector3 _centerOfMass;
    private float _maxAngularVelocity = 200f;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _centerOfMassSet;

    /// <summary>The world's record of this body while it is registered: its place, mass terms and step scratch.</summary>
    internal readonly BodyRecord Record = new();

    // What scripts asked of the body since the last step; the step takes them and clears them.
    internal Vector3 ForceAccum;
    internal Vector3 TorqueAccum;
    internal Vector3 AccelAccum;
    internal Vector3 AngularAccelAccum;
    internal Vector3? TargetPosition;

    // Rest state: time spent slow while touching something, and whether the body sleeps.
    internal float SleepTime;
    internal bool Asleep;

    internal PhysicsWorld? World => Record.World;

    /// <summary>Mass in kilograms, above 0; forces in newtons and impulses in N·s divide by it.</summary>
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
                SetSolvedVelocity(Vector3.Zero, Vector3.Zero);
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
        get => _velocity;
        set
        {
            _velocity = PhysicsChecks.Finite(value, this, nameof(Velocity));
            WakeUp();
        }
    }

    /// <summary>World angular velocity, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = PhysicsChecks.Finite(value, this, nameof(AngularVelocity));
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
        Record.SleptBefore = false;
        SleepTime = 0f;
    }

    /// <summary>Velocities the step worked out; unlike the public setters they do not wake the body.</summary>
    internal void SetSolvedVelocity(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    /// <summary>Local centre of mass; until set, the centre of the body's first collider.</summary>
    public Vector3 CenterOfMass
    {
        get => _centerOfMassSet || World is null ? _centerOfMass : BodyStage.AutoCenterOfMass(this);
        set
        {
            _centerOfMass = PhysicsChecks.Finite(value, this, nameof(CenterOfMass));
            _centerOfMassSet = true;
            World?.MarkBodyChanged(this);
        }
    }

    /// <summary>The centre of mass a script set, or null while it follows the first collider.</summary>
    internal Vector3? ExplicitCenterOfMass => _centerOfMassSet ? _centerOfMass : null;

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
                _velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                _velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode.");
        }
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
                _angularVelocity += World is null ? torque / _mass : BodyStage.ApplyInverseInertia(this, torque);
                break;
            case ForceMode.VelocityChange:
                _angularVelocity += torque;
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

    protected internal override void OnEnable() => PhysicsWorld.Of(Scene).AddBody(this);

    protected internal override void OnDisable() => PhysicsWorld.Of(Scene).RemoveBody(this);
}
