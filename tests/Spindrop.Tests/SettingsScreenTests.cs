/*
 * Checks the interface as a player without a mouse meets it: which control holds the focus, what
 * keys and gamepad do to it, and whether settings take effect and survive a restart. The
 * constructor loads the game's scene in a headless host, and each helper that taps or presses
 * steps frames, since focus and panels change only as frames run. Most tests open a panel, send
 * keys and compare the focused control's name. Those about stored settings build further instances
 * over a temporary folder, so that one run writes and the next reads. The static options and
 * locale are reset around each instance, which leaves the folder as the only link between two
 * runs.
 */
using Spindrop.Assets;
using Spindrop.Game;
using Spindrop.Screens;

namespace Spindrop.Tests;

/// <summary>The panels' focus by keys alone, and the settings screen, on the game's scene headless.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly ManualInputDevice _input = new();

    public SettingsScreenTests() : this(null, null)
    {
    }

    /// <summary>
    /// Without a folder the preferences live in memory and vanish with the host; with one they are
    /// stored there. A null language becomes English, so the captions the tests compare do not
    /// depend on the machine's language.
    /// </summary>
    private SettingsScreenTests(string? dataDir, string? language)
    {
        VQGlbOptions.Reset();
        VQLocale.Reset();
        _host = new HeadlessHost(new HostOptions { Seed = 5, InMemoryPreferences = dataDir is null, DataDir = dataDir, Language = language ?? "en" });
        GameAssets.Register(_host.Resources);
        _host.Input = _input;
        // The controls are kept as the program keeps them.
        if (dataDir is not null)
            StoredControls.Keep(_input.Actions, _host.Preferences, null);
        // Built without immediate play, so that each test starts on the first screen; the first
        // frame then gives the panel in front its focus.
        _host.Scene.Builder = scene => GameScene.Build(scene, false);
        _host.Scene.Load();
        _host.Step();
    }

    /// <summary>
    /// The resets matter most between two instances over one folder: what the second shows must
    /// come from the stored preferences and not from statics the first left behind.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        VQGlbOptions.Reset();
        VQLocale.Reset();
    }

    private SceneObject Canvas => _host.Scene.Find("Canvas")!;

    private SettingsPanel Settings => Canvas.GetComponent<SettingsPanel>()!;

    private CoursesPanel Courses => Canvas.GetComponent<CoursesPanel>()!;

    /// <summary>
    /// Null when nothing holds the focus, as while the game runs; the focus test expects exactly
    /// that for its running case.
    /// </summary>
    private string? Focused => ScreenControls.Of(_host.Scene).Focused?.SceneObject.Name;

    // Hidden panels' controls too: a text must be in the new language before its panel shows.
    private T Find<T>(string name) where T : Component =>
        Canvas.GetComponentsInChildren<T>(includeInactive: true).First(c => c.SceneObject.Name == name);

    /// <summary>
    /// Each case gives the panel to open, the keys to tap as Key names parted by spaces, and the
    /// control that must then have the focus. An empty key list checks the default focus.
    /// </summary>
    [Theory]
    // Where the panel in front starts, and where the keys take the focus from there.
    [InlineData("first screen", "", "BtnPlay")]
    [InlineData("first screen", "Up", "BtnPlay")]
    [InlineData("first screen", "Tab Tab Tab Tab", "BtnMenu")]
    // The arrows steer on the middle panel: only Tab leaves it, and in the strip they go along.
    [InlineData("first screen", "Left", "BtnPlay")]
    [InlineData("first screen", "Tab Tab Left", "Slider_MusicBalanse")]
    [InlineData("first screen", "Tab Tab Right", "BtnMusics")]
    [InlineData("first screen", "Tab Right", "Slider_MusicBalanse")]
    [InlineData("menu", "", "BtnAudMt")]
    // Give up is greyed on the first screen: the focus passes over it.
    [InlineData("menu", "Up", "BtnQuit")]
    [InlineData("menu", "Down Down Down Down Down", "BtnOpenSettings")]
    [InlineData("menu", "Up Tab", "Slider_MusicBalanse")]
    [InlineData("menu", "Down Down Down Down Down Down", "BtnCourses")]
    // The courses panel: its rows, the code field and Back; typed letters go to the field and never steer.
    [InlineData("courses", "", "Row0")]
    [InlineData("courses", "Down", "Row1")]
    [InlineData("courses", "Up", "BtnCoursesBack")]
    [InlineData("courses", "Up Up", "CodeEntry")]
    [InlineData("courses", "W", "CodeEntry")]
    [InlineData("courses", "S Down", "BtnCoursesBack")]
    [InlineData("courses", "Escape Left", "BtnPlay")]
    [InlineData("pause", "", "BtnResume")]
    [InlineData("pause", "Up", "BtnQuitGame")]
    [InlineData("pause", "Up Tab", "BtnPlay")]
    [InlineData("settings", "", "Tab0")]
    [InlineData("settings", "Right Right", "Tab2")]
    // Down from the tabs goes into the page, no longer along the tabs.
    [InlineData("settings", "Down", "MasterVolume")]
    [InlineData("settings", "Tab Tab Tab Tab", "MasterVolume")]
    [InlineData("settings", "Up", "BtnSettingsBack")]
    [InlineData("continue", "", "BtnContinue")]
    // While the game runs the arrows steer: nothing holds the focus.
    [InlineData("running", "Down", null)]
    public void The_focus_of_each_panel_starts_on_its_default_and_follows_the_keys(string panel, string keys, string? expected)
    {
        // A name that Open has no case for, such as "first screen", only steps a frame and so
        // leaves the scene where the constructor put it.
        Open(panel);
        // Empty entries are dropped, so an empty string gives no taps; otherwise the empty name
        // would go to Enum.Parse, which throws on it. "Up Tab" gives two taps, each with a frame
        // of its own, so the second starts from where the first led.
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Tap(Enum.Parse<Key>(key));
        Assert.Equal(expected, Focused);
    }

    /// <summary>
    /// Focus and page are checked together because they can part: Right turns to the tab it
    /// reaches, while Tab moves the focus to Tab1 and leaves page 0 showing. Up from inside a page
    /// returns to the tab of that page, not to the first.
    /// </summary>
    [Theory]
    // keys from the settings screen's first tab → the focus and the page shown
    [InlineData("Right", "Tab1", 1)]
    [InlineData("Right Right Left", "Tab1", 1)]
    [InlineData("Right Right Right Right", "Tab3", 3)]
    // Tab walks every control, the next tab too, without turning the page.
    [InlineData("Tab", "Tab1", 0)]
    [InlineData("Down Down", "EffectsVolume", 0)]
    [InlineData("Down Up", "Tab0", 0)]
    [InlineData("Right Right Down Up", "Tab2", 2)]
    [InlineData("Right Right Down Down Up Up", "Tab2", 2)]
    [InlineData("Down Down Down Down Down", "BtnSettingsBack", 0)]
    [InlineData("Right Right Up", "BtnSettingsBack", 2)]
    [InlineData("Right Right Up Down", "Tab2", 2)]
    // The controls page: the actions by keyboard and gamepad, Left and Right between the two.
    [InlineData("Right Down", "Confirm_Keyboard", 1)]
    [InlineData("Right Down Down", "Pause_Keyboard", 1)]
    [InlineData("Right Down Right", "Confirm_Gamepad", 1)]
    [InlineData("Right Down Right Right Down", "Pause_Gamepad", 1)]
    [InlineData("Right Down Right Left", "Confirm_Keyboard", 1)]
    [InlineData("Right Down Right Up", "Tab1", 1)]
    [InlineData("Right Up Up", "BtnResetControls", 1)]
    public void The_settings_tabs_show_their_page_as_the_arrows_reach_them_and_down_goes_into_the_page(string keys, string expected, int page)
    {
        Open("settings");
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Tap(Enum.Parse<Key>(key));
        Assert.Equal((expected, page), (Focused, Settings.Page));
    }

    [Fact]
    public void Keys_alone_bind_pause_to_q_on_the_controls_page_and_the_long_page_scrolls_to_the_focus()
    {
        // The four keys go to the controls tab, down to Confirm, down to Pause, and start the wait
        // for a new key, which the button's caption then announces.
        Open("settings");
        foreach (var key in new[] { Key.Right, Key.Down, Key.Down, Key.Enter })
            Tap(key);
        Assert.Equal(ScreenTexts.English.PressKey, Find<ScreenButton>("Pause_Keyboard").Text);
        Tap(Key.Q);
        // The new key takes the first keyboard place of Pause, where Escape was, and the button
        // shows it at once. The same press must not also act as a command, so the screen stays
        // open.
        Assert.Equal(InputBinding.Of(Key.Q), Input.Actions.GetBindings(InputAction.Pause, BindingDevice.Keyboard)[0]);
        Assert.Equal("Q", Find<ScreenButton>("Pause_Keyboard").Text);
        Assert.True(Settings.IsOpen);

        // Up past the first row and the tab is Back; once more, Reset at the bottom of the list, scrolled into the view.
        foreach (var _ in Enumerable.Range(0, 4))
            Tap(Key.Up);
        // The four Ups from Pause pass Confirm, the controls tab and Back, and end on Reset.
        Assert.Equal("BtnResetControls", Focused);
        // One more frame lets the scrolled list be laid out before the rectangles are read.
        _host.Step();
        var view = Find<ScreenControl>("ControlsPage").Rect;
        var reset = Find<ScreenButton>("BtnResetControls").Rect;
        // Y is the lower edge and Top the upper one, so both edges of the button must lie within
        // the view.
        Assert.True(reset.Y >= view.Y && reset.Top <= view.Top, $"{reset} is outside {view}");
        Tap(Key.Enter);
        // Reset puts Escape back in the place that Q had taken.
        Assert.Equal(InputBinding.Of(Key.Escape), Input.Actions.GetBindings(InputAction.Pause, BindingDevice.Keyboard)[0]);
    }

    [Fact]
    public void A_slider_moves_a_step_by_left_and_right_and_shows_its_value()
    {
        Open("settings");
        Tap(Key.Down);
        // A step is 0.05: from full volume two steps left give 1 - 0.05 - 0.05 = 0.9, shown as 90
        // %, and one step right gives 95 %. The focus stays on the slider, since here Left and
        // Right change the value and do not move on.
        Tap(Key.Left);
        Tap(Key.Left);
        Assert.Equal("MasterVolume", Focused);
        Assert.Equal(0.9f, VQGlbOptions.MasterVol, 3);
        Assert.Equal("90 %", Find<ScreenLabel>("MasterVolumeValue").Text);
        Tap(Key.Right);
        Assert.Equal("95 %", Find<ScreenLabel>("MasterVolumeValue").Text);
    }

    /// <summary>
    /// Brings the named panel to the front and ends with a frame for its focus to settle. Menu,
    /// settings and courses are opened by calling them directly, so these cases do not depend on
    /// the keys that the tests are about.
    /// </summary>
    private void Open(string panel)
    {
        switch (panel)
        {
            case "menu":
                Canvas.GetComponent<VQCommonTopPanelBehaviour>()!.onBtnShowMenu();
                break;
            case "pause":
                Pause();
                break;
            case "settings":
                Settings.Open();
                break;
            case "courses":
                Courses.Open();
                break;
            case "continue":
                (VQGlbOptions.isNewGame, VQGlbOptions.isGameOver, VQGlbOptions.GameOverState) = (false, true, VQGameOverState.loseContinue);
                // The camera's moment of the loss plays before the panel offers Continue.
                _host.Step();
                // Waits for the end moment to pass, for 600 frames at most. If it lasted longer,
                // the loop would simply stop and the focus assertion would fail.
                for (var i = 0; i < 600 && VQGlbOptions.isEndMoment; i++)
                    _host.Step();
                break;
            case "running":
                // Enter presses the focused Play; from then on the arrows belong to the game.
                Tap(Key.Enter);
                break;
        }
        _host.Step();
    }

    [Fact]
    public void Keys_alone_reach_the_menu_give_up_the_level_and_quit()
    {
        // The level must be under way, as Give up is greyed on the first screen and the focus
        // would pass over it.
        Pause();
        // From the pause panel's Quit, Tab goes on to the strip; the menu button is its fifth.
        Tap(Key.Up);
        foreach (var _ in Enumerable.Range(0, 5))
            Tap(Key.Tab);
        Assert.Equal("BtnMenu", Focused);
        Tap(Key.Enter);
        Assert.True(VQGlbOptions.isShowMenu);
        // The menu opens with the focus on its first control, so Up wraps to Quit at the end and
        // the second Up reaches Give up.
        Tap(Key.Up);
        Tap(Key.Up);
        Assert.Equal("BtnGiveUp", Focused);
        Tap(Key.Enter);
        Assert.True(VQGlbOptions.isGameOver);
        // The cause tells a level given up apart from one lost in play, which the game-over flag
        // alone would not.
        Assert.Equal(VQLossCause.gaveUp, VQGlbOptions.LossCause);

        Canvas.GetComponent<VQCommonTopPanelBehaviour>()!.onBtnShowMenu();
        _host.Step();
        Tap(Key.Up);
        Assert.Equal("BtnQuit", Focused);
        // Space presses the focused button just as Enter does.
        Tap(Key.Space);
        Assert.True(_host.QuitRequested);
    }

    [Fact]
    public void Keys_alone_go_from_the_first_screen_to_the_course_of_the_day_and_play_it()
    {
        // Shift+Tab from Play: the middle panel's Courses, after the strip.
        _input.Press(Key.LeftShift);
        Tap(Key.Tab);
        _input.Release(Key.LeftShift);
        Assert.Equal("BtnMidleCourses", Focused);
        Tap(Key.Enter);
        Assert.True(CoursesPanel.IsOpen);
        Tap(Key.Down);
        // The second row is the course of the day. Playing it closes the panel and sets a side
        // course whose record key begins with "day ", which is how the test knows it from other
        // courses.
        Assert.Equal("Row1", Focused);
        Tap(Key.Enter);
        Assert.False(CoursesPanel.IsOpen);
        Assert.NotNull(VQGlbOptions.SideCourse);
        Assert.StartsWith("day ", VQGlbOptions.SideCourse!.RecordKey, StringComparison.Ordinal);
    }

    [Fact]
    public void A_typed_code_plays_with_enter_and_a_malformed_one_is_named_and_kept()
    {
        Courses.Open();
        _host.Step();
        // The keys are tapped with the focus on the first row: typed characters go to the code
        // field without the player having to reach it first.
        foreach (var key in new[] { Key.D1, Key.D2, Key.Minus, Key.X })
            Tap(key);
        Assert.Equal("12-X", Courses.Typed);
        Tap(Key.Enter);
        Assert.True(CoursesPanel.IsOpen);
        // A code of the wrong shape keeps the panel open and names the problem; the next edit,
        // here a Backspace, clears the message.
        Assert.Equal(ScreenTexts.English.CodeShape, Find<ScreenLabel>("Message").Text);
        Tap(Key.Backspace);
        Assert.Equal("", Find<ScreenLabel>("Message").Text);

        // The code is made from level 3 and seed 77, the two numbers read back at the end. It is
        // typed in lower case, so the case of the letters must not matter.
        var code = VQCourseCode.Format(3, 77);
        Courses.Type(code.ToLowerInvariant());
        Tap(Key.Space);
        Assert.False(CoursesPanel.IsOpen);
        Assert.Equal(3, VQGlbOptions.GameLevel);
        Assert.Equal(77, VQGlbOptions.SideCourse?.Seed);
    }

    [Fact]
    public void The_gamepad_alone_opens_the_settings_from_the_pause_and_b_comes_back()
    {
        Pause();
        // A Y of -1 is down. From Resume the first push reaches Restart and the second Settings.
        _input.SetDPad(new Vector2(0f, -1f));
        _host.Step();
        // Held, the d-pad counts once.
        _host.Step();
        // The d-pad must return to the centre for a frame, or the second push would count as the
        // first still held.
        _input.SetDPad(Vector2.Zero);
        _host.Step();
        _input.SetDPad(new Vector2(0f, -1f));
        _host.Step();
        _input.SetDPad(Vector2.Zero);
        Assert.Equal("BtnSettings", Focused);
        Press(GamepadButton.A);
        Assert.True(Settings.IsOpen);
        Press(GamepadButton.B);
        Assert.False(Settings.IsOpen);
        Assert.True(VQGlbOptions.IsGamePause);
        // Coming back puts the focus on the button that opened the settings and not on the panel's
        // default, Resume.
        Assert.Equal("BtnSettings", Focused);
    }

    [Fact]
    public void A_key_chosen_on_the_controls_page_swaps_with_its_old_owner_and_escape_cancels()
    {
        Settings.Open();
        Settings.ShowPage(1);
        // The focus is set directly, which spares the walk through the rows; the controls page
        // must be showing first.
        Settings.Focus.Current = Find<ScreenButton>("Camera_Keyboard");
        Tap(Key.Enter);
        Assert.NotNull(Input.Actions.Capturing);
        // M is the music player's: the two swap, and the press opens nothing.
        Tap(Key.M);
        // One press ends the wait and makes the swap: Camera goes from C to M and the music player
        // from M to C, so neither action is left without a key. The player staying closed shows
        // that the press was used up by the choice.
        Assert.Null(Input.Actions.Capturing);
        Assert.False(VQGlbOptions.isMusicPlayer);
        Assert.Equal("M", Input.Actions.DisplayText(InputAction.Camera));
        Assert.Equal("C", Input.Actions.DisplayText(InputAction.MusicPlayer));
        Assert.Equal("M", Find<ScreenButton>("Camera_Keyboard").Text);

        Tap(Key.Enter);
        Tap(Key.Escape);
        // Escape ended the wait only: the screen is still open and the binding kept.
        Assert.True(Settings.IsOpen);
        Assert.Equal("M", Input.Actions.DisplayText(InputAction.Camera));

        // Reset undoes the swap, so Camera is on C again.
        Settings.Focus.Current = Find<ScreenButton>("BtnResetControls");
        Tap(Key.Enter);
        Assert.Equal("C", Input.Actions.DisplayText(InputAction.Camera));
    }

    [Fact]
    public void A_language_chosen_shows_at_once_on_every_panel_and_in_the_music_player()
    {
        Settings.Open();
        // The language choice is on the last page. From following the system, which is stored as
        // -1, two steps right reach Russian, whose number is 0.
        Settings.ShowPage(3);
        Settings.Focus.Current = Find<ScreenChoice>("Language");
        Tap(Key.Right);
        Tap(Key.Right);

        Assert.Equal(0, VQLocale.language);
        // These panels are hidden behind the settings, so the texts are read from inactive
        // controls as well: a change of language must reach them without waiting for them to open.
        Assert.Equal("Настройки", PanelTitle("SettingsPanel"));
        Assert.Equal("Пауза", PanelTitle("PausePanel"));
        Assert.Equal("Меню", PanelTitle("MenuPanel"));
        Assert.Equal("Трассы", PanelTitle("CoursesPanel"));
        Assert.Equal("Трассы", Find<ScreenButton>("BtnCourses").Text);
        Assert.Equal("Трассы", Find<ScreenLabel>("TextBtnMidleCourses").Text);
        Assert.Equal("Сыграть по коду трассы: _", Find<ScreenLabel>("TextCodeEntry").Text);
        Assert.Equal("Смотреть повтор", Find<ScreenLabel>("TextBtnWatchReplay").Text);
        Assert.Equal("<   вкл.   >", Find<ScreenChoice>("GhostShown").Text);
        Assert.Equal("Назад", Find<ScreenLabel>("TextBtnSettingsBack").Text);
        Assert.Equal(VQLocale.getUIButtonString(IDsUIButton.NEWGAME), Find<ScreenLabel>("TextBtnPlay").Text);
        Assert.Equal("Играть", Find<ScreenLabel>("TextBtnPlay").Text);
        Assert.Equal(SystemLanguage.Russian, ktz.ktzLocale.CurLanguage);
        Assert.Equal("<   Русский   >", Find<ScreenChoice>("Language").Text);

        // A third step wraps round to -1, the system's language, which is English for this host,
        // so the captions change back at once.
        Tap(Key.Right);
        Assert.Equal(-1, VQGlbOptions.LanguageChoice);
        Assert.Equal("Settings", Find<ScreenLabel>("TextBtnSettings").Text);
    }

    /// <summary>
    /// Finds the label named Title that has the named panel somewhere above it, hidden panels
    /// included. Other labels are skipped, as the loop's condition fails for them at once. With no
    /// match it returns an empty text, which fails the comparison in the test.
    /// </summary>
    private string PanelTitle(string panel)
    {
        foreach (var label in Canvas.GetComponentsInChildren<ScreenLabel>(includeInactive: true))
        {
            for (var t = label.Transform.Parent; t is not null && label.SceneObject.Name == "Title"; t = t.Parent)
            {
                if (t.SceneObject.Name == panel)
                    return label.Text;
            }
        }
        return "";
    }

    [Fact]
    public void Every_setting_changed_on_the_screen_is_kept_and_read_back_at_the_next_start()
    {
        using var dir = new TempFolder();
        // The inner block is the first run. Leaving it disposes the host and resets the statics,
        // so the values checked further down can only have come through the folder.
        using (var first = new SettingsScreenTests(dir.Path, "en"))
        {
            var s = first.Settings;
            s.Open();
            first.Find<ScreenSlider>("MasterVolume").Value = 0.3f;
            first.Find<ScreenSlider>("EffectsVolume").Value = 0.6f;
            first.Find<ScreenSlider>("MusicVolume").Value = 0.1f;
            // The choices are stepped from their defaults, and a switch of two values is turned
            // over by one step: sound and vertical sync end up off, and the inverted mouse on.
            first.Find<ScreenChoice>("SoundSwitch").StepBy(1);
            s.ShowPage(2);
            first.Find<ScreenChoice>("VSync").StepBy(1);
            first.Find<ScreenChoice>("FrameCap").StepBy(1);
            first.Find<ScreenChoice>("UiScale").StepBy(3);
            s.ShowPage(1);
            // The slider runs from 0 to 1, and its right end stands for the highest sensitivity,
            // which the second run must read back.
            first.Find<ScreenSlider>("MouseSensitivity").Value = 1f;
            first.Find<ScreenChoice>("InvertMouseY").StepBy(1);
            s.ShowPage(3);
            first.Find<ScreenChoice>("Language").StepBy(2);
            // A frame carries the new values on to the audio and the screen layer, where the next
            // two assertions look for them.
            first._host.Step();
            Assert.Equal(0.3f, first._host.Audio.MasterVolume, 4);
            Assert.Equal(1.5f, ScreenControls.Of(first._host.Scene).ChosenScale);
            first._host.Quit();
        }

        // The second run on the same folder. It changes nothing itself, and it has stepped one
        // frame, so the scale and the volume have been applied as well as read.
        using var again = new SettingsScreenTests(dir.Path, "en");
        Assert.Equal((0.3f, 0.6f, 0.1f), (VQGlbOptions.MasterVol, VQGlbOptions.EffectsVol, VQGlbOptions.MusicVol));
        Assert.False(VQGlbOptions.isAudioPlay);
        Assert.Equal(0, VQGlbOptions.LanguageChoice);
        Assert.Equal(0, VQLocale.language);
        Assert.False(Application.VSync);
        Assert.Equal(30, again._host.Preferences.GetInt(Program.FrameCapKey));
        Assert.Equal(1.5f, ScreenControls.Of(again._host.Scene).ChosenScale);
        Assert.Equal(0.3f, again._host.Audio.MasterVolume, 4);
        Assert.Equal(InputActionMap.MaxMouseSensitivity, Input.Actions.MouseSensitivity, 3);
        Assert.True(Input.Actions.InvertMouseY);
    }

    /// <summary>
    /// The interface scale is stored in percent and kept from 100 to 200, so 50 rises to 100 and
    /// 900 drops to 200; vertical sync stored as 3 becomes 1.
    /// </summary>
    [Theory]
    [InlineData("UiScale", 50, 100)]
    [InlineData("UiScale", 900, 200)]
    [InlineData("VSync", 3, 1)]
    public void A_display_setting_stored_out_of_range_is_clamped_with_one_warning(string key, int stored, int expected)
    {
        using var dir = new TempFolder();
        // Written under the program's own file name and saved before a host opens the folder, so
        // the bad value is met as if an earlier run had left it.
        var prefs = new StoredPreferences(Path.Combine(dir.Path, StoredPreferences.FileName));
        prefs.SetInt(key, stored);
        prefs.Save();
        var lines = new List<string>();
        // A run of the program earlier in this process may have left the log quieter than warnings.
        var was = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Warning;
        try
        {
            // Keeps only warnings that name this setting as stored, so other log lines cannot
            // affect the count. The sink is removed when the block ends, before the log level is
            // put back.
            using (Log.AddSink((level, line) =>
            {
                if (level == LogLevel.Warning && line.Contains("stored " + key, StringComparison.Ordinal))
                    lines.Add(line);
            }))
            {
                using var t = new SettingsScreenTests(dir.Path, "en");
                // The stored preference itself is corrected, not just the value in use. The frame
                // after it gives a repeated warning the chance to show up in the count.
                Assert.Equal(expected, t._host.Preferences.GetInt(key));
                t._host.Step();
            }
        }
        finally
        {
            // The log level is static and shared with other tests, so it is restored even when an
            // assertion above throws.
            Log.MinimumLevel = was;
        }
        Assert.Single(lines);
    }

    // Plays, then pauses; the pause panel shows in the frame after the key, and its focus in the one after that.
    private void Pause()
    {
        // The first Play also closes the help of the first screen; were it still open, Escape
        // would close it instead of pausing.
        Tap(Key.Enter);
        Tap(Key.Escape);
        _host.Step();
    }

    /// <summary>
    /// One key and one frame. Anything that shows only a frame later needs another step from the
    /// caller.
    /// </summary>
    private void Tap(Key key)
    {
        _input.Tap(key);
        _host.Step();
    }

    /// <summary>
    /// The release has its own frame, so the next press of the same button is seen as a new one.
    /// </summary>
    private void Press(GamepadButton button)
    {
        _input.Press(button);
        _host.Step();
        _input.Release(button);
        _host.Step();
    }
}
