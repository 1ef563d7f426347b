using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using RL = Raylib_cs.Raylib;

namespace Spindrop.Engine.Raylib;

/// <summary>
/// The window's boot, from the moment it is open to the game's first frame. The loading screen goes up at once and
/// keeps moving while a worker makes the scene and runs its starts; meanwhile, one step per loading-screen frame,
/// this thread runs its own stages in order: the first frame, the renderer, the painter's atlas, then (once the
/// scene is made) the scene's first-frame costs paid under the loading screen: uploads, picture, sky, panels.
/// </summary>
[SuppressMessage("Reliability", "CA1001", Justification = "The renderer it makes goes to the caller of Run, or is disposed there when the boot fails.")]
internal sealed class BootSequence
{
    // Where the loading bar stands when each part of the worker's load is done.
    private const double BootWindowDone = 0.1;
    private const double BootLoadDone = 0.45;
    private const double BootStartsDone = 0.95;

    // Longest the loading screen waits for the sky's picture.
    private const double SkyWaitSeconds = 1.5;

    // A slice of uploads between two loading-screen frames: well inside a frame at 60 per second.
    private const double PrewarmSliceMilliseconds = 8;

    /// <summary>What a stage's step did in this frame.</summary>
    private enum Outcome
    {
        /// <summary>The stage goes on in the next frame.</summary>
        Stay,

        /// <summary>The stage is done; the next one starts in the next frame.</summary>
        Next,

        /// <summary>The stage is done without using the frame; the next one runs now.</summary>
        Pass,

        /// <summary>The boot is over; this frame is not drawn.</summary>
        End,
    }

    private readonly record struct Stage(string Name, Func<double, Outcome> Step);

    private readonly WindowHost _host;
    private readonly Task<PreparedFont?> _font;
    private readonly Action? _load;
    private readonly Action? _runStarts;
    private readonly Action _keysWhileLoading;
    private readonly BootScreen _screen;
    private readonly Stage[] _stages;

    private Task _loading = Task.CompletedTask;
    private int _workerStage;
    private int _current;
    private RaylibRenderer? _renderer;
    // When each stage ended, seconds into the boot: where the loading screen's time went.
    private readonly System.Text.StringBuilder _stageEnds = new();
    private RaylibRenderer? _painter;
    private bool _begun;
    private double _skyFrom;

    /// <summary>
    /// A boot of <paramref name="host"/>'s window: <paramref name="load"/> and then <paramref name="runStarts"/> run
    /// on the worker; <paramref name="font"/> is the font being prepared for the renderer, which the boot takes over.
    /// Without <paramref name="runStarts"/> the scene starts in the game's first frame, and its first-frame costs are
    /// not paid ahead: they are those of a scene that has not started.
    /// </summary>
    public BootSequence(WindowHost host, Task<PreparedFont?> font, Action? load, Action? runStarts, Action keysWhileLoading)
    {
        _host = host;
        _font = font;
        _load = load;
        _runStarts = runStarts;
        _keysWhileLoading = keysWhileLoading;
        _screen = new BootScreen(host.Settings.Title);
        _stages =
        [
            new("first frame", FirstFrame),
            new("renderer", MakeRenderer),
            new("atlas", UploadAtlas),
            new("scene", WaitForScene),
            new("uploads", Warm(Uploads)),
            new("picture", Warm(Picture)),
            new("sky", Warm(Sky)),
            new("panels", Warm(Panels)),
            new("done", static _ => Outcome.End),
        ];
    }

    /// <summary>The window was closed while the game loaded.</summary>
    public bool Closed { get; private set; }

    /// <summary>The longest loading-screen frame after the first, in milliseconds.</summary>
    public double WorstFrameMs { get; private set; }

    /// <summary>The stage running now, by name (for tests and the debugger).</summary>
    public string StageName => _stages[_current].Name;

