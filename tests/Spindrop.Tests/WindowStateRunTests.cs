/*
 * Checks that a headless run leaves the window settings in the preferences file alone, by storing
 * a placement, running the built program on that folder and reading the file again.
 */
using Spindrop.Engine.Raylib;

namespace Spindrop.Tests;

public class WindowStateRunTests
{
    [Fact]
    public void A_headless_run_keeps_the_stored_window_state_as_it_was_even_a_bad_one()
    {
        using var dir = new TempFolder();
        var prefsPath = dir.File("preferences.json");
        var stored = new StoredPreferences(prefsPath);
        new WindowPlacement { Fullscreen = true, Width = 1600, Height = 900, Position = (-1900, 40) }.Write(stored);
        // Left for a window run to judge: a headless run neither repairs it nor warns of it.
        stored.SetInt(WindowPlacement.MaximizedKey, 7);
        stored.Save();

        var (code, err) = BuiltProgram.Run("--headless", "--frames", "10", "--seed", "1", "--data-dir", dir.Path);

        Assert.True(code == 0, err);
        // A warning about the bad value would be expected to name its key.
        Assert.DoesNotContain(WindowPlacement.MaximizedKey, err, StringComparison.Ordinal);
        // A new instance reads what is on disk after the run, not the values set above.
        var again = new StoredPreferences(prefsPath);
        // Fullscreen true is stored as 1, and the negative X must come back unchanged too.
        Assert.Equal((1, 7, 1600, 900, -1900, 40), (again.GetInt(WindowPlacement.FullscreenKey), again.GetInt(WindowPlacement.MaximizedKey),
            again.GetInt(WindowPlacement.WidthKey), again.GetInt(WindowPlacement.HeightKey), again.GetInt(WindowPlacement.XKey), again.GetInt(WindowPlacement.YKey)));
    }
}
