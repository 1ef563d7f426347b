/*
 * Finds by reflection which frame hooks a component type overrides and caches the flags per type;
 * Scene.ProcessStarts reads such flags to choose the per-frame lists a component joins.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Spindrop.Engine;

/// <summary>Which frame hooks a component type overrides; worked out once per type.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    OnGui = 4,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookSet Compute(Type type)
    {
        var set = HookSet.None;
        if (Overrides(type, nameof(Component.Update)))
            set |= HookSet.Update;
        if (Overrides(type, nameof(Component.FixedUpdate)))
            set |= HookSet.FixedUpdate;
        if (Overrides(type, nameof(Component.OnGui)))
            set |= HookSet.OnGui;
        return set;
    }

    private static bool Overrides(Type type, string name)
    {
        // Type.EmptyTypes selects the parameterless overload, so another Update with arguments
        // can't make the lookup ambiguous.
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from an intermediate base class counts too; a method hiding the
        // hook with 'new' has a different base definition and doesn't.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
