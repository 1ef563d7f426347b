using System.Globalization;
using Spindrop.Game;

namespace Spindrop.Autopilot;

/// <summary>
/// A first-time player made of code, to balance the game for people: it sees only the few cells of course around
/// the whirl that the screen shows, plans no further than that, answers a quarter of a second late and a little
/// off, and steers with the arrow keys alone (each held or not, as a person's fingers do), so the axis glides as
/// it does for a person. It never waits for a moving bonus and presses Continue after a loss, as the autopilot does.
/// </summary>
internal sealed class Novice : IInputScript
{
    /// <summary>Rows of course the screen shows ahead of the whirl from the default camera.</summary>
    private const int RowsAhead = 4;

    /// <summary>Rows still on screen behind the whirl.</summary>
    private const int RowsBehind = 1;

    /// <summary>Columns on screen to either side of the whirl.</summary>
    private const int ColumnsAside = 5;

    /// <summary>Top speed a beginner dares, units/s: well below the autopilot's, with only a few cells in view.</summary>
    private const float Cruise = 24f;

    /// <summary>Shortest and longest reaction, seconds: what the screen showed that long ago is what the keys answer now.</summary>
    private const float ReactionMin = 0.2f;

    private const float ReactionMax = 0.3f;

    /// <summary>How far off a beginner aims, units (one standard deviation), drawn afresh every half second.</summary>
    private const float AimNoise = 0.8f;

    /// <summary>How far off a beginner reads the whirl's speed from the screen, as a share, drawn with the aim.</summary>
    private const float SpeedMisjudge = 0.2f;

    /// <summary>A key is held while the speed wished for differs from the speed seen by more than this, units/s.</summary>
    private const float KeyDeadband = 1.5f;

    /// <summary>How far from the middle of its last cell the whirl still counts as on it, units.</summary>
    private const float EdgeHold = 6.5f;

    private readonly bool _stopAtEnd;
    private readonly Queue<(float Time, int H, int V)> _pending = new();
    private readonly HashSet<(int Layer, int I, int J)> _deadEnds = [];
    private EngineRandom? _random;
    private float _clock;
    private float _reaction = 0.25f;
    private float _nextDraw;
    private Vector2 _aimOff;
    private float _misjudge = 1f;
    private int _h;
    private int _v;
    private bool _enterHeld;
    private bool _wasOver = true;
    private LossWitness? _witness;
    private int _lastLayer;
    private float _startPower;
    private bool _started;
    private bool _onLayer;
    private (int Layer, int I, int J) _here = (-1, 0, 0);

    /// <param name="stopAtEnd">Quit the run once the level is won or lost for good (the report); otherwise play on.</param>
    public Novice(bool stopAtEnd)
    {
        _stopAtEnd = stopAtEnd;
    }

    /// <summary>Where each lost life happened: the layer and fell, power or shot.</summary>
    public List<(int Layer, string Cause)> Losses { get; } = [];

    /// <summary>Written for every loss as it happens, in the autopilot's words, so the report reads both alike.</summary>
    public TextWriter? LossLog { get; set; }

    public void Apply(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _clock += Time.UnscaledDeltaTime;
        // Its own stream from the run's seed: the same run plays the same way, and the course draws nothing less.
        _random ??= new EngineRandom(unchecked((EngineHost.Current?.Random.Seed ?? 0) * 31 + 7));
        if (_enterHeld)
        {
            state.ForceKey(Key.Enter, false);
            _enterHeld = false;
            Keys(state, 0, 0);
            return;
        }
        if (VQGlbOptions.isGameOver)
        {
            Keys(state, 0, 0);
            _pending.Clear();
            if (!_wasOver)
                NoteEnd();
            _wasOver = true;
            if (VQGlbOptions.GameOverState == VQGameOverState.loseContinue || !_stopAtEnd)
                Press(state);
            else
                EngineHost.Current?.RequestQuit();
            return;
        }
        if (VQGlbOptions.isNewGame)
        {
            Keys(state, 0, 0);
            Press(state);
            return;
        }
        if (_wasOver)
        {
            _wasOver = false;
            _onLayer = false;
            if (VQGlbOptions.CurPlayerGObj is { } whirl)
                _witness ??= whirl.AddComponent<LossWitness>();
            _witness?.Clear();
            _startPower = Math.Max(VQGlbOptions.StartLevelWhirPower, 1f);
            if (!_started)
                LossLog?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autopilot start power {VQGlbOptions.WhirPower:0.0}"));
            _started = true;
        }
        if (VQGlbOptions.IsGamePause)
        {
            Keys(state, 0, 0);
            return;
        }
        if (_clock >= _nextDraw)
        {
            _nextDraw = _clock + 0.5f;
            _reaction = _random.Range(ReactionMin, ReactionMax);
            _aimOff = new Vector2(Gauss(_random), Gauss(_random)) * AimNoise;
            _misjudge = _random.Range(1f - SpeedMisjudge, 1f + SpeedMisjudge);
        }
        var (h, v) = Decide();
        _pending.Enqueue((_clock, h, v));
        // The hands answer what the eyes saw a reaction ago.
        while (_pending.Count > 0 && _pending.Peek().Time <= _clock - _reaction)
            (_, _h, _v) = _pending.Dequeue();
        Keys(state, _h, _v);
    }

