using System.Globalization;

namespace Spindrop.Game;

/// <summary>
/// The middle panel: starts a game, reports the end of a level and offers the ways on (Play: the next level or the
/// same one anew; Continue: back to the checkpoint with a life less). It sits on the top panel's always-active
/// object, so its watch for a game over runs while the panel's controls are hidden.
/// </summary>
public class VQ_MidlePanelBehaviour : Component
{
    public ScreenButton? BtnPlay;
    public ScreenButton? BtnContinue;
    public ScreenButton? BtnAdsRewardAddPower;
    public ScreenButton? BtnAdsRewardAddLife;
    /// <summary>Opens the courses panel (earlier levels, the day's course, a code); offered on the first screen.</summary>
    public ScreenButton? BtnCourses;
    public ScreenLabel? TextBtnInfo;
    public ScreenLabel? TextBtnPlay;
    public ScreenLabel? TextBtnContinue;
    public ScreenLabel? TextAdsRewardAddPower;
    public ScreenLabel? TextAdsRewardAddLife;
    /// <summary>Beside Continue after a loss: what it costs, or that the level starts again when it is not offered.</summary>
    public ScreenLabel? TextContinueCost;
    /// <summary>The top panel on the same object; found at start.</summary>
    public VQCommonTopPanelBehaviour? VQMenu;
    /// <summary>The kind of reward last asked for; nothing reads it.</summary>
    public VQAdsRewardAddType AdsRewardAddType = VQAdsRewardAddType.None;
    /// <summary>The life reward button is offered while the global count is below this; 0 never offers it.</summary>
    public int AdsMaxNumRewardAddLife = 2;
    public int AdsMaxNumRewardAddPower = 2;
    /// <summary>Shown in place of the buttons while the course of a Play or Continue is still being made.</summary>
    public ScreenControl? ProgressBar;
    /// <summary>Inside <see cref="ProgressBar"/>: spans its share of the bar as the work goes on.</summary>
    public ScreenControl? ProgressFill;

    // What Play or Continue still has to do once the course stands: run the game and hide the panel.
    private Action? _resume;
    private bool _playWasShown;

    /// <summary>Play or Continue was pressed and the panel waits, with its progress bar, for the course to be made.</summary>
    public bool isWaitingForCourse => _resume is not null;

    protected override void Start()
    {
        VQMenu = GetComponent<VQCommonTopPanelBehaviour>();
        setMidleMenu();
    }

    /// <summary>The game-over watch: after a game over the panel shows again and follows the state, unless the music window or a replay covers it.</summary>
    protected override void Update()
    {
        if (_resume is not null)
        {
            waitForCourse();
            return;
        }
        // The camera's moment of the victory or loss plays first; the panel comes up when it is over.
        if (!VQGlbOptions.isGameOver || VQGlbOptions.isEndMoment)
            return;
        if (!VQGlbOptions.isMusicPlayer && !VQGlbOptions.isReplayShown)
        {
            VQMenu?.setShowMidleMenu(true);
            setMidleMenu();
        }
        VQMenu?.SetButtonPlayPause();
    }

    /// <summary>Rebuilds captions, button visibility and the information text from the global state.</summary>
    public void setMidleMenu()
    {
        // While the course is made no button is offered: the bar stands in their place.
        var waiting = _resume is not null;
        Show(BtnContinue, !waiting && VQGlbOptions.GameOverState == VQGameOverState.loseContinue);
        Show(BtnAdsRewardAddPower, !waiting && VQGlbOptions.AdsNumRewardAddPower < AdsMaxNumRewardAddPower);
        Show(BtnAdsRewardAddLife, !waiting && VQGlbOptions.AdsNumRewardAddLife < AdsMaxNumRewardAddLife);
        // The first screen's way to the courses; later the menu has it.
        Show(BtnCourses, !waiting && VQGlbOptions.isNewGame);
        SetText(TextBtnPlay, VQLocale.getUIButtonString(IDsUIButton.NEWGAME));
        SetText(TextBtnContinue, VQLocale.getUIButtonString(IDsUIButton.CONTINUE));
        SetText(TextAdsRewardAddLife, VQLocale.getUIButtonString(IDsUIButton.ADSREWARDADDLIFE));
        SetText(TextAdsRewardAddPower, VQLocale.getUIButtonString(IDsUIButton.ADSREWARDADDPOWER));
        SetText(TextBtnInfo, InfoText());
        // A victory's records go in the small line under the text: in the large text they made the panel tall enough
        // to cover the whirl, and wrapped in Russian.
        var cost = VQGlbOptions.GameOverState == VQGameOverState.victory && !VQGlbOptions.isErr
            ? VictoryRecordLines().TrimStart('\n')
            : ContinueCostText();
        SetText(TextContinueCost, cost);
        if (TextContinueCost is not null)
            TextContinueCost.Visible = !waiting && cost.Length > 0;
    }

