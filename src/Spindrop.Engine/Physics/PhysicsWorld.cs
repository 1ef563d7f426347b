namespace Spindrop.Engine;

/// <summary>
/// The scene's rigid-body world. Colliders and bodies join it when enabled and leave when disabled or
/// destroyed. <see cref="Simulate"/> advances one fixed step; the contact and trigger hooks it produced run
/// in <see cref="DispatchCallbacks"/>, never during the solve.
/// </summary>
/// <remarks>
/// <para>One step runs these stages in order (<see cref="Simulate"/>, in PhysicsWorld.Step.cs); each gets
/// the step's <see cref="StepContext"/>, and the parallel ones split their items through a
/// <see cref="ChunkedPass"/> (StepContext.cs):</para>
/// <list type="number">
/// <item>Statics: statics that were added, changed or moved are indexed again (PhysicsWorld.Registry.cs)
/// and sleeping bodies near them wake (PhysicsWorld.Results.cs).</item>
/// <item>Bodies: each body's solver slot from its component and transform; script moves taken in
/// (PhysicsWorld.Bodies.cs).</item>
/// <item>Pairs: swept bounds; moving colliders against the static grid (StaticGrid.cs) and the narrow
/// phase (Narrowphase.cs, with the tile-seam rule of TileSeams.cs) in parallel, merged in collider order;
/// then moving against moving by sweep and prune (PhysicsWorld.Pairs.cs).</item>
/// <item>Contacts: each contact point's arms, axes and effective masses (PhysicsWorld.Solver.cs).</item>
/// <item>Islands: bodies linked by contacts grouped, and the groups cut into chunks of even work
/// (PhysicsWorld.Solver.cs).</item>
/// <item>Solve: per substep, velocities, warm start, the biased solve, positions, then a relaxing solve;
/// restitution last (PhysicsWorld.Solver.cs).</item>
/// <item>Finish: poses and velocities back into the transforms and bodies, shapes rebuilt
/// (PhysicsWorld.Bodies.cs).</item>
/// <item>Store: each pair's points and impulses and its contact events; triggers tested along the path
/// (PhysicsWorld.Events.cs); bodies at rest fall asleep; pairs not met again end
/// (PhysicsWorld.Results.cs).</item>
/// <item>Hooks: <see cref="DispatchCallbacks"/> runs the events in the order the step met them
/// (PhysicsWorld.Events.cs).</item>
/// </list>
/// <para>Queries (overlap, raycast) are in PhysicsWorld.Queries.cs. Results are bit-equal whether the step
/// uses the step workers (StepWorkers.cs) or one thread. Step code carries
/// <c>MethodImplOptions.AggressiveOptimization</c>: it is compiled optimised at its first call, so the first
/// steps of a run (and of a test) do not run unoptimised code.</para>
/// </remarks>
public sealed partial class PhysicsWorld : IPhysicsWorld, ITransformMoveListener
{
    // ---- solver constants ----

    /// <summary>Overlap a contact may keep without being pushed out, units.</summary>
    private const float LinearSlop = 0.005f;

    /// <summary>Gap under which shapes already make contact points (speculative contacts), units; motion widens it.</summary>
    private const float SpeculativeBase = 0.02f;

    /// <summary>Fastest push-out of an overlap, units/s.</summary>
    private const float MaxPushVelocity = 3f;

    /// <summary>Closing speed under which contacts do not bounce, units/s.</summary>
    private const float RestitutionThreshold = 1f;

    /// <summary>Speed limit of any body, units/s.</summary>
    private const float MaxLinearSpeed = 1000f;

    /// <summary>A body slower than these, touching something, for <see cref="SleepDelay"/> seconds falls asleep (units/s, rad/s).</summary>
    private const float SleepLinear = 0.05f;
    private const float SleepAngular = 0.05f;
    private const float SleepDelay = 0.5f;

    /// <summary>
    /// Most samples the swept trigger test takes along one step's path: at the speed limit and 50 steps a
    /// second, samples 0.31 apart, so a 0.2-unit body still meets a 0.2-thick trigger.
    /// </summary>
    private const int MaxTriggerSamples = 64;

    /// <summary>How near another static's bounds must come to count as its neighbour for the seam rule, units.</summary>
    private const float NeighbourPad = 0.05f;

    // ---- settings ----

    // Which layers meet: bit b of entry a.
    private readonly uint[] _layerMasks = new uint[32];
    private Vector3 _gravity = new(0f, -9.81f, 0f);

    // ---- registry: what is in the world (PhysicsWorld.Registry.cs) ----

    private readonly List<ColliderProxy> _statics = [];
    // Moving colliders (those with a body), kept in id order: the order pairs and contacts are made in.
    private readonly List<ColliderProxy> _dynamics = [];
    private bool _dynamicsSorted = true;
    // ColliderProxy.DynamicIndex needs setting again before the next pair search.
    private bool _dynamicIndexStale = true;
    private readonly List<RigidBody> _bodies = [];
    private StaticGrid _grid = null!;
    private int _nextId;
    // Colliders whose shape changed since the last step or query.
    private readonly List<ColliderProxy> _dirty = [];
    // Transforms carrying static colliders that moved since the last step (they report themselves).
    private readonly List<Transform> _movedStaticTransforms = [];
    // Bounds of statics that appeared, moved or left since the last step: sleeping bodies near them wake.
    private readonly List<(Vector3 Min, Vector3 Max)> _changedStatics = [];

    // ---- the step's passes and counters (PhysicsWorld.Step.cs) ----

