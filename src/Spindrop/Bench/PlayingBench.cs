using System.Diagnostics;
using System.Globalization;
using Spindrop.Assets;
using Spindrop.Engine.Raylib;
using Spindrop.Game;

namespace Spindrop.Bench;

/// <summary>
/// The game bench (<c>bench --scene game</c>): the real game scene in the window at 1280 × 720 with vsync off, at a
/// chosen level (100 by default) with the menu and the info panel open, the autopilot playing on the wall clock.
/// Prints frame-time percentiles, draw calls, the physics step's median and every frame in which a layer's objects
/// were made or destroyed (a streaming slice, or a Play or Continue making its course behind the panel). It measures
/// at least <c>--frames</c> frames and goes on until it has seen such frames, up to <see cref="MaxFrames"/>.
/// </summary>
public static class PlayingBench
{
    private const int WarmUpFrames = 30;

    /// <summary>Layer frames the bench waits to see before it stops.</summary>
    public const int MinLayerFrames = 20;

    /// <summary>The most frames it measures however few layer frames it has seen (about five minutes at 60 a second).</summary>
    public const int MaxFrames = 18_000;

    /// <summary>The budget a frame that made or destroyed layer objects must keep, ms.</summary>
    public const double LayerFrameBudgetMs = 25;

    public static int Run(int frames, int level, TextWriter output, (int Width, int Height)? window = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        frames = Math.Max(1, frames);
        var (width, height) = window ?? (1280, 720);
        using var host = new WindowHost(new HostOptions { Seed = 1, InMemoryPreferences = true }, new WindowSettings { Width = width, Height = height, VSync = false, Resizable = false });
        GameAssets.Register(host.Resources);
        host.Input = new RaylibInputDevice(emulateTouch: false);
        Program.StartAtLevel(level);
        host.Random.Reseed(host.Random.Seed);
        // The menu and the help hold the game paused while they are open, so a level is played with both closed.
        Prefs.SetInt("isShowMenu", 0);
        Prefs.SetInt("isShowInfo", 0);
        // Sound off: the panels' click would otherwise stall the frame in which the autopilot presses Play.
        Prefs.SetInt("isAudioPlay", 0);
        var pilot = new Autopilot.Autopilot(stopAtEnd: false);
        ((InputDevice)host.Input).Script = pilot;

        var times = new List<double>(frames);
        var draws = new List<FrameDraws>(frames);
        var steps = new List<double>();
        var layerFrames = new List<(int Frame, bool Change, FrameSample Sample)>();
        var world = host.Physics as PhysicsWorld;
        var breakdown = new FrameBreakdown(host);
        double lastPhysics = 0;
        var lastSteps = 0;
        long lastStreaming = long.MinValue;
        var changes = 0;
        var wasBuilding = false;
        var slicedBefore = false;
        var cpuFrom = TimeSpan.Zero;
        var wallFrom = 0L;
        host.FrameFinished += f =>
        {
            var sample = breakdown.Take(f);
            var physics = world is null ? 0 : Enum.GetValues<PhysicsWorld.StepPhase>().Sum(world.PhaseMilliseconds);
            var stepCount = world?.PhaseSteps ?? 0;
            var streaming = StreamingMark();
            var building = VQGlbOptions.TerGen?.isBuilding == true;
            // A frame that ran a slice or follows one (its objects start and enter the index there), or a frame of a
            // change (including the one that finished it).
            var sliced = streaming != lastStreaming && lastStreaming != long.MinValue;
            var built = sliced || slicedBefore || building || wasBuilding;
            slicedBefore = sliced;
            if (building && !wasBuilding)
                changes++;
            if (f.Index == WarmUpFrames)
                (cpuFrom, wallFrom) = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime, System.Diagnostics.Stopwatch.GetTimestamp());
            if (f.Index >= WarmUpFrames)
            {
                times.Add(f.Milliseconds);
                draws.Add(f.Draws);
                if (stepCount > lastSteps)
                    steps.Add((physics - lastPhysics) / (stepCount - lastSteps));
                if (built)
                    layerFrames.Add((f.Index, building || wasBuilding, sample));
                var measured = times.Count;
                if (measured >= frames && (layerFrames.Count >= MinLayerFrames || measured >= MaxFrames) && !building)
                    host.RequestQuit();
            }
            (lastPhysics, lastSteps, lastStreaming, wasBuilding) = (physics, stepCount, streaming, building);
        };
        host.Scene.Builder = GameScene.Build;
        host.Scene.Load();
        var exit = host.Run(MaxFrames + WarmUpFrames + 1);
        var cores = (System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuFrom).TotalSeconds
            / Math.Max(1e-6, System.Diagnostics.Stopwatch.GetElapsedTime(wallFrom).TotalSeconds);
        if (exit != 0 || times.Count == 0)
            return exit == 0 ? 1 : exit;

