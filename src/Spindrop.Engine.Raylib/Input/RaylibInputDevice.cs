using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlGamepadAxis = Raylib_cs.GamepadAxis;
using RlGamepadButton = Raylib_cs.GamepadButton;
using RlMouseButton = Raylib_cs.MouseButton;

namespace Spindrop.Engine.Raylib;

/// <summary>
/// Keyboard, mouse, gamepad 0 and touches from raylib; open it after the window. Raylib's screen y grows
/// downwards, the input state's upwards: positions cross over through <see cref="ScreenSpace"/>, as the GUI's do.
/// </summary>
public sealed class RaylibInputDevice : InputDevice
{
    private static readonly Key[] AllKeys = [.. Enum.GetValues<Key>().Where(static k => k != Key.None)];
    private static readonly MouseButton[] AllButtons = Enum.GetValues<MouseButton>();

    // Raylib names pad buttons by their place: the right face's bottom button is A, the middle's right one Start.
    private static readonly (GamepadButton Ours, RlGamepadButton Raylib)[] PadButtons =
    [
        (GamepadButton.A, RlGamepadButton.RightFaceDown),
        (GamepadButton.B, RlGamepadButton.RightFaceRight),
        (GamepadButton.X, RlGamepadButton.RightFaceLeft),
        (GamepadButton.Y, RlGamepadButton.RightFaceUp),
        (GamepadButton.Back, RlGamepadButton.MiddleLeft),
        (GamepadButton.Start, RlGamepadButton.MiddleRight),
        (GamepadButton.LeftShoulder, RlGamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, RlGamepadButton.RightTrigger1),
    ];

    private readonly bool[] _pressedSince = new bool[InputState.KeyCodeLimit];

    /// <param name="emulateTouch">The left mouse button acts as finger 0 (<c>--touch</c>).</param>
    public RaylibInputDevice(bool emulateTouch = false)
    {
        EmulateTouchWithMouse = emulateTouch;
    }

    /// <summary>
    /// Read raylib's touch points. Off on desktops: there raylib reports the mouse as touch point 0, which
    /// would steer the game as if a finger were down whenever the mouse moves.
    /// </summary>
    public bool ReadDeviceTouches { get; set; } = !(OperatingSystem.IsLinux() || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS());

    protected override void Poll(InputState state, List<TouchContact> touches)
    {
        HasFocus = RL.IsWindowFocused();
        // Raylib only says whether a key is down at the poll; its queue of presses keeps the taps that came and went
        // between two frames (a quick tap, a key sent by a tool), which the held state alone would lose.
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if ((uint)code < InputState.KeyCodeLimit)
                _pressedSince[code] = true;
        }
        // Our key codes are raylib's.
        foreach (var key in AllKeys)
            state.SetKeyPolled(key, RL.IsKeyDown((KeyboardKey)(int)key), _pressedSince[(int)key]);
        Array.Clear(_pressedSince);
        var clicks = MouseButtonEvents.TakePresses();
        foreach (var button in AllButtons)
            state.SetMouseButtonPolled(button, RL.IsMouseButtonDown((RlMouseButton)(int)button), (clicks & (1 << (int)button)) != 0);

        var height = RL.GetScreenHeight();
        var mouse = RL.GetMousePosition();
        state.SetMousePosition(ScreenSpace.ToBottomLeft(mouse, height));
        state.AddMouseWheel(RL.GetMouseWheelMoveV());

        var pad = RL.IsGamepadAvailable(0);
        state.GamepadConnected = pad;
        if (pad)
        {
            state.LeftStick = new Vector2(
                RL.GetGamepadAxisMovement(0, RlGamepadAxis.LeftX),
                -RL.GetGamepadAxisMovement(0, RlGamepadAxis.LeftY));
            state.DPad = new Vector2(
                Pressed(RlGamepadButton.LeftFaceRight) - Pressed(RlGamepadButton.LeftFaceLeft),
                Pressed(RlGamepadButton.LeftFaceUp) - Pressed(RlGamepadButton.LeftFaceDown));
            foreach (var (ours, raylib) in PadButtons)
                state.SetGamepadButton(ours, RL.IsGamepadButtonDown(0, raylib));
        }
        else
        {
            state.LeftStick = Vector2.Zero;
            state.DPad = Vector2.Zero;
            foreach (var (ours, _) in PadButtons)
                state.SetGamepadButton(ours, false);
        }

        if (!ReadDeviceTouches)
            return;
        var count = RL.GetTouchPointCount();
        state.TouchSupported |= count > 0;
        for (var i = 0; i < count; i++)
        {
            var p = RL.GetTouchPosition(i);
            touches.Add(new TouchContact(RL.GetTouchPointId(i), ScreenSpace.ToBottomLeft(p, height)));
        }
    }

    private static float Pressed(RlGamepadButton button) => RL.IsGamepadButtonDown(0, button) ? 1f : 0f;
}
