using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>
/// The panel of a level that the player paused (or that the window's leaving paused): Resume, Restart level, Settings
/// and Quit the game, the one with the focus wearing the accent. Not shown while the pause is only the hold of an open
/// menu, help or music window, nor on the first screen, after a level's end or while its course is made.
/// </summary>
public sealed class PausePanel : Component
{
    public ScreenControl? Panel;
    public VQCommonTopPanelBehaviour? Top;
    public VQ_MidlePanelBehaviour? Midle;
    /// <summary>Resume, Restart level, Settings, Quit the game, in the panel's order top to bottom.</summary>
    public ScreenButton[] Buttons = [];
    public ScreenLabel[] Captions = [];
    public SettingsPanel? SettingsScreen;

    /// <summary>The panel's buttons, then the strip's, in focus order (see <see cref="ScreenFocus"/>).</summary>
    public FocusGroup Focus { get; } = new("pause");

    /// <summary>The button that Enter presses: it wears the accent; −1 when the focus is on the strip.</summary>
    public int Chosen => Array.IndexOf(Buttons, Focus.Current);

    /// <summary>The level is under way and paused, and the pause is the player's, not an open window's.</summary>
    public static bool Wanted => VQGlbOptions.IsGamePause && LevelUnderWay
        && !VQGlbOptions.isMusicPlayer && (!VQGlbOptions.isPauseHeld || VQGlbOptions.isGamePauseSave);

    /// <summary>A level is being played: not the first screen, not after its end, not while its course is made.</summary>
    public static bool LevelUnderWay => !VQGlbOptions.isNewGame && !VQGlbOptions.isGameOver && VQGlbOptions.TerGen?.isBuilding != true;

    protected override void Update()
    {
        var shown = Wanted;
        if (Panel is not null && Panel.Visible != shown)
        {
            Panel.Visible = shown;
            // Each pause opens on Resume, so Enter goes on as Escape does.
            if (shown && Buttons.Length > 0)
                Focus.Current = Buttons[0];
        }
        for (var i = 0; i < Buttons.Length; i++)
        {
            var accent = i == Chosen;
            Buttons[i].Background = accent ? UiStyle.Accent : UiStyle.Panel with { A = 0.6f };
            if (i < Captions.Length)
                Captions[i].Color = accent ? UiStyle.OnAccent : UiStyle.Glyph;
        }
    }

    /// <summary>Goes on playing: an open menu or help closes first, so the game runs in full view.</summary>
    public void Resume()
    {
        CloseSidePanels();
        if (VQGlbOptions.IsGamePause && LevelUnderWay)
            Top?.onButtonPlayPause();
    }

    /// <summary>
    /// Starts the level again at once from its start values, as a loss followed by Play does; a loss takes no life,
    /// so none is taken. Nothing is asked.
    /// </summary>
    public void Restart()
    {
        if (!LevelUnderWay || VQGlbOptions.isMusicPlayer || Midle is null || Midle.isWaitingForCourse)
            return;
        CloseSidePanels();
        VQGlbOptions.gameOwer(false);
        Midle.onButtonPlay();
    }

    /// <summary>Opens the settings screen over the panel; the pause stays the player's, and closing it comes back here.</summary>
    public void Settings() => SettingsScreen?.Open();

    private void CloseSidePanels()
    {
        if (VQGlbOptions.isShowMenu)
            Top?.onBtnShowMenu();
        if (VQGlbOptions.isShowInfo)
            Top?.onBtnShowInfo();
    }
}
