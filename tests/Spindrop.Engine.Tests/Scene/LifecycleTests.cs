/*
 * Pins down the order in which the host and scene call component hooks, from waking through
 * starts, fixed steps, updates and GUI to destruction. Make puts a Probe on a new object; the
 * probe writes every hook to one shared log, and the recording physics and renderer write their
 * calls to a log as well. A test steps the host, then compares the log with the expected sequence,
 * often clearing it first to drop entries from the setup. Callbacks on the probe let a test
 * create, destroy or throw from inside a hook.
 */
namespace Spindrop.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = [];

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each hook logs before it invokes its callback, so whatever the callback causes appears after
    /// the hook's own entry, and a callback that throws still leaves that entry behind.
    /// </summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Must be set before the probe is added to an active object, because Awake writes to it at
        /// once.
        /// </summary>
        public List<string> Log = null!;
        public string Id = "";
        public Action<Probe>? OnUpdate;
        public Action<Probe>? OnFixed;
        public Action<Probe>? OnStart;

        protected internal override void Awake() => Log.Add($"{Id}.Awake");
        protected internal override void OnEnable() => Log.Add($"{Id}.OnEnable");
        protected internal override void Start()
        {
            Log.Add($"{Id}.Start");
            OnStart?.Invoke(this);
        }
        protected internal override void FixedUpdate()
        {
            Log.Add($"{Id}.FixedUpdate");
            OnFixed?.Invoke(this);
        }
        protected internal override void Update()
        {
            Log.Add($"{Id}.Update");
            OnUpdate?.Invoke(this);
        }
        protected internal override void OnGui() => Log.Add($"{Id}.OnGui");
        protected internal override void OnApplicationPause(bool paused) => Log.Add($"{Id}.Pause({paused})");
        protected internal override void OnApplicationQuit() => Log.Add($"{Id}.Quit");
        protected internal override void OnDisable() => Log.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Log.Add($"{Id}.OnDestroy");
    }

    private sealed class RecordingPhysics(List<string> log) : IPhysicsWorld
    {
        public void AddCollider(Collider collider) { }
        public void RemoveCollider(Collider collider) { }
        public void AddBody(RigidBody body) { }
        public void RemoveBody(RigidBody body) { }
        public void Simulate(float dt) => log.Add("physics.Simulate");
        public void DispatchCallbacks() => log.Add("physics.Callbacks");
    }

    private sealed class RecordingRenderer(List<string> log) : IRenderBackend
    {
        public void BeginFrame() { }
        public void Render3D(Engine.Scene scene) => log.Add("render.3D");
        public void RenderScreenUi(Engine.Scene scene) => log.Add("render.ScreenUi");
        public void BeginGui() { }
        public void EndGui() { }
        public void EndFrame() { }
    }

    /// <summary>
    /// Log, id and setup are applied before AddComponent, which runs Awake and OnEnable straight
    /// away. A setup that sets Enabled to false therefore prevents the first OnEnable.
    /// </summary>
    private Probe Make(string id, Action<Probe>? setup = null)
    {
        var o = new SceneObject(id);
        var p = new Probe { Log = _log, Id = id };
        setup?.Invoke(p);
        o.AddComponent(p);
        return p;
    }

    [Fact]
    public void One_frame_runs_in_the_written_order()
    {
        _host.Physics = new RecordingPhysics(_log);
        _host.Renderer = new RecordingRenderer(_log);
        Make("a");
        Assert.Equal(["a.Awake", "a.OnEnable"], _log);
        _log.Clear();

        // A frame of 0.02 s is exactly one fixed step, so each entry is expected once.
        _host.Step(1, 0.02);

        Assert.Equal(
            ["a.Start", "a.FixedUpdate", "physics.Simulate", "physics.Callbacks", "a.Update", "render.3D", "render.ScreenUi", "a.OnGui"],
            _log);
    }

    [Fact]
    public void A_long_frame_runs_several_fixed_steps_and_a_stall_is_clamped()
    {
        Make("a");
        // 0.06 s holds three fixed steps of 0.02 s.
        _host.Step(1, 0.06);
        Assert.Equal(3, _log.Count(l => l == "a.FixedUpdate"));
        _log.Clear();

        // Ten seconds of stall must not be replayed as 500 physics steps.
        _host.Step(1, 10.0);
        // Five steps cover only 0.1 s; the rest of the stall is dropped, and the frame still has a
        // single update.
        Assert.Equal(5, _log.Count(l => l == "a.FixedUpdate"));
        Assert.Equal(1, _log.Count(l => l == "a.Update"));
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_but_not_frame_updates()
    {
        Make("a");
        _host.Clock.TimeScale = 0f;
        var before = _host.Clock.Time;
        _host.Step(10);
        Assert.DoesNotContain("a.FixedUpdate", _log);
        Assert.Equal(10, _log.Count(l => l == "a.Update"));
        Assert.Equal(before, _host.Clock.Time);
        // Unscaled time runs on at scale zero: ten frames of 0.02 s make 0.2, with a little room
        // left for rounding.
        Assert.True(_host.Clock.UnscaledTime > 0.19);
    }

    [Fact]
    public void A_component_made_in_update_starts_before_its_first_update_and_not_in_the_same_pass()
    {
        Make("a", p => p.OnUpdate = self =>
        {
            // Without this guard a would make another b in every frame.
            if (self.Scene.Find("b") is null)
                Make("b");
        });
        _host.Step(1);
        // b woke inside a's update, but its own update waits for the next frame, after its start.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "b.Awake", "b.OnEnable", "a.OnGui"], _log);
        _log.Clear();
        _host.Step(1);
        Assert.Equal(["b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.OnGui", "b.OnGui"], _log);
    }

    [Fact]
    public void Starts_keep_their_order_past_inactive_components_and_a_start_that_throws()
    {
        var asleep = Make("asleep");
        asleep.SceneObject.SetActive(false);
        Make("a", p => p.OnStart = _ => Make("made"));
        Make("bad", p => p.OnStart = _ => throw new InvalidOperationException("start failed"));
        Make("c");
        // Clears the wake entries; none of the probes has started yet, since starts wait for the
        // next step.
        _log.Clear();

        // The exception leaves Step, so c, which comes after the failing probe, does not get its
        // start in this frame.
        Assert.Throws<InvalidOperationException>(() => _host.Step(1));
        Assert.Equal(["a.Start", "bad.Start"], _log.Where(static l => l.EndsWith(".Start", StringComparison.Ordinal)));
        _log.Clear();
        asleep.SceneObject.SetActive(true);
        // The failing probe is not started a second time: its start counts as done although it
        // threw.
        _host.Step(1);
        // Those left waiting start in the order they joined: the inactive one first, the one made by a's start last.
        Assert.Equal(["asleep.Start", "c.Start", "made.Start"], _log.Where(static l => l.EndsWith(".Start", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_component_made_in_a_physics_step_starts_before_the_frame_update()
    {
        Make("a", p => p.OnFixed = self =>
        {
            if (self.Scene.Find("b") is null)
                Make("b");
        });
        _host.Step(1);
        var bStart = _log.IndexOf("b.Start");
        var bUpdate = _log.IndexOf("b.Update");
        // IndexOf gives -1 for a missing entry, so this comparison also proves that b started, and
        // the next one that it was updated.
        Assert.True(bStart > _log.IndexOf("a.FixedUpdate"));
        Assert.True(bStart < bUpdate);
    }

    [Fact]
    public void Destroy_in_a_hook_takes_effect_at_the_end_of_the_frame_and_stops_further_hooks()
    {
        // Made before a, so its update comes first and has already run when a destroys it.
        var b = Make("b");
        var a = Make("a");
        _host.Step(1);
        _log.Clear();
        a.OnUpdate = _ => _host.Scene.Destroy(b.SceneObject);

        _host.Step(1);

        // b's update came before a destroyed it; b gets no GUI pass and goes away at the end of the frame.
        Assert.Equal(["b.FixedUpdate", "a.FixedUpdate", "b.Update", "a.Update", "a.OnGui", "b.OnDisable", "b.OnDestroy"], _log);
        Assert.Null(_host.Scene.Find("b"));
        Assert.True(b.IsDestroyed);
        Assert.DoesNotContain(b.SceneObject, _host.Scene.Objects);
    }

    [Fact]
    public void Destroy_with_a_delay_uses_game_time_and_waits_while_paused()
    {
        var a = Make("a");
        _host.Scene.Destroy(a.SceneObject, 0.1f);
        // Taking a default frame as 0.02 s, four frames reach 0.08 of the 0.1 s delay. The twenty
        // frames at scale zero add nothing, and two more bring it to 0.12.
        _host.Step(4);
        Assert.False(a.IsDestroyed);
        _host.Clock.TimeScale = 0f;
        _host.Step(20);
        Assert.False(a.IsDestroyed);
        _host.Clock.TimeScale = 1f;
        _host.Step(2);
        Assert.True(a.IsDestroyed);
        Assert.Contains("a.OnDestroy", _log);
    }

    [Fact]
    public void Destroy_immediate_runs_hooks_now_and_children_go_with_the_parent()
    {
        var parent = Make("p");
        var child = Make("c");
        child.Transform.SetParent(parent.Transform);
        _log.Clear();
        _host.Scene.DestroyImmediate(parent.SceneObject);
        // No step is needed. Children go before their parent, and each object is disabled before
        // it is destroyed.
        Assert.Equal(["c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy"], _log);
        Assert.Empty(_host.Scene.Objects);
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var a = Make("a");
        var o = a.SceneObject;
        _host.Scene.Destroy(a);
        // The component can still be found until the frame ends, yet it gets no update in that
        // last frame.
        Assert.NotNull(o.GetComponent<Probe>());
        _host.Step(1);
        Assert.Null(o.GetComponent<Probe>());
        Assert.False(o.IsDestroyed);
        Assert.DoesNotContain("a.Update", _log);
    }

    [Fact]
    public void Inactive_objects_wake_when_activated_and_parents_switch_children()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        // Awake is put off because the parent is inactive, although the child itself was never
        // switched off.
        child.AddComponent(new Probe { Log = _log, Id = "c" });
        Assert.Empty(_log);
        _host.Step(1);
        Assert.Empty(_log);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], _log);
        _host.Step(1);
        Assert.Contains("c.Start", _log);
        _log.Clear();
        parent.SetActive(false);
        Assert.Equal(["c.OnDisable"], _log);
    }

    [Fact]
    public void Disabled_component_gets_no_frame_hooks_and_starts_when_enabled()
    {
        // A disabled component on an active object still wakes, but OnEnable and Start wait until
        // it is enabled.
        var a = Make("a", p => p.Enabled = false);
        Assert.Equal(["a.Awake"], _log);
        _host.Step(2);
        Assert.Equal(["a.Awake"], _log);
        a.Enabled = true;
        _host.Step(1);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.OnGui"], _log);
    }

    [Fact]
    public void Application_pause_resume_and_quit_reach_every_active_component_once()
    {
        Make("a");
        Make("b");
        _log.Clear();
        _host.SetApplicationPaused(true);
        // Repeating the current state, here and with the second Quit below, must not reach the
        // components again.
        _host.SetApplicationPaused(true);
        _host.SetApplicationPaused(false);
        _host.Quit();
        _host.Quit();
        Assert.Equal(["a.Pause(True)", "b.Pause(True)", "a.Pause(False)", "b.Pause(False)", "a.Quit", "b.Quit"], _log);
        Assert.True(_host.QuitRequested);
    }

    [Fact]
    public void Scene_load_replaces_objects_but_keeps_kept_ones()
    {
        var kept = Make("kept");
        var keptChild = new SceneObject("keptChild");
        keptChild.Transform.SetParent(kept.Transform);
        var gone = Make("gone");
        _host.Scene.KeepOnLoad(kept.SceneObject);
        _host.Scene.Builder = s => _ = new SceneObject(s, "fresh");
        // Lets the kept probe start before the load, so a second start afterwards would show in
        // the cleared log.
        _host.Step(1);

        _host.Scene.Load();

        // The load itself destroys what is not kept, with no frame in between.
        Assert.True(gone.IsDestroyed);
        Assert.Contains("gone.OnDestroy", _log);
        Assert.False(kept.IsDestroyed);
        // Only the parent was marked as kept; its child stays attached and survives with it.
        Assert.Same(keptChild.Transform.Parent, kept.Transform);
        Assert.NotNull(_host.Scene.Find("fresh"));
        _log.Clear();
        _host.Step(1);
        Assert.Contains("kept.Update", _log);
        Assert.DoesNotContain("kept.Start", _log);
    }

    [Fact]
    public void Find_by_name_tag_and_type_skips_inactive_and_destroyed()
    {
        var a = Make("a");
        a.SceneObject.Tag = "Player";
        var b = Make("b");
        b.SceneObject.SetActive(false);
        Assert.Same(a.SceneObject, _host.Scene.Find("a"));
        Assert.Null(_host.Scene.Find("b"));
        Assert.Same(a.SceneObject, _host.Scene.FindWithTag("Player"));
        Assert.Single(_host.Scene.FindObjectsOfType<Probe>());
        Assert.Equal(2, _host.Scene.FindObjectsOfType<Probe>(includeInactive: true).Length);
        _host.Scene.Destroy(a.SceneObject);
        // Destroy hides the object from searches at once, even though its hooks run only when the
        // frame ends.
        Assert.Null(_host.Scene.Find("a"));
    }

    /// <summary>
    /// The two nearest values outside the range, one on each side; the message must also name the
    /// allowed range.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void A_layer_outside_0_to_31_is_refused(int layer)
    {
        var o = new SceneObject("x");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => o.Layer = layer);
        Assert.Contains("0 to 31", e.Message);
    }
}
