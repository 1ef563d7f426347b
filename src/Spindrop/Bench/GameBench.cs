using System.Diagnostics;
using System.Globalization;
using Spindrop.Assets;
using Spindrop.Engine.Raylib;
using Spindrop.Game;

namespace Spindrop.Bench;

/// <summary>
/// The game itself in the window, at the default frame cap: <c>bench --scene game-idle</c> leaves it on its first,
/// paused screen for 20 s; <c>bench --scene level-change</c> wins and presses Play five times each at levels 1, 10
/// and 100. Both print the cores the whole process used (user + system time over wall time), frames per second,
/// the worst frame and what was allocated.
/// </summary>
public static class GameBench
{
    public const double IdleSeconds = 20;
    private static readonly int[] ChangeLevels = [1, 10, 100];
    private const int ChangesPerLevel = 5;
    // Frames between two changes: the streaming after a change is measured with it, then the game settles.
    private const int FramesPerChange = 90;
    private const int WarmUpPlayFrames = 60;
    private const int ContinuesPerLevel = 2;

    /// <summary>A loss with a checkpoint on layer 1 and a life to spare, then Continue, as a player presses it.</summary>
    private static void LoseAndContinue(WindowHost host)
    {
        if (VQGlbOptions.TerGen is not { Layers.Count: > 2 } gen || VQGlbOptions.CurPlayer is not { } player)
            return;
        var layer = gen.Layers[1];
        var cp = player.ChekPoint;
        cp.numLayer = 1;
        cp.position = layer.startPositin + new Vector3((layer.inputLeftX + layer.inputRightX) * 0.5f * VQGlbOptions.GlbScale.X, 2f, 0f);
        cp.velocity = Vector3.Zero;
        VQGlbOptions.NumLife = Math.Max(VQGlbOptions.NumLife, 2);
        VQGlbOptions.gameOwer(false);
        host.Scene.FindObjectOfType<VQ_MidlePanelBehaviour>()?.onButtonContinue();
    }

    /// <summary>Cores, frames and allocations over one stretch of the run.</summary>
    private sealed class Meter
    {
        private readonly TimeSpan _cpu;
        private readonly long _wall;
        private readonly long _allocated;
        private readonly int[] _collections = new int[3];

        public Meter()
        {
            _cpu = Process.GetCurrentProcess().TotalProcessorTime;
            _wall = Stopwatch.GetTimestamp();
            _allocated = GC.GetTotalAllocatedBytes(false);
            for (var g = 0; g < 3; g++)
                _collections[g] = GC.CollectionCount(g);
        }

        public double WallSeconds => Stopwatch.GetElapsedTime(_wall).TotalSeconds;

        public double Cores => (Process.GetCurrentProcess().TotalProcessorTime - _cpu).TotalSeconds / Math.Max(1e-6, WallSeconds);

        public double AllocatedMb => (GC.GetTotalAllocatedBytes(false) - _allocated) / (1024.0 * 1024.0);

        public string Collections => string.Create(CultureInfo.InvariantCulture,
            $"gen0 {GC.CollectionCount(0) - _collections[0]}, gen1 {GC.CollectionCount(1) - _collections[1]}, gen2 {GC.CollectionCount(2) - _collections[2]}");
    }

