namespace Spindrop.Engine;

/// <summary>A symmetric 3×3 matrix (world inverse inertia).</summary>
internal struct Mat3
{
    public Vector3 R0;
    public Vector3 R1;
    public Vector3 R2;

    public readonly Vector3 Mul(Vector3 v) => new(Vector3.Dot(R0, v), Vector3.Dot(R1, v), Vector3.Dot(R2, v));

    /// <summary>R · diag(d) · Rᵀ for the rotation q.</summary>
    public static Mat3 Rotated(Quaternion q, Vector3 d)
    {
        var m = Matrix4x4.CreateFromQuaternion(q);
        // Row-vector matrices: the rotated x axis is the first row; as columns of R it is R = mᵀ.
        var c0 = new Vector3(m.M11, m.M12, m.M13);
        var c1 = new Vector3(m.M21, m.M22, m.M23);
        var c2 = new Vector3(m.M31, m.M32, m.M33);
        var r0 = new Vector3(c0.X, c1.X, c2.X);
        var r1 = new Vector3(c0.Y, c1.Y, c2.Y);
        var r2 = new Vector3(c0.Z, c1.Z, c2.Z);
        return new Mat3
        {
            R0 = new Vector3(Vector3.Dot(r0 * d, r0), Vector3.Dot(r0 * d, r1), Vector3.Dot(r0 * d, r2)),
            R1 = new Vector3(Vector3.Dot(r1 * d, r0), Vector3.Dot(r1 * d, r1), Vector3.Dot(r1 * d, r2)),
            R2 = new Vector3(Vector3.Dot(r2 * d, r0), Vector3.Dot(r2 * d, r1), Vector3.Dot(r2 * d, r2)),
        };
    }
}

/// <summary>A body's solver state for one step; slot 0 is the immovable world.</summary>
internal struct BodySim
{
    /// <summary>Velocity of the centre of mass, units/s.</summary>
    public Vector3 LinearVelocity;

    /// <summary>rad/s, world axes.</summary>
    public Vector3 AngularVelocity;

    /// <summary>1/kg; 0 for anything the solve does not move.</summary>
    public float InvMass;

    /// <summary>World inverse inertia, 1/(kg·units²).</summary>
    public Mat3 InvInertia;

    /// <summary>Centre of mass at the start of the step.</summary>
    public Vector3 StartCenter;

    /// <summary>How far the centre of mass has moved this step so far.</summary>
    public Vector3 DeltaPosition;

    public Quaternion StartRotation;
    public Quaternion Rotation;

    /// <summary>Rotation of this step so far as a small angle vector, rad (cheap to apply to contact arms).</summary>
    public Vector3 DeltaRotation;

    /// <summary>Gravity plus the forces and accelerations scripts added, units/s².</summary>
    public Vector3 LinearAcceleration;

    /// <summary>rad/s².</summary>
    public Vector3 AngularAcceleration;

    /// <summary>Share of velocity lost per second (linear and angular), 1/s.</summary>
    public float LinearDamping;
    public float AngularDamping;

    /// <summary>rad/s.</summary>
    public float MaxAngularSpeed;

    /// <summary>Moved by the solve: awake and not kinematic.</summary>
    public bool Dynamic;

    /// <summary>Its pose changes this step (dynamic, or kinematic with a move to make).</summary>
    public bool Moves;
}

/// <summary>One contact point in the solve: normal from body A to body B, impulses along the normal and two tangents.</summary>
internal struct ContactSim
{
    /// <summary>Solver slots of the two bodies (0 is the world).</summary>
    public int A;
    public int B;
    public int Pair;

    /// <summary>Feature id from the narrow phase, for warm starting from the last step's impulses.</summary>
    public int Id;

    /// <summary>Against something the solve does not move: uses the stiffer softness.</summary>
    public bool Stiff;

    public Vector3 Normal;
    public Vector3 Tangent1;
    public Vector3 Tangent2;

    /// <summary>The contact point's offset from each body's centre of mass at the start of the step.</summary>
    public Vector3 ArmA;
    public Vector3 ArmB;

    /// <summary>The parts of the arms that turn with their bodies; a round shape's surface point does not.</summary>
    public Vector3 TurningArmA;
    public Vector3 TurningArmB;
    public Vector3 Point;

