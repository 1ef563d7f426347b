using System.Globalization;
using System.Text;

namespace Spindrop.Engine;

/// <summary>Where a capture started with <see cref="InputActionMap.BeginCapture"/> puts the binding it takes.</summary>
public readonly record struct BindingSlot(InputAction Action, BindingDevice Device, int Slot);

/// <summary>How a capture ended: the binding taken (and the action it was swapped away from), or cancelled.</summary>
public readonly record struct CaptureResult(BindingSlot Target, InputBinding? Binding, InputAction? SwappedWith)
{
    public bool Cancelled => Binding is null;
}

/// <summary>
/// The one table of what each <see cref="InputAction"/> is bound to: a list of bindings per action and device,
/// the mouse and stick settings, and the queries game code asks (<see cref="GetActionDown(InputAction, InputState)"/>).
/// Its device advances it once a frame (<see cref="Update"/>), which is when a capture takes its binding.
/// </summary>
public sealed class InputActionMap
{
    public const float MinMouseSensitivity = 0.25f;
    public const float MaxMouseSensitivity = 4f;
    public const float MaxStickDeadZone = 0.9f;
    public const float DefaultStickDeadZone = 0.19f;

    /// <summary>Every action, in the order the help and the settings list them.</summary>
    public static IReadOnlyList<InputAction> Actions { get; } = Enum.GetValues<InputAction>();

    private static readonly BindingDevice[] Devices = Enum.GetValues<BindingDevice>();

    private readonly List<InputBinding>[,] _bindings = new List<InputBinding>[Actions.Count, Devices.Length];

    // Held last frame, per action, for the press edges of d-pad and stick directions.
    private readonly bool[] _directionHeldBefore = new bool[Enum.GetValues<PadDirection>().Length];
    private readonly bool[] _directionDown = new bool[Enum.GetValues<PadDirection>().Length];
    private readonly bool[] _modifierAloneBefore = new bool[Enum.GetValues<KeyModifier>().Length];
    private readonly bool[] _modifierAlone = new bool[Enum.GetValues<KeyModifier>().Length];

    private float _mouseSensitivity = 1f;
    private float _stickDeadZone = DefaultStickDeadZone;
    private bool _invertMouseX;
    private bool _invertMouseY;
    private bool _captureEndedThisFrame;
    private Key _captureModifierPressed;

    public InputActionMap()
    {
        for (var a = 0; a < Actions.Count; a++)
        {
            for (var d = 0; d < Devices.Length; d++)
                _bindings[a, d] = [];
        }
        ResetToDefaults();
    }

    /// <summary>Raised after any binding or setting changes (a rebind, a capture, a reset, a setting, a load).</summary>
    public event Action? Changed;

    /// <summary>Counts the changes, so a text showing key names can tell when to read them again.</summary>
    public int Version { get; private set; }

    /// <summary>Raised when a capture takes a binding or is cancelled.</summary>
    public event Action<CaptureResult>? CaptureEnded;

