namespace Spindrop.Engine;

/// <summary>A source of keyboard, mouse, gamepad and touch state, read once at the start of each frame.</summary>
public interface IInputDevice
{
    /// <summary>Called by the host once per frame, before any hook of that frame.</summary>
    void BeginFrame(float unscaledDeltaTime);

    InputState State { get; }

    VirtualAxisRegistry VirtualAxes { get; }

    /// <summary>What each action is bound to; advanced by the device once a frame.</summary>
    InputActionMap Actions { get; }

    /// <summary>While true, reading an axis by name yields the registered virtual axis of that name.</summary>
    bool TouchControlsInUse { get; set; }

    /// <summary>The smoothed value of a named axis.</summary>
    float GetAxis(string name);

    /// <summary>The value of a named axis without key smoothing: −1, 0 or 1 from keys.</summary>
    float GetAxisRaw(string name);
}

/// <summary>A scripted player: key changes applied each frame on top of a device, and axis values it holds.</summary>
public interface IInputScript
{
    /// <summary>Once per frame, right after the device has been read and before the axes are advanced.</summary>
    void Apply(InputState state);

    /// <summary>The value the script holds for a named axis, if it has set one.</summary>
    bool TryGetAxis(string name, out float value);
}

/// <summary>
/// The engine side of every input device: the frame's <see cref="InputState"/>, touch phases, touch emulation
/// with the mouse, the named axes and the virtual axes. A device only says what its hardware reports in
/// <see cref="Poll"/>.
/// </summary>
public abstract class InputDevice : IInputDevice
{
    private readonly TouchTracker _touchTracker = new();
    private readonly List<TouchContact> _contacts = [];
    private bool _hadFocus = true;

    public InputState State { get; } = new();

    protected InputDevice()
    {
        Axes.Follow(Actions);
        Actions.Changed += () => Axes.Follow(Actions);
    }

    public InputAxes Axes { get; } = new();

    public InputActionMap Actions { get; } = new();

    public VirtualAxisRegistry VirtualAxes { get; } = new();

    public bool TouchControlsInUse { get; set; }

    /// <summary>An input script steering on top of the hardware; its axis values win when further from 0.</summary>
    public IInputScript? Script { get; set; }

    /// <summary>The left mouse button acts as finger 0 (a touch screen tried on a desktop).</summary>
    public bool EmulateTouchWithMouse { get; set; }

    /// <summary>The window has the keyboard focus; a device that cannot tell leaves it true.</summary>
    protected bool HasFocus { get; set; } = true;

    public void BeginFrame(float unscaledDeltaTime)
    {
        var dt = float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;
        State.BeginFrame(dt);
        _contacts.Clear();
        Poll(State, _contacts);
        Script?.Apply(State);

        // Keys let go while another window had the focus never report their release here.
        if (_hadFocus && !HasFocus)
        {
            State.ReleaseAll();
            _touchTracker.CancelAll();
            Axes.Reset();
        }
        _hadFocus = HasFocus;
        Actions.Update(State);

        if (EmulateTouchWithMouse)
        {
            State.TouchSupported = true;
            // A click shorter than a frame still begins a touch, which ends in the next frame.
            if (State.GetMouseButton(MouseButton.Left) || State.GetMouseButtonDown(MouseButton.Left))
                _contacts.Add(new TouchContact(0, State.MousePosition));
        }
        _touchTracker.Update(_contacts, dt);
        State.SetTouches(_touchTracker.Touches);
        Axes.Update(State, dt);
    }

    public float GetAxis(string name) => Read(name, raw: false);

    public float GetAxisRaw(string name) => Read(name, raw: true);

    /// <summary>Fills <paramref name="state"/> with this frame's keys, mouse and gamepad, and adds the fingers down to <paramref name="touches"/>.</summary>
    protected abstract void Poll(InputState state, List<TouchContact> touches);

    private float Read(string name, bool raw)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (Script is not null && Script.TryGetAxis(name, out var scripted))
        {
            var own = ReadDevice(name, raw);
            return MathF.Abs(scripted) > MathF.Abs(own) ? scripted : own;
        }
        return ReadDevice(name, raw);
    }

    private float ReadDevice(string name, bool raw)
    {
        var axis = VirtualAxes.Find(name);
        if (axis is not null && TouchControlsInUse)
            return axis.Value;
        if (Axes.TryGet(name, out var value, out var rawValue))
            return raw ? rawValue : value;
        if (axis is not null)
            return axis.Value;
        throw new ArgumentException(
            $"There is no input axis named \"{name}\"; the axes are {string.Join(", ", Axes.Names.Select(n => $"\"{n}\""))}.", nameof(name));
    }
}

/// <summary>No device: nothing is ever pressed. The named and virtual axes still work.</summary>
public sealed class NullInputDevice : InputDevice
{
    protected override void Poll(InputState state, List<TouchContact> touches) { }
}
