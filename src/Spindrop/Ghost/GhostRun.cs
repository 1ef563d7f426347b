using Spindrop.Game;
using Spindrop.Whirl;

namespace Spindrop.Ghost;

/// <summary>The preference that shows the ghost of a course's best run (on unless turned off).</summary>
public static class GhostSetting
{
    public const string Key = "isShowGhost";

    public static bool Shown
    {
        get => Prefs.GetInt(Key, 1) != 0;
        set => Prefs.SetInt(Key, value ? 1 : 0);
    }
}

/// <summary>
/// Follows each run of a level in play time and keeps where the whirl was; a won run becomes the last victory (for
/// the replay) and, in a player's run, the course's best when it was quicker. While a course with a best is played,
/// a translucent top follows that best run's path beside the whirl. It only reads the whirl: the top it draws has
/// neither collider nor body.
/// </summary>
internal sealed class GhostRun : Component
{
    /// <summary>A player's run: its victories may become a course's best (never the autopilot's, a bench's or a replay's).</summary>
    public bool KeepsBest;

    /// <summary>Where the bests are kept; null keeps none and shows none.</summary>
    public GhostStore? Store;

    /// <summary>The seed the courses of this run are laid out from.</summary>
    public int Seed;

    /// <summary>The top drawn on the best run's path; made at start.</summary>
    public SceneObject? Top { get; private set; }

    /// <summary>The best run of the course in play, when there is one.</summary>
    public GhostTrack? Best { get; private set; }

    /// <summary>The last won run, for the replay.</summary>
    public GhostTrack? LastWin { get; private set; }

    private List<GhostTrack.Sample> _run = [];
    private bool _ended;
    private SceneObject? _spin;

    /// <summary>How fast the ghost's top spins, in degrees a second: enough to read as a top, never as the whirl.</summary>
    private const float SpinSpeed = 540f;

    protected override void Start()
    {
        (Top, _spin) = MakeTop(Scene, "Ghost", GhostTint);
        Top.SetActive(false);
    }

    /// <summary>The ghost's colour: a pale blue, so it reads as a shadow of a run and never as the player's whirl.</summary>
    internal static readonly Color GhostTint = new(0.3f, 0.78f, 1f, 0.5f);

    /// <summary>
    /// A top with the whirl's look, tinted <paramref name="tint"/> (its alpha below 1 draws it translucent; white
    /// leaves the whirl's colours), and no collider or body. Returns the object to place and the model under it that spins.
    /// </summary>
    internal static (SceneObject Top, SceneObject Spin) MakeTop(Scene scene, string name, Color tint)
    {
        var top = new SceneObject(scene, name);
        var model = new SceneObject(scene, name + "Model");
        model.Transform.SetParent(top.Transform, false);
        model.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        model.Transform.LocalScale = new Vector3(GameScene.WhirlScale, GameScene.WhirlScale, GameScene.WhirlScale);
        WhirlModel.Build(model);
        foreach (var part in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            // An opaque white tint keeps the whirl's own colours.
            if (tint == Color.White)
                continue;
            var m = part.Material?.Clone() ?? new Material();
            // The stripes stay readable under the tint, so the ghost spins visibly.
            m.Color = new Color((m.Color.R * 0.35f) + (tint.R * 0.65f), (m.Color.G * 0.35f) + (tint.G * 0.65f), (m.Color.B * 0.35f) + (tint.B * 0.65f), tint.A);
            m.Transparent = tint.A < 1f;
            m.Emission = new Color(tint.R * 0.4f, tint.G * 0.4f, tint.B * 0.4f);
            m.Name = name + m.Name;
            part.Material = m;
        }
        return (top, model);
    }

    /// <summary>Spins a top's model by <paramref name="degrees"/> about its axis.</summary>
    internal static void Spin(SceneObject model, float degrees) => model.Transform.Rotate(Vector3.UnitZ, degrees);

    protected override void Update()
    {
        Follow();
        ShowGhost();
    }

    private void Follow()
    {
        if (VQGlbOptions.isNewGame || VQGlbOptions.CurPlayerGObj is not { } whirl)
            return;
        var t = VQGlbOptions.PlayTime;
        if (VQGlbOptions.isGameOver)
        {
            if (!_ended && VQGlbOptions.GameOverState == VQGameOverState.victory && _run.Count > 0)
                Won(t);
            _ended = true;
            return;
        }
        // Play starts a run at nought; a continue goes back to its checkpoint's time, and the path after it is dropped.
        if (_run.Count > 0 && (t < _run[^1].Time || (t == 0f && _ended)))
        {
            var keep = _run.FindLastIndex(s => s.Time <= t) + 1;
            _run.RemoveRange(keep, _run.Count - keep);
        }
        _ended = false;
        if (t <= 0f || (_run.Count > 0 && t <= _run[^1].Time))
            return;
        if (_run.Count == 0)
        {
            // A new run: the last win is no longer the one the victory panel will show.
            LastWin = null;
            FindBest();
        }
        _run.Add(new GhostTrack.Sample(t, whirl.Transform.Position));
    }

    private void Won(float finish)
    {
        var gen = VQGlbOptions.TerGen;
        var run = new GhostTrack
        {
            Level = VQGlbOptions.GameLevel,
            Seed = Seed,
            Course = gen is null ? "" : GhostTrack.CourseOf(gen),
            FinishTime = finish,
            Samples = _run,
        };
        _run = [];
        LastWin = run;
        if (KeepsBest && Store is not null && Store.Offer(run))
            Log.Info($"ghost: the quickest run of level {run.Level} ({run.FinishTime:0.0} s) is kept");
    }

    /// <summary>A run of a course begins: its best, if one is kept, is the ghost to follow.</summary>
    private void FindBest()
    {
        Best = null;
        if (Store is null || VQGlbOptions.TerGen is not { } gen)
            return;
        Best = Store.Load(VQGlbOptions.GameLevel, Seed, GhostTrack.CourseOf(gen));
    }

    private void ShowGhost()
    {
        if (Top is null || _spin is null)
            return;
        var t = VQGlbOptions.PlayTime;
        var shown = Best is { } best && GhostSetting.Shown && !VQGlbOptions.isNewGame && !VQGlbOptions.isGameOver
            && _run.Count > 0 && t <= best.FinishTime;
        if (Top.ActiveSelf != shown)
            Top.SetActive(shown);
        if (!shown)
            return;
        Top.Transform.Position = Best!.At(t)!.Value;
        if (!VQGlbOptions.IsGamePause)
            Spin(_spin, SpinSpeed * Time.DeltaTime);
    }
}
