namespace Spindrop.Game;

/// <summary>
/// Work too long for one frame (a level's objects made, the old level's destroyed), cut into steps that run in
/// order, a budget of units per frame. A unit is about one course object's worth of work. The budget counts units,
/// not milliseconds, so a change takes the same frames on every machine and a recorded run replays frame for frame.
/// </summary>
public sealed class VQ_SteppedWork
{
    /// <summary>
    /// Does as much as <paramref name="budget"/> allows (it may overrun by the last item it began) and takes what it
    /// used off it; true once the step has nothing left to do.
    /// </summary>
    public delegate bool WorkStep(ref int budget);

    /// <summary>What a step does, so a level left mid-way can drop its building and keep its teardown.</summary>
    public enum Kind
    {
        Build,
        Teardown,
    }

    private sealed class Entry(WorkStep run, int estimate, Kind kind)
    {
        public readonly WorkStep Run = run;
        public readonly Kind Kind = kind;
        public int Estimate = estimate;
    }

    private readonly LinkedList<Entry> _steps = new();
    private long _done;
    private float _shown;

    /// <summary>Steps remain.</summary>
    public bool Pending => _steps.Count > 0;

    /// <summary>Share of the queued work done since the queue was last empty, 0 to 1; it never goes back.</summary>
    public float Progress
    {
        get
        {
            if (_steps.Count == 0)
                return 1f;
            long left = 0;
            foreach (var e in _steps)
                left += Math.Max(0, e.Estimate);
            var share = _done + left == 0 ? 0f : (float)((double)_done / (_done + left));
            _shown = Math.Max(_shown, share);
            return _shown;
        }
    }

    /// <summary>Queues a step after the others; <paramref name="estimate"/> is the units it is expected to take, for the progress.</summary>
    public void Add(Kind kind, int estimate, WorkStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        if (_steps.Count == 0)
        {
            _done = 0;
            _shown = 0f;
        }
        _steps.AddLast(new Entry(step, Math.Max(0, estimate), kind));
    }

    /// <summary>
    /// Runs steps in order until <paramref name="budget"/> units are used or nothing is left; false when nothing moved
    /// on (a step failed and waits to be tried again).
    /// </summary>
    public bool Run(int budget)
    {
        budget = Math.Max(1, budget);
        var progressed = false;
        while (budget > 0 && _steps.First is { } node)
        {
            var before = budget;
            var finished = node.Value.Run(ref budget);
            var used = Math.Max(0, before - budget);
            _done += used;
            node.Value.Estimate -= used;
            progressed |= finished || used > 0;
            if (!finished)
                break;
            _steps.Remove(node);
        }
        return progressed;
    }

    /// <summary>Runs everything that is left, now; stops early only when a step fails.</summary>
    public void RunAll()
    {
        while (Pending && Run(int.MaxValue))
        {
        }
    }

    /// <summary>Forgets the steps of one kind that have not finished; what they made so far stays as it is.</summary>
    public void Drop(Kind kind)
    {
        for (var node = _steps.First; node is not null;)
        {
            var next = node.Next;
            if (node.Value.Kind == kind)
                _steps.Remove(node);
            node = next;
        }
    }
}
