using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>Says that the game is paused, and how to go on, while a level under way is paused (not while its course is still made).</summary>
public sealed class PauseNote : Component
{
    public ScreenLabel? Label;

    protected override void Update()
    {
        if (Label is null)
            return;
        var shown = VQGlbOptions.IsGamePause && !VQGlbOptions.isNewGame && !VQGlbOptions.isGameOver && !VQGlbOptions.isMusicPlayer
            && VQGlbOptions.TerGen?.isBuilding != true;
        if (Label.Visible != shown)
            Label.Visible = shown;
    }
}
