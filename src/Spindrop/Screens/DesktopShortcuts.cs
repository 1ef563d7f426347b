using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>
/// The keyboard and gamepad way to the panels' controls, as a desktop player expects, each through the input's
/// action map (its defaults in brackets): Confirm (Enter, Space, pad A) presses the middle panel's Continue when it
/// is offered, else Play; Pause (Escape, P, pad Start) pauses and resumes, Back (Escape, pad B) closing the music
/// player, an open menu or info panel first; on the pause panel SteerUp and SteerDown choose a button and Confirm
/// presses it; Restart (R) starts the level again; MusicPlayer (M) opens and closes the music player; Camera (C)
/// switches the camera view; Help (F1) opens and closes the info panel; Menu (unbound) opens and closes the menu.
/// Each goes through the same handler as its button, so sound and images follow as for a click.
/// </summary>
public sealed class DesktopShortcuts : Component
{
    public VQCommonTopPanelBehaviour? Top;
    public VQ_MidlePanelBehaviour? Midle;
    public PausePanel? Pause;

    /// <summary>The middle panel is on screen: shown, and not covered by the music window.</summary>
    private static bool MidlePanelUp => VQGlbOptions.isShowMidlePanel && !VQGlbOptions.isMusicPlayer;

    /// <summary>A level is under way, so the play/pause button is offered.</summary>
    private static bool CanPause => !VQGlbOptions.isNewGame && !VQGlbOptions.isGameOver && !VQGlbOptions.isMusicPlayer;

    protected override void Update()
    {
        if (Top is null || Midle is null)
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
        // The pause panel's buttons by the keys: up and down choose, Confirm presses; Pause resumes below.
        if (Pause is not null && PausePanel.Wanted && !VQGlbOptions.isShowMenu && !VQGlbOptions.isShowInfo)
        {
            if (Input.GetActionDown(InputAction.SteerUp))
                Pause.Move(-1);
            if (Input.GetActionDown(InputAction.SteerDown))
                Pause.Move(1);
            if (confirm)
            {
                Pause.PressChosen();
                return;
            }
        }
        if (Input.GetActionDown(InputAction.Pause) && CanPause)
            Top.onButtonPlayPause();
        if (Input.GetActionDown(InputAction.Camera))
            Top.onButtonCameraPosition();
        if (Input.GetActionDown(InputAction.Help))
            Top.onBtnShowInfo();
    }
}
