namespace Spindrop.Engine;

/// <summary>Loads content by resource path. A path that does not exist loads nothing.</summary>
public sealed class ResourceRegistry
{
    public ResourceRegistry(string contentRoot)
    {
        ContentRoot = contentRoot;
    }

    public string ContentRoot { get; }

    public T? Load<T>(string path) where T : class => null;
}
