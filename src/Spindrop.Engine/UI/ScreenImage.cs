namespace Spindrop.Engine;

/// <summary>
/// An image by resource name (a <see cref="VectorIcon"/>, painted at its shown size, or a <see cref="Texture"/>)
/// over the control's rectangle. A name that names nothing paints a plain box and logs one line.
/// </summary>
public class ScreenImage : ScreenControl
{
    /// <summary>The image's resource name ("Button_Play"); empty paints only the background.</summary>
    public string Image = "";

    public Color Tint = Color.White;

    /// <summary>Keeps the image's proportions inside the rectangle (icons always keep theirs).</summary>
    public bool PreserveAspect = true;

    protected internal override void Paint(IScreenPainter painter, ScreenRect rect, float scale)
    {
        base.Paint(painter, rect, scale);
        PaintImage(this, painter, Image, rect, Tint, PreserveAspect);
    }

    /// <summary>Paints the image of that name into <paramref name="rect"/>, or the stand-in box when it is missing.</summary>
    internal static void PaintImage(ScreenControl control, IScreenPainter painter, string? name, ScreenRect rect, Color tint, bool preserveAspect)
    {
        if (string.IsNullOrEmpty(name))
            return;
        switch (ScreenControls.Of(control.Scene).FindImage(name))
        {
            case VectorIcon icon:
                painter.DrawIcon(icon, Fit(rect, icon.Size.X / icon.Size.Y), tint);
                break;
            case Texture texture:
                painter.DrawImage(texture, preserveAspect ? Fit(rect, texture.Width / (float)texture.Height) : rect, tint);
                break;
            default:
                PaintMissing(painter, rect, tint);
                break;
        }
    }

    internal static void PaintMissing(IScreenPainter painter, ScreenRect rect, Color tint)
    {
        var c = UiStyle.Missing;
        painter.FillRect(rect, new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
        painter.StrokeRect(rect, new Color(1f, 1f, 1f, 0.6f * tint.A), MathF.Max(1f, MathF.Min(rect.Width, rect.Height) / 24f));
    }

    /// <summary>The largest rectangle of that width-to-height ratio centred in <paramref name="rect"/>.</summary>
    internal static ScreenRect Fit(ScreenRect rect, float aspect)
    {
        if (!(aspect > 0f) || !float.IsFinite(aspect) || rect.Height <= 0f)
            return rect;
        var w = MathF.Min(rect.Width, rect.Height * aspect);
        var h = w / aspect;
        return new ScreenRect(rect.X + ((rect.Width - w) / 2f), rect.Y + ((rect.Height - h) / 2f), w, h);
    }
}
