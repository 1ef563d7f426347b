namespace Spindrop.Engine;

/// <summary>
/// A horizontal slider from 0 (left) to 1 (right): a press on it moves the handle there, dragging moves it along.
/// <see cref="ValueChanged"/> fires on every change made by the pointer or by setting <see cref="Value"/>.
/// </summary>
public class ScreenSlider : ScreenControl, IPointerPressedHandler, IPointerDraggedHandler, IPointerReleasedHandler
{
    private float _value;

    public bool Interactable = true;

    public Color Track = new(1f, 1f, 1f, 0.22f);

    public Color FillColor = UiStyle.Accent;

    public Color Handle = UiStyle.Glyph;

    public ScreenSlider() => Size = new Vector2(200f, 28f);

    public event Action<float>? ValueChanged;

    /// <summary>0 to 1; values outside are clamped and not-a-number reads as 0.</summary>
    public float Value
    {
        get => _value;
        set
        {
            var v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _value)
                return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>The handle is being dragged.</summary>
    public bool Dragging { get; private set; }

    public override bool TakesPointer => true;

    /// <summary>The value at a screen x (pixels from the left), for this control's last layout.</summary>
    public float ValueAt(float x)
    {
        var (left, width) = TrackSpan(Rect.X, Rect.Width, Rect.Height);
        return width <= 0f ? 0f : Math.Clamp((x - left) / width, 0f, 1f);
    }

    public void OnPointerPressed(PointerEvent e)
    {
        if (!Interactable)
            return;
        Dragging = true;
        Value = ValueAt(e.Position.X);
    }

    public void OnPointerDragged(PointerEvent e)
    {
        if (Dragging && Interactable)
            Value = ValueAt(e.Position.X);
    }

    public void OnPointerReleased(PointerEvent e) => Dragging = false;

    protected internal override void OnDisable()
    {
        Dragging = false;
        base.OnDisable();
    }

    protected internal override void Paint(IScreenPainter painter, ScreenRect rect, float scale)
    {
        base.Paint(painter, rect, scale);
        var tint = Interactable ? Color.White : UiStyle.Disabled;
        var (left, width) = TrackSpan(rect.X, rect.Width, rect.Height);
        var thick = MathF.Max(2f, rect.Height * 0.28f);
        var cy = rect.Y + (rect.Height / 2f);
        var track = new ScreenRect(left, cy - (thick / 2f), width, thick);
        painter.FillRoundedRect(track, thick / 2f, ScreenButton.Multiply(Track, tint));
        painter.FillRoundedRect(track with { Width = width * _value }, thick / 2f, ScreenButton.Multiply(FillColor, tint));
        var knob = rect.Height * (Dragging ? 0.86f : 0.76f);
        var kx = left + (width * _value);
        var handle = new ScreenRect(kx - (knob / 2f), cy - (knob / 2f), knob, knob);
        painter.FillRoundedRect(handle, knob / 2f, ScreenButton.Multiply(Handle, tint));
        painter.StrokeRoundedRect(handle, knob / 2f, ScreenButton.Multiply(UiStyle.Plate, tint), MathF.Max(1f, scale));
        if (Hovered && Interactable && !Dragging)
            painter.FillRoundedRect(handle, knob / 2f, UiStyle.Hover);
    }

    // The handle's centre travels between half a handle from either end.
    private static (float Left, float Width) TrackSpan(float x, float width, float height)
    {
        var pad = MathF.Min(height * 0.45f, width / 2f);
        return (x + pad, MathF.Max(0f, width - (2f * pad)));
    }
}
