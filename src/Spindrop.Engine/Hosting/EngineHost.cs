namespace Spindrop.Engine;

/// <summary>
/// Owns the scene and the engine's services and runs the frame. One host is current at a time; the static
/// facades (<see cref="Time"/>, <see cref="Rand"/>, <see cref="Prefs"/>) read it.
/// </summary>
public class EngineHost : IDisposable
{
    private bool _quitDone;
    private bool _paused;

    private readonly bool _ownsLogFile;

    /// <summary>
    /// Sets the host up: with a data folder it opens the log file there, logs the run's first line
    /// (product, version, seed, data folder) and reads the stored preferences; without one, nothing
    /// touches the disk.
    /// </summary>
    public EngineHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Clock = new GameClock();
        var seed = Options.Seed ?? Environment.TickCount;
        Random = new EngineRandom(seed);

        var dataFolder = string.IsNullOrEmpty(Options.DataDir) ? null : Path.GetFullPath(Options.DataDir);
        string? folderProblem = null;
        if (dataFolder is not null)
        {
            folderProblem = OpenDataFolder(dataFolder);
            _ownsLogFile = folderProblem is null;
        }

        // A content root given by the caller is the run's shipped data as a whole: templates and language files alike.
        App = Options.ContentRoot is { } root
            ? new AppFacts(Options.Language) { DataFolder = dataFolder ?? "", StreamingAssetsFolder = root }
            : new AppFacts(Options.Language) { DataFolder = dataFolder ?? "" };
        if (!string.IsNullOrWhiteSpace(Options.MusicDir))
            App.MusicFolder = Path.GetFullPath(Options.MusicDir);
        Resources = new ResourceRegistry(Options.ContentRoot ?? App.StreamingAssetsFolder);
        if (dataFolder is not null)
            Log.Headline($"{App.ProductName} {App.Version}: seed {seed}, data folder {dataFolder}, language {App.SystemLanguageName}");

        var preferencesFile = dataFolder is null || Options.InMemoryPreferences ? null : Path.Combine(dataFolder, StoredPreferences.FileName);
        Preferences = new StoredPreferences(preferencesFile);
        if (folderProblem is not null)
        {
            Log.Warning($"cannot write to the data folder {dataFolder} ({folderProblem}); the game goes on, but its settings and log are not kept this run");
            // That line already says saving will fail; the save at quit need not say it again.
            Preferences.SuppressNextSaveWarning();
        }
        else if (preferencesFile is not null)
        {
            Log.Debug($"preferences: {Preferences.Count} values read from {preferencesFile}");
        }

        var recordsFile = preferencesFile is null || !Options.KeepRecords || folderProblem is not null ? null : Path.Combine(dataFolder!, StoredRecords.FileName);
        Records = new StoredRecords(recordsFile);

