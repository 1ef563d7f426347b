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
    public Vector3 V;
    public Vector3 W;
    public float InvMass;
    public Mat3 InvI;
    public Vector3 X0;
    public Vector3 Dp;
    public Quaternion Q0;
    public Quaternion Q;

    // Rotation of this step so far as a small angle vector (cheap to apply to contact anchors).
    public Vector3 DTheta;
    public Vector3 Accel;
    public Vector3 AngAccel;
    public float LinDamp;
    public float AngDamp;
    public float MaxW;
    public bool Dynamic;
    public bool Moves;
}

internal struct ContactSim
{
    public int A;
    public int B;
    public int Pair;
    public int Id;
    public bool Stiff;
    public Vector3 N;
    public Vector3 T1;
    public Vector3 T2;
    public Vector3 RA;
    public Vector3 RB;

    // The parts of RA / RB that turn with their bodies; a round shape's surface point does not.
    public Vector3 TurnA;
    public Vector3 TurnB;
    public Vector3 Point;
    // Angular rows: r×axis, and the inverse inertia applied to it, per body and axis.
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
    public float MassA;
    public float MassB;
    public float AdjustedSeparation;
    public float StartSeparation;
    public float NormalMass;
    public float TangentMass1;
    public float TangentMass2;
    public float Ln;
    public float Lt1;
    public float Lt2;
    public float TotalN;
    public float TotalT1;
    public float TotalT2;
    public float MaxLn;
    public float Vn0;
    public Vector3 Dv0;
    public float Friction;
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

    // Warm-start cache by feature id.
    public PointBuffer<int> CacheIds;
    public PointBuffer<float> CacheLn;
    public PointBuffer<float> CacheLt1;
    public PointBuffer<float> CacheLt2;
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
