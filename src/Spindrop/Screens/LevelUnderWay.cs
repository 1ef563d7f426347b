using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>Lets its button be pressed only while a level is being played (not on the first screen, not after its end, not while its course is made).</summary>
public sealed class LevelUnderWay : Component
{
    public ScreenButton? Button;

    protected override void OnEnable() => Update();

    protected override void Update()
    {
        if (Button is not null)
            Button.Interactable = !VQGlbOptions.isNewGame && !VQGlbOptions.isGameOver && VQGlbOptions.TerGen?.isBuilding != true;
    }
}
