using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Spindrop.Engine;

/// <summary>
/// How to make one configured value for a new copy. Immutable values and shared resources are made once at
/// load time; arrays, lists and nested objects are made anew for every copy so copies never share them.
/// </summary>
internal abstract class ValuePlan
{
    /// <summary>True when <see cref="Make"/> returns the same object every time (safe only for immutable or shared values).</summary>
    public virtual bool IsConstant => false;

    /// <param name="objects">The copy's scene objects in template order (root first).</param>
    /// <param name="components">The copy's components in template order.</param>
    public abstract object? Make(SceneObject[] objects, Component[] components);
}

internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public static readonly ConstantPlan Null = new(null);

    public object? Value { get; } = value;

    public override bool IsConstant => true;

    public override object? Make(SceneObject[] objects, Component[] components) => Value;
}

internal sealed class ArrayPlan(Type elementType, ValuePlan[] items) : ValuePlan
{
    private readonly Array? _prototype = items.All(static i => i.IsConstant) ? Build(elementType, items, [], []) : null;

    public override object? Make(SceneObject[] objects, Component[] components) =>
        _prototype is not null ? _prototype.Clone() : Build(elementType, items, objects, components);

    private static Array Build(Type elementType, ValuePlan[] items, SceneObject[] objects, Component[] components)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (var i = 0; i < items.Length; i++)
            array.SetValue(items[i].Make(objects, components), i);
        return array;
    }
}

internal sealed class ListPlan : ValuePlan
{
    private readonly Func<int, IList> _factory;
    private readonly ValuePlan[] _items;
    private readonly IList? _prototype;
    private readonly Func<IList, IList>? _copy;

    public ListPlan(Type listType, ValuePlan[] items)
    {
        _factory = MemberSetters.ListFactory(listType);
        _items = items;
        if (items.All(static i => i.IsConstant))
        {
            // Plain values: copy a ready list (typed, no boxing) instead of adding item by item.
            _prototype = Build([], []);
            _copy = MemberSetters.ListCopier(listType);
        }
    }

    public override object? Make(SceneObject[] objects, Component[] components) =>
        _prototype is not null ? _copy!(_prototype) : Build(objects, components);

    private IList Build(SceneObject[] objects, Component[] components)
    {
        var list = _factory(_items.Length);
        foreach (var item in _items)
            list.Add(item.Make(objects, components));
        return list;
    }
}

/// <summary>A nested class or struct: a fresh instance with its configured members.</summary>
internal sealed class ObjectPlan(Func<object> factory, MemberAssignment[] members) : ValuePlan
{
    public override object? Make(SceneObject[] objects, Component[] components)
    {
        var obj = factory();
        foreach (var m in members)
            m.Setter(obj, m.Value.Make(objects, components));
        return obj;
    }
}

internal enum RefKind
{
    SceneObject,
    Transform,
    Component,
}

/// <summary>A reference to an object (or its transform, or one of its components) inside the same copy.</summary>
internal sealed class RefPlan(RefKind kind, int index) : ValuePlan
{
    public override object? Make(SceneObject[] objects, Component[] components) => kind switch
    {
        RefKind.SceneObject => objects[index],
        RefKind.Transform => objects[index].Transform,
        _ => components[index],
    };
}

internal readonly record struct MemberAssignment(Action<object, object?> Setter, ValuePlan Value);

/// <summary>Setters for public fields and properties, compiled once per member (reflection per copy would be too slow).</summary>
internal static class MemberSetters
{
    private static readonly ConcurrentDictionary<MemberInfo, Action<object, object?>> Cache = new();

    /// <summary>The public instance field, or public settable property, of that exact name; null when there is none.</summary>
    public static MemberInfo? FindMember(Type type, string name)
    {
        // Walk from the most derived type, so a member hidden with 'new' resolves to the one the type shows.
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null; t = t.BaseType)
        {
            var field = t.GetField(name, flags);
            if (field is not null)
                return field is { IsInitOnly: false, IsLiteral: false } ? field : null;
            var prop = t.GetProperty(name, flags);
            if (prop is not null)
                return prop.GetIndexParameters().Length == 0 && prop.SetMethod is { IsPublic: true } ? prop : null;
        }
        return null;
    }

    /// <summary>A settable member whose name differs only in case, for a helpful message.</summary>
    public static string? SuggestMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;
        var field = type.GetField(name, flags);
        if (field is { IsInitOnly: false, IsLiteral: false })
            return field.Name;
        var prop = type.GetProperty(name, flags);
        return prop?.SetMethod is { IsPublic: true } ? prop.Name : null;
    }

    public static Type MemberType(MemberInfo member) => member switch
    {
        FieldInfo f => f.FieldType,
        PropertyInfo p => p.PropertyType,
        _ => throw new ArgumentException("Not a field or property.", nameof(member)),
    };

    public static Action<object, object?> For(MemberInfo member) => Cache.GetOrAdd(member, Compile);

    private static Action<object, object?> Compile(MemberInfo member)
    {
        var owner = member.DeclaringType!;
        if (owner.IsValueType)
        {
            // A struct is configured in its box: reflection writes into the box, compiled code would write a copy.
            return member switch
            {
                FieldInfo f => f.SetValue,
                PropertyInfo p => p.SetValue,
                _ => throw new ArgumentException("Not a field or property.", nameof(member)),
            };
        }
        var target = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(typeof(object), "value");
        var typed = Expression.Convert(target, owner);
        var access = member switch
        {
            FieldInfo f => Expression.Field(typed, f),
            PropertyInfo p => Expression.Property(typed, p),
            _ => throw new ArgumentException("Not a field or property.", nameof(member)),
        };
        var body = Expression.Assign(access, Expression.Convert(value, MemberType(member)));
        return Expression.Lambda<Action<object, object?>>(body, target, value).Compile();
    }

    public static Func<T> Factory<T>(Type type)
    {
        Expression make = Expression.New(type);
        if (type.IsValueType)
            make = Expression.Convert(make, typeof(object));
        if (make.Type != typeof(T))
            make = Expression.Convert(make, typeof(T));
        return Expression.Lambda<Func<T>>(make).Compile();
    }

    /// <summary>new List&lt;T&gt;(source) for a list type, compiled: the typed copy constructor avoids boxing items.</summary>
    public static Func<IList, IList> ListCopier(Type listType)
    {
        var source = Expression.Parameter(typeof(IList), "source");
        var enumerable = typeof(IEnumerable<>).MakeGenericType(listType.GetGenericArguments()[0]);
        var ctor = listType.GetConstructor([enumerable])!;
        var body = Expression.Convert(Expression.New(ctor, Expression.Convert(source, enumerable)), typeof(IList));
        return Expression.Lambda<Func<IList, IList>>(body, source).Compile();
    }

    public static Func<int, IList> ListFactory(Type listType)
    {
        var capacity = Expression.Parameter(typeof(int), "capacity");
        var ctor = listType.GetConstructor([typeof(int)])!;
        return Expression.Lambda<Func<int, IList>>(Expression.Convert(Expression.New(ctor, capacity), typeof(IList)), capacity).Compile();
    }
}
