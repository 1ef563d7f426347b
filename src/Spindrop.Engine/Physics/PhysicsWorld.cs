namespace Spindrop.Engine;

/// <summary>
/// The scene's rigid-body world. Colliders and bodies join it when enabled and leave when disabled or
/// destroyed. <see cref="Simulate"/> advances one fixed step; the contact and trigger hooks it produced run
/// in <see cref="DispatchCallbacks"/>, never during the solve.
/// </summary>
/// <remarks>
/// <para>The world holds the settings and the registry (what is in it: PhysicsWorld.Registry.cs, with the static
/// grid of StaticGrid.cs and the tile-seam neighbours of TileSeams.cs). A step is a list of stages, each a type
/// that owns its own state and is handed the step's <see cref="StepContext"/>; the parallel ones split their
/// items through a <see cref="ChunkedPass"/>. <see cref="Simulate"/> (PhysicsWorld.Step.cs) runs them in this
/// order:</para>
/// <list type="number">
/// <item>Statics: statics that were added, changed or moved are indexed again, and sleeping bodies near them
/// wake (<see cref="IslandStage"/>).</item>
/// <item>Bodies: each body's solver slot from its component and transform; script moves taken in
/// (<see cref="BodyStage"/>).</item>
/// <item>Pairs: swept bounds and static candidates (<see cref="BroadPhaseStage"/>) met by the narrow phase
/// (<see cref="NarrowPhaseStage"/>, with the seam rule) in parallel, merged in collider order; then moving
/// against moving by sweep and prune. Pairs live in the <see cref="PairStore"/>.</item>
/// <item>Contacts: each contact point's arms, axes and effective masses (<see cref="SolverStage"/>).</item>
/// <item>Islands: bodies linked by contacts grouped, and the groups cut into chunks of even work
/// (<see cref="IslandStage"/>).</item>
/// <item>Solve: per substep, velocities, warm start, the biased solve, positions, then a relaxing solve;
/// restitution last (<see cref="SolverStage"/>).</item>
/// <item>Finish: poses and velocities back into the transforms and bodies, shapes rebuilt
/// (<see cref="BodyStage"/>).</item>
/// <item>Store: each pair's points and impulses and its contact events; triggers tested along the path
/// (<see cref="EventStage"/>); bodies at rest fall asleep (<see cref="IslandStage"/>); pairs not met again
/// end (<see cref="PairStore"/>).</item>
/// <item>Hooks: <see cref="DispatchCallbacks"/> runs the events in the order the step met them
/// (<see cref="EventStage"/>).</item>
/// </list>
/// <para>Queries (overlap, raycast) are <see cref="WorldQueries"/>. Results are bit-equal whether the step
/// uses the step workers (StepWorkers.cs) or one thread. Step code carries
/// <c>MethodImplOptions.AggressiveOptimization</c>: it is compiled optimised at its first call, so the first
/// steps of a run (and of a test) do not run unoptimised code.</para>
/// </remarks>
public sealed partial class PhysicsWorld : IPhysicsWorld, ITransformMoveListener
{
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
    private readonly List<RigidBody> _bodies = [];
    private StaticGrid _grid = null!;
    private int _nextId;
    // Colliders whose shape changed since the last step or query.
    private readonly List<ColliderProxy> _dirty = [];
    // Transforms carrying static colliders that moved since the last step (they report themselves).
    private readonly List<Transform> _movedStaticTransforms = [];
    // Bounds of statics that appeared, moved or left since the last step: sleeping bodies near them wake.
    private readonly List<(Vector3 Min, Vector3 Max)> _changedStatics = [];

    // ---- the stages, in step order (each owns its state), and the queries ----

    private readonly BodyStage _bodyStage;
    private readonly PairStore _pairs;
    private readonly NarrowPhaseStage _narrow;
    private readonly IslandStage _islands;
    private readonly BroadPhaseStage _broad;
    private readonly SolverStage _solver;
    private readonly EventStage _events;
    private readonly WorldQueries _queries;

    // ---- the step's counters (PhysicsWorld.Step.cs) ----

    private int _stepIndex;
    private readonly long[] _phaseTicks = new long[(int)StepPhase.Hooks + 1];
    private int _phaseSteps;

    public PhysicsWorld(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Scene = scene;
        Array.Fill(_layerMasks, uint.MaxValue);
        _bodyStage = new BodyStage(this);
        _pairs = new PairStore();
        _narrow = new NarrowPhaseStage(this, _bodyStage, _pairs);
        _islands = new IslandStage(this, _bodyStage, _narrow, _pairs);
        _broad = new BroadPhaseStage(this, _bodyStage, _narrow, _islands);
        _solver = new SolverStage(_bodyStage, _narrow, _pairs, _islands);
        _events = new EventStage(_bodyStage, _pairs, _solver);
        _queries = new WorldQueries(this);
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
            StepWorkers.Shared.Active = StepWorkers.HelpersFor(Environment.ProcessorCount, besideSoftwareRasteriser, MachineLoad.BusyCores());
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

    /// <summary>Every collider (triggers included) on a layer in <paramref name="layerMask"/> that overlaps the sphere, in registration order.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = ~0) => _queries.OverlapSphere(center, radius, layerMask);

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>; colliders around the origin are ignored.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0) =>
        _queries.Raycast(origin, direction, out hit, maxDistance, layerMask);

    // ---- what the stages read of the world (the lists are the registry's own, never replaced) ----

    internal uint[] LayerMasks => _layerMasks;

    internal List<RigidBody> Bodies => _bodies;

    /// <summary>Moving colliders in id order.</summary>
    internal List<ColliderProxy> Dynamics => _dynamics;

    internal StaticGrid Grid => _grid;

    /// <summary>ColliderProxy.DynamicIndex needs setting again before the next pair search (the broad phase sets it).</summary>
    internal bool DynamicIndexStale = true;

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31)
            throw new ArgumentOutOfRangeException(name, layer, "A physics layer is a number from 0 to 31.");
    }
}
