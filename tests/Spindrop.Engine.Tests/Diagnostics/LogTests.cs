/*
 * Exercises the static Log: parsing level names, filtering by level, escaping messages, and
 * opening its file when the old one is too long, the disk is full, or a link or pipe stands in its
 * place. The tests take null from Log.OpenFile as success and anything else as the reason for
 * failure. The open file and WrapFileStream are shared by the whole process, so a test closes the
 * one and resets the other before it ends. The file is closed before its contents are checked,
 * while LogCapture collects the same lines in memory.
 */
namespace Spindrop.Engine.Tests;

public class LogTests
{
    /// <summary>
    /// Case and surrounding spaces are ignored, and "warn" is accepted beside "warning".
    /// </summary>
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

    /// <summary>
    /// "3" is here because Enum.TryParse alone would take a number as a level.
    /// </summary>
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
        // The level given here governs both the captured lines and the file.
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
            Log.CloseFile();
        }

        Assert.Equal(["loud"], log.Lines.Select(l => l.Message));
        // The file puts the level before a warning, while the captured message stays bare. Info
        // lines get no prefix, as the "kept" line in the full-disk test shows.
        Assert.Equal("warning: loud" + Environment.NewLine, File.ReadAllText(path));
    }

    [Fact]
    public void A_long_log_is_moved_to_old_when_opened_and_a_bad_path_is_a_reason_not_an_exception()
    {
        using var dir = new TempFolder();
        var path = dir.File(Log.FileName);
        // One byte over the limit, the smallest size that must be moved aside.
        File.WriteAllBytes(path, new byte[Log.MaxFileBytes + 1]);

        Assert.Null(Log.OpenFile(path));
        Log.CloseFile();

        Assert.Equal(Log.MaxFileBytes + 1, new FileInfo(path + ".old").Length);
        Assert.Equal(0, new FileInfo(path).Length);
        // path is an ordinary file by now, so nothing can be created beneath it and the open has
        // to fail.
        Assert.NotNull(Log.OpenFile(Path.Combine(path, "below-a-file.log")));
        Log.CloseFile();
    }

    [Fact]
    public void A_full_disk_drops_log_lines_says_so_once_and_a_line_that_gets_through_ends_it()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var path = dir.File(Log.FileName);
        var full = true;
        // Set before the open so that the log's stream gets wrapped. The lambda reads the captured
        // variable on each call, so changing full fills or frees the disk under the open file.
        Log.WrapFileStream = s => new FullDiskStream(s, full: () => full);
        try
        {
            Assert.Null(Log.OpenFile(path));
            Log.Info("lost 1");
            Log.Warning("lost 2");
            full = false;
            Log.Info("kept");
            full = true;
            Log.Info("lost 3");
        }
        finally
        {
            // Reset even when an assertion fails, or later tests would log through the failing
            // stream.
            Log.WrapFileStream = null;
            Log.CloseFile();
        }

        // Lost lines are gone for good: none is held back and written once there is room again.
        Assert.Equal("kept" + Environment.NewLine, File.ReadAllText(path));
        // The filter is needed because "lost 2" is itself a warning and is captured too.
        var reports = log.Warnings.Where(w => w.Contains("cannot be written", StringComparison.Ordinal)).ToList();
        // "lost 1" brings the first report and "lost 2" adds none; "kept" ends that spell, so
        // "lost 3" brings the second.
        Assert.Equal(2, reports.Count);
        Assert.Contains(path, reports[0]);
    }

    [Fact]
    public void A_host_starts_and_runs_on_a_full_disk()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        Log.WrapFileStream = s => new FullDiskStream(s, full: static () => true);
        try
        {
            // Disposed at the end of the try block, before the finally runs, so shutting down on a
            // full disk is covered as well.
            using var host = new EngineHost(new HostOptions { DataDir = dir.Path, Seed = 1 });
            Log.Warning("mid-run");
            host.Preferences.SetInt("GameLevel", 3);
            host.Preferences.Save();
        }
        finally
        {
            Log.WrapFileStream = null;
            Log.CloseFile();
        }

        // The disk never recovers here, so the whole run counts as one spell with one report.
        Assert.Single(log.Warnings, w => w.Contains("cannot be written", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("a\nwarning: forged", "a\\nwarning: forged")]
    [InlineData("cr\r\nlf", "cr\\r\\nlf")]
    [InlineData("tab\tbell\u0007esc\u001bnel\u0085ls\u2028", "tab\\tbell\\u0007esc\\u001bnel\\u0085ls\\u2028")]
    [InlineData("plain \\ Игрок", "plain \\ Игрок")]
    public void One_call_is_one_line_in_the_file_whatever_the_message_holds(string message, string written)
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var path = dir.File(Log.FileName);
        Assert.Null(Log.OpenFile(path));
        try
        {
            Log.Warning(message);
        }
        finally
        {
            Log.CloseFile();
        }

        Assert.Equal("warning: " + written + Environment.NewLine, File.ReadAllText(path));
    }

    /// <summary>
    /// Covers a link to an existing file and a dangling one, where writing through the link would
    /// create the target.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_link_named_spindrop_log_is_kept_aside_with_one_warning_and_not_written_through(bool targetExists)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        using var log = new LogCapture();
        var path = dir.File(Log.FileName);
        var target = outside.File("victim");
        if (targetExists)
            File.WriteAllText(target, "kept");
        File.CreateSymbolicLink(path, target);

        Assert.Null(Log.OpenFile(path));
        try
        {
            Log.Info("line");
        }
        finally
        {
            Log.CloseFile();
        }

        // An existing target keeps its text; a missing one must still be missing, which makes both
        // sides null.
        Assert.Equal(targetExists ? "kept" : null, File.Exists(target) ? File.ReadAllText(target) : null);
        Assert.Null(new FileInfo(path).LinkTarget);
        // Only the end is compared, which leaves room for lines logged before this one.
        Assert.EndsWith("line" + Environment.NewLine, File.ReadAllText(path));
        var warning = Assert.Single(log.Warnings);
        // The link itself was renamed and not followed, so it still points to the same target.
        Assert.Equal(target, new FileInfo(path + ".link").LinkTarget);
        Assert.Contains(path + ".link", warning);
    }

    [Fact]
    public async Task A_fifo_named_spindrop_log_does_not_block_the_open()
    {
        if (OperatingSystem.IsWindows())
            return;
        using var dir = new TempFolder();
        var path = dir.File(Log.FileName);
        SpecialFiles.MakeFifo(path);

        // Opening a pipe to write waits for a reader for ever; the guard turns that into a failure, not a hung run.
        var open = Task.Run(() => Log.OpenFile(path));
        try
        {
            // WhenAny returns whichever task finishes first; getting the delay back means the open
            // is still blocked after 30 seconds.
            Assert.Same(open, await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(30))));
        }
        finally
        {
            Log.CloseFile();
        }
        // Holds for an untouched pipe as well as for an empty regular file put in its place.
        Assert.True(File.Exists(path) && new FileInfo(path).Length == 0);
    }
}
