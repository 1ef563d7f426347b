namespace Spindrop.Engine;

/// <summary>What the keys and the gamepad asked of the focus in one frame; several may come together.</summary>
[Flags]
public enum FocusInput
{
    None = 0,
    Up = 1,
    Down = 2,
    Left = 4,
    Right = 8,
    Next = 16,
    Previous = 32,
    Activate = 64,
    Back = 128,
}

/// <summary>What a focus step asks of the focused control or of its panel.</summary>
public enum FocusAction
{
    None,
    /// <summary>Press the focused control, as a click would.</summary>
    Activate,
    /// <summary>Close the panel, or go back one screen.</summary>
    Back,
    /// <summary>Move the focused slider down one step.</summary>
    Decrease,
    /// <summary>Move the focused slider up one step.</summary>
    Increase,
}

/// <summary>How a focused control takes Left and Right: a button passes them on as moves, a slider keeps them.</summary>
public enum FocusKind
{
    Button,
    Slider,
}

/// <summary>The focus after one frame's input and what it asks done.</summary>
public readonly record struct FocusStep(int Focus, FocusAction Action);

/// <summary>
/// The keyboard and gamepad focus of one panel as a per-frame truth table over (the focus f of n controls, none
/// being −1; the kind of control focused; this frame's input), one row winning in this order:
/// n = 0                        → no focus; Back still goes back;
/// Back                         → focus stays, Back;
/// Activate, f ≥ 0              → focus stays, Activate;
/// Activate, f = −1             → the first control, nothing pressed (a first key shows where the focus is);
/// Left / Right on a slider     → focus stays, Decrease / Increase;
/// Down, Next, Right            → f + 1, round from the last to the first (from none: the first);
/// Up, Previous, Left           → f − 1, round from the first to the last (from none: the last);
/// nothing                      → focus stays (a focus past the end, after a control went, comes back to the last).
/// </summary>
public static class FocusRules
{
    public static FocusStep Step(int focus, int count, FocusKind kind, FocusInput input)
    {
        if (count <= 0)
            return new FocusStep(-1, (input & FocusInput.Back) != 0 ? FocusAction.Back : FocusAction.None);
        focus = focus < 0 ? -1 : Math.Min(focus, count - 1);
        if ((input & FocusInput.Back) != 0)
            return new FocusStep(focus, FocusAction.Back);
        if ((input & FocusInput.Activate) != 0)
            return focus < 0 ? new FocusStep(0, FocusAction.None) : new FocusStep(focus, FocusAction.Activate);
        if (kind == FocusKind.Slider && focus >= 0)
        {
            if ((input & FocusInput.Left) != 0)
                return new FocusStep(focus, FocusAction.Decrease);
            if ((input & FocusInput.Right) != 0)
                return new FocusStep(focus, FocusAction.Increase);
        }
        var forward = (input & (FocusInput.Down | FocusInput.Next | FocusInput.Right)) != 0;
        var back = (input & (FocusInput.Up | FocusInput.Previous | FocusInput.Left)) != 0;
        if (forward == back)
            return new FocusStep(focus, FocusAction.None);
        if (focus < 0)
            return new FocusStep(forward ? 0 : count - 1, FocusAction.None);
        var step = forward ? 1 : -1;
        return new FocusStep(((focus + step) % count + count) % count, FocusAction.None);
    }

    /// <summary>
    /// This frame's focus keys: the arrows and the d-pad, Tab (with Shift: back), Enter, Space or pad A to press,
    /// Escape or pad B to go back. Alt+Enter is the window's fullscreen key, not a press. The d-pad is a direction,
    /// not a button: it counts in the frame it leaves <paramref name="lastDPad"/>, the one read before.
    /// </summary>
    public static FocusInput Read(Vector2 lastDPad) => Read(Host.Current.Input.State, lastDPad);

    public static FocusInput Read(InputState state, Vector2 lastDPad)
    {
        ArgumentNullException.ThrowIfNull(state);
        var input = FocusInput.None;
        var dpad = state.DPad;
        var pad = lastDPad;
        if (state.GetKeyDown(Key.Up) || (dpad.Y > 0.5f && pad.Y <= 0.5f))
            input |= FocusInput.Up;
        if (state.GetKeyDown(Key.Down) || (dpad.Y < -0.5f && pad.Y >= -0.5f))
            input |= FocusInput.Down;
        if (state.GetKeyDown(Key.Left) || (dpad.X < -0.5f && pad.X >= -0.5f))
            input |= FocusInput.Left;
        if (state.GetKeyDown(Key.Right) || (dpad.X > 0.5f && pad.X <= 0.5f))
            input |= FocusInput.Right;
        if (state.GetKeyDown(Key.Tab))
            input |= state.GetKey(Key.LeftShift) || state.GetKey(Key.RightShift) ? FocusInput.Previous : FocusInput.Next;
        var alt = state.GetKey(Key.LeftAlt) || state.GetKey(Key.RightAlt) || state.GetKeyDown(Key.LeftAlt) || state.GetKeyDown(Key.RightAlt);
        if ((!alt && (state.GetKeyDown(Key.Enter) || state.GetKeyDown(Key.KeypadEnter))) || state.GetKeyDown(Key.Space)
            || state.GetGamepadButtonDown(GamepadButton.A))
            input |= FocusInput.Activate;
        if (state.GetKeyDown(Key.Escape) || state.GetGamepadButtonDown(GamepadButton.B))
            input |= FocusInput.Back;
        return input;
    }
}
