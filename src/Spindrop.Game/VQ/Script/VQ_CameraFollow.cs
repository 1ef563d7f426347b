namespace Spindrop.Game;

/// <summary>
/// The whirl's camera as a player sees it: it trails the whirl a little and leans along its motion so the course
/// ahead shows, on whichever of the two views is chosen; it snaps when the whirl is put somewhere new (Continue,
/// a restart, a new level). On a level's first screen it may fly over the course ahead; when a level is won or lost
/// it pulls back round the whirl over a burst before the middle panel comes up. It sits on the camera, a child of
/// the whirl, and moves only the camera: nothing of the game reads it.
/// </summary>
public class VQ_CameraFollow : Component
{
    /// <summary>Seconds the camera takes to catch up with the whirl (the spring's smoothing time).</summary>
    public float SmoothTime = 0.2f;
    /// <summary>Seconds of the whirl's travel the camera aims ahead along it; the spring trails by about its smoothing time, so the lead shown is the difference.</summary>
    public float LookAheadSeconds = 0.4f;
    /// <summary>Longest look-ahead, and the farthest the camera may fall behind, scene units.</summary>
    public float MaxLead = 9f;
    /// <summary>A whirl moved farther than this in one frame was put there: the camera snaps.</summary>
    public float SnapDistance = 20f;

    /// <summary>Seconds of the pull-back at a victory or a loss, before the middle panel shows.</summary>
    public float EndMomentSeconds = 1.2f;
    /// <summary>How far round the whirl the camera swings in that time, degrees.</summary>
    public float EndOrbitDegrees = 30f;
    /// <summary>How much farther from the whirl it ends, as a share of its distance.</summary>
    public float EndPullBack = 0.6f;

    /// <summary>Seconds of the fly-over out along the course, and of the way back to the whirl.</summary>
    public float FlyOutSeconds = 3.5f;
    public float FlyBackSeconds = 1.2f;
    /// <summary>Layers ahead the fly-over passes over.</summary>
    public int FlyOverLayers = 3;

    /// <summary>
    /// The program sets this for a person playing in the window: the first screen flies over the course. Scripted,
    /// replayed, benched and counted-frame runs leave it off, so their pictures and timings stay as they were.
    /// </summary>
    public static bool FlyOverOnFirstScreen { get; set; }

    // The camera's aim point, trailing the whirl, and its speed (the spring's state).
    private Vector3 _focus;
    private Vector3 _focusSpeed;
    private Vector3 _lastWhirl;
    private float _lastPlayTime;
    private bool _placed;

    private bool _wasOver;
    private float _endClock = -1f;
    private Vector3 _endOffset;
    private Quaternion _endStartRotation;
    private ParticleSystem? _burst;

    private enum FlyOver { Waiting, Flying, Done }

    private FlyOver _flyOver = FlyOver.Waiting;
    private float _flyClock;
    private Vector3[] _flyPath = [];

    /// <summary>The camera's lag behind the whirl now, world units (0 once snapped).</summary>
    public Vector3 Lag => _focus - _lastWhirl;

    /// <summary>True while the fly-over of the first screen plays.</summary>
    public bool IsFlyingOver => _flyOver == FlyOver.Flying;

    /// <summary>The burst of the last victory or loss, while it lasts.</summary>
    public ParticleSystem? EndBurst => _burst is { IsDestroyed: false } b ? b : null;

    protected override void Update()
    {
        if (Transform.Parent is not { } whirl)
            return;
        var at = whirl.Position;
        // Real frame time for the moments the game stands still in (the first screen, a game over); the scripted
        // and replayed runs step it by their recorded frames, so those moments last the same frames every time.
        var realDt = Math.Clamp(Time.UnscaledDeltaTime, 0f, 0.1f);

        if (VQGlbOptions.isGameOver)
        {
            if (!_wasOver)
                BeginEnd(at);
            _wasOver = true;
            PlayEnd(at, realDt);
            return;
        }
        if (_wasOver)
        {
            _wasOver = false;
            EndEnd();
            Snap(at);
        }

        if (FlyOverOnFirstScreen && PlayFlyOver(at, realDt))
            return;

        Follow(at, Time.DeltaTime);
    }

    /// <summary>Puts the camera on the whirl at once, with no lag (a whirl placed anew).</summary>
    public void Snap(Vector3 whirl)
    {
        _focus = whirl;
        _focusSpeed = Vector3.Zero;
        _lastWhirl = whirl;
        _placed = true;
    }

