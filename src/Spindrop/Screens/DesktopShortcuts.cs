using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>
/// The keyboard and gamepad way to the panels' controls, as a desktop player expects: Enter or Space (gamepad A)
/// presses the middle panel's Continue when it is offered, else Play; Escape or P (gamepad Start) pauses and
/// resumes, Escape closing the music player, an open menu or info panel first; on the pause panel Up and Down choose a
/// button and Enter presses it; R starts the level again; M opens and closes the music player; C switches the camera view; F1 opens and closes the
/// info panel. Each key goes through the same handler as its button, so sound and images follow as for a click.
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
        // The courses panel's code field takes the keys while it is open.
        if (CoursesPanel.IsOpen)
            return;
        // Alt tapped together with Enter, both between two frames, is the same chord.
        var alt = Input.GetKey(Key.LeftAlt) || Input.GetKey(Key.RightAlt) || Input.GetKeyDown(Key.LeftAlt) || Input.GetKeyDown(Key.RightAlt);
        // Alt+Enter is the window's fullscreen key, not a press of Play.
        var confirm = (!alt && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter)))
            || Input.GetKeyDown(Key.Space) || Input.GetGamepadButtonDown(GamepadButton.A);
        var start = Input.GetGamepadButtonDown(GamepadButton.Start);
        var escape = Input.GetKeyDown(Key.Escape);

        if ((confirm || start) && MidlePanelUp)
        {
            if (VQGlbOptions.GameOverState == VQGameOverState.loseContinue && VQGlbOptions.isGameOver)
                Midle.onButtonContinue();
            else
                Midle.onButtonPlay();
            return;
        }
        // M opens and closes the music player; Escape closes it before anything else.
        if (Input.GetKeyDown(Key.M) || (escape && VQGlbOptions.isMusicPlayer))
        {
            Top.onButtonMusics();
            return;
        }
        if (escape && VQGlbOptions.isShowMenu)
        {
            Top.onBtnShowMenu();
            return;
        }
        if (escape && VQGlbOptions.isShowInfo)
        {
            Top.onBtnShowInfo();
            return;
        }
        // R starts the level under way again, at once, running or paused.
        if (Input.GetKeyDown(Key.R) && CanPause && Pause is not null)
        {
            Pause.Restart();
            return;
        }
        // The pause panel's buttons by the keys: Up and Down choose, Enter presses; Escape resumes below.
        if (Pause is not null && PausePanel.Wanted && !VQGlbOptions.isShowMenu && !VQGlbOptions.isShowInfo)
        {
            if (Input.GetKeyDown(Key.Up))
                Pause.Move(-1);
            if (Input.GetKeyDown(Key.Down))
                Pause.Move(1);
            if (confirm)
            {
                Pause.PressChosen();
                return;
            }
        }
        if ((escape || Input.GetKeyDown(Key.P) || start) && CanPause)
            Top.onButtonPlayPause();
        if (Input.GetKeyDown(Key.C))
            Top.onButtonCameraPosition();
        if (Input.GetKeyDown(Key.F1))
            Top.onBtnShowInfo();
    }
}
