using System.Globalization;

namespace Spindrop.Game;

/// <summary>
/// The top panel: the strip of counters and settings toggles that stays on screen the whole time. It keeps no state
/// of its own: every handler flips a flag of <see cref="VQGlbOptions"/> and calls the matching operation that brings
/// the controls in line. It also ties the application's life to the saved state: it loads once as it wakes, before
/// any component starts, and saves whenever the application is paused, resumed or quits.
/// </summary>
public partial class VQCommonTopPanelBehaviour : Component
{
    public SceneObject? menuPanel;
    public ScreenButton? BtnMenu;
    public SceneObject? infoPanel;
    public ScreenButton? BtnInfo;
    public SceneObject? midlePanel;
    public ScreenLabel? TextWhirPower;
    public ScreenLabel? TextWhirPowerCharge;
    public ScreenLabel? TextScope;
    public ScreenLabel? TextScopeSum;
    public ScreenLabel? TextGameLevel;
    public ScreenLabel? TextNumLife;
    public ScreenLabel? TextPartTime;
    public ScreenButton? BtnAudMt;
    public ScreenButton? BtnCameraPos;
    public ScreenButton? BtnMusics;
    public ScreenButton? BtnMusicsPlay;
    public ScreenButton? BtnPlay;
    /// <summary>Balance between music and game sounds, 0 to 1.</summary>
    public ScreenSlider? Slider_MusicBalanse;
    /// <summary>The joystick area, hidden while the game is paused.</summary>
    public SceneObject? JoystickPanel;
    public ScreenButton? BtnMobileJoystickSet;
    /// <summary>The on-screen joystick, carrying <see cref="VQ_Joystick"/>.</summary>
    public SceneObject? MobileJoystick;

    protected override void Awake() => VQGlbOptions.LoadGameOne();

    protected override void OnApplicationPause(bool paused) => VQGlbOptions.SaveGame();

    protected override void OnApplicationQuit() => VQGlbOptions.SaveGame();

    protected override void Start()
    {
        Log.Info("productName='" + Application.ProductName + "'");
        ConnectMusicPlayer();
        SetAudioMute();
        SetCameraPosition();
        SetMusicsButton();
        if (VQGlbOptions.isMusicPlay)
            SetMusicsPlay();
        SetMusicsButtonPlay();
        setShowMenu();
        setShowInfo();
        SetButtonPlayPause();
        setBtnMobileJoystickSet();
    }

    protected override void Update()
    {
        // The numbers change far less often than frames pass: the texts are made again only when one changes.
        var shown = (VQGlbOptions.WhirPower, VQGlbOptions.WhirPowerCharg, VQGlbOptions.Scope, VQGlbOptions.ScopeSum,
            VQGlbOptions.GameLevel, VQGlbOptions.NumLife, VQGlbOptions.PartEnd, VQGlbOptions.PlayTime);
        if (_shown == shown)
            return;
        _shown = shown;
        var ci = CultureInfo.InvariantCulture;
        SetText(TextWhirPower, string.Format(ci, "{0:f0}", VQGlbOptions.WhirPower));
        SetText(TextWhirPowerCharge, VQGlbOptions.WhirPowerCharg.ToString(ci));
        SetText(TextScope, VQGlbOptions.Scope.ToString(ci));
        SetText(TextScopeSum, VQGlbOptions.ScopeSum.ToString(ci));
        SetText(TextGameLevel, VQGlbOptions.GameLevel.ToString(ci));
        SetText(TextNumLife, VQGlbOptions.NumLife.ToString(ci));
        SetText(TextPartTime, PartTimeText(VQGlbOptions.PartEnd, VQGlbOptions.PlayTime));
    }

    private (float, int, int, int, int, int, float, float)? _shown;

    /// <summary>
    /// Play time as whole minutes and whole seconds, kept as single-precision values: 75.2 s gives 1 and 15, 59.7 s
    /// gives 0 and 59.
    /// </summary>
    public static (float minutes, float seconds) SplitPlayTime(float playTime)
    {
        // The "00" format rounds: a fraction left in would show the last half second of a minute as ":60".
        var whole = MathF.Floor(playTime);
        var minutes = whole >= 60f ? MathF.Floor(whole / 60f) : 0f;
        return (minutes, whole - (minutes * 60f));
    }

