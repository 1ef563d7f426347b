using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>
/// The keyboard and gamepad way to the panels' controls, as a desktop player expects, each through the input's
/// action map (its defaults in brackets): Confirm (Enter, Space, pad A) presses the middle panel's Continue when it
/// is offered, else Play; Pause (Escape, P, pad Start) pauses and resumes, Back (Escape, pad B) closing the music
/// player, an open menu or info panel first; the panels' buttons are chosen and pressed by the focus
/// (<see cref="ScreenFocus"/>), which runs first and keeps the keys it takes; Restart (R) starts the level again; MusicPlayer (M) opens and closes the music player; Camera (C)
/// switches the camera view; Help (F1) opens and closes the info panel; Menu (unbound) opens and closes the menu.
/// Each goes through the same handler as its button, so sound and images follow as for a click.
/// </summary>
public sealed class DesktopShortcuts : Component
{
    public VQCommonTopPanelBehaviour? Top;
    public VQ_MidlePanelBehaviour? Midle;
    public PausePanel? Pause;
    /// <summary>The panels' focus: the keys it takes in a frame (a move, a press) are not shortcuts as well.</summary>
    public ScreenFocus? Focus;

    /// <summary>The middle panel is on screen: shown, and not covered by the music window.</summary>
    private static bool MidlePanelUp => VQGlbOptions.isShowMidlePanel && !VQGlbOptions.isMusicPlayer;

    /// <summary>A level is under way, so the play/pause button is offered.</summary>
    private static bool CanPause => !VQGlbOptions.isNewGame && !VQGlbOptions.isGameOver && !VQGlbOptions.isMusicPlayer;

    protected override void Update()
    {
        if (Top is null || Midle is null)
            return;
        // The settings screen keeps every key while it is open: Back closes it, the rest choose and change; the
        // courses panel too, its code field taking the letters.
        if (Focus is not null && (Focus.Run() || Focus.Settings is { IsOpen: true }))
            return;
        if (Focus?.Courses is { Shown: true })
            return;
        // Alt+Enter is the window's fullscreen chord: the map does not count it as a press of Enter.
        var confirm = Input.GetActionDown(InputAction.Confirm);
        // The pad's pause button also starts a level, as Enter does; Escape and P do not.
        var start = Input.GetActionDown(InputAction.Pause, BindingDevice.Gamepad);
        var back = Input.GetActionDown(InputAction.Back);

        if ((confirm || start) && MidlePanelUp)
        {
            if (VQGlbOptions.GameOverState == VQGameOverState.loseContinue && VQGlbOptions.isGameOver)
                Midle.onButtonContinue();
            else
                Midle.onButtonPlay();
            return;
        }
        // The music player's key opens and closes it; Back closes it before anything else.
        if (Input.GetActionDown(InputAction.MusicPlayer) || (back && VQGlbOptions.isMusicPlayer))
        {
            Top.onButtonMusics();
            return;
        }
        if (Input.GetActionDown(InputAction.Menu) || (back && VQGlbOptions.isShowMenu))
        {
            Top.onBtnShowMenu();
            return;
        }
        if (back && VQGlbOptions.isShowInfo)
        {
            Top.onBtnShowInfo();
            return;
        }
        // Restart starts the level under way again, at once, running or paused.
        if (Input.GetActionDown(InputAction.Restart) && CanPause && Pause is not null)
        {
            Pause.Restart();
            return;
        }
        if (Input.GetActionDown(InputAction.Pause) && CanPause)
            Top.onButtonPlayPause();
        if (Input.GetActionDown(InputAction.Camera))
            Top.onButtonCameraPosition();
        if (Input.GetActionDown(InputAction.Help))
            Top.onBtnShowInfo();
    }
}
