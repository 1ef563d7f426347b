using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Spindrop.Engine.Raylib;

/// <summary>How the window opens.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public bool VSync { get; init; } = true;

    public bool Resizable { get; init; } = true;

    public string Title { get; init; } = RaylibBackend.WindowTitle;

    /// <summary>Opens borderless over the whole screen (F11 and Alt+Enter still switch back).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>
    /// Every frame advances the game by this many seconds, however long it took (a scripted run replays exactly as
    /// it does headless); null follows the wall clock.
    /// </summary>
    public double? FixedFrameSeconds { get; init; }

    /// <summary>
    /// Most frames per second: null follows the display's refresh rate (60 when it cannot be read), 0 lifts the
    /// cap (benchmarks). Kept whether or not vsync blocks, since many displays (software GL, virtual machines,
    /// remote desktops) ignore it.
    /// </summary>
    public double? FrameCap { get; init; }

    /// <summary>A paused screen where nothing moves is drawn only as often as it needs; false draws every frame (benchmarks).</summary>
    public bool QuietWhenIdle { get; init; } = true;
}

/// <summary>Time and draw calls of one finished frame; <paramref name="Drawn"/> is false for a quiet frame that kept its picture.</summary>
public readonly record struct FrameTiming(int Index, double Milliseconds, FrameDraws Draws, bool Drawn = true);

/// <summary>
/// The game in a desktop window: opens it, runs frames until the window closes or a frame count is reached, then
/// quits the way a window close does (quit hooks, save). F11 and Alt+Enter toggle fullscreen; losing focus or
/// being minimised sends application pause, coming back resume.
/// </summary>
public sealed class WindowHost : EngineHost
{
    public WindowHost(HostOptions? options = null, WindowSettings? settings = null)
        : base((options ?? new HostOptions()) with { Headless = false })
    {
        Settings = settings ?? new WindowSettings();
        FrameCap = Settings.FrameCap;
    }

    /// <summary>The frame cap the next <see cref="Run"/> uses; starts as <see cref="WindowSettings.FrameCap"/>.</summary>
    public double? FrameCap { get; set; }

    public WindowSettings Settings { get; }

    /// <summary>Called after every frame with its wall-clock time (update, drawing and showing it).</summary>
    public event Action<FrameTiming>? FrameFinished;

    /// <summary>The window's renderer while <see cref="Run"/> runs.</summary>
    public RaylibRenderer? Window { get; private set; }

