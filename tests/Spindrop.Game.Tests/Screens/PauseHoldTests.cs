using Spindrop.Game;

namespace Spindrop.Game.Tests.Screens;

/// <summary>The menu, the help and the music window hold a level paused while open and give back the state they found.</summary>
public class PauseHoldTests : PanelTest
{
    /// <summary>A level under way, running or paused, with every window closed.</summary>
    private void UnderWay(bool paused)
    {
        Stored.SetInt("isShowInfo", 0);
        Build();
        VQGlbOptions.isNewGame = false;
        VQGlbOptions.isGamePause = paused;
    }

    private void Toggle(string window)
    {
        switch (window)
        {
            case "menu":
                Top.onBtnShowMenu();
                break;
            case "info":
                Top.onBtnShowInfo();
                break;
            default:
                Top.onButtonMusics();
                break;
        }
    }

    // Each name toggles its window; the last step closes the last window open.
    [Theory]
    [InlineData(false, new[] { "menu", "menu" })]
    [InlineData(true, new[] { "menu", "menu" })]
    [InlineData(false, new[] { "info", "info" })]
    [InlineData(true, new[] { "info", "info" })]
    [InlineData(false, new[] { "music", "music" })]
    [InlineData(true, new[] { "music", "music" })]
    // Nested: the music window over the menu, closed in either order.
    [InlineData(false, new[] { "menu", "music", "music", "menu" })]
    [InlineData(true, new[] { "menu", "music", "music", "menu" })]
    [InlineData(false, new[] { "menu", "music", "menu", "music" })]
    [InlineData(false, new[] { "info", "music", "music", "info" })]
    // The help in place of the menu (they are exclusive), then closed.
    [InlineData(false, new[] { "menu", "info", "info" })]
    [InlineData(true, new[] { "info", "menu", "menu" })]
    public void Open_windows_pause_the_level_and_closing_the_last_restores_the_state_before(bool paused, string[] steps)
    {
        UnderWay(paused);
        for (var i = 0; i < steps.Length; i++)
        {
            Toggle(steps[i]);
            if (i < steps.Length - 1)
                Assert.True(VQGlbOptions.IsGamePause && Time.TimeScale == 0f, $"running after step {i} of {string.Join(' ', steps)}");
        }
        Assert.False(VQGlbOptions.isShowMenu || VQGlbOptions.isShowInfo || VQGlbOptions.isMusicPlayer);
        Assert.Equal(paused, VQGlbOptions.IsGamePause);
        Assert.Equal(paused ? 0f : 1f, Time.TimeScale);
        Assert.Equal(paused ? "Button_Play" : "Button_Pause", Top.BtnPlay!.Image);
    }

    [Fact]
    public void A_pause_decided_while_a_window_is_open_stands_when_it_closes()
    {
        UnderWay(paused: false);
        // Giving up from the menu ends the level: closing the menu must not set the ended level running.
        Top.onBtnShowMenu();
        VQGlbOptions.gameOwer(false);
        Top.onBtnShowMenu();
        Assert.True(VQGlbOptions.IsGamePause);

        // The player resumes with the menu open: closing it leaves the game running.
        VQGlbOptions.isGameOver = false;
        Top.onBtnShowMenu();
        Top.onButtonPlayPause();
        Top.onBtnShowMenu();
        Assert.False(VQGlbOptions.IsGamePause);

        // After such an override the next window takes the state afresh.
        Top.onButtonMusics();
        Assert.True(VQGlbOptions.IsGamePause);
        Top.onButtonMusics();
        Assert.False(VQGlbOptions.IsGamePause);
    }

    [Fact]
    public void Help_open_on_the_first_screen_does_not_stop_play_from_running()
    {
        Build();
        Assert.True(VQGlbOptions.isShowInfo && VQGlbOptions.isNewGame);
        Midle.onButtonPlay();
        Assert.False(VQGlbOptions.IsGamePause);
        Top.onBtnShowInfo();
        Assert.False(VQGlbOptions.IsGamePause);
    }
}
