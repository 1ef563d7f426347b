/*
 * Exercises the middle panel: its texts, its buttons and how Play and Continue bring a level back
 * under way. Text tests fill the static counters and call InfoText directly, while flow tests
 * first call Build, which creates both panels and, with a course, the whirl and the generator. A
 * flow test then presses buttons by calling their handlers, ends levels with gameOwer and steps
 * the host wherever the panel reacts in a frame and not in the call. When the course is made over
 * several frames, the level stays paused behind the panel until building is done and a further
 * frame has run.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Screens;

public class MidlePanelTests : PanelTest
{
    /// <summary>
    /// Gen and Player read the static options, so they can be used only after Build has run with a
    /// course.
    /// </summary>
    private VQ_TereinGeneration Gen => VQGlbOptions.TerGen!;

    private VQ_PlayerBehaviour Player => VQGlbOptions.CurPlayer!;

    /// <summary>
    /// The score appears only in the victory text. State 9 is no named value and stands for any
    /// unknown state, which must give the same short text as none.
    /// </summary>
    public static TheoryData<VQGameOverState, string> EnglishTexts => new()
    {
        { VQGameOverState.victory, "PASSED\nLevel:3\nTime: 02:05\nScore:640\nPower:88\nLives:2" },
        { VQGameOverState.lose, "LOSS!!\nPassed:38%\nTime:02:05\nPower:88\nLives:2" },
        { VQGameOverState.loseContinue, "LOSS! \nPassed:38%\nTime:02:05\nPower:88\nLives:2" },
        { VQGameOverState.none, "Level:3\nPower:88\nLives:2" },
        { (VQGameOverState)9, "Level:3\nPower:88\nLives:2" },
    };

    /// <summary>
    /// The fractions are chosen to show the rounding: 37.6 becomes 38% and 88.4 becomes 88. The 125
    /// seconds give 02:05, with both parts padded to two digits.
    /// </summary>
    private static void SetCounters(VQGameOverState state)
    {
        VQGlbOptions.GameOverState = state;
        (VQGlbOptions.GameLevel, VQGlbOptions.Scope, VQGlbOptions.WhirPower, VQGlbOptions.NumLife) = (3, 640, 88.4f, 2);
        (VQGlbOptions.PartEnd, VQGlbOptions.PlayTime) = (37.6f, 125f);
    }

    [Theory]
    [MemberData(nameof(EnglishTexts))]
    public void Information_text_follows_the_game_over_state(VQGameOverState state, string expected)
    {
        VQLocale.setLanguage(1);
        SetCounters(state);
        Assert.Equal(expected, VQ_MidlePanelBehaviour.InfoText());
    }

    [Fact]
    public void Russian_texts_and_captions()
    {
        VQLocale.setLanguage(0);
        SetCounters(VQGameOverState.victory);
        Assert.Equal("ПРОЙДЕН\nУровень:3\nВремя:02:05\nОчки:640\nЭнергия:88\nЖизнь:2", VQ_MidlePanelBehaviour.InfoText());
        SetCounters(VQGameOverState.loseContinue);
        Assert.Equal("ПРОВАЛ! \nПройдено:38%\nВремя:02:05\nЭнергия:88\nЖизнь:2", VQ_MidlePanelBehaviour.InfoText());
    }

    /// <summary>
    /// Seconds are cut off, not rounded: 59.5 stays 00:59 and 119.6 stays 01:59, where rounding
    /// would reach the next minute.
    /// </summary>
    [Theory]
    [InlineData(59.5f, "Time: 00:59")]
    [InlineData(119.6f, "Time: 01:59")]
    public void The_victory_text_shows_whole_seconds(float playTime, string expected)
    {
        VQLocale.setLanguage(1);
        SetCounters(VQGameOverState.victory);
        VQGlbOptions.PlayTime = playTime;
        Assert.Contains(expected + "\n", VQ_MidlePanelBehaviour.InfoText(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_pending_diagnostic_replaces_the_victory_text()
    {
        VQLocale.setLanguage(1);
        SetCounters(VQGameOverState.victory);
        VQGlbOptions.isErr = true;
        VQGlbOptions.ErrMsg = "Cor=True";
        // With isErr set, ErrMsg is the whole text, even though the state and counters for a
        // victory are in place.
        Assert.Equal("Cor=True", VQ_MidlePanelBehaviour.InfoText());
    }

    [Fact]
    public void First_screen_offers_play_and_the_rewards_with_the_level_text()
    {
        Build(course: true);
        Assert.Equal(("Play", "Continue", "Watch the video\n+1 life"), (Text(Midle.TextBtnPlay), Text(Midle.TextBtnContinue), Text(Midle.TextAdsRewardAddLife)));
        Assert.Equal("Level:1\nPower:250\nLives:4", Text(Midle.TextBtnInfo));
        // Continue already has its caption but stays hidden, as there is no loss to continue from.
        // Both reward buttons are offered before the first level is played.
        Assert.Equal((false, true, true), (Shown(Midle.BtnContinue), Shown(Midle.BtnAdsRewardAddLife), Shown(Midle.BtnAdsRewardAddPower)));
    }

    [Fact]
    public void A_victory_keeps_its_text_and_puts_the_best_time_and_the_next_level_in_the_small_line_under_it()
    {
        Build(course: true);
        var under = Label("TextContinueCost");
        Midle.TextContinueCost = under;
        VQLocale.setLanguage(1);
        SetCounters(VQGameOverState.victory);
        (VQGlbOptions.LastBestTime, VQGlbOptions.LastWinIsBest) = (74f, true);
        // The label was attached and the counters changed after Build had run its frame, so the
        // menu is set again by hand. The 74 seconds read 01:14, and the best time and next level
        // go to the small label while the main text stays as it was.
        Midle.setMidleMenu();
        Assert.Equal("PASSED\nLevel:3\nTime: 02:05\nScore:640\nPower:88\nLives:2", Text(Midle.TextBtnInfo));
        Assert.True(under.Visible);
        Assert.StartsWith("Best 01:14 · New best!\nNext: level ", Text(under), StringComparison.Ordinal);
    }

    [Fact]
    public void Reward_maximums_of_zero_never_show_the_reward_buttons_and_the_buttons_grant_nothing()
    {
        Build(beforeStart: () => VQGlbOptions.isErr = true);
        Midle.AdsMaxNumRewardAddLife = 0;
        Midle.AdsMaxNumRewardAddPower = 0;
        Midle.setMidleMenu();
        Assert.False(Shown(Midle.BtnAdsRewardAddLife) || Shown(Midle.BtnAdsRewardAddPower));

        // The handlers are called directly, since a hidden button does not keep its handler from
        // running. Asking for a life records the kind of reward and clears isErr, but the number
        // of lives stays the same.
        var lives = VQGlbOptions.NumLife;
        Midle.onButtonAdsRewardLife();
        Assert.Equal((VQAdsRewardAddType.Life, false, lives), (Midle.AdsRewardAddType, VQGlbOptions.isErr, VQGlbOptions.NumLife));
        Midle.onButtonAdsRewardPower();
        Assert.Equal(VQAdsRewardAddType.Power, Midle.AdsRewardAddType);
    }

    [Fact]
    public void Play_on_the_first_screen_plays_the_level_laid_out_at_start_up()
    {
        Build(course: true);
        // This copy is taken before Play, so the comparison after it shows that the layers laid
        // out at start-up are kept and not made again.
        var layers = Gen.Layers.ToArray();
        Midle.onButtonPlay();

        Assert.Equal(layers, Gen.Layers);
        Assert.False(VQGlbOptions.IsGamePause || VQGlbOptions.isNewGame || VQGlbOptions.isShowMidlePanel);
        Assert.False(Top.midlePanel!.ActiveSelf);
        Assert.True(Shown(Top.BtnPlay));
        Assert.Equal("Button_Pause", Image(Top.BtnPlay));
    }

    [Fact]
    public void Game_over_shows_the_panel_again_unless_the_music_window_covers_it()
    {
        Build(course: true);
        Midle.onButtonPlay();
        VQGlbOptions.isMusicPlayer = true;
        VQGlbOptions.gameOwer(false);
        // The panel is shown by a frame, not by gameOwer itself. While the music window is open
        // that frame leaves it hidden, and the first frame after the window closes brings it up.
        Host.Step();
        Assert.False(Top.midlePanel!.ActiveSelf);
        Assert.False(Shown(Top.BtnPlay));

        VQGlbOptions.isMusicPlayer = false;
        Host.Step();
        Assert.True(Top.midlePanel.ActiveSelf);
        Assert.StartsWith("LOSS!!\nPassed:0%", Text(Midle.TextBtnInfo), StringComparison.Ordinal);
    }

    [Fact]
    public void Play_after_a_loss_lays_the_same_level_anew_from_its_start_values()
    {
        Build(course: true, storedLevel: 2);
        Midle.onButtonPlay();
        // The start values are noted before the counters are spoiled, because Play after a loss
        // must bring back exactly these.
        var start = (VQGlbOptions.StartLevelWhirPower, VQGlbOptions.StartLevelNumLife);
        var layers = Gen.Layers.ToArray();
        VQGlbOptions.WhirPower = -1f;
        VQGlbOptions.NumLife = 0;
        VQGlbOptions.PlayTime = 40f;
        // A checkpoint alone does not allow Continue: with no life left the state is lose, not
        // loseContinue.
        Player.ChekPoint.numLayer = 1;
        VQGlbOptions.gameOwer(false);
        Assert.Equal(VQGameOverState.lose, VQGlbOptions.GameOverState);

        Midle.onButtonPlay();

        Assert.Equal(2, VQGlbOptions.GameLevel);
        Assert.Equal(start, (VQGlbOptions.WhirPower, VQGlbOptions.NumLife));
        // None of the old layers may remain, so the level is laid out anew although its number
        // stays 2.
        Assert.DoesNotContain(Gen.Layers, layers.Contains);
        // A layer number of -1 means that no checkpoint has been reached.
        Assert.Equal((-1, -1), (Player.ChekPoint.numLayer, Player.PrevChekPoint.numLayer));
        Assert.Equal((0f, 0f, VQGameOverState.none), (VQGlbOptions.PlayTime, VQGlbOptions.PartEnd, VQGlbOptions.GameOverState));
        Assert.False(VQGlbOptions.isGameOver || VQGlbOptions.IsGamePause);
    }

    [Fact]
    public void Continue_goes_back_to_the_checkpoint_with_a_life_less()
    {
        Build(course: true);
        Midle.onButtonPlay();
        Player.ChekPoint.numLayer = 1;
        Player.ChekPoint.PlayTime = 33f;
        Player.ChekPoint.WhirPower = 180f;
        // These values differ from the checkpoint's so that the result shows where each comes
        // from. Time returns from 50 to 33 and power to 180, both from the checkpoint, while
        // PartEnd keeps its 40 and the lives go from 4 to 3.
        VQGlbOptions.PlayTime = 50f;
        VQGlbOptions.PartEnd = 40f;
        VQGlbOptions.isErr = true;
        VQGlbOptions.gameOwer(false);
        Host.Step();
        Assert.Equal(VQGameOverState.loseContinue, VQGlbOptions.GameOverState);
        Assert.True(Shown(Midle.BtnContinue));
        // The pending diagnostic takes the place of the loss text too, and Continue then clears
        // it.
        Assert.Equal(VQGlbOptions.ErrMsg, Text(Midle.TextBtnInfo));

        Midle.onButtonContinue();

        Assert.Equal((3, 33f, 40f, 180f), (VQGlbOptions.NumLife, VQGlbOptions.PlayTime, VQGlbOptions.PartEnd, VQGlbOptions.WhirPower));
        Assert.False(VQGlbOptions.isErr || VQGlbOptions.isGameOver || VQGlbOptions.IsGamePause || Top.midlePanel!.ActiveSelf);
    }

    /// <summary>
    /// Two saves mean pausing the application and resuming it between the victory and Play. With or
    /// without them the level goes from 4 to 5, never to 6, and the score sum matches the one the
    /// new level starts with.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Play_after_a_victory_starts_the_next_level_once_however_often_it_was_saved(int saves)
    {
        Build(course: true, storedLevel: 4);
        Midle.onButtonPlay();
        VQGlbOptions.Scope = 500;
        VQGlbOptions.gameOwer(true);
        for (var i = 0; i < saves; i++)
            Host.SetApplicationPaused(i % 2 == 0);

        Midle.onButtonPlay();

        Assert.Equal(5, VQGlbOptions.GameLevel);
        Assert.Equal(5, Gen.VQLvl.levelNum);
        Assert.False(VQGlbOptions.isGameSave);
        Assert.Equal(VQGlbOptions.StartLevelScopeSum, VQGlbOptions.ScopeSum);
    }

    /// <summary>A course made a few objects a frame, with the panel's progress bar in place of its buttons.</summary>
    private (ScreenControl Bar, ScreenControl Fill) SpreadTheCourse()
    {
        // The small allowance makes the next course take several frames. Call this after Build,
        // which creates Gen and Midle, and before the button press that starts the building.
        Gen.WorkPerFrame = 40;
        var bar = new SceneObject("Progress").AddComponent<ScreenControl>();
        var fill = new SceneObject("Fill").AddComponent<ScreenControl>();
        fill.Transform.SetParent(bar.Transform, false);
        // The bar starts hidden, so seeing it later shows that the panel itself turned it on.
        bar.Visible = false;
        (Midle.ProgressBar, Midle.ProgressFill) = (bar, fill);
        return (bar, fill);
    }

    [Fact]
    public void Play_after_a_victory_keeps_the_panel_and_the_pause_until_the_course_stands()
    {
        Build(course: true, storedLevel: 4);
        var (bar, fill) = SpreadTheCourse();
        Midle.onButtonPlay();
        VQGlbOptions.gameOwer(true);
        Host.Step();

        Midle.onButtonPlay();
        Assert.True(Gen.isBuilding);
        // The fill's right anchor is noted each frame, to check at the end that the bar never
        // moves backwards.
        var fills = new List<float>();
        var frames = 0;
        while (Gen.isBuilding)
        {
            // Paused behind the panel, nothing to press but the bar filling; the top panel's pause button is away too.
            Assert.True(VQGlbOptions.IsGamePause && Top.midlePanel!.ActiveSelf && bar.Visible && Midle.isWaitingForCourse);
            Assert.False(Shown(Midle.BtnPlay) || Shown(Midle.BtnContinue) || Shown(Midle.BtnAdsRewardAddLife) || Shown(Top.BtnPlay));
            Assert.Equal("Level:5\nPower:" + VQGlbOptions.WhirPower.ToString("f0", System.Globalization.CultureInfo.InvariantCulture) + "\nLives:" + VQGlbOptions.NumLife, Text(Midle.TextBtnInfo));
            fills.Add(fill.AnchorMax.X);
            // Both buttons are pressed in every frame of the wait. Neither may end the pause, and
            // the second Play must not move the level on from 5.
            Top.onButtonPlayPause();
            Midle.onButtonPlay();
            Assert.Equal(5, VQGlbOptions.GameLevel);
            Host.Step();
            frames++;
        }
        // The panel notices the finished course in a frame of its own, so one more step is needed
        // after isBuilding falls.
        Host.Step();

        Assert.True(frames > 3);
        Assert.Equal(fills.Order(), fills);
        Assert.False(VQGlbOptions.IsGamePause || Top.midlePanel!.ActiveSelf || bar.Visible || Midle.isWaitingForCourse);
        Assert.True(Shown(Midle.BtnPlay) && Shown(Top.BtnPlay));
        Assert.Equal("Button_Pause", Image(Top.BtnPlay));
        Assert.Equal((5, VQGameOverState.none), (VQGlbOptions.GameLevel, VQGlbOptions.GameOverState));
    }

    [Fact]
    public void Continue_waits_for_its_course_and_for_the_music_window_to_close()
    {
        Build(course: true, storedLevel: 6);
        SpreadTheCourse();
        Midle.onButtonPlay();
        Player.ChekPoint.numLayer = 2;
        Player.ChekPoint.PlayTime = 33f;
        VQGlbOptions.gameOwer(false);
        Host.Step();

        Midle.onButtonContinue();
        // Continue restores the checkpoint's time and clears the state at once; only the running
        // of the level waits for the course.
        Assert.Equal((VQGameOverState.none, 33f), (VQGlbOptions.GameOverState, VQGlbOptions.PlayTime));
        Assert.True(VQGlbOptions.IsGamePause && Midle.isWaitingForCourse);
        // The player opens the music window while the course is made; the game does not run under it.
        VQGlbOptions.isMusicPlayer = true;
        Top.SetMusicsButton();
        while (Gen.isBuilding)
            Host.Step();
        // The course now stands, yet the open music window still holds the level paused and the
        // panel waiting.
        Host.Step();
        Assert.True(VQGlbOptions.IsGamePause && Midle.isWaitingForCourse);

        VQGlbOptions.isMusicPlayer = false;
        Top.SetMusicsButton();
        Host.Step();
        Assert.False(VQGlbOptions.IsGamePause || Top.midlePanel!.ActiveSelf || Midle.isWaitingForCourse);
        // The course resumes around checkpoint layer 2, which leaves LayerNumDel at 1, the layer
        // just before it.
        Assert.Equal(2, VQGlbOptions.LayerNumDel + 1);
    }

    [Fact]
    public void A_first_level_made_over_frames_lets_play_wait_for_it()
    {
        Build(course: true, beforeStart: () =>
        {
            // These settings must be in place before Build runs its frame, since that is when the
            // first level begins to be made. FirstLevelAtOnce would otherwise finish it at
            // start-up and leave nothing to wait for.
            var gen = Host.Scene.FindObjectOfType<VQ_TereinGeneration>()!;
            (gen.FirstLevelAtOnce, gen.WorkPerFrame) = (false, 40);
        });
        SpreadTheCourse();
        Assert.True(Gen.isBuilding);

        Midle.onButtonPlay();
        Assert.True(VQGlbOptions.IsGamePause && Midle.isWaitingForCourse && Top.midlePanel!.ActiveSelf);
        while (Gen.isBuilding)
            Host.Step();
        Host.Step();
        Assert.False(VQGlbOptions.IsGamePause || Midle.isWaitingForCourse || VQGlbOptions.isNewGame || Top.midlePanel!.ActiveSelf);
        // Being ready to play does not mean the whole level is made: the first four layers are,
        // and the fifth is not yet.
        Assert.Equal([true, true, true, true, false], Gen.Layers.Take(5).Select(l => l.isMake));
    }
}
