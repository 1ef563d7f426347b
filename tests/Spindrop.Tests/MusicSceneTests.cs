/*
 * Checks the music player in a headless scene inside the test process and through the command line
 * of the built program. The scene tests lean on static state in VQGlbOptions, VQLocale and
 * ktzLocale, which the constructor and Dispose reset around each test. Keys reach the scene
 * through the input device and are seen only once the host steps. The command line tests judge a
 * run by its exit code, its stderr and the preferences it leaves.
 */
using ktz;
using Spindrop.Assets;
using Spindrop.Game;

namespace Spindrop.Tests;

/// <summary>The music player in the game's scene, headless, and the command line that drives it.</summary>
public sealed class MusicSceneTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly ManualInputDevice _input = new();

    /// <summary>
    /// The order matters: the statics are reset before the host exists, and the assets, the input
    /// and the builder are in place before Load needs them. The last step runs one frame before a
    /// test looks at the scene.
    /// </summary>
    public MusicSceneTests()
    {
        VQGlbOptions.Reset();
        VQLocale.Reset();
        ktzLocale.Reset();
        _host = new HeadlessHost(new HostOptions { Seed = 5, InMemoryPreferences = true, Language = "en" });
        GameAssets.Register(_host.Resources);
        _host.Input = _input;
        _host.Scene.Builder = GameScene.Build;
        _host.Scene.Load();
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        VQGlbOptions.Reset();
        VQLocale.Reset();
        ktzLocale.Reset();
    }

    private VQCommonTopPanelBehaviour Top => _host.Scene.Find("Canvas")!.GetComponent<VQCommonTopPanelBehaviour>()!;

    /// <summary>
    /// Looked up anew at each use, so after a second Load it gives the window that is then in the
    /// scene, not one kept from before.
    /// </summary>
    private ktzMusicPayerGUI Window => _host.Scene.Find(VQCommonTopPanelBehaviour.MusicPlayerCanvasName)!.GetComponent<ktzMusicPayerGUI>()!;

    private void Tap(Key key)
    {
        _input.Tap(key);
        _host.Step();
    }

    [Fact]
    public void The_scene_connects_the_player_to_the_panel_and_M_opens_and_closes_it()
    {
        var loader = _host.Scene.Find("MusicPlayerDemon")!.GetComponent<ktzMusicPlayerLoader>();
        Assert.NotNull(loader);
        Assert.Same(loader, Window.LD);
        Assert.Same(loader, VQGlbOptions.LD);
        Assert.Equal("MusicPlayerDemon", _host.Scene.Find("MusicPlayerDemon")!.Tag);
        Assert.NotNull(Top.BtnMusics);
        Assert.NotNull(Top.Slider_MusicBalanse);
        // The slider shows the music's share and AudioVol holds the rest: with AudioVol at 0.6 the
        // slider stands at 0.4.
        Assert.Equal(1f - VQGlbOptions.AudioVol, Top.Slider_MusicBalanse.Value, 5);
        Assert.False(Window.Enabled);
        Assert.Equal("", ktzLocale.ErrorMsg);

        Tap(Key.M);
        Assert.True(Window.Enabled);
        Assert.True(VQGlbOptions.isMusicPlayer);
        Assert.True(VQGlbOptions.IsGamePause);
        Assert.Equal("Button_Musics_sel", Top.BtnMusics.Image);

        Tap(Key.Escape);
        Assert.False(Window.Enabled);
        Assert.False(VQGlbOptions.isMusicPlayer);
        // Escape closed the player and did nothing else: the menu and the pause stay as they were.
        Assert.False(VQGlbOptions.isShowMenu);
        // M is a toggle: the first tap opens the window again and the second closes it.
        Tap(Key.M);
        Tap(Key.M);
        Assert.False(Window.Enabled);
    }

    [Fact]
    public void Loading_the_scene_again_keeps_the_first_player_and_the_window_uses_it()
    {
        var first = _host.Scene.Find("MusicPlayerDemon")!;
        _host.Scene.Load();
        _host.Step();
        // Destroyed objects are left out, so a second player that is made and then destroyed
        // during the reload does not count.
        var players = _host.Scene.Objects.Where(static o => o.Name == "MusicPlayerDemon" && !o.IsDestroyed).ToList();
        Assert.Same(first, Assert.Single(players));
        Assert.Same(first.GetComponent<ktzMusicPlayerLoader>(), Window.LD);
    }
}

public sealed class MusicCommandLineTests
{
    [Fact]
    public void A_run_can_play_the_library_at_a_balance_and_keeps_the_balance()
    {
        using var dir = new TempFolder();
        var music = Directory.CreateDirectory(dir.File("music")).FullName;
        // One second of silence is enough for a track: 8000 zero samples on one channel at 8000
        // Hz. The using block closes the file before the program opens it.
        using (var file = File.Create(Path.Combine(music, "tone.wav")))
            WavFile.Write(file, AudioClip.Create("tone", new float[8000], 1, 8000));

        var (code, err) = BuiltProgram.Run("--headless", "--frames", "20", "--data-dir", dir.Path, "--lang", "en",
            "--music-dir", music, "--music-play", "--music-balance", "0.4");

        Assert.True(code == 0, err);
        Assert.Contains($"music: playing 1 tracks of {music} at volume 0.4", err, StringComparison.Ordinal);
        Assert.DoesNotContain("warning:", err, StringComparison.Ordinal);
        // A balance of 0.4 leaves 1 - 0.4 = 0.6 for AudioVol. Reading the file after the run has
        // ended shows that the value was stored and not just used.
        Assert.Equal(0.6f, new StoredPreferences(dir.File("preferences.json")).GetFloat("AudioVol"), 5);
    }

    [Theory]
    [InlineData("1.5")]
    [InlineData("-0.1")]
    [InlineData("loud")]
    public void A_balance_outside_zero_to_one_is_refused(string value)
    {
        // One value lies above the range, one below it and one is no number, and they all have to
        // end in the same message and exit code 2.
        var (code, err) = BuiltProgram.Run("--headless", "--frames", "1", "--music-balance", value);
        Assert.Equal(2, code);
        Assert.Contains("--music-balance needs a number from 0 to 1", err, StringComparison.Ordinal);
    }
}