    /// <summary>The progress-and-time line: per cent passed and the play time, such as "37% 01:15".</summary>
    public static string PartTimeText(float partEnd, float playTime)
    {
        var (minutes, seconds) = SplitPlayTime(playTime);
        return string.Format(CultureInfo.InvariantCulture, "{0:f0}% {1,2:00}:{2,2:00}", partEnd, minutes, seconds);
    }

    /// <summary>The diagnostic text of the level streaming that giving up the level writes to the log.</summary>
    public static string ExitDiagnosticText()
    {
        var ci = CultureInfo.InvariantCulture;
        return "Cor=" + (VQGlbOptions.isStartCoroutineReBuild ? "True" : "False")
            + "\nLayerNumDel=" + VQGlbOptions.LayerNumDel.ToString(ci)
            + "\nChekPoint.numLayer=" + (VQGlbOptions.CurPlayer?.ChekPoint.numLayer ?? -1).ToString(ci)
            + "\nLayerNumCreate=" + VQGlbOptions.LayerNumCreate.ToString(ci)
            + "\nVQLvl.numLayer=" + (VQGlbOptions.TerGen?.VQLvl.numLayer ?? 0).ToString(ci)
            + "\nLayerNumForLook=" + VQGlbOptions.LayerNumForLook.ToString(ci);
    }

    // ---- state to screen ----

    public void SetAudioMute() => SetImage(BtnAudMt, VQGlbOptions.isAudioPlay ? "Btn_AudioMute_true" : "Btn_AudioMute_false");

    /// <summary>Moves and turns the player's camera and light to preset 1 or 2; nothing else about the camera changes.</summary>
    public void SetCameraPosition()
    {
        var player = VQGlbOptions.CurPlayer;
        var one = VQGlbOptions.isCameraOrto;
        SetImage(BtnCameraPos, one ? "Btn_CameraPos01" : "Btn_CameraPos02");
        if (player?.CameraPlayer is { } camera)
        {
            camera.Transform.LocalPosition = one ? VQGlbOptions.camera01Position : VQGlbOptions.camera02Position;
            camera.Transform.LocalEulerAngles = one ? VQGlbOptions.camera01Rotation : VQGlbOptions.camera02Rotation;
        }
        if (player?.LightPlayer is { } light)
        {
            light.Transform.LocalPosition = one ? VQGlbOptions.light01Position : VQGlbOptions.light02Position;
            light.Transform.LocalEulerAngles = one ? VQGlbOptions.light01Rotation : VQGlbOptions.light02Rotation;
        }
    }

    /// <summary>Shows or hides the menu; while it is open it holds the game paused, as the music window does.</summary>
    public void setShowMenu()
    {
        HoldPause(VQPauseHolder.menu, VQGlbOptions.isShowMenu);
        Show(menuPanel, VQGlbOptions.isShowMenu);
        SetImage(BtnMenu, VQGlbOptions.isShowMenu ? "Button_Menu_sel" : "Button_Menu");
    }

    /// <summary>Shows or hides the help; while it is open it holds the game paused, as the music window does.</summary>
    public void setShowInfo()
    {
        HoldPause(VQPauseHolder.info, VQGlbOptions.isShowInfo);
        Show(infoPanel, VQGlbOptions.isShowInfo);
        SetImage(BtnInfo, VQGlbOptions.isShowInfo ? "Button_Info_sel" : "Button_Info");
    }

    /// <summary>The play/pause button only while a level is under way; the joystick only while the game runs.</summary>
    public void SetButtonPlayPause()
    {
        // While a level's course is still being made the game must not run, so there is nothing to un-pause.
        Show(BtnPlay, !VQGlbOptions.isNewGame && !VQGlbOptions.isGameOver && VQGlbOptions.TerGen?.isBuilding != true);
        SetImage(BtnPlay, VQGlbOptions.IsGamePause ? "Button_Play" : "Button_Pause");
        Show(JoystickPanel, !VQGlbOptions.IsGamePause);
    }

