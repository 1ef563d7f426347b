namespace Spindrop.Engine;

/// <summary>A rectangle on the screen in pixels, from the top-left corner.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;

    public float Bottom => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public bool Overlaps(ScreenRect other) => X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;

    /// <summary>The part both rectangles cover; an empty rectangle (zero size) when they do not meet.</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        var x = MathF.Max(X, other.X);
        var y = MathF.Max(Y, other.Y);
        var r = MathF.Min(Right, other.Right);
        var b = MathF.Min(Bottom, other.Bottom);
        return r > x && b > y ? new ScreenRect(x, y, r - x, b - y) : new ScreenRect(x, y, 0f, 0f);
    }

    /// <summary>The smallest rectangle holding both.</summary>
    public ScreenRect Union(ScreenRect other)
    {
        var x = MathF.Min(X, other.X);
        var y = MathF.Min(Y, other.Y);
        return new ScreenRect(x, y, MathF.Max(Right, other.Right) - x, MathF.Max(Bottom, other.Bottom) - y);
    }
}

/// <summary>
/// Drawing on the screen in pixels from the top left, y down, over the 3D picture: filled and outlined rectangles,
/// text in the system font (Latin and Cyrillic), images and vector icons. Things painted later cover things painted
/// earlier. The painter batches by itself: callers paint in the order they mean and need not group by kind.
/// </summary>
public interface IScreenPainter
{
    /// <summary>The screen (window) size in pixels.</summary>
    Vector2 ScreenSize { get; }

    void FillRect(ScreenRect rect, Color color);

    void StrokeRect(ScreenRect rect, Color color, float thickness = 1f);

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels (at most half its shorter side).</summary>
    void FillRoundedRect(ScreenRect rect, float radius, Color color);

    void StrokeRoundedRect(ScreenRect rect, float radius, Color color, float thickness = 1f);

    /// <summary>Text with its top-left corner at <paramref name="position"/>; lines break at '\n'. <paramref name="size"/> is the line height in pixels.</summary>
    void DrawText(string text, Vector2 position, float size, Color color);

    Vector2 MeasureText(string text, float size);

    /// <summary>The image stretched over <paramref name="rect"/>, its colours multiplied by <paramref name="tint"/>.</summary>
    void DrawImage(Texture image, ScreenRect rect, Color tint);

    /// <summary>The part <paramref name="source"/> (in the image's pixels, from its top left) stretched over <paramref name="rect"/>.</summary>
    void DrawImage(Texture image, ScreenRect source, ScreenRect rect, Color tint);

    /// <summary>The icon painted at the pixel size of <paramref name="rect"/> (so it stays sharp), its colours multiplied by <paramref name="tint"/>.</summary>
    void DrawIcon(VectorIcon icon, ScreenRect rect, Color tint);

    /// <summary>
    /// Until the matching <see cref="PopClip"/>, nothing is painted outside <paramref name="rect"/>; clips nest, and a
    /// nested clip paints only where it and every clip around it meet.
    /// </summary>
    void PushClip(ScreenRect rect);

    /// <summary>Ends the innermost clip; with no clip open it does nothing.</summary>
    void PopClip();
}

/// <summary>The nesting of clip rectangles, kept the same way by every painter.</summary>
public sealed class ClipNesting
{
    private readonly List<ScreenRect> _stack = [];

    /// <summary>The clip now in force, or null when painting is not clipped.</summary>
    public ScreenRect? Current => _stack.Count == 0 ? null : _stack[^1];

    public int Depth => _stack.Count;

    public void Push(ScreenRect rect) => _stack.Add(_stack.Count == 0 ? rect : _stack[^1].Intersect(rect));

    public bool Pop()
    {
        if (_stack.Count == 0)
            return false;
        _stack.RemoveAt(_stack.Count - 1);
        return true;
    }

    public void Clear() => _stack.Clear();
}

/// <summary>Paints nothing; measures text as if every glyph were half as wide as it is high (headless runs and tests).</summary>
public sealed class NullScreenPainter : IScreenPainter
{
    public static readonly NullScreenPainter Instance = new();

    public Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    public void FillRect(ScreenRect rect, Color color) { }

    public void StrokeRect(ScreenRect rect, Color color, float thickness = 1f) { }

    public void FillRoundedRect(ScreenRect rect, float radius, Color color) { }

    public void StrokeRoundedRect(ScreenRect rect, float radius, Color color, float thickness = 1f) { }

    public void DrawText(string text, Vector2 position, float size, Color color) { }