    private static WindowHost OpenGame(out string dataDir)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "spindrop-bench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        var host = new WindowHost(new HostOptions { Seed = 1, DataDir = dataDir, InMemoryPreferences = true }, new WindowSettings { Resizable = false });
        GameAssets.Register(host.Resources);
        host.Input = new RaylibInputDevice();
        host.Scene.Builder = static scene => GameScene.Build(scene, play: false);
        host.Scene.Load();
        return host;
    }

    private static void Forget(string dataDir)
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The first screen, paused, for <see cref="IdleSeconds"/> seconds of wall time after its first frame.</summary>
    public static int RunIdle(TextWriter output, double seconds = IdleSeconds)
    {
        ArgumentNullException.ThrowIfNull(output);
        var ci = CultureInfo.InvariantCulture;
        var sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        using var host = OpenGame(out var dataDir);
        var built = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Meter? meter = null;
        var times = new List<double>();
        var drawn = 0;
        var firstFrame = 0.0;
        host.FrameFinished += f =>
        {
            if (f.Index == 0)
            {
                firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                meter = new Meter();
                return;
            }
            times.Add(f.Milliseconds);
            if (f.Drawn)
                drawn++;
            if (meter!.WallSeconds >= seconds)
                host.RequestQuit();
        };
        var exit = host.Run();
        Forget(dataDir);
        if (exit != 0 || meter is null || times.Count == 0)
            return exit == 0 ? 1 : exit;
        var wall = meter.WallSeconds;
        times.Sort();
        output.WriteLine(string.Format(ci, "game-idle bench: the first screen, paused, {0:f1} s at a cap of {1:0.#} frames per second", wall, host.Pacer?.CapHz ?? 0));
        output.WriteLine(string.Format(ci, "the game's first frame, after the loading screen, shown {0:f2} s after the process started (the bench began at {1:f2} s, the scene was built at {2:f2} s)", firstFrame, sinceStart, built));
        output.WriteLine(string.Format(ci, "frames: {0:f1} per second, {1:f1} of them drawn; frame time p50={2:f2} ms p99={3:f2} ms worst={4:f2} ms",
            times.Count / wall, drawn / wall, P(times, 0.5), P(times, 0.99), times[^1]));
        output.WriteLine(string.Format(ci, "allocated {0:f2} MB ({1:f1} KB per frame); collections: {2}", meter.AllocatedMb, meter.AllocatedMb * 1024 / times.Count, meter.Collections));
        output.WriteLine(string.Format(ci, "cores used: {0:f2} (user + system time of the whole process over wall time)", meter.Cores));
        return 0;
    }

    /// <summary>Five victories and Play presses at each of the levels 1, 10 and 100; the worst frame of each, taken apart.</summary>
    public static int RunLevelChange(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var ci = CultureInfo.InvariantCulture;
        using var host = OpenGame(out var dataDir);
        var driver = new SceneObject(host.Scene, "BenchDriver").AddComponent<Driver>();
        // At each level: five Play presses after a victory, then two Continues after a loss on layer 1.
        var plan = ChangeLevels.SelectMany(static l => Enumerable.Repeat((Level: l, Continue: false), ChangesPerLevel)
            .Concat(Enumerable.Repeat((Level: l, Continue: true), ContinuesPerLevel))).ToArray();
        var continueFrames = ChangeLevels.ToDictionary(static l => l, static _ => new List<(int Change, int After, FrameSample Sample)>());
        var continuePanel = ChangeLevels.ToDictionary(static l => l, static _ => new List<int>());
        // Per level: every frame of a change (the Play frame and the streaming after it), by frames after Play.
        var frames = ChangeLevels.ToDictionary(static l => l, static _ => new List<(int Change, int After, FrameSample Sample)>());
        var allocated = ChangeLevels.ToDictionary(static l => l, static _ => 0.0);
        var clearMs = ChangeLevels.ToDictionary(static l => l, static _ => new List<double>());
        var layoutMs = ChangeLevels.ToDictionary(static l => l, static _ => new List<double>());
        // Frames from Play until the game runs again (the middle panel on screen while the course is made).
        var panelFrames = ChangeLevels.ToDictionary(static l => l, static _ => new List<int>());
        var breakdown = new FrameBreakdown(host);
        var next = 0;
        var frameOfChange = -1;
        // The first level is played for a while before the first change, as a player does: what the game does once
        // in a run (its first physics steps) is not a level change.
        var pressAt = 60 + WarmUpPlayFrames;
        var running = false;
        Meter? meter = null;
        Meter? change = null;
        var pressed = false;
        host.FrameFinished += f =>
        {
            var sample = breakdown.Take(f);
            if (f.Index == 30)
            {
                meter = new Meter();
                driver.Pending = () => host.Scene.FindObjectOfType<VQ_MidlePanelBehaviour>()?.onButtonPlay();
            }
            if (pressed)
            {
                var (level, continued) = plan[next - 1];
                (continued ? continueFrames : frames)[level].Add(((next - 1) % (ChangesPerLevel + ContinuesPerLevel), f.Index - frameOfChange, sample));
                if (!running && !VQGlbOptions.IsGamePause)
                {
                    running = true;
                    (continued ? continuePanel : panelFrames)[level].Add(f.Index - frameOfChange);
                }
                if (f.Index == frameOfChange + FramesPerChange - 1)
                {
                    if (!continued)
                        allocated[level] += change!.AllocatedMb;
                    pressed = false;
                    pressAt = f.Index + 2;
                }
            }
            if (!pressed && f.Index + 1 == pressAt)
            {
                if (next == plan.Length)
                {
                    host.RequestQuit();
                    return;
                }
                // The next frame wins the level before this one and presses Play, as a player does on the victory screen.
                var (target, toContinue) = plan[next++];
                driver.Pending = toContinue ? () => LoseAndContinue(host) : () =>
                {
                    VQGlbOptions.GameLevel = target - 1;
                    VQGlbOptions.gameOwer(true);
                    // Play after a victory, in its two halves (as when a save on the victory screen has moved on):
                    // the old level cleared and the next one set, then the next one laid out.
                    var t = Stopwatch.GetTimestamp();
                    VQGlbOptions.TerGen?.newLevel();
                    clearMs[target].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                    VQGlbOptions.isGameSave = true;
                    t = Stopwatch.GetTimestamp();
                    host.Scene.FindObjectOfType<VQ_MidlePanelBehaviour>()?.onButtonPlay();
                    layoutMs[target].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                };
                frameOfChange = f.Index + 1;
                change = new Meter();
                pressed = true;
                running = false;
            }
        };
        var exit = host.Run();
        Forget(dataDir);
        if (exit != 0 || meter is null)
            return exit == 0 ? 1 : exit;
        output.WriteLine(string.Format(ci, "level-change bench: {0} Play presses after a victory at each of the levels {1}, {2} frames measured after each, cap {3:0.#} frames per second",
            ChangesPerLevel, string.Join(", ", ChangeLevels), FramesPerChange, host.Pacer?.CapHz ?? 0));
        output.WriteLine(string.Format(ci, "(and {0} Continues after a loss on layer 1 at each level, below)", ContinuesPerLevel));
        foreach (var level in ChangeLevels)
        {
            var all = frames[level];
            var sorted = all.Select(static s => s.Sample.Ms).Order().ToList();
            var play = all.Where(static s => s.After == 0).Select(static s => s.Sample.Ms).ToList();
            var panel = panelFrames[level];
            var gen2 = all.Sum(static s => s.Sample.Gen2);
            var gen0 = all.Sum(static s => s.Sample.Gen0);
            output.WriteLine(string.Format(ci, "level {0,3}: Play frame mean {1:f1} ms, worst {2:f1} ms (Play's own work: old level cleared {3:f1} ms, new one begun {4:f1} ms); panel kept {5} frames; frames of a change p50={6:f2} ms p99={7:f2} ms worst={8:f1} ms; {9:f1} MB allocated per change; collections per change {10:f1}, gen2 in all {11}",
                level, play.Average(), play.Max(), clearMs[level].Average(), layoutMs[level].Average(),
                panel.Count == 0 ? "-" : string.Format(ci, "{0:f1} (most {1})", panel.Average(), panel.Max()),
                P(sorted, 0.5), P(sorted, 0.99), sorted[^1], allocated[level] / ChangesPerLevel, (double)gen0 / ChangesPerLevel, gen2));
            // The three slowest frames, taken apart, and which frame of the change each was.
            foreach (var (n, after, sample) in all.OrderByDescending(static s => s.Sample.Ms).Take(3))
                output.WriteLine(string.Format(ci, "          change {0}, frame {1,2} after Play: {2}", n + 1, after, sample.Describe()));
        }
        foreach (var level in ChangeLevels)
        {
            var all = continueFrames[level];
            var sorted = all.Select(static s => s.Sample.Ms).Order().ToList();
            var panel = continuePanel[level];
            output.WriteLine(string.Format(ci, "level {0,3} Continue from layer 1: panel kept {1} frames; frames p50={2:f2} ms p99={3:f2} ms worst={4:f1} ms",
                level, panel.Count == 0 ? "-" : string.Format(ci, "{0:f1} (most {1})", panel.Average(), panel.Max()), P(sorted, 0.5), P(sorted, 0.99), sorted[^1]));
            foreach (var (n, after, sample) in all.OrderByDescending(static s => s.Sample.Ms).Take(1))
                output.WriteLine(string.Format(ci, "          change {0}, frame {1,2} after Continue: {2}", n + 1, after, sample.Describe()));
        }
        output.WriteLine(string.Format(ci, "cores used: {0:f2} over {1:f1} s; allocated {2:f1} MB; collections: {3}", meter.Cores, meter.WallSeconds, meter.AllocatedMb, meter.Collections));
        using (var self = Process.GetCurrentProcess())
        {
            output.WriteLine(string.Format(ci, "resident at the end {0:f0} MB (most {1:f0} MB); managed heap {2:f0} MB live of {3:f0} MB committed",
                self.WorkingSet64 / 1048576.0, self.PeakWorkingSet64 / 1048576.0, GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0, GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0));
        }
        output.WriteLine(string.Format(ci, "level-change worst={0:f1} ms ({1})", ChangeLevels.Max(l => frames[l].Max(static s => s.Sample.Ms)),
            string.Join(", ", ChangeLevels.Select(l => string.Format(ci, "level {0}: {1:f1}", l, frames[l].Max(static s => s.Sample.Ms))))));
        output.WriteLine(string.Format(ci, "continue worst={0:f1} ms ({1})", ChangeLevels.Max(l => continueFrames[l].Max(static s => s.Sample.Ms)),
            string.Join(", ", ChangeLevels.Select(l => string.Format(ci, "level {0}: {1:f1}", l, continueFrames[l].Max(static s => s.Sample.Ms))))));
        return 0;
    }

    /// <summary>Runs a queued action in its frame update, where a click's handler runs.</summary>
    private sealed class Driver : Component
    {
        public Action? Pending;

        protected override void Update()
        {
            var action = Pending;
            Pending = null;
            action?.Invoke();
        }
    }

    private static double P(List<double> sorted, double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
}
