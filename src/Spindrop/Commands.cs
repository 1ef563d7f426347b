/*
 * Builds the command-line tools on top of the root command and turns their parsed options into
 * calls to the benches, the play report, the showcase and the course dump. AddTo is the entry
 * point: it attaches one subcommand per builder method, adds the icon option and replaces what the
 * version option does. Bad values are reported as parse errors by the custom parsers and
 * validators, so a command's action runs only on input that passed them. The bench action passes
 * level and window size to the game scene through static fields, which must be set before the
 * scene is looked up and run.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Reflection;
using Spindrop.Game;

namespace Spindrop;

/// <summary>The program's tools beside the game itself: the course dump and the bench runs.</summary>
internal static class Commands
{
    /// <summary>Bench scenes by name; each runs its frames and prints its figures, the summary line last.</summary>
    internal static readonly Dictionary<string, Func<int, TextWriter, int>> BenchScenes = new(StringComparer.Ordinal)
    {
        ["physics"] = static (frames, output) => Spindrop.Bench.PhysicsBench.Run(frames, output),
        ["render"] = static (frames, output) => Spindrop.Bench.RenderBench.Run(frames, output),
        ["mixed"] = static (frames, output) => Spindrop.Bench.RenderBench.Run(frames, output, withPhysics: true),
        ["glass"] = static (frames, output) => Spindrop.Bench.GlassBench.Run(frames, output),
        ["glass-render"] = static (frames, output) => Spindrop.Bench.RenderBench.Run(frames, output, withGlass: true),
        ["game-idle"] = static (_, output) => Spindrop.Bench.GameBench.RunIdle(output),
        ["level-change"] = static (_, output) => Spindrop.Bench.GameBench.RunLevelChange(output),
        ["startup"] = static (_, output) => Spindrop.Bench.StartupBench.Run(output),
        ["game"] = static (frames, output) => Spindrop.Bench.PlayingBench.Run(frames, _gameBenchLevel, output, _gameBenchWindow),
    };

    /// <summary>The level the game bench plays.</summary>
    private static int _gameBenchLevel = 100;

    /// <summary>The window size the game bench draws at.</summary>
    private static (int Width, int Height) _gameBenchWindow = (1280, 720);

    /// <summary>
    /// Call once per root command, before parsing. The version option is one the root already
    /// carries, so only its action is swapped and its name and help stay.
    /// </summary>
    public static void AddTo(RootCommand root)
    {
        root.Subcommands.Add(Course());
        root.Subcommands.Add(Bench());
        root.Subcommands.Add(Showcase());
        root.Subcommands.Add(PlayReportCommand());
        var writeIcon = new Option<string>("--write-icon")
        {
            Description = "Write the program's icon (a spinning top) as a 256-pixel PNG to FILE and quit.",
            HelpName = "FILE",
        };
        // An option with its own action takes over the invocation, so the icon is written and the
        // program quits without running the root command's action.
        writeIcon.Action = new WriteIconAction(writeIcon);
        root.Options.Add(writeIcon);
        foreach (var version in root.Options.OfType<System.CommandLine.VersionOption>())
            version.Action = new VersionAction();
    }

    /// <summary>The program's version and the commit it was built from, as <c>--version</c> prints them.</summary>
    internal static string VersionLine()
    {
        // Splits the informational version at the first plus sign and keeps at most 12 characters
        // of the commit: "0.0.0+0123456789abcdef" prints "Spindrop 0.0.0 (commit 0123456789ab)".
        // Without a plus sign the commit reads "unknown".
        var informational = typeof(Commands).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        var (version, commit) = plus < 0 ? (informational, "") : (informational[..plus], informational[(plus + 1)..]);
        return $"Spindrop {version} (commit {(commit.Length == 0 ? "unknown" : commit[..Math.Min(12, commit.Length)])})";
    }

    private sealed class VersionAction : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            Console.Out.WriteLine(VersionLine());
            return 0;
        }
    }

    /// <summary>
    /// Turns a file that cannot be written into one line on standard error and the usage exit code.
    /// Other exception types are not caught here.
    /// </summary>
    private sealed class WriteIconAction(Option<string> option) : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Not null here, because this action is invoked only when the option was given, and
            // the option takes a value.
            var path = parseResult.GetValue(option)!;
            try
            {
                Spindrop.Assets.AppIcon.WritePng(path);
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"spindrop: --write-icon {path}: {e.Message}");
                return Program.UsageError;
            }
        }
    }

    /// <summary>
    /// Builds the play-report command. Its four options all have defaults, so it can be run bare:
    /// levels 1 to 10, 20 seeds each, played by the autopilot.
    /// </summary>
    private static Command PlayReportCommand()
    {
        var levels = new Option<(int From, int To)>("--levels")
        {
            Description = "Levels to play, A..B (or one level, A).",
            HelpName = "A..B",
            DefaultValueFactory = _ => (1, 10),
            CustomParser = r =>
            {
                var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
                // A single number yields one part, which then serves as both ends: "5" gives (5,
                // 5) and "3..7" gives (3, 7). "7..3", "0..4", "..5" and "1..2..3" are all refused;
                // NumberStyles.None also rules out signs and spaces.
                var parts = value.Split("..");
                if (parts.Length is 1 or 2
                    && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var a)
                    && int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var b) && a >= 1 && b >= a)
                    return (a, b);
                r.AddError($"--levels needs A..B with 1 <= A <= B, such as 1..10, not \"{value}\"");
                // The parser has to return something; the error just added keeps the action from
                // running, so this pair is not played. The fallbacks after ParseInt in the other
                // options work the same way.
                return (1, 1);
            },
        };
        var seeds = new Option<int>("--seeds")
        {
            Description = "Seeds per level: 1 to N.",
            HelpName = "N",
            DefaultValueFactory = _ => 20,
            CustomParser = r => ParseInt(r, "--seeds", 1, "a number of seeds, 1 or more") ?? 1,
        };
        var jobs = new Option<int>("--jobs")
        {
            Description = "Runs at once (each its own process). Default: every core but one.",
            HelpName = "J",
            DefaultValueFactory = _ => Spindrop.Autopilot.PlayReport.DefaultJobs(Environment.ProcessorCount),
            CustomParser = r => ParseInt(r, "--jobs", 1, "a number of runs at once, 1 or more") ?? 1,
        };
        var player = new Option<string>("--player")
        {
            Description = "Who plays: autopilot (plans on the layer's map) or novice (sees only the screen, answers late).",
            HelpName = "autopilot|novice",
            DefaultValueFactory = _ => "autopilot",
        };
        // Any other name is a parse error, so the report receives one of these two.
        player.AcceptOnlyFromAmong("autopilot", "novice");
        var command = new Command("play-report", "Let the autopilot (or the novice) play each level on each seed without a window and sum up how it went, one line per level.") { levels, seeds, jobs, player };
        command.SetAction(r =>
        {
            var (from, to) = r.GetValue(levels);
            return Spindrop.Autopilot.PlayReport.Report(from, to, r.GetValue(seeds), r.GetValue(jobs), Console.Out, r.GetValue(player) ?? "autopilot");
        });
        return command;
    }

    /// <summary>
    /// Builds the showcase command. Both options are required, so leaving one out is a parse error
    /// and the action can treat their values as non-null.
    /// </summary>
    private static Command Showcase()
    {
        var scene = new Option<string>("--scene")
        {
            Description = "Which moment: " + string.Join(", ", Spindrop.Demo.PlayShowcase.Scenes) + ".",
            HelpName = "NAME",
            Required = true,
        };
        var screenshot = new Option<string>("--screenshot")
        {
            Description = "PNG file for the picture.",
            HelpName = "FILE",
            Required = true,
        };
        var command = new Command("showcase", "Stage a moment of play in the window (a pane shattering, a tower firing) and save it as a picture.") { scene, screenshot };
        command.SetAction(r => Spindrop.Demo.PlayShowcase.Run(r.GetValue(scene)!, r.GetValue(screenshot)!, Console.Out));
        return command;
    }

    /// <summary>
    /// Builds the course command. Its options are nullable and have no defaults, so the command's
    /// validator can tell whether each one was given.
    /// </summary>
    private static Command Course()
    {
        var level = new Option<int?>("--level")
        {
            Description = "Level number, from 1.",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--level", 1, "a level number, 1 or more"),
        };
        // The minimum is int.MinValue, so negative seeds and the whole int range are accepted.
        var seed = new Option<int?>("--seed")
        {
            Description = "Seed of the random source; the same level and seed print the same course.",
            HelpName = "S",
            CustomParser = r => ParseInt(r, "--seed", int.MinValue, "a whole number"),
        };
        var code = new Option<string?>("--code")
        {
            Description = "A course code such as 12-7F3A9C01K (shown on the pause and victory panels): its level and seed.",
            HelpName = "CODE",
        };
        // Checks the code while parsing, so a malformed one is reported with its specific problem
        // instead of reaching the action.
        code.Validators.Add(r =>
        {
            var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (VQCourseCode.TryParse(value, out _, out _) is var problem and not VQCourseCodeProblem.none)
                r.AddError($"--code \"{value}\" {VQCourseCode.Describe(problem)}");
        });
        var command = new Command("course", "Print a level as the generator lays it out, without a window.") { level, seed, code };
        // A code names both the level and the seed; without one the level is needed.
        command.Validators.Add(r =>
        {
            // GetResult is null for an option that was not given. Accepted are a code alone, or a
            // level with or without a seed; a code beside either of them is refused, and so is a
            // seed on its own.
            var hasCode = r.GetResult(code) is not null;
            var hasLevel = r.GetResult(level) is not null;
            var hasSeed = r.GetResult(seed) is not null;
            if (hasCode && (hasLevel || hasSeed))
                r.AddError("course takes --code or --level with --seed, not both");
            else if (!hasCode && !hasLevel)
                r.AddError("course needs --level N (and --seed S) or --code CODE");
        });
        command.SetAction(r =>
        {
            // Decodes the code again, this time for its level and seed, since the validator keeps
            // only the verdict.
            if (r.GetValue(code) is { } c && VQCourseCode.TryParse(c, out var l, out var s) == VQCourseCodeProblem.none)
                return CourseDump.Run(l, s, Console.Out);
            // The validator has already demanded a level when there is no code. The seed may still
            // be null, and CourseDump then takes one from the tick count.
            return CourseDump.Run(r.GetValue(level) ?? 1, r.GetValue(seed), Console.Out);
        });
        return command;
    }

    /// <summary>
    /// Builds the bench command. Scene names come from the BenchScenes table for the help text, the
    /// check and the call alike, so a new entry there needs no change here.
    /// </summary>
    private static Command Bench()
    {
        var scene = new Option<string>("--scene")
        {
            Description = "What to measure: " + string.Join(", ", BenchScenes.Keys.Order(StringComparer.Ordinal)) + ".",
            HelpName = "NAME",
            Required = true,
        };
        // Keeps the dictionary lookup in the action from failing on an unknown name. The match is
        // case-sensitive, as the table compares ordinally.
        scene.Validators.Add(r =>
        {
            var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            if (!BenchScenes.ContainsKey(value))
                r.AddError($"--scene needs one of {string.Join(", ", BenchScenes.Keys.Order(StringComparer.Ordinal))}, not \"{value}\"");
        });
        // Passed to whichever scene runs, but game-idle, level-change and startup ignore it and
        // use their own lengths.
        var frames = new Option<int>("--frames")
        {
            Description = "Frames (or physics steps) to measure.",
            HelpName = "N",
            DefaultValueFactory = _ => 600,
            CustomParser = r => ParseInt(r, "--frames", 1, "a whole number of frames, 1 or more") ?? 600,
        };
        var level = new Option<int>("--level")
        {
            Description = "Level the game scene plays (--scene game).",
            HelpName = "N",
            DefaultValueFactory = _ => 100,
            CustomParser = r => ParseInt(r, "--level", 1, "a level number, 1 or more") ?? 100,
        };
        // No default value: null means the option was absent, and the action then leaves the
        // physics world's own choice alone. 0 is a valid setting and differs from absent.
        var threads = new Option<int?>("--physics-threads")
        {
            Description = "Helper threads for the physics step, 0 or more (default: half the cores, a third beside a software GL, fewer on a busy machine).",
            HelpName = "N",
            CustomParser = r => ParseInt(r, "--physics-threads", 0, "a whole number of threads, 0 or more"),
        };
        var window = new Option<(int Width, int Height)>("--window")
        {
            Description = "Window size the game scene draws at, WIDTHxHEIGHT (--scene game; default 1280x720).",
            HelpName = "WxH",
            DefaultValueFactory = _ => (1280, 720),
            CustomParser = r => ParseSize(r) ?? (1280, 720),
        };
        var command = new Command("bench", "Measure frame or step times on a fixed scene; build with -c Release for figures.") { scene, frames, level, threads, window };
        command.SetAction(r =>
        {
            // Must precede the scene call below: the game entry reads both fields when it is
            // invoked, not when the table is built. The other scenes do not receive them.
            _gameBenchLevel = r.GetValue(level);
            _gameBenchWindow = r.GetValue(window);
            if (r.GetValue(threads) is { } helpers)
                PhysicsWorld.StepHelpers = helpers;
            return BenchScenes[r.GetValue(scene)!](r.GetValue(frames), Console.Out);
        });
        return command;
    }

    /// <summary>
    /// Reads "1920x1080" as (1920, 1080). Both sides must be plain digits of at least 64, and the
    /// separator is a lower-case x, so "1920X1080", "63x720" and "1920x" are errors. Null means the
    /// error has been recorded on the result.
    /// </summary>
    private static (int, int)? ParseSize(ArgumentResult r)
    {
        var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        var parts = value.Split('x');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w >= 64 && h >= 64)
            return (w, h);
        r.AddError($"--window needs a size such as 1920x1080, not \"{value}\"");
        return null;
    }

    /// <summary>
    /// Shared parser for the whole-number options. On failure it records the error and returns
    /// null, so callers with a non-nullable option must supply a substitute.
    /// </summary>
    internal static int? ParseInt(ArgumentResult r, string option, int min, string what)
    {
        var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // A leading sign is allowed so that negative seeds parse; the minimum then decides, so
        // "-5" passes for a seed and fails where the minimum is 0. Spaces, group separators and
        // numbers beyond int, such as 3000000000, fail to parse.
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min)
            return n;
        r.AddError($"{option} needs {what}, not \"{value}\"");
        return null;
    }
}
