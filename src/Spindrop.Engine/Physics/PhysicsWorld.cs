namespace Spindrop.Engine;

/// <summary>
/// The scene's rigid-body world. Colliders and bodies join it when enabled and leave when disabled or
/// destroyed. <see cref="Simulate"/> advances one fixed step; the contact and trigger hooks it produced run
/// in <see cref="DispatchCallbacks"/>, never during the solve.
/// </summary>
public sealed partial class PhysicsWorld : IPhysicsWorld, ITransformMoveListener
{
    private readonly uint[] _layerMasks = new uint[32];
    private readonly ChunkedPass _prepareBodiesPass, _refreshStalePass, _collideStaticsPass, _mergePass, _prepareContactsPass,
        _solvePass, _relaxPass, _finishBodiesPass, _rebuildShapesPass, _storePass;
    private readonly List<(int BodyStart, int BodyEnd, int ContactStart, int ContactEnd)> _islandChunks = [];
    private ColliderProxy[] _shapeLater = new ColliderProxy[16];
    private int _shapeLaterCount;
    private readonly Lock _shapeLaterLock = new();
    private bool[] _bodyLater = [];
    private int[] _staleInChunk = [];
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    public PhysicsWorld(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Scene = scene;
        Array.Fill(_layerMasks, uint.MaxValue);
        _prepareBodiesPass = new ChunkedPass(PrepareBodyChunk, 256, 64);
        _refreshStalePass = new ChunkedPass(RefreshStaleChunk, 256, 64);
        _collideStaticsPass = new ChunkedPass(CollideChunkWithStatics, 64, 32);
        _mergePass = new ChunkedPass(MergeChunk, 64, 32);
        _prepareContactsPass = new ChunkedPass(PrepareContactChunk, 512, 256);
        _solvePass = new ChunkedPass(SolvePhase, 0, 1);
        _relaxPass = new ChunkedPass(RelaxPhase, 0, 1);
        _finishBodiesPass = new ChunkedPass(FinishBodyChunk, 256, 64);
        _rebuildShapesPass = new ChunkedPass(RebuildShapeChunk, 256, 64);
        _storePass = new ChunkedPass(StorePairChunk, 512, 128);
        InitState();
    }

    public Scene Scene { get; }

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentException($"PhysicsWorld.Gravity must be finite, got {value}.", nameof(value));
            _gravity = value;
            foreach (var b in _bodies)
                b.WakeUp();
        }
    }

    /// <summary>Substeps per fixed step.</summary>
    public int Substeps { get; set; } = 4;

    /// <summary>The physics world of a scene (found as <see cref="RenderWorld.Of"/> finds what it draws).</summary>
    public static IPhysicsWorld Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.Physics;
    }

    /// <summary>Switches collisions (and trigger reports) between two layers on or off; symmetric.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (collide)
        {
            _layerMasks[a] |= 1u << b;
            _layerMasks[b] |= 1u << a;
        }
        else
        {
            _layerMasks[a] &= ~(1u << b);
            _layerMasks[b] &= ~(1u << a);
        }
    }

    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_layerMasks[a] & (1u << b)) != 0;
    }

    internal bool LayersCollide(int a, int b) => (_layerMasks[a] & (1u << b)) != 0;

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(name, layer, "A physics layer is a number from 0 to 31.");
    }
}