    /// <summary>The bindings an action starts with, per device: today's keys, the left mouse button, the pad's A, B, Start, d-pad and left stick.</summary>
    public static IReadOnlyList<InputBinding> DefaultBindings(InputAction action) => action switch
    {
        InputAction.Confirm => [InputBinding.Of(Key.Enter), InputBinding.Of(Key.KeypadEnter), InputBinding.Of(Key.Space), InputBinding.Of(GamepadButton.A)],
        InputAction.Pause => [InputBinding.Of(Key.Escape), InputBinding.Of(Key.P), InputBinding.Of(GamepadButton.Start)],
        InputAction.Camera => [InputBinding.Of(Key.C)],
        InputAction.MusicPlayer => [InputBinding.Of(Key.M)],
        InputAction.Help => [InputBinding.Of(Key.F1)],
        InputAction.Menu => [],
        InputAction.Fullscreen => [InputBinding.Of(Key.F11), InputBinding.Of(Key.Enter, KeyModifier.Alt), InputBinding.Of(Key.KeypadEnter, KeyModifier.Alt)],
        InputAction.Restart => [InputBinding.Of(Key.R)],
        InputAction.Back => [InputBinding.Of(Key.Escape), InputBinding.Of(GamepadButton.B)],
        InputAction.SteerLeft => [InputBinding.Of(Key.Left), InputBinding.Of(Key.A), InputBinding.Of(PadDirection.DPadLeft), InputBinding.Of(PadDirection.StickLeft)],
        InputAction.SteerRight => [InputBinding.Of(Key.Right), InputBinding.Of(Key.D), InputBinding.Of(PadDirection.DPadRight), InputBinding.Of(PadDirection.StickRight)],
        InputAction.SteerUp => [InputBinding.Of(Key.Up), InputBinding.Of(Key.W), InputBinding.Of(PadDirection.DPadUp), InputBinding.Of(PadDirection.StickUp)],
        InputAction.SteerDown => [InputBinding.Of(Key.Down), InputBinding.Of(Key.S), InputBinding.Of(PadDirection.DPadDown), InputBinding.Of(PadDirection.StickDown)],
        InputAction.LockMouse => [InputBinding.Of(MouseButton.Left)],
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, "Not an action."),
    };

    /// <summary>
    /// Back only acts while something is open to close, so it may share its bindings with any other action (Escape
    /// both closes a panel and pauses); every other pair of actions keeps its bindings apart.
    /// </summary>
    public static bool MayShare(InputAction a, InputAction b) => a == InputAction.Back || b == InputAction.Back;

    /// <summary>Mouse steering speed, a factor of the usual one from 0.25 to 4; a value outside is clamped.</summary>
    public float MouseSensitivity
    {
        get => _mouseSensitivity;
        set => Set(ref _mouseSensitivity, float.IsFinite(value) ? Math.Clamp(value, MinMouseSensitivity, MaxMouseSensitivity) : 1f);
    }

    /// <summary>Moving the mouse right steers the other way.</summary>
    public bool InvertMouseX
    {
        get => _invertMouseX;
        set => Set(ref _invertMouseX, value);
    }

    /// <summary>Moving the mouse up steers the other way.</summary>
    public bool InvertMouseY
    {
        get => _invertMouseY;
        set => Set(ref _invertMouseY, value);
    }

    /// <summary>How far the left stick must tilt (0 to 0.9 of full) before it steers; a value outside is clamped.</summary>
    public float StickDeadZone
    {
        get => _stickDeadZone;
        set => Set(ref _stickDeadZone, float.IsFinite(value) ? Math.Clamp(value, 0f, MaxStickDeadZone) : DefaultStickDeadZone);
    }

    /// <summary>The slot a capture is waiting to fill, or null.</summary>
    public BindingSlot? Capturing { get; private set; }

    /// <summary>All bindings of an action, keyboard first, then mouse, then gamepad.</summary>
    public IReadOnlyList<InputBinding> GetBindings(InputAction action)
    {
        var all = new List<InputBinding>();
        foreach (var d in Devices)
            all.AddRange(_bindings[Index(action), (int)d]);
        return all;
    }

    /// <summary>The bindings of an action on one device, by slot.</summary>
    public IReadOnlyList<InputBinding> GetBindings(InputAction action, BindingDevice device) => _bindings[Index(action), DeviceIndex(device)];

    /// <summary>The names of an action's bindings on one device, as the help texts show them ("Esc", "P").</summary>
    public IReadOnlyList<string> GetDisplayNames(InputAction action, BindingDevice device = BindingDevice.Keyboard) =>
        [.. GetBindings(action, device).Select(static b => b.DisplayName)];

    /// <summary>The names of an action's bindings on one device joined for a line of text: "Esc / P"; empty when it has none.</summary>
    public string DisplayText(InputAction action, BindingDevice device = BindingDevice.Keyboard, string separator = " / ") =>
        string.Join(separator, GetDisplayNames(action, device));

    /// <summary>One of the action's bindings was pressed this frame. Nothing is pressed while a capture waits or in the frame it ends.</summary>
    public bool GetActionDown(InputAction action, InputState state) => AnyBinding(action, state, null, down: true);

    /// <summary>As <see cref="GetActionDown(InputAction, InputState)"/>, only counting the bindings of one device.</summary>
    public bool GetActionDown(InputAction action, InputState state, BindingDevice device) => AnyBinding(action, state, device, down: true);

    /// <summary>One of the action's bindings is held this frame.</summary>
    public bool GetAction(InputAction action, InputState state) => AnyBinding(action, state, null, down: false);

    /// <summary>
    /// Puts <paramref name="binding"/> in slot <paramref name="slot"/> of the action's list for the binding's device
    /// (a slot past the end appends). Another action that held the binding gets this slot's old binding in its place
    /// (or loses it when the slot was empty): the two swap. Returns that action, or null when nothing was swapped.
    /// A binding already in another slot of the same action trades places with this slot's.
    /// </summary>
    public InputAction? Rebind(InputAction action, int slot, InputBinding binding)
    {
        var list = _bindings[Index(action), DeviceIndex(binding.Device)];
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        var at = Math.Min(slot, list.Count);
        InputBinding? old = at < list.Count ? list[at] : null;
        if (old == binding)
            return null;

        InputAction? swapped = null;
        foreach (var other in Actions)
        {
            if (other == action || MayShare(other, action))
                continue;
            var theirs = _bindings[(int)other, DeviceIndex(binding.Device)];
            var i = theirs.IndexOf(binding);
            if (i < 0)
                continue;
            if (old is { } give && !theirs.Contains(give))
                theirs[i] = give;
            else
                theirs.RemoveAt(i);
            swapped = other;
        }
        var mine = list.IndexOf(binding);
        if (mine >= 0 && at < list.Count)
        {
            // Within one action the two slots trade places.
            (list[mine], list[at]) = (list[at], list[mine]);
            OnChanged();
            return swapped;
        }
        if (mine >= 0)
            list.RemoveAt(mine);
        if (at < list.Count)
            list[at] = binding;
        else
            list.Add(binding);
        OnChanged();
        return swapped;
    }

    /// <summary>As <see cref="Rebind(InputAction, int, InputBinding)"/>; <paramref name="device"/> must be the binding's own.</summary>
    public InputAction? Rebind(InputAction action, BindingDevice device, int slot, InputBinding binding)
    {
        if (binding.Device != device)
            throw new ArgumentException($"{binding} is not a {device} binding.", nameof(binding));
        return Rebind(action, slot, binding);
    }

    /// <summary>Empties one slot; the slots after it move up. A slot that does not exist is left alone.</summary>
    public void Unbind(InputAction action, BindingDevice device, int slot)
    {
        var list = _bindings[Index(action), DeviceIndex(device)];
        if (slot < 0 || slot >= list.Count)
            return;
        list.RemoveAt(slot);
        OnChanged();
    }

    /// <summary>
    /// "Press the new key": from the next frame, the first key (with a modifier held, if any), mouse button or pad
    /// button or direction of <paramref name="device"/> pressed goes into the slot, swapping as
    /// <see cref="Rebind(InputAction, int, InputBinding)"/> does. Escape cancels, and so do the pad's Back button and
    /// <see cref="CancelCapture"/>. While it waits no action reads as pressed.
    /// </summary>
    public void BeginCapture(InputAction action, BindingDevice device, int slot)
    {
        Index(action);
        DeviceIndex(device);
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        Capturing = new BindingSlot(action, device, slot);
        _captureModifierPressed = Key.None;
    }

    /// <summary>Ends a waiting capture without a binding; nothing happens when none waits.</summary>
    public void CancelCapture()
    {
        if (Capturing is not { } target)
            return;
        Capturing = null;
        CaptureEnded?.Invoke(new CaptureResult(target, null, null));
    }

    /// <summary>Every action back to its <see cref="DefaultBindings"/>, and the mouse and stick settings to theirs.</summary>
    public void ResetToDefaults()
    {
        foreach (var a in Actions)
        {
            for (var d = 0; d < Devices.Length; d++)
                _bindings[(int)a, d].Clear();
            foreach (var b in DefaultBindings(a))
                _bindings[(int)a, (int)b.Device].Add(b);
        }
        _mouseSensitivity = 1f;
        _invertMouseX = false;
        _invertMouseY = false;
        _stickDeadZone = DefaultStickDeadZone;
        OnChanged();
    }

    /// <summary>
    /// Called by the device once a frame after it has been read: the press edges of pad directions and chords, and a
    /// waiting capture taking what was pressed.
    /// </summary>
    public void Update(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _captureEndedThisFrame = false;
        foreach (var d in Enum.GetValues<PadDirection>())
        {
            var held = state.GamepadConnected && InputBinding.DirectionHeld(state, d);
            _directionDown[(int)d] = held && !_directionHeldBefore[(int)d];
            _directionHeldBefore[(int)d] = held;
        }
        for (var m = 1; m < _modifierAlone.Length; m++)
        {
            _modifierAloneBefore[m] = _modifierAlone[m];
            var (left, right) = InputBinding.ModifierKeys((KeyModifier)m);
            _modifierAlone[m] = (state.GetKeyDown(left) || state.GetKeyDown(right)) && !AnyChordKeyDown(state, (KeyModifier)m);
        }
        if (Capturing is { } target)
            TryCapture(target, state);
    }

    /// <summary>The whole table and settings as one line of text, for preferences and recordings.</summary>
    public string Save() =>
        SaveBindings() + string.Create(CultureInfo.InvariantCulture,
            $";MouseSensitivity={MouseSensitivity:R};InvertMouseX={(InvertMouseX ? 1 : 0)};InvertMouseY={(InvertMouseY ? 1 : 0)};StickDeadZone={StickDeadZone:R}");

    /// <summary>The bindings alone as one line of text, every action listed: <c>Confirm=Enter,Pad:A;Pause=Escape,...</c>.</summary>
    public string SaveBindings()
    {
        var sb = new StringBuilder();
        foreach (var a in Actions)
        {
            if (sb.Length > 0)
                sb.Append(';');
            sb.Append(a).Append('=').Append(string.Join(',', GetBindings(a)));
        }
        return sb.ToString();
    }

    /// <summary>The table and settings are as they start.</summary>
    public bool IsDefault => Save() == new InputActionMap().Save();

    /// <summary>
    /// Takes a table written by <see cref="Save"/>. An action it lists gets exactly its bindings there; one it leaves
    /// out keeps its defaults. An unknown action or binding name is dropped, a setting out of range clamped, each with
    /// one message to <paramref name="warn"/> naming it; a binding two actions claim stays with the first.
    /// </summary>
    public void Load(string text, Action<string>? warn = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        ResetToDefaultsQuietly();
        var listed = new HashSet<InputAction>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = part.IndexOf('=', StringComparison.Ordinal);
            var name = eq < 0 ? part : part[..eq];
            var value = eq < 0 ? "" : part[(eq + 1)..];
            if (LoadSetting(name, value, warn))
                continue;
            if (!(name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<InputAction>(name, ignoreCase: false, out var action) && Enum.IsDefined(action)))
            {
                warn?.Invoke($"the stored controls name an unknown action \"{name}\"; it is dropped");
                continue;
            }
            if (!listed.Add(action))
                continue;
            for (var d = 0; d < Devices.Length; d++)
                _bindings[(int)action, d].Clear();
            foreach (var word in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!InputBinding.TryParse(word, out var b))
                {
                    warn?.Invoke($"the stored controls bind {action} to an unknown key or button \"{word}\"; it is dropped");
                    continue;
                }
                var holder = Actions.FirstOrDefault(o => o != action && !MayShare(o, action) && listed.Contains(o) && _bindings[(int)o, (int)b.Device].Contains(b), action);
                if (holder != action)
                {
                    warn?.Invoke($"the stored controls bind {b} to both {holder} and {action}; it stays with {holder}");
                    continue;
                }
                var list = _bindings[(int)action, (int)b.Device];
                if (!list.Contains(b))
                    list.Add(b);
            }
        }
        // An action left with its defaults must not keep a binding the stored table gave to another.
        foreach (var a in Actions.Where(a => !listed.Contains(a)))
        {
            for (var d = 0; d < Devices.Length; d++)
                _bindings[(int)a, d].RemoveAll(b => listed.Any(o => o != a && !MayShare(o, a) && _bindings[(int)o, d].Contains(b)));
        }
        OnChanged();
    }

    private bool LoadSetting(string name, string value, Action<string>? warn)
    {
        var c = CultureInfo.InvariantCulture;
        switch (name)
        {
            case "MouseSensitivity":
                if (!float.TryParse(value, NumberStyles.Float, c, out var s) || !float.IsFinite(s))
                    warn?.Invoke($"the stored mouse sensitivity \"{value}\" is not a number; it is {MouseSensitivity:0.##}");
                else if (s is < MinMouseSensitivity or > MaxMouseSensitivity)
                    warn?.Invoke($"the stored mouse sensitivity {value} is outside {MinMouseSensitivity} to {MaxMouseSensitivity}; it is {Math.Clamp(s, MinMouseSensitivity, MaxMouseSensitivity).ToString(c)}");
                if (float.IsFinite(s))
                    _mouseSensitivity = Math.Clamp(s, MinMouseSensitivity, MaxMouseSensitivity);
                return true;
            case "StickDeadZone":
                if (!float.TryParse(value, NumberStyles.Float, c, out var z) || !float.IsFinite(z))
                    warn?.Invoke($"the stored stick dead zone \"{value}\" is not a number; it is {StickDeadZone:0.##}");
                else if (z is < 0f or > MaxStickDeadZone)
                    warn?.Invoke($"the stored stick dead zone {value} is outside 0 to {MaxStickDeadZone}; it is {Math.Clamp(z, 0f, MaxStickDeadZone).ToString(c)}");
                if (float.IsFinite(z))
                    _stickDeadZone = Math.Clamp(z, 0f, MaxStickDeadZone);
                return true;
            case "InvertMouseX" or "InvertMouseY":
                if (value is not ("0" or "1"))
                {
                    warn?.Invoke($"the stored {name} \"{value}\" is neither 0 nor 1; it is 0");
                    value = "0";
                }
                if (name == "InvertMouseX")
                    _invertMouseX = value == "1";
                else
                    _invertMouseY = value == "1";
                return true;
            default:
                return false;
        }
    }

    private void ResetToDefaultsQuietly()
    {
        var handler = Changed;
        Changed = null;
        try
        {
            ResetToDefaults();
        }
        finally
        {
            Changed = handler;
        }
    }

    private void TryCapture(BindingSlot target, InputState state)
    {
        if (state.GetKeyDown(Key.Escape) || state.GetGamepadButtonDown(GamepadButton.Back))
        {
            Capturing = null;
            _captureEndedThisFrame = true;
            CaptureEnded?.Invoke(new CaptureResult(target, null, null));
            return;
        }
        InputBinding? taken = target.Device switch
        {
            BindingDevice.Keyboard => CapturedKey(state),
            BindingDevice.Mouse => FirstPressed(Enum.GetValues<MouseButton>(), state.GetMouseButtonDown, InputBinding.Of),
            _ => FirstPressed(Enum.GetValues<GamepadButton>(), b => state.GamepadConnected && state.GetGamepadButtonDown(b), InputBinding.Of)
                ?? FirstPressed(Enum.GetValues<PadDirection>(), d => _directionDown[(int)d], InputBinding.Of),
        };
        if (taken is not { } binding)
            return;
        Capturing = null;
        _captureEndedThisFrame = true;
        var swapped = Rebind(target.Action, target.Slot, binding);
        CaptureEnded?.Invoke(new CaptureResult(target, binding, swapped));
    }

    // A modifier pressed and let go alone is a binding of its own; with another key it becomes that key's chord.
    private InputBinding? CapturedKey(InputState state)
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None || IsModifier(key) || !state.GetKeyDown(key))
                continue;
            var modifier = KeyModifier.None;
            for (var m = 1; m < _modifierAlone.Length; m++)
            {
                if (InputBinding.ModifierHeld(state, (KeyModifier)m))
                    modifier = (KeyModifier)m;
            }
            return InputBinding.Of(key, modifier);
        }
        foreach (var key in Enum.GetValues<Key>())
        {
            if (!IsModifier(key))
                continue;
            if (state.GetKeyDown(key) && _captureModifierPressed == Key.None)
                _captureModifierPressed = key;
        }
        if (_captureModifierPressed != Key.None && state.GetKeyUp(_captureModifierPressed))
            return InputBinding.Of(_captureModifierPressed);
        return null;
    }

    private static bool IsModifier(Key key) => key is Key.LeftAlt or Key.RightAlt or Key.LeftControl or Key.RightControl or Key.LeftShift or Key.RightShift;

    private static InputBinding? FirstPressed<T>(T[] values, Func<T, bool> pressed, Func<T, InputBinding> make)
    {
        foreach (var v in values)
        {
            if (pressed(v))
                return make(v);
        }
        return null;
    }

    private bool AnyChordKeyDown(InputState state, KeyModifier modifier)
    {
        foreach (var a in Actions)
        {
            foreach (var b in _bindings[(int)a, (int)BindingDevice.Keyboard])
            {
                if (b.Modifier == modifier && state.GetKeyDown(b.Key))
                    return true;
            }
        }
        return false;
    }

    private bool AnyBinding(InputAction action, InputState state, BindingDevice? only, bool down)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (Capturing is not null || _captureEndedThisFrame)
            return false;
        var a = Index(action);
        for (var d = 0; d < Devices.Length; d++)
        {
            if (only is { } o && (int)o != d)
                continue;
            var list = _bindings[a, d];
            for (var i = 0; i < list.Count; i++)
            {
                if (down ? Pressed(list[i], state) : Held(list[i], state))
                    return true;
            }
        }
        return false;
    }

    private bool Held(InputBinding b, InputState state) =>
        b.Device == BindingDevice.Keyboard && b.Modifier == KeyModifier.None ? state.GetKey(b.Key) && !ChordTakes(b.Key, state) : b.IsHeld(state);

    private bool Pressed(InputBinding b, InputState state)
    {
        switch (b.Device)
        {
            case BindingDevice.Keyboard:
                if (!state.GetKeyDown(b.Key))
                    return false;
                return b.Modifier == KeyModifier.None ? !ChordTakes(b.Key, state) : ModifierActive(b.Modifier, state);
            case BindingDevice.Mouse:
                return state.GetMouseButtonDown((MouseButton)b.Code);
            default:
                return state.GamepadConnected && (b.IsDirection ? _directionDown[b.Code] : state.GetGamepadButtonDown((GamepadButton)b.Code));
        }
    }

    private bool ModifierActive(KeyModifier modifier, InputState state) =>
        ModifierActive(modifier, state, _modifierAloneBefore[(int)modifier]);

    /// <summary>
    /// The modifier counts as held: down, pressed this frame, or pressed alone last frame
    /// (<paramref name="aloneLastFrame"/>) and let go in this one: a chord sent quicker than a frame may arrive
    /// whole between two frames or split over two.
    /// </summary>
    public static bool ModifierActive(KeyModifier modifier, InputState state, bool aloneLastFrame)
    {
        ArgumentNullException.ThrowIfNull(state);
        var (left, right) = InputBinding.ModifierKeys(modifier);
        return InputBinding.ModifierHeld(state, modifier) || (aloneLastFrame && (state.GetKeyUp(left) || state.GetKeyUp(right)));
    }

    // A plain key that is part of a chord whose modifier is held belongs to the chord (Alt+Enter is not Enter).
    private bool ChordTakes(Key key, InputState state)
    {
        foreach (var a in Actions)
        {
            foreach (var b in _bindings[(int)a, (int)BindingDevice.Keyboard])
            {
                if (b.Modifier != KeyModifier.None && b.Key == key && ModifierActive(b.Modifier, state))
                    return true;
            }
        }
        return false;
    }

    private void OnChanged()
    {
        Version++;
        Changed?.Invoke();
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        OnChanged();
    }

    private static int Index(InputAction action) =>
        (uint)action < (uint)Actions.Count ? (int)action : throw new ArgumentOutOfRangeException(nameof(action), action, "Not an action.");

    private static int DeviceIndex(BindingDevice device) =>
        (uint)device < (uint)Devices.Length ? (int)device : throw new ArgumentOutOfRangeException(nameof(device), device, "Not a device.");
}