        Scene = new Scene(this);
        Physics = new PhysicsWorld(Scene);
        PointerClaims.Add(GuiContext);
        Current = this;
    }

    private static string? OpenDataFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return e.Message;
        }
        return Log.OpenFile(Path.Combine(folder, Log.FileName));
    }

    public static EngineHost? Current { get; private set; }

    public HostOptions Options { get; }

    public Scene Scene { get; }

    /// <summary>The thread the scene belongs to: the one that made the host until another takes it (see <see cref="OwningThread"/>).</summary>
    public OwningThread SceneOwner { get; } = new("the scene");

    public GameClock Clock { get; }

    public EngineRandom Random { get; }

    public AppFacts App { get; protected set; }

    public ResourceRegistry Resources { get; protected set; }

    public StoredPreferences Preferences { get; protected set; }

    /// <summary>The player's records per course; in memory only unless <see cref="HostOptions.KeepRecords"/>.</summary>
    public StoredRecords Records { get; protected set; }

    public IPhysicsWorld Physics { get; set; }

    public IRenderBackend Renderer { get; set; } = new NullRenderBackend();

    public IInputDevice Input { get; set; } = new NullInputDevice();

    public IAudioDevice Audio { get; set; } = new NullAudioDevice();

    /// <summary>Screen layers that take the pointer before the game; settled once per frame after input.</summary>
    public PointerClaims PointerClaims { get; } = new();

    /// <summary>The immediate-mode GUI that the GUI hooks draw with; it claims the pointer where it drew last frame.</summary>
    public GuiContext GuiContext { get; } = new();

    /// <summary>Set by <see cref="RequestQuit"/>; the loop ends after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>The system clipboard's text; a host without a window keeps it to itself.</summary>
    public virtual string Clipboard { get; set; } = "";

    /// <summary>The window covers the whole screen. A host without a window is never fullscreen and ignores the request.</summary>
    public virtual bool Fullscreen
    {
        get => false;
        set { }
    }

    /// <summary>The window's sizes on offer (those that fit its screen), smallest first; none without a window.</summary>
    public virtual IReadOnlyList<(int Width, int Height)> WindowSizes => [];

    /// <summary>
    /// Asks for a plain window of this size, leaving fullscreen; a size larger than the screen shrinks to fit, and
    /// a minimised window takes it when it is shown again. False when there is no window to size.
    /// </summary>
    public virtual bool RequestWindowSize(int width, int height) => false;

    /// <summary>Frames wait for the display's refresh; a host without a window keeps the wish and does nothing.</summary>
    public virtual bool VSync { get; set; } = true;

    /// <summary>The display's refresh rate in frames a second; 60 when it gives none.</summary>
    public virtual int DisplayRate => 60;

    /// <summary>Paces frames at <paramref name="hz"/> a second (0: no cap, null: the display's rate) from now on.</summary>
    public virtual void SetFrameCap(double? hz)
    {
    }

    /// <summary>
    /// One frame, in this order (the lifecycle contract):
    /// 1. pending wake-ups and starts (a component added during a frame starts before its first frame update);
    /// 2. zero or more fixed steps, each: pending starts, every physics-step hook, the physics step, then the
    ///    contact and trigger callbacks it produced (never during the solve);
    /// 3. pending starts, every frame update, due timers (destroy-after-delay), the audio device;
    /// 4. render 3D, then the screen UI, then the immediate-mode GUI pass;
    /// 5. end of frame: objects destroyed during the frame go away.
    /// Time scale 0 gives no fixed steps; frame updates still run.
    /// </summary>
    public void RunFrame(double realDeltaSeconds) => RunFrame(realDeltaSeconds, draw: true);

    /// <summary>
    /// One frame; without <paramref name="draw"/> stage 4 is left out (a quiet screen keeps its last picture),
    /// everything else runs as always, so input, timers and music go on. A frame with input is drawn all the same,
    /// since the screen's controls answer it in their drawing pass. Returns whether the frame was drawn.
    /// </summary>
    public bool RunFrame(double realDeltaSeconds, bool draw)
    {
        SceneOwner.Check("A frame ran");
        var previous = Current;
        Current = this;
        _framesRequested = false;
        var t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            var steps = Clock.BeginFrame(realDeltaSeconds);
            Input.BeginFrame(Clock.UnscaledDeltaTime);
            PointerClaims.Evaluate(Input.State);
            draw |= Input.State.Active;

            Scene.ProcessStarts();
            var t1 = System.Diagnostics.Stopwatch.GetTimestamp();

            for (var i = 0; i < steps; i++)
            {
                Clock.BeginFixedStep();
                try
                {
                    Scene.ProcessStarts();
                    Scene.RunFixedUpdate();
                    Physics.Simulate(Clock.FixedDeltaTime);
                    Physics.DispatchCallbacks();
                }
                finally
                {
                    Clock.EndFixedStep();
                }
            }

            var t2 = System.Diagnostics.Stopwatch.GetTimestamp();
            Scene.ProcessStarts();
            Scene.RunUpdate();
            Scene.RunTimers();
            Audio.Update(Clock.UnscaledDeltaTime);
            var t3 = System.Diagnostics.Stopwatch.GetTimestamp();

            if (draw)
                Draw();
            var t4 = System.Diagnostics.Stopwatch.GetTimestamp();

            Scene.FlushDestroyed();
            LastStages = new FrameStages(t1 - t0, t2 - t1, t3 - t2, t4 - t3, System.Diagnostics.Stopwatch.GetTimestamp() - t4);
            return draw;
        }
        finally
        {
            Current = previous ?? this;
        }
    }

    /// <summary>Where the last frame's time went, stage by stage (for the bench runs).</summary>
    public FrameStages LastStages { get; private set; }

    private void Draw()
    {
        Renderer.BeginFrame();
        Renderer.Render3D(Scene);
        Renderer.RenderScreenUi(Scene);
        Renderer.BeginGui();
        var painter = Renderer as IScreenPainter ?? NullScreenPainter.Instance;
        GuiContext.BeginPass(GuiPointer.From(Input.State, painter.ScreenSize.Y), painter);
        try
        {
            Scene.RunGui();
        }
        finally
        {
            GuiContext.EndPass();
        }
        Renderer.EndGui();
        Renderer.EndFrame();
    }

    private bool _framesRequested;

    /// <summary>
    /// Runs the starts still pending, outside a frame: a window runs those of a freshly loaded scene on a worker
    /// thread while its loading screen shows, having taken the scene (see <see cref="OwningThread"/>).
    /// </summary>
    protected void RunPendingStarts()
    {
        SceneOwner.Check("The pending starts ran");
        var previous = Current;
        Current = this;
        try
        {
            Scene.ProcessStarts();
        }
        finally
        {
            Current = previous ?? this;
        }
    }

    /// <summary>
    /// Something on screen moves while the game is paused (an animation on a panel): the frames go on being drawn.
    /// Asked for during a frame, it holds for the frames that follow it until nobody asks again.
    /// </summary>
    public void RequestFrames() => _framesRequested = true;

    /// <summary>
    /// Nothing on screen moves by itself after the last frame: the game is paused, nobody asked for frames and no
    /// input came. A window then draws only as often as the screen needs.
    /// </summary>
    public bool IsQuiet => Clock.TimeScale == 0f && !_framesRequested && !Input.State.Active;

    /// <summary>Focus lost or window minimised (true), or back (false): every component's pause hook.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (_paused == paused)
            return;
        _paused = paused;
        Scene.Broadcast(c => c.OnApplicationPause(paused));
    }

    /// <summary>Quits the way a window close does: every quit hook, then the preferences are saved. Runs once.</summary>
    public void Quit()
    {
        if (_quitDone)
            return;
        SceneOwner.Check("The quit hooks ran");
        _quitDone = true;
        QuitRequested = true;
        Scene.Broadcast(static c => c.OnApplicationQuit());
        Preferences.Save();
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (Current == this)
            Current = null;
        if (_ownsLogFile)
            Log.CloseFile();
    }
}

/// <summary>
/// The stages of one frame in stopwatch ticks: input and starts, the fixed steps, the frame updates (with timers and
/// audio), drawing, and the end of frame where destroyed objects go away.
/// </summary>
public readonly record struct FrameStages(long Input, long Fixed, long Update, long Draw, long Flush)
{
    private static double Ms(long ticks) => ticks * 1000.0 / System.Diagnostics.Stopwatch.Frequency;

    public double InputMs => Ms(Input);

    public double FixedMs => Ms(Fixed);

    public double UpdateMs => Ms(Update);

    public double DrawMs => Ms(Draw);

    public double FlushMs => Ms(Flush);
}
