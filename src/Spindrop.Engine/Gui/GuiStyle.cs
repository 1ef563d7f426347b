namespace Spindrop.Engine;

/// <summary>What a GUI control shows: an image, a text, and the tooltip it offers while the pointer is over it.</summary>
public sealed class GuiContent
{
    public GuiContent()
    {
    }

    public GuiContent(string text, Texture? image = null, string tooltip = "")
    {
        Text = text;
        Image = image;
        Tooltip = tooltip;
    }

    public GuiContent(Texture? image, string tooltip)
    {
        Image = image;
        Tooltip = tooltip;
    }

    public GuiContent(VectorIcon? icon, string tooltip)
    {
        Icon = icon;
        Tooltip = tooltip;
    }

    public static GuiContent None { get; } = new();

    public Texture? Image { get; set; }

    /// <summary>A vector image, painted at the size it is shown at; drawn in place of <see cref="Image"/> when both are set.</summary>
    public VectorIcon? Icon { get; set; }

    public string Text { get; set; } = "";

    public string Tooltip { get; set; } = "";
}

/// <summary>How a control looks in one of its states: a fill, an image stretched over it, a frame, the text colour.</summary>
public sealed class GuiStyleState
{
    public Color Fill { get; set; } = Color.Clear;

    public Texture? Background { get; set; }

    public Color Border { get; set; } = Color.Clear;

    public float BorderWidth { get; set; } = 1f;

    public Color TextColor { get; set; } = Color.White;

    internal bool DrawsNothing => Fill.A <= 0f && Background is null && (Border.A <= 0f || BorderWidth <= 0f);
}

/// <summary>Where text and images sit inside a control.</summary>
public enum GuiAlignment
{
    UpperLeft,
    MiddleLeft,
    MiddleCenter,
}

/// <summary>Space kept free inside a control's rectangle, in pixels.</summary>
public readonly record struct GuiPadding(float Left, float Right, float Top, float Bottom)
{
    public static GuiPadding All(float p) => new(p, p, p, p);

    public ScreenRect Inside(ScreenRect r) =>
        new(r.X + Left, r.Y + Top, MathF.Max(0f, r.Width - Left - Right), MathF.Max(0f, r.Height - Top - Bottom));
}

/// <summary>
/// The look of one kind of control: a state for normal, hovered and held (active), and the same three for a control
/// that is ON (a toggle, a button showing its pressed image); the font size; alignment and padding; fixed sizes that
/// override the size a caller asks for (scroll bars and thumbs use them).
/// </summary>
public sealed class GuiStyle
{
    public GuiStyle(string name = "")
    {
        Name = name;
    }

    /// <summary>A style that draws nothing of its own: a button with it shows only its image.</summary>
    public static GuiStyle None { get; } = new("none");

    public string Name { get; set; }

    public GuiStyleState Normal { get; set; } = new();

    public GuiStyleState Hover { get; set; } = new();

    public GuiStyleState Active { get; set; } = new();

    public GuiStyleState OnNormal { get; set; } = new();

    public GuiStyleState OnHover { get; set; } = new();

    public GuiStyleState OnActive { get; set; } = new();

    /// <summary>Line height of the text in pixels; 0 takes the context's default.</summary>
    public int FontSize { get; set; }

    public GuiAlignment Alignment { get; set; } = GuiAlignment.MiddleLeft;

    public GuiPadding Padding { get; set; }

    /// <summary>Width this control always has (scroll bars, thumbs); 0 takes the asked width.</summary>
    public float FixedWidth { get; set; }

    /// <summary>Height this control always has; 0 takes the asked height.</summary>
    public float FixedHeight { get; set; }

    /// <summary>The control fills the space it is given across (a scroll bar's track).</summary>
    public bool StretchWidth { get; set; }

    public bool StretchHeight { get; set; }

    /// <summary>For a scroll bar: the style of its thumb; null takes the skin's thumb for that direction.</summary>
    public GuiStyle? Thumb { get; set; }