    /// <summary>After a loss, what Continue costs, or that only the level's start is left; empty otherwise.</summary>
    public static string ContinueCostText() => VQGlbOptions.GameOverState switch
    {
        VQGameOverState.loseContinue => VQLocale.getInfoString(IDsInfo.LOSS_CONTINUE_COST),
        VQGameOverState.lose => VQLocale.getInfoString(IDsInfo.LOSS_START_AGAIN),
        _ => "",
    };

    /// <summary>The line under a loss's text that names why the level was lost; empty when no cause is known.</summary>
    public static string LossCauseText() => VQGlbOptions.LossCause switch
    {
        VQLossCause.fell => VQLocale.getInfoString(IDsInfo.LOSS_FELL),
        VQLossCause.power => VQLocale.getInfoString(IDsInfo.LOSS_POWER),
        VQLossCause.shot => VQLocale.getInfoString(IDsInfo.LOSS_SHOT),
        VQLossCause.gaveUp => VQLocale.getInfoString(IDsInfo.LOSS_GAVEUP),
        _ => "",
    };

    private static string WithCause(string lossText)
    {
        var cause = LossCauseText();
        return cause.Length == 0 ? lossText : lossText + "\n" + cause;
    }

    /// <summary>
    /// The panel's information text: the diagnostic while one is pending, else the text of the game-over state, a
    /// loss's with a line naming its cause under it.
    /// </summary>
    public static string InfoText()
    {
        if (VQGlbOptions.isErr)
            return VQGlbOptions.ErrMsg;
        var (minutes, seconds) = VQCommonTopPanelBehaviour.SplitPlayTime(VQGlbOptions.PlayTime);
        var ci = CultureInfo.InvariantCulture;
        return VQGlbOptions.GameOverState switch
        {
            VQGameOverState.victory => string.Format(ci, VQLocale.getInfoString(IDsInfo.GANEOVER_VICTORY),
                VQGlbOptions.GameLevel, minutes, seconds, VQGlbOptions.Scope, VQGlbOptions.WhirPower, VQGlbOptions.NumLife),
            VQGameOverState.lose => WithCause(string.Format(ci, VQLocale.getInfoString(IDsInfo.GANEOVER_LOSE),
                VQGlbOptions.PartEnd, minutes, seconds, VQGlbOptions.WhirPower, VQGlbOptions.NumLife)),
            VQGameOverState.loseContinue => WithCause(string.Format(ci, VQLocale.getInfoString(IDsInfo.GANEOVER_LOSECONTINUE),
                VQGlbOptions.PartEnd, minutes, seconds, VQGlbOptions.WhirPower, VQGlbOptions.NumLife)),
            _ => string.Format(ci, VQLocale.getInfoString(IDsInfo.INF_LEVEL),
                VQGlbOptions.GameLevel, VQGlbOptions.WhirPower, VQGlbOptions.NumLife),
        };
    }

