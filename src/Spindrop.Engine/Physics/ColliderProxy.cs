namespace Spindrop.Engine;

/// <summary>The world's record of one registered collider.</summary>
internal sealed class ColliderProxy
{
    public ColliderProxy(PhysicsWorld world, Collider collider, int id)
    {
        World = world;
        Collider = collider;
        Id = id;
        Transform = collider.Transform;
    }

    public Transform Transform { get; }

    public PhysicsWorld World { get; }

    public Collider Collider { get; }

    /// <summary>Registration order; pairs and query results are sorted by it, so runs repeat exactly.</summary>
    public int Id { get; }

    public RigidBody? Body;

    public WorldShape Shape;

    public Bounds Aabb;

    // Transform version the static shape was built from.
    public int Version = int.MinValue;

    public bool InGrid;

    public int StaticIndex = -1;

    public bool Dirty;

    // Index in the grid's cell lists while static.
    public int CellMinX, CellMinY, CellMinZ, CellMaxX, CellMaxY, CellMaxZ;

    public bool Large;

    // Place in the step's moving list, set as each step begins.
    public int DynamicIndex = -1;

    public Vector3 SweptMin;
    public Vector3 SweptMax;

    /// <summary>Left the world; its pairs end at the next step.</summary>
    public bool Removed;

    /// <summary>Static colliders touching this static one (see <see cref="SeamRule"/>); null until asked for or after a neighbour changes.</summary>
    public NeighbourInfo? Neighbours;
}
