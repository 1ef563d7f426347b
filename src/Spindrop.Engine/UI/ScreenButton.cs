namespace Spindrop.Engine;

/// <summary>
/// A button: an image by resource name (or a plain plate) with an optional caption, lighter under the mouse and
/// sunk while held. <see cref="Click"/> fires when a press that began on it comes up on it.
/// </summary>
public class ScreenButton : ScreenControl, IPointerPressedHandler, IPointerDraggedHandler, IPointerReleasedHandler
{
    /// <summary>The image's resource name; empty paints a plain plate.</summary>
    public string Image = "";

    public Color Tint = Color.White;

    /// <summary>Caption drawn over the image, centred.</summary>
    public string Text = "";

    /// <summary>Caption height in points.</summary>
    public float FontSize = 22f;

    public Color TextColor = UiStyle.Glyph;

    /// <summary>False greys the button out; it still takes the pointer but does not click.</summary>
    public bool Interactable = true;

    public ScreenButton() => CornerRadius = 10f;

    /// <summary>Fires when the button is clicked.</summary>
    public event Action? Click;

    /// <summary>A press on the button is held and the pointer is on it.</summary>
    public bool Pressed { get; private set; }

    private bool _held;
    private string? _captionText;
    private float _captionSize;
    private float _captionWidth;
    private (float Size, Vector2 Measured) _caption;

    public override bool TakesPointer => true;

    /// <summary>Clicks the button from code (a key shortcut), as a pointer would.</summary>
    public void PerformClick()
    {
        if (Interactable && IsActiveAndEnabled)
            Click?.Invoke();
    }

    public void OnPointerPressed(PointerEvent e)
    {
        _held = true;
        Pressed = Interactable;
    }

    public void OnPointerDragged(PointerEvent e) => Pressed = Interactable && _held && e.OverTarget;

    public void OnPointerReleased(PointerEvent e)
    {
        var click = _held && e.OverTarget && Interactable;
        _held = false;
        Pressed = false;
        if (click)
            Click?.Invoke();
    }

    protected internal override void OnDisable()
    {
        _held = false;
        Pressed = false;
        base.OnDisable();
    }

    protected internal override void Paint(IScreenPainter painter, ScreenRect rect, float scale)
    {
        var tint = Tint;
        if (!Interactable)
            tint = Multiply(tint, UiStyle.Disabled);
        else if (Pressed)
            tint = Multiply(tint, UiStyle.Pressed);
        // Held down, the whole button sinks a little into the panel: moved down, not shrunk, so its icon is the one
        // already painted at this size.
        var r = Pressed ? rect with { Y = rect.Y + MathF.Max(1f, MathF.Round(2f * scale)) } : rect;
        var radius = CornerRadius * scale;
        if (string.IsNullOrEmpty(Image))
        {
            var plate = Background.A > 0f ? Background : UiStyle.Plate;
            painter.FillRoundedRect(r, radius, Multiply(plate, tint));
            painter.StrokeRoundedRect(r, radius, Multiply(Border.A > 0f ? Border : UiStyle.PlateEdge, tint), MathF.Max(1f, scale * 1.5f));
        }
        else
        {
            base.Paint(painter, r, scale);
            ScreenImage.PaintImage(this, painter, Image, r, tint, preserveAspect: true);
        }
        if (Text.Length > 0 && FontSize > 0f)
        {
            var (size, m) = Caption(painter, MathF.Max(FontSize * scale, ScreenControls.MinTextPixels), r.Width);
            var at = new Vector2(MathF.Round(r.X + ((r.Width - m.X) / 2f)), MathF.Round(r.Y + ((r.Height - m.Y) / 2f)));
            painter.DrawText(Text, at, size, Multiply(TextColor, tint));
        }
        if (Hovered && Interactable && !Pressed)
            painter.FillRoundedRect(r, radius, UiStyle.Hover);
    }

    // The caption's size and extent, measured again only when the caption or the room for it changes.
    private (float Size, Vector2 Measured) Caption(IScreenPainter painter, float size, float width)
    {
        if (string.Equals(_captionText, Text, StringComparison.Ordinal) && _captionSize == size && _captionWidth == width)
            return _caption;
        _captionText = Text;
        _captionSize = size;
        _captionWidth = width;
        var m = painter.MeasureText(Text, size);
        // A caption wider than the button shrinks to fit it, though never below the smallest readable size.
        if (m.X > width * 0.92f && m.X > 0f)
        {
            size = MathF.Max(MathF.Min(size, ScreenControls.MinTextPixels), size * width * 0.92f / m.X);
            m = painter.MeasureText(Text, size);
        }
        _caption = (size, m);
        return _caption;
    }

    internal static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

}