    /// <summary>
    /// The lines under the victory text: the best time of the course's records, "New best!" when this win set it, the
    /// level that Play goes on to, and the course's code. The victory panel's additions all come from here.
    /// </summary>
    public static string VictoryRecordLines()
    {
        var ci = CultureInfo.InvariantCulture;
        var lines = new System.Text.StringBuilder();
        if (VQGlbOptions.LastBestTime is { } best)
        {
            var (bm, bs) = VQCommonTopPanelBehaviour.SplitPlayTime(best);
            lines.Append('\n').Append(string.Format(ci, VQLocale.getInfoString(IDsInfo.RECORD_BEST), bm, bs));
        }
        // On the best time's line, so the panel stays low enough to leave the whirl in view.
        if (VQGlbOptions.LastWinIsBest)
            lines.Append(VQGlbOptions.LastBestTime is null ? "\n" : " · ").Append(VQLocale.getInfoString(IDsInfo.RECORD_NEW));
        lines.Append('\n').Append(string.Format(ci, VQLocale.getInfoString(IDsInfo.NEXT_LEVEL), VQGlbOptions.NextLevel));
        if (VQGlbOptions.TerGen is { } gen)
            lines.Append('\n').Append(string.Format(ci, VQLocale.getInfoString(IDsInfo.COURSE_CODE), gen.CourseCode));
        return lines.ToString();
    }

    /// <summary>
    /// Plays: the level laid out at start-up unchanged on the first screen; after a victory the next level (unless a
    /// save has prepared it already); after a loss the same level anew from its start values.
    /// </summary>
    public void onButtonPlay()
    {
        // A second press while the course of the first is being made changes nothing.
        if (_resume is not null)
            return;
        VQGlbOptions.isErr = false;
        if (!VQGlbOptions.isNewGame)
        {
            if (VQGlbOptions.CurPlayer is { } player)
            {
                player.ChekPoint.numLayer = -1;
                player.PrevChekPoint.numLayer = -1;
            }
            var gen = VQGlbOptions.TerGen;
            if (VQGlbOptions.SideCourse is { } side)
            {
                // A side course won leads back to the campaign; one lost starts again, its own course if it has one.
                gen?.clearLevel(true);
                if (VQGlbOptions.GameOverState == VQGameOverState.victory)
                {
                    side.RestoreCampaign();
                    VQGlbOptions.SideCourse = null;
                    gen?.layNewCourse();
                }
                else if (side.Seed is { } seed)
                {
                    gen?.layCourse(seed);
                }
                else
                {
                    gen?.layNewCourse();
                }
                beginRun(fromStart: true);
                return;
            }
            if (VQGlbOptions.GameOverState == VQGameOverState.victory && !VQGlbOptions.isGameSave)
                gen?.newLevel();
            else
                gen?.clearLevel(true);
            gen?.layNewCourse();
        }
        beginRun(fromStart: true);
    }

    /// <summary>
    /// Plays <paramref name="level"/> beside the campaign from the first level's start values: the course of
    /// <paramref name="seed"/>, or a new one for null. The campaign's level and counters are kept aside meanwhile.
    /// </summary>
    public void playSideCourse(int level, int? seed, string recordKey)
    {
        if (_resume is not null)
            return;
        VQGlbOptions.SideCourse = VQSideCourse.Begin(level, seed, recordKey, VQGlbOptions.SideCourse);
        VQSideCourse.SetFirstLevelStart();
        VQGlbOptions.GameLevel = level;
        layAndRun(seed);
    }

    /// <summary>Back to the campaign's own level and counters, on a new course of that level.</summary>
    public void returnToCampaign()
    {
        if (_resume is not null)
            return;
        if (VQGlbOptions.SideCourse is { } side)
            side.RestoreCampaign();
        VQGlbOptions.SideCourse = null;
        layAndRun(null);
    }

    private void layAndRun(int? seed)
    {
        VQGlbOptions.isErr = false;
        if (VQGlbOptions.CurPlayer is { } player)
        {
            player.ChekPoint.numLayer = -1;
            player.PrevChekPoint.numLayer = -1;
        }
        var gen = VQGlbOptions.TerGen;
        gen?.clearLevel(true);
        if (seed is { } s)
            gen?.layCourse(s);
        else
            gen?.layNewCourse();
        beginRun(fromStart: true);
    }