    public bool TryGetAxis(string name, out float value)
    {
        value = 0f;
        return false;
    }

    private static float Gauss(EngineRandom r)
    {
        var u = MathF.Max(r.Value(), 1e-6f);
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * r.Value());
    }

    private static void Keys(InputState state, int h, int v)
    {
        state.ForceKey(Key.Right, h > 0);
        state.ForceKey(Key.Left, h < 0);
        state.ForceKey(Key.Up, v > 0);
        state.ForceKey(Key.Down, v < 0);
    }

    private void Press(InputState state)
    {
        if (!VQGlbOptions.isShowMidlePanel)
            return;
        state.ForceKey(Key.Enter, true);
        _enterHeld = true;
    }

    private void NoteEnd()
    {
        if (VQGlbOptions.GameOverState == VQGameOverState.victory)
            return;
        var body = VQGlbOptions.CurPlayerGObj;
        var cause = body is not null && body.Transform.Position.Y < VQGlbOptions.finishLayerHight ? "fell" : _witness?.Cause ?? "power";
        Losses.Add((_lastLayer, cause));
        LossLog?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autopilot loss layer {_lastLayer} cause {cause}"));
    }

    /// <summary>The keys the screen asks for now: −1, 0 or +1 on each axis.</summary>
    private (int H, int V) Decide()
    {
        var gen = VQGlbOptions.TerGen;
        var whirl = VQGlbOptions.CurPlayerGObj;
        if (gen is null || whirl is null || gen.Layers.Count == 0)
            return (0, 0);
        var body = whirl.GetComponent<RigidBody>();
        var p = whirl.Transform.Position;
        var at = new Vector2(p.X, p.Z);
        var v = body?.Velocity ?? Vector3.Zero;
        var index = Autopilot.LayerAt(gen, p.Z);
        Vector2 target;
        float speed;
        if (index < 0 || index >= gen.VQLvl.numLayer)
        {
            var finish = gen.Layers[^1];
            target = new Vector2(finish.startPositin.X + ((finish.mapW - 1) * 0.5f * VQGlbOptions.GlbScale.X), p.Z + 20f);
            speed = Cruise;
        }
        else
        {
            if (index > _lastLayer || !_onLayer)
                LossLog?.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autopilot layer {index} time {VQGlbOptions.PlayTime:0.0} power {VQGlbOptions.WhirPower:0}"));
            _onLayer = true;
            _lastLayer = index;
            var plan = CoursePlan.Read(gen.Layers[index], index + 1 < gen.Layers.Count ? gen.Layers[index + 1] : null);
            var here = Autopilot.CellOf(plan.Layer, p);
            if (_here.Layer == index && Vector2.Distance(at, Autopilot.CellCentre(plan.Layer, (_here.I, _here.J))) < EdgeHold && !plan.IsExit(here))
                here = (_here.I, _here.J);
            _here = (index, here.I, here.J);
            var layer = index;
            var path = plan.FindInSight(here, WantPower(), c =>
                c.J >= here.J - RowsBehind && c.J <= here.J + RowsAhead && Math.Abs(c.I - here.I) <= ColumnsAside && !_deadEnds.Contains((layer, c.I, c.J)));
            if (plan.IsExit(here))
            {
                target = Autopilot.CellCentre(plan.Layer, here) + new Vector2(0f, 2f * VQGlbOptions.GlbScale.Z);
                speed = Cruise;
            }
            else if (path.Count == 0)
            {
                // Nothing in view leads on: a dead end, remembered, and the whirl stops to look again.
                _deadEnds.Add((index, here.I, here.J));
                target = at;
                speed = 0f;
            }
            else if (CoursePlan.IsCorner(here, path[0]))
            {
                (target, speed) = Autopilot.Corner(plan.Layer, here, path[0], at);
            }
            else
            {
                (target, speed) = Autopilot.Aim(plan, at, path, Cruise);
            }
        }
        target += _aimOff;
        var to = target - at;
        var want = to.LengthSquared() > 1e-4f ? Vector2.Normalize(to) * speed : Vector2.Zero;
        if (to.Length() < 4f)
            want *= to.Length() / 4f;
        var h = Press(want.X - (v.X * _misjudge));
        // A beginner stops a sideways drift by letting go of the key, not with the other one, unless the whirl has
        // already passed the point it steers for.
        if (h != 0 && h != Math.Sign(to.X))
            h = 0;
        return (h, Press(want.Y - (v.Z * _misjudge)));
    }

    private static int Press(float difference) => difference > KeyDeadband ? 1 : difference < -KeyDeadband ? -1 : 0;

    private bool WantPower() => VQGlbOptions.WhirPower < _startPower * 0.8f;
}
