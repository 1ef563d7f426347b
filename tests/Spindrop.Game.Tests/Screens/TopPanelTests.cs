/*
 * Drives the top panel of the game screen and checks the texts, images and visible parts that
 * result. A test puts values into Stored or the static VQGlbOptions, calls Build to create and
 * start the panel, then calls a button handler directly or steps the host by a frame, and reads
 * the controls back. Order matters: stored flags are written before Build because they are read
 * during start-up, while live counters are set after it, so that only a later frame can show them.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Screens;

public class TopPanelTests : PanelTest
{
    /// <summary>
    /// Minutes are total whole minutes and do not roll over into hours: 3600 s gives 60:00 and 6000
    /// s gives 100:00. Both parts have at least two digits, so 125 s is 02:05, and 75.2 s is 1
    /// minute and 15 whole seconds.
    /// </summary>
    [Theory]
    [InlineData(37.4f, 75.2f, "37% 01:15")]
    [InlineData(0f, 0f, "0% 00:00")]
    [InlineData(0f, 3600f, "0% 60:00")]
    [InlineData(0f, 6000f, "0% 100:00")]
    [InlineData(100f, 125f, "100% 02:05")]
    // The last half second of a minute still belongs to it: whole seconds are shown, never rounded up to 60.
    [InlineData(12f, 59.5f, "12% 00:59")]
    [InlineData(12f, 59.7f, "12% 00:59")]
    [InlineData(12f, 119.6f, "12% 01:59")]
    [InlineData(12f, 479.99f, "12% 07:59")]
    [InlineData(12f, 60f, "12% 01:00")]
    [InlineData(12f, 0.9f, "12% 00:00")]
    public void Progress_and_time_line(float partEnd, float playTime, string expected) =>
        Assert.Equal(expected, VQCommonTopPanelBehaviour.PartTimeText(partEnd, playTime));

    [Fact]
    public void Counters_follow_the_global_state_every_frame()
    {
        // Set after Build, so the texts below can only come from the frame stepped next. The power
        // of 249.6 is expected as 250, rounded to the nearest whole number, unlike the seconds of
        // the time line, which are cut off.
        Build();
        (VQGlbOptions.WhirPower, VQGlbOptions.WhirPowerCharg, VQGlbOptions.Scope, VQGlbOptions.ScopeSum) = (249.6f, 3, 120, 4500);
        (VQGlbOptions.GameLevel, VQGlbOptions.NumLife, VQGlbOptions.PartEnd, VQGlbOptions.PlayTime) = (7, 2, 37.4f, 75.2f);
        Host.Step();

        Assert.Equal(["250", "3", "120", "4500", "7", "2", "37% 01:15"],
            new[] { Top.TextWhirPower, Top.TextWhirPowerCharge, Top.TextScope, Top.TextScopeSum, Top.TextGameLevel, Top.TextNumLife, Top.TextPartTime }.Select(Text));
    }

    [Fact]
    public void Start_brings_every_control_in_line_with_the_loaded_flags()
    {
        // These go in before Build, which loads them. The values mostly differ from the first-run
        // defaults (sound on, first camera, menu closed, info open, no joystick), so a control
        // that ignored its flag would show the wrong image.
        Stored.SetInt("isAudioPlay", 0);
        Stored.SetInt("isCameraOrto", 0);
        Stored.SetInt("isShowMenu", 1);
        Stored.SetInt("isShowInfo", 0);
        Stored.SetInt("JoystickViewType", 2);
        Build(course: true);

        Assert.Equal(["Btn_AudioMute_false", "Btn_CameraPos02", "Button_Menu_sel", "Button_Info", "Button_MobileJoystickSetRight"],
            new[] { Top.BtnAudMt, Top.BtnCameraPos, Top.BtnMenu, Top.BtnInfo, Top.BtnMobileJoystickSet }.Select(Image));
        // The image alone would not prove the switch: the camera itself must have been moved to
        // the second preset during start.
        Assert.Equal(VQGlbOptions.camera02Position, VQGlbOptions.CurPlayer!.CameraPlayer!.Transform.LocalPosition);
        Assert.True(Top.menuPanel!.ActiveSelf);
        Assert.False(Top.infoPanel!.ActiveSelf);
        Assert.True(Top.MobileJoystick!.ActiveSelf);
        // The first screen: no play/pause button, no joystick area while paused.
        Assert.False(Shown(Top.BtnPlay));
        // MobileJoystick and JoystickPanel follow different rules. The first is active because a
        // joystick kind is chosen (2 is Right), the second stays off until the game runs.
        Assert.False(Top.JoystickPanel!.ActiveSelf);
    }

    [Fact]
    public void Toggles_flip_their_flag_and_image_and_the_camera_switches_preset()
    {
        // Nothing is stored, so sound starts on and the camera on its first preset; the first
        // press of either button therefore leads to the "false" and "02" images.
        Build(course: true);
        var camera = VQGlbOptions.CurPlayer!.CameraPlayer!.Transform;
        var light = VQGlbOptions.CurPlayer!.LightPlayer!.Transform;

        Top.onButtonAudioMute();
        Top.onButtonCameraPosition();
        Assert.False(VQGlbOptions.isAudioPlay);
        Assert.Equal(("Btn_AudioMute_false", "Btn_CameraPos02"), (Image(Top.BtnAudMt), Image(Top.BtnCameraPos)));
        Assert.Equal((VQGlbOptions.camera02Position, VQGlbOptions.light02Position), (camera.LocalPosition, light.LocalPosition));
        // Compared to three decimals, because the angle is a computed float.
        Assert.Equal(45f, camera.LocalEulerAngles.X, 3);

        // A second press has to undo the first completely, which shows that the buttons toggle
        // between two states.
        Top.onButtonAudioMute();
        Top.onButtonCameraPosition();
        Assert.Equal(("Btn_AudioMute_true", "Btn_CameraPos01"), (Image(Top.BtnAudMt), Image(Top.BtnCameraPos)));
        Assert.Equal(VQGlbOptions.camera01Position, camera.LocalPosition);
    }

    [Fact]
    public void Menu_and_info_panels_are_exclusive()
    {
        Build();
        // With nothing stored the info panel starts open, so opening the menu below also has to
        // close something.
        Assert.True(Top.infoPanel!.ActiveSelf);

        Top.onBtnShowMenu();
        Assert.Equal((true, false), (Top.menuPanel!.ActiveSelf, Top.infoPanel.ActiveSelf));
        Top.onBtnShowInfo();
        Assert.Equal((false, true), (Top.menuPanel.ActiveSelf, Top.infoPanel.ActiveSelf));
        Assert.Equal(("Button_Menu", "Button_Info_sel"), (Image(Top.BtnMenu), Image(Top.BtnInfo)));
        // Pressing the button of the panel that is already open closes it and does not bring the
        // other one back, so both can be closed at once.
        Top.onBtnShowInfo();
        Assert.Equal((false, false), (Top.menuPanel.ActiveSelf, Top.infoPanel.ActiveSelf));
        Assert.Equal(("Button_Menu", "Button_Info"), (Image(Top.BtnMenu), Image(Top.BtnInfo)));
    }

    [Fact]
    public void Joystick_button_cycles_none_left_right_and_a_bad_stored_kind_changes_nothing_until_pressed()
    {
        // The bad kind is put straight into the global state, since a stored kind out of range is
        // turned into 0 while loading and would never reach the panel.
        Build(beforeStart: () => VQGlbOptions.JoystickViewType = (VQJoystickViewType)7);
        // Marker values: an active joystick and an image name no code would set make any change by
        // the next call visible.
        Top.MobileJoystick!.SetActive(true);
        Top.BtnMobileJoystickSet!.Image = "as before";
        Top.setBtnMobileJoystickSet();
        Assert.Equal(("as before", true), (Image(Top.BtnMobileJoystickSet), Top.MobileJoystick.ActiveSelf));

        var seen = new List<(VQJoystickViewType, string, bool)>();
        // Four presses for three kinds: the first leaves the bad value 7 for None, the next two
        // reach Left and Right, and the fourth proves that the cycle returns to None.
        for (var i = 0; i < 4; i++)
        {
            Top.onBtnMobileJoystickSet();
            seen.Add((VQGlbOptions.JoystickViewType, Image(Top.BtnMobileJoystickSet), Top.MobileJoystick.ActiveSelf));
        }
        Assert.Equal(
        [
            (VQJoystickViewType.None, "Button_MobileJoystickSetNone", false),
            (VQJoystickViewType.Left, "Button_MobileJoystickSetLeft", true),
            (VQJoystickViewType.Right, "Button_MobileJoystickSetRight", true),
            (VQJoystickViewType.None, "Button_MobileJoystickSetNone", false),
        ], seen);
    }

    [Fact]
    public void Play_pause_button_shows_while_a_level_is_under_way_with_the_joystick_area_while_running()
    {
        Build();
        // While isNewGame is true the first screen is up and the button stays hidden, so the flag
        // is cleared to stand for a level under way. The game is still paused, hence the first
        // press starts it.
        VQGlbOptions.isNewGame = false;
        Top.onButtonPlayPause();
        Assert.Equal((false, true, "Button_Pause", true), (VQGlbOptions.IsGamePause, Shown(Top.BtnPlay), Image(Top.BtnPlay), Top.JoystickPanel!.ActiveSelf));
        Assert.Equal(1f, Time.TimeScale);

        Top.onButtonPlayPause();
        Assert.Equal((true, "Button_Play", false), (VQGlbOptions.IsGamePause, Image(Top.BtnPlay), Top.JoystickPanel.ActiveSelf));
        Assert.Equal(0f, Time.TimeScale);

        // Game over hides the button even though isNewGame is false; the refresh is called
        // directly because only the flag was changed.
        VQGlbOptions.isGameOver = true;
        Top.SetButtonPlayPause();
        Assert.False(Shown(Top.BtnPlay));
    }

    /// <summary>
    /// A checkpoint layer of -1 means none was reached, so giving up is a final loss. Layer 1
    /// together with the three lives set below allows a continue.
    /// </summary>
    [Theory]
    [InlineData(-1, VQGameOverState.lose, "LOSS!!\nPassed:0%")]
    [InlineData(1, VQGameOverState.loseContinue, "LOSS! \nPassed:0%")]
    public void Giving_up_mid_level_is_a_plain_loss_and_its_diagnostic_goes_to_the_debug_log(int checkpoint, VQGameOverState state, string begins)
    {
        Build(course: true, storedLevel: 1);
        VQLocale.setLanguage(1);
        // Play starts the level and the ten frames let it run. Checkpoint and lives are written
        // only afterwards, so they are the values the exit button finds.
        Midle.onButtonPlay();
        Host.Step(10);
        VQGlbOptions.CurPlayer!.ChekPoint.numLayer = checkpoint;
        VQGlbOptions.NumLife = 3;
        var lines = new List<(LogLevel Level, string Message)>();
        // Log settings are static and shared with other tests, so they are remembered here and put
        // back in the finally block even if the exit throws.
        var (level, toStderr) = (Log.MinimumLevel, Log.ToStderr);
        (Log.MinimumLevel, Log.ToStderr) = (LogLevel.Debug, false);
        try
        {
            using (Log.AddSink((l, m) => lines.Add((l, m))))
            {
                Top.onButtonExit();
                Host.Step();
            }
        }
        finally
        {
            (Log.MinimumLevel, Log.ToStderr) = (level, toStderr);
        }

        Assert.True(VQGlbOptions.isGameOver && VQGlbOptions.IsGamePause && Top.midlePanel!.ActiveSelf);
        Assert.Equal(state, VQGlbOptions.GameOverState);
        Assert.Equal(state == VQGameOverState.loseContinue, Shown(Midle.BtnContinue));
        // The panel says what any loss says, and nothing of the streaming.
        Assert.False(VQGlbOptions.isErr);
        Assert.StartsWith(begins, Text(Midle.TextBtnInfo), StringComparison.Ordinal);
        Assert.Equal(VQ_MidlePanelBehaviour.InfoText(), Text(Midle.TextBtnInfo));
        Assert.DoesNotContain("Cor=", Text(Midle.TextBtnInfo), StringComparison.Ordinal);
        var cp = checkpoint.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Contains is used because other debug lines may be logged too. The layer numbers belong
        // to the course built for stored level 1 after ten frames, so changing that setup can
        // change this text.
        Assert.Contains((LogLevel.Debug, "give up: Cor=False LayerNumDel=-1 ChekPoint.numLayer=" + cp + " LayerNumCreate=3 VQLvl.numLayer=5 LayerNumForLook=3"), lines);
    }

    [Fact]
    public void Giving_up_a_level_already_won_changes_nothing()
    {
        Build(course: true, storedLevel: 1);
        VQGlbOptions.gameOwer(true);
        // Read after the win, so any time bonus is already included and a second payment or a
        // penalty by the exit button would show.
        var score = VQGlbOptions.Scope;

        Top.onButtonExit();

        Assert.Equal((VQGameOverState.victory, score, false), (VQGlbOptions.GameOverState, VQGlbOptions.Scope, VQGlbOptions.isErr));
    }
}
