namespace Spindrop.Engine;

/// <summary>
/// One pointer event of the screen controls. Positions are pixels from the bottom left of the window, y up.
/// <see cref="PointerId"/> is the finger's id for a touch and −1 for the mouse.
/// </summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition, ScreenControl? Target)
{
    /// <summary>The pointer is over the control that took the press (a release here is a click).</summary>
    public bool OverTarget { get; init; }
}

/// <summary>A component that hears a pointer go down on its control (or on a control inside it that does not hear it).</summary>
public interface IPointerPressedHandler
{
    void OnPointerPressed(PointerEvent e);
}

/// <summary>Hears the pointer move while it is held after a press on its control, also outside the control.</summary>
public interface IPointerDraggedHandler
{
    void OnPointerDragged(PointerEvent e);
}

/// <summary>Hears the pointer that pressed its control come up, wherever it is then.</summary>
public interface IPointerReleasedHandler
{
    void OnPointerReleased(PointerEvent e);
}
