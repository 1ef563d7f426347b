using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>
/// Closes the help the first time the player starts a level, by the Play button, its keys or the command line: the
/// help is there for the first screen and would stay over the course. F1 and the info button bring it back, and later
/// presses of Play leave it as the player set it.
/// </summary>
public sealed class HelpClosesOnFirstPlay : Component
{
    public VQCommonTopPanelBehaviour? Top;

    private bool _wasNew = true;
    private bool _done;

    protected override void Update()
    {
        if (_done)
            return;
        // The first screen is left when Play starts the first level of this run.
        var isNew = VQGlbOptions.isNewGame;
        if (_wasNew && !isNew)
        {
            _done = true;
            if (VQGlbOptions.isShowInfo && Top is not null)
                Top.onBtnShowInfo();
        }
        _wasNew = isNew;
    }
}
