namespace Spindrop.Engine;

/// <summary>
/// The world's record of one body: where it sits in the world's lists, its mass terms, and what the step
/// keeps of it between its stages. Only the world writes it.
/// </summary>
internal sealed class BodyRecord
{
    public PhysicsWorld? World;

    /// <summary>Place in the world's body list; the body's slot in the solver arrays is one more (slot 0 is the world).</summary>
    public int Index = -1;

    /// <summary>The body's colliders in the world, in id order (the order of the world's moving list).</summary>
    public readonly List<ColliderProxy> Proxies = [];

    /// <summary>Mass, centre of mass or colliders changed: the mass terms are worked out again before use.</summary>
    public bool MassDirty = true;

    /// <summary>Inverse principal inertia in the body's frame, 1/(kg·units²).</summary>
    public Vector3 InvInertiaLocal;

    /// <summary>Centre of mass in the body's local space.</summary>
    public Vector3 LocalCenterOfMass;

    /// <summary>Centre of mass in the world, as of the last sync with the transform.</summary>
    public Vector3 WorldCenterOfMass;

    public Quaternion Rotation = Quaternion.Identity;

    /// <summary>Transform version the pose above was read from or written to; another version means a script moved it.</summary>
    public int SyncedVersion = int.MinValue;

    /// <summary>Transform position at the start of the step, for the swept trigger test.</summary>
    public Vector3 StepStartPosition;

    /// <summary>Distance from the centre of mass to the farthest point of the body's shapes, units.</summary>
    public float BoundRadius;

    /// <summary>The last step in which something touched this body.</summary>
    public int TouchStep = -1;

    /// <summary>Asleep since before this step (its sleeping pairs are already recorded).</summary>
    public bool SleptBefore;

    /// <summary>The step in which a script move left this body's shapes to rebuild.</summary>
    public int ShapesStaleStep = -1;
}
