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
/// Where a control stands on a panel laid out in rows: its row and its column in it. A tab is pressed as the focus
/// comes to it along its row; the chosen cell of a row is where Up and Down into that row land (the tab shown).
/// </summary>
public readonly record struct FocusCell(int Row, int Column, bool Tab = false, bool Chosen = false);

/// <summary>
/// The keyboard and gamepad focus of one panel as a per-frame truth table over (the focus f of n controls, none
/// being −1; the kind of control focused; this frame's input), one row winning in this order:
/// n = 0                        → no focus; Back still goes back;
/// Back                         → focus stays, Back;
/// Activate, f ≥ 0              → focus stays, Activate;
/// Activate, f = −1             → the first control, nothing pressed (a first key shows where the focus is);
/// Left / Right on a slider     → focus stays, Decrease / Increase;
/// Next, Right                  → f + 1, round from the last to the first (from none: the first);
/// Previous, Left               → f − 1, round from the first to the last (from none: the last);
/// Down / Up                    → f + 1 / f − 1, round within f's section (from none: the first section's ends);
/// nothing                      → focus stays (a focus past the end, after a control went, comes back to the last).
/// A list may be split in two sections at <c>split</c> (a panel's own column, then the strip's row): the arrows up and
/// down keep to the section, Tab and Left / Right go on across the split. No split (0 or ≥ n) is one section.
/// </summary>
public static class FocusRules
{
    public static FocusStep Step(int focus, int count, FocusKind kind, FocusInput input, int split = 0)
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
        var across = (input & (FocusInput.Next | FocusInput.Right)) != 0;
        var acrossBack = (input & (FocusInput.Previous | FocusInput.Left)) != 0;
        var down = (input & FocusInput.Down) != 0;
        var up = (input & FocusInput.Up) != 0;
        if (across != acrossBack)
            return Round(focus, 0, count, across);
        if (down == up)
            return new FocusStep(focus, FocusAction.None);
        if (split <= 0 || split >= count)
            return Round(focus, 0, count, down);
        var inFirst = focus < split;
        return inFirst ? Round(focus, 0, split, down) : Round(focus, split, count - split, down);
    }

    /// <summary>
    /// The focus on a panel in rows (cells in focus order, rows top to bottom), one row winning in this order:
    /// n = 0, Back, Activate, Left / Right on a slider → as in the one-list table;
    /// Next / Previous              → f + 1 / f − 1 over every cell, round at the ends;
    /// Left / Right                 → the cell beside f in its row, none at the row's end; a tab reached so is pressed;
    ///                                from none: the first cell;
    /// Down / Up                    → the next / previous row, round from the last to the first; in it the chosen
    ///                                cell, else f's column (from a tab: the first), else the nearest column before
    ///                                it; from none: the first / last row;
    /// nothing                      → focus stays.
    /// </summary>
    public static FocusStep Step(int focus, IReadOnlyList<FocusCell> cells, FocusKind kind, FocusInput input)
    {
        ArgumentNullException.ThrowIfNull(cells);
        var count = cells.Count;
        if (count <= 0 || (input & (FocusInput.Back | FocusInput.Activate)) != 0)
            return Step(focus, count, kind, input);
        focus = focus < 0 ? -1 : Math.Min(focus, count - 1);
        if (kind == FocusKind.Slider && focus >= 0 && (input & (FocusInput.Left | FocusInput.Right)) != 0)
            return Step(focus, count, kind, input);
        var next = (input & FocusInput.Next) != 0;
        var previous = (input & FocusInput.Previous) != 0;
        if (next != previous)
            return Round(focus, 0, count, next);
        var right = (input & FocusInput.Right) != 0;
        var left = (input & FocusInput.Left) != 0;
        if (right != left)
        {
            if (focus < 0)
                return new FocusStep(0, FocusAction.None);
            var at = cells[focus];
            var beside = -1;
            for (var i = 0; i < count; i++)
            {
                var c = cells[i];
                if (c.Row != at.Row || (right ? c.Column <= at.Column : c.Column >= at.Column))
                    continue;
                if (beside < 0 || (right ? c.Column < cells[beside].Column : c.Column > cells[beside].Column))
                    beside = i;
            }
            if (beside < 0)
                return new FocusStep(focus, FocusAction.None);
            return new FocusStep(beside, cells[beside].Tab ? FocusAction.Activate : FocusAction.None);
        }
        var down = (input & FocusInput.Down) != 0;
        var up = (input & FocusInput.Up) != 0;
        if (down == up)
            return new FocusStep(focus, FocusAction.None);
        var rows = cells.Select(static c => c.Row).Distinct().Order().ToList();
        var row = focus < 0 ? (down ? 0 : rows.Count - 1) : (rows.IndexOf(cells[focus].Row) + (down ? 1 : -1) + rows.Count) % rows.Count;
        // The tabs' columns are not the page's: from a tab the page is entered at its first cell.
        var column = focus < 0 || cells[focus].Tab ? 0 : cells[focus].Column;
        var best = -1;
        for (var i = 0; i < count; i++)
        {
            var c = cells[i];
            if (c.Row != rows[row])
                continue;
            if (c.Chosen)
                return new FocusStep(i, FocusAction.None);
            // The same column, else the nearest before it, else the first after it.
            if (best < 0 || Closer(c.Column, cells[best].Column, column))
                best = i;
        }
        return new FocusStep(best, FocusAction.None);
    }

    private static bool Closer(int candidate, int held, int column)
    {
        if (held == column)
            return false;
        if (candidate == column)
            return true;
        if (candidate < column)
            return held > column || candidate > held;
        return held > column && candidate < held;
    }

    // One step on or back within [start, start + length), round at its ends; from none, that span's first or last.
    private static FocusStep Round(int focus, int start, int length, bool forward)
    {
        if (focus < start || focus >= start + length)
            return new FocusStep(forward ? start : start + length - 1, FocusAction.None);
        var i = focus - start + (forward ? 1 : -1);
        return new FocusStep(start + ((i % length) + length) % length, FocusAction.None);
    }

    /// <summary>
    /// This frame's focus keys: the arrows and the d-pad, Tab (with Shift: back) and the pad's shoulders, Enter, Space or pad A to press,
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
        // Shift tapped together with Tab, both between two frames (a quick chord, or a tool typing it), is still Shift+Tab.
        var shift = state.GetKey(Key.LeftShift) || state.GetKey(Key.RightShift) || state.GetKeyDown(Key.LeftShift) || state.GetKeyDown(Key.RightShift);
        if (state.GetKeyDown(Key.Tab))
            input |= shift ? FocusInput.Previous : FocusInput.Next;
        // The shoulders are the pad's Tab.
        if (state.GetGamepadButtonDown(GamepadButton.RightShoulder))
            input |= FocusInput.Next;
        if (state.GetGamepadButtonDown(GamepadButton.LeftShoulder))
            input |= FocusInput.Previous;
        var alt = state.GetKey(Key.LeftAlt) || state.GetKey(Key.RightAlt) || state.GetKeyDown(Key.LeftAlt) || state.GetKeyDown(Key.RightAlt);
        if ((!alt && (state.GetKeyDown(Key.Enter) || state.GetKeyDown(Key.KeypadEnter))) || state.GetKeyDown(Key.Space)
            || state.GetGamepadButtonDown(GamepadButton.A))
            input |= FocusInput.Activate;
        if (state.GetKeyDown(Key.Escape) || state.GetGamepadButtonDown(GamepadButton.B))
            input |= FocusInput.Back;
        return input;
    }
}
