using System.Buffers;

namespace Spindrop.Engine;

// Sections: the scene's lists and its owner; lookups (Find, FindWithTag, FindObjectsOfType); the lifecycle of
// components (wake, enable, disable, active state, starts); the frame's hook lists (fixed, update, GUI, broadcasts);
// timers; destroying (delayed, immediate, the end-of-frame flush); kept objects and Load.

/// <summary>
/// The objects of the running game and their lifecycle. The host drives it one frame at a time
/// (see <see cref="EngineHost.RunFrame(double)"/> for the order of one frame).
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _objects = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _updateList = [];
    private readonly List<Component> _fixedList = [];
    private readonly List<Component> _guiList = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly PriorityQueue<Action, (double Due, long Order)> _timers = new();
    private long _timerOrder;
    private bool _listsDirty;
    private bool _objectsDirty;

    public Scene(EngineHost host)
    {
        Host = host;
    }

    /// <summary>The scene of the running host; game code that makes objects uses it.</summary>
    public static Scene? Current => EngineHost.Current?.Scene;

    public EngineHost Host { get; }

    /// <summary>The physics world the scene's colliders and bodies join: the one its host holds.</summary>
    public IPhysicsWorld Physics => Host.Physics;

    /// <summary>What the scene has to draw, kept by its renderers, cameras, lights and overlays.</summary>
    public RenderWorld Render { get; } = new();

    /// <summary>Every live object, parents and children alike, in the order they were made.</summary>
    public IReadOnlyList<SceneObject> Objects
    {
        get
        {
            if (_objectsDirty)
            {
                _objectsDirty = false;
                _objects.RemoveAll(static o => o.DestroyedFlag);
            }
            return _objects;
        }
    }

    /// <summary>Builds the scene's objects; <see cref="Load"/> runs it again after clearing the scene.</summary>
    public Action<Scene>? Builder { get; set; }

    internal void Register(SceneObject obj)
    {
        Host.SceneOwner.Check("An object was added to the scene");
        obj.Registered = true;
        _objects.Add(obj);
    }

    // ---- finding ----

    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name)
                return o;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag)
                return o;
        }
        return null;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
                continue;
            var c = o.GetComponent<T>();
            if (c is not null)
                return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy))
                continue;
            foreach (var c in o.Components)
            {
                if (c is T t && !c.IsDestroyed)
                    list.Add(t);
            }
        }
        return [.. list];
    }

    // ---- lifecycle of components ----

    internal void OnComponentAdded(Component c)
    {
        Host.SceneOwner.Check("A component was added to the scene");
        if (c.SceneObject.ActiveInHierarchy)
            WakeAndEnable(c);
        _pendingStart.Add(c);
    }

    private static void WakeAndEnable(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
        }
        if (c.Enabled && !c.EnabledCalled && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            c.OnEnable();
        }
    }

    private static void DisableIfEnabled(Component c)
    {
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            c.OnDisable();
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.SceneObject.ActiveInHierarchy)
            return;
        if (c.Enabled)
            WakeAndEnable(c);
        else
            DisableIfEnabled(c);
    }

    /// <summary>Re-evaluates active-in-hierarchy for an object and its children and sends enable/disable.</summary>
    internal void RefreshActive(SceneObject obj)
    {
        var parentActive = obj.Transform.Parent?.SceneObject.ActiveInHierarchyCache ?? true;
        Propagate(obj, parentActive);

        static void Propagate(SceneObject o, bool parentActive)
        {
            var now = parentActive && o.ActiveSelf;
            var was = o.ActiveInHierarchyCache;
            o.ActiveInHierarchyCache = now;
            if (now != was && !o.IsDestroyed)
            {
                // Copy: a hook may add or remove components.
                var components = Snapshot(o.Components, out var n);
                try
                {
                    for (var i = 0; i < n; i++)
                    {
                        if (now)
                            WakeAndEnable(components[i]);
                        else
                            DisableIfEnabled(components[i]);
                    }
                }
                finally
                {
                    Release(components);
                }
            }
            var children = Snapshot(o.Transform.Children, out var count);
            try
            {
                for (var i = 0; i < count; i++)
                    Propagate(children[i].SceneObject, now);
            }
            finally
            {
                Release(children);
            }
        }
    }

    /// <summary>Step 1 of a frame: starts every component that is active, enabled and not yet started.</summary>
    internal void ProcessStarts()
    {
        // Start may add components; those start in this same pass. The list is compacted in place as it is read:
        // a layer made in one frame leaves thousands of components to start, and removing each from the front
        // would move all the rest every time.
        var list = _pendingStart;
        var kept = 0;
        var i = 0;
        _startingPass = true;
        try
        {
            for (; i < list.Count; i++)
            {
                var c = list[i];
                if (c.IsDestroyed)
                    continue;
                if (!c.IsActiveAndEnabled)
                {
                    list[kept++] = c;
                    continue;
                }
                c.Started = true;
                if ((c.Hooks & HookSet.Update) != 0)
                    _updateList.Add(c);
                if ((c.Hooks & HookSet.FixedUpdate) != 0)
                    _fixedList.Add(c);
                if ((c.Hooks & HookSet.OnGui) != 0)
                    _guiList.Add(c);
                c.Start();
            }
        }
        finally
        {
            // A Start that threw leaves the components after it waiting, as they were.
            var unread = Math.Max(0, list.Count - (i + 1));
            if (i < list.Count && kept < i + 1)
            {
                for (var k = 0; k < unread; k++)
                    list[kept + k] = list[i + 1 + k];
                kept += unread;
            }
            list.RemoveRange(kept, list.Count - kept);
            _startingPass = false;
        }
    }

    // Set while the starts run: the pass itself drops destroyed entries, and nothing else may reorder the list meanwhile.
    private bool _startingPass;

    internal void RunFixedUpdate() => RunList(_fixedList, static c => c.FixedUpdate());

    internal void RunUpdate() => RunList(_updateList, static c => c.Update());

    internal void RunGui() => RunList(_guiList, static c => c.OnGui());

    private static void RunList(List<Component> list, Action<Component> hook)
    {
        // Components started during this pass wait for the next one: the count is taken once.
        var count = list.Count;
        for (var i = 0; i < count && i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsActiveAndEnabled)
                hook(c);
        }
    }

    /// <summary>Sends a hook to every active, enabled component (application pause, resume and quit).</summary>
    internal void Broadcast(Action<Component> hook)
    {
        foreach (var o in _objects.ToArray())
        {
            if (!o.ActiveInHierarchy)
                continue;
            foreach (var c in o.Components.ToArray())
            {
                if (c.IsActiveAndEnabled)
                    hook(c);
            }
        }
    }

    // ---- timers and destruction ----

    /// <summary>Runs <paramref name="action"/> once, when game (scaled) time reaches now + <paramref name="delaySeconds"/>.</summary>
    public void Schedule(float delaySeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!float.IsFinite(delaySeconds))
            throw new ArgumentOutOfRangeException(nameof(delaySeconds), delaySeconds, "A delay must be a finite number of seconds.");
        _timers.Enqueue(action, (Host.Clock.Time + Math.Max(0f, delaySeconds), _timerOrder++));
    }

    internal void RunTimers()
    {
        var now = Host.Clock.Time;
        while (_timers.TryPeek(out _, out var key) && key.Due <= now)
            _timers.Dequeue()();
    }

    /// <summary>Destroys <paramref name="obj"/> and its children at the end of this frame (or after a delay of game time).</summary>
    public void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        Host.SceneOwner.Check("An object was destroyed");
        if (delaySeconds > 0f)
        {
            Schedule(delaySeconds, () => Destroy(obj));
            return;
        }
        MarkDestroying(obj);
        _destroyQueue.Add(obj);
    }

    /// <summary>
    /// Takes <paramref name="obj"/> out of play as <see cref="Destroy(SceneObject?, float)"/> does, in the same place
    /// among the frame's destructions, but at the end of the frame only switches it off (its components' OnDisable
    /// run in the order a destruction runs them, OnDestroy does not) and hands it to <paramref name="recycled"/>,
    /// to be made like new again with <see cref="ObjectTemplate.Reuse"/>. Until then it counts as destroyed.
    /// </summary>
    public void Recycle(SceneObject? obj, Action<SceneObject> recycled)
    {
        ArgumentNullException.ThrowIfNull(recycled);
        if (obj is null || obj.IsDestroyed)
            return;
        Host.SceneOwner.Check("An object was recycled");
        MarkDestroying(obj);
        obj.RecycleTo = recycled;
        _destroyQueue.Add(obj);
    }

    /// <summary>Removes a component at the end of this frame (or after a delay of game time).</summary>
    public void Destroy(Component? component, float delaySeconds = 0f)
    {
        if (component is null || component.IsDestroyed)
            return;
        Host.SceneOwner.Check("A component was destroyed");
        if (delaySeconds > 0f)
        {
            Schedule(delaySeconds, () => Destroy(component));
            return;
        }
        component.Destroying = true;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys now: hooks run and the object leaves the scene before this call returns.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.DestroyedFlag)
            return;
        Host.SceneOwner.Check("An object was destroyed");
        MarkDestroying(obj);
        Finish(obj);
        _listsDirty = true;
        _objectsDirty = true;
    }

    public void DestroyImmediate(Component? component)
    {
        if (component is null || component.DestroyedFlag)
            return;
        Host.SceneOwner.Check("A component was destroyed");
        component.Destroying = true;
        FinishComponent(component);
        _listsDirty = true;
    }

    private static void MarkDestroying(SceneObject obj)
    {
        obj.Destroying = true;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            components[i].Destroying = true;
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
            MarkDestroying(children[i].SceneObject);
    }

    /// <summary>Step 5 of a frame: objects and components destroyed during the frame go away.</summary>
    internal void FlushDestroyed()
    {
        // Hooks of destroyed objects may destroy more; loop until the queues are empty.
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps)
                FinishComponent(c);
            var objs = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in objs)
            {
                if (o.RecycleTo is { } recycled)
                    Retire(o, recycled);
                else
                    Finish(o);
            }
            _listsDirty = true;
        }
        if (_listsDirty)
            Compact();
    }

    /// <summary>A recycled object switched off, its hooks in the order <see cref="Finish"/> runs them, and handed on.</summary>
    private static void Retire(SceneObject obj, Action<SceneObject> recycled)
    {
        obj.RecycleTo = null;
        if (obj.DestroyedFlag)
            return;
        DisableTree(obj);
        ClearDestroying(obj);
        obj.SetActive(false);
        recycled(obj);

        static void DisableTree(SceneObject o)
        {
            var children = o.Transform.Children;
            for (var i = 0; i < children.Count; i++)
                DisableTree(children[i].SceneObject);
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                DisableIfEnabled(components[i]);
        }

        static void ClearDestroying(SceneObject o)
        {
            o.Destroying = false;
            var components = o.Components;
            for (var i = 0; i < components.Count; i++)
                components[i].Destroying = false;
            var children = o.Transform.Children;
            for (var i = 0; i < children.Count; i++)
                ClearDestroying(children[i].SceneObject);
        }
    }

    private void Finish(SceneObject obj)
    {
        if (obj.DestroyedFlag)
            return;
        var children = Snapshot(obj.Transform.Children, out var count);
        try
        {
            for (var i = 0; i < count; i++)
                Finish(children[i].SceneObject);
        }
        finally
        {
            Release(children);
        }
        var components = Snapshot(obj.Components, out var n);
        try
        {
            for (var i = 0; i < n; i++)
                FinishComponent(components[i]);
        }
        finally
        {
            Release(components);
        }
        obj.DestroyedFlag = true;
        obj.Transform.DetachForDestroy();
        obj.Registered = false;
    }

    // A copy of an object's components or children to walk while hooks change them, in a rented array: a layer
    // made or cleared walks thousands of objects, and a new array for each was most of what a level change allocated.
    private static T[] Snapshot<T>(IReadOnlyList<T> list, out int count) where T : class
    {
        count = list.Count;
        if (count == 0)
            return [];
        var copy = ArrayPool<T>.Shared.Rent(count);
        for (var i = 0; i < count; i++)
            copy[i] = list[i];
        return copy;
    }

    private static void Release<T>(T[] copy) where T : class
    {
        if (copy.Length > 0)
            ArrayPool<T>.Shared.Return(copy, clearArray: true);
    }

    private static void FinishComponent(Component c)
    {
        if (c.DestroyedFlag)
            return;
        DisableIfEnabled(c);
        // Only components that woke get OnDestroy, as with objects that never became active.
        if (c.Awoken)
            c.OnDestroy();
        c.DestroyedFlag = true;
        c.SceneObject.RemoveComponentEntry(c);
    }

    private void Compact()
    {
        _listsDirty = false;
        _objects.RemoveAll(static o => o.DestroyedFlag);
        _updateList.RemoveAll(static c => c.DestroyedFlag);
        _fixedList.RemoveAll(static c => c.DestroyedFlag);
        _guiList.RemoveAll(static c => c.DestroyedFlag);
        if (!_startingPass)
            _pendingStart.RemoveAll(static c => c.DestroyedFlag);
    }

    // ---- scene loads ----

    /// <summary>Keeps a root object (and its children) alive across <see cref="Load"/>.</summary>
    public void KeepOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        // Only a root survives on its own; a kept child comes along with its root.
        var root = obj.Transform.Root.SceneObject;
        Mark(root);

        static void Mark(SceneObject o)
        {
            o.KeepOnLoad = true;
            foreach (var child in o.Transform.Children)
                Mark(child.SceneObject);
        }
    }

    /// <summary>
    /// Loads the scene again: every object not kept is destroyed now (with its hooks), then
    /// <see cref="Builder"/> makes the scene's objects anew. Kept objects keep their state.
    /// </summary>
    public void Load()
    {
        Host.SceneOwner.Check("The scene was loaded");
        foreach (var o in _objects.ToArray())
        {
            if (!o.KeepOnLoad && o.Transform.Parent is null)
                DestroyImmediate(o);
        }
        _destroyQueue.RemoveAll(static o => o.DestroyedFlag);
        Compact();
        Builder?.Invoke(this);
    }
}
