using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Runtime.InteropServices;
using Spindrop.Assets;
using Spindrop.Demo;
using Spindrop.Play;
using Spindrop.Engine.Raylib;

namespace Spindrop;

/// <summary>What the command line asked for.</summary>
internal sealed record RunSettings
{
    public bool Headless { get; init; }

    /// <summary>Frames to run before quitting; null runs until the window closes or the process is told to stop.</summary>
    public int? Frames { get; init; }

    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    public string? Language { get; init; }

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>The demo scene instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Where to save the last frame of a counted windowed run as a PNG.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The mouse stands in for a touch screen (left button = finger 0).</summary>
    public bool Touch { get; init; }

    /// <summary>The folder the music player scans instead of the user's music folder.</summary>
    public string? MusicDir { get; init; }

    /// <summary>What the music player does at once: open its window, play the whole library, set the balance.</summary>
    public Music.MusicStart? MusicStart { get; init; }

    /// <summary>The window opens over the whole screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Start playing at once, as if Play were pressed on the first screen.</summary>
    public bool Play { get; init; }

    /// <summary>An input script that steers the run.</summary>
    public string? InputFile { get; init; }

    /// <summary>Most frames per second in the window; 0 lifts the cap; null follows the setting or the display.</summary>
    public int? Fps { get; init; }

    /// <summary>The autopilot plays: Play, steering, Continue; a headless run quits once the level is decided.</summary>
    public bool Autopilot { get; init; }

    /// <summary>Start at this level with level 1's start counters, instead of the saved game.</summary>
    public int? Level { get; init; }

    /// <summary>Write every frame's time step and input to this file.</summary>
    public string? RecordFile { get; init; }