    /// <summary>
    /// Why no window can open here, or null when a display is there to try. Only a clear absence is reported;
    /// a display that refuses the window is found out by opening it.
    /// </summary>
    public static string? DisplayProblem()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
                string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                return "no display to open the window on (DISPLAY is not set); run with --headless";
        }
        return null;
    }

    /// <summary>
    /// Runs the game in the window. <paramref name="frames"/> stops after that many frames (null: until the
    /// window closes); <paramref name="screenshotPath"/> saves the last frame as a PNG. Returns the exit code:
    /// 0, or 1 when no window could open or the screenshot could not be saved.
    /// </summary>
    public int Run(int? frames = null, string? screenshotPath = null)
    {
        if (DisplayProblem() is { } problem)
        {
            Log.Error(problem);
            return 1;
        }
        var opening = Stopwatch.StartNew();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.HighDpiWindow;
        if (Settings.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (Settings.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        RL.SetConfigFlags(flags);
        RL.InitWindow(Math.Max(1, Settings.Width), Math.Max(1, Settings.Height), Settings.Title);
        if (!RL.IsWindowReady())
        {
            Log.Error("cannot open a window on this display; run with --headless");
            return 1;
        }
        // Escape belongs to the game, not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        GlRenderer.FitStepHelpers();
        FitToMonitor();
        if (Settings.Fullscreen)
            RL.ToggleBorderlessWindowed();
        var previousRenderer = Renderer;
        var exit = 0;
        try
        {
            var window = opening.Elapsed.TotalMilliseconds;
            using var renderer = new RaylibRenderer(this);
            Log.Debug($"window open in {window:f0} ms, renderer ready at {opening.Elapsed.TotalMilliseconds:f0} ms");
            Window = renderer;
            Renderer = renderer;
            exit = Loop(renderer, frames, screenshotPath);
        }
        finally
        {
            Renderer = previousRenderer;
            Window = null;
            RL.CloseWindow();
            PhysicsWorld.FitStepHelpers(false);
        }
        return exit;
    }

    /// <summary>The pacer of the running window, null before <see cref="Run"/>.</summary>
    public FramePacer? Pacer { get; private set; }

    /// <summary>The cap a window uses when none is set: the display's refresh rate, 60 when it gives none.</summary>
    public static int DisplayHz()
    {
        var hz = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        return hz is >= 20 and <= 1000 ? hz : FramePacer.DefaultHz;
    }

    private int Loop(RaylibRenderer renderer, int? frames, string? screenshotPath)
    {
        var cap = FrameCap ?? DisplayHz();
        var pacer = new FramePacer(SystemPacerClock.Instance, cap);
        Pacer = pacer;
        Log.Info(cap > 0 ? $"frames paced at {cap:0.#} per second" : "frames not paced (no cap)");
        var everFocused = false;
        var exit = 0;
        for (var frame = 0; ; frame++)
        {
            var paced = pacer.WaitForNextFrame();
            var closing = RL.WindowShouldClose();
            HandleFullscreenKeys();
            var focused = everFocused;
            everFocused = HandleFocus(everFocused);
            if (RL.IsWindowResized() || focused != everFocused)
                pacer.Invalidate();
            var last = closing || QuitRequested || (frames is { } n && frame + 1 >= n);
            if (last && screenshotPath is not null)
                renderer.CapturePath = screenshotPath;

            var dt = Settings.FixedFrameSeconds ?? (frame == 0 ? 1.0 / 60.0 : paced.DeltaSeconds);
            // The first frame, the last and any with a picture to save are always drawn.
            var draw = paced.Draw || frame == 0 || last;
            var start = Stopwatch.GetTimestamp();
            draw = RunFrame(dt, draw);
            // A frame that is not drawn does not reach the renderer's end of frame, which reads the window's events.
            if (!draw)
                RL.PollInputEvents();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (frame == 0)
                Log.Debug($"first frame took {ms:f0} ms");
            if (Input.State.Active)
                pacer.Invalidate();
            pacer.Quiet = Settings.QuietWhenIdle && IsQuiet;
            FrameFinished?.Invoke(new FrameTiming(frame, ms, renderer.LastFrame, draw));

            if (last)
            {
                if (screenshotPath is not null && renderer.CaptureSucceeded != true)
                    exit = 1;
                break;
            }
        }
        Quit();
        return exit;
    }

    /// <summary>A window larger than its screen would be cut off: it shrinks to fit, keeping its shape.</summary>
    private static void FitToMonitor()
    {
        var monitor = RL.GetCurrentMonitor();
        var (mw, mh) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        var (w, h) = (RL.GetScreenWidth(), RL.GetScreenHeight());
        if (mw <= 0 || mh <= 0 || (w <= mw && h <= mh))
            return;
        var k = Math.Min(mw / (float)w, mh / (float)h);
        RL.SetWindowSize(Math.Max(1, (int)(w * k)), Math.Max(1, (int)(h * k)));
        RL.SetWindowPosition(0, 0);
    }

    /// <summary>Borderless fullscreen while the window is open; a request without a window does nothing.</summary>
    public override bool Fullscreen
    {
        get => Window is not null && RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            // Borderless fullscreen keeps the same window and GL context, so nothing of the game is lost.
            if (Window is not null && value != Fullscreen)
                RL.ToggleBorderlessWindowed();
        }
    }

    private void HandleFullscreenKeys()
    {
        var alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        if (RL.IsKeyPressed(KeyboardKey.F11) || (alt && (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.KpEnter))))
            Fullscreen = !Fullscreen;
    }

    private bool HandleFocus(bool everFocused)
    {
        var focused = RL.IsWindowFocused();
        var minimised = RL.IsWindowMinimized();
        // A window that never had focus (a display without a window manager) is not "paused".
        if (focused)
            everFocused = true;
        SetApplicationPaused(minimised || (everFocused && !focused));
        return everFocused;
    }
}
