using System.Globalization;

namespace Spindrop.Engine;

/// <summary>What a player does, whatever key, button or stick does it.</summary>
public enum InputAction
{
    /// <summary>Play, or Continue when it is offered; presses the chosen button of a panel.</summary>
    Confirm,
    Pause,
    Camera,
    MusicPlayer,
    Help,
    Menu,
    Fullscreen,
    Restart,
    /// <summary>Closes the music player, the menu or the help panel that is open.</summary>
    Back,
    SteerLeft,
    SteerRight,
    SteerUp,
    SteerDown,
    /// <summary>A click that hands the steering from the mouse to the keys.</summary>
    LockMouse,
}

/// <summary>The kind of hardware a binding belongs to; each action keeps a list of bindings per device.</summary>
public enum BindingDevice
{
    Keyboard,
    Mouse,
    Gamepad,
}

/// <summary>A key held with another key to make a chord (Alt+Enter); either side's key counts.</summary>
public enum KeyModifier
{
    None,
    Alt,
    Control,
    Shift,
}

/// <summary>A direction of gamepad 0's d-pad or left stick, used as a button.</summary>
public enum PadDirection
{
    DPadLeft,
    DPadRight,
    DPadUp,
    DPadDown,
    StickLeft,
    StickRight,
    StickUp,
    StickDown,
}

