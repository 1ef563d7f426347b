using System.Text.Json;

namespace Spindrop.Engine;

/// <summary>
/// Loads content by resource path ("Prefabs/Tower", "Materials/Glass", "Meshes/Box"), once: a path loaded
/// twice gives the same object. Code-made resources come from providers (by path prefix); the rest are JSON
/// files under <see cref="ContentRoot"/>: an <see cref="ObjectTemplate"/>, or any other class read as an
/// object of its fields (a material). A path that does not exist loads null, silently; a malformed file
/// loads null and logs one line naming the file, the field and the fault. The registry itself makes only the
/// primitive meshes ("Meshes/Cube"); a game adds its own made content through <see cref="AddProvider"/>.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly object _gate = new();
    private readonly Dictionary<(Type Type, string Path), object?> _cache = [];
    private readonly List<(string Prefix, Func<string, Type, object?> Make)> _providers = [];

    public ResourceRegistry(string contentRoot)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ContentRoot = contentRoot;
        AddProvider("Meshes", PrimitiveMeshes.Provide);
    }

    public string ContentRoot { get; }

    public T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>Loads a resource of <paramref name="type"/> (or anything, for <see cref="object"/>); null when there is none.</summary>
    public object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var normal = Normalize(path);
        if (normal is null)
            return null;
        // Re-entrant: a template's $resource loads other resources while this one is being read.
        lock (_gate)
        {
            if (_cache.TryGetValue((type, normal), out var cached))
                return cached;
            var loaded = LoadUncached(normal, type);
            _cache[(type, normal)] = loaded;
            return loaded;
        }
    }

    /// <summary>
    /// Makes resources under <paramref name="prefix"/> ("Skies", "Sounds") in code: <paramref name="make"/> gets the
    /// whole path and the wanted type and returns the resource, or null to fall through to the content files.
    /// The longest matching prefix is asked first.
    /// </summary>
    public void AddProvider(string prefix, Func<string, Type, object?> make)
    {
        ArgumentNullException.ThrowIfNull(prefix);
        ArgumentNullException.ThrowIfNull(make);
        var p = prefix.Trim('/');
        lock (_gate)
        {
            _providers.Add((p, make));
            _providers.Sort(static (a, b) => b.Prefix.Length.CompareTo(a.Prefix.Length));
            // Paths asked for before the provider existed may now load.
            foreach (var key in _cache.Where(e => e.Value is null && Under(e.Key.Path, p)).Select(static e => e.Key).ToList())
                _cache.Remove(key);
        }
    }

    /// <summary>Puts a ready-made resource at a path (replacing what was cached there for its type).</summary>
    public void Add(string path, object resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        var normal = Normalize(path) ?? throw new ArgumentException($"'{path}' is not a resource path.", nameof(path));
        lock (_gate)
            _cache[(resource.GetType(), normal)] = resource;
    }

    /// <summary>The content file for a path with that extension (".svg"), or null when it does not exist.</summary>
    public string? FindFile(string path, string extension)
    {
        var normal = Normalize(path);
        if (normal is null)
            return null;
        var file = Path.Combine(ContentRoot, normal + extension);
        return File.Exists(file) ? file : null;
    }

    private object? LoadUncached(string path, Type type)
    {
        foreach (var (prefix, make) in _providers)
        {
            if (!Under(path, prefix))
                continue;
            var made = make(path, type);
            if (made is not null && type.IsInstanceOfType(made))
                return made;
        }

        var fileName = path + ".json";
        var file = FindFile(path, ".json");
        if (file is null)
            return null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{fileName}: cannot be read: {OneLine(e.Message)}");
            return null;
        }

        if (type == typeof(ObjectTemplate) || type == typeof(object))
            return LoadTemplate(path, fileName, bytes);
        return LoadData(fileName, bytes, type);
    }

    private ObjectTemplate? LoadTemplate(string path, string fileName, byte[] bytes)
    {
        var template = new ObjectTemplate(path);
        // Cached before reading, so a template that names itself (or a cycle of templates) gets this same object.
        _cache[(typeof(ObjectTemplate), path)] = template;
        var ok = Read(fileName, bytes, root =>
            new TemplateReader(this, fileName).ReadTemplate(root, template, path[(path.LastIndexOf('/') + 1)..]));
        if (!ok)
            _cache.Remove((typeof(ObjectTemplate), path));
        return ok ? template : null;
    }

    private object? LoadData(string fileName, byte[] bytes, Type type)
    {
        if (type.IsValueType || type.IsAbstract || type == typeof(string) || type.GetConstructor(Type.EmptyTypes) is null)
            return null;
        object? result = null;
        var ok = Read(fileName, bytes, root => result = new TemplateReader(this, fileName).ReadData(root, type));
        return ok ? result : null;
    }

    private static bool Read(string fileName, byte[] bytes, Action<JsonElement> read)
    {
        try
        {
            // Editors on Windows may start the file with a byte-order mark, which the JSON reader refuses.
            var text = bytes.AsMemory();
            if (text.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
                text = text[3..];
            using var doc = JsonDocument.Parse(text, TemplateReader.JsonOptions);
            read(doc.RootElement);
            return true;
        }
        catch (JsonException e)
        {
            var at = e.LineNumber is { } line ? $"line {line + 1}, column {(e.BytePositionInLine ?? 0) + 1}" : "$";
            Log.Error($"{fileName}: {at}: invalid JSON: {JsonProblem(e.Message)}");
        }
        catch (ContentException e)
        {
            Log.Error($"{fileName}: {e.JsonPath}: {OneLine(e.Message)}");
        }
        catch (Exception e) when (e is System.Reflection.TargetInvocationException or ArgumentException or InvalidOperationException)
        {
            // A property setter refused a configured value.
            Log.Error($"{fileName}: $: {OneLine(e.InnerException?.Message ?? e.Message)}");
        }
        return false;
    }

    private static string JsonProblem(string message)
    {
        // The reader appends its own path and position; the line already says where.
        var cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut < 0)
            cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return OneLine(cut > 0 ? message[..cut] : message);
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();

    private static bool Under(string path, string prefix) =>
        prefix.Length == 0 || (path.StartsWith(prefix, StringComparison.Ordinal) && (path.Length == prefix.Length || path[prefix.Length] == '/'));

    /// <summary>"Prefabs/Tower" as given, with '\' read as '/' and a ".json" ending dropped; null for paths that leave the content folder.</summary>
    private static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
            return null;
        var p = path.Trim().Replace('\\', '/');
        if (p.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            p = p[..^5];
        if (p.StartsWith('/') || Path.IsPathRooted(p) || p.Contains(':', StringComparison.Ordinal))
            return null;
        // Walked as spans: the layer builder loads a template for every object it makes.
        var rest = p.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            if (part.Length == 0 || part is "." or "..")
                return null;
            if (slash < 0)
                return p;
            rest = rest[(slash + 1)..];
        }
    }
}
