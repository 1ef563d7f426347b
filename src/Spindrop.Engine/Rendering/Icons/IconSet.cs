using System.Collections.Concurrent;

namespace Spindrop.Engine;

/// <summary>
/// Icons by resource name, each made by code the first time it is asked for. A set serves the resource registry
/// (<see cref="Provide"/>), so a button that loads its image by name gets the icon.
/// </summary>
public sealed class IconSet
{
    private readonly Dictionary<string, Func<VectorIcon>> _makers = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, VectorIcon> _made = new(StringComparer.Ordinal);

    public IEnumerable<string> Names => _makers.Keys;

    public void Add(string name, Func<VectorIcon> make)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        _makers[name] = make;
        _made.TryRemove(name, out _);
    }

    public bool Contains(string name) => _makers.ContainsKey(name);

    /// <summary>The icon of that name, the same object every time; null for a name the set does not have.</summary>
    public VectorIcon? Get(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_made.TryGetValue(name, out var icon))
            return icon;
        if (!_makers.TryGetValue(name, out var make))
            return null;
        return _made.GetOrAdd(name, _ => make());
    }

    /// <summary>A resource provider: the icon for a path the set has, when an icon is what is asked for.</summary>
    public object? Provide(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.IsAssignableFrom(typeof(VectorIcon)) ? Get(path) : null;
    }
}
