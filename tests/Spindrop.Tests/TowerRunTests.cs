namespace Spindrop.Tests;

public class TowerRunTests
{
    [Fact]
    public void A_scripted_run_down_a_level_with_towers_logs_the_bullets_they_fire()
    {
        using var dir = new TempFolder();
        // A first run writes a new player's start values; then the stored level moves on.
        var (first, firstErr) = BuiltProgram.Run("--headless", "--frames", "1", "--data-dir", dir.Path);
        Assert.True(first == 0, firstErr);
        // Level 20 with seed 7 has a glass wall across layer 0 and a tower beside the way on after it.
        var stored = new StoredPreferences(dir.File("preferences.json"));
        stored.SetInt("GameLevel", 20);
        stored.Save();
        var script = dir.File("forward.txt");
        File.WriteAllText(script, "0 Vertical 1\n");

        var (code, output, err) = BuiltProgram.RunWithOutput("--headless", "--play", "--seed", "7", "--frames", "900",
            "--data-dir", dir.Path, "--input", script, "--log-level", "debug");

        Assert.True(code == 0, err);
        Assert.Contains("summary level 20 state playing", output);
        var shots = err.Split('\n').Where(l => l.Contains("bullet fired", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(shots);
        Assert.All(shots, l => Assert.StartsWith("Tower(Clone): bullet fired from (", l));
    }
}
