using System.Globalization;
using Spindrop.Game;
using Spindrop.Screens;

namespace Spindrop.Ghost;

/// <summary>
/// Plays the last won run back over its course after the victory: a top follows the run's path in its time, with the
/// camera riding on it, paused or at 1×, 2× or 4×, and the victory panel comes back at its end. It is drawn from the
/// run's track alone: the whirl, its body and the game's counters stay as the victory left them.
/// </summary>
internal sealed class ReplayViewer : Component
{
    /// <summary>The victory panel's button that starts the replay; shown while a won run can be watched.</summary>
    public ScreenButton? WatchButton;

    /// <summary>The viewer's controls (title, speed buttons, keys), shown while it plays.</summary>
    public ScreenControl? Controls;

    public ScreenLabel? Title;

    /// <summary>Pause, 1×, 2×, 4×, Back, in the order of <see cref="Speeds"/> then Back.</summary>
    public ScreenButton[] SpeedButtons = [];

    /// <summary>The speeds the buttons and the keys give; 0 is the pause.</summary>
    public static readonly int[] Speeds = [0, 1, 2, 4];

    public bool Watching => _track is not null;

    /// <summary>Frames of the run played per frame of the window (0 while paused).</summary>
    public int Speed { get; private set; } = 1;

    /// <summary>Where the replay stands in the run's play time.</summary>
    public float Time { get; private set; }

    /// <summary>The top on the run's path.</summary>
    public SceneObject? Top { get; private set; }

    private GhostRun? _runs;
    private GhostTrack? _track;
    private SceneObject? _spin;
    private Transform? _riders;
    private readonly List<MeshRenderer> _hidden = [];

    /// <summary>The played-back top's look: the whirl's own colours, drawn solid.</summary>
    private static readonly Color TopTint = Color.White;

    private const float SpinSpeed = 720f;

    private static readonly (Key Key, int Speed)[] SpeedKeys = [(Key.D1, 1), (Key.D2, 2), (Key.D4, 4), (Key.Keypad1, 1), (Key.Keypad2, 2), (Key.Keypad4, 4)];

    protected override void Start()
    {
        _runs = Scene.FindObjectOfType<GhostRun>();
        (Top, _spin) = GhostRun.MakeTop(Scene, "ReplayTop", TopTint);
        Top.SetActive(false);
        if (Controls is not null)
            Controls.Visible = false;
    }

    /// <summary>A won run waits to be watched: the victory panel is up and the run was followed from its start.</summary>
    public bool CanWatch => !Watching && VQGlbOptions.isGameOver && VQGlbOptions.GameOverState == VQGameOverState.victory
        && _runs?.LastWin is { Samples.Count: > 1 } && !VQGlbOptions.isMusicPlayer;

    /// <summary>Starts the replay of the last won run.</summary>
    public void Watch()
    {
        if (CanWatch && _runs?.LastWin is { } track)
            Watch(track);
    }

    /// <summary>Starts playing <paramref name="track"/> back at 1×.</summary>
    internal void Watch(GhostTrack track)
    {
        ArgumentNullException.ThrowIfNull(track);
        if (Watching || track.Samples.Count == 0 || Top is null)
            return;
        _track = track;
        Time = track.Samples[0].Time;
        Speed = 1;
        VQGlbOptions.isReplayShown = true;
        Scene.FindObjectOfType<VQCommonTopPanelBehaviour>()?.setShowMidleMenu(false);
        RebuildCourse();
        Top.SetActive(true);
        Top.Transform.Position = track.At(Time)!.Value;
        // The camera and the light ride on the played-back top as they do on the whirl, at the same offset.
        if (VQGlbOptions.CurPlayer is { } player)
        {
            _riders = player.Transform;
            foreach (var rider in new[] { player.CameraPlayer, player.LightPlayer })
                rider?.Transform.SetParent(Top.Transform, false);
            // The whirl waits at the finish unseen, so only the played-back top shows.
            if (player.WhirGObj is { } model)
            {
                foreach (var part in model.GetComponentsInChildren<MeshRenderer>())
                {
                    if (part.Enabled)
                    {
                        part.Enabled = false;
                        _hidden.Add(part);
                    }
                }
            }
        }
        if (Controls is not null)
            Controls.Visible = true;
        ShowState();
    }