    private void Follow(Vector3 at, float dt)
    {
        // A whirl moved far in one frame, or a run whose time went back (Continue, restart), was put there.
        var playTime = VQGlbOptions.PlayTime;
        if (!_placed || Vector3.Distance(at, _lastWhirl) > SnapDistance || playTime < _lastPlayTime)
            Snap(at);
        _lastPlayTime = playTime;
        if (dt > 0f)
        {
            var velocity = VQGlbOptions.CurPlayer?.rb?.Velocity ?? Vector3.Zero;
            // Ahead along the travel over the floor; sideways by half as much, so a swerve does not swing the view.
            var lead = ClampLength(new Vector3(velocity.X * 0.5f, 0f, velocity.Z) * LookAheadSeconds, MaxLead);
            _focus = SmoothDamp(_focus, at + lead, ref _focusSpeed, SmoothTime, dt);
            // Never so far behind that the whirl leaves the picture.
            _focus = at + ClampLength(_focus - at, MaxLead);
        }
        _lastWhirl = at;
        var offset = Preset() + _focus - at;
        Transform.LocalPosition = ToParent(offset);
        Transform.LocalEulerAngles = PresetRotation();
    }

    // ---- the moment of victory and loss ----

    private void BeginEnd(Vector3 at)
    {
        VQGlbOptions.isEndMoment = true;
        _endClock = 0f;
        _endOffset = Transform.Position - at;
        _endStartRotation = Transform.Rotation;
        var won = VQGlbOptions.GameOverState == VQGameOverState.victory;
        var burst = new SceneObject(Scene, won ? "VictoryBurst" : "LossBurst");
        burst.Transform.Position = at;
        _burst = burst.AddComponent<ParticleSystem>();
        ConfigureBurst(_burst, won);
        _burst.Play(withChildren: false);
    }

    private void PlayEnd(Vector3 at, float dt)
    {
        // The game's own time stands still over a game over: the burst runs on the frames' time.
        if (_burst is { IsDestroyed: false } burst)
        {
            burst.Simulate(dt);
            if (!burst.IsPlaying)
            {
                Scene.Destroy(burst.SceneObject);
                _burst = null;
            }
        }
        if (_endClock < 0f)
            return;
        _endClock += dt;
        var t = EndMomentSeconds > 0f ? Math.Clamp(_endClock / EndMomentSeconds, 0f, 1f) : 1f;
        var e = Ease(t);
        var swing = Rotation.AngleAxis(EndOrbitDegrees * e, Vector3.UnitY);
        var position = at + Vector3.Transform(_endOffset * (1f + (EndPullBack * e)), swing);
        Transform.Position = position;
        var look = Rotation.LookRotation(at - position, Vector3.UnitY);
        Transform.Rotation = Rotation.Slerp(_endStartRotation, look, e);
        if (t >= 1f)
        {
            // The camera holds there; the panel takes over.
            _endClock = -1f;
            VQGlbOptions.isEndMoment = false;
        }
    }

    private void EndEnd()
    {
        _endClock = -1f;
        VQGlbOptions.isEndMoment = false;
        if (_burst is { IsDestroyed: false } burst)
            Scene.Destroy(burst.SceneObject);
        _burst = null;
    }

    /// <summary>A victory bursts gold and white upwards; a loss puffs a dull red that sinks.</summary>
    public static void ConfigureBurst(ParticleSystem burst, bool victory)
    {
        ArgumentNullException.ThrowIfNull(burst);
        burst.MakeOneShot();
        burst.Duration = 0.05f;
        burst.Direction = Vector3.UnitY;
        if (victory)
        {
            burst.Burst = 120;
            burst.SpeedVariation = 0.5f;
            burst.SetFlight(lifetime: 1.1f, speed: 16f, spread: 70f, gravity: 0.8f);
            burst.SetLook(2.2f, 0.6f, new Color(1f, 0.92f, 0.45f, 1f), new Color(1f, 0.55f, 0.1f, 0f), additive: true);
        }
        else
        {
            burst.Burst = 50;
            burst.SpeedVariation = 0.6f;
            burst.SetFlight(lifetime: 1f, speed: 6f, spread: 100f, gravity: 0.4f);
            burst.SetLook(2.6f, 1f, new Color(0.95f, 0.22f, 0.15f, 1f), new Color(0.3f, 0.3f, 0.35f, 0f), additive: false);
        }
    }

