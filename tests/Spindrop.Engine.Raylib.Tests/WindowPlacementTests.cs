/*
 * Checks how a window's size, place and fullscreen state are read from stored preferences, fitted
 * to the screens, followed while the window changes, and written back. Nearly everything runs on
 * WindowPlacement and StoredPreferences values alone; the last test opens a real window and
 * follows the state through the file across two runs. Read and Fit add a line to a list for each
 * problem they meet, and the tests check the number of lines, not their wording. Tests that need a
 * preferences file keep it in a temporary folder owned by the test instance.
 */
namespace Spindrop.Engine.Raylib.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spindrop-placement-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Builds a store without a file. The runtime type of each value picks the setter, so a row can
    /// store a float or a string under a key that is read as an int.
    /// </summary>
    private static StoredPreferences Prefs(params (string Key, object Value)[] values)
    {
        var prefs = new StoredPreferences(null);
        foreach (var (key, value) in values)
        {
            switch (value)
            {
                case int i:
                    prefs.SetInt(key, i);
                    break;
                case float f:
                    prefs.SetFloat(key, f);
                    break;
                default:
                    // Whatever is not an int or a float must be a string; a bool or a double in a
                    // row would throw here.
                    prefs.SetString(key, (string)value);
                    break;
            }
        }
        return prefs;
    }

    /// <summary>
    /// The columns are the stored values, then the expected fullscreen flag, width, height and
    /// position, and the number of problem lines. 1280 by 720 is the default that rows with
    /// unusable sizes fall back to. Width and height count as a pair, and so do X and Y: one
    /// without the other is ignored with a line.
    /// </summary>
    public static TheoryData<(string, object)[], bool, int, int, (int, int)?, int> StoredStates => new()
    {
        // Nothing stored yet: the defaults, silently.
        { [], false, 1280, 720, null, 0 },
        { [(WindowPlacement.FullscreenKey, 1), (WindowPlacement.WidthKey, 1600), (WindowPlacement.HeightKey, 900), (WindowPlacement.XKey, -1900), (WindowPlacement.YKey, 40)], true, 1600, 900, (-1900, 40), 0 },
        // Too small is raised to the smallest, keeping the side that was big enough.
        { [(WindowPlacement.WidthKey, 300), (WindowPlacement.HeightKey, 500)], false, 640, 500, null, 1 },
        // Nonsense is ignored as a whole.
        { [(WindowPlacement.WidthKey, -5), (WindowPlacement.HeightKey, 720)], false, 1280, 720, null, 1 },
        { [(WindowPlacement.WidthKey, 1_000_000), (WindowPlacement.HeightKey, 720)], false, 1280, 720, null, 1 },
        { [(WindowPlacement.WidthKey, "wide"), (WindowPlacement.HeightKey, 720)], false, 1280, 720, null, 1 },
        { [(WindowPlacement.WidthKey, 1024)], false, 1280, 720, null, 1 },
        { [(WindowPlacement.FullscreenKey, 7)], false, 1280, 720, null, 1 },
        { [(WindowPlacement.FullscreenKey, 0.5f)], false, 1280, 720, null, 1 },
        { [(WindowPlacement.XKey, 10)], false, 1280, 720, null, 1 },
        { [(WindowPlacement.XKey, int.MaxValue), (WindowPlacement.YKey, 0)], false, 1280, 720, null, 1 },
    };

    [Theory]
    [MemberData(nameof(StoredStates))]
    public void A_stored_state_is_read_with_bad_values_ignored_or_raised_each_with_one_line((string, object)[] stored, bool fullscreen, int width, int height, (int, int)? position, int lines)
    {
        var problems = new List<string>();
        var p = WindowPlacement.Read(Prefs(stored), problems);
        Assert.Equal((fullscreen, width, height, position), (p.Fullscreen, p.Width, p.Height, p.Position));
        Assert.Equal(lines, problems.Count);
    }

    // A 1920×1080 screen with a 1280×1024 one to its right.
    private static readonly ScreenArea[] Screens = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// The columns are width, height and position going in, the same three coming out, and the
    /// number of problem lines. Shrinking uses the smaller of the two ratios: 3000 by 2000 on 1920
    /// by 1080 gives 0.64 and 0.54, so the result is 1620 by 1080. In the last row the place and
    /// the size each add a line.
    /// </summary>
    public static TheoryData<int, int, (int, int)?, int, int, (int, int)?, int> Fits => new()
    {
        { 1280, 720, (2000, 100), 1280, 720, (2000, 100), 0 },
        // Half off the left edge, its top still in reach: kept.
        { 800, 600, (-600, 100), 800, 600, (-600, 100), 0 },
        // Off every screen, or with its top above one or below where it can be grabbed: the system places it.
        { 800, 600, (5000, 5000), 800, 600, null, 1 },
        { 800, 600, (100, -40), 800, 600, null, 1 },
        { 800, 600, (100, 1070), 800, 600, null, 1 },
        // Larger than the screen it opens on: shrinks to it, keeping its shape, at its corner.
        { 3000, 2000, null, 1620, 1080, (0, 0), 1 },
        { 1600, 1200, (2000, 0), 1280, 960, (1920, 0), 1 },
        // Off every screen and too large for the one it opens on.
        { 2560, 1440, (-9000, 0), 1920, 1080, (0, 0), 2 },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void The_state_fits_the_screens_there_now(int width, int height, (int, int)? position, int fitWidth, int fitHeight, (int, int)? fitPosition, int lines)
    {
        var problems = new List<string>();
        // The 0 picks the first screen for a window without a usable place, which is why such rows
        // are measured against 1920 by 1080. A window whose place is on the second screen is
        // measured against that one.
        var p = new WindowPlacement { Width = width, Height = height, Position = position }.Fit(Screens, 0, problems);
        Assert.Equal((fitWidth, fitHeight, fitPosition), (p.Width, p.Height, p.Position));
        Assert.Equal(lines, problems.Count);
    }

    [Fact]
    public void A_maximised_window_keeps_the_plain_size_it_comes_back_to_and_fullscreen_is_kept_as_the_player_last_chose_it()
    {
        var start = new WindowPlacement { Width = 1024, Height = 640, Position = (10, 20) };
        var resized = start.Seen(maximized: false, 900, 700, 30, 40);
        Assert.Equal((900, 700, (30, 40), false), (resized.Width, resized.Height, resized.Position, resized.Maximized));
        // The maximised bounds of 1920 by 1050 must not replace the plain 900 by 700 at (30, 40);
        // otherwise leaving the maximised state after a restart would have no smaller size to
        // return to.
        var maximised = resized.Seen(maximized: true, 1920, 1050, 0, 30);
        Assert.Equal((900, 700, (30, 40), true), (maximised.Width, maximised.Height, maximised.Position, maximised.Maximized));
        Assert.False(maximised.Seen(maximized: false, 900, 700, 30, 40).Maximized);

        // Stored windowed, opened fullscreen from the command line: the next start is windowed unless the player
        // switched in this run, when it is what they left it in.
        Assert.False(start.AtQuit(fullscreenNow: true, chosen: false).Fullscreen);
        // With chosen set, the mode at quit is stored; without it, the stored mode stays whatever
        // the window is doing now. The two lines below check the same rule starting from a stored
        // fullscreen.
        Assert.True(start.AtQuit(fullscreenNow: true, chosen: true).Fullscreen);
        Assert.False((start with { Fullscreen = true }).AtQuit(fullscreenNow: false, chosen: true).Fullscreen);
        Assert.True((start with { Fullscreen = true }).AtQuit(fullscreenNow: false, chosen: false).Fullscreen);
    }

    [Fact]
    public void Writing_the_state_keeps_every_other_setting_and_reads_back_the_same()
    {
        var path = Path.Combine(_dir, StoredPreferences.FileName);
        var prefs = new StoredPreferences(path);
        prefs.SetInt("GameLevel", 4);
        prefs.SetFloat("AudioVol", 0.75f);
        prefs.SetString("UserName", "Анна");
        // The negative X is a legal place, on a screen to the left of the main one, and has to
        // survive the round trip.
        var state = new WindowPlacement { Fullscreen = true, Maximized = false, Width = 1600, Height = 900, Position = (-1900, 40) };
        state.Write(prefs);
        prefs.Save();

        // A second store on the same path sees only what Save put into the file, not what the
        // first one holds in memory.
        var again = new StoredPreferences(path);
        Assert.Equal((4, 0.75f, "Анна"), (again.GetInt("GameLevel"), again.GetFloat("AudioVol"), again.GetString("UserName")));
        var problems = new List<string>();
        // Compares the state as a whole, so a fullscreen flag, size or position lost by either
        // Write or Read fails here.
        Assert.Equal(state, WindowPlacement.Read(again, problems));
        Assert.Empty(problems);

        // A window the system placed leaves no stale place behind.
        (state with { Position = null }).Write(again);
        // Both keys have to go: a lone X or Y would be reported as a problem at the next read.
        Assert.False(again.HasKey(WindowPlacement.XKey) || again.HasKey(WindowPlacement.YKey));
    }

    [Fact]
    public void Peeking_at_the_file_ahead_of_its_owner_reads_it_and_leaves_a_bad_one_where_it_is()
    {
        var path = Path.Combine(_dir, StoredPreferences.FileName);
        // The file does not exist yet, and peeking gives an empty store instead of an exception.
        Assert.Equal(0, StoredPreferences.Peek(path).Count);
        File.WriteAllText(path, """{ "ints": { "WindowWidth": 800, "WindowHeight": 600 } }""");
        var peeked = StoredPreferences.Peek(path);
        Assert.Equal(800, peeked.GetInt(WindowPlacement.WidthKey));
        // The peeked store carries no path, so it is not tied to the file that its owner will open
        // later.
        Assert.Null(peeked.FilePath);

        File.WriteAllText(path, "{ not json");
        Assert.Equal(0, StoredPreferences.Peek(path).Count);
        Assert.Equal("{ not json", File.ReadAllText(path));
        // A single file in the folder shows that peeking neither moved the unreadable file aside
        // nor made a copy of it.
        Assert.Single(Directory.GetFiles(_dir));
    }

    [DisplayFact]
    public void The_window_opens_at_the_stored_size_and_keeps_its_state_at_quit_with_the_other_settings()
    {
        // The host gets the same folder as its DataDir below, so this is the very file it loads
        // and saves.
        var prefsPath = Path.Combine(_dir, StoredPreferences.FileName);
        var stored = new StoredPreferences(prefsPath);
        stored.SetInt("GameLevel", 4);
        new WindowPlacement { Width = 800, Height = 600 }.Write(stored);
        stored.Save();

        var problems = new List<string>();
        var png = Path.Combine(_dir, "stored.png");
        // The placement comes through a callback that peeks at the file, so the size can be known
        // before the host's own store is in use. Its problems go to the list shared with the later
        // reads.
        var settings = new WindowSettings { ReadPlacement = () => WindowPlacement.Read(StoredPreferences.Peek(prefsPath), problems) };
        using (var host = new WindowHost(new HostOptions { Seed = 1, DataDir = _dir }, settings))
        {
            new SceneObject(host.Scene, "Camera").AddComponent<Camera>();
            Assert.Equal(0, host.Run(frames: 3, screenshotPath: png));
        }
        var image = ScreenshotImage.Load(png);
        Assert.Equal((800, 600), (image.Width, image.Height));
        // Opened only after the host is disposed, so it shows what the finished run left on disk.
        var again = new StoredPreferences(prefsPath);
        Assert.Equal(4, again.GetInt("GameLevel"));
        var kept = WindowPlacement.Read(again, problems);
        Assert.Equal((800, 600, false), (kept.Width, kept.Height, kept.Fullscreen));
        Assert.Empty(problems);

        // Switched to fullscreen in the run: the next start is fullscreen, and leaving it comes back to 800×600.
        using (var host = new WindowHost(new HostOptions { Seed = 1, DataDir = _dir }, new WindowSettings { Placement = kept }))
        {
            new SceneObject(host.Scene, "Camera").AddComponent<Camera>();
            new SceneObject(host.Scene, "Switch").AddComponent<GoFullscreen>();
            Assert.Equal(0, host.Run(frames: 3));
        }
        var afterToggle = WindowPlacement.Read(new StoredPreferences(prefsPath), problems);
        // The size is still 800 by 600 although the window ended in fullscreen: the size to come
        // back to is kept apart from the mode.
        Assert.Equal((800, 600, true), (afterToggle.Width, afterToggle.Height, afterToggle.Fullscreen));
        Assert.Empty(problems);
    }

    private sealed class GoFullscreen : Component
    {
        /// <summary>
        /// Set from inside the run, this has to count as the player's own choice, or the stored
        /// mode would stay windowed.
        /// </summary>
        protected override void Update() => Application.Fullscreen = true;
    }
}
