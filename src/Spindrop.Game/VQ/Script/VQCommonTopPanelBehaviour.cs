namespace Spindrop.Game;

/// <summary>
/// The top panel's tie between the application's life and the saved state: it loads once when it wakes, before
/// any component starts, and saves whenever the application is paused, resumed or quits.
/// </summary>
public class VQCommonTopPanelBehaviour : Component
{
    protected override void Awake() => VQGlbOptions.LoadGameOne();

    protected override void OnApplicationPause(bool paused) => VQGlbOptions.SaveGame();

    protected override void OnApplicationQuit() => VQGlbOptions.SaveGame();
}
