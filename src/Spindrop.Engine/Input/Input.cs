namespace Spindrop.Engine;

/// <summary>
/// The input of the current host for game code: keys, mouse, touches, named axes and virtual axes.
/// Screen positions are pixels from the bottom-left corner of the window, y up.
/// </summary>
public static class Input
{
    private static IInputDevice Device => Host.Current.Input;

    private static InputState State => Device.State;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static bool AnyKey => State.AnyKey;

    /// <summary>0 is the primary (left) button, 1 the right one, 2 the middle one.</summary>
    public static bool GetMouseButton(int button) => State.GetMouseButton((MouseButton)button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown((MouseButton)button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp((MouseButton)button);

    public static bool GetMouseButton(MouseButton button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(MouseButton button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(MouseButton button) => State.GetMouseButtonUp(button);

    public static bool GetGamepadButton(GamepadButton button) => State.GetGamepadButton(button);

    public static bool GetGamepadButtonDown(GamepadButton button) => State.GetGamepadButtonDown(button);

    public static bool GetGamepadButtonUp(GamepadButton button) => State.GetGamepadButtonUp(button);

    /// <summary>What each action is bound to, with the mouse and stick settings: the settings screen remaps through it.</summary>
    public static InputActionMap Actions => Device.Actions;

    /// <summary>One of the action's bindings (a key, mouse button, pad button or direction) was pressed this frame.</summary>
    public static bool GetActionDown(InputAction action) => Device.Actions.GetActionDown(action, State);

    /// <summary>As <see cref="GetActionDown(InputAction)"/>, only counting one device's bindings (the pad's Start, not Escape).</summary>
    public static bool GetActionDown(InputAction action, BindingDevice device) => Device.Actions.GetActionDown(action, State, device);

    /// <summary>One of the action's bindings is held.</summary>
    public static bool GetAction(InputAction action) => Device.Actions.GetAction(action, State);

    /// <summary>The names of an action's keyboard bindings joined for the help texts: "Esc / P".</summary>
    public static string GetActionKeys(InputAction action) => Device.Actions.DisplayText(action);

    public static Vector2 MousePosition => State.MousePosition;

    /// <summary>Mouse movement this frame in pixels, x right and y up.</summary>
    public static Vector2 MouseDelta => State.MouseDelta;

    public static Vector2 MouseScrollDelta => State.MouseWheel;

    public static bool TouchSupported => State.TouchSupported;

    public static int TouchCount => State.Touches.Count;

    /// <summary>Touch <paramref name="index"/> of this frame, oldest first.</summary>
    public static Touch GetTouch(int index)
    {
        var touches = State.Touches;
        if ((uint)index >= (uint)touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touches.Count} touches this frame.");
        return touches[index];
    }

    public static IReadOnlyList<Touch> Touches => State.Touches;

    /// <summary>
    /// The smoothed value of a named axis: "Horizontal" and "Vertical" (arrows, WASD, the left stick and the
    /// d-pad, −1 to 1), "Mouse X" and "Mouse Y" (mouse movement this frame). While the touch controls are in
    /// use, a registered virtual axis of that name is read instead. An unknown name throws.
    /// </summary>
    public static float GetAxis(string axisName) => Device.GetAxis(axisName);

    /// <summary>As <see cref="GetAxis"/>, without key smoothing: −1, 0 or 1 from keys.</summary>
    public static float GetAxisRaw(string axisName) => Device.GetAxisRaw(axisName);

    /// <summary>The on-screen touch controls are shown; named axes then come from the virtual axes.</summary>
    public static bool TouchControlsInUse
    {
        get => Device.TouchControlsInUse;
        set => Device.TouchControlsInUse = value;
    }

    /// <summary>Registers a virtual axis under its name; a name already registered is refused with an exception.</summary>
    public static void RegisterVirtualAxis(VirtualAxis axis) => Device.VirtualAxes.Register(axis);

    public static bool UnregisterVirtualAxis(string name) => Device.VirtualAxes.Unregister(name);

    public static bool VirtualAxisExists(string name) => Device.VirtualAxes.Contains(name);

    public static VirtualAxis? FindVirtualAxis(string name) => Device.VirtualAxes.Find(name);

    /// <summary>
    /// A screen control or a GUI window lies under the pointer (or a touch) this frame: the game must not steer by
    /// the mouse or by touches then.
    /// </summary>
    public static bool PointerOverUi => Host.Current.PointerClaims.Taken;
}
