namespace Spindrop.Engine;

/// <summary>
/// Scrolls the content of a panel taller than the panel: on the object of a control that clips its children, it moves
/// <see cref="Content"/> (a control inside it, anchored to its top) up and down by the mouse wheel over the panel or a
/// drag on the panel's own background, and sizes <see cref="Thumb"/> to show how much of the content is in view.
/// </summary>
public sealed class ScreenScroll : Component, IPointerPressedHandler, IPointerDraggedHandler, IPointerReleasedHandler
{
    /// <summary>The control that holds what scrolls; its top is at the panel's top when <see cref="Offset"/> is 0.</summary>
    public ScreenControl? Content;

    /// <summary>A control inside the panel (not inside the content) that marks the part in view; hidden when all is.</summary>
    public ScreenControl? Thumb;

    /// <summary>Height of the content in points.</summary>
    public float ContentHeight;

    /// <summary>Points one notch of the wheel scrolls.</summary>
    public float WheelStep = 48f;

    private float _offset;

    /// <summary>How far the content is scrolled up, in points: 0 to <see cref="MaxOffset"/>.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, MaxOffset);
            Apply();
        }
    }

    /// <summary>The most the content can scroll: what of it lies below the panel.</summary>
    public float MaxOffset => MathF.Max(0f, ContentHeight - ViewHeight);

    private float ViewHeight => SceneObject.GetComponent<ScreenControl>()?.Size.Y ?? 0f;

    protected internal override void Update()
    {
        var view = SceneObject.GetComponent<ScreenControl>();
        var wheel = Input.MouseScrollDelta.Y;
        if (view is not null && wheel != 0f && float.IsFinite(wheel) && view.Rect.Contains(Input.MousePosition))
            _offset -= wheel * WheelStep;
        // Again every frame: the content or the panel may have changed size.
        Offset = _offset;
    }

    public void OnPointerPressed(PointerEvent e)
    {
    }

    public void OnPointerDragged(PointerEvent e)
    {
        var scale = ScreenControls.Of(Scene).Scale;
        if (scale > 0f)
            Offset = _offset + (e.Delta.Y / scale);
    }

    public void OnPointerReleased(PointerEvent e)
    {
    }

    private void Apply()
    {
        if (Content is not null)
            Content.Position = Content.Position with { Y = _offset };
        if (Thumb is null)
            return;
        var view = ViewHeight;
        var scrolls = MaxOffset > 0.5f && view > 0f;
        if (Thumb.Visible != scrolls)
            Thumb.Visible = scrolls;
        if (!scrolls)
            return;
        var share = view / ContentHeight;
        var height = MathF.Max(24f, view * share);
        Thumb.AnchorMin = Thumb.AnchorMax = new Vector2(1f, 1f);
        Thumb.Pivot = new Vector2(1f, 1f);
        Thumb.Size = Thumb.Size with { Y = height };
        Thumb.Position = Thumb.Position with { Y = -(view - height) * (_offset / MaxOffset) };
    }
}
