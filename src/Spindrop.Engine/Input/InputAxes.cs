namespace Spindrop.Engine;

/// <summary>Which analog control of gamepad 0 feeds an axis; the d-pad on the same axis counts as a pair of keys.</summary>
public enum GamepadAxis
{
    None,
    LeftStickX,
    LeftStickY,
}

public enum MouseAxis
{
    None,
    X,
    Y,
    Wheel,
}

/// <summary>
/// A named axis made from keys, the gamepad and the mouse. Keys (and the d-pad) move the value towards ±1 at
/// <see cref="Sensitivity"/> per second and let it fall back to 0 at <see cref="Gravity"/> per second; with
/// <see cref="Snap"/> a reversal starts from 0 instead of gliding through it. The stick is read as it is,
/// past its <see cref="DeadZone"/>. When several sources move at once the one furthest from 0 wins.
/// </summary>
public sealed record AxisDefinition(string Name)
{
    public IReadOnlyList<Key> PositiveKeys { get; init; } = [];

    public IReadOnlyList<Key> NegativeKeys { get; init; } = [];

    /// <summary>Any binding besides the plain keys that pushes the value to +1 while held: a chord, a mouse or pad button, a d-pad direction.</summary>
    public IReadOnlyList<InputBinding> PositiveBindings { get; init; } = [];

    public IReadOnlyList<InputBinding> NegativeBindings { get; init; } = [];

    public GamepadAxis Gamepad { get; init; }

    /// <summary>With <see cref="Gamepad"/> set, the d-pad on the same axis counts as a pair of keys; an axis that binds the d-pad itself turns this off.</summary>
    public bool ReadsDPad { get; init; } = true;

    public MouseAxis Mouse { get; init; }

    /// <summary>Units per second towards a held key's target.</summary>
    public float Sensitivity { get; init; } = 3f;

    /// <summary>Units per second back to 0 once the keys are let go.</summary>
    public float Gravity { get; init; } = 3f;

    public bool Snap { get; init; } = true;

    /// <summary>Stick values closer to 0 than this read 0; the rest is stretched to reach ±1 at full tilt.</summary>
    public float DeadZone { get; init; } = 0.19f;

    /// <summary>Axis units per pixel of mouse movement (or per wheel notch).</summary>
    public float MouseSensitivity { get; init; } = 0.1f;
}

/// <summary>The named axes of one input device and their smoothed values, advanced once per frame.</summary>
public sealed class InputAxes
{
    private readonly Dictionary<string, Entry> _axes = new(StringComparer.Ordinal);

    public InputAxes()
    {
        foreach (var d in Defaults())
            Define(d);
    }

    public IEnumerable<string> Names => _axes.Keys;

    /// <summary>The axes every game expects: "Horizontal", "Vertical", "Mouse X", "Mouse Y", "Mouse ScrollWheel".</summary>
    public static IEnumerable<AxisDefinition> Defaults() =>
    [
        new("Horizontal") { PositiveKeys = [Key.Right, Key.D], NegativeKeys = [Key.Left, Key.A], Gamepad = GamepadAxis.LeftStickX },
        new("Vertical") { PositiveKeys = [Key.Up, Key.W], NegativeKeys = [Key.Down, Key.S], Gamepad = GamepadAxis.LeftStickY },
        new("Mouse X") { Mouse = MouseAxis.X },
        new("Mouse Y") { Mouse = MouseAxis.Y },
        new("Mouse ScrollWheel") { Mouse = MouseAxis.Wheel },
    ];

    /// <summary>
    /// "Horizontal" and "Vertical" take their keys, buttons and stick from the map's steering actions and the stick's
    /// dead zone from its setting; "Mouse X" and "Mouse Y" its mouse sensitivity and inversion. Values carry on.
    /// </summary>
    public void Follow(InputActionMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        Redefine(Steering("Horizontal", map, InputAction.SteerRight, InputAction.SteerLeft, GamepadAxis.LeftStickX));
        Redefine(Steering("Vertical", map, InputAction.SteerUp, InputAction.SteerDown, GamepadAxis.LeftStickY));
        var usual = 0.1f * map.MouseSensitivity;
        Redefine(new AxisDefinition("Mouse X") { Mouse = MouseAxis.X, MouseSensitivity = map.InvertMouseX ? -usual : usual });
        Redefine(new AxisDefinition("Mouse Y") { Mouse = MouseAxis.Y, MouseSensitivity = map.InvertMouseY ? -usual : usual });
    }

