using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>
/// The keyboard and gamepad focus across the game's panels. Each frame one panel holds it, the one the player sees
/// in front: the settings screen, else the courses panel, else the pause panel, else the menu, else the middle panel, else the help; the
/// strip's buttons follow each panel's own in its focus order, so the keys reach the menu, the music player and the
/// balance from anywhere. While the game runs, or the music window is open (it keeps a focus of its own), no panel
/// holds it and the arrows steer; on the middle panel's own buttons too, where only Tab moves. A panel that comes to
/// the front starts on its default control (Play, or Continue when offered; Resume; the first row). Back closes the
/// settings screen and the courses panel here; every other Back is the shortcuts'. On the courses panel letters and
/// digits are the code field's, so there only the focus's own keys (arrows, Tab, Enter, Space, Escape, the pad) count.
/// </summary>
public sealed class ScreenFocus : Component
{
    private static readonly (InputAction Action, FocusInput Input)[] Mapped =
    [
        (InputAction.Confirm, FocusInput.Activate), (InputAction.Back, FocusInput.Back),
        (InputAction.SteerUp, FocusInput.Up), (InputAction.SteerDown, FocusInput.Down),
        (InputAction.SteerLeft, FocusInput.Left), (InputAction.SteerRight, FocusInput.Right),
    ];

    public SettingsPanel? Settings;
    public PausePanel? Pause;
    public CoursesPanel? Courses;

    public FocusGroup Strip { get; } = new("strip");
    public FocusGroup Midle { get; } = new("midle");
    public FocusGroup Menu { get; } = new("menu");
    public FocusGroup Info { get; } = new("info");

    /// <summary>Scrolls that hold a panel's controls: the focused one is scrolled into view.</summary>
    public List<ScreenScroll> Scrolls { get; } = [];

    /// <summary>The group that holds the focus this frame, or null while the game runs.</summary>
    public FocusGroup? Active { get; private set; }

    private FocusGroup? _lastActive;
    private int _lastOwn;
    private FocusGroup? _underSettings;
    private long _ranFrame = -1;
    private bool _captureEnded;
    private bool _tookKeys;
    private Vector2 _lastDPad;
    private InputActionMap? _watched;

    /// <summary>The group that is in front now, by what is open.</summary>
    public FocusGroup? Front()
    {
        if (Settings is { IsOpen: true })
            return Settings.Focus;
        if (Courses is { Shown: true })
            return Courses.Focus;
        if (VQGlbOptions.isMusicPlayer)
            return null;
        // The pause panel once it shows: the frame that pauses shows it only after this step has run.
        if (Pause is { Panel.Visible: true } && !VQGlbOptions.isShowMenu && !VQGlbOptions.isShowInfo)
            return Pause.Focus;
        if (VQGlbOptions.isShowMenu)
            return Menu;
        if (VQGlbOptions.isShowMidlePanel)
            return Midle;
        if (VQGlbOptions.isShowInfo)
            return Info;
        return null;
    }

    protected override void Update() => Run();

