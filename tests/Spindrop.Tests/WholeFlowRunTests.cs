namespace Spindrop.Tests;

/// <summary>The whole flow through an input script of key presses, as the command line runs it, read from its summary lines.</summary>
public class WholeFlowRunTests
{
    [Theory]
    [InlineData(2000, "summary level 1 state loseContinue ", " lives 4 ")]
    [InlineData(2110, "summary level 1 state playing ", " lives 3 ")]
    [InlineData(7000, "summary level 1 state victory ", " lives 3 ")]
    [InlineData(7110, "summary level 2 state playing score 0 ", " time 0.2 layer -1 of ")]
    public void Play_a_loss_continue_a_victory_and_play_into_the_next_level(int frames, string begins, string holds)
    {
        // One process is one run: the game's shared state starts afresh, as in a new process.
        Spindrop.Game.VQGlbOptions.Reset();
        Spindrop.Game.VQLocale.Reset();
        using var dir = new TempFolder();
        var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "whole-flow.txt");
        var (code, output, err) = ConsoleCapture.Run(() => Program.Run(["--headless", "--seed", "5", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", script, "--data-dir", dir.Path]));

        Assert.True(code == 0, err);
        var summary = Assert.Single(output.Split('\n'), l => l.StartsWith("summary ", StringComparison.Ordinal));
        Assert.StartsWith(begins, summary, StringComparison.Ordinal);
        Assert.Contains(holds, summary, StringComparison.Ordinal);
    }
}