    // Angular rows: arm × axis, and the inverse inertia applied to it, per body and axis (n, t1, t2).
    public Vector3 RnA;
    public Vector3 RnB;
    public Vector3 InA;
    public Vector3 InB;
    public Vector3 R1A;
    public Vector3 R1B;
    public Vector3 I1A;
    public Vector3 I1B;
    public Vector3 R2A;
    public Vector3 R2B;
    public Vector3 I2A;
    public Vector3 I2B;

    /// <summary>Inverse masses of the two bodies, 1/kg.</summary>
    public float InvMassA;
    public float InvMassB;

    /// <summary>Separation at the start of the step with the arms taken out, so the current one is this plus the bodies' motion along the normal.</summary>
    public float AdjustedSeparation;

    /// <summary>Signed separation the narrow phase found, units (negative when overlapping).</summary>
    public float StartSeparation;

    /// <summary>Effective masses along the normal and tangents, kg.</summary>
    public float NormalMass;
    public float TangentMass1;
    public float TangentMass2;

    /// <summary>Accumulated impulses of the current substep, N·s; the normal one is never negative.</summary>
    public float NormalImpulse;
    public float TangentImpulse1;
    public float TangentImpulse2;

    /// <summary>Impulses summed over the step's substeps, N·s (what the contact hooks report).</summary>
    public float TotalNormalImpulse;
    public float TotalTangentImpulse1;
    public float TotalTangentImpulse2;

    /// <summary>The largest normal impulse one iteration applied, N·s; 0 means the point never pushed.</summary>
    public float MaxNormalImpulse;

    /// <summary>Velocity of B relative to A along the normal before the solve, units/s (negative when closing).</summary>
    public float RelativeNormalVelocity;

    /// <summary>Velocity of B relative to A at the point before the solve, units/s.</summary>
    public Vector3 RelativeVelocity;

    /// <summary>Mean friction coefficient of the two colliders, 0 or more.</summary>
    public float Friction;

    /// <summary>Mean bounciness of the two colliders, 0 to 1.</summary>
    public float Restitution;
}

internal enum PhysicsEventKind : byte
{
    Begin,
    Continue,
    End,
    TriggerEnter,
    TriggerStay,
    TriggerExit,
}

internal readonly record struct PhysicsEvent(PairState Pair, PhysicsEventKind Kind);

/// <summary>What the world remembers of a pair of colliders between steps: warm-start impulses and touching state.</summary>
internal sealed class PairState
{
    public PairState(ColliderProxy a, ColliderProxy b, long key, bool trigger)
    {
        A = a;
        B = b;
        Key = key;
        Trigger = trigger;
    }

    public ColliderProxy A { get; }

    public ColliderProxy B { get; }

    public long Key { get; }

    public bool Trigger;
    public bool Touching;

    /// <summary>The world's pair map holds this pair for its key (set and cleared with every map change).</summary>
    public bool InMap;

    /// <summary>Kept unchanged this step because its moving collider sleeps.</summary>
    public bool Frozen;
    public int SeenStep;
    public int First;
    public int Count;

    // Warm-start cache by feature id: the last step's impulses, N·s.
    public PointBuffer<int> CacheIds;
    public PointBuffer<float> CacheNormalImpulse;
    public PointBuffer<float> CacheTangentImpulse1;
    public PointBuffer<float> CacheTangentImpulse2;
    public int CacheCount;

    // Touching points of the last step, for the hooks (normal from A to B).
    public PointBuffer<Vector3> Points;
    public PointBuffer<Vector3> Normals;
    public PointBuffer<float> Separations;
    public int PointCount;

    /// <summary>Total impulse on B in the last step.</summary>
    public Vector3 ImpulseOnB;

    /// <summary>Velocity of B relative to A at the contact, start of the last step.</summary>
    public Vector3 RelativeVelocity;
}

/// <summary>One pair's per-point values kept inside the pair, so a new pair is a single allocation.</summary>
[System.Runtime.CompilerServices.InlineArray(Narrowphase.MaxPoints)]
internal struct PointBuffer<T>
{
    private T _first;
}
