/*
 * Starts the built program headless and judges each run by its exit code, its stdout lines and its
 * stderr text. The autopilot and novice runs are read through their summary and hash lines, which
 * also serve to compare a run with its repeat or its replay. Runs that write data get a folder
 * inside a temporary one that is removed with the test. The last two tests start no program and
 * check PlayReport on its own.
 */
using System.Text.RegularExpressions;
using Spindrop.Autopilot;
using Spindrop.Play;

namespace Spindrop.Tests;

public class AutopilotRunTests
{
    /// <summary>
    /// Picks the one stdout line that begins with the given text. It fails when there is none and
    /// also when there are two, so a summary printed twice is caught here too.
    /// </summary>
    private static string Line(string stdout, string start) =>
        Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void The_autopilot_presses_play_steers_down_level_one_and_the_run_ends_at_the_finish()
    {
        using var dir = new TempFolder();
        var (code, output, err) = BuiltProgram.RunWithOutput("--headless", "--autopilot", "--level", "1", "--seed", "2", "--frames", "30000", "--data-dir", dir.Path);

        Assert.True(code == 0, err);
        var summary = Line(output, "summary ");
        Assert.Matches(@"^summary level 1 state victory .* layer 4 of 5$", summary);
        Assert.Equal("autopilot start power 250.0", Line(output, "autopilot start "));
        // It stopped at the finish, long before the frame limit.
        var time = float.Parse(Regex.Match(summary, @"time ([\d.]+)").Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // The lower bound rules out a run that ended almost at once, the upper one a run that
        // wandered. The time is parsed with the invariant culture because the program prints a
        // decimal point whatever the machine's locale.
        Assert.InRange(time, 30f, 300f);
        Assert.Matches("^hash [0-9a-f]{16}$", Line(output, "hash "));
    }

    [Fact]
    public void The_novice_plays_level_one_to_its_end_and_the_same_seed_plays_the_same_way_again()
    {
        using var dir = new TempFolder();
        (string Summary, string Hash) Run(string data)
        {
            var (code, output, err) = BuiltProgram.RunWithOutput("--headless", "--novice", "--level", "1", "--seed", "3", "--frames", "30000", "--data-dir", Path.Combine(dir.Path, data));
            Assert.True(code == 0, err);
            return (Line(output, "summary "), Line(output, "hash "));
        }

        var first = Run("a");
        // The novice may win or lose; what matters is that the level ended. A run cut off by the
        // frame limit would not match.
        Assert.Matches(@"^summary level 1 state (victory|lose) ", first.Summary);
        // Its reactions and slips are drawn from the run's seed: a second run is the same run.
        Assert.Equal(first, Run("b"));
        // Asking for both pilots must fail at the start, with a message that names the option.
        var (both, _, bothErr) = BuiltProgram.RunWithOutput("--headless", "--novice", "--autopilot", "--frames", "1", "--data-dir", Path.Combine(dir.Path, "c"));
        Assert.NotEqual(0, both);
        Assert.Contains("--novice", bothErr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_way_blocked_by_glass_before_a_patrolling_tornado_is_taken_and_the_run_ends_before_the_frame_cap()
    {
        // Level 19, seed 1: on layer 2 a pane closes the middle of the corridor in the row before a tornado's; the
        // pilot used to turn to one side and back as the tornado moved, until the frame cap. The level takes about
        // 26,000 frames when the pilot goes on.
        using var dir = new TempFolder();
        // The limit of 28000 leaves about 2,000 frames over what the level takes, so a pilot that
        // dithers again hits it and its summary shows neither victory nor lose.
        var (code, output, err) = BuiltProgram.RunWithOutput("--headless", "--autopilot", "--level", "19", "--seed", "1", "--frames", "28000", "--data-dir", dir.Path);

        Assert.True(code == 0, err);
        Assert.Matches(@"^summary level 19 state (victory|lose) ", Line(output, "summary "));
    }

    [Fact]
    public void A_recorded_run_replays_to_the_same_summary_and_hash_and_a_damaged_or_foreign_recording_is_refused()
    {
        using var dir = new TempFolder();
        var file = Path.Combine(dir.Path, "run.replay");
        // 2500 frames: the first layers with their checkpoints, the streaming and a changing course.
        var (code, recorded, err) = BuiltProgram.RunWithOutput("--headless", "--autopilot", "--level", "2", "--seed", "5", "--frames", "2500",
            "--data-dir", Path.Combine(dir.Path, "data"), "--record", file);
        Assert.True(code == 0, err);

        // Only the file is passed: level, seed and steering must all come out of the recording for
        // the two lines to match.
        var (again, replayed, replayErr) = BuiltProgram.RunWithOutput("--headless", "--replay", file);
        Assert.True(again == 0, replayErr);
        Assert.Equal(Line(recorded, "summary "), Line(replayed, "summary "));
        Assert.Equal(Line(recorded, "hash "), Line(replayed, "hash "));

        var text = File.ReadAllText(file);
        var damaged = Path.Combine(dir.Path, "damaged.replay");
        // Looks for a line starting with "f " in the second half, so the start of the file stays
        // intact. The match is three characters long, so at + 3 is the first character of the
        // line's content; it becomes a 9 and the length stays the same.
        var at = text.IndexOf("\nf ", text.Length / 2, StringComparison.Ordinal);
        File.WriteAllText(damaged, text[..(at + 3)] + "9" + text[(at + 4)..]);
        var cut = Path.Combine(dir.Path, "cut.replay");
        File.WriteAllText(cut, text[..(text.Length / 2)]);
        var foreign = Path.Combine(dir.Path, "foreign.replay");
        var other = Replay.Read(file, Replay.ProgramVersion, out var problem);
        Assert.True(other is not null, problem);
        // Everything but the version is copied from the good recording and written out again by
        // Replay itself, so the version is the only reason left to refuse it.
        File.WriteAllText(foreign, new Replay { Version = "0.9.0+0000000", Seed = other.Seed, Ints = other.Ints, Floats = other.Floats, Frames = other.Frames }.Write());

        foreach (var (path, says) in new[] { (damaged, "damaged"), (cut, "damaged"), (foreign, "recorded by version 0.9.0+0000000") })
        {
            var (refused, output, message) = BuiltProgram.RunWithOutput("--headless", "--replay", path);
            Assert.Equal(2, refused);
            Assert.Contains(says, message, StringComparison.Ordinal);
            // A refusal is exit code 2 with a single line on stderr, and no summary on stdout
            // shows that nothing was played.
            Assert.Single(message.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.DoesNotContain("summary", output, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Two_ways_of_steering_at_once_are_refused()
    {
        using var dir = new TempFolder();
        var script = Path.Combine(dir.Path, "s.txt");
        // The script really exists, so the refusal comes from the two ways of steering and not
        // from a missing file.
        File.WriteAllText(script, "0 Vertical 1\n");
        var (code, err) = BuiltProgram.Run("--headless", "--autopilot", "--input", script, "--frames", "10", "--data-dir", dir.Path);
        Assert.Equal(2, code);
        Assert.Contains("give only one", err, StringComparison.Ordinal);
    }

    [Fact]
    public void The_report_line_takes_medians_over_the_won_runs_and_counts_losses_by_layer_and_cause()
    {
        var runs = new[]
        {
            PlayReport.Parse(3, 1, "autopilot start power 250.0\nautopilot loss layer 2 cause fell\nsummary level 3 state victory score 9 power 100.0 charges 1 lives 3 time 90.0 layer 4 of 6\n", null),
            PlayReport.Parse(3, 2, "autopilot start power 250.0\nsummary level 3 state victory score 9 power 200.0 charges 1 lives 4 time 110.0 layer 4 of 6\n", null),
            PlayReport.Parse(3, 3, "autopilot start power 250.0\nautopilot loss layer 2 cause fell\nautopilot loss layer 5 cause shot\nsummary level 3 state lose score 9 power 0.0 charges 1 lives 0 time 300.0 layer 4 of 6\n", null),
            PlayReport.Parse(3, 4, "autopilot start power 250.0\nsummary level 3 state playing score 9 power 10.0 charges 1 lives 4 time 1800.0 layer 1 of 6\n", null),
        };
        // Lives: one continue in run 1, one of two losses continued in run 3.
        Assert.Equal("level 3 won 2/4 time 100 power 150 (60%) lives 2 losses -1:stuck×1 2:fell×2 5:shot×1", PlayReport.Line("level 3", runs));
    }

    /// <summary>
    /// One core is left free, but the count does not fall below one: a single core still gives 1
    /// job, not 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(8, 7)]
    [InlineData(15, 14)]
    [InlineData(64, 63)]
    public void The_report_runs_on_every_core_but_one_by_default(int cores, int jobs) =>
        Assert.Equal(jobs, PlayReport.DefaultJobs(cores));
}
