/*
 * Runs the built program to record a game and to play the recording back, and compares the summary
 * and hash lines that each run prints. RecordAndReplay does this for one recording: it records
 * once, replays headless and, given a display, in the window, and demands the same end each time.
 * Tests that record in the window carry WindowRunFact and are skipped without a display. Other
 * tests cut a recording short to force a different end, or record under remapped keys.
 */
using Spindrop.Engine.Raylib;
using Spindrop.Play;

namespace Spindrop.Tests;

/// <summary>A run of the program in its window: skipped where there is no display (run these under xvfb-run).</summary>
public sealed class WindowRunFactAttribute : FactAttribute
{
    /// <summary>
    /// A test is skipped when its Skip text is set, so the display problem doubles as the reason
    /// shown; with no problem Skip stays null and the test runs.
    /// </summary>
    public WindowRunFactAttribute()
    {
        if (WindowHost.DisplayProblem() is { } problem)
            Skip = problem;
    }
}

public class ReplayRunTests
{
    /// <summary>
    /// Assert.Single fails on no match and on several, so a run has to print exactly one summary
    /// and one hash.
    /// </summary>
    private static (string Summary, string Hash) End(string stdout)
    {
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (Assert.Single(lines, l => l.StartsWith("summary ", StringComparison.Ordinal)), Assert.Single(lines, l => l.StartsWith("hash ", StringComparison.Ordinal)));
    }

    private static string[] Mode(bool window, params string[] args) => window ? args : ["--headless", .. args];

    /// <summary>Records a run, then replays the recording headless and, where there is a display, in the window.</summary>
    private static (string Summary, string Hash) RecordAndReplay(TempFolder dir, bool window, params string[] args)
    {
        // The file and the data folder are named by mode, so a test can record in both modes
        // within one temporary folder without one run touching the other's preferences.
        var file = dir.File(window ? "window.replay" : "headless.replay");
        var (code, recorded, err) = BuiltProgram.RunWithOutput(Mode(window, [.. args, "--data-dir", dir.File(window ? "wdata" : "hdata"), "--record", file]));
        Assert.True(code == 0, err);
        var end = End(recorded);
        foreach (var replayWindow in WindowHost.DisplayProblem() is null ? new[] { false, true } : [false])
        {
            // The replay gets only the file: the seed, the number of frames and the start values
            // have to come from the recording.
            var (again, replayed, replayErr) = BuiltProgram.RunWithOutput(Mode(replayWindow, "--replay", file));
            Assert.True(again == 0, $"{(window ? "window" : "headless")} recording replayed {(replayWindow ? "in the window" : "headless")}: {replayErr}");
            Assert.Equal(end, End(replayed));
        }
        return end;
    }

    [Fact]
    public void A_headless_play_recording_without_a_script_carries_the_start_and_replays_into_play()
    {
        using var dir = new TempFolder();
        // With no script and no autopilot, --play alone brings the run into play, so the recording
        // has to carry that start for a replay to get there.
        var end = RecordAndReplay(dir, window: false, "--play", "--seed", "4", "--frames", "100");

        Assert.Contains(" state playing ", end.Summary, StringComparison.Ordinal);
        // The line breaks on both sides ask for a whole line, not for these words inside another
        // one.
        Assert.Contains("\nstart play\n", File.ReadAllText(dir.File("headless.replay")), StringComparison.Ordinal);
    }

    [WindowRunFact]
    public void A_window_play_recording_carries_the_start_and_replays_into_play_in_both_modes()
    {
        using var dir = new TempFolder();
        var end = RecordAndReplay(dir, window: true, "--play", "--autopilot", "--seed", "3", "--frames", "200");

        Assert.Contains(" state playing ", end.Summary, StringComparison.Ordinal);
        Assert.Contains("\nstart play\n", File.ReadAllText(dir.File("window.replay")), StringComparison.Ordinal);
    }

