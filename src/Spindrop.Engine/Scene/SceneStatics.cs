namespace Spindrop.Engine;

/// <summary>Scene operations on the current host's scene, for game code (find, destroy, keep across loads).</summary>
public static class World
{
    public static Scene Scene => Host.Current.Scene;

    public static SceneObject? Find(string name) => Scene.Find(name);

    public static SceneObject? FindWithTag(string tag) => Scene.FindWithTag(tag);

    public static T? FindObjectOfType<T>() where T : class => Scene.FindObjectOfType<T>();

    public static T[] FindObjectsOfType<T>() where T : class => Scene.FindObjectsOfType<T>();

    public static void Destroy(SceneObject? obj, float delaySeconds = 0f) => Scene.Destroy(obj, delaySeconds);

    public static void Destroy(Component? component, float delaySeconds = 0f) => Scene.Destroy(component, delaySeconds);

    public static void KeepOnLoad(SceneObject obj) => Scene.KeepOnLoad(obj);

    /// <summary>A copy of <paramref name="template"/> named "&lt;name&gt;(Clone)" at a world pose, optionally under a parent.</summary>
    public static SceneObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Instantiate(parent?.SceneObject.Scene ?? Scene, position, rotation, parent);
    }
}
