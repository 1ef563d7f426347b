namespace Spindrop.Engine;

/// <summary>
/// Owns the scene and the engine's services and runs the frame. One host is current at a time; the static
/// facades (<see cref="Time"/>, <see cref="Rand"/>, <see cref="Prefs"/>) read it.
/// </summary>
public class EngineHost : IDisposable
{
    private bool _quitDone;
    private bool _paused;

    public EngineHost(HostOptions? options = null)
    {
        Options = options ?? new HostOptions();
        Clock = new GameClock();
        Random = new EngineRandom(Options.Seed ?? Environment.TickCount);
        App = new AppFacts();
        Resources = new ResourceRegistry(Options.ContentRoot ?? App.StreamingAssetsFolder);
        Preferences = new StoredPreferences(null);
        Scene = new Scene(this);
        Physics = new PhysicsWorld(Scene);
        Current = this;
    }

    public static EngineHost? Current { get; private set; }

    public HostOptions Options { get; }

    public Scene Scene { get; }

    public GameClock Clock { get; }

    public EngineRandom Random { get; }

    public AppFacts App { get; protected set; }

    public ResourceRegistry Resources { get; protected set; }

    public StoredPreferences Preferences { get; protected set; }

    public IPhysicsWorld Physics { get; set; }

    public IRenderBackend Renderer { get; set; } = new NullRenderBackend();

    public IInputDevice Input { get; set; } = new NullInputDevice();

    public IAudioDevice Audio { get; set; } = new NullAudioDevice();

    /// <summary>Set by <see cref="RequestQuit"/>; the loop ends after the current frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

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
    public void RunFrame(double realDeltaSeconds)
    {
        var previous = Current;
        Current = this;
        try
        {
            var steps = Clock.BeginFrame(realDeltaSeconds);
            Input.BeginFrame(Clock.UnscaledDeltaTime);

            Scene.ProcessStarts();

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

            Scene.ProcessStarts();
            Scene.RunUpdate();
            Scene.RunTimers();
            Audio.Update(Clock.UnscaledDeltaTime);

            Renderer.BeginFrame();
            Renderer.Render3D(Scene);
            Renderer.RenderScreenUi(Scene);
            Renderer.BeginGui();
            Scene.RunGui();
            Renderer.EndGui();
            Renderer.EndFrame();

            Scene.FlushDestroyed();
        }
        finally
        {
            Current = previous ?? this;
        }
    }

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
    }
}
