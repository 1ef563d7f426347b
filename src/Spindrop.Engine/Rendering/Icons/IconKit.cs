namespace Spindrop.Engine;

/// <summary>
/// The pieces the game's icons are drawn from, in one style: a rounded plate, and white glyphs of strokes
/// <see cref="Stroke"/> units wide with round ends on a 100 × 100 box. Any icon built from these matches the
/// game's panels.
/// </summary>
public static class IconKit
{
    /// <summary>The width of a glyph's strokes.</summary>
    public const float Stroke = 7f;

    /// <summary>A new icon with the button plate; a selected (on) plate is filled with the accent colour.</summary>
    public static VectorIcon Button(string name, bool selected = false) => new VectorIcon(name).Plate(selected);

    /// <summary>The colour glyphs take on a plate of that kind.</summary>
    public static Color GlyphOn(bool selected) => selected ? UiStyle.OnAccent : UiStyle.Glyph;

    public static VectorIcon Plate(this VectorIcon icon, bool selected = false)
    {
        ArgumentNullException.ThrowIfNull(icon);
        var edge = selected ? new Color(1f, 0.84f, 0.55f) : UiStyle.PlateEdge;
        return icon.RoundRect(3f, 3f, 94f, 94f, 20f, selected ? UiStyle.Accent : UiStyle.Plate)
            .RoundRectOutline(3f, 3f, 94f, 94f, 20f, 3f, edge);
    }

    /// <summary>The plate put behind a glyph drawn already (one with a cut in it, see <see cref="Slash"/>).</summary>
    public static VectorIcon PlateBehind(this VectorIcon icon, bool selected = false)
    {
        ArgumentNullException.ThrowIfNull(icon);
        var edge = selected ? new Color(1f, 0.84f, 0.55f) : UiStyle.PlateEdge;
        // Behind, each shape goes under the last: the edge first, so the fill does not cover it.
        return icon.Behind(i => i.RoundRectOutline(3f, 3f, 94f, 94f, 20f, 3f, edge)
            .RoundRect(3f, 3f, 94f, 94f, 20f, selected ? UiStyle.Accent : UiStyle.Plate));
    }

    /// <summary>A loudspeaker facing right, its box centred on <paramref name="c"/>, about <paramref name="size"/> units tall.</summary>
    public static VectorIcon Speaker(this VectorIcon icon, Vector2 c, float size, Color color)
    {
        var h = size / 2f;
        icon.RoundRect(c.X - (h * 0.9f), c.Y - (h * 0.36f), h * 0.55f, h * 0.72f, h * 0.1f, color);
        return icon.Polygon(color, 2f,
            new Vector2(c.X - (h * 0.42f), c.Y - (h * 0.36f)),
            new Vector2(c.X + (h * 0.18f), c.Y - h),
            new Vector2(c.X + (h * 0.18f), c.Y + h),
            new Vector2(c.X - (h * 0.42f), c.Y + (h * 0.36f)));
    }

    /// <summary>Sound waves to the right of <paramref name="c"/>: <paramref name="count"/> arcs, each wider.</summary>
    public static VectorIcon Waves(this VectorIcon icon, Vector2 c, float firstRadius, int count, Color color)
    {
        for (var i = 0; i < count; i++)
            icon.Arc(c, firstRadius + (i * 12f), -48f, 48f, Stroke * 0.85f, color);
        return icon;
    }

    /// <summary>An X of two strokes centred on <paramref name="c"/>.</summary>
    public static VectorIcon Cross(this VectorIcon icon, Vector2 c, float size, float width, Color color)
    {
        var h = size / 2f;
        return icon.Line(c + new Vector2(-h, -h), c + new Vector2(h, h), width, color)
            .Line(c + new Vector2(-h, h), c + new Vector2(h, -h), width, color);
    }

    /// <summary>
    /// A slash with a gap cut around it through what is painted so far, the usual "off" mark. Draw the glyph on an
    /// icon without a plate, slash it, then put the plate behind (<see cref="PlateBehind"/>).
    /// </summary>
    public static VectorIcon Slash(this VectorIcon icon, Vector2 from, Vector2 to, Color color, float width = Stroke)
    {
        ArgumentNullException.ThrowIfNull(icon);
        icon.Cut(i => i.Line(from, to, width * 2.6f, Color.White));
        return icon.Line(from, to, width, color);
    }

