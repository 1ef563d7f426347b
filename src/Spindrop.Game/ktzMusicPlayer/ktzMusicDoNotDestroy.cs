namespace ktz;

/// <summary>
/// Keeps one music player object alive across scene loads, so the music plays on: the first copy is kept and
/// tagged "MusicPlayerDemon"; a copy made by loading the scene again finds that tag and destroys itself.
/// </summary>
public class ktzMusicDoNotDestroy : Component
{
    public const string DemonTag = "MusicPlayerDemon";

    protected override void Start()
    {
        var first = Scene.FindWithTag(DemonTag);
        if (first is not null && first != SceneObject)
        {
            Scene.Destroy(SceneObject);
            return;
        }
        Scene.KeepOnLoad(SceneObject);
        SceneObject.Tag = DemonTag;
    }
}
