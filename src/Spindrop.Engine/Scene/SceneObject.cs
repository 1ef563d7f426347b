namespace Spindrop.Engine;

/// <summary>
/// A named thing in the scene: a transform and a list of components. Made with <c>new SceneObject(name)</c>
/// in the current scene, or by instantiating an <see cref="ObjectTemplate"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private int _layer;
    private bool _activeSelf = true;

    internal bool ActiveInHierarchyCache = true;
    internal bool Destroying;
    internal bool DestroyedFlag;
    internal bool Registered;
    // Set by Scene.Recycle: at the end of the frame the object is switched off and handed here instead of destroyed.
    internal Action<SceneObject>? RecycleTo;

    /// <summary>The template this object is the root of a copy of; null for objects made otherwise.</summary>
    public ObjectTemplate? Template { get; internal set; }

    /// <summary>Makes an object in <see cref="Scene.Current"/>.</summary>
    public SceneObject(string name = "SceneObject")
        : this(Scene.Current ?? throw new InvalidOperationException(
            "No scene is current: start an engine host (HeadlessHost or the window) before making scene objects."), name)
    {
    }

    public SceneObject(Scene scene, string name)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Scene = scene;
        Name = name ?? "";
        Transform = new Transform(this);
        // Comes last, so the scene receives an object whose name and transform are already set.
        scene.Register(this);
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    /// <summary>A free label; "Untagged" by default. Found with <see cref="Scene.FindWithTag"/>.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer number, 0 to 31 (the layer collision matrix and overlap masks use it).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The cast turns a negative number into a huge one (-1 becomes 4294967295), so one
            // comparison rejects both ends of the range.
            if ((uint)value > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A physics layer is a number from 0 to 31.");
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>
    /// A live view, not a snapshot: it can still hold components marked destroyed, which the
    /// GetComponent methods skip, and adding a component while enumerating it makes the enumeration
    /// throw.
    /// </summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// The object's own switch only; it stays true under an inactive parent.
    /// </summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyCache && !Destroying && !DestroyedFlag;

    public bool IsDestroyed => Destroying || DestroyedFlag;

    /// <summary>Kept across <see cref="Scene.Load"/>.</summary>
    public bool KeepOnLoad { get; internal set; }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        _activeSelf = active;
        Scene.RefreshActive(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // An abstract type passes the assignability test but cannot be instantiated, hence the
        // second condition. CreateInstance also needs a public parameterless constructor and
        // throws without one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a component made by the caller; it wakes at once when the object is active.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to '{Name}': the object is destroyed.");
        if (component.SceneObject is not null)
            throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.SceneObject.Name}'.");
        // Owner, hooks and list entry are all set before the scene is told, so code that runs from
        // OnComponentAdded can already find the component and its object.
        component.SceneObject = this;
        component.Hooks = HookTable.For(component.GetType());
        component.PhysicsHooks = ContactHookTable.For(component.GetType());
        PhysicsHooks |= component.PhysicsHooks;
        _components.Add(component);
        Scene.OnComponentAdded(component);
        return component;
    }

    internal void RemoveComponentEntry(Component component)
    {
        _components.Remove(component);
        // Rebuilt from the remaining components, because a merged flag does not say who supplied
        // it: if two components share a flag and one leaves, clearing its bits would silence the
        // other.
        PhysicsHooks = HookFlags.None;
        foreach (var c in _components)
            PhysicsHooks |= c.PhysicsHooks;
    }

    /// <summary>The contact and trigger hooks some component of this object overrides, so contacts skip deaf objects.</summary>
    internal HookFlags PhysicsHooks { get; private set; }

    /// <summary>
    /// The constraint is only class, so T may be an interface; the earliest added match wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.DestroyedFlag)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.DestroyedFlag)
                return c;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.DestroyedFlag)
                list.Add(t);
        }
        return [.. list];
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own is not null)
            return own;
        // By index: a foreach over the read-only list boxes its enumerator.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return [.. list];

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy)
                return;
            foreach (var c in o._components)
            {
                if (c is T t && !c.DestroyedFlag)
                    into.Add(t);
            }
            var children = o.Transform.Children;
            for (var i = 0; i < children.Count; i++)
                Collect(children[i].SceneObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores whether any object on the way up is active.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Case-sensitive: "enemy" does not match "Enemy".
    /// </summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public override string ToString() => $"SceneObject '{Name}'";
}
