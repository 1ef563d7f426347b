namespace Spindrop.Engine;

/// <summary>A rectangle of screen controls in pixels from the bottom-left corner of the window, y up.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Left => X;

    public float Bottom => Y;

    public float Right => X + Width;

    public float Top => Y + Height;

    public Vector2 Center => new(X + (Width / 2f), Y + (Height / 2f));

    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Top;

    public bool Overlaps(UiRect other) => X < other.Right && other.X < Right && Y < other.Top && other.Y < Top;

    /// <summary>The same rectangle for the painter: top-left corner, y down, on a screen this high.</summary>
    public ScreenRect ToPainter(float screenHeight) => ScreenSpace.ToTopLeft(X, Y, Width, Height, screenHeight);
}

/// <summary>Where a control is anchored in its parent (the window, or the control it lies in).</summary>
public enum Anchor
{
    BottomLeft,
    Bottom,
    BottomRight,
    Left,
    Center,
    Right,
    TopLeft,
    Top,
    TopRight,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
