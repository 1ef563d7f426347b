/*
 * Checks how Log reads level names, filters lines by level and looks after its file. Log is
 * static, so a test that opens the file also closes it, and the filtering test goes through
 * LogCapture to restore the settings afterwards.
 */
namespace Spindrop.Engine.Tests;

public class LogTests
{
    [Theory]
    [InlineData("debug", LogLevel.Debug)]
    [InlineData("INFO", LogLevel.Info)]
    [InlineData("warning", LogLevel.Warning)]
    [InlineData("warn", LogLevel.Warning)]
    [InlineData(" error ", LogLevel.Error)]
    public void Level_names_read_as_levels(string text, LogLevel expected)
    {
        Assert.True(Log.TryParseLevel(text, out var level));
        Assert.Equal(expected, level);
    }

    [Theory]
    [InlineData("")]
    [InlineData("none")]
    [InlineData("3")]
    [InlineData("verbose")]
    public void Other_level_names_are_refused(string text)
    {
        Assert.False(Log.TryParseLevel(text, out _));
    }

    [Fact]
    public void Lines_below_the_level_are_dropped_from_sinks_and_the_file()
    {
        using var dir = new TempFolder();
        // Declared after the folder, so it is disposed first.
        using var log = new LogCapture(LogLevel.Warning);
        var path = dir.File(Log.FileName);
        Assert.Null(Log.OpenFile(path));
        try
        {
            Log.Info("quiet");
            Log.Warning("loud");
        }
        finally
        {
            // Closed even when a line above throws, and before the file is read back below.
            Log.CloseFile();
        }

        Assert.Equal(["loud"], log.Lines.Select(l => l.Message));
        Assert.Equal("warning: loud" + Environment.NewLine, File.ReadAllText(path));
    }

    [Fact]
    public void A_long_log_is_moved_to_old_when_opened_and_a_bad_path_is_a_reason_not_an_exception()
    {
        using var dir = new TempFolder();
        var path = dir.File(Log.FileName);
        // One byte over the limit is enough to have the file moved.
        File.WriteAllBytes(path, new byte[Log.MaxFileBytes + 1]);

        Assert.Null(Log.OpenFile(path));
        Log.CloseFile();

        Assert.Equal(Log.MaxFileBytes + 1, new FileInfo(path + ".old").Length);
        Assert.Equal(0, new FileInfo(path).Length);
        // By now path is a file, so nothing can be created beneath it and OpenFile has to return
        // its reason.
        Assert.NotNull(Log.OpenFile(Path.Combine(path, "below-a-file.log")));
        Log.CloseFile();
    }
}