    /// <summary>Pauses (0) or plays at <paramref name="speed"/> frames of the run a frame.</summary>
    public void SetSpeed(int speed)
    {
        Speed = Math.Clamp(speed, 0, 8);
        ShowState();
    }

    /// <summary>Ends the replay: the camera goes back to the whirl and the victory panel comes back.</summary>
    public void Stop()
    {
        if (!Watching)
            return;
        _track = null;
        if (VQGlbOptions.CurPlayer is { } player && _riders is not null)
        {
            foreach (var rider in new[] { player.CameraPlayer, player.LightPlayer })
                rider?.Transform.SetParent(_riders, false);
        }
        _riders = null;
        foreach (var part in _hidden)
        {
            if (!part.IsDestroyed)
                part.Enabled = true;
        }
        _hidden.Clear();
        Top?.SetActive(false);
        if (Controls is not null)
            Controls.Visible = false;
        VQGlbOptions.isReplayShown = false;
    }

    protected override void Update()
    {
        if (WatchButton is not null && WatchButton.Visible != CanWatch)
            WatchButton.Visible = CanWatch;
        if (_track is not { } track || Top is null)
            return;
        // Leaving the victory (a new level started from elsewhere) ends the replay at once.
        if (!VQGlbOptions.isGameOver)
        {
            Stop();
            return;
        }
        Keys();
        if (_track is null)
            return;
        // The run's frames are stepped one by one, as many a frame as the speed: 2× is 1× with every other frame skipped.
        var step = global::Spindrop.Engine.Time.UnscaledDeltaTime;
        for (var i = 0; i < Speed; i++)
            Time += step;
        Top.Transform.Position = track.At(Time)!.Value;
        if (_spin is not null && Speed > 0)
            GhostRun.Spin(_spin, SpinSpeed * step * Speed);
        // The game is paused behind the victory panel; the frames still have to be drawn.
        Scene.Host.RequestFrames();
        if (Time >= track.Samples[^1].Time)
            Stop();
    }

    private void Keys()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace))
        {
            Stop();
            return;
        }
        if (Input.GetKeyDown(Key.P) || Input.GetKeyDown(Key.Space))
            SetSpeed(Speed == 0 ? 1 : 0);
        foreach (var (key, speed) in SpeedKeys)
        {
            if (Input.GetKeyDown(key))
                SetSpeed(speed);
        }
    }

    private void ShowState()
    {
        var texts = ScreenTexts.Current;
        if (Title is not null)
            Title.Text = string.Format(CultureInfo.InvariantCulture, texts.ReplayTitle, Speed == 0 ? texts.ReplayPaused : ScreenTexts.ReplaySpeed(Speed));
        for (var i = 0; i < SpeedButtons.Length; i++)
        {
            var on = i < Speeds.Length && Speeds[i] == Speed;
            SpeedButtons[i].Background = on ? UiStyle.Accent : UiStyle.Panel with { A = 0.6f };
            SpeedButtons[i].TextColor = on ? UiStyle.OnAccent : UiStyle.Glyph;
        }
    }

    /// <summary>
    /// The layers behind the finish were cleared as the whirl passed them; their floors and walls are made again from
    /// their maps so the run is seen over its course. The counts of made and cleared layers stay as the victory left them.
    /// </summary>
    private static void RebuildCourse()
    {
        if (VQGlbOptions.TerGen is not { } gen)
            return;
        var (made, cleared) = (VQGlbOptions.LayerNumCreate, VQGlbOptions.LayerNumDel);
        for (var k = 0; k < gen.VQLvl.numLayer && k < gen.Layers.Count; k++)
        {
            if (!gen.Layers[k].isMake && gen.Layers[k].mapW > 0)
                gen.Layers[k].makeLayerObj(gen.VQLvl);
        }
        (VQGlbOptions.LayerNumCreate, VQGlbOptions.LayerNumDel) = (made, cleared);
    }
}