    private static AxisDefinition Steering(string name, InputActionMap map, InputAction positive, InputAction negative, GamepadAxis stick)
    {
        static bool IsStick(InputBinding b) => b.IsDirection && b.Code >= (int)PadDirection.StickLeft;
        static bool PlainKey(InputBinding b) => b.Device == BindingDevice.Keyboard && b.Modifier == KeyModifier.None;
        var pos = map.GetBindings(positive);
        var neg = map.GetBindings(negative);
        return new AxisDefinition(name)
        {
            PositiveKeys = [.. pos.Where(PlainKey).Select(static b => b.Key)],
            NegativeKeys = [.. neg.Where(PlainKey).Select(static b => b.Key)],
            PositiveBindings = [.. pos.Where(b => !PlainKey(b) && !IsStick(b))],
            NegativeBindings = [.. neg.Where(b => !PlainKey(b) && !IsStick(b))],
            Gamepad = pos.Any(IsStick) || neg.Any(IsStick) ? stick : GamepadAxis.None,
            ReadsDPad = false,
            DeadZone = map.StickDeadZone,
        };
    }

    private void Redefine(AxisDefinition definition)
    {
        if (_axes.TryGetValue(definition.Name, out var e))
            e.Definition = definition;
        else
            Define(definition);
    }

    /// <summary>Adds an axis or replaces the one with the same name; its value starts at 0.</summary>
    public void Define(AxisDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        ArgumentException.ThrowIfNullOrEmpty(definition.Name);
        _axes[definition.Name] = new Entry(definition);
    }

    public bool Contains(string name) => _axes.ContainsKey(name);

    public bool TryGet(string name, out float value, out float raw)
    {
        if (_axes.TryGetValue(name, out var e))
        {
            value = e.Value;
            raw = e.Raw;
            return true;
        }
        value = raw = 0f;
        return false;
    }

    /// <summary>All axes back to 0 (after focus comes back, so a key let go elsewhere does not keep steering).</summary>
    public void Reset()
    {
        foreach (var e in _axes.Values)
            e.Smoothed = e.Value = e.Raw = 0f;
    }

    public void Update(InputState state, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(state);
        foreach (var e in _axes.Values)
            e.Update(state, deltaTime);
    }

    internal static float ApplyDeadZone(float v, float deadZone)
    {
        var a = MathF.Abs(v);
        if (!(a > deadZone))
            return 0f;
        var stretched = deadZone < 1f ? (a - deadZone) / (1f - deadZone) : 1f;
        return MathF.CopySign(MathF.Min(stretched, 1f), v);
    }

    private static float MoveTowards(float from, float to, float maxStep) =>
        MathF.Abs(to - from) <= maxStep ? to : from + MathF.CopySign(maxStep, to - from);

    private static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private sealed class Entry(AxisDefinition definition)
    {
        public AxisDefinition Definition = definition;
        public float Smoothed;
        public float Value;
        public float Raw;

        public void Update(InputState s, float dt)
        {
            var d = Definition;
            var target = (AnyHeld(s, d.PositiveKeys) || AnyHeld(s, d.PositiveBindings) ? 1f : 0f)
                - (AnyHeld(s, d.NegativeKeys) || AnyHeld(s, d.NegativeBindings) ? 1f : 0f);

            var stick = 0f;
            if (d.Gamepad != GamepadAxis.None && s.GamepadConnected)
            {
                var horizontal = d.Gamepad == GamepadAxis.LeftStickX;
                var pad = horizontal ? s.DPad.X : s.DPad.Y;
                if (target == 0f && d.ReadsDPad)
                    target = MathF.Sign(pad);
                stick = ApplyDeadZone(horizontal ? s.LeftStick.X : s.LeftStick.Y, d.DeadZone);
            }

            if (target != 0f)
            {
                if (d.Snap && Smoothed != 0f && MathF.Sign(Smoothed) != MathF.Sign(target))
                    Smoothed = 0f;
                Smoothed = MoveTowards(Smoothed, target, d.Sensitivity * dt);
            }
            else
            {
                Smoothed = MoveTowards(Smoothed, 0f, d.Gravity * dt);
            }

            var mouse = d.Mouse switch
            {
                MouseAxis.X => s.MouseDelta.X,
                MouseAxis.Y => s.MouseDelta.Y,
                MouseAxis.Wheel => s.MouseWheel.Y,
                _ => 0f,
            } * d.MouseSensitivity;

            Value = Larger(Larger(Smoothed, stick), mouse);
            Raw = Larger(Larger(target, stick), mouse);
        }

        // Indexed, because a foreach over the interface would allocate an enumerator every frame.
        private static bool AnyHeld(InputState s, IReadOnlyList<Key> keys)
        {
            for (var i = 0; i < keys.Count; i++)
            {
                if (s.GetKey(keys[i]))
                    return true;
            }
            return false;
        }

        private static bool AnyHeld(InputState s, IReadOnlyList<InputBinding> bindings)
        {
            for (var i = 0; i < bindings.Count; i++)
            {
                if (bindings[i].IsHeld(s))
                    return true;
            }
            return false;
        }
    }
}
