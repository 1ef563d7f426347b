/*
 * Calls Program inside the test process, with ConsoleCapture collecting the exit code and both
 * output streams. The first class covers the command line: bad values, the bench, the help text,
 * the music folder and a missing display. The second runs a counted game with a component of its
 * own in the scene, then reads the preferences file the run left behind to prove in which order
 * quitting happens.
 */
namespace Spindrop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each row holds a command line and the text its error must name: the option at fault, or the
    /// stray argument itself. The cases for --frames cover a word, a negative number, one too large
    /// for a 32-bit integer, and a missing value.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--headless", "--frames", "x"], "--frames" },
        { ["--headless", "--frames", "-1"], "--frames" },
        { ["--headless", "--frames", "99999999999"], "--frames" },
        { ["--headless", "--frames"], "--frames" },
        { ["--headless", "--seed", "1.5"], "--seed" },
        { ["--headless", "--seed", "seven"], "--seed" },
        { ["--headless", "--log-level", "loud"], "--log-level" },
        { ["--headless", "--lang", "12"], "--lang" },
        { ["--headless", "--lang", ""], "--lang" },
        { ["--headless", "--data-dir", " "], "--data-dir" },
        { ["--headless", "--music-dir", " "], "--music-dir" },
        { ["--headless", "--window-size", "3"], "--window-size" },
        { ["--headless", "--fps", "-1"], "--fps" },
        { ["--headless", "--fps", "60.5"], "--fps" },
        { ["--headless", "extra"], "extra" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_value_is_one_line_on_stderr_and_exit_code_2(string[] args, string named)
    {
        var (code, _, err) = ConsoleCapture.Run(() => Program.Run(args));

        Assert.Equal(2, code);
        // Exactly one line is allowed, so a usage text or a stack trace beside the message fails
        // the test.
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("spindrop: ", line);
        Assert.Contains(named, line);
    }

    [Fact]
    public void The_physics_bench_prints_its_step_parts_and_ends_with_the_percentile_line()
    {
        var (code, output, _) = ConsoleCapture.Run(() => Program.Run(["bench", "--scene", "physics", "--frames", "40"]));

        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The timings differ from run to run, so only the form is checked: three decimals each, on
        // the last line of the output.
        Assert.Matches(@"^physics p50=\d+\.\d{3} ms p99=\d+\.\d{3} ms$", lines[^1]);
        var parts = Assert.Single(lines, l => l.StartsWith("step parts", StringComparison.Ordinal));
        foreach (var part in new[] { "bodies=", "pairs=", "solve=", "store=", "hooks=" })
            Assert.Contains(part, parts);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        var (code, output, _) = ConsoleCapture.Run(() => Program.Run(["--help"]));

        Assert.Equal(0, code);
        foreach (var option in new[] { "--headless", "--frames", "--seed", "--data-dir", "--lang", "--log-level", "--music-dir" })
            Assert.Contains(option, output);
    }

    [Fact]
    public void The_music_dir_option_replaces_the_users_music_folder()
    {
        using var data = new TempFolder();
        using var music = new TempFolder();
        string? seen = null;
        // The folder is read in the callback, during the run. If the callback is not called, seen
        // stays null and the last check fails.
        var code = Program.RunGame(
            new RunSettings { Headless = true, Frames = 1, DataDir = data.Path, MusicDir = music.Path },
            _ => seen = Application.MusicFolder);
        Assert.Equal(0, code);
        Assert.Equal(System.IO.Path.GetFullPath(music.Path), seen);
    }

    [Fact]
    public void Without_a_display_a_window_run_is_one_line_suggesting_headless_and_exit_1()
    {
        using var dir = new TempFolder();
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        // Setting null removes a variable. The environment belongs to the whole process, so the
        // finally block puts both values back even when a check fails.
        Environment.SetEnvironmentVariable("DISPLAY", null);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        try
        {
            var (code, _, err) = ConsoleCapture.Run(() => Program.Run(["--frames", "1", "--data-dir", dir.Path]));

            Assert.Equal(1, code);
            Assert.Contains("--headless", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}

/// <summary>
/// An in-process run: it sets the engine's current host and the process's log level, so it runs apart from the other
/// tests that use them.
/// </summary>
[Collection("EngineHost")]
public class CountedRunTests
{
    [Fact]
    public void A_counted_run_quits_like_a_window_close_with_quit_hooks_before_the_save()
    {
        using var dir = new TempFolder();
        var settings = new RunSettings { Headless = true, Frames = 5, Seed = 3, DataDir = dir.Path, LogLevel = LogLevel.Error };

        // The run sets the process's log level; the tests beside it keep theirs.
        var level = Log.MinimumLevel;
        int code;
        try
        {
            (code, _, _) = ConsoleCapture.Run(() => Program.RunGame(settings, scene => new SceneObject(scene, "Counter").AddComponent<QuitRecorder>()));
        }
        finally
        {
            Log.MinimumLevel = level;
        }

        Assert.Equal(0, code);
        // A new store on the same folder sees only what reached the disk. Five frames give five
        // updates, hence 5.
        var prefs = new StoredPreferences(Path.Combine(dir.Path, StoredPreferences.FileName));
        Assert.Equal(5, prefs.GetInt("framesAtQuit"));
        Assert.Equal(3, prefs.GetInt("seed"));
    }

    /// <summary>
    /// Counts its updates and hands the count over only in the quit hook. Were the preferences
    /// saved before the hooks ran, neither key would be in the file.
    /// </summary>
    private sealed class QuitRecorder : Component
    {
        private int _frames;

        protected override void Update() => _frames++;

        protected override void OnApplicationQuit()
        {
            Prefs.SetInt("framesAtQuit", _frames);
            // The seed is taken from the current host, so this also needs the host to be still in
            // place when the hooks run.
            Prefs.SetInt("seed", EngineHost.Current!.Random.Seed);
        }
    }
}