    [WindowRunFact]
    public void The_window_and_headless_autopilot_runs_of_one_seed_end_alike_and_each_recording_replays_to_its_end_both_ways()
    {
        // With and without --play: the scene's starts and the pilot's first look at it come in the same order.
        foreach (var play in new[] { true, false })
        {
            using var dir = new TempFolder();
            string[] args = play ? ["--play", "--autopilot", "--seed", "3", "--frames", "300"] : ["--autopilot", "--seed", "3", "--frames", "300"];
            var window = RecordAndReplay(dir, window: true, args);
            var headless = RecordAndReplay(dir, window: false, args);

            // Each recording has already matched its own replays, so this one comparison ties the
            // window runs and the headless runs together.
            Assert.Equal(headless, window);
            Assert.Contains(" state playing ", window.Summary, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_replay_that_ends_elsewhere_than_its_recording_says_where_on_stderr_and_exits_1()
    {
        using var dir = new TempFolder();
        var file = dir.File("run.replay");
        var (code, recorded, err) = BuiltProgram.RunWithOutput("--headless", "--autopilot", "--seed", "2", "--frames", "120",
            "--data-dir", dir.File("data"), "--record", file);
        Assert.True(code == 0, err);
        var replay = Replay.Read(file, Replay.ProgramVersion, out var problem);
        Assert.True(replay is not null, problem);
        // The recording also stores the end that its run printed; a replay is measured against
        // this.
        Assert.Equal(End(recorded), replay.End);

        // The recording says it ended in play; its input, cut to the frame after the Play press, never leaves the first screen.
        var cut = dir.File("cut.replay");
        // The range 1..2 keeps a single frame, the second, while End still tells of all 120. Write
        // makes a new checksum, so the reader accepts the file and only the end can differ.
        File.WriteAllText(cut, new Replay { Version = replay.Version, Seed = replay.Seed, Ints = replay.Ints, Floats = replay.Floats, Frames = replay.Frames[1..2], End = replay.End }.Write());
        var (refused, output, message) = BuiltProgram.RunWithOutput("--headless", "--replay", cut);

        // Exit code 1 means that the replay ran but ended elsewhere; a recording that is refused
        // before it runs gives 2.
        Assert.Equal(1, refused);
        Assert.Contains(" state new ", End(output).Summary, StringComparison.Ordinal);
        Assert.Contains($"the recording at \"{replay.End!.Value.Summary}", message, StringComparison.Ordinal);
    }
}

public class RemappedReplayRunTests
{
    [Fact]
    public void A_run_recorded_under_remapped_controls_replays_to_the_same_end_and_one_under_the_defaults_carries_none()
    {
        using var dir = new TempFolder();
        // The folder has to exist before the run, since the preferences with the remapped keys are
        // written into it first.
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        // The player's own keys: I forward, J left, Q pause; the defaults (W, A, P) do nothing for these.
        File.WriteAllText(Path.Combine(data, StoredPreferences.FileName),
            """{ "strings": { "Controls": "SteerUp=I;SteerLeft=J;Pause=Q,Pad:Start" } }""");
        var script = dir.File("keys.txt");
        File.WriteAllText(script, "0 key:I 1\n40 key:J 1\n70 key:J 0\n150 key:Q 1\n151 key:Q 0\n");
        var file = dir.File("remapped.replay");
        var (code, recorded, err) = BuiltProgram.RunWithOutput("--headless", "--play", "--seed", "5", "--frames", "180",
            "--input", script, "--data-dir", data, "--record", file);
        Assert.True(code == 0, err);
        var end = End(recorded);
        // Shows that the remapped Q reached the game; without this check, two runs that both
        // ignored the keys would also end alike.
        Assert.Contains(" state paused ", end.Summary, StringComparison.Ordinal);
        Assert.Contains("\ncontrols ", File.ReadAllText(file), StringComparison.Ordinal);

        // No --data-dir is given here, so the key bindings have to come from the recording's
        // controls line.
        var (again, replayed, replayErr) = BuiltProgram.RunWithOutput("--headless", "--replay", file);

        Assert.True(again == 0, replayErr);
        Assert.Equal(end, End(replayed));

        var plain = dir.File("plain.replay");
        // The "fresh" folder holds no preferences file, so this run uses the default keys and its
        // recording has no controls line.
        Assert.Equal(0, BuiltProgram.Run("--headless", "--play", "--seed", "5", "--frames", "20", "--data-dir", dir.File("fresh"), "--record", plain).Code);
        Assert.DoesNotContain("\ncontrols ", File.ReadAllText(plain), StringComparison.Ordinal);
    }

    /// <summary>
    /// As in ReplayRunTests, exactly one line of each kind has to be there.
    /// </summary>
    private static (string Summary, string Hash) End(string stdout)
    {
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return (Assert.Single(lines, l => l.StartsWith("summary ", StringComparison.Ordinal)), Assert.Single(lines, l => l.StartsWith("hash ", StringComparison.Ordinal)));
    }
}
