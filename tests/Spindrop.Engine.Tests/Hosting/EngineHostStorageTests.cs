/*
 * Checks what a HeadlessHost keeps in its data folder: a log file and the preferences. Hosts run
 * on paths below a temporary folder while a LogCapture collects the messages, so the file, the
 * captured lines and a later host's values can be compared. With a folder that cannot be made, the
 * host still runs and holds its preferences in memory.
 */
namespace Spindrop.Engine.Tests;

public class EngineHostStorageTests
{
    [Fact]
    public void A_host_without_a_data_folder_touches_no_disk()
    {
        using var host = new HeadlessHost();
        Assert.Null(host.Preferences.FilePath);
        Assert.Equal("", host.App.DataFolder);
    }

    [Fact]
    public void A_host_with_a_data_folder_logs_its_first_line_there_and_keeps_preferences_across_runs()
    {
        using var dir = new TempFolder();
        // The first line is written even when the level would hide it: every log must say which run it was.
        using var log = new LogCapture(LogLevel.Warning);
        var dataDir = Path.Combine(dir.Path, "made", "by", "host");
        using (var host = new HeadlessHost(new HostOptions { DataDir = dataDir, Seed = 77, Language = "ru" }))
        {
            Assert.Equal(SystemLanguage.Russian, host.App.SystemLanguage);
            host.Preferences.SetFloat("AudioVol", 0.25f);
            host.Quit();
        }

        var first = log.Lines[0].Message;
        Assert.Contains("Spindrop", first);
        Assert.Contains("seed 77", first);
        Assert.Contains(dataDir, first);
        Assert.StartsWith(first, File.ReadAllText(Path.Combine(dataDir, Log.FileName)));

        // This host gets nothing but the folder, so the 0.25 can only come from what the first one
        // saved.
        using var again = new HeadlessHost(new HostOptions { DataDir = dataDir });
        Assert.Equal(0.25f, again.Preferences.GetFloat("AudioVol"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void An_unwritable_data_folder_is_one_warning_for_the_whole_run()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        // A file stands where a folder is needed, so creating "data" below it fails even for an
        // administrator, whom denied permissions might not stop.
        File.WriteAllText(dir.File("blocker"), "");
        using var host = new HeadlessHost(new HostOptions { DataDir = Path.Combine(dir.File("blocker"), "data") });

        host.Preferences.SetInt("Scope", 3);
        host.Step(3);
        host.Quit();

        Assert.Contains("data folder", Assert.Single(log.Warnings));
        Assert.Equal(3, host.Preferences.GetInt("Scope"));
    }
}
