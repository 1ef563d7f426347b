namespace Spindrop.Engine;

/// <summary>
/// What the input devices say about one frame: keys and mouse buttons held, pressed and released this frame,
/// the mouse, gamepad 0 and the touches. A device fills it at the start of the frame; game code reads it
/// through <see cref="Input"/>. Screen positions are pixels from the bottom-left corner with y up, so that
/// up on the screen is positive for the mouse, the touches and the stick alike.
/// </summary>
public sealed class InputState
{
    /// <summary>One more than the highest <see cref="Key"/> code.</summary>
    public const int KeyCodeLimit = 512;

    private const int ButtonCount = 5;

    private const int PadButtonCount = 8;

    private readonly bool[] _keyHeld = new bool[KeyCodeLimit];
    private readonly bool[] _keyPressed = new bool[KeyCodeLimit];
    private readonly bool[] _keyReleased = new bool[KeyCodeLimit];
    private readonly bool[] _keyForced = new bool[KeyCodeLimit];
    private readonly bool[] _buttonHeld = new bool[ButtonCount];
    private readonly bool[] _buttonPressed = new bool[ButtonCount];
    private readonly bool[] _buttonReleased = new bool[ButtonCount];
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padPressed = new bool[PadButtonCount];
    private readonly bool[] _padReleased = new bool[PadButtonCount];
    private readonly List<Key> _edgeKeys = [];
    private bool _mousePositionKnown;
    private IReadOnlyList<Touch> _touches = [];

    /// <summary>Unscaled length of this frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse movement this frame in pixels (x right, y up), also while the cursor is captured.</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame in notches; y is the usual wheel, positive away from the user.</summary>
    public Vector2 MouseWheel { get; private set; }

    public bool GamepadConnected { get; set; }

    /// <summary>Gamepad 0's left stick, each axis −1 to 1, x right and y up, before any dead zone.</summary>
    public Vector2 LeftStick { get; set; }

    public bool GetGamepadButton(GamepadButton button) => PadInRange(button) && _padHeld[(int)button];

    public bool GetGamepadButtonDown(GamepadButton button) => PadInRange(button) && _padPressed[(int)button];

    public bool GetGamepadButtonUp(GamepadButton button) => PadInRange(button) && _padReleased[(int)button];

    /// <summary>A button of gamepad 0 goes down or up; as with keys, a press and release between two frames both count.</summary>
    public void SetGamepadButton(GamepadButton button, bool down)
    {
        if (!PadInRange(button) || _padHeld[(int)button] == down)
            return;
        var i = (int)button;
        _padHeld[i] = down;
        if (down)
            _padPressed[i] = true;
        else
            _padReleased[i] = true;
    }

    /// <summary>Gamepad 0's d-pad as −1, 0 or 1 per axis, x right and y up.</summary>
    public Vector2 DPad { get; set; }

