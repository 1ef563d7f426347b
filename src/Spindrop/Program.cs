using System.CommandLine.Help;
using Spindrop.Assets;
using Spindrop.Demo;
using Spindrop.Play;
using Spindrop.Engine.Raylib;

namespace Spindrop;

/// <summary>The composition root: reads the command line, makes the host, builds the scene and runs it.</summary>
internal static class Program
{
    /// <summary>Exit code of a command line that cannot be read.</summary>
    public const int UsageError = 2;

    /// <summary>The stored setting of the window's frame cap (frames per second, 0 for none); absent follows the display.</summary>
    public const string FrameCapKey = "FrameCap";

    /// <summary>Game time of one headless frame, seconds.</summary>
    private const double HeadlessFrameSeconds = 0.02;

    private static int Main(string[] args)
    {
        // Before anything else: a signal from here on ends the run by its quit, never the process by the default.
        QuitSignals.Process.Register();
        StartupTimes.Begin();
        // Full blocking collections stall a frame; in this mode the old generation is collected in the background.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        return Run(args);
    }

    /// <summary>Reads the command line and runs the game; a bad value prints one line on stderr and gives <see cref="UsageError"/>.</summary>
    public static int Run(string[] args)
    {
        var (command, read) = RunOptions.Build();
        // The root's own action is the game; without it a command line with no subcommand would be refused.
        command.SetAction(result => RunGame(read(result)));
        var parsed = command.Parse(args);
        if (parsed.Errors.Count > 0 && parsed.Action is not HelpAction)
        {
            Console.Error.WriteLine($"spindrop: {parsed.Errors[0].Message.TrimEnd('.')} (see --help)");
            return UsageError;
        }
        return parsed.Invoke();
    }

    /// <summary>Runs the game until it quits; 0 when it ended normally. <paramref name="buildScene"/> replaces the game's scene (tests).</summary>
    internal static int RunGame(RunSettings settings, Action<Scene>? buildScene = null)
    {
        Log.MinimumLevel = settings.LogLevel;
        // MP3 and tracker music are read by system libraries, bound outside the engine.
        Spindrop.Native.NativePlatform.Register();
        if ((settings.InputFile is not null ? 1 : 0) + (settings.Autopilot ? 1 : 0) + (settings.Novice ? 1 : 0) + (settings.ReplayFile is not null ? 1 : 0) > 1)
        {
            Console.Error.WriteLine("spindrop: --input, --autopilot, --novice and --replay each steer the run; give only one of them");
            return UsageError;
        }
        IInputScript? script = null;
        if (settings.InputFile is { } file)
        {
            // A script that cannot be read stops the run before its first frame, as a bad option does.
            script = InputScript.Load(file, out var problem);
            if (script is null)
            {
                Console.Error.WriteLine($"spindrop: --input {problem}");
                return UsageError;
            }
        }
        Replay? replay = null;
        string? tempData = null;
        if (settings.ReplayFile is { } replayFile)
        {
            replay = Replay.Read(replayFile, Replay.ProgramVersion, out var problem);
            if (replay is null)
            {
                Console.Error.WriteLine($"spindrop: --replay {problem}");
                return UsageError;
            }
            if (!settings.Headless && replay.Frames.Any(f => f.DeltaTime != replay.Frames[0].DeltaTime))
            {
                Console.Error.WriteLine($"spindrop: --replay {replayFile}: recorded with frames of changing length; play it back with --headless");
                return UsageError;
            }
            // The window steps a replay by its frames' one length; a frame of no length is no step it can take.
            if (!settings.Headless && replay.Frames.Count > 0 && replay.Frames[0].DeltaTime <= 0f)
            {
                Console.Error.WriteLine($"spindrop: --replay {replayFile}: recorded with frames of no length; play it back with --headless");
                return UsageError;
            }
            // The replay starts from the recorded values in a folder of its own: the player's saved game stays as it is.
            tempData = Directory.CreateTempSubdirectory("spindrop-replay-").FullName;
            settings = settings with { Seed = replay.Seed, Frames = replay.Frames.Count, DataDir = tempData, Level = null, Play = replay.PlayAtStart };
            script = new ReplayPlayer(replay);
        }
        if (settings.Autopilot)
            script = new Autopilot.Autopilot(stopAtEnd: settings.Headless) { LossLog = Console.Out };
        if (settings.Novice)
            script = new Autopilot.Novice(stopAtEnd: settings.Headless) { LossLog = Console.Out };
        try
        {
            return RunGame(settings, buildScene, script, replay);
        }
        finally
        {
            if (tempData is not null)
                TryDelete(tempData);
        }
    }

