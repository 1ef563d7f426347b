using Spindrop.Game;

namespace Spindrop.Play;

/// <summary>Presses Play on the first screen as soon as the scene has started: the level laid out at start-up is played.</summary>
internal sealed class PlayAtStart : Component
{
    protected override void Start()
    {
        // The middle panel's own Play: the panel hides and the play/pause button shows, as for a click.
        if (Scene.FindObjectOfType<VQ_MidlePanelBehaviour>() is { } midle)
        {
            midle.onButtonPlay();
        }
        else
        {
            VQGlbOptions.isErr = false;
            VQGlbOptions.isGameOver = false;
            VQGlbOptions.isGameSave = false;
            VQGlbOptions.isGamePause = false;
            VQGlbOptions.GameOverState = VQGameOverState.none;
            VQGlbOptions.isShowMidlePanel = false;
            VQGlbOptions.PartEnd = 0f;
            VQGlbOptions.PlayTime = 0f;
            VQGlbOptions.isNewGame = false;
        }
        Log.Info("play: the game starts at once");
    }
}
