/*
 * Covers what happens before the first frame: the loading bar's progress, the mip chains built for
 * pictures, and a load run behind the loading screen. LoadingTests needs no window, because
 * BootScreen is handed its clock as a number and MipChain works on plain bytes. LoadingWindowTests
 * opens a real window and is skipped where there is no display. There host.Load builds the scene
 * on another thread, and the Marker component records in static fields which thread started it and
 * how often it was updated.
 */
namespace Spindrop.Engine.Raylib.Tests;

public sealed class LoadingTests
{
    [Fact]
    public void The_loading_bar_creeps_within_the_running_stage_and_never_runs_back_or_ahead()
    {
        var screen = new BootScreen("t");
        screen.SetStage(0.1, 0.5, now: 0);
        var shown = new List<double>();
        for (var t = 0.0; t <= 3.0; t += 0.1)
            shown.Add(screen.Progress(t));

        // Strict growth is asked only of the first step; the sorted comparison below allows equal
        // neighbours, so the bar may slow to a stop near the stage's end.
        Assert.True(shown[1] > shown[0], "the bar stands still while a stage runs");
        Assert.All(shown, p => Assert.InRange(p, 0.1, 0.5));
        Assert.Equal(shown.Order(), shown);

        // A later stage that starts from a lower mark (a stage reported out of turn) does not pull the bar back.
        var before = screen.Progress(3.0);
        // The whole new stage (0 to 0.2) lies below the mark already shown, so half a second later
        // the bar must still stand exactly where it was.
        screen.SetStage(0.0, 0.2, now: 3.0);
        Assert.Equal(before, screen.Progress(3.5));

        screen.SetStage(1.0, 1.0, now: 4.0);
        Assert.Equal(1.0, screen.Progress(4.0));
    }

    [Theory]
    [InlineData(4, 4, 3)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 1, 1)]
    [InlineData(8, 1, 4)]
    public void A_mip_chain_halves_each_level_down_to_one_pixel(int width, int height, int levels)
    {
        using var chain = MipChain.Build(new byte[width * height * 4], width, height);

        Assert.Equal(levels, chain.Levels);
        var expected = 0;
        // Sides halve rounding down and stop at 1. For 5 by 3 the levels are 5 by 3, 2 by 1 and 1
        // by 1: 18 pixels, 72 bytes. For 8 by 1 only the width shrinks, giving four levels.
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            expected += w * h * 4;
        Assert.Equal(expected, chain.Length);
    }

    [Fact]
    public void Each_mip_level_is_the_rounded_average_of_the_pixels_it_covers()
    {
        // 2 × 2, one channel set per pixel: the level below is their average in every channel.
        byte[] picture =
        [
            200, 0, 0, 255, 0, 100, 0, 255,
            0, 0, 50, 255, 1, 0, 0, 255,
        ];

        using var chain = MipChain.Build(picture, 2, 2);

        Assert.Equal(2, chain.Levels);
        Assert.Equal(picture, chain.Span[..16].ToArray());
        // Red is 201 / 4 = 50.25, so 50; green is 100 / 4 = 25; blue is 50 / 4 = 12.5, which must
        // round up to 13. The level follows the 16 bytes of the full picture directly.
        Assert.Equal(new byte[] { 50, 25, 13, 255 }, chain.Span[16..].ToArray());
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2));
    }
}

public sealed class LoadingWindowTests
{
    /// <summary>
    /// Its records are static because the instance is made inside host.Load, out of the test's
    /// reach. They outlive a run, so the test clears Seen and sets MainThread before it opens the
    /// host.
    /// </summary>
    private sealed class Marker : Component
    {
        public static readonly List<string> Seen = [];

        protected override void Start() => Seen.Add("start " + (Environment.CurrentManagedThreadId == MainThread ? "main" : "worker"));

        protected override void Update()
        {
            Seen.Add("update");
            // Measured on a frame of the game, when the painter must already have its font.
            Measured = ScreenUi.Painter.MeasureText("Spindrop", 20f).X;
        }

        public static int MainThread;

        public static float Measured;
    }

    [DisplayFact]
    public void The_scene_is_made_and_started_behind_the_loading_screen_before_the_first_frame_of_the_game()
    {
        Marker.Seen.Clear();
        Marker.MainThread = Environment.CurrentManagedThreadId;
        using var host = new WindowHost(new HostOptions { Seed = 1, InMemoryPreferences = true }, new WindowSettings { Width = 320, Height = 200 });
        var loadedOn = 0;
        host.Load = () =>
        {
            loadedOn = Environment.CurrentManagedThreadId;
            new SceneObject(host.Scene, "Camera").AddComponent<Camera>();
            new SceneObject(host.Scene, "Marker").AddComponent<Marker>();
        };
        var first = -1;
        host.FrameFinished += f =>
        {
            if (first < 0)
                first = f.Index;
        };

        Assert.Equal(0, host.Run(frames: 2));

        Assert.NotEqual(Marker.MainThread, loadedOn);
        // One Start, on the loading thread, comes before any update, and two frames give exactly
        // two updates: none is spent behind the loading screen.
        Assert.Equal(["start worker", "update", "update"], Marker.Seen);
        Assert.Equal(0, first);
        // The font made behind the loading screen measures text (labels wrap by it).
        Assert.True(Marker.Measured > 20f, $"text measured {Marker.Measured} wide");
    }

    [DisplayFact]
    public void A_load_that_fails_ends_the_run_with_its_error_and_closes_the_window()
    {
        using var host = new WindowHost(new HostOptions { Seed = 1, InMemoryPreferences = true }, new WindowSettings { Width = 320, Height = 200 });
        host.Load = () => throw new InvalidDataException("broken template");
        var frames = 0;
        host.FrameFinished += _ => frames++;

        // The exception is thrown inside the load yet must reach the caller of Run with its own
        // type and message, not wrapped in another.
        var e = Assert.Throws<InvalidDataException>(() => host.Run(frames: 2));

        Assert.Equal("broken template", e.Message);
        Assert.Equal(0, frames);
        Assert.Null(host.Window);
    }
}
