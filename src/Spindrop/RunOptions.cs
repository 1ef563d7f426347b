/*
 * Turns the process's arguments into one RunSettings, using System.CommandLine. Build creates the
 * option objects, attaches checks to those that take a value, puts them on a root command and
 * returns that command together with a Read function. The caller parses with the command first,
 * then hands the parse result to Read, which looks the values up by the same option objects. A bad
 * value becomes an error on the parse, so the errors have to be looked at before Read is used.
 * Nothing is kept between calls: each Build makes a new command and reader.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Spindrop;

/// <summary>The game's command line: its options, the tools beside it, and how a parse becomes <see cref="RunSettings"/>.</summary>
internal static class RunOptions
{
    /// <summary>
    /// The options are locals, so Read is how a caller gets typed values out, and it needs a parse
    /// made by the Command returned beside it. A new option takes three edits here: its
    /// declaration, its place in the command's list and the property Read fills.
    /// </summary>
    internal static (RootCommand Command, Func<ParseResult, RunSettings> Read) Build()
    {
        // A bool option needs no value after it: --headless alone reads true, and leaving it out
        // reads false. The other switches below work the same way.
        var headless = new Option<bool>("--headless")
        {
            Description = "Run without a window and without a sound device.",
        };
        // Nullable, to tell a missing option from a given 0: without --frames the value is null
        // and the run has no frame limit, while --frames 0 meets the minimum and is a real count.
        var frames = new Option<int?>("--frames")
        {
            Description = "Run N frames, then quit the way closing the window does (quit hooks, settings saved).",
            HelpName = "N",
            CustomParser = r => Commands.ParseInt(r, "--frames", min: 0, "a whole number of frames, 0 or more"),
        };
        // With int.MinValue as the minimum the range refuses no int, so 0 and negative seeds are
        // valid and only null means that no seed was given.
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
            // The count is tested before indexing, because Tokens is empty when nothing followed
            // the option.
            var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // The parsed language is only tested for null and then dropped: RunSettings.Language
            // receives the text as typed, such as "ru" or "Russian".
            if (AppFacts.ParseLanguage(value) is null)
                r.AddError($"--lang needs a language code such as en or ru, not \"{value}\"");
        });
        // Not nullable, unlike the number options: the default factory supplies Info when the
        // option is missing, the same level a RunSettings starts with.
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
                // The parser must return some level even after adding an error. Info only fills
                // that need; the error is what marks the parse as failed.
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
                // The invariant culture makes the point the decimal sign on every system, so
                // "0.25" gives 0.25 on a machine that writes 0,25. Both ends of the range are
                // allowed; "1.5" parses but fails the range, and so does "NaN", since no
                // comparison with it is true.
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
        var flyOver = new Option<bool>("--fly-over")
        {
            Description = "Fly over the course on the first screen in a --frames run too (a run played by a person always does).",
        };
        var input = new Option<string?>("--input")
        {
            Description = "Steer the run by a script: one line per change, '<frame> <name> <value>', name an axis "
                + "(Horizontal, Vertical, Mouse X, Mouse Y) or key:<KeyName> (value 1 pressed, 0 released).",
            HelpName = "FILE",
        };
        input.Validators.Add(r => CheckPath(r, "--input", "a file path"));
        // Null and 0 differ here: null leaves the cap to the setting or the display, 0 lifts it.
        // The help text takes the setting's name from the constant, so renaming the key changes
        // both together.
        var fps = new Option<int?>("--fps")
        {
            Description = "Most frames per second in the window; 0 draws as fast as it can (benchmarks). "
                + "Default: the setting " + Program.FrameCapKey + " in preferences.json, else the display's refresh rate (60 when unknown).",
            HelpName = "N",
            CustomParser = r => Commands.ParseInt(r, "--fps", min: 0, "a whole number of frames per second, 0 or more"),
        };

        var autopilot = new Option<bool>("--autopilot")
        {
            Description = "Let the autopilot play (Play, steering, Continue); without a window the run ends when the level is won or lost.",
        };
        var novice = new Option<bool>("--novice")
        {
            Description = "Let the novice play as --autopilot does, seeing only the screen and steering late with the arrow keys (balancing for people).",
        };
        // The minimum is 1, so --level 0 is an error and not another way to ask for the saved
        // game; leaving the option out is, as it gives null.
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

        var course = new Option<string?>("--course")
        {
            Description = "Play the course of a code such as 12-7F3A9C01K (shown on the pause and victory panels), beside the saved game.",
            HelpName = "CODE",
        };
        course.Validators.Add(r =>
        {
            var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // The pattern stores the result in problem and tests it in one step, so Describe can
            // word the error for that very problem. The level and seed are discarded: RunSettings
            // carries the code itself, and whoever plays it parses it again.
            if (Spindrop.Game.VQCourseCode.TryParse(value, out _, out _) is var problem and not Spindrop.Game.VQCourseCodeProblem.none)
                r.AddError($"--course \"{value}\" {Spindrop.Game.VQCourseCode.Describe(problem)}");
        });

        // An option missing from this list is unknown to the parser, even if it is declared above
        // and read below.
        var command = new RootCommand("Spindrop: steer a spinning top down a course of stepped layers, with your own music playing beside it.")
        {
            headless, frames, seed, dataDir, lang, logLevel, demo, screenshot, touch, fullscreen, play, flyOver, input, fps, autopilot, novice, level, record, replay, course, musicDir, musicWindow, musicPlay, musicBalance,
        };
        Commands.AddTo(command);
        // The lambda captures the option objects and reads nothing until it is called. The three
        // music switches are folded into a single MusicStart, with a null balance when
        // --music-balance was not given; the other values are copied one to one.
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
            FlyOver = r.GetValue(flyOver),
            InputFile = r.GetValue(input),
            Fps = r.GetValue(fps),
            Autopilot = r.GetValue(autopilot),
            Novice = r.GetValue(novice),
            Level = r.GetValue(level),
            RecordFile = r.GetValue(record),
            ReplayFile = r.GetValue(replay),
            CourseCode = r.GetValue(course),
        });
    }

    /// <summary>
    /// Shared by the options that take a file or folder. It judges only the text and never touches
    /// the disk, so a path to a missing file passes here and whoever opens it has to deal with
    /// that.
    /// </summary>
    private static void CheckPath(OptionResult r, string option, string what)
    {
        var value = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Trim serves the test alone, and a valid path keeps its outer spaces. A value of three
        // spaces trims to length 0 and is refused, with the spaces shown in quotes. The invalid
        // characters come from the platform, so the same text can pass on Linux and fail on
        // Windows.
        if (value.Trim().Length == 0 || value.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            r.AddError($"{option} needs {what}, not \"{value}\"");
    }
}