    /// <summary>Continues from the last checkpoint with a life less; the checkpoint brings back its play time.</summary>
    public void onButtonContinue()
    {
        if (_resume is not null)
            return;
        VQGlbOptions.isErr = false;
        VQGlbOptions.TerGen?.ResetLevel(true);
        beginRun(fromStart: false);
    }

    /// <summary>
    /// What Play and Continue share once the course is set: the game over is left, the click sounds, and the game runs
    /// at once, or the panel waits with its bar while the course is still being made. <paramref name="fromStart"/>: a
    /// run from the level's start, whose time and progress begin at nought (a continue has them from the checkpoint).
    /// </summary>
    private void beginRun(bool fromStart)
    {
        VQGlbOptions.isGameOver = false;
        VQGlbOptions.isGameSave = false;
        var waiting = VQGlbOptions.TerGen?.isBuilding == true;
        VQGlbOptions.isGamePause = waiting;
        VQGlbOptions.GameOverState = VQGameOverState.none;
        VQMenu?.SetButtonPlayPause();
        VQMenu?.PlayButton();
        if (fromStart)
        {
            VQGlbOptions.PartEnd = 0f;
            VQGlbOptions.PlayTime = 0f;
            VQGlbOptions.isNewGame = false;
        }
        if (waiting)
            beginWaiting();
        else
            VQMenu?.setShowMidleMenu(false);
        // Again after a new run's flags; a continue finds the buttons as the call above left them.
        VQMenu?.SetButtonPlayPause();
    }

    /// <summary>
    /// The course of a Play or Continue is still being made: the game stays paused and the panel stays up, its
    /// buttons replaced by the progress bar, until the work is done; then the game runs as the press would have
    /// run it at once.
    /// </summary>
    private void beginWaiting()
    {
        _resume = () =>
        {
            VQGlbOptions.isGamePause = false;
            VQMenu?.SetButtonPlayPause();
            VQMenu?.setShowMidleMenu(false);
        };
        if (BtnPlay is not null)
        {
            _playWasShown = BtnPlay.Visible;
            BtnPlay.Visible = false;
        }
        setMidleMenu();
        showProgress(VQGlbOptions.TerGen?.buildProgress ?? 0f);
    }

    private void waitForCourse()
    {
        // A level given up meanwhile is over: the game-over watch takes the panel back.
        if (VQGlbOptions.isGameOver)
        {
            endWaiting();
            return;
        }
        var gen = VQGlbOptions.TerGen;
        // The game does not run under the music window, the menu or the help opened meanwhile: it waits for them to
        // close, as a press would.
        if (gen is { isBuilding: true } || VQGlbOptions.isMusicPlayer || VQGlbOptions.isPauseHeld)
        {
            showProgress(gen?.buildProgress ?? 1f);
            VQMenu?.SetButtonPlayPause();
            return;
        }
        var resume = _resume;
        endWaiting();
        resume?.Invoke();
    }

    private void endWaiting()
    {
        _resume = null;
        showProgress(null);
        if (BtnPlay is not null)
            BtnPlay.Visible = _playWasShown;
        setMidleMenu();
    }

    /// <summary>Shows the bar filled to <paramref name="share"/>, or hides it for null.</summary>
    private void showProgress(float? share)
    {
        if (ProgressBar is not null)
            ProgressBar.Visible = share is not null;
        if (ProgressFill is not null && share is { } s)
        {
            ProgressFill.AnchorMin = Vector2.Zero;
            ProgressFill.AnchorMax = new Vector2(Math.Clamp(s, 0f, 1f), 1f);
        }
    }

    public void onButtonAdsRewardLife()
    {
        VQGlbOptions.isErr = false;
        AdsRewardAddType = VQAdsRewardAddType.Life;
    }

    public void onButtonAdsRewardPower()
    {
        VQGlbOptions.isErr = false;
        AdsRewardAddType = VQAdsRewardAddType.Power;
    }

    public void ShowAdsByReward()
    {
    }

    public void ShowAdsGameOver()
    {
    }

    private static void Show(ScreenButton? button, bool shown)
    {
        if (button is not null)
            button.Visible = shown;
    }

    private static void SetText(ScreenLabel? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
