using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>
/// Pauses a level under way when the window is minimised or loses the focus, so the whirl does not roll off the
/// course while nobody watches. Coming back leaves it paused: the pause note says how to go on, and the player
/// resumes with hands on the keys rather than finding the top already moving.
/// </summary>
public sealed class PauseWhenAway : Component
{
    public VQCommonTopPanelBehaviour? Top;

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || VQGlbOptions.IsGamePause || VQGlbOptions.isNewGame || VQGlbOptions.isGameOver)
            return;
        VQGlbOptions.isGamePause = true;
        Top?.SetButtonPlayPause();
    }
}