    private readonly ChunkedPass _prepareBodiesPass, _refreshStalePass, _collideStaticsPass, _mergePass, _prepareContactsPass,
        _solvePass, _relaxPass, _finishBodiesPass, _rebuildShapesPass, _storePass;
    private int _stepIndex;
    private readonly long[] _phaseTicks = new long[(int)StepPhase.Hooks + 1];
    private int _phaseSteps;

    // ---- bodies (PhysicsWorld.Bodies.cs) ----

    // Solver slots: slot 0 is the world, body i has slot i + 1.
    private BodySim[] _sims = new BodySim[16];
    // Bodies that touch other objects when their pose is read or written, left for the stepping thread.
    private bool[] _bodyLater = [];
    // Bodies a script moved, counted per chunk of the body pass.
    private int[] _staleInChunk = [];
    // Colliders whose transforms still have to work out their poses, rebuilt on the stepping thread in order.
    private ColliderProxy[] _shapeLater = new ColliderProxy[16];
    private int _shapeLaterCount;
    private readonly Lock _shapeLaterLock = new();

    // ---- pairs (PhysicsWorld.Pairs.cs) ----

    // Pairs by key, kept across steps for warm starting and touching state.
    private readonly Dictionary<long, PairState> _pairMap = [];
    // This step's pairs in the order they were met, and the last step's (to find the ones that ended).
    private readonly List<PairState> _pairs = [];
    private readonly List<PairState> _lastPairs = [];
    // Per moving collider: its candidate static pairs and their points, made in the parallel pass.
    private ProxyWork[] _work = [];
    // Where each moving collider's pairs and contacts start in the merged lists, and the pairs each merge chunk made.
    private int[] _mergePairStart = [];
    private int[] _mergeContactStart = [];
    private List<PairState>[] _mergeNew = [];
    // The sweep's per-collider values by place in the moving list, written by the parallel pass.
    private ulong[] _sweepKeys = [];
    private Vector3[] _sweepMin = [];
    private Vector3[] _sweepMax = [];
    private int[] _sweepLayer = [];
    private int[] _sweepBody = [];
    private int[] _sweepOrder = [];
    private bool _sweepHasNaN;
    // A sleeping collider's pairs, kept unchanged while it sleeps.
    private readonly Dictionary<ColliderProxy, List<PairState>> _sleepingPairs = [];

    // ---- contacts, islands and the solve (PhysicsWorld.Solver.cs) ----

    // What the pair merge records per contact; the parallel preparation builds the contact from it.
    private ContactSeed[] _seeds = new ContactSeed[256];
    private ContactSim[] _contacts = new ContactSim[256];
    private int _contactCount;
    // Union-find parents by solver slot, each body's island root, and counting-sort scratch.
    private int[] _islandParent = [];
    private int[] _islandOfBody = [];
    private int[] _counts = [];
    // Bodies and contacts sorted by island, and where each island's run starts in them.
    private int[] _orderedBodies = [];
    private int[] _orderedContacts = [];
    private int[] _bodyStart = [];
    private int[] _contactStart = [];
    // Runs of whole islands of similar work, one per chunk of the solve.
    private readonly List<(int BodyStart, int BodyEnd, int ContactStart, int ContactEnd)> _islandChunks = [];

    // ---- results and hooks (PhysicsWorld.Results.cs, PhysicsWorld.Events.cs) ----

    // Contact events and trigger pairs per chunk of the store pass, joined in pair order.
    private List<PhysicsEvent>[] _chunkEvents = [];
    private List<PairState>[] _chunkTriggers = [];
    // The step's events, and a copy being dispatched, so hooks that cause new events do not disturb it.
    private readonly List<PhysicsEvent> _events = [];
    private readonly List<PhysicsEvent> _dispatching = [];
    private readonly List<Component> _receivers = [];
    // The stepping thread's copy of a shape moved back along its path (trigger tests run on that thread only).
    private WorldShape _sweptShape;

    // ---- queries (PhysicsWorld.Queries.cs) ----

    private readonly List<ColliderProxy> _queryList = [];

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

    /// <summary>Runs every stage on the calling thread. Results are bit-equal either way; off by default, since the step workers make the step about twice as fast.</summary>
    public bool SingleThreaded { get; set; }

    /// <summary>
    /// Threads every world's step uses beside the stepping thread (0 to the cores less one; results are bit-equal for
    /// every count). Setting it fixes the count for the run: <see cref="FitStepHelpers"/> leaves it alone after that.
    /// </summary>
    public static int StepHelpers
    {
        get => StepWorkers.Shared.Active;
        set
        {
            StepWorkers.Shared.Active = value;
            _stepHelpersFixed = true;
        }
    }

    private static bool _stepHelpersFixed;

    /// <summary>
    /// The host tells what shares the cores: all of them are the step's when nothing else runs, a third beside a
    /// software rasteriser (see <see cref="StepHelpersFor"/>). Does nothing once <see cref="StepHelpers"/> was set.
    /// </summary>
    public static void FitStepHelpers(bool besideSoftwareRasteriser)
    {
        if (!_stepHelpersFixed)
            StepWorkers.Shared.Active = StepHelpersFor(Environment.ProcessorCount, besideSoftwareRasteriser);
    }

    /// <summary>The step's helper threads for a machine of <paramref name="cores"/> cores, alone or beside a software rasteriser.</summary>
    public static int StepHelpersFor(int cores, bool besideSoftwareRasteriser) => StepWorkers.HelpersFor(cores, besideSoftwareRasteriser);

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
