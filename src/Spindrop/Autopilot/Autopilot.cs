using Spindrop.Game;

namespace Spindrop.Autopilot;

/// <summary>
/// A careful beginner made of code. It sees what a player sees (the map of the layer under the whirl, the items on
/// it, the towers near it, the counters on the panel) and answers only through the named axes and the keys a
/// person presses: Enter for Play and Continue, "Horizontal" and "Vertical" for steering. It never moves the body
/// or changes a counter.
/// </summary>
internal sealed class Autopilot : IInputScript
{
    /// <summary>
    /// Top speed on a long straight, units/s: what a beginner holding the key on a clear run reaches, a little above
    /// the 31.6 cap of a whirl low on power (which then holds 31.6), and braked to a walk within five cells. At 26
    /// level 1 took about 145 s, all of it cruising; at 34 about 110 s, with fewer losses, as less power drains.
    /// </summary>
    private const float Cruise = 34f;

    /// <summary>The braking the pilot counts on, units/s²: two thirds of what full reverse gives.</summary>
    private const float Brake = 12f;

    /// <summary>Speed while the path turns sideways: slow enough to stop inside a 10-unit cell.</summary>
    private const float Turning = 7f;

    /// <summary>How far from a tower's middle the pilot passes it on the tower's own cell, units: clear of its 2.4-unit base, still over the tile.</summary>
    private const float TowerSide = 3.2f;

    /// <summary>How far from the middle of its last cell the whirl still counts as on it, units: half a cell and a little.</summary>
    private const float EdgeHold = 6.5f;

    /// <summary>Speed across a corner two cells share, units/s: a walk, so no drift takes the whirl over a hole's edge.</summary>
    private const float CornerSpeed = 5f;

    /// <summary>How far along the diagonal from the shared corner the pilot lines up and aims, units: half a cell's diagonal.</summary>
    private const float CornerRun = 6f;

    /// <summary>How far along the path the pilot looks for a straight line to steer on, units: ten cells.</summary>
    private const float LookAhead = 100f;

    /// <summary>Room kept between the whirl's middle and a hole's edge or a wall on a straight line, units: its radius and one more.</summary>
    private const float Margin = 2.5f;

    /// <summary>Below this share of the level's start power the pilot detours for power bonuses ahead; above it, power is plenty.</summary>
    private const float LowPowerShare = 0.8f;

    private readonly bool _stopAtEnd;
    private float _horizontal;
    private float _vertical;
    private bool _enterHeld;
    private bool _wasOver = true;
    private LossWitness? _witness;
    private int _lastLayer;
    private float _startPower;
    private bool _started;
    private bool _onLayer;
    private (int Layer, int I, int J) _here = (-1, 0, 0);
    private List<(int I, int J)> _route = [];
    private (int I, int J) _routeFrom;
    private int _routeLayer = -1;
    private bool _routePower;

    /// <param name="stopAtEnd">Quit the run once the level is won or lost for good (the report); otherwise play on.</param>
    public Autopilot(bool stopAtEnd)
    {
        _stopAtEnd = stopAtEnd;
    }

    /// <summary>Where each lost life happened: the layer and fell, power or shot.</summary>
    public List<(int Layer, string Cause)> Losses { get; } = [];

    /// <summary>Written for every loss as it happens, so a parent process can read it.</summary>
    public TextWriter? LossLog { get; set; }