        var ci = CultureInfo.InvariantCulture;
        var sorted = times.Order().ToList();
        double P(List<double> v, double q) => v.Count == 0 ? 0 : v[Math.Clamp((int)Math.Ceiling(q * v.Count) - 1, 0, v.Count - 1)];
        steps.Sort();
        output.WriteLine(string.Format(ci, "game bench: level {0}, {3}x{4}, vsync off, autopilot playing, menu and help closed; {1} frames measured after {2} warm-up frames",
            level, times.Count, WarmUpFrames, width, height));
        output.WriteLine(string.Format(ci, "frame time: p50={0:f2} ms p90={1:f2} ms p99={2:f2} ms max={3:f2} ms", P(sorted, 0.5), P(sorted, 0.9), P(sorted, 0.99), sorted[^1]));
        output.WriteLine(string.Format(ci, "draw calls per frame: mean {0:f1}, max {1} (3D {2:f1}, screen UI {3:f1})",
            draws.Average(static d => d.DrawCalls + d.UiBatches), draws.Max(static d => d.DrawCalls + d.UiBatches),
            draws.Average(static d => d.DrawCalls), draws.Average(static d => d.UiBatches)));
        output.WriteLine(string.Format(ci, "physics step: p50={0:f3} ms p99={1:f3} ms over {2} steps, {3} colliders at the end",
            P(steps, 0.5), P(steps, 0.99), steps.Count, world?.ColliderCount ?? 0));
        if (layerFrames.Count == 0)
        {
            output.WriteLine(string.Format(ci, "layer frames: none in {0} frames: no layer was built or cleared", times.Count));
        }
        else
        {
            var layerMs = layerFrames.Select(static l => l.Sample.Ms).Order().ToList();
            var slices = layerFrames.Count(static l => !l.Change);
            output.WriteLine(string.Format(ci, "layer frames: {0} ({1} streaming slices, {2} frames of {3} course changes behind the panel); worst {4:f2} ms, p50 {5:f2} ms, {6} over {7:0} ms",
                layerFrames.Count, slices, layerFrames.Count - slices, changes, layerMs[^1], P(layerMs, 0.5), layerMs.Count(static m => m > LayerFrameBudgetMs), LayerFrameBudgetMs));
            output.WriteLine("layer frame times (ms, s = a streaming slice or the frame after it, c = change): " + string.Join(" ",
                layerFrames.Select(l => string.Format(ci, "{0:f1}{1}", l.Sample.Ms, l.Change ? "c" : "s"))));
            foreach (var (frame, change, sample) in layerFrames.OrderByDescending(static l => l.Sample.Ms).Take(3))
                output.WriteLine(string.Format(ci, "  frame {0} ({1}): {2}", frame, change ? "change" : "streaming", sample.Describe()));
        }
        output.WriteLine(string.Format(ci, "cores used: {0:f2} (user + system time of the whole process over the measured frames' wall time)", cores));
        using (var self = Process.GetCurrentProcess())
        {
            output.WriteLine(string.Format(ci, "resident at the end {0:f0} MB (most {1:f0} MB); managed heap {2:f0} MB live of {3:f0} MB committed",
                self.WorkingSet64 / 1048576.0, self.PeakWorkingSet64 / 1048576.0, GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0, GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0));
        }
        output.WriteLine(string.Format(ci, "reached layer {0} of {1}, {2}", VQGlbOptions.CurPlayer?.ChekPoint.numLayer ?? -1, VQGlbOptions.TerGen?.VQLvl.numLayer ?? 0, Play.RunSummary.Line()));
        return 0;
    }

    /// <summary>Changes whenever a building or clearing slice has run: the layers' slice cursors and the streaming counters.</summary>
    private static long StreamingMark()
    {
        long mark = (VQGlbOptions.LayerNumCreate * 1_000_003L) + VQGlbOptions.LayerNumDel;
        if (VQGlbOptions.TerGen is { } gen)
        {
            foreach (var l in gen.Layers)
                mark = (mark * 31) + l.jCrt + (l.iDel * 7919L) + l.gObjs.Count;
        }
        return mark;
    }
}