    // ---- the fly-over of the first screen ----

    /// <summary>One frame of the fly-over; false when the camera is the follower's.</summary>
    private bool PlayFlyOver(Vector3 at, float dt)
    {
        if (_flyOver == FlyOver.Done)
            return false;
        if (!VQGlbOptions.isNewGame)
        {
            _flyOver = FlyOver.Done;
            Snap(at);
            return false;
        }
        if (_flyOver == FlyOver.Waiting)
        {
            if (VQGlbOptions.TerGen is not { isBuilding: false, Layers.Count: > 0 } gen)
                return false;
            _flyPath = CoursePath(at, gen, FlyOverLayers);
            _flyClock = 0f;
            _flyOver = FlyOver.Flying;
            // The frame that starts it shows the whirl still: a key already down at start-up is no request to end it.
            return false;
        }
        _flyClock += dt;
        var total = FlyOutSeconds + FlyBackSeconds;
        if (Input.AnyKey || Input.GetMouseButtonDown(0) || Input.GetMouseButtonDown(1) || Input.TouchCount > 0 || _flyClock >= total)
        {
            _flyOver = FlyOver.Done;
            Snap(at);
            return false;
        }
        var share = _flyClock < FlyOutSeconds ? Ease(_flyClock / FlyOutSeconds) : 1f - Ease((_flyClock - FlyOutSeconds) / FlyBackSeconds);
        var point = AlongPath(_flyPath, share);
        Transform.LocalPosition = ToParent(Preset() + point - at);
        Transform.LocalEulerAngles = PresetRotation();
        return true;
    }

    /// <summary>The fly-over's way: from the whirl along the middle of the next layers, start to end of each.</summary>
    public static Vector3[] CoursePath(Vector3 from, VQ_TereinGeneration gen, int layers)
    {
        ArgumentNullException.ThrowIfNull(gen);
        var g = VQGlbOptions.GlbScale;
        var path = new List<Vector3> { from };
        for (var k = 0; k < gen.Layers.Count && k < layers; k++)
        {
            var layer = gen.Layers[k];
            var p = layer.startPositin;
            var x = p.X + (g.X * (layer.mapW - 1) * 0.5f);
            var end = new Vector3(x, p.Y, p.Z + (g.Z * (layer.mapZ - 1)));
            // Layers behind the whirl are passed over only where they lead on.
            if (end.Z <= from.Z)
                continue;
            path.Add(new Vector3(x, p.Y, MathF.Max(p.Z, from.Z)));
            path.Add(end);
        }
        return [.. path];
    }

    /// <summary>The point a share (0 to 1) of the way along a polyline.</summary>
    public static Vector3 AlongPath(IReadOnlyList<Vector3> path, float share)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Count == 0)
            return Vector3.Zero;
        var length = 0f;
        for (var i = 1; i < path.Count; i++)
            length += Vector3.Distance(path[i - 1], path[i]);
        var left = Math.Clamp(share, 0f, 1f) * length;
        for (var i = 1; i < path.Count; i++)
        {
            var piece = Vector3.Distance(path[i - 1], path[i]);
            if (left <= piece && piece > 0f)
                return Vector3.Lerp(path[i - 1], path[i], left / piece);
            left -= piece;
        }
        return path[^1];
    }

    // ---- shared ----

    private static Vector3 Preset() => VQGlbOptions.isCameraOrto ? VQGlbOptions.camera01Position : VQGlbOptions.camera02Position;

    private static Vector3 PresetRotation() => VQGlbOptions.isCameraOrto ? VQGlbOptions.camera01Rotation : VQGlbOptions.camera02Rotation;

    // The whirl's turning is locked, but the offset is a world one: put it in the parent's frame all the same.
    private Vector3 ToParent(Vector3 worldOffset) =>
        Transform.Parent is { } p ? Vector3.Transform(worldOffset, Quaternion.Inverse(p.Rotation)) : worldOffset;

    private static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        var l = v.Length();
        return l > max && l > 0f ? v * (max / l) : v;
    }

    /// <summary>A critically damped spring towards <paramref name="target"/>: no overshoot, no jerk when the target turns.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 speed, float smoothTime, float dt)
    {
        if (smoothTime <= 0f)
        {
            speed = Vector3.Zero;
            return target;
        }
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (speed + (omega * change)) * dt;
        speed = (speed - (omega * temp)) * decay;
        return target + ((change + temp) * decay);
    }
}
