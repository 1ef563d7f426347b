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
    public ScreenLabel? TextBtnInfo;
    public ScreenLabel? TextBtnPlay;
    public ScreenLabel? TextBtnContinue;
    public ScreenLabel? TextAdsRewardAddPower;
    public ScreenLabel? TextAdsRewardAddLife;
    /// <summary>The top panel on the same object; found at start.</summary>
    public VQCommonTopPanelBehaviour? VQMenu;
    /// <summary>The kind of reward last asked for; nothing reads it.</summary>
    public VQAdsRewardAddType AdsRewardAddType = VQAdsRewardAddType.None;
    /// <summary>The life reward button is offered while the global count is below this; 0 never offers it.</summary>
    public int AdsMaxNumRewardAddLife = 2;
    public int AdsMaxNumRewardAddPower = 2;

    protected override void Start()
    {
        VQMenu = GetComponent<VQCommonTopPanelBehaviour>();
        setMidleMenu();
    }

    /// <summary>The game-over watch: after a game over the panel shows again and follows the state, unless the music window covers it.</summary>
    protected override void Update()
    {
        if (!VQGlbOptions.isGameOver)
            return;
        if (!VQGlbOptions.isMusicPlayer)
        {
            VQMenu?.setShowMidleMenu(true);
            setMidleMenu();
        }
        VQMenu?.SetButtonPlayPause();
    }

    /// <summary>Rebuilds captions, button visibility and the information text from the global state.</summary>
    public void setMidleMenu()
    {
        Show(BtnContinue, VQGlbOptions.GameOverState == VQGameOverState.loseContinue);
        Show(BtnAdsRewardAddPower, VQGlbOptions.AdsNumRewardAddPower < AdsMaxNumRewardAddPower);
        Show(BtnAdsRewardAddLife, VQGlbOptions.AdsNumRewardAddLife < AdsMaxNumRewardAddLife);
        SetText(TextBtnPlay, VQLocale.getUIButtonString(IDsUIButton.NEWGAME));
        SetText(TextBtnContinue, VQLocale.getUIButtonString(IDsUIButton.CONTINUE));
        SetText(TextAdsRewardAddLife, VQLocale.getUIButtonString(IDsUIButton.ADSREWARDADDLIFE));
        SetText(TextAdsRewardAddPower, VQLocale.getUIButtonString(IDsUIButton.ADSREWARDADDPOWER));
        SetText(TextBtnInfo, InfoText());
    }

    /// <summary>The panel's information text: the diagnostic while one is pending, else the text of the game-over state.</summary>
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
            VQGameOverState.lose => string.Format(ci, VQLocale.getInfoString(IDsInfo.GANEOVER_LOSE),
                VQGlbOptions.PartEnd, minutes, seconds, VQGlbOptions.WhirPower, VQGlbOptions.NumLife),
            VQGameOverState.loseContinue => string.Format(ci, VQLocale.getInfoString(IDsInfo.GANEOVER_LOSECONTINUE),
                VQGlbOptions.PartEnd, minutes, seconds, VQGlbOptions.WhirPower, VQGlbOptions.NumLife),
            _ => string.Format(ci, VQLocale.getInfoString(IDsInfo.INF_LEVEL),
                VQGlbOptions.GameLevel, VQGlbOptions.WhirPower, VQGlbOptions.NumLife),
        };
    }

    /// <summary>
    /// Plays: the level laid out at start-up unchanged on the first screen; after a victory the next level (unless a
    /// save has prepared it already); after a loss the same level anew from its start values.
    /// </summary>
    public void onButtonPlay()
    {
        VQGlbOptions.isErr = false;
        if (!VQGlbOptions.isNewGame)
        {
            if (VQGlbOptions.CurPlayer is { } player)
            {
                player.ChekPoint.numLayer = -1;
                player.PrevChekPoint.numLayer = -1;
            }
            var gen = VQGlbOptions.TerGen;
            if (VQGlbOptions.GameOverState == VQGameOverState.victory && !VQGlbOptions.isGameSave)
                gen?.newLevel();
            else
                gen?.clearLevel(true);
            gen?.genarateLevel();
        }
        VQGlbOptions.isGameOver = false;
        VQGlbOptions.isGameSave = false;
        VQGlbOptions.isGamePause = false;
        VQGlbOptions.GameOverState = VQGameOverState.none;
        VQMenu?.SetButtonPlayPause();
        VQMenu?.PlayButton(false);
        VQMenu?.setShowMidleMenu(false);
        VQGlbOptions.PartEnd = 0f;
        VQGlbOptions.PlayTime = 0f;
        VQGlbOptions.isNewGame = false;
        VQMenu?.SetButtonPlayPause();
    }

    /// <summary>Continues from the last checkpoint with a life less; the checkpoint brings back its play time.</summary>
    public void onButtonContinue()
    {
        VQGlbOptions.isErr = false;
        VQGlbOptions.TerGen?.ResetLevel(true);
        VQGlbOptions.isGameOver = false;
        VQGlbOptions.isGameSave = false;
        VQGlbOptions.isGamePause = false;
        VQGlbOptions.GameOverState = VQGameOverState.none;
        VQMenu?.SetButtonPlayPause();
        VQMenu?.PlayButton(false);
        VQMenu?.setShowMidleMenu(false);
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
