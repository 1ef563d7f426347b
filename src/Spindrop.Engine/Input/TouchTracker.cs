namespace Spindrop.Engine;

/// <summary>
/// Turns the fingers a device reports each frame into touches with phases: a new finger begins, a finger that
/// moved is Moved, one that did not is Stationary, and a finger no longer reported is Ended for one frame.
/// Touches keep the order in which they began, so touch 0 is the oldest finger still down.
/// </summary>
public sealed class TouchTracker
{
    private readonly List<Tracked> _tracked = [];
    private readonly List<Touch> _touches = [];

    private enum State
    {
        Down,
        ShownEnded,
        ShownCanceled,

        // Cancelled but the finger is still reported: hidden until it lifts, so it does not begin again.
        Suppressed,
    }

    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Advances one frame of <paramref name="deltaTime"/> seconds with the fingers down now.</summary>
    public void Update(IReadOnlyList<TouchContact> contacts, float deltaTime)
    {
        _tracked.RemoveAll(static t => t.State == State.ShownEnded);
        foreach (var t in _tracked)
        {
            t.Seen = false;
            if (t.State == State.ShownCanceled)
                t.State = State.Suppressed;
        }

        foreach (var c in contacts)
        {
            var t = Find(c.FingerId);
            if (t is null)
            {
                if (!c.Canceled)
                    _tracked.Add(new Tracked { FingerId = c.FingerId, Position = c.Position, Phase = TouchPhase.Began, Seen = true });
                continue;
            }
            if (t.Seen)
                continue;
            t.Seen = true;
            if (t.State == State.Suppressed)
                continue;
            t.SinceChange += deltaTime;
            t.ReportedTime = t.SinceChange;
            t.Delta = Vector2.Zero;
            if (c.Canceled || t.CancelPending)
            {
                t.Phase = TouchPhase.Canceled;
                t.State = State.ShownCanceled;
            }
            else if (c.Position != t.Position)
            {
                t.Delta = c.Position - t.Position;
                t.Position = c.Position;
                t.Phase = TouchPhase.Moved;
                t.SinceChange = 0;
            }
            else
            {
                t.Phase = TouchPhase.Stationary;
            }
        }

        _tracked.RemoveAll(static t => !t.Seen && t.State == State.Suppressed);
        foreach (var t in _tracked)
        {
            if (t.Seen)
                continue;
            t.SinceChange += deltaTime;
            t.ReportedTime = t.SinceChange;
            t.Delta = Vector2.Zero;
            t.Phase = t.CancelPending ? TouchPhase.Canceled : TouchPhase.Ended;
            t.State = t.CancelPending ? State.ShownCanceled : State.ShownEnded;
        }

        _touches.Clear();
        foreach (var t in _tracked)
        {
            if (t.State != State.Suppressed)
                _touches.Add(new Touch(t.FingerId, t.Phase, t.Position, t.Delta, t.ReportedTime));
        }
    }

    /// <summary>Every finger down is cancelled in the next <see cref="Update"/> (the window lost focus).</summary>
    public void CancelAll()
    {
        foreach (var t in _tracked)
        {
            if (t.State == State.Down)
                t.CancelPending = true;
        }
    }

    private Tracked? Find(int fingerId)
    {
        foreach (var t in _tracked)
        {
            if (t.FingerId == fingerId)
                return t;
        }
        return null;
    }

    private sealed class Tracked
    {
        public int FingerId;
        public Vector2 Position;
        public Vector2 Delta;
        public TouchPhase Phase;
        public State State;
        public float SinceChange;
        public float ReportedTime;
        public bool Seen;
        public bool CancelPending;
    }
}
