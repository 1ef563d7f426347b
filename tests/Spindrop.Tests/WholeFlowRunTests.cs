namespace Spindrop.Tests;

/// <summary>The whole flow through an input script of key presses, as the command line runs it, read from its summary lines.</summary>
public class WholeFlowRunTests
{
    // Continue at frame 2100 and Play at 7100 leave the game paused behind the middle panel for the frames its course
    // takes to make (about 35 on level 1), then it runs.
    [Theory]
    [InlineData(2000, "summary level 1 state loseContinue ", " lives 4 ")]
    [InlineData(2110, "summary level 1 state paused ", " lives 3 ")]
    [InlineData(2150, "summary level 1 state playing ", " lives 3 ")]
    [InlineData(7000, "summary level 1 state victory ", " lives 3 ")]
    [InlineData(7110, "summary level 2 state paused score 0 ", " time 0.0 layer -1 of ")]
    [InlineData(7160, "summary level 2 state playing score 0 ", " layer -1 of ")]
    public void Play_a_loss_continue_a_victory_and_play_into_the_next_level(int frames, string begins, string holds)
    {
        var (summary, _) = RunWholeFlow(frames);
        Assert.StartsWith(begins, summary, StringComparison.Ordinal);
        Assert.Contains(holds, summary, StringComparison.Ordinal);
    }

    [Fact]
    public void A_course_made_over_frames_plays_to_the_same_end_as_one_made_at_once()
    {
        // The Continue's course made a few hundred objects a frame, or all in the frame of the press: the game then
        // runs the same, so the victory is the same to the last bit of the whirl's motion.
        var spread = RunWholeFlow(7000);
        GameScene.CourseWorkPerFrame = 0;
        try
        {
            Assert.Equal(spread, RunWholeFlow(7000));
        }
        finally
        {
            GameScene.CourseWorkPerFrame = GameScene.DefaultCourseWorkPerFrame;
        }
        Assert.StartsWith("summary level 1 state victory ", spread.Summary, StringComparison.Ordinal);
    }

    private static (string Summary, string Hash) RunWholeFlow(int frames)
    {
        // One process is one run: the game's shared state starts afresh, as in a new process.
        Spindrop.Game.VQGlbOptions.Reset();
        Spindrop.Game.VQLocale.Reset();
        using var dir = new TempFolder();
        var script = Path.Combine(AppContext.BaseDirectory, "Scripts", "whole-flow.txt");
        var (code, output, err) = ConsoleCapture.Run(() => Program.Run(["--headless", "--seed", "5", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", script, "--data-dir", dir.Path]));

        Assert.True(code == 0, err);
        var lines = output.Split('\n');
        return (Assert.Single(lines, l => l.StartsWith("summary ", StringComparison.Ordinal)), Assert.Single(lines, l => l.StartsWith("hash ", StringComparison.Ordinal)));
    }
}
