namespace Spindrop.Engine;

/// <summary>
/// The pairs of colliders the world knows: by key across steps (for warm starting and touching state), this
/// step's in the order the pair search met them, and the last step's, to find the ones that ended. The broad
/// and narrow phases fill it; the solve, the results and sleep read it.
/// </summary>
internal sealed class PairStore
{
    // Pairs by key, kept across steps.
    private readonly Dictionary<long, PairState> _map = [];

    /// <summary>This step's pairs in the order they were met; a contact's pair is its place here.</summary>
    public readonly List<PairState> Current = [];

    private readonly List<PairState> _last = [];

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static long Key(ColliderProxy a, ColliderProxy b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>The map's record for two colliders, if any; the map is only read while the parallel passes run.</summary>
    public PairState? Known(ColliderProxy a, ColliderProxy b) => Known(Key(a, b));

    /// <summary>The map's record for a key, if any (TryGetValue on the map itself: GetValueOrDefault goes through an interface).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public PairState? Known(long key) => _map.TryGetValue(key, out var pair) ? pair : null;

    /// <summary>The pair becomes the map's record for its key; one it replaces is no longer current.</summary>
    public void PutInMap(PairState pair)
    {
        if (_map.TryGetValue(pair.Key, out var old))
            old.InMap = false;
        _map[pair.Key] = pair;
        pair.InMap = true;
    }

    /// <summary>Pairs of the last step not met again: their contacts end, and this step's pairs become the last.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void CollectEnds(in StepContext step, List<PhysicsEvent> events)
    {
        foreach (var pair in _last)
        {
            if (pair.SeenStep == step.Step && pair.InMap)
                continue;
            if (pair.InMap)
            {
                _map.Remove(pair.Key);
                pair.InMap = false;
            }
            if (pair.Touching)
            {
                pair.Touching = false;
                pair.PointCount = 0;
                pair.ImpulseOnB = Vector3.Zero;
                events.Add(new PhysicsEvent(pair, pair.Trigger ? PhysicsEventKind.TriggerExit : PhysicsEventKind.End));
            }
        }
        _last.Clear();
        _last.AddRange(Current);
    }
}