    /// <summary>
    /// This frame's focus step, once however often it is asked; true when it took the frame's keys (a move, a press
    /// or a Back it handled), so the shortcuts leave them alone.
    /// </summary>
    public bool Run()
    {
        if (_ranFrame == Time.FrameCount)
            return _tookKeys;
        _ranFrame = Time.FrameCount;
        _tookKeys = false;
        WatchCaptures();
        var layer = ScreenControls.Of(Scene);
        var map = Input.Actions;
        var input = FocusRules.Read(_lastDPad);
        _lastDPad = CurrentDPad();
        // A key being captured for a binding, or the one just captured, is no press of the focus.
        if (map.Capturing is not null || _captureEnded)
        {
            _captureEnded = false;
            _tookKeys = true;
            return true;
        }
        // The action map's own keys for these count too, so a rebound Confirm or steering key works on the panels.
        var state = Scene.Host.Input.State;
        var group = Front();
        var typing = group is not null && ReferenceEquals(group, Courses?.Focus);
        foreach (var (mappedAction, focus) in Mapped)
        {
            if (!typing && map.GetActionDown(mappedAction, state))
                input |= focus;
        }
        Active = group;
        if (group is null)
        {
            layer.Focused = null;
            _lastActive = null;
            return false;
        }
        // A panel come to the front starts on its default, unless it was opened on a control of its own choosing;
        // a change in its own controls (Continue offered, the pause panel shown in this frame) starts it there again.
        // Back from the settings screen comes to the control that opened it.
        var own = OwnShown(group);
        var front = !ReferenceEquals(group, _lastActive);
        var back = front && ReferenceEquals(group, _underSettings);
        if (front && ReferenceEquals(group, Settings?.Focus))
            _underSettings = _lastActive;
        else if (front)
            _underSettings = null;
        var kept = back || group.TakeAssigned();
        if ((front && (!kept || group.Current is null)) || (!front && own != _lastOwn))
            group.Current = Default(group);
        group.TakeAssigned();
        (_lastActive, _lastOwn) = (group, own);
        // Back is the shortcuts' (they close the menu, the help, the music player), but on the settings screen and
        // the courses panel.
        var keys = ReferenceEquals(group, Settings?.Focus) || typing ? input : input & ~FocusInput.Back;
        // The middle panel comes up over the game, under a player still steering: there the arrows steer on and only
        // Tab (a shoulder on the pad) moves, so Enter stays on Play or Continue; in the strip the arrows go along it.
        if (ReferenceEquals(group, Midle) || ReferenceEquals(group, Info))
        {
            var at = group.Current is { } c ? group.Controls.IndexOf(c) : -1;
            if (at < group.OwnCount)
                keys &= ~(FocusInput.Up | FocusInput.Down | FocusInput.Left | FocusInput.Right);
        }
        var action = group.Handle(layer, keys);
        if (action == FocusAction.Back && typing)
            Courses?.Close();
        else if (action == FocusAction.Back && Settings is not null)
            Settings.Close();
        var moved = (keys & ~FocusInput.Activate) != FocusInput.None;
        _tookKeys = action != FocusAction.None || moved;
        // A press may have closed this panel: the focus is then shown where the next frame puts it.
        layer.Focused = ReferenceEquals(Front(), group) ? group.Current : null;
        if (layer.Focused is { } focused && moved)
            ScrollIntoView(focused);
        return _tookKeys;
    }

    // Which of a group's own controls are shown, as one number that changes when any shows or hides.
    private static int OwnShown(FocusGroup group)
    {
        var hash = new HashCode();
        foreach (var c in group.Shown)
        {
            if (group.Controls.IndexOf(c) < group.OwnCount)
                hash.Add(c);
        }
        return hash.ToHashCode();
    }

    private ScreenControl? Default(FocusGroup group)
    {
        if (ReferenceEquals(group, Midle))
        {
            foreach (var c in group.Shown)
            {
                if (c.SceneObject.Name == "BtnContinue")
                    return c;
            }
        }
        if (ReferenceEquals(group, Info))
            return null;
        return group.Shown.Count > 0 ? group.Shown[0] : null;
    }

    private Vector2 CurrentDPad() => Scene.Host.Input.State.DPad;

    private void WatchCaptures()
    {
        var map = Input.Actions;
        if (ReferenceEquals(map, _watched))
            return;
        if (_watched is not null)
            _watched.CaptureEnded -= NoteCaptureEnded;
        _watched = map;
        map.CaptureEnded += NoteCaptureEnded;
    }

    // The map takes its capture as the frame's input is read, before any update: that frame's keys are the capture's.
    private void NoteCaptureEnded(CaptureResult _) => _captureEnded = true;

    protected override void OnDisable()
    {
        if (_watched is not null)
            _watched.CaptureEnded -= NoteCaptureEnded;
        _watched = null;
    }

    private void ScrollIntoView(ScreenControl control)
    {
        foreach (var scroll in Scrolls)
        {
            if (!scroll.IsActiveAndEnabled || !IsInside(control.Transform, scroll.Transform))
                continue;
            var view = scroll.SceneObject.GetComponent<ScreenControl>();
            var scale = ScreenControls.Of(Scene).Scale;
            if (view is null || !(scale > 0f))
                continue;
            var r = control.Rect;
            var v = view.Rect;
            // Pixels y up: a control below the view's bottom scrolls the content up, one above its top down.
            if (r.Y < v.Y)
                scroll.Offset += (v.Y - r.Y) / scale + 8f;
            else if (r.Top > v.Top)
                scroll.Offset -= (r.Top - v.Top) / scale + 8f;
        }
    }

    private static bool IsInside(Transform t, Transform ancestor)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            if (p == ancestor)
                return true;
        }
        return false;
    }
}