    /// <summary>Play a recorded run back.</summary>
    public string? ReplayFile { get; init; }
}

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
        StartupTimes.Begin();
        // Full blocking collections stall a frame; in this mode the old generation is collected in the background.
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        return Run(args);
    }

    /// <summary>Reads the command line and runs the game; a bad value prints one line on stderr and gives <see cref="UsageError"/>.</summary>
    public static int Run(string[] args)
    {
        var (command, read) = BuildCommand();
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

    internal static (RootCommand Command, Func<ParseResult, RunSettings> Read) BuildCommand()
    {
        var headless = new Option<bool>("--headless")
        {
            Description = "Run without a window and without a sound device.",
        };
        var frames = new Option<int?>("--frames")
        {
            Description = "Run N frames, then quit the way closing the window does (quit hooks, settings saved).",
            HelpName = "N",
            CustomParser = r => Commands.ParseInt(r, "--frames", min: 0, "a whole number of frames, 0 or more"),
        };
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the random source: the same seed lays out the same courses. Default: a new seed, logged at start.",
            HelpName = "N",
            CustomParser = r => Commands.ParseInt(r, "--seed", min: int.MinValue, "a whole number"),
        };
        var dataDir = new Option<string?>("--data-dir")
        {
            Description = "Folder for the settings (preferences.json) and the log (spindrop.log). Default: the user's config folder.",
            HelpName = "DIR",
        };
        dataDir.Validators.Add(r => CheckPath(r, "--data-dir", "a folder path"));
        var lang = new Option<string?>("--lang")
        {
            Description = "Language instead of the system's: a code such as en or ru, or an English name such as Russian.",
            HelpName = "CODE",
        };
        lang.Validators.Add(r =>
        {
            var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (AppFacts.ParseLanguage(value) is null)
                r.AddError($"--lang needs a language code such as en or ru, not \"{value}\"");
        });
        var logLevel = new Option<LogLevel>("--log-level")
        {
            Description = "Least important log lines to keep: debug, info, warning or error.",
            HelpName = "LEVEL",
            DefaultValueFactory = _ => LogLevel.Info,
            CustomParser = r =>
            {
                var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (Log.TryParseLevel(value, out var level))
                    return level;
                r.AddError($"--log-level needs one of debug, info, warning, error, not \"{value}\"");
                return LogLevel.Info;
            },
        };

        var demo = new Option<bool>("--demo")
        {
            Description = "Show the demo scene (layers, glass, particles, text, a sky) instead of the game.",
        };
        var screenshot = new Option<string?>("--screenshot")
        {
            Description = "Save the last frame of a --frames run in the window as a PNG file.",
            HelpName = "FILE",
        };
        screenshot.Validators.Add(r => CheckPath(r, "--screenshot", "a file path"));
        var touch = new Option<bool>("--touch")
        {
            Description = "Emulate a touch screen with the mouse (the on-screen joystick and drag steering).",
        };

        var musicDir = new Option<string?>("--music-dir")
        {
            Description = "Folder the music player scans instead of your music folder (XDG MUSIC or ~/Music on Linux, My Music on Windows, ~/Music on macOS).",
            HelpName = "DIR",
        };
        musicDir.Validators.Add(r => CheckPath(r, "--music-dir", "a folder path"));

        var musicWindow = new Option<bool>("--music-window")
        {
            Description = "Open the music player's window at start (M opens and closes it while playing).",
        };
        var musicPlay = new Option<bool>("--music-play")
        {
            Description = "Select every track of the music library and play them in order at start.",
        };
        var musicBalance = new Option<float?>("--music-balance")
        {
            Description = "Set the balance slider at start: 1 is music at full volume and the game's sounds silent, 0 the reverse.",
            HelpName = "V",
            CustomParser = r =>
            {
                var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v is >= 0f and <= 1f)
                    return v;
                r.AddError($"--music-balance needs a number from 0 to 1, not \"{value}\"");
                return null;
            },
        };
        var fullscreen = new Option<bool>("--fullscreen")
        {
            Description = "Open the window over the whole screen (F11 or Alt+Enter switches back).",
        };

        var play = new Option<bool>("--play")
        {
            Description = "Start the game at once, as if Play were pressed on the first screen.",
        };
        var input = new Option<string?>("--input")
        {
            Description = "Steer the run by a script: one line per change, '<frame> <name> <value>', name an axis "
                + "(Horizontal, Vertical, Mouse X, Mouse Y) or key:<KeyName> (value 1 pressed, 0 released).",
            HelpName = "FILE",
        };
        input.Validators.Add(r => CheckPath(r, "--input", "a file path"));
        var fps = new Option<int?>("--fps")
        {
            Description = "Most frames per second in the window; 0 draws as fast as it can (benchmarks). "
                + "Default: the setting " + FrameCapKey + " in preferences.json, else the display's refresh rate (60 when unknown).",
            HelpName = "N",
            CustomParser = r => Commands.ParseInt(r, "--fps", min: 0, "a whole number of frames per second, 0 or more"),
        };

        var autopilot = new Option<bool>("--autopilot")
        {
            Description = "Let the autopilot play (Play, steering, Continue); without a window the run ends when the level is won or lost.",
        };
        var level = new Option<int?>("--level")
        {
            Description = "Start at level N with the first level's power, charges and lives, instead of the saved game.",
            HelpName = "N",
            CustomParser = r => Commands.ParseInt(r, "--level", 1, "a level number, 1 or more"),
        };
        var record = new Option<string?>("--record")
        {
            Description = "Record the run (seed, level, every frame's time step and input) to FILE for --replay.",
            HelpName = "FILE",
        };
        record.Validators.Add(r => CheckPath(r, "--record", "a file path"));
        var replay = new Option<string?>("--replay")
        {
            Description = "Play back a run recorded with --record, to the same end: the summary and hash lines match.",
            HelpName = "FILE",
        };
        replay.Validators.Add(r => CheckPath(r, "--replay", "a file path"));

        var command = new RootCommand("Spindrop: steer a spinning top down a course of stepped layers, with your own music playing beside it.")
        {
            headless, frames, seed, dataDir, lang, logLevel, demo, screenshot, touch, fullscreen, play, input, fps, autopilot, level, record, replay, musicDir, musicWindow, musicPlay, musicBalance,
        };
        Commands.AddTo(command);
        return (command, r => new RunSettings
        {
            Headless = r.GetValue(headless),
            Frames = r.GetValue(frames),
            Seed = r.GetValue(seed),
            DataDir = r.GetValue(dataDir),
            Language = r.GetValue(lang),
            LogLevel = r.GetValue(logLevel),
            Demo = r.GetValue(demo),
            Screenshot = r.GetValue(screenshot),
            Touch = r.GetValue(touch),
            MusicDir = r.GetValue(musicDir),
            MusicStart = Music.MusicStart.From(r.GetValue(musicWindow), r.GetValue(musicPlay), r.GetValue(musicBalance)),
            Fullscreen = r.GetValue(fullscreen),
            Play = r.GetValue(play),
            InputFile = r.GetValue(input),
            Fps = r.GetValue(fps),
            Autopilot = r.GetValue(autopilot),
            Level = r.GetValue(level),
            RecordFile = r.GetValue(record),
            ReplayFile = r.GetValue(replay),
        });
    }

    private static void CheckPath(OptionResult r, string option, string what)
    {
        var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (value.Trim().Length == 0 || value.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            r.AddError($"{option} needs {what}, not \"{value}\"");
    }

    /// <summary>Runs the game until it quits; 0 when it ended normally. <paramref name="buildScene"/> replaces the game's scene (tests).</summary>
    internal static int RunGame(RunSettings settings, Action<Scene>? buildScene = null)
    {
        Log.MinimumLevel = settings.LogLevel;
        if ((settings.InputFile is not null ? 1 : 0) + (settings.Autopilot ? 1 : 0) + (settings.ReplayFile is not null ? 1 : 0) > 1)
        {
            Console.Error.WriteLine("spindrop: --input, --autopilot and --replay each steer the run; give only one of them");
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
            // The replay starts from the recorded values in a folder of its own: the player's saved game stays as it is.
            tempData = Directory.CreateTempSubdirectory("spindrop-replay-").FullName;
            settings = settings with { Seed = replay.Seed, Frames = replay.Frames.Count, DataDir = tempData, Level = null, Play = false };
            script = new ReplayPlayer(replay);
        }
        if (settings.Autopilot)
            script = new Autopilot.Autopilot(stopAtEnd: settings.Headless) { LossLog = Console.Out };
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
        using var stop = StopOnSignals(host);
        try
        {
            var recording = StartRun(host, settings, ref script, replay);
            AttachScript(host, script);
            host.Scene.Builder = buildScene;
            host.Scene.Load();
            RunHeadless(host, settings.Frames, replay);
            // Before the quit hooks: a save on the victory screen already moves on to the next level.
            if (settings.Frames is not null && !settings.Demo)
            {
                Console.Out.WriteLine(RunSummary.Line());
                Console.Out.WriteLine(GameStateHash.Line());
            }
            if (!FinishRecording(settings, recording))
                return 1;
            host.Quit();
            return 0;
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
        using var stop = StopOnSignals(host);
        // Virtual axes live on the input device, so it is in place before the scene registers any.
        host.Input = new RaylibInputDevice(emulateTouch: settings.Touch);
        var recording = StartRun(host, settings, ref script, replay);
        AttachScript(host, script);
        if (settings.Frames is { } frames && !settings.Demo)
        {
            // The last counted frame, before the quit hooks run.
            host.FrameFinished += timing =>
            {
                if (timing.Index + 1 == frames)
                {
                    Console.Out.WriteLine(RunSummary.Line());
                    Console.Out.WriteLine(GameStateHash.Line());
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
            return FinishRecording(settings, recording) ? code : 1;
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

    private static Stoppers StopOnSignals(EngineHost host)
    {
        void Stop(PosixSignalContext context)
        {
            // Ending the loop lets the quit hooks run and the settings be saved, as a window close would.
            context.Cancel = true;
            host.RequestQuit();
        }
        return new Stoppers(PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop), PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop));
    }

    private sealed class Stoppers(params PosixSignalRegistration[] registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var r in registrations)
                r.Dispose();
        }
    }
}