    private static void TryDelete(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not remove {dir}: {e.Message}");
        }
    }

    private static int RunGame(RunSettings settings, Action<Scene>? buildScene, IInputScript? script, Replay? replay)
    {
        buildScene ??= settings.Demo ? DemoScene.Build : scene => GameScene.Build(scene, settings.Play);
        if (settings.MusicStart is { } music && !settings.Demo)
        {
            var build = buildScene;
            buildScene = scene =>
            {
                build(scene);
                music.AddTo(scene);
            };
        }
        var options = new HostOptions
        {
            Headless = settings.Headless,
            // A drawn seed is logged in the first line, so any run can be repeated.
            Seed = settings.Seed ?? System.Random.Shared.Next(),
            DataDir = settings.DataDir ?? DataFolder.Default(),
            Language = settings.Language,
            MusicDir = settings.MusicDir,
        };
        if (!settings.Headless)
            return RunWindow(settings, options, buildScene, script, replay);
        if (settings.Screenshot is not null)
            Log.Warning("--screenshot needs the window; a headless run draws nothing, so no picture is saved");

        using var host = new HeadlessHost(options);
        GameAssets.Register(host.Resources);
        using var signals = QuitSignals.Process.Serve(host);
        try
        {
            var recording = StartRun(host, settings, ref script, replay);
            AttachScript(host, script);
            host.Scene.Builder = buildScene;
            host.Scene.Load();
            RunHeadless(host, settings.Frames, replay);
            // Before the quit hooks: a save on the victory screen already moves on to the next level.
            (string Summary, string Hash)? ended = settings.Demo ? null : (RunSummary.Line(), GameStateHash.Line());
            if (settings.Frames is not null && ended is var (summary, hash))
            {
                Console.Out.WriteLine(summary);
                Console.Out.WriteLine(hash);
            }
            if (recording is not null)
                recording.End = ended;
            if (!FinishRecording(settings, recording))
                return 1;
            host.Quit();
            return EndedAsRecorded(settings, replay, ended) ? 0 : 1;
        }
        catch (Exception e)
        {
            // A fault in the game ends the run without saving: the settings on disk stay those of the last good save.
            Log.Error($"the game stopped on an unexpected error: {e}");
            return 1;
        }
    }

    private static int RunWindow(RunSettings settings, HostOptions options, Action<Scene> buildScene, IInputScript? script, Replay? replay)
    {
        if (WindowHost.DisplayProblem() is { } problem)
        {
            Log.Error(problem);
            return 1;
        }
        StartupTimes.Mark("command line");
        StartJitProfile();
        // A scripted run steps the game as the headless run does, frame for frame, so both go the same way.
        var fixedStep = replay is not null && replay.Frames.Count > 0 ? replay.Frames[0].DeltaTime : HeadlessFrameSeconds;
        // The window opens as it was left: its state is read from the stored settings while the window is made,
        // ahead of the host that keeps them.
        var placementProblems = new List<string>();
        var dataDir = options.DataDir;
        var windowSettings = new WindowSettings
        {
            Fullscreen = settings.Fullscreen,
            ReadPlacement = () => string.IsNullOrEmpty(dataDir)
                ? new WindowPlacement()
                : WindowPlacement.Read(StoredPreferences.Peek(Path.Combine(Path.GetFullPath(dataDir), StoredPreferences.FileName)), placementProblems),
            FixedFrameSeconds = script is null ? null : fixedStep,
            Scripted = script is not null,
            FrameCap = settings.Fps,
        };
        // The host (the log, the settings read) is made on another thread while this one opens the window, which
        // must be the thread that draws: both take a while.
        var making = Task.Run(() => new WindowHost(options, windowSettings));
        var windowProblem = WindowHost.OpenAhead(windowSettings);
        using var host = making.GetAwaiter().GetResult();
        GameAssets.Register(host.Resources);
        if (windowProblem is not null)
        {
            Log.Error(windowProblem);
            return 1;
        }
        foreach (var line in placementProblems)
            Log.Warning(line);
        if (settings.Fps is null && StoredFrameCap(host.Preferences) is { } stored)
            host.FrameCap = stored;
        StartupTimes.Mark("host");
        using var signals = QuitSignals.Process.Serve(host);
        // Virtual axes live on the input device, so it is in place before the scene registers any.
        host.Input = new RaylibInputDevice(emulateTouch: settings.Touch);
        var recording = StartRun(host, settings, ref script, replay);
        AttachScript(host, script);
        (string Summary, string Hash)? ended = null;
        if (!settings.Demo && (settings.Frames is not null || recording is not null || replay is not null))
        {
            // Where the game stands after each frame, so the last one's is known before the quit hooks run.
            host.FrameFinished += timing =>
            {
                ended = (RunSummary.Line(), GameStateHash.Line());
                if (timing.Index + 1 == settings.Frames)
                {
                    Console.Out.WriteLine(ended.Value.Summary);
                    Console.Out.WriteLine(ended.Value.Hash);
                }
            };
        }
        RaylibAudioDevice? audio = null;
        // The sound device and the scene are made behind the loading screen, which the window shows first.
        host.Load = () =>
        {
            audio = RaylibAudioDevice.Open();
            host.Audio = audio;
            StartupTimes.Mark("audio");
            host.Scene.Builder = buildScene;
            host.Scene.Load();
            StartupTimes.Mark("scene");
        };
        try
        {
            var code = host.Run(settings.Frames, settings.Screenshot);
            if (recording is not null)
                recording.End = ended;
            if (!FinishRecording(settings, recording))
                return 1;
            return EndedAsRecorded(settings, replay, ended) ? code : 1;
        }
        catch (Exception e)
        {
            Log.Error($"the game stopped on an unexpected error: {e}");
            return 1;
        }
        finally
        {
            audio?.Dispose();
        }
    }

    /// <summary>The JIT's record of what a window run compiles at start, in the cache folder.</summary>
    internal const string JitProfileName = "window.jitprofile";

    /// <summary>
    /// The runtime records which methods the start of a window run compiles and, on the next run, compiles them on
    /// other cores ahead of the thread that needs them: the loading and the game's first frame wait far less for the
    /// JIT. Without a cache folder to write to, the run just goes without.
    /// </summary>
    private static void StartJitProfile()
    {
        try
        {
            var folder = DataFolder.Cache();
            Directory.CreateDirectory(folder);
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile(JitProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Debug($"start-up profile: the cache folder cannot be used ({e.Message}); the JIT works without it");
        }
    }

    /// <summary>The frame cap kept in the preferences file, or null when none (or a meaningless one) is kept there.</summary>
    private static int? StoredFrameCap(StoredPreferences prefs)
    {
        if (!prefs.HasKey(FrameCapKey))
            return null;
        var cap = prefs.GetInt(FrameCapKey, -1);
        if (cap >= 0)
            return cap;
        Log.Warning($"the setting {FrameCapKey} = {cap} is not a frame rate; frames follow the display");
        return null;
    }

    /// <summary>Sets the starting level and, for a recording or a replay, the recorded start; returns the recording to fill.</summary>
    private static Replay? StartRun(EngineHost host, RunSettings settings, ref IInputScript? script, Replay? replay)
    {
        StoredControls.Keep(host.Input.Actions, host.Preferences, Log.Warning);
        // A replay plays under the controls it was recorded under, whatever the player has bound since.
        if (replay is not null)
            host.Input.Actions.Load(replay.Controls ?? "", Log.Warning);
        if (replay is not null)
            replay.Restore();
        else if (settings.Level is { } level)
        {
            StartAtLevel(level);
            // Reading the first level's values drew from the random source: start it afresh, so a run at a level
            // lays out the course its seed gives, and its replay (which reads no level) does the same.
            host.Random.Reseed(host.Random.Seed);
        }
        if (settings.RecordFile is null)
            return null;
        var recording = Replay.Begin(Replay.ProgramVersion, host.Options.Seed ?? 0);
        recording.Controls = host.Input.Actions.IsDefault ? null : host.Input.Actions.Save();
        // Play pressed before the first frame is no frame's input: the recording carries it on its own line.
        recording.PlayAtStart = settings.Play && !settings.Demo;
        script = new ReplayRecorder(recording, script);
        return recording;
    }

    /// <summary>A fresh player's counters (level 1's start values) at level <paramref name="level"/>.</summary>
    internal static void StartAtLevel(int level)
    {
        var first = new Spindrop.Game.VQ_Level();
        first.setLevel(1);
        Prefs.SetInt("GameLevel", level);
        Prefs.SetInt("Scope", first.AddScope);
        Prefs.SetInt("ScopeSum", first.AddScope);
        Prefs.SetFloat("WhirPower", first.AddWhirPower);
        Prefs.SetInt("WhirPowerCharg", first.AddWhirPowerCharg);
        Prefs.SetInt("NumLife", first.AddNumLife);
    }

    private static bool FinishRecording(RunSettings settings, Replay? recording)
    {
        if (recording is null || settings.RecordFile is not { } path)
            return true;
        try
        {
            var temp = path + ".part";
            File.WriteAllText(temp, recording.Write());
            File.Move(temp, path, overwrite: true);
            Log.Info($"record: {recording.Frames.Count} frames written to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"spindrop: --record {path}: cannot be written: {e.Message}");
            return false;
        }
    }

    /// <summary>A replay that ends elsewhere than its recording did says where, on stderr; false then.</summary>
    private static bool EndedAsRecorded(RunSettings settings, Replay? replay, (string Summary, string Hash)? ended)
    {
        if (replay?.End is not { } recorded || ended == recorded)
            return true;
        var now = ended is { } e ? $"{e.Summary}, {e.Hash}" : "no frame";
        Console.Error.WriteLine($"spindrop: --replay {settings.ReplayFile}: the replay ended at \"{now}\", the recording at \"{recorded.Summary}, {recorded.Hash}\"");
        return false;
    }

    private static void AttachScript(EngineHost host, IInputScript? script)
    {
        if (script is null)
            return;
        if (host.Input is InputDevice device)
            device.Script = script;
        else
            Log.Warning("--input: this input device takes no script; the run is not steered");
        if (script is InputScript s)
            Log.Info($"input: {s.Count} changes from the script");
    }

    private static void RunHeadless(HeadlessHost host, int? frames, Replay? replay)
    {
        if (replay is not null)
        {
            // Each frame as long as it was when recorded.
            // The input device keeps a frame's length as a float; the host's own step is the double it came from.
            foreach (var f in replay.Frames)
                host.Step(1, f.DeltaTime == (float)host.FrameSeconds ? host.FrameSeconds : f.DeltaTime);
            return;
        }
        if (frames is { } count)
        {
            // A counted run goes as fast as it can: CI and benchmarks want the frames, not the wall time.
            for (var i = 0; i < count && !host.QuitRequested; i++)
                host.Step();
            return;
        }
        // Without a count the run lasts until it is told to stop, so it keeps real time instead of spinning a core.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frame = 0L;
        while (!host.QuitRequested)
        {
            host.Step();
            frame++;
            var ahead = (frame * host.FrameSeconds) - clock.Elapsed.TotalSeconds;
            if (ahead > 0)
                Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
    }
}
