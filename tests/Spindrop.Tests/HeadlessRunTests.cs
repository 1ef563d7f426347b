/*
 * Runs the built program on a temporary data folder and judges it from outside, by its exit code,
 * its error output and the preferences file it leaves. One test carries values across two runs,
 * the other starts from a file that cannot be read.
 */
using System.Text.Json;

namespace Spindrop.Tests;

public class HeadlessRunTests
{
    [Fact]
    public void A_headless_run_leaves_preferences_that_the_next_run_reads_back()
    {
        using var dir = new TempFolder();
        var prefsPath = dir.File("preferences.json");

        var (code, err) = BuiltProgram.Run("--headless", "--frames", "300", "--seed", "1", "--data-dir", dir.Path);
        // The error text is passed as the message, so a failed run shows its own output.
        Assert.True(code == 0, err);
        Assert.True(File.Exists(prefsPath));
        var firstLine = err.Split('\n')[0];
        Assert.Contains("Spindrop", firstLine);
        Assert.Contains("seed 1", firstLine);
        Assert.Contains(dir.Path, firstLine);

        // Values written by an earlier game must survive a run that reads and saves them again.
        var stored = new StoredPreferences(prefsPath);
        stored.SetInt("GameLevel", 4);
        stored.SetFloat("AudioVol", 0.75f);
        // A name outside ASCII also checks that the text survives the encoding on both ways.
        stored.SetString("UserName", "Анна");
        stored.Save();

        (code, err) = BuiltProgram.Run("--headless", "--frames", "10", "--data-dir", dir.Path, "--log-level", "debug");
        Assert.True(code == 0, err);
        // The count of values read is looked for in a run with the log level set to debug.
        Assert.Matches(@"\d+ values read", err);
        var again = new StoredPreferences(prefsPath);
        Assert.Equal((4, 0.75f, "Анна"), (again.GetInt("GameLevel"), again.GetFloat("AudioVol"), again.GetString("UserName")));
    }

    [Fact]
    public void A_garbage_preferences_file_is_one_line_kept_aside_and_the_run_still_succeeds()
    {
        using var dir = new TempFolder();
        var prefsPath = dir.File("preferences.json");
        var garbage = new byte[] { 0x7b, 0x22, 0xff, 0x00, 0x13, 0x37 };
        File.WriteAllBytes(prefsPath, garbage);

        var (code, err) = BuiltProgram.Run("--headless", "--frames", "30", "--seed", "2", "--data-dir", dir.Path);

        Assert.True(code == 0, err);
        // Exactly one warning may appear, and it has to name the file.
        var warning = Assert.Single(err.Split('\n'), l => l.StartsWith("warning:", StringComparison.Ordinal));
        Assert.Contains(prefsPath, warning);
        var aside = Assert.Single(Directory.GetFiles(dir.Path, "preferences.json.bad-*"));
        // The bad file must be kept byte for byte, while a new file that parses as a JSON object
        // takes its place.
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        using var fresh = JsonDocument.Parse(File.ReadAllBytes(prefsPath));
        Assert.Equal(JsonValueKind.Object, fresh.RootElement.ValueKind);
    }
}