    /// <summary>Shows the joystick at the chosen side, or hides it; a value outside the three kinds changes nothing.</summary>
    public void setBtnMobileJoystickSet()
    {
        var joystick = MobileJoystick?.GetComponent<VQ_Joystick>();
        switch (VQGlbOptions.JoystickViewType)
        {
            case VQJoystickViewType.None:
                SetImage(BtnMobileJoystickSet, "Button_MobileJoystickSetNone");
                Show(MobileJoystick, false);
                break;
            case VQJoystickViewType.Left:
                SetImage(BtnMobileJoystickSet, "Button_MobileJoystickSetLeft");
                joystick?.setStartPosition(true);
                Show(MobileJoystick, true);
                break;
            case VQJoystickViewType.Right:
                SetImage(BtnMobileJoystickSet, "Button_MobileJoystickSetRight");
                joystick?.setStartPosition(false);
                Show(MobileJoystick, true);
                break;
        }
    }

    public void setShowMidleMenu(bool isShow)
    {
        VQGlbOptions.isShowMidlePanel = isShow;
        Show(midlePanel, isShow);
    }

    /// <summary>The click sound.</summary>
    public void PlayButton() => VQGlbOptions.PlayButton(SceneObject);

    // ---- control handlers ----

    public void onButtonAudioMute()
    {
        VQGlbOptions.isAudioPlay = !VQGlbOptions.isAudioPlay;
        SetAudioMute();
        PlayButton();
    }

    public void onButtonCameraPosition()
    {
        VQGlbOptions.isCameraOrto = !VQGlbOptions.isCameraOrto;
        SetCameraPosition();
        PlayButton();
    }

    public void onButtonPlayPause()
    {
        if (VQGlbOptions.TerGen?.isBuilding == true)
            return;
        VQGlbOptions.isGamePause = !VQGlbOptions.IsGamePause;
        SetButtonPlayPause();
        PlayButton();
    }

    public void onBtnShowMenu()
    {
        VQGlbOptions.isShowInfo = false;
        VQGlbOptions.isShowMenu = !VQGlbOptions.isShowMenu;
        setShowMenu();
        setShowInfo();
    }

    public void onBtnShowInfo()
    {
        VQGlbOptions.isShowMenu = false;
        VQGlbOptions.isShowInfo = !VQGlbOptions.isShowInfo;
        setShowMenu();
        setShowInfo();
    }

    public void onBtnMobileJoystickSet()
    {
        VQGlbOptions.JoystickViewType = VQGlbOptions.JoystickViewType switch
        {
            VQJoystickViewType.None => VQJoystickViewType.Left,
            VQJoystickViewType.Left => VQJoystickViewType.Right,
            _ => VQJoystickViewType.None,
        };
        setBtnMobileJoystickSet();
    }

    /// <summary>Gives up the level: it ends as any loss does, on the normal loss panel; the streaming diagnostic goes to the debug log.</summary>
    public void onButtonExit()
    {
        // A level already over has nothing to give up: its outcome and its text stay.
        if (VQGlbOptions.isGameOver)
            return;
        // The player asked to stop, not for a report: the numbers are for whoever reads the log.
        Log.Debug("give up: " + ExitDiagnosticText().Replace('\n', ' '));
        VQGlbOptions.gameOwer(false);
    }

    /// <summary>Joins or leaves the windows that hold the game paused, and brings the play/pause button in line.</summary>
    private void HoldPause(VQPauseHolder holder, bool open)
    {
        var paused = VQGlbOptions.IsGamePause;
        if (open)
            VQGlbOptions.holdPause(holder);
        else
            VQGlbOptions.releasePause(holder);
        if (paused != VQGlbOptions.IsGamePause)
            SetButtonPlayPause();
    }

    private static void Show(SceneObject? o, bool shown) => o?.SetActive(shown);

    private static void Show(ScreenButton? button, bool shown)
    {
        if (button is not null)
            button.Visible = shown;
    }

    private static void SetImage(ScreenButton? button, string image)
    {
        if (button is not null)
            button.Image = image;
    }

    private static void SetText(ScreenLabel? label, string text)
    {
        if (label is not null)
            label.Text = text;
    }
}
