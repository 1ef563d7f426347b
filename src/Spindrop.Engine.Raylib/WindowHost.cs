using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Spindrop.Engine.Raylib;

// In this file, in order: WindowSettings and FrameTiming (how the window opens, what a frame reports); then the host:
// opening the window (DisplayProblem, OpenAhead, OpenWindow), running it (Run, Load, Boot), the frame loop (Loop),
// the window's size, place and fullscreen (FitToMonitor, Fullscreen, Place, the placement notes), the fullscreen
// keys, and focus (HandleFocus).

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
    /// A script steers the run: it goes as a headless run does, so its recording plays back the same either way. The
    /// scene's starts run in the first frame, after the script's first input (not behind the loading screen), and
    /// focus coming and going pauses nothing.
    /// </summary>
    public bool Scripted { get; init; }

    /// <summary>
    /// Most frames per second: null follows the display's refresh rate (60 when it cannot be read), 0 lifts the
    /// cap (benchmarks). Kept whether or not vsync blocks, since many displays (software GL, virtual machines,
    /// remote desktops) ignore it.
    /// </summary>
    public double? FrameCap { get; init; }

    /// <summary>A paused screen where nothing moves is drawn only as often as it needs; false draws every frame (benchmarks).</summary>
    public bool QuietWhenIdle { get; init; } = true;

    /// <summary>
    /// The window's state kept from the last run: the window opens in it (its size instead of <see cref="Width"/> and
    /// <see cref="Height"/>, fullscreen when it or <see cref="Fullscreen"/> says so) and the state at quit goes back
    /// into the preferences. Null keeps nothing.
    /// </summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>
    /// Reads the state kept from the last run, in place of <see cref="Placement"/>: it runs on a worker while the
    /// window is made, unseen until the state is applied.
    /// </summary>
    public Func<WindowPlacement>? ReadPlacement { get; init; }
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
        _vsync = Settings.VSync;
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

    private const string CannotOpen = "cannot open a window on this display; run with --headless";

    // The font being prepared for a window opened before its host was made.
    private static Task<PreparedFont?>? _openedAhead;

    /// <summary>
    /// Opens the window before its host exists, so the host can be made on another thread meanwhile (both take a
    /// while); the next <see cref="Run"/> uses it. Call it on the thread that will run the host. Returns why no window
    /// opened, or null.
    /// </summary>
    public static string? OpenAhead(WindowSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (DisplayProblem() is { } problem)
            return problem;
        // The font's glyphs are drawn on a worker while the window opens: they take longer than the window does.
        var font = PreparedFont.Start();
        if (!OpenWindow(settings))
        {
            BootSequence.DisposeWhenDone(font);
            return CannotOpen;
        }
        _openedAhead = font;
        return null;
    }

    private static bool OpenWindow(WindowSettings settings)
    {
        var opening = Stopwatch.StartNew();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.HighDpiWindow;
        if (settings.VSync)
            flags |= ConfigFlags.VSyncHint;
        if (settings.Resizable)
            flags |= ConfigFlags.ResizableWindow;
        _openedPlacement = null;
        var reading = settings.ReadPlacement is { } read ? Task.Run(read) : null;
        // A window whose size and place are still being read opens unseen, so it is never seen jumping to them.
        if (reading is not null)
            flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        GlRenderer.LimitRasteriserThreads();
        var (width, height) = settings.Placement is { } given ? (given.Width, given.Height) : (settings.Width, settings.Height);
        RL.InitWindow(Math.Max(1, width), Math.Max(1, height), settings.Title);
        var stored = reading?.GetAwaiter().GetResult() ?? settings.Placement;
        if (!RL.IsWindowReady())
            return false;
        GlContext.Owner.Take();
        StartupTimes.Mark("window");
        // Escape belongs to the game, not to closing the window.
        RL.SetExitKey(KeyboardKey.Null);
        // Raylib would stop the loop inside its event poll while the window is minimised: the game would never see
        // the minimise to pause and save, and the music would stop streaming. The loop runs on, drawing nothing.
        RL.SetWindowState(ConfigFlags.AlwaysRunWindow);
        if (stored is not null)
            Place(stored, shown: reading is null);
        else
            FitToMonitor();
        if (settings.Fullscreen || stored is { Fullscreen: true })
            RL.ToggleBorderlessWindowed();
        Log.Debug($"window open in {opening.Elapsed.TotalMilliseconds:f0} ms");
        return true;
    }

    /// <summary>
    /// Runs the game in the window. <paramref name="frames"/> stops after that many frames (null: until the
    /// window closes); <paramref name="screenshotPath"/> saves the last frame as a PNG. Returns the exit code:
    /// 0, or 1 when no window could open or the screenshot could not be saved.
    /// </summary>
    public int Run(int? frames = null, string? screenshotPath = null)
    {
        // The host may have been made on another thread (the program makes it beside the window), which is done with it.
        SceneOwner.Take();
        Task<PreparedFont?> font;
        if (_openedAhead is { } ahead)
        {
            _openedAhead = null;
            font = ahead;
        }
        else
        {
            if (DisplayProblem() is { } problem)
            {
                Log.Error(problem);
                return 1;
            }
            font = PreparedFont.Start();
            if (!OpenWindow(Settings))
            {
                Log.Error(CannotOpen);
                BootSequence.DisposeWhenDone(font);
                return 1;
            }
        }
        // The window's context is current here, whichever way it opened.
        GlRenderer.FitStepHelpers();
        TakePlacement();
        var previousRenderer = Renderer;
        RaylibRenderer? renderer = null;
        var exit = 0;
        try
        {
            var cap = FrameCap ?? DisplayHz();
            var pacer = new FramePacer(SystemPacerClock.Instance, cap);
            Pacer = pacer;
            renderer = Boot(pacer, font, out var closed);
            Window = renderer;
            Renderer = renderer;
            if (closed)
            {
                // Closed while it loaded: the game quits as from its first screen, saving what it loaded.
                KeepPlacement();
                Quit();
                return 0;
            }
            exit = Loop(renderer, pacer, frames, screenshotPath);
        }
        finally
        {
            Renderer = previousRenderer;
            Window = null;
            _open = false;
            renderer?.Dispose();
            RL.CloseWindow();
            PhysicsWorld.FitStepHelpers(false);
        }
        return exit;
    }

    /// <summary>
    /// Work that makes the scene, done after the window opened while the loading screen shows, on a worker thread:
    /// it must not touch the window. The scene's pending starts run there after it.
    /// </summary>
    public Action? Load { get; set; }

    /// <summary>
    /// Shows the loading screen from the moment the window is open and keeps it moving while the scene is made and
    /// started on a worker thread and the renderer is made here (see <see cref="BootSequence"/>); returns the
    /// renderer once both are done. <paramref name="closed"/> tells that the window was closed meanwhile.
    /// </summary>
    private RaylibRenderer Boot(FramePacer pacer, Task<PreparedFont?> font, out bool closed)
    {
        var boot = new BootSequence(this, font, Load, Settings.Scripted ? null : RunPendingStarts, HandleFullscreenKeysWhileLoading);
        var renderer = boot.Run(pacer);
        closed = boot.Closed;
        _bootWorstMs = boot.WorstFrameMs;
        return renderer;
    }

    private double _bootWorstMs;

    /// <summary>The opening words of the debug line on the frames that follow the first; the startup bench finds it by them.</summary>
    public const string FirstFramesPrefix = "frames after the first: worst ";

    /// <summary>How many frames after the first are watched for a freeze and reported in one debug line.</summary>
    public const int FirstFramesWatched = 60;

    /// <summary>The pacer of the running window, null before <see cref="Run"/>.</summary>
    public FramePacer? Pacer { get; private set; }

    /// <summary>The cap a window uses when none is set: the display's refresh rate, 60 when it gives none.</summary>
    public static int DisplayHz()
    {
        var hz = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
        return hz is >= 20 and <= 1000 ? hz : FramePacer.DefaultHz;
    }

    private int Loop(RaylibRenderer renderer, FramePacer pacer, int? frames, string? screenshotPath)
    {
        var cap = pacer.CapHz;
        Log.Info(cap > 0 ? $"frames paced at {cap:0.#} per second" : "frames not paced (no cap)");
        var everFocused = false;
        var exit = 0;
        // The loading screen's frames count among those that must not freeze.
        var (worstMs, worstFrame) = (0.0, 0);
        for (var frame = 0; ; frame++)
        {
            var paced = pacer.WaitForNextFrame();
            var closing = RL.WindowShouldClose();
            var (wasEverFocused, wasAway) = (everFocused, _away);
            everFocused = HandleFocus(everFocused);
            ApplyVSync();
            if (_pendingSize is { } size && !RL.IsWindowMinimized())
                RequestWindowSize(size.Width, size.Height);
            var resized = RL.IsWindowResized();
            if (resized)
                NotePlacement();
            // A window shown again needs its picture at once, not at the quiet screen's next beat.
            if (resized || wasEverFocused != everFocused || wasAway != _away)
                pacer.Invalidate();
            var last = closing || QuitRequested || (frames is { } n && frame + 1 >= n);
            if (last && screenshotPath is not null)
                renderer.CapturePath = screenshotPath;

            var dt = Settings.FixedFrameSeconds ?? (frame == 0 ? 1.0 / 60.0 : paced.DeltaSeconds);
            // The first frame, the last and any with a picture to save are always drawn; a minimised window shows nothing.
            var draw = (paced.Draw && !RL.IsWindowMinimized()) || frame == 0 || last;
            var start = Stopwatch.GetTimestamp();
            draw = RunFrame(dt, draw);
            HandleFullscreenKeys();
            // A frame that is not drawn does not reach the renderer's end of frame, which reads the window's events.
            if (!draw)
                RL.PollInputEvents();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (frame == 0)
            {
                Log.Debug($"first frame of the game took {ms:f0} ms");
                StartupTimes.GameFirstFrameShown();
            }
            if (frame < FirstFramesWatched)
            {
                if (ms > worstMs)
                    (worstMs, worstFrame) = (ms, frame);
                if (frame == FirstFramesWatched - 1 || last)
                {
                    Log.Debug(string.Create(CultureInfo.InvariantCulture,
                        $"{FirstFramesPrefix}{Math.Max(worstMs, _bootWorstMs):f1} ms: on the loading screen {_bootWorstMs:f1} ms, in the game's first {frame + 1} frames {worstMs:f1} ms (frame {worstFrame})"));
                }
            }
            if (Input.State.Active)
                pacer.Invalidate();
            pacer.Quiet = Settings.QuietWhenIdle && IsQuiet;
            FrameFinished?.Invoke(new FrameTiming(frame, ms, renderer.LastFrame, draw));

            if (last)
            {
                if (screenshotPath is not null && renderer.CaptureSucceeded != true)
                {
                    // A failed save has said why; a frame that never reached its capture says so here.
                    if (renderer.CaptureSucceeded is null)
                        Log.Error($"the last frame was not drawn, so {screenshotPath} was not saved");
                    exit = 1;
                }
                break;
            }
        }
        KeepPlacement();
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

    /// <summary>The desktop's clipboard while the window is open.</summary>
    public override string Clipboard
    {
        get => _open ? RL.GetClipboardText_() ?? "" : base.Clipboard;
        set
        {
            if (_open)
                RL.SetClipboardText(value);
            else
                base.Clipboard = value;
        }
    }

    /// <summary>The sizes a window is commonly given, offered where they fit the screen, with the screen's own.</summary>
    private static readonly (int Width, int Height)[] CommonSizes =
        [(800, 600), (1024, 768), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    public override IReadOnlyList<(int Width, int Height)> WindowSizes
    {
        get
        {
            if (!_open)
                return [];
            var monitor = RL.GetCurrentMonitor();
            var (mw, mh) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
            if (mw <= 0 || mh <= 0)
                return [(RL.GetScreenWidth(), RL.GetScreenHeight())];
            var sizes = CommonSizes.Where(s => s.Width <= mw && s.Height <= mh).ToList();
            if (!sizes.Contains((mw, mh)))
                sizes.Add((mw, mh));
            return sizes;
        }
    }

    // A size asked for while the window was minimised, given when it is shown again.
    private (int Width, int Height)? _pendingSize;

    public override bool RequestWindowSize(int width, int height)
    {
        if (!_open || width <= 0 || height <= 0)
            return false;
        if (RL.IsWindowMinimized())
        {
            _pendingSize = (width, height);
            return true;
        }
        _pendingSize = null;
        if (Fullscreen)
            Fullscreen = false;
        if (RL.IsWindowMaximized())
            RL.RestoreWindow();
        var monitor = RL.GetCurrentMonitor();
        var (mw, mh) = (RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        // A size the screen lacks shrinks to fit it, keeping its shape.
        if (mw > 0 && mh > 0 && (width > mw || height > mh))
        {
            var k = Math.Min(mw / (float)width, mh / (float)height);
            (width, height) = (Math.Max(1, (int)(width * k)), Math.Max(1, (int)(height * k)));
        }
        RL.SetWindowSize(width, height);
        if (mw > 0 && mh > 0)
        {
            var at = RL.GetMonitorPosition(monitor);
            RL.SetWindowPosition((int)at.X + Math.Max(0, (mw - width) / 2), (int)at.Y + Math.Max(0, (mh - height) / 2));
        }
        NotePlacement();
        return true;
    }

    private bool _vsync = true;
    private bool _vsyncChanged;

    /// <summary>Taken by the window at its next frame, on the thread that draws (a start may run on the loader's).</summary>
    public override bool VSync
    {
        get => _vsync;
        set
        {
            _vsyncChanged |= value != _vsync;
            _vsync = value;
        }
    }

    private void ApplyVSync()
    {
        if (!_vsyncChanged)
            return;
        _vsyncChanged = false;
        if (_vsync)
            RL.SetWindowState(ConfigFlags.VSyncHint);
        else
            RL.ClearWindowState(ConfigFlags.VSyncHint);
    }

    public override int DisplayRate => _open ? DisplayHz() : FramePacer.DefaultHz;

    public override void SetFrameCap(double? hz)
    {
        FrameCap = hz;
        if (Pacer is { } pacer)
            pacer.CapHz = hz ?? DisplayHz();
    }

    /// <summary>Borderless fullscreen while the window is open (the loading screen too); a request without a window does nothing.</summary>
    public override bool Fullscreen
    {
        get => _open && RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (!_open || value == Fullscreen)
                return;
            // The plain window's size and place are what leaving fullscreen, now or at the next start, comes back to.
            if (value)
                NotePlacement();
            _fullscreenChosen = true;
            // Borderless fullscreen keeps the same window and GL context, so nothing of the game is lost.
            RL.ToggleBorderlessWindowed();
        }
    }

    private bool _open;

    // The window's state to keep at quit, and whether the player switched fullscreen in this run.
    private WindowPlacement? _placement;
    private bool _fullscreenChosen;

    // What the window opened in, and what the screens changed of the stored state, for the host that runs it.
    private static WindowPlacement? _openedPlacement;
    private static readonly List<string> OpenedNotes = [];

    /// <summary>Opens as the stored state says, as far as the screens there allow.</summary>
    private static void Place(WindowPlacement stored, bool shown)
    {
        var screens = new ScreenArea[Math.Max(0, RL.GetMonitorCount())];
        for (var i = 0; i < screens.Length; i++)
        {
            var at = RL.GetMonitorPosition(i);
            screens[i] = new ScreenArea((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
        var fitted = stored.Fit(screens, RL.GetCurrentMonitor(), OpenedNotes);
        if (fitted.Width != RL.GetScreenWidth() || fitted.Height != RL.GetScreenHeight())
            RL.SetWindowSize(fitted.Width, fitted.Height);
        if (fitted.Position is { } p)
            RL.SetWindowPosition(p.X, p.Y);
        if (!shown)
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
        if (fitted.Maximized && !fitted.Fullscreen)
            RL.MaximizeWindow();
        _openedPlacement = fitted;
    }

    private void TakePlacement()
    {
        _open = true;
        _placement = Settings.Placement is null && Settings.ReadPlacement is null ? null : _openedPlacement;
        _openedPlacement = null;
        foreach (var note in OpenedNotes)
            Log.Warning(note);
        OpenedNotes.Clear();
    }

    /// <summary>Notes the plain window's size and place; fullscreen or minimised it keeps what it had.</summary>
    private void NotePlacement()
    {
        if (_placement is null || !_open || Fullscreen || RL.IsWindowMinimized())
            return;
        var at = RL.GetWindowPosition();
        _placement = _placement.Seen(RL.IsWindowMaximized(), RL.GetScreenWidth(), RL.GetScreenHeight(), (int)at.X, (int)at.Y);
    }

    /// <summary>Puts the window's state into the preferences, which the quit then saves with the rest.</summary>
    private void KeepPlacement()
    {
        NotePlacement();
        _placement?.AtQuit(Fullscreen, _fullscreenChosen).Write(Preferences);
    }

    /// <summary>Reads the frame's input, which keeps taps shorter than a frame (raylib's own key checks lose them).</summary>
    private void HandleFullscreenKeys()
    {
        var keys = Input.State;
        var map = Input.Actions;
        if (FullscreenKeyPressed(keys, _altAloneLastFrame, map))
            Fullscreen = !Fullscreen;
        _altAloneLastFrame = (keys.GetKeyDown(Key.LeftAlt) || keys.GetKeyDown(Key.RightAlt)) && !AltChordDown(keys, map);
    }

    // Read every frame: walked by index, so the frame allocates neither a closure nor an enumerator.
    private static bool AltChordDown(InputState keys, InputActionMap map)
    {
        var bindings = map.GetBindings(InputAction.Fullscreen, BindingDevice.Keyboard);
        for (var i = 0; i < bindings.Count; i++)
        {
            if (bindings[i].Modifier == KeyModifier.Alt && keys.GetKeyDown(bindings[i].Key))
                return true;
        }
        return false;
    }

    private bool _altAloneLastFrame;

    /// <summary>
    /// Before the game's first frame no input is read into its state: raylib's queue of presses serves, which keeps
    /// taps quicker than a frame. Other taps on the loading screen are dropped (they were aimed at no screen); keys
    /// held through it are seen held in the game's first frame.
    /// </summary>
    private void HandleFullscreenKeysWhileLoading()
    {
        var bindings = Input.Actions.GetBindings(InputAction.Fullscreen, BindingDevice.Keyboard);
        var held = new HashSet<KeyModifier>();
        foreach (var m in (ReadOnlySpan<KeyModifier>)[KeyModifier.Alt, KeyModifier.Control, KeyModifier.Shift])
        {
            if (ModifierKeys(m).Any(k => RL.IsKeyDown((KeyboardKey)(int)k)))
                held.Add(m);
        }
        var toggle = false;
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            foreach (var m in (ReadOnlySpan<KeyModifier>)[KeyModifier.Alt, KeyModifier.Control, KeyModifier.Shift])
            {
                if (ModifierKeys(m).Any(k => (int)k == code))
                    held.Add(m);
            }
            toggle |= bindings.Any(b => (int)b.Key == code && (b.Modifier == KeyModifier.None || held.Contains(b.Modifier)));
        }
        if (toggle)
            Fullscreen = !Fullscreen;
    }

    private static Key[] ModifierKeys(KeyModifier m) => m switch
    {
        KeyModifier.Alt => [Key.LeftAlt, Key.RightAlt],
        KeyModifier.Control => [Key.LeftControl, Key.RightControl],
        _ => [Key.LeftShift, Key.RightShift],
    };

    /// <summary>
    /// One of the map's fullscreen bindings was pressed: by default F11, or Enter with Alt held. A chord sent quicker
    /// than a frame may come whole between two frames (Alt pressed in Enter's frame), or split over two: Alt alone in
    /// the last frame (<paramref name="altAloneLastFrame"/>), let go in Enter's.
    /// </summary>
    internal static bool FullscreenKeyPressed(InputState keys, bool altAloneLastFrame, InputActionMap? map = null)
    {
        map ??= new InputActionMap();
        var bindings = map.GetBindings(InputAction.Fullscreen, BindingDevice.Keyboard);
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (keys.GetKeyDown(b.Key) && (b.Modifier == KeyModifier.None ||
                InputActionMap.ModifierActive(b.Modifier, keys, b.Modifier == KeyModifier.Alt && altAloneLastFrame)))
                return true;
        }
        return map.GetActionDown(InputAction.Fullscreen, keys, BindingDevice.Mouse) || map.GetActionDown(InputAction.Fullscreen, keys, BindingDevice.Gamepad);
    }

    private bool _away;

    private bool HandleFocus(bool everFocused)
    {
        var focused = RL.IsWindowFocused();
        var minimised = RL.IsWindowMinimized();
        // A window that never had focus (a display without a window manager) is not "paused".
        if (focused)
            everFocused = true;
        var away = minimised || (everFocused && !focused);
        if (away != _away)
        {
            _away = away;
            Log.Debug(away ? $"application paused ({(minimised ? "window minimised" : "focus lost")})" : "application resumed");
        }
        // A scripted run's input comes from its script, not from a person at the window.
        SetApplicationPaused(away && !Settings.Scripted);
        return everFocused;
    }
}