    /// <summary>A play triangle pointing right, centred on <paramref name="c"/>.</summary>
    public static VectorIcon PlayTriangle(this VectorIcon icon, Vector2 c, float size, Color color)
    {
        var h = size / 2f;
        return icon.Polygon(color, 3f,
            new Vector2(c.X - (h * 0.72f), c.Y - h),
            new Vector2(c.X + h, c.Y),
            new Vector2(c.X - (h * 0.72f), c.Y + h));
    }

    /// <summary>Two pause bars centred on <paramref name="c"/>.</summary>
    public static VectorIcon PauseBars(this VectorIcon icon, Vector2 c, float size, Color color)
    {
        var h = size / 2f;
        var w = size * 0.26f;
        return icon.RoundRect(c.X - (h * 0.7f), c.Y - h, w, size, w * 0.3f, color)
            .RoundRect(c.X + (h * 0.7f) - w, c.Y - h, w, size, w * 0.3f, color);
    }

    /// <summary>A stroke from <paramref name="from"/> to <paramref name="to"/> with an open arrow head at its end.</summary>
    public static VectorIcon Arrow(this VectorIcon icon, Vector2 from, Vector2 to, float head, Color color, float width = Stroke)
    {
        var d = to - from;
        var len = d.Length();
        if (len <= 0f)
            return icon;
        d /= len;
        var n = new Vector2(-d.Y, d.X);
        icon.Line(from, to, width, color);
        icon.Line(to, to - (d * head) + (n * head * 0.8f), width, color);
        return icon.Line(to, to - (d * head) - (n * head * 0.8f), width, color);
    }

    /// <summary>Three stacked lines (a menu).</summary>
    public static VectorIcon Bars(this VectorIcon icon, Vector2 c, float width, float spacing, Color color)
    {
        for (var i = -1; i <= 1; i++)
        {
            var y = c.Y + (i * spacing);
            icon.Line(new Vector2(c.X - (width / 2f), y), new Vector2(c.X + (width / 2f), y), Stroke, color);
        }
        return icon;
    }

    /// <summary>An "i" in a ring.</summary>
    public static VectorIcon InfoMark(this VectorIcon icon, Vector2 c, float radius, Color color)
    {
        icon.Ring(c, radius, Stroke * 0.85f, color);
        icon.Circle(c + new Vector2(0f, -radius * 0.45f), Stroke * 0.72f, color);
        return icon.Line(c + new Vector2(0f, -radius * 0.08f), c + new Vector2(0f, radius * 0.52f), Stroke * 1.15f, color);
    }

    /// <summary>Two beamed notes, about <paramref name="size"/> units across, centred on <paramref name="c"/>.</summary>
    public static VectorIcon Notes(this VectorIcon icon, Vector2 c, float size, Color color)
    {
        var s = size / 50f;
        Vector2 P(float x, float y) => c + (new Vector2(x, y) * s);
        icon.Circle(P(-15f, 17f), 8.5f * s, color);
        icon.Circle(P(13f, 12f), 8.5f * s, color);
        icon.Line(P(-7.5f, 17f), P(-7.5f, -17f), Stroke * 0.8f * s, color);
        icon.Line(P(20.5f, 12f), P(20.5f, -22f), Stroke * 0.8f * s, color);
        return icon.Polygon(color, 0.5f, P(-7.5f, -15f), P(20.5f, -22f), P(20.5f, -12f), P(-7.5f, -5f));
    }

    /// <summary>A joystick seen from above: a base ring and a knob.</summary>
    public static VectorIcon Stick(this VectorIcon icon, Vector2 c, float radius, Color color)
    {
        icon.Ring(c, radius, Stroke * 0.7f, color);
        return icon.Circle(c, radius * 0.5f, color);
    }

    /// <summary>A camera body with its lens towards <paramref name="direction"/> (degrees, 0 right, 90 down), centred on <paramref name="c"/>.</summary>
    public static VectorIcon Camera(this VectorIcon icon, Vector2 c, float size, float direction, Color color)
    {
        var a = direction * MathX.Deg2Rad;
        var f = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var n = new Vector2(-f.Y, f.X);
        var h = size / 2f;
        Vector2 P(float along, float across) => c + (f * along * h) + (n * across * h);
        icon.Polygon(color, 2.5f, P(-0.9f, -0.55f), P(0.35f, -0.55f), P(0.35f, 0.55f), P(-0.9f, 0.55f));
        return icon.Polygon(color, 1.5f, P(0.35f, -0.22f), P(0.95f, -0.5f), P(0.95f, 0.5f), P(0.35f, 0.22f));
    }
}
