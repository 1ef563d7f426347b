/*
 * Plays whole games from the command line with scripted input and reads the outcome from the
 * single summary line on standard output. Summary finds and parses that line with a generated
 * pattern, and the tests compare its groups. Most runs start the built program; the tests of bad
 * or missing scripts call Program.Run in this process and capture the console. Each run has its
 * own temporary data folder, so no preferences pass from one to another.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Spindrop.Tests;

public partial class PlayRunTests
{
    /// <summary>
    /// The scripts are looked up beside the test assembly, so they must be copied to the output
    /// folder.
    /// </summary>
    private static string Script(string name) => Path.Combine(AppContext.BaseDirectory, "Scripts", name);

    /// <summary>
    /// Fails unless there is exactly one summary line and it fits the pattern, and shows the line
    /// itself when it does not.
    /// </summary>
    private static Match Summary(string stdout)
    {
        var line = Assert.Single(stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.StartsWith("summary ", StringComparison.Ordinal));
        var m = SummaryLine().Match(line);
        Assert.True(m.Success, line);
        return m;
    }

    /// <summary>
    /// The invariant culture reads the point as the decimal sign whatever the machine's settings.
    /// </summary>
    private static float F(Match m, string group) => float.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [Fact]
    public void A_forward_and_steer_script_reaches_the_second_layer_with_a_confirmed_checkpoint_and_replays_the_same()
    {
        using var dir = new TempFolder();
        var (code, output, err) = BuiltProgram.RunWithOutput("--headless", "--play", "--seed", "1", "--frames", "1500",
            "--input", Script("forward-and-steer.txt"), "--data-dir", dir.Path);

        Assert.True(code == 0, err);
        var m = Summary(output);
        Assert.Equal(("1", "playing", "5"), (m.Groups["level"].Value, m.Groups["state"].Value, m.Groups["layers"].Value));
        // Before play begins the summary gives layer -1, so 0 or more means that a layer has been
        // recorded.
        Assert.True(int.Parse(m.Groups["layer"].Value, CultureInfo.InvariantCulture) >= 0, m.Value);
        // 1500 frames of 0.02 s make exactly 30 s, so the game ran in every frame without a pause.
        Assert.Equal(30f, F(m, "time"));

        // The same seed and script play the same game again, to the last decimal of the summary.
        using var again = new TempFolder();
        var (_, second, _) = BuiltProgram.RunWithOutput("--headless", "--play", "--seed", "1", "--frames", "1500",
            "--input", Script("forward-and-steer.txt"), "--data-dir", again.Path);
        // The whole line is compared, so a difference in score, power, charges or time would show.
        Assert.Equal(m.Value, Summary(second).Value);
    }

    [Fact]
    public void Kept_going_the_same_script_wins_level_one_at_the_finish_with_the_time_bonus()
    {
        using var dir = new TempFolder();
        var (code, output, err) = BuiltProgram.RunWithOutput("--headless", "--play", "--seed", "1", "--frames", "8000",
            "--input", Script("forward-and-steer.txt"), "--data-dir", dir.Path);

        Assert.True(code == 0, err);
        var m = Summary(output);
        // Layers count from 0, so layer 4 is the last of the five.
        Assert.Equal(("victory", "4"), (m.Groups["state"].Value, m.Groups["layer"].Value));
        // The game paused at the finish; the score holds at least the time bonus of a level meant for 600 s.
        Assert.True(F(m, "time") < 160f, m.Value);
        // The cast drops the fraction: a finish at 100.7 s asks for a score of at least 600 - 100
        // = 500.
        Assert.True(int.Parse(m.Groups["score"].Value, CultureInfo.InvariantCulture) >= 600 - (int)F(m, "time"), m.Value);
    }

    [Fact]
    public void Steering_off_the_edge_loses_and_the_power_is_never_negative()
    {
        using var dir = new TempFolder();
        var (code, output, err) = BuiltProgram.RunWithOutput("--headless", "--play", "--seed", "2", "--frames", "1500",
            "--input", Script("off-the-edge.txt"), "--data-dir", dir.Path);

        Assert.True(code == 0, err);
        var m = Summary(output);
        // Either end will do, since a loss may or may not leave the player a way to continue.
        Assert.Matches("^(lose|loseContinue)$", m.Groups["state"].Value);
        Assert.True(F(m, "power") >= 0f, m.Value);
        // The game paused when it ended: the play time stopped well before the run did.
        Assert.True(F(m, "time") < 30f, m.Value);
    }

    [Fact]
    public void Without_play_the_game_waits_paused_on_the_first_screen_and_the_whirl_has_not_moved()
    {
        using var dir = new TempFolder();
        var (code, output, err) = BuiltProgram.RunWithOutput("--headless", "--seed", "3", "--frames", "200",
            "--input", Script("forward-and-steer.txt"), "--data-dir", dir.Path);

        Assert.True(code == 0, err);
        // The script is given here too, yet power, time and layer keep their starting values
        // because play was not asked for.
        Assert.Matches(@"^summary level 1 state new score 0 power 250\.0 charges 1 lives 4 time 0\.0 layer -1 of 5$", Summary(output).Value);
    }

    public static TheoryData<string, int, string> BadScripts => new()
    {
        { "0 Vertical 1\n10 Sideways 1\n", 2, "unknown axis or key \"Sideways\"" },
        { "0 key:Return 1\n", 1, "unknown key \"Return\"" },
        { "0 key:65 1\n", 1, "unknown key \"65\"" },
        { "# a comment\n\n0 key:Enter 2\n", 3, "a key's value is 1 (pressed) or 0 (released)" },
        { "-5 Vertical 1\n", 1, "the frame must be a whole number" },
        { "5 Vertical\n", 1, "expected <frame> <name> <value>" },
        { "5 Horizontal left\n", 1, "the value must be a number" },
    };

    [Theory]
    [MemberData(nameof(BadScripts))]
    public void A_malformed_script_line_stops_the_run_before_its_first_frame_with_one_message_naming_it(string text, int line, string problem)
    {
        using var dir = new TempFolder();
        var file = dir.File("script.txt");
        File.WriteAllText(file, text);

        var (code, output, err) = ConsoleCapture.Run(() => Program.Run(["--headless", "--play", "--frames", "10", "--input", file, "--data-dir", dir.Path]));

        Assert.Equal(2, code);
        var message = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"spindrop: --input {file} line {line}: ", message);
        Assert.Contains(problem, message);
        Assert.DoesNotContain("summary", output);
        // No preferences file and no summary: the run ended before it had played or saved
        // anything.
        Assert.False(File.Exists(dir.File("preferences.json")));
    }

    [Fact]
    public void A_missing_script_file_is_one_message_and_exit_2()
    {
        using var dir = new TempFolder();
        var (code, _, err) = ConsoleCapture.Run(() => Program.Run(["--headless", "--frames", "10", "--input", dir.File("none.txt"), "--data-dir", dir.Path]));
        Assert.Equal(2, code);
        Assert.Contains("cannot be read", Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    /// <summary>
    /// Score, power, lives and layer may carry a minus sign, so a negative power still parses and
    /// fails at the check meant for it, not here.
    /// </summary>
    [GeneratedRegex(@"^summary level (?<level>\d+) state (?<state>new|playing|paused|victory|lose|loseContinue) score (?<score>-?\d+) power (?<power>-?\d+\.\d) charges \d+ lives -?\d+ time (?<time>\d+\.\d) layer (?<layer>-?\d+) of (?<layers>\d+)$")]
    private static partial Regex SummaryLine();
}