    /// <summary>The device has a touch screen (or emulates one).</summary>
    public bool TouchSupported { get; set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public bool AnyKey { get; private set; }

    /// <summary>Anything this frame: a key or button held or changed, the mouse or wheel moved, a touch, the stick off centre.</summary>
    public bool Active =>
        AnyKey || _edgeKeys.Count > 0 || MouseDelta != Vector2.Zero || MouseWheel != Vector2.Zero || _touches.Count > 0 ||
        LeftStick != Vector2.Zero || DPad != Vector2.Zero ||
        Array.IndexOf(_buttonHeld, true) >= 0 || Array.IndexOf(_buttonPressed, true) >= 0 || Array.IndexOf(_buttonReleased, true) >= 0 ||
        Array.IndexOf(_padHeld, true) >= 0 || Array.IndexOf(_padPressed, true) >= 0 || Array.IndexOf(_padReleased, true) >= 0;

    public bool GetKey(Key key) => InRange(key) && _keyHeld[(int)key];

    public bool GetKeyDown(Key key) => InRange(key) && _keyPressed[(int)key];

    public bool GetKeyUp(Key key) => InRange(key) && _keyReleased[(int)key];

    public bool GetMouseButton(MouseButton button) => ButtonInRange(button) && _buttonHeld[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => ButtonInRange(button) && _buttonPressed[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => ButtonInRange(button) && _buttonReleased[(int)button];

    /// <summary>
    /// A key goes down or up. Several changes in one frame all count: a key pressed and released between two
    /// frames reads as down and up in the same frame and is not held.
    /// </summary>
    public void SetKey(Key key, bool down)
    {
        if (!InRange(key) || _keyHeld[(int)key] == down)
            return;
        // A key an input script holds stays down whatever the hardware says, so it gives no false edges.
        if (!down && _keyForced[(int)key])
            return;
        var i = (int)key;
        _keyHeld[i] = down;
        if (down)
            _keyPressed[i] = true;
        else
            _keyReleased[i] = true;
        _edgeKeys.Add(key);
        AnyKey |= down;
    }

    /// <summary>
    /// A key as a polling device sees it: <paramref name="down"/> now, and whether the device's queue of presses
    /// holds a press of it since the last frame. A tap let go before the poll still reads as down and up in this
    /// frame; a key let go and pressed again between two polls reads as up and down while it stays held.
    /// </summary>
    public void SetKeyPolled(Key key, bool down, bool pressedSince)
    {
        if (pressedSince)
        {
            if (GetKey(key))
                SetKey(key, false);
            SetKey(key, true);
        }
        SetKey(key, down);
    }

    /// <summary>
    /// An input script holds <paramref name="key"/> down (or lets it go) on top of the device: while held, the
    /// device's reports of that key being up are ignored. Called after the device has been read for the frame.
    /// </summary>
    public void ForceKey(Key key, bool held)
    {
        if (!InRange(key))
            return;
        _keyForced[(int)key] = held;
        SetKey(key, held);
    }

    public void SetMouseButton(MouseButton button, bool down)
    {
        if (!ButtonInRange(button) || _buttonHeld[(int)button] == down)
            return;
        var i = (int)button;
        _buttonHeld[i] = down;
        if (down)
            _buttonPressed[i] = true;
        else
            _buttonReleased[i] = true;
    }

    /// <summary>As <see cref="SetKeyPolled"/>, for a mouse button.</summary>
    public void SetMouseButtonPolled(MouseButton button, bool down, bool pressedSince)
    {
        if (pressedSince)
        {
            if (GetMouseButton(button))
                SetMouseButton(button, false);
            SetMouseButton(button, true);
        }
        SetMouseButton(button, down);
    }

    /// <summary>The cursor is at <paramref name="position"/>; the move from the last position adds to <see cref="MouseDelta"/>.</summary>
    public void SetMousePosition(Vector2 position)
    {
        // The first position is where the cursor already was, not a jump from the corner.
        if (_mousePositionKnown)
            MouseDelta += position - MousePosition;
        MousePosition = position;
        _mousePositionKnown = true;
    }

    public void AddMouseWheel(Vector2 notches) => MouseWheel += notches;

    internal void BeginFrame(float deltaTime)
    {
        DeltaTime = deltaTime;
        foreach (var k in _edgeKeys)
        {
            _keyPressed[(int)k] = false;
            _keyReleased[(int)k] = false;
        }
        _edgeKeys.Clear();
        Array.Clear(_buttonPressed);
        Array.Clear(_buttonReleased);
        Array.Clear(_padPressed);
        Array.Clear(_padReleased);
        MouseDelta = Vector2.Zero;
        MouseWheel = Vector2.Zero;
        AnyKey = false;
        foreach (var held in _keyHeld)
            AnyKey |= held;
    }

    internal void SetTouches(IReadOnlyList<Touch> touches) => _touches = touches;

    internal void ReleaseAll()
    {
        for (var i = 0; i < KeyCodeLimit; i++)
        {
            if (_keyHeld[i])
                SetKey((Key)i, false);
        }
        for (var i = 0; i < ButtonCount; i++)
            SetMouseButton((MouseButton)i, false);
        for (var i = 0; i < PadButtonCount; i++)
            SetGamepadButton((GamepadButton)i, false);
    }

    private static bool InRange(Key key) => (uint)key < KeyCodeLimit;

    private static bool ButtonInRange(MouseButton button) => (uint)button < ButtonCount;

    private static bool PadInRange(GamepadButton button) => (uint)button < PadButtonCount;
}
