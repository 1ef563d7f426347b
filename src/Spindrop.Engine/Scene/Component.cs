namespace Spindrop.Engine;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. The scene calls the hooks in the order written
/// down in <see cref="EngineHost.RunFrame(double)"/>; a subclass overrides only the hooks it needs, and the scene keeps
/// per-frame lists of the components that override the frame hooks, so an inert component costs nothing.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool Destroying;
    internal bool DestroyedFlag;
    internal HookSet Hooks;

    internal HookFlags PhysicsHooks;

    /// <summary>The object this component is attached to; set before <see cref="Awake"/>.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public Scene Scene => SceneObject.Scene;

    /// <summary>True once the component has been destroyed (immediately or at the end of its frame).</summary>
    public bool IsDestroyed => DestroyedFlag || Destroying;

    /// <summary>
    /// Disabled components get no frame hooks; switching calls <see cref="OnEnable"/> or <see cref="OnDisable"/>
    /// when the object is active in the hierarchy.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            SceneObject?.Scene.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, and on an object that is active in the hierarchy, and not being destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject is { ActiveInHierarchy: true };

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>
    /// True when <see cref="ObjectTemplate.Reuse"/> can make this component like a new copy's: <see cref="OnReuse"/>
    /// puts back what play changed and its configured plain values are set again. False by default:
    /// a component with state of its own that it cannot put back is not reused.
    /// </summary>
    protected internal virtual bool Reusable => false;

    /// <summary>
    /// Called on a recycled copy before it is switched on again and before its configured plain values are set
    /// again: puts back what play changed, as a new instance has it.
    /// </summary>
    protected internal virtual void OnReuse() { }

    /// <summary>Called once, when the component is added to an active object (or when its object first becomes active).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Called each time the component becomes active and enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Called once, before the component's first frame update or physics step.</summary>
    protected internal virtual void Start() { }

    /// <summary>Called once per frame, after the frame's physics steps.</summary>
    protected internal virtual void Update() { }

    /// <summary>Called before every fixed physics step (0.02 s of scaled time).</summary>
    protected internal virtual void FixedUpdate() { }

    /// <summary>Called after the physics step in which this object's collider began to touch another.</summary>
    protected internal virtual void OnContactBegin(Contact contact) { }

    /// <summary>Called after every physics step in which the contact persists.</summary>
    protected internal virtual void OnContactContinue(Contact contact) { }

    /// <summary>Called after the physics step in which the contact ended.</summary>
    protected internal virtual void OnContactEnd(Contact contact) { }

    protected internal virtual void OnTriggerEnter(Collider other) { }

    protected internal virtual void OnTriggerStay(Collider other) { }

    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>The immediate-mode GUI pass, after the 3D scene and the screen UI are drawn.</summary>
    protected internal virtual void OnGui() { }

    /// <summary>The application lost focus or was minimised (true), or came back (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The application is about to quit; save here.</summary>
    protected internal virtual void OnApplicationQuit() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }
}
