using System.Reflection;

namespace Spindrop.Engine;

/// <summary>
/// The component types templates may name, by simple class name (or full name when two share one). The
/// engine's own assembly is known from the start; the game registers its assembly at start-up.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Assemblies = [];
    private static readonly Dictionary<string, List<Type>> BySimpleName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);

    static ComponentTypes()
    {
        Register(typeof(Component).Assembly);
    }

    /// <summary>Makes the concrete component classes of <paramref name="assembly"/> known to templates. Registering twice is harmless.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (!Assemblies.Add(assembly))
                return;
            foreach (var type in LoadableTypes(assembly))
            {
                if (!type.IsClass || type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type))
                    continue;
                if (!BySimpleName.TryGetValue(type.Name, out var list))
                    BySimpleName[type.Name] = list = [];
                list.Add(type);
                if (type.FullName is { } full)
                    ByFullName[full] = type;
            }
        }
    }

    /// <summary>The component type of that name, or null when no registered assembly has it or the name is ambiguous.</summary>
    public static Type? Find(string name) => TryFind(name, out var type, out _) ? type : null;

    /// <summary>Finds a component type; on failure <paramref name="problem"/> says why (unknown, or which types share the name).</summary>
    public static bool TryFind(string name, out Type? type, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Lookup(name, out type, out problem))
            return true;
        // A forgotten Register should not make every template fail: take in loaded assemblies built on the engine.
        return RegisterLoadedAssemblies() && Lookup(name, out type, out problem);
    }

    private static bool RegisterLoadedAssemblies()
    {
        var engine = typeof(Component).Assembly.GetName().Name;
        var added = false;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            lock (Gate)
            {
                if (Assemblies.Contains(assembly) || assembly.IsDynamic)
                    continue;
            }
            if (assembly.GetReferencedAssemblies().Any(a => a.Name == engine))
            {
                Register(assembly);
                added = true;
            }
        }
        return added;
    }

    private static bool Lookup(string name, out Type? type, out string? problem)
    {
        lock (Gate)
        {
            if (ByFullName.TryGetValue(name, out type))
            {
                problem = null;
                return true;
            }
            if (BySimpleName.TryGetValue(name, out var list))
            {
                if (list.Count == 1)
                {
                    type = list[0];
                    problem = null;
                    return true;
                }
                type = null;
                problem = $"component type '{name}' is ambiguous ({string.Join(", ", list.Select(t => t.FullName))}); use the full name";
                return false;
            }
        }
        type = null;
        problem = $"unknown component type '{name}'";
        return false;
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            // Types that failed to load cannot be components anyway; keep the rest.
            return e.Types.Where(static t => t is not null)!;
        }
    }
}
