/*
 * Runs the game's whole scene in a headless host and checks its screens through the flags,
 * controls and painted text that follow from simulated input. The constructor registers the
 * assets, builds and loads the scene and steps one frame, so a test begins on the first screen. A
 * test then feeds the manual input device, steps the host and reads the result, because input
 * takes effect only when a frame runs. The game's options and locale are static and shared between
 * instances, so they are reset before a host is built and after it is disposed. A test that needs
 * another language, touch or immediate play disposes its own host first and builds a second
 * instance.
 */
using Spindrop.Assets;
using Spindrop.Game;
using Spindrop.Screens;

namespace Spindrop.Tests;

/// <summary>The game's scene with its screens, headless, driven by keys, the gamepad and the mouse.</summary>
public sealed class ScreensTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly ManualInputDevice _input = new();

    /// <summary>
    /// xunit constructs the class anew for each test case through this constructor, so a case
    /// starts with no stored language, no touch, a stored joystick value of 0 and the first screen
    /// waiting.
    /// </summary>
    public ScreensTests() : this(null)
    {
    }

    private ScreensTests(string? language, bool touch = false, int storedJoystick = 0, bool play = false)
    {
        // The statics outlive a host, so they are cleared before the new one is built; otherwise
        // flags left by an earlier test would shape this scene.
        VQGlbOptions.Reset();
        VQLocale.Reset();
        _host = new HeadlessHost(new HostOptions { Seed = 5, InMemoryPreferences = true, Language = language });
        GameAssets.Register(_host.Resources);
        // The stored value, the input device and the builder are set before Load, so that the
        // scene finds them while it is being built.
        _host.Preferences.SetInt("JoystickViewType", storedJoystick);
        _input.TouchSupported = touch;
        _host.Input = _input;
        _host.Scene.Builder = scene => GameScene.Build(scene, play);
        _host.Scene.Load();
        // One frame runs here, so the tests read a scene that has already updated once and not one
        // that is only built.
        _host.Step();
    }

    /// <summary>
    /// Looked up from the scene at each use, like the properties below, so a second instance reads
    /// its own scene and not the one of the disposed host.
    /// </summary>
    private ScreenControls Layer => ScreenControls.Of(_host.Scene);

    private SceneObject Canvas => _host.Scene.Find("Canvas")!;

    private VQCommonTopPanelBehaviour Top => Canvas.GetComponent<VQCommonTopPanelBehaviour>()!;

    private VQ_MidlePanelBehaviour Midle => Canvas.GetComponent<VQ_MidlePanelBehaviour>()!;

    /// <summary>
    /// Can run twice on one instance: some tests call it themselves before building a second one,
    /// and xunit calls it again at the end. The resets come after the host is gone, so nothing in
    /// it can write to the statics afterwards.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        VQGlbOptions.Reset();
        VQLocale.Reset();
    }

    /// <summary>
    /// The sizes run from small to very large and include a very wide window (3440x720) and an
    /// upright one (720x1280), where panels at the sides have the least height or width to share
    /// with the middle.
    /// </summary>
    [Theory]
    [InlineData(640, 360)]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(3840, 2160)]
    [InlineData(3440, 720)]
    [InlineData(720, 1280)]
    public void No_control_covers_the_middle_panel_text_whatever_the_window(int width, int height)
    {
        // The worst case: every panel open at once, with the longest text the panel shows.
        VQGlbOptions.isShowMenu = VQGlbOptions.isShowInfo = true;
        // Setting the flags alone is not relied on: these two calls bring the menu and the help
        // into line with them before the frame is stepped.
        Top.setShowMenu();
        Top.setShowInfo();
        VQGlbOptions.isNewGame = false;
        VQGlbOptions.GameOverState = VQGameOverState.victory;
        VQGlbOptions.isGameOver = true;
        _host.Step();
        // The size is forced after the step and the layout run by hand, so the rectangles read
        // below belong to this window with no further frame in between.
        Layer.ScreenSizeOverride = new Vector2(width, height);
        Layer.Layout();

        var text = Midle.TextBtnInfo!.Rect;
        var window = new UiRect(0f, 0f, width, height);
        // Rectangles here have their origin at the bottom left with Y going up, so the text must
        // have Bottom at 0 or more and Top at the height or less.
        Assert.True(text.Left >= 0f && text.Bottom >= 0f && text.Right <= width && text.Top <= height, $"{text} leaves {window}");
        var midle = Top.midlePanel!.Transform;
        // The text's own panel is left out, since its background and buttons belong around it.
        // Hidden controls and those of zero width cover nothing. The names are collected rather
        // than counted, so that a failure tells which control is in the way.
        var others = Layer.Shown.Where(c => c.IsActiveAndEnabled && !IsIn(c.Transform, midle) && c.Rect.Width > 0f && c.Rect.Overlaps(text)).Select(c => c.Name).ToList();
        Assert.Empty(others);
    }

    [Theory]
    [InlineData(640, 360, "en")]
    [InlineData(640, 360, "ru")]
    [InlineData(800, 600, "en")]
    [InlineData(800, 600, "ru")]
    [InlineData(1280, 720, "en")]
    [InlineData(1280, 720, "ru")]
    [InlineData(1920, 1080, "en")]
    [InlineData(1920, 1080, "ru")]
    public void Every_text_painted_is_at_least_12_pixels_high_and_in_the_window(int width, int height, string language)
    {
        // The default instance goes first, because disposing it later would reset the statics
        // under the second scene. The second is disposed by its using, and only then does xunit
        // dispose this one again.
        Dispose();
        using var t = new ScreensTests(language);
        var window = new ScreenRect(0f, 0f, width, height);
        // The first screen with its help; then a loss offering Continue with the menu open, the longest menu.
        AssertReadable(t.PaintAt(width, height), window, "first screen");
        t.Tap(Key.Enter);
        // A checkpoint layer of 0 counts as one reached, where -1 means none, and with two lives
        // left the loss can offer Continue. Both must be set before the game is ended on the next
        // lines.
        VQGlbOptions.CurPlayer!.ChekPoint.numLayer = 0;
        VQGlbOptions.NumLife = 2;
        VQGlbOptions.gameOwer(false);
        t._host.Step();
        t.Top.onBtnShowMenu();
        t._host.Step();
        AssertReadable(t.PaintAt(width, height), window, "loss with the menu");
    }

    /// <summary>
    /// Steps a frame at the forced size, then paints once more into a recorder of the same size,
    /// which keeps each text with its position, height and clip. The forced size stays on the layer
    /// for the frames that follow.
    /// </summary>
    private RecordingPainter PaintAt(int width, int height)
    {
        Layer.ScreenSizeOverride = new Vector2(width, height);
        _host.Step();
        var painter = new RecordingPainter(width, height);
        Layer.Paint(painter);
        return painter;
    }

    private static void AssertReadable(RecordingPainter painter, ScreenRect window, string moment)
    {
        // Without this an empty screen would pass, since the loop below would have nothing to
        // check.
        Assert.NotEmpty(painter.Texts);
        for (var i = 0; i < painter.Texts.Count; i++)
        {
            var (text, at, size) = painter.Texts[i];
            Assert.True(size >= 12f, $"{moment}: \"{text}\" is {size} px high");
            var extent = painter.MeasureText(text, size);
            // The painter's position is the corner with the smallest X and Y; the width is
            // measured and the height is the font size itself.
            var box = new ScreenRect(at.X, at.Y, extent.X, size);
            // What a scrolled panel cuts off is not seen; what is seen must lie in the window.
            if (painter.TextClips[i] is { } clip)
                box = Cut(box, clip);
            // A text wholly outside its clip comes out of Cut with a zero or negative side. A line
            // at Y 500, 20 high, under a clip from 100 to 400 gets the height 400 - 500 = -100 and
            // fails here.
            Assert.True(box.Width > 0f && box.Height > 0f, $"{moment}: \"{text}\" is painted where nothing of it shows");
            // Half a pixel of slack on each edge keeps rounding in the layout and in the measured
            // width from failing a text that fits.
            Assert.True(box.X >= window.X - 0.5f && box.Y >= window.Y - 0.5f && box.X + box.Width <= window.Width + 0.5f && box.Y + box.Height <= window.Height + 0.5f,
                $"{moment}: \"{text}\" at {box} leaves the window {window.Width}x{window.Height}");
        }
    }

    /// <summary>
    /// The overlap of two rectangles: the larger of the starts and the smaller of the ends. X from
    /// 10 to 60 cut by 40 to 100 gives 40 with width 20. When they do not meet, the width or height
    /// is negative and is not raised to zero, which the caller relies on.
    /// </summary>
    private static ScreenRect Cut(ScreenRect a, ScreenRect b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        return new ScreenRect(x, y, MathF.Min(a.X + a.Width, b.X + b.Width) - x, MathF.Min(a.Y + a.Height, b.Y + b.Height) - y);
    }

    /// <summary>
    /// Nothing is asserted: the test passes when layout, painting and a full frame throw nothing,
    /// even with a single pixel to divide among the controls.
    /// </summary>
    [Theory]
    [InlineData(320, 240)]
    [InlineData(1, 1)]
    [InlineData(10000, 200)]
    public void Tiny_and_extreme_windows_lay_out_and_paint_without_a_fault(int width, int height)
    {
        Layer.ScreenSizeOverride = new Vector2(width, height);
        Layer.Layout();
        Layer.Paint(new NullScreenPainter { ScreenSize = new Vector2(width, height) });
        _host.Step();
    }

    [Fact]
    public void Keys_play_pause_resume_switch_the_camera_and_open_the_help()
    {
        Assert.True(VQGlbOptions.isNewGame);
        // Enter with Alt held is another control than Enter alone, so it must not start the level.
        Tap(Key.Enter, alt: true);
        Assert.True(VQGlbOptions.isNewGame);

        Tap(Key.Enter);
        Assert.False(VQGlbOptions.isNewGame || VQGlbOptions.IsGamePause || Top.midlePanel!.ActiveSelf);

        // The help, opened again during play, closes with the first Escape; the next pauses.
        Tap(Key.F1);
        Assert.True(VQGlbOptions.isShowInfo);
        Tap(Key.Escape);
        Assert.False(VQGlbOptions.isShowInfo || VQGlbOptions.IsGamePause);
        // Finding a hidden panel by name gives null, so this says the Escape above closed the help
        // without bringing up the pause panel.
        var note = _host.Scene.Find("PausePanel");
        Assert.Null(note);
        Tap(Key.Escape);
        // The key sets the pause in its own frame; the panel follows in the next, hence the extra
        // step before it is looked for.
        _host.Step();
        Assert.True(VQGlbOptions.IsGamePause);
        Assert.True(_host.Scene.Find("PausePanel")!.ActiveInHierarchy);
        Tap(Key.P);
        _host.Step();
        Assert.False(VQGlbOptions.IsGamePause);
        Assert.Null(_host.Scene.Find("PausePanel"));

        // Escape closes an open settings menu before it pauses.
        Top.onBtnShowMenu();
        Tap(Key.Escape);
        Assert.False(VQGlbOptions.isShowMenu || VQGlbOptions.IsGamePause);

        // The view is compared with what it was before and not with a fixed value, so the test
        // does not depend on which camera the game starts with.
        var camera = VQGlbOptions.isCameraOrto;
        Tap(Key.C);
        Assert.NotEqual(camera, VQGlbOptions.isCameraOrto);
        Tap(Key.F1);
        Assert.True(VQGlbOptions.isShowInfo);
    }

    [Fact]
    public void The_help_open_on_the_first_screen_closes_with_the_first_play_and_later_plays_leave_it_as_set()
    {
        Assert.True(VQGlbOptions.isShowInfo && Top.infoPanel!.ActiveSelf);
        Tap(Key.Enter);
        _host.Step();
        Assert.False(VQGlbOptions.isShowInfo || Top.infoPanel.ActiveSelf);

        // Brought back by F1, it stays through a loss and the next Play.
        Tap(Key.F1);
        VQGlbOptions.gameOwer(false);
        // Enter reaches the Play of the middle panel only once that panel is up, which is after
        // the camera's moment of the loss.
        StepToPanel();
        Tap(Key.Enter);
        _host.Step();
        Assert.False(VQGlbOptions.isGameOver);
        Assert.True(VQGlbOptions.isShowInfo && Top.infoPanel.ActiveSelf);
    }

    [Fact]
    public void Minimising_pauses_a_level_under_way_and_coming_back_leaves_it_paused_for_the_player()
    {
        // On the first screen there is nothing to pause, and nothing changes.
        _host.SetApplicationPaused(true);
        _host.SetApplicationPaused(false);
        Assert.True(VQGlbOptions.isNewGame && Top.midlePanel!.ActiveSelf);

        Tap(Key.Enter);
        Assert.Equal(1f, Time.TimeScale);
        // The application's pause becomes the game's own pause: the time scale drops from 1 to 0.
        // Coming back does not undo it, so the player is not thrown into a moving level.
        _host.SetApplicationPaused(true);
        _host.Step();
        Assert.True(VQGlbOptions.IsGamePause);
        Assert.Equal(0f, Time.TimeScale);
        _host.SetApplicationPaused(false);
        _host.Step();
        Assert.True(VQGlbOptions.IsGamePause);
        Assert.True(_host.Scene.Find("PausePanel")!.ActiveInHierarchy);
        Assert.True(Top.BtnPlay!.Visible);

        Tap(Key.P);
        Assert.False(VQGlbOptions.IsGamePause);
    }

    [Fact]
    public void Gamepad_start_and_a_play_continue_and_pause()
    {
        // Three presses of the same button have three effects in turn: the first plays, the second
        // pauses, the third resumes. The level must be running again before the loss is staged
        // below.
        Press(GamepadButton.Start);
        Assert.False(VQGlbOptions.isNewGame || VQGlbOptions.IsGamePause);
        Press(GamepadButton.Start);
        Assert.True(VQGlbOptions.IsGamePause);
        Press(GamepadButton.Start);

        VQGlbOptions.CurPlayer!.ChekPoint.numLayer = 0;
        VQGlbOptions.NumLife = 2;
        VQGlbOptions.gameOwer(false);
        StepToPanel();
        Assert.True(Midle.BtnContinue!.Visible);
        // The button that Enter and A press is the one that wears the accent.
        Assert.Equal((UiStyle.Accent, Color.Clear), (Midle.BtnContinue.Background, Midle.BtnPlay!.Background));
        Press(GamepadButton.A);
        // Continue is paid for with a life: the two set above become one, and the game is no
        // longer over.
        Assert.Equal((false, 1), (VQGlbOptions.isGameOver, VQGlbOptions.NumLife));
    }

    [Fact]
    public void A_click_on_play_starts_the_level_and_never_reaches_the_game()
    {
        var at = Midle.BtnPlay!.Rect.Center;
        // The centre of the button's rectangle serves directly as the mouse position, so the
        // pointer and the layout share one coordinate space.
        _input.MoveMouseTo(at);
        _input.Press(MouseButton.Left);
        _host.Step();
        // Read while the button is still down: the interface claims the pointer in that frame,
        // which tells the game that the press is not meant for it.
        Assert.True(Input.PointerOverUi);
        _input.Release(MouseButton.Left);
        _host.Step();
        Assert.False(VQGlbOptions.isNewGame);
        Assert.False(Midle.BtnPlay.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_menu_gives_up_the_level_and_quits_the_normal_way_and_the_rewards_never_show()
    {
        Assert.False(Midle.BtnAdsRewardAddLife!.Visible || Midle.BtnAdsRewardAddPower!.Visible);
        Tap(Key.Enter);
        Top.onBtnShowMenu();
        _host.Step();
        // Looked up while the menu is open, because a search by name passes over hidden objects.
        // The reference is kept and used again after the loss, when the menu is opened a second
        // time.
        var giveUp = _host.Scene.Find("BtnGiveUp")!.GetComponent<ScreenButton>()!;
        giveUp.PerformClick();
        StepToPanel();
        // A plain loss, on the normal loss panel: no streaming diagnostic on screen.
        Assert.True(!VQGlbOptions.isErr && VQGlbOptions.isGameOver);
        Assert.StartsWith("LOSS!!\nPassed:0%", Midle.TextBtnInfo!.Text, StringComparison.Ordinal);
        Assert.False(VQGlbOptions.isShowMenu);
        Assert.False(Midle.BtnAdsRewardAddLife.Visible || Midle.BtnAdsRewardAddPower.Visible);
        // Giving up again makes no sense once the level is over.
        Top.onBtnShowMenu();
        Assert.False(giveUp.Interactable);

        // The caption names the steering in use and the click switches it: the mouse lock is off
        // afterwards and the text speaks of the mouse. Only its beginning is compared, as more
        // words may follow.
        var mouse = _host.Scene.Find("BtnMouseSteering")!.GetComponent<ScreenButton>()!;
        Assert.Equal("Steering: the keys and the stick", mouse.Text);
        mouse.PerformClick();
        _host.Step();
        Assert.False(VQGlbOptions.isMouseLock);
        Assert.StartsWith("Steering: the mouse", mouse.Text, StringComparison.Ordinal);
        // Headless there is no window to fill the screen: the request changes nothing.
        var fullscreen = _host.Scene.Find("BtnFullscreen")!.GetComponent<ScreenButton>()!;
        fullscreen.PerformClick();
        _host.Step();
        Assert.Equal("Fullscreen: off", fullscreen.Text);

        _host.Scene.Find("BtnQuit")!.GetComponent<ScreenButton>()!.PerformClick();
        Assert.True(_host.QuitRequested);
    }

    /// <summary>
    /// Japanese stands for a language without texts of its own and must give the English captions;
    /// Russian has its own.
    /// </summary>
    [Theory]
    [InlineData("ja", "Play", "CONTROLS")]
    [InlineData("ru", "Играть", "УПРАВЛЕНИЕ")]
    public void Captions_follow_the_system_language_with_english_for_any_other(string language, string play, string controls)
    {
        Dispose();
        using var t = new ScreensTests(language);
        Assert.Equal(play, t.Midle.TextBtnPlay!.Text);
        Assert.Equal(controls, t._host.Scene.Find("ControlsTitle")!.GetComponent<ScreenLabel>()!.Text);
    }

    [Fact]
    public void Play_from_the_command_line_presses_the_middle_panel_s_play()
    {
        Dispose();
        using var t = new ScreensTests(null, play: true);
        // The constructor has already run one frame; with this second one the level must stand as
        // it does after Enter: panel gone, help closed, nothing paused.
        t._host.Step();
        Assert.False(VQGlbOptions.isNewGame || VQGlbOptions.IsGamePause || t.Top.midlePanel!.ActiveSelf);
        Assert.True(t.Top.BtnPlay!.Visible);
        Assert.False(VQGlbOptions.isShowInfo || t.Top.infoPanel!.ActiveSelf);
    }

    [Fact]
    public void The_joystick_stays_away_from_a_desktop_without_touch()
    {
        Tap(Key.Enter);
        // Even with a side chosen and applied by hand, the knob stays hidden, because the input
        // device reports no touch support.
        VQGlbOptions.JoystickViewType = VQJoystickViewType.Left;
        Top.setBtnMobileJoystickSet();
        _host.Step();
        Assert.False(Top.MobileJoystick!.ActiveInHierarchy);
        Assert.False(Input.TouchControlsInUse);
    }

    [Fact]
    public void With_the_joystick_off_on_a_touch_screen_neither_knob_nor_base_shows()
    {
        Dispose();
        using var t = new ScreensTests(null, touch: true, storedJoystick: 0);
        t.Tap(Key.Enter);
        t._host.Step();
        // The panel that holds the joystick is active on a touch screen, so the two null results
        // below come from the knob and base being hidden and not from a missing parent.
        Assert.NotNull(t._host.Scene.Find("JoystickPanel"));
        Assert.Null(t._host.Scene.Find("MobileJoystick"));
        Assert.Null(t._host.Scene.Find("JoystickBase"));
    }

    /// <summary>
    /// The stored value picks the side: 1 puts the knob at a quarter of the screen's width and 2 at
    /// three quarters, so 320 or 960 on a width of 1280.
    /// </summary>
    [Theory]
    [InlineData(1, 0.25f)]
    [InlineData(2, 0.75f)]
    public void On_a_touch_screen_the_joystick_shows_while_playing_at_the_stored_side(int stored, float place)
    {
        Dispose();
        using var t = new ScreensTests(null, touch: true, storedJoystick: stored);
        var knob = t.Top.MobileJoystick!;
        Assert.False(knob.ActiveInHierarchy);

        t.Tap(Key.Enter);
        t._host.Step();
        Assert.True(knob.ActiveInHierarchy && t._host.Scene.Find("JoystickBase") is not null);
        // At rest the knob leaves the steering to the keys and the gamepad.
        Assert.False(Input.TouchControlsInUse);
        var at = knob.GetComponent<ScreenControl>()!.ScreenPosition;
        Assert.Equal(place * t.Layer.ScreenSize.X, at.X, 1);

        // Dragging the knob right steers right; letting go centres it.
        t._input.BeginTouch(3, at);
        t._host.Step();
        t._input.MoveTouch(3, at + new Vector2(50f, 0f));
        t._host.Step();
        Assert.True(Input.TouchControlsInUse);
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 3);
        t._input.EndTouch(3);
        t._host.Step();
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void The_help_lists_the_same_controls_in_both_languages()
    {
        var english = Spindrop.Screens.ScreenTexts.English.Controls;
        var russian = Spindrop.Screens.ScreenTexts.Russian.Controls;
        Assert.Equal(english.Length, russian.Length);
        string[] keys = ["WASD", "Enter", "Esc", "P", "R", "C", "F1", "F11", "Alt+Enter"];
        // A key counts as listed when its name occurs within an entry's Keys text, so one entry
        // may answer for several of these names. Equal lengths alone would not show that both
        // languages cover the same keys.
        Assert.All(keys, k => Assert.Contains(english, c => c.Keys.Contains(k, StringComparison.Ordinal)));
        Assert.All(keys, k => Assert.Contains(russian, c => c.Keys.Contains(k, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Only for buttons on a visible panel: for a hidden one the search gives null and the test
    /// fails at this call.
    /// </summary>
    private ScreenButton PauseButton(string name) => _host.Scene.Find(name)!.GetComponent<ScreenButton>()!;

    /// <summary>
    /// False both when the panel is not found and when it is found inactive.
    /// </summary>
    private bool PausePanelShown => _host.Scene.Find("PausePanel") is { ActiveInHierarchy: true };

    /// <summary>
    /// A null language gives the English texts. The last four strings gather into captions and must
    /// keep the order of the button names in the test: Resume, Restart, Settings, Quit.
    /// </summary>
    [Theory]
    [InlineData(null, "Paused", "Resume", "Restart level", "Settings", "Quit the game")]
    [InlineData("ru", "Пауза", "Вернуться в игру", "Начать уровень заново", "Настройки", "Выйти из игры")]
    public void A_player_s_pause_shows_the_pause_panel_and_an_open_window_s_does_not(string? language, string title, params string[] captions)
    {
        Dispose();
        using var t = new ScreensTests(language);
        t.Tap(Key.Enter);
        t._host.Step();
        // The first Play closed the help of the first screen; the menu opened while running pauses, without the panel.
        Assert.False(VQGlbOptions.isShowInfo);
        // The menu also stops the game, yet that pause belongs to the open window: closing it with
        // Escape resumes play. Only the next Escape, with no window open, is the player's own
        // pause and brings the panel.
        t.Top.onBtnShowMenu();
        t._host.Step();
        Assert.True(VQGlbOptions.IsGamePause);
        Assert.False(t.PausePanelShown);
        t.Tap(Key.Escape);
        Assert.False(VQGlbOptions.IsGamePause || t.PausePanelShown);

        t.Tap(Key.Escape);
        t._host.Step();
        Assert.True(t.PausePanelShown);
        // The title is taken as the first direct child that carries a label; children without one
        // give null and are skipped.
        Assert.Equal(title, t._host.Scene.Find("PausePanel")!.Transform.Children.Select(c => c.SceneObject.GetComponent<ScreenLabel>()).First(l => l is not null)!.Text);
        string[] names = ["BtnResume", "BtnRestart", "BtnSettings", "BtnQuitGame"];
        Assert.Equal(captions, names.Select(n => t._host.Scene.Find("Text" + n)!.GetComponent<ScreenLabel>()!.Text));
        // Resume wears the accent: Enter goes on playing.
        Assert.Equal(UiStyle.Accent, t.PauseButton("BtnResume").Background);
        t.Tap(Key.Enter);
        t._host.Step();
        Assert.False(VQGlbOptions.IsGamePause || t.PausePanelShown);
    }

    [Fact]
    public void The_pause_panel_s_buttons_go_by_up_down_and_enter_and_escape_resumes()
    {
        // The first Play closes the help, so the first Escape pauses.
        Tap(Key.Enter);
        Tap(Key.Escape);
        _host.Step();
        Assert.True(PausePanelShown);

        // Up from Resume comes round to Quit; two Downs from there reach Settings.
        Tap(Key.Up);
        Assert.Equal(UiStyle.Accent, PauseButton("BtnQuitGame").Background);
        // The focus runs Resume, Restart, Settings, Quit and wraps at both ends, so from Quit the
        // three Downs land on Resume, Restart and Settings.
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Down);
        Assert.Equal(UiStyle.Accent, PauseButton("BtnSettings").Background);
        Tap(Key.Enter);
        _host.Step();
        // The settings screen opens over the pause, which stays the player's: closing it comes back to the panel.
        var settings = Canvas.GetComponent<SettingsPanel>()!;
        Assert.True(settings.IsOpen && VQGlbOptions.IsGamePause && PausePanelShown);
        Tap(Key.Escape);
        _host.Step();
        Assert.True(!settings.IsOpen && VQGlbOptions.IsGamePause && PausePanelShown);
        Tap(Key.Escape);
        _host.Step();
        Assert.False(VQGlbOptions.IsGamePause || PausePanelShown);

        // Pauses once more, because the panel's buttons can be found by name only while it is
        // showing.
        Tap(Key.P);
        _host.Step();
        PauseButton("BtnQuitGame").PerformClick();
        Assert.True(_host.QuitRequested);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void R_and_restart_level_start_the_level_again_from_its_start_values_without_taking_a_life(bool button)
    {
        // Taken before play begins, as the mark against which the position after the restart is
        // measured.
        var start = VQGlbOptions.CurPlayerGObj!.Transform.Position;
        Tap(Key.Enter);
        for (var i = 0; i < 30; i++)
            _host.Step();
        var lives = VQGlbOptions.NumLife;
        Assert.True(VQGlbOptions.PlayTime > 0f);
        // Somewhere down the course, with a checkpoint that Continue would return to for a life.
        VQGlbOptions.CurPlayer!.ChekPoint.numLayer = 0;
        (VQGlbOptions.Scope, VQGlbOptions.WhirPower) = (77, 3f);
        // Puts the whirl 30 along Z from its start. The last assertion allows less than 10, so a
        // restart that left it where it was would fail.
        VQGlbOptions.CurPlayerGObj.Transform.Position = start + new Vector3(4f, 0f, 30f);

        if (button)
        {
            Tap(Key.P);
            _host.Step();
            PauseButton("BtnRestart").PerformClick();
        }
        else
        {
            Tap(Key.R);
        }
        // The course may take several frames to be ready, and the level counts as started only
        // when the wait is over; one more frame then settles the panels.
        while (Midle.isWaitingForCourse)
            _host.Step();
        _host.Step();

        Assert.False(VQGlbOptions.isGameOver || VQGlbOptions.IsGamePause || Top.midlePanel!.ActiveSelf);
        Assert.Equal((lives, VQGlbOptions.StartLevelScope, VQGlbOptions.StartLevelWhirPower), (VQGlbOptions.NumLife, VQGlbOptions.Scope, VQGlbOptions.WhirPower));
        // The checkpoint set to 0 above must be forgotten, or a later Continue would return to a
        // place in the old run.
        Assert.Equal(-1, VQGlbOptions.CurPlayer.ChekPoint.numLayer);
        Assert.True(VQGlbOptions.PlayTime < 0.1f);
        // The course is laid anew, as Play after a loss lays it: the whirl is back on its first layer.
        Assert.True(VQGlbOptions.CurPlayerGObj.Transform.Position.Z < start.Z + 10f);
    }

    /// <summary>Steps through the camera's moment of a game over, until the middle panel is up.</summary>
    private void StepToPanel()
    {
        // Goes on until the end moment is over and the middle panel's flag is set, for 200 frames
        // at most. Reaching the limit raises nothing here; the caller's own assertions then fail.
        // The step after the loop gives the panel a frame to act on the flag.
        for (var n = 0; n < 200 && (VQGlbOptions.isEndMoment || !VQGlbOptions.isShowMidlePanel); n++)
            _host.Step();
        _host.Step();
    }

    /// <summary>
    /// One key press seen by one frame. Alt goes down before the key and comes up after the step,
    /// so that the frame sees both together; its release is noticed in the next frame stepped.
    /// </summary>
    private void Tap(Key key, bool alt = false)
    {
        if (alt)
            _input.Press(Key.LeftAlt);
        _input.Tap(key);
        _host.Step();
        if (alt)
            _input.Release(Key.LeftAlt);
    }

    /// <summary>
    /// Press and release each get a frame, so that a second press of the same button counts as a
    /// new one and not as the first still held.
    /// </summary>
    private void Press(GamepadButton button)
    {
        _input.Press(button);
        _host.Step();
        _input.Release(button);
        _host.Step();
    }

    /// <summary>
    /// True for the root itself as well as for anything below it; the walk up ends at a null
    /// parent.
    /// </summary>
    private static bool IsIn(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root)
                return true;
        }
        return false;
    }
}