/// <summary>
/// One key (with an optional modifier), mouse button, gamepad button or gamepad direction. Its text form
/// (<see cref="ToString"/>, <see cref="TryParse"/>) is what preferences and recordings store: <c>Escape</c>,
/// <c>Alt+Enter</c>, <c>Mouse:Left</c>, <c>Pad:Start</c>, <c>Pad:StickLeft</c>.
/// </summary>
public readonly record struct InputBinding
{
    private InputBinding(BindingDevice device, int code, KeyModifier modifier, bool direction)
    {
        Device = device;
        Code = code;
        Modifier = modifier;
        IsDirection = direction;
    }

    public BindingDevice Device { get; }

    /// <summary>The key, mouse button, gamepad button or <see cref="PadDirection"/> as its number.</summary>
    public int Code { get; }

    /// <summary>The key that must be held with <see cref="Key"/>; only keyboard bindings have one.</summary>
    public KeyModifier Modifier { get; }

    /// <summary>A gamepad binding that is a d-pad or stick direction rather than a button.</summary>
    public bool IsDirection { get; }

    public Key Key => Device == BindingDevice.Keyboard ? (Key)Code : Key.None;

    public static InputBinding Of(Key key, KeyModifier modifier = KeyModifier.None)
    {
        if (key == Key.None || !Enum.IsDefined(key))
            throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        return new(BindingDevice.Keyboard, (int)key, modifier, false);
    }

    public static InputBinding Of(MouseButton button) => new(BindingDevice.Mouse, (int)button, KeyModifier.None, false);

    public static InputBinding Of(GamepadButton button) => new(BindingDevice.Gamepad, (int)button, KeyModifier.None, false);

    public static InputBinding Of(PadDirection direction) => new(BindingDevice.Gamepad, (int)direction, KeyModifier.None, true);

    /// <summary>The short name a player reads in the help panel and the settings: "Esc", "Alt+Enter", "F1", "Left mouse", "Pad Start".</summary>
    public string DisplayName => Device switch
    {
        BindingDevice.Keyboard => (Modifier == KeyModifier.None ? "" : Modifier + "+") + KeyName((Key)Code),
        BindingDevice.Mouse => ((MouseButton)Code) + " mouse",
        _ => IsDirection ? "Pad " + DirectionName((PadDirection)Code) : "Pad " + (GamepadButton)Code,
    };

    public override string ToString() => Device switch
    {
        BindingDevice.Keyboard => (Modifier == KeyModifier.None ? "" : Modifier + "+") + (Key)Code,
        BindingDevice.Mouse => "Mouse:" + (MouseButton)Code,
        _ => "Pad:" + (IsDirection ? ((PadDirection)Code).ToString() : ((GamepadButton)Code).ToString()),
    };

    /// <summary>Reads the text form; anything else (an unknown key name, a number) is refused.</summary>
    public static bool TryParse(string? text, out InputBinding binding)
    {
        binding = default;
        if (string.IsNullOrEmpty(text))
            return false;
        if (text.StartsWith("Mouse:", StringComparison.Ordinal))
        {
            if (!TryName<MouseButton>(text["Mouse:".Length..], out var button))
                return false;
            binding = Of(button);
            return true;
        }
        if (text.StartsWith("Pad:", StringComparison.Ordinal))
        {
            var name = text["Pad:".Length..];
            if (TryName<GamepadButton>(name, out var pad))
                binding = Of(pad);
            else if (TryName<PadDirection>(name, out var direction))
                binding = Of(direction);
            else
                return false;
            return true;
        }
        var modifier = KeyModifier.None;
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        if (plus > 0)
        {
            if (!TryName(text[..plus], out modifier) || modifier == KeyModifier.None)
                return false;
            text = text[(plus + 1)..];
        }
        if (!TryName<Key>(text, out var key) || key == Key.None)
            return false;
        binding = Of(key, modifier);
        return true;
    }

    /// <summary>The binding is held this frame; a stick direction counts past half tilt.</summary>
    public bool IsHeld(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        return Device switch
        {
            BindingDevice.Keyboard => state.GetKey((Key)Code) && ModifierHeld(state, Modifier),
            BindingDevice.Mouse => state.GetMouseButton((MouseButton)Code),
            _ => state.GamepadConnected && (IsDirection ? DirectionHeld(state, (PadDirection)Code) : state.GetGamepadButton((GamepadButton)Code)),
        };
    }

    internal static bool ModifierHeld(InputState s, KeyModifier modifier) => modifier switch
    {
        KeyModifier.None => true,
        KeyModifier.Alt => Either(s, Key.LeftAlt, Key.RightAlt),
        KeyModifier.Control => Either(s, Key.LeftControl, Key.RightControl),
        _ => Either(s, Key.LeftShift, Key.RightShift),
    };

    internal static (Key Left, Key Right) ModifierKeys(KeyModifier modifier) => modifier switch
    {
        KeyModifier.Alt => (Key.LeftAlt, Key.RightAlt),
        KeyModifier.Control => (Key.LeftControl, Key.RightControl),
        KeyModifier.Shift => (Key.LeftShift, Key.RightShift),
        _ => (Key.None, Key.None),
    };

    /// <summary>Half tilt: a stick resting a little off centre is no press.</summary>
    internal const float StickPressed = 0.5f;

    internal static bool DirectionHeld(InputState s, PadDirection d) => d switch
    {
        PadDirection.DPadLeft => s.DPad.X < 0f,
        PadDirection.DPadRight => s.DPad.X > 0f,
        PadDirection.DPadUp => s.DPad.Y > 0f,
        PadDirection.DPadDown => s.DPad.Y < 0f,
        PadDirection.StickLeft => s.LeftStick.X <= -StickPressed,
        PadDirection.StickRight => s.LeftStick.X >= StickPressed,
        PadDirection.StickUp => s.LeftStick.Y >= StickPressed,
        _ => s.LeftStick.Y <= -StickPressed,
    };

    // A chord tapped whole between two frames has its modifier pressed and let go in the same frame.
    private static bool Either(InputState s, Key left, Key right) =>
        s.GetKey(left) || s.GetKey(right) || s.GetKeyDown(left) || s.GetKeyDown(right);

    private static bool TryName<T>(string name, out T value)
        where T : struct, Enum
    {
        // Enum parsing also takes numbers and lists; a stored name is one member by its exact name.
        value = default;
        return name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse(name, ignoreCase: false, out value) && Enum.IsDefined(value);
    }

    private static string KeyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        Key.KeypadEnter => "Keypad Enter",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftShift or Key.RightShift => "Shift",
        >= Key.D0 and <= Key.D9 => ((int)key - (int)Key.D0).ToString(CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "Keypad " + ((int)key - (int)Key.Keypad0).ToString(CultureInfo.InvariantCulture),
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };

    private static string DirectionName(PadDirection d) => d switch
    {
        PadDirection.DPadLeft => "D-pad Left",
        PadDirection.DPadRight => "D-pad Right",
        PadDirection.DPadUp => "D-pad Up",
        PadDirection.DPadDown => "D-pad Down",
        PadDirection.StickLeft => "Stick Left",
        PadDirection.StickRight => "Stick Right",
        PadDirection.StickUp => "Stick Up",
        _ => "Stick Down",
    };
}
