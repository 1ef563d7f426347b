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
    /// <summary>Top speed on a long straight, units/s: below the cap of 31.6, and still braked within four cells.</summary>
    private const float Cruise = 26f;

    /// <summary>The braking the pilot counts on, units/s²: two thirds of what full reverse gives.</summary>
    private const float Brake = 12f;

    /// <summary>Speed while the path turns sideways: slow enough to stop inside a 10-unit cell.</summary>
    private const float Turning = 7f;

    /// <summary>Below this share of the level's start power the pilot detours for power bonuses ahead; above it, power is plenty.</summary>
    private const float LowPowerShare = 0.8f;

    private readonly bool _stopAtEnd;
    private float _horizontal;
    private float _vertical;
    private bool _enterHeld;
    private bool _wasOver = true;
    private float _lastPower;
    private float _powerDropLastFrame;
    private int _lastLayer;
    private float _startPower;
    private bool _started;
    private readonly HashSet<(int Layer, int I, int J)> _taken = [];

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
            _startPower = Math.Max(VQGlbOptions.StartLevelWhirPower, 1f);
            if (!_started)
                LossLog?.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"autopilot start power {VQGlbOptions.WhirPower:0.0}"));
            _started = true;
        }
        _powerDropLastFrame = _lastPower - VQGlbOptions.WhirPower;
        _lastPower = VQGlbOptions.WhirPower;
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
        // A bullet takes 20 at once; the drains of floors, walls and tornadoes take a little each step.
        else if (_powerDropLastFrame >= 10f || _lastPower - VQGlbOptions.WhirPower >= 10f)
            cause = "shot";
        else
            cause = "power";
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
        var v = body?.Velocity ?? Vector3.Zero;

        var index = LayerAt(gen, p.Z);
        var layers = gen.VQLvl.numLayer;
        Vector2 target;
        var speed = Cruise;
        if (index < 0 || index >= layers)
        {
            // Over the finish (or before the course): straight on down the middle of the finish floor.
            var finish = gen.Layers[^1];
            var mid = finish.startPositin.X + ((finish.mapW - 1) * 0.5f * Cell.X);
            target = new Vector2(mid, p.Z + 20f);
        }
        else
        {
            _lastLayer = index;
            var layer = gen.Layers[index];
            var here = CellOf(layer, p);
            MarkTaken(layer, here);
            var path = CoursePlan.Find(layer, here, WantPower(), _taken);
            if (path.Count == 0)
            {
                target = new Vector2(p.X, p.Z + 10f);
                speed = Turning;
            }
            else
            {
                (target, var straight) = Aim(layer, here, path);
                // Fast on a long straight, braking in time for the next sideways step (about 12 units/s² of brake).
                var run = StraightAhead(here, path) * Cell.Z;
                speed = straight ? Math.Min(Cruise, MathF.Sqrt((Turning * Turning) + (2f * Brake * run))) : Turning;
            }
        }

        // A velocity controller: ask for a speed toward the target and push by the difference.
        var to = target - new Vector2(p.X, p.Z);
        var want = to.LengthSquared() > 1e-4f ? Vector2.Normalize(to) * speed : Vector2.Zero;
        // Close to the target the wish shrinks, so it is not overshot.
        if (to.Length() < 4f)
            want *= to.Length() / 4f;
        _horizontal = Math.Clamp((want.X - v.X) * 0.35f, -1f, 1f);
        _vertical = Math.Clamp((want.Y - v.Z) * 0.35f, -1f, 1f);
    }

    private bool WantPower() => VQGlbOptions.WhirPower < _startPower * LowPowerShare;

    private void MarkTaken(VQ_Layer layer, (int I, int J) here)
    {
        if (here.I >= 0 && here.I < layer.mapW && here.J >= 0 && here.J < layer.mapZ && layer.map[here.I, here.J].numPrefabBonus >= 0)
            _taken.Add((layer.numLayer, here.I, here.J));
    }

    /// <summary>The point to steer at: the farthest path cell reachable in a straight line of at most three cells.</summary>
    private static (Vector2 Target, bool Straight) Aim(VQ_Layer layer, (int I, int J) here, List<(int I, int J)> path)
    {
        var last = path[^1];
        var reach = 0;
        while (reach + 1 < path.Count && reach < 2 && path[reach + 1].I == path[0].I && path[0].I == here.I)
            reach++;
        var cell = path[reach];
        var target = CellCentre(layer, cell);
        var straight = cell.I == here.I;
        if (cell == last && last.J == layer.mapZ - 1)
        {
            // The exit cell: go on over its front edge and drop to the layer below.
            target.Y += Cell.Z;
            straight = true;
        }
        return (target, straight);
    }

    /// <summary>Cells straight ahead on the path before it first steps sideways.</summary>
    private static int StraightAhead((int I, int J) here, List<(int I, int J)> path)
    {
        var n = 0;
        while (n < path.Count && path[n].I == here.I && path[n].J > here.J)
            n++;
        return n;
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
