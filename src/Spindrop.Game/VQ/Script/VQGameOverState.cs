namespace Spindrop.Game;

/// <summary>Outcome of the current game over.</summary>
public enum VQGameOverState
{
    none = 0,
    victory = 1,
    lose = 2,
    loseContinue = 3,
}