    public void Apply(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _horizontal = 0f;
        _vertical = 0f;
        // A press is one frame down, one frame up, so every press is a new key-down.
        if (_enterHeld)
        {
            state.ForceKey(Key.Enter, false);
            _enterHeld = false;
            return;
        }
        if (VQGlbOptions.isGameOver)
        {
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
            Press(state);
            return;
        }
        if (_wasOver)
        {
            _wasOver = false;
            _onLayer = false;
            _routeLayer = -1;
            if (VQGlbOptions.CurPlayerGObj is { } whirl)
                _witness ??= whirl.AddComponent<LossWitness>();
            _witness?.Clear();
            _startPower = Math.Max(VQGlbOptions.StartLevelWhirPower, 1f);
            if (!_started)
                LossLog?.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"autopilot start power {VQGlbOptions.WhirPower:0.0}"));
            _started = true;
        }
        if (!VQGlbOptions.IsGamePause)
            Steer();
    }

    public bool TryGetAxis(string name, out float value)
    {
        switch (name)
        {
            case "Horizontal":
                value = _horizontal;
                return true;
            case "Vertical":
                value = _vertical;
                return true;
            default:
                value = 0f;
                return false;
        }
    }

    private void Press(InputState state)
    {
        // The panel only listens while it is on screen.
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
        string cause;
        if (body is not null && body.Transform.Position.Y < VQGlbOptions.finishLayerHight)
            cause = "fell";
        else
            cause = _witness?.Cause ?? "power";
        Losses.Add((_lastLayer, cause));
        LossLog?.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"autopilot loss layer {_lastLayer} cause {cause}"));
    }

    private void Steer()
    {
        var gen = VQGlbOptions.TerGen;
        var whirl = VQGlbOptions.CurPlayerGObj;
        if (gen is null || whirl is null || gen.Layers.Count == 0)
            return;
        var body = whirl.GetComponent<RigidBody>();
        var p = whirl.Transform.Position;
        var at = new Vector2(p.X, p.Z);
        var v = body?.Velocity ?? Vector3.Zero;

        var index = LayerAt(gen, p.Z);
        var layers = gen.VQLvl.numLayer;
        Vector2 target;
        float speed;
        if (index < 0 || index >= layers)
        {
            // Over the finish (or before the course): straight on down the middle of the finish floor.
            var finish = gen.Layers[^1];
            var mid = finish.startPositin.X + ((finish.mapW - 1) * 0.5f * Cell.X);
            target = new Vector2(mid, p.Z + 20f);
            speed = Cruise;
        }
        else
        {
            if (index > _lastLayer || !_onLayer)
                LossLog?.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"autopilot layer {index} time {VQGlbOptions.PlayTime:0.0} power {VQGlbOptions.WhirPower:0}"));
            _onLayer = true;
            _lastLayer = index;
            var plan = CoursePlan.Read(gen.Layers[index], index + 1 < gen.Layers.Count ? gen.Layers[index + 1] : null);
            var here = CellOf(plan.Layer, p);
            // On a cell's edge the whirl keeps the cell it came from until it is well into the next: a plan that
            // flips with the cell each frame would steer back and forth on the edge.
            if (_here.Layer == index && Vector2.Distance(at, CellCentre(plan.Layer, (_here.I, _here.J))) < EdgeHold && !plan.IsExit(here))
                here = (_here.I, _here.J);
            _here = (index, here.I, here.J);
            var path = Route(plan, index, here, WantPower());
            if (plan.IsExit(here))
            {
                // In the exit's gap: on over the edge, fast enough to carry across the gap onto the layer below.
                target = CellCentre(plan.Layer, here) + new Vector2(0f, 2f * Cell.Z);
                speed = Cruise;
            }
            else if (path.Count == 0)
            {
                // No way seen (the rows ahead not built yet, or boxed in): stop and look again, never roll on blind.
                target = at;
                speed = 0f;
            }
            else if (CoursePlan.IsCorner(here, path[0]))
            {
                (target, speed) = Corner(plan.Layer, here, path[0], at);
            }
            else
            {
                (target, speed) = Aim(plan, at, path);
            }
        }

        // A velocity controller: ask for a speed toward the target and push by the difference.
        var to = target - at;
        var want = to.LengthSquared() > 1e-4f ? Vector2.Normalize(to) * speed : Vector2.Zero;
        // Close to the target the wish shrinks, so it is not overshot.
        if (to.Length() < 4f)
            want *= to.Length() / 4f;
        _horizontal = Math.Clamp((want.X - v.X) * 0.35f, -1f, 1f);
        _vertical = Math.Clamp((want.Y - v.Z) * 0.35f, -1f, 1f);
    }

    /// <summary>
    /// The way on from <paramref name="here"/>. A tornado patrolling the rows ahead changes the cheapest way as it
    /// moves; a way picked afresh every frame would send the whirl to one side and back again while glass or a wall
    /// keeps it from going straight on. So the way held is followed until the whirl reaches its next cell, and
    /// from there it is not given up for one that turns straight back while it is still open.
    /// </summary>
    private List<(int I, int J)> Route(CoursePlan plan, int layer, (int I, int J) here, bool wantPower)
    {
        var held = _routeLayer == layer && _routePower == wantPower && _route.Count > 0;
        if (held && here == _routeFrom && plan.Passable(here, _route))
            return _route;
        var fresh = plan.Find(here, wantPower);
        if (held)
        {
            var k = _route.IndexOf(here);
            if (k >= 0 && k + 1 < _route.Count)
            {
                var back = k > 0 ? _route[k - 1] : _routeFrom;
                var rest = _route[(k + 1)..];
                if (fresh.Count > 0 && fresh[0] == back && plan.Passable(here, rest))
                    fresh = rest;
            }
        }
        (_route, _routeFrom, _routeLayer, _routePower) = (fresh, here, layer, wantPower);
        return fresh;
    }

    private bool WantPower() => VQGlbOptions.WhirPower < _startPower * LowPowerShare;

    /// <summary>
    /// Across a corner the cells share: first to a point on the diagonal through the corner, well inside this cell,
    /// then slowly along the diagonal to the same point inside the next, so the whirl never leans over either hole.
    /// </summary>
    internal static (Vector2 Target, float Speed) Corner(VQ_Layer layer, (int I, int J) here, (int I, int J) next, Vector2 at)
    {
        var from = CellCentre(layer, here);
        var to = CellCentre(layer, next);
        var corner = (from + to) * 0.5f;
        var d = Vector2.Normalize(to - from);
        var q = at - corner;
        var along = Vector2.Dot(q, d);
        var off = MathF.Abs((q.X * d.Y) - (q.Y * d.X));
        if (off <= 1f && along >= -CornerRun - 1f)
            return (corner + (d * CornerRun), CornerSpeed);
        return (corner - (d * CornerRun), CornerSpeed);
    }

    /// <summary>
    /// Where to steer and how fast: at the farthest point of the path (up to a look-ahead) that the whirl sees in a
    /// straight, clear line, fast while that line is long, braking in time to take the bend that follows it.
    /// </summary>
    internal static (Vector2 Target, float Speed) Aim(CoursePlan plan, Vector2 at, List<(int I, int J)> path, float cruise = Cruise)
    {
        var layer = plan.Layer;
        var points = new List<Vector2>(path.Count + 1);
        for (var k = 0; k < path.Count; k++)
        {
            var c = path[k];
            var point = CellCentre(layer, c);
            if (plan.HasTower(c))
            {
                // Past a tower on its own cell: beside it, on the side with floor next to it, else the side the way comes from.
                var left = plan.Rollable((c.I + 1, c.J));
                var right = plan.Rollable((c.I - 1, c.J));
                var from = k > 0 ? CellCentre(layer, path[k - 1]).X : at.X;
                var side = left == right ? (from >= point.X ? 1f : -1f) : (left ? 1f : -1f);
                point.X += side * TowerSide;
            }
            points.Add(point);
        }
        var end = path[^1];
        var drops = plan.IsExit(end);
        // The exit cell: go on over its front edge and drop to the layer below.
        if (drops)
            points.Add(CellCentre(layer, end) + new Vector2(0f, Cell.Z));

        var seen = 0;
        var run = 0f;
        for (var k = 1; k < points.Count; k++)
        {
            run += Vector2.Distance(points[k - 1], points[k]);
            // A way that turns back (out of a pocket with a bonus in it) is followed point by point, not cut short.
            if (run > LookAhead || Vector2.Dot(points[k] - points[k - 1], points[k - 1] - at) < 0f)
                break;
            if (!plan.Clear(at, points[k], Margin))
                break;
            seen = k;
        }
        var target = points[seen];
        var distance = Vector2.Distance(at, target);
        if (seen == points.Count - 1)
            return (target, drops ? cruise : MathF.Min(cruise, MathF.Sqrt(2f * Brake * distance)));
        // The bend at the target: straight on costs no speed, a right angle or worse slows to a walk.
        // A corner crossing next: arrive at a walk.
        if (seen < path.Count - 1 && CoursePlan.IsCorner(path[seen], path[seen + 1]))
            return (target, MathF.Min(cruise, MathF.Sqrt((CornerSpeed * CornerSpeed) + (2f * Brake * distance))));
        var ahead = Vector2.Normalize(points[seen + 1] - target);
        var coming = distance > 1e-3f ? (target - at) / distance : ahead;
        var straightness = MathF.Max(0f, Vector2.Dot(coming, ahead));
        var bend = Turning + ((cruise - Turning) * MathF.Pow(straightness, 4f));
        return (target, MathF.Min(cruise, MathF.Sqrt((bend * bend) + (2f * Brake * distance))));
    }

    private static Vector3 Cell => VQGlbOptions.GlbScale;

    internal static int LayerAt(VQ_TereinGeneration gen, float z)
    {
        for (var k = 0; k < gen.Layers.Count; k++)
        {
            var l = gen.Layers[k];
            var from = l.startPositin.Z - (Cell.Z * 0.5f);
            if (z >= from && z < from + (l.mapZ * Cell.Z))
                return k;
        }
        return -1;
    }

    internal static (int I, int J) CellOf(VQ_Layer layer, Vector3 p) =>
        ((int)MathF.Round((p.X - layer.startPositin.X) / Cell.X), (int)MathF.Round((p.Z - layer.startPositin.Z) / Cell.Z));

    internal static Vector2 CellCentre(VQ_Layer layer, (int I, int J) c) =>
        new(layer.startPositin.X + (c.I * Cell.X), layer.startPositin.Z + (c.J * Cell.Z));
}