    /// <summary>The state to draw: ON or not, then held, hovered or neither. A state that draws nothing falls back to its normal state.</summary>
    public GuiStyleState StateFor(bool on, bool hovered, bool held)
    {
        var normal = on ? OnNormal : Normal;
        var chosen = held ? (on ? OnActive : Active) : hovered ? (on ? OnHover : Hover) : normal;
        return chosen.DrawsNothing ? normal : chosen;
    }

    /// <summary>Sets every state's fill and frame at once (the usual look of a box).</summary>
    public GuiStyle WithFill(Color fill, Color border = default, Color? text = null)
    {
        foreach (var s in States)
        {
            s.Fill = fill;
            s.Border = border;
            if (text is { } t)
                s.TextColor = t;
        }
        return this;
    }

    public IEnumerable<GuiStyleState> States => [Normal, Hover, Active, OnNormal, OnHover, OnActive];
}

/// <summary>The styles of a GUI's kinds of control; a window sets its skin as the current one before it draws.</summary>
public sealed class GuiSkin
{
    public GuiStyle Box { get; set; } = new("box");

    public GuiStyle Label { get; set; } = new("label");

    public GuiStyle Button { get; set; } = new("button");

    public GuiStyle HorizontalScrollbar { get; set; } = new("horizontal scrollbar");

    public GuiStyle HorizontalScrollbarThumb { get; set; } = new("horizontal scrollbar thumb");

    public GuiStyle VerticalScrollbar { get; set; } = new("vertical scrollbar");

    public GuiStyle VerticalScrollbarThumb { get; set; } = new("vertical scrollbar thumb");

    public GuiStyle ScrollView { get; set; } = new("scroll view");

    /// <summary>A plain dark skin that works without any image: what a GUI uses until it is given its own.</summary>
    public static GuiSkin CreateDefault()
    {
        var light = new Color(0.92f, 0.94f, 0.97f);
        var skin = new GuiSkin();
        skin.Box.WithFill(new Color(0.08f, 0.1f, 0.14f, 0.8f), new Color(0.45f, 0.55f, 0.7f, 0.6f), light);
        skin.Label.WithFill(Color.Clear, Color.Clear, light);
        skin.Label.Padding = new GuiPadding(2f, 2f, 0f, 0f);
        skin.Button.WithFill(new Color(0.18f, 0.22f, 0.3f, 0.9f), new Color(0.5f, 0.6f, 0.75f), light);
        skin.Button.Hover.Fill = new Color(0.26f, 0.32f, 0.44f, 0.95f);
        skin.Button.Active.Fill = new Color(0.12f, 0.16f, 0.22f);
        skin.Button.Alignment = GuiAlignment.MiddleCenter;
        skin.Button.Padding = GuiPadding.All(4f);
        foreach (var bar in new[] { skin.HorizontalScrollbar, skin.VerticalScrollbar })
            bar.WithFill(new Color(0.05f, 0.06f, 0.09f, 0.7f));
        skin.HorizontalScrollbar.FixedHeight = 14f;
        skin.HorizontalScrollbar.StretchWidth = true;
        skin.VerticalScrollbar.FixedWidth = 14f;
        skin.VerticalScrollbar.StretchHeight = true;
        skin.HorizontalScrollbar.Thumb = skin.HorizontalScrollbarThumb;
        skin.VerticalScrollbar.Thumb = skin.VerticalScrollbarThumb;
        foreach (var thumb in new[] { skin.HorizontalScrollbarThumb, skin.VerticalScrollbarThumb })
        {
            thumb.WithFill(new Color(0.45f, 0.55f, 0.7f, 0.9f));
            thumb.Hover.Fill = new Color(0.6f, 0.7f, 0.85f);
            thumb.Active.Fill = new Color(0.8f, 0.87f, 1f);
        }
        return skin;
    }
}
