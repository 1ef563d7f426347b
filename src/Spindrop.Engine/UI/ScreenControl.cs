namespace Spindrop.Engine;

/// <summary>
/// A rectangle of the screen controls: a panel on its own, and the base of labels, images, buttons and sliders.
/// It is laid out in points inside its parent (the nearest scene object above it with a control, else the window):
/// <see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent from its bottom left; equal, they
/// pin the control's <see cref="Pivot"/> to that point plus <see cref="Position"/>; apart, the control spans between
/// them and <see cref="Size"/> is added to the span. A point is a pixel of a 1280 × 720 window and grows with the
/// window (see <see cref="ScreenControls.Scale"/>). Hiding the scene object hides the control and all inside it.
/// </summary>
public class ScreenControl : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    /// <summary>The point of the control that <see cref="Position"/> places, as fractions of its size from its bottom left.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor, in points (x right, y up).</summary>
    public Vector2 Position;

    /// <summary>Size in points (added to the span when the anchors are apart).</summary>
    public Vector2 Size = new(100f, 100f);

    /// <summary>Among controls not inside another control: higher paints later (on top) and takes the pointer first.</summary>
    public int Order;

    /// <summary>Filled behind the control; clear draws nothing.</summary>
    public Color Background = Color.Clear;

    public Color Border = Color.Clear;

    /// <summary>Corner radius of the background and border, in points.</summary>
    public float CornerRadius;

    /// <summary>Controls inside this one paint only within its rectangle, and take the pointer only there.</summary>
    public bool ClipsChildren;

    /// <summary>The control takes the pointer where it lies, so the game never sees that press; a panel with a background does too.</summary>
    public bool BlocksPointer;

    internal long Sequence;

    private UiRect _rect;

    internal bool LaidOut;

    /// <summary>Where the control was laid out last, in pixels from the bottom left.</summary>
    public UiRect Rect
    {
        get => _rect;
        internal set
        {
            _rect = value;
            LaidOut = true;
        }
    }

    /// <summary>The pointer lies over this control and nothing above it takes the pointer.</summary>
    public bool Hovered { get; internal set; }

    /// <summary>Shown: the scene object is active. Setting it shows or hides the object and all in it.</summary>
    public bool Visible
    {
        get => SceneObject.ActiveSelf;
        set => SceneObject.SetActive(value);
    }

    /// <summary>
    /// The pivot's place on the screen in pixels from the bottom left. Setting it moves the control there by changing
    /// <see cref="Position"/>, so it stays put relative to its anchor when the window changes size.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get
        {
            // A control asked before any frame laid it out (a component's start) is laid out now.
            if (!LaidOut)
                ScreenControls.Of(Scene).Layout();
            return new(Rect.X + (Rect.Width * Pivot.X), Rect.Y + (Rect.Height * Pivot.Y));
        }
        set
        {
            var layer = ScreenControls.Of(Scene);
            var scale = layer.Scale;
            if (!(scale > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                return;
            var moved = (value - ScreenPosition) / scale;
            Position += moved;
            Rect = Rect with { X = Rect.X + (moved.X * scale), Y = Rect.Y + (moved.Y * scale) };
        }
    }

    /// <summary>Whether the control takes the pointer where it lies (buttons and sliders do; labels do not).</summary>
    public virtual bool TakesPointer => BlocksPointer || Background.A > 0f;

    /// <summary>Pins the control by one of its corners, edges or its centre to the same place of its parent.</summary>
    public ScreenControl Place(Anchor anchor, Vector2 position, Vector2 size)
    {
        var a = AnchorPoint(anchor);
        AnchorMin = AnchorMax = Pivot = a;
        Position = position;
        Size = size;
        return this;
    }

    /// <summary>Spans the whole parent, less <paramref name="inset"/> points on every side.</summary>
    public ScreenControl Fill(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2f * inset);
        return this;
    }

    /// <summary>The anchor fractions of a named place: (0, 0) bottom left to (1, 1) top right.</summary>
    public static Vector2 AnchorPoint(Anchor anchor) => anchor switch
    {
        Anchor.BottomLeft => new(0f, 0f),
        Anchor.Bottom => new(0.5f, 0f),
        Anchor.BottomRight => new(1f, 0f),
        Anchor.Left => new(0f, 0.5f),
        Anchor.Right => new(1f, 0.5f),
        Anchor.TopLeft => new(0f, 1f),
        Anchor.Top => new(0.5f, 1f),
        Anchor.TopRight => new(1f, 1f),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>The rectangle of a control laid out in <paramref name="parent"/> at <paramref name="scale"/> pixels per point.</summary>
    public UiRect LayoutIn(UiRect parent, float scale)
    {
        var lo = new Vector2(parent.X, parent.Y) + (parent.Size * AnchorMin);
        var hi = new Vector2(parent.X, parent.Y) + (parent.Size * AnchorMax);
        var size = Vector2.Max(Vector2.Zero, (hi - lo) + (Finite(Size) * scale));
        var anchor = lo + ((hi - lo) * Pivot);
        var origin = anchor + (Finite(Position) * scale) - (size * Pivot);
        return new UiRect(origin.X, origin.Y, size.X, size.Y);
    }

    /// <summary>Paints the control into <paramref name="rect"/> (painter pixels, top left, y down).</summary>
    protected internal virtual void Paint(IScreenPainter painter, ScreenRect rect, float scale)
    {
        if (Background.A > 0f)
            painter.FillRoundedRect(rect, CornerRadius * scale, Background);
        if (Border.A > 0f)
            painter.StrokeRoundedRect(rect, CornerRadius * scale, Border, MathF.Max(1f, scale));
    }

    protected internal override void OnEnable() => ScreenControls.Of(Scene).Add(this);

    protected internal override void OnDisable()
    {
        Hovered = false;
        ScreenControls.Of(Scene).Remove(this);
    }

    private static Vector2 Finite(Vector2 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f);
}
