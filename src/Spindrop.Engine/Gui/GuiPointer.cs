namespace Spindrop.Engine;

/// <summary>
/// The pointer as the GUI sees it in one pass: where it is (pixels from the top left, y down), whether the primary
/// button or finger went down, is held, or went up this frame, and the wheel. The mouse and the first touch both
/// drive it; a touch wins while there is one.
/// </summary>
public readonly record struct GuiPointer(Vector2 Position, bool Down, bool Held, bool Up, float Wheel = 0f, bool Canceled = false, bool Touch = false)
{
    /// <summary>The pointer of a frame's input, on a screen <paramref name="screenHeight"/> pixels high.</summary>
    public static GuiPointer From(InputState state, float screenHeight)
    {
        ArgumentNullException.ThrowIfNull(state);
        var wheel = state.MouseWheel.Y;
        if (state.Touches.Count > 0)
        {
            var t = state.Touches[0];
            var at = ScreenSpace.ToTopLeft(t.Position, screenHeight);
            return t.Phase switch
            {
                TouchPhase.Began => new GuiPointer(at, Down: true, Held: true, Up: false, wheel, Touch: true),
                TouchPhase.Ended => new GuiPointer(at, Down: false, Held: false, Up: true, wheel, Touch: true),
                TouchPhase.Canceled => new GuiPointer(at, Down: false, Held: false, Up: true, wheel, Canceled: true, Touch: true),
                _ => new GuiPointer(at, Down: false, Held: true, Up: false, wheel, Touch: true),
            };
        }
        var p = ScreenSpace.ToTopLeft(state.MousePosition, screenHeight);
        return new GuiPointer(p, state.GetMouseButtonDown(MouseButton.Left), state.GetMouseButton(MouseButton.Left),
            state.GetMouseButtonUp(MouseButton.Left), wheel);
    }
}

/// <summary>
/// What a control learns about the pointer in one pass. As a truth table over (pointer inside, button down / held /
/// up this frame, this control holds the pointer):
/// Hovered = inside, and no other control holds the pointer;
/// Pressed = hovered and the button went down: the control now holds the pointer;
/// Held = the control holds the pointer and the button is still down (inside or not);
/// Released = the control held the pointer and the button went up: it lets go;
/// Clicked = released while inside (a press that slides off and lets go elsewhere is no click).
/// </summary>
[Flags]
public enum GuiInteraction
{
    None = 0,
    Hovered = 1,
    Pressed = 2,
    Held = 4,
    Released = 8,
    Clicked = 16,
}
