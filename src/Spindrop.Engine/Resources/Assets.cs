namespace Spindrop.Engine;

/// <summary>Resources of the current host, for game code: <c>Assets.Load&lt;ObjectTemplate&gt;("Prefabs/Bullet")</c>.</summary>
public static class Assets
{
    public static ResourceRegistry Registry => Host.Current.Resources;

    /// <summary>The resource at <paramref name="path"/>, or null when there is none (no exception).</summary>
    public static T? Load<T>(string path) where T : class => Registry.Load<T>(path);
}
