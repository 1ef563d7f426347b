namespace Spindrop.Engine;

/// <summary>
/// What every stage of one step reads: the step's number and times, the contact softness of its substep,
/// whether it may use the step workers and, inside a chunked pass, the items one chunk covers.
/// </summary>
internal readonly struct StepContext
{
    public StepContext(int step, float dt, int substeps, bool singleThreaded)
    {
        Workers = singleThreaded ? 1 : StepWorkers.Shared.Active + 1;
        Step = step;
        Dt = dt;
        Substeps = substeps;
        SubstepDt = dt / substeps;
        SingleThreaded = singleThreaded;
        var hertz = MathF.Min(Softness.ContactHertz, 0.25f / SubstepDt);
        Soft = new Softness(hertz, SubstepDt);
        Stiff = new Softness(2f * hertz, SubstepDt);
    }

    /// <summary>Helper threads plus the stepping thread, as the step began: passes split their items by it.</summary>
    public int Workers { get; }

    /// <summary>Steps run by the world, this one included.</summary>
    public int Step { get; }

    /// <summary>Length of the step, seconds.</summary>
    public float Dt { get; }

    public int Substeps { get; }

    /// <summary>Length of one solver substep, seconds.</summary>
    public float SubstepDt { get; }

    /// <summary>Every pass runs on the stepping thread (results are bit-equal either way).</summary>
    public bool SingleThreaded { get; }

    /// <summary>Softness of contacts between two moving bodies.</summary>
    public Softness Soft { get; }

    /// <summary>Softness of contacts with something that does not move under the solve (statics, kinematic and sleeping bodies): twice as stiff.</summary>
    public Softness Stiff { get; }

    /// <summary>Inside a chunked pass: this chunk's number, the pass's chunk count, and the items [Start, End) it covers.</summary>
    public int Chunk { get; init; }

    public int ChunkCount { get; init; }

    public int Start { get; init; }

    public int End { get; init; }

    /// <summary>How many chunks a pass over <paramref name="total"/> items takes: one below <paramref name="least"/> items or on one thread.</summary>
    public int ChunksFor(int total, int least, int perChunk) =>
        SingleThreaded || total < least ? 1 : Math.Min(Workers * 2, total / perChunk);
}

/// <summary>
/// A soft contact constraint for one substep: how fast it closes an overlap and how much of the rigid
/// response it keeps, from its stiffness in hertz and its damping ratio.
/// </summary>
internal readonly struct Softness
{
    /// <summary>Stiffness of contacts between moving bodies, Hz: stiff enough for 50 Hz steps; at most a quarter of the substep rate.</summary>
    public const float ContactHertz = 30f;

    /// <summary>Damping ratio of contacts (1 is critical): heavily damped so stacks settle without bouncing.</summary>
    public const float ContactDampingRatio = 10f;

    public Softness(float hertz, float h)
    {
        var omega = 2f * MathF.PI * hertz;
        var a1 = (2f * ContactDampingRatio) + (h * omega);
        var a2 = h * omega * a1;
        var a3 = 1f / (1f + a2);
        BiasRate = omega / a1;
        MassScale = a2 * a3;
        ImpulseScale = a3;
    }

    /// <summary>Push-out speed per unit of overlap, 1/s.</summary>
    public float BiasRate { get; }

    /// <summary>Share of the rigid impulse applied, 0 to 1.</summary>
    public float MassScale { get; }

    /// <summary>Share of the accumulated impulse taken back each iteration, 0 to 1.</summary>
    public float ImpulseScale { get; }
}

/// <summary>The body of a chunked pass: the items of one chunk, told by <see cref="StepContext.Start"/> and <see cref="StepContext.End"/>.</summary>
internal delegate void ChunkWork(in StepContext chunk);

/// <summary>
/// One parallel pass of the step over a run of items, split into contiguous chunks that run on the step
/// workers. The pass decides the split and hands each chunk its range, so callers and chunks cannot disagree.
/// </summary>
internal sealed class ChunkedPass
{
    private readonly ChunkWork _work;
    private readonly Action<int> _runChunk;
    private readonly int _least;
    private readonly int _perChunk;
    private StepContext _step;
    private int _total;
    private int _chunks;

    /// <param name="work">What one chunk does.</param>
    /// <param name="least">Fewer items than this run as one chunk.</param>
    /// <param name="perChunk">Items a chunk should hold at least.</param>
    public ChunkedPass(ChunkWork work, int least, int perChunk)
    {
        _work = work;
        _least = least;
        _perChunk = perChunk;
        _runChunk = RunChunk;
    }

    /// <summary>The chunks a run over <paramref name="total"/> items takes (for sizing per-chunk results first).</summary>
    public int ChunksFor(in StepContext step, int total) => step.ChunksFor(total, _least, _perChunk);

    /// <summary>Runs the pass over items [0, <paramref name="total"/>) and returns when every chunk is done.</summary>
    public void Run(in StepContext step, int total) => RunSplit(step, total, ChunksFor(step, total));

    /// <summary>Runs the pass with one chunk per item (items that are already balanced units of work).</summary>
    public void RunEach(in StepContext step, int count) => RunSplit(step, count, count);

    private void RunSplit(in StepContext step, int total, int chunks)
    {
        if (chunks <= 1 || step.SingleThreaded)
        {
            for (var i = 0; i < chunks; i++)
                _work(Chunk(step, i, chunks, total));
            return;
        }
        _step = step;
        _total = total;
        _chunks = chunks;
        StepWorkers.Shared.Run(chunks, _runChunk);
    }

    private void RunChunk(int i) => _work(Chunk(_step, i, _chunks, _total));

    private static StepContext Chunk(in StepContext step, int chunk, int chunks, int total) => step with
    {
        Chunk = chunk,
        ChunkCount = chunks,
        Start = (int)((long)total * chunk / chunks),
        End = (int)((long)total * (chunk + 1) / chunks),
    };
}