    /// <summary>Runs the boot to its end and returns the renderer; a fault in the load is thrown here.</summary>
    public RaylibRenderer Run(FramePacer pacer)
    {
        var clock = Stopwatch.StartNew();
        var load = _load;
        var owner = _host.SceneOwner;
        _loading = Task.Factory.StartNew(() =>
        {
            owner.Take();
            load?.Invoke();
            Volatile.Write(ref _workerStage, 1);
            _runStarts?.Invoke();
            Volatile.Write(ref _workerStage, 2);
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        var first = true;
        try
        {
            while (true)
            {
                pacer.WaitForNextFrame();
                var busy = Stopwatch.GetTimestamp();
                Closed |= RL.WindowShouldClose();
                _keysWhileLoading();
                var now = clock.Elapsed.TotalSeconds;
                ShowWorkerStage(now);
                if (!RunStage(now))
                    break;
                _screen.Draw(now, _painter, _begun);
                var ms = Stopwatch.GetElapsedTime(busy).TotalMilliseconds;
                if (first)
                {
                    first = false;
                    StartupTimes.FirstFrameShown();
                }
                else
                {
                    WorstFrameMs = Math.Max(WorstFrameMs, ms);
                }
            }
            Log.Debug(string.Create(CultureInfo.InvariantCulture, $"loaded in {clock.Elapsed.TotalSeconds:f3} s behind the loading screen; its worst frame {WorstFrameMs:f1} ms; stages ended at{_stageEnds}"));
            // A fault in the load is the game's fault, met here as if it had happened on this thread.
            _loading.GetAwaiter().GetResult();
            return _renderer!;
        }
        catch
        {
            if (_renderer is null)
                DisposeWhenDone(_font);
            _renderer?.Dispose();
            if (!_loading.IsCompleted)
                _loading.Wait();
            _host.SceneOwner.Take();
            throw;
        }
    }

    /// <summary>Disposes the font once it is prepared, for a boot that will not use it.</summary>
    public static void DisposeWhenDone(Task<PreparedFont?> font) =>
        font.ContinueWith(static t => t.Result?.Dispose(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);

    private void ShowWorkerStage(double now)
    {
        switch (Volatile.Read(ref _workerStage))
        {
            case 0:
                _screen.SetStage(BootWindowDone, BootLoadDone, now);
                break;
            case 1:
                _screen.SetStage(BootLoadDone, BootStartsDone, now);
                break;
            default:
                _screen.SetStage(BootStartsDone, 1, now);
                break;
        }
    }

    /// <summary>Runs the current stage's step for this frame; false once the boot is over.</summary>
    private bool RunStage(double now)
    {
        _begun = false;
        while (true)
        {
            switch (_stages[_current].Step(now))
            {
                case Outcome.Stay:
                    return true;
                case Outcome.Next:
                    NoteStageEnd(now);
                    _current++;
                    return true;
                case Outcome.Pass:
                    NoteStageEnd(now);
                    _current++;
                    break;
                default:
                    return false;
            }
        }
    }

    private void NoteStageEnd(double now) =>
        _stageEnds.Append(CultureInfo.InvariantCulture, $" {_stages[_current].Name} {now:f3}");

    // The first frame goes up at once, without waiting for the renderer.
    private Outcome FirstFrame(double now) => Outcome.Next;

    private Outcome MakeRenderer(double now)
    {
        if (!_font.IsCompleted)
            return Outcome.Stay;
        _renderer = new RaylibRenderer(_host, _font.Result);
        StartupTimes.Mark("renderer");
        return Outcome.Next;
    }

    // The atlas goes up in a frame of its own, before the first that paints with it; the frames before it and the
    // one that made the renderer draw without it.
    private Outcome UploadAtlas(double now)
    {
        if (_renderer is not { PainterReady: true } renderer)
            return Outcome.Stay;
        renderer.UploadPainter();
        return Outcome.Next;
    }

    private Outcome WaitForScene(double now)
    {
        _painter = _renderer;
        if (!_loading.IsCompleted)
            return Outcome.Stay;
        // The worker is done with the scene: it is this thread's again, to draw and to run.
        _host.SceneOwner.Take();
        // The sky is the longest wait of the boot: its painting starts before the uploads, not after them.
        if (!_loading.IsFaulted)
            SkyLayer.PaintSoon(_host.Scene);
        return Outcome.Pass;
    }

    // Once the scene is made, its first frame's costs are paid here, a part per frame: what it draws goes up to the
    // GPU a slice at a time, then its picture (again once its sky is painted) and its panels are drawn unseen under
    // the loading screen (the GL compiles what they need, the sky's picture goes up, the panels lay out). A window
    // closed meanwhile needs nothing more made for a frame it will not show.
    private Func<double, Outcome> Warm(Func<RaylibRenderer, double, Outcome> step) =>
        now => _loading.IsFaulted || Closed || _runStarts is null ? Outcome.End : step(_renderer!, now);

    private Outcome Uploads(RaylibRenderer painter, double now) =>
        painter.Prewarm(_host.Scene, PrewarmSliceMilliseconds) ? Outcome.Next : Outcome.Stay;

    private Outcome Picture(RaylibRenderer painter, double now)
    {
        painter.DrawUnseen(_host.Scene, panels: false);
        (_begun, _skyFrom) = (true, now);
        return Outcome.Next;
    }

    // The sky is painted on a worker; the game opens under it rather than under its bare horizon colour, unless the
    // painting takes unusually long.
    private Outcome Sky(RaylibRenderer painter, double now)
    {
        if (!SkyLayer.Painted(_host.Scene) && now - _skyFrom <= SkyWaitSeconds)
            return Outcome.Stay;
        painter.DrawUnseen(_host.Scene, panels: false);
        _begun = true;
        return Outcome.Next;
    }

    private Outcome Panels(RaylibRenderer painter, double now)
    {
        painter.DrawUnseen(_host.Scene, panels: true);
        _begun = true;
        return Outcome.Next;
    }
}
