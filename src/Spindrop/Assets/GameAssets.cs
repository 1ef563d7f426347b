namespace Spindrop.Assets;

/// <summary>
/// The game's own content made in code (its sounds, skies and panel images), served through a registry's
/// providers by the paths templates and screens name them with: "Sounds/Click", "SkyBoxs/SkyBox_Sky_1",
/// "Button_Play".
/// </summary>
public static class GameAssets
{
    public static void Register(ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.AddProvider("Sounds", static (path, type) => type.IsAssignableFrom(typeof(AudioClip)) ? UiSounds.Find(path) : null);
        resources.AddProvider("Sounds", static (path, type) => type.IsAssignableFrom(typeof(AudioClip)) ? ImpactSounds.Find(path) : null);
        resources.AddProvider("Sounds", static (path, type) => type.IsAssignableFrom(typeof(AudioClip)) ? ContactSounds.Find(path) : null);
        resources.AddProvider("SkyBoxs", GameSkies.Provide);
        // The panels' images go by their bare names, as buttons name them.
        resources.AddProvider("", PanelIcons.Set.Provide);
        resources.AddProvider("", MusicPlayerIcons.Set.Provide);
    }
}