    public Vector2 MeasureText(string text, float size)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Split('\n');
        var longest = lines.Max(static l => l.Length);
        return new Vector2(longest * size * 0.5f, lines.Length * size);
    }

    public void DrawImage(Texture image, ScreenRect rect, Color tint) { }

    public void DrawImage(Texture image, ScreenRect source, ScreenRect rect, Color tint) { }

    public void DrawIcon(VectorIcon icon, ScreenRect rect, Color tint) { }

    public void PushClip(ScreenRect rect) { }

    public void PopClip() { }
}

/// <summary>
/// The one place where the two screen conventions meet: input and screen controls count pixels from the bottom
/// left, y up; the painter and the immediate-mode GUI count from the top left, y down. The window's y-down pointer
/// comes into the input state through here too, so no other code flips a y.
/// </summary>
public static class ScreenSpace
{
    /// <summary>A point from the bottom left (y up) as a point from the top left (y down), on a screen this high.</summary>
    public static Vector2 ToTopLeft(Vector2 fromBottomLeft, float screenHeight) => new(fromBottomLeft.X, screenHeight - fromBottomLeft.Y);

    /// <summary>The inverse of <see cref="ToTopLeft(Vector2, float)"/>.</summary>
    public static Vector2 ToBottomLeft(Vector2 fromTopLeft, float screenHeight) => new(fromTopLeft.X, screenHeight - fromTopLeft.Y);

    /// <summary>A rectangle given by its bottom-left corner (y up) as a painter rectangle (top-left corner, y down).</summary>
    public static ScreenRect ToTopLeft(float x, float yFromBottom, float width, float height, float screenHeight) =>
        new(x, screenHeight - yFromBottom - height, width, height);
}

/// <summary>The painter of the current host: the window's when there is one, else one that paints nothing.</summary>
public static class ScreenUi
{
    public static IScreenPainter Painter => EngineHost.Current?.Renderer as IScreenPainter ?? NullScreenPainter.Instance;

    public static Vector2 Size => Painter.ScreenSize;
}

/// <summary>
/// A component that paints on the screen in the screen-UI pass of each frame, after the 3D picture and before the
/// GUI pass. Overlays paint in rising <see cref="Order"/>, then in the order they were enabled.
/// </summary>
public abstract class ScreenOverlay : Component
{
    public int Order;

    /// <summary>Paint this frame's picture; called once per frame while the component is active and enabled.</summary>
    protected internal abstract void Paint(IScreenPainter painter);

    /// <summary>Paints every active overlay of the scene in order (the backend calls this in its screen-UI pass).</summary>
    public static void PaintAll(Scene scene, IScreenPainter painter)
    {
        ArgumentNullException.ThrowIfNull(painter);
        var list = RenderWorld.Of(scene).Overlays;
        if (list.Count == 0)
            return;
        // Overlays are nearly always in order already (most keep order 0); only a real reorder pays for a sorted copy.
        var sorted = InOrder(list) ? list : list.OrderBy(static o => o.Order).ToList();
        foreach (var o in sorted)
        {
            if (o.IsActiveAndEnabled)
                o.Paint(painter);
        }
    }

    private static bool InOrder(IReadOnlyList<ScreenOverlay> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            if (list[i].Order < list[i - 1].Order)
                return false;
        }
        return true;
    }

    protected internal override void OnEnable() => RenderWorld.Of(Scene).OverlayList.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Scene).OverlayList.Remove(this);
}

/// <summary>A text label on the screen, optionally on a filled box.</summary>
public sealed class ScreenText : ScreenOverlay
{
    public string Text = "";

    /// <summary>Top-left corner in pixels; negative values count from the right or bottom edge.</summary>
    public Vector2 Position = new(10f, 10f);

    public float Size = 24f;

    public Color Color = Color.White;

    /// <summary>Box drawn behind the text (padding 6 px); a clear colour draws none.</summary>
    public Color Background = Color.Clear;

    protected internal override void Paint(IScreenPainter painter)
    {
        if (string.IsNullOrEmpty(Text))
            return;
        var screen = painter.ScreenSize;
        var measured = painter.MeasureText(Text, Size);
        var x = Position.X < 0f ? screen.X + Position.X - measured.X : Position.X;
        var y = Position.Y < 0f ? screen.Y + Position.Y - measured.Y : Position.Y;
        if (Background.A > 0f)
            painter.FillRect(new ScreenRect(x - 6f, y - 6f, measured.X + 12f, measured.Y + 12f), Background);
        painter.DrawText(Text, new Vector2(x, y), Size, Color);
    }
}
