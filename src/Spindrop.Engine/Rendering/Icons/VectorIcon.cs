namespace Spindrop.Engine;

/// <summary>
/// A picture made of shapes in its own box of units (x right, y down, 100 × 100 unless given), painted at whatever
/// pixel size it is shown at, with smooth edges: it stays crisp from a 16-pixel button to a 4K panel. Shapes paint in
/// the order they are added; shapes added inside <see cref="Cut"/> erase what lies under them instead.
/// </summary>
public sealed class VectorIcon
{
    private readonly List<Shape> _shapes = [];
    private Blend _blend;

    public VectorIcon(string name, float width = 100f, float height = 100f)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(width > 0f) || !(height > 0f) || !float.IsFinite(width) || !float.IsFinite(height))
            throw new ArgumentOutOfRangeException(nameof(width), $"An icon's box needs a positive size, got {width} × {height}.");
        Name = name;
        Size = new Vector2(width, height);
    }

    public string Name { get; }

    /// <summary>The icon's box in its own units.</summary>
    public Vector2 Size { get; }

    public int ShapeCount => _shapes.Count;

    /// <summary>Raised whenever a shape is added, so painted copies of the icon can be thrown away.</summary>
    public int Version { get; private set; }

    public VectorIcon Circle(Vector2 centre, float radius, Color color) =>
        Add(new Shape(ShapeKind.Circle, color) { A = centre, Radius = radius });

    /// <summary>A circle's outline, <paramref name="width"/> thick, centred on the radius.</summary>
    public VectorIcon Ring(Vector2 centre, float radius, float width, Color color) =>
        Add(new Shape(ShapeKind.Ring, color) { A = centre, Radius = radius, Width = width });

    /// <summary>Part of a ring from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (0 is to the right, 90 is down), with round ends.</summary>
    public VectorIcon Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, float width, Color color)
    {
        var from = fromDegrees * MathX.Deg2Rad;
        var to = toDegrees * MathX.Deg2Rad;
        if (to < from)
            (from, to) = (to, from);
        return Add(new Shape(ShapeKind.Arc, color) { A = centre, Radius = radius, Width = width, From = from, To = to });
    }

    public VectorIcon RoundRect(float x, float y, float width, float height, float radius, Color color) =>
        Add(new Shape(ShapeKind.RoundRect, color) { A = new Vector2(x + (width / 2f), y + (height / 2f)), B = new Vector2(width / 2f, height / 2f), Radius = radius });

    /// <summary>A rounded rectangle's outline, <paramref name="lineWidth"/> thick, drawn inside its edge.</summary>
    public VectorIcon RoundRectOutline(float x, float y, float width, float height, float radius, float lineWidth, Color color)
    {
        var half = lineWidth / 2f;
        return Add(new Shape(ShapeKind.RoundRectOutline, color)
        {
            A = new Vector2(x + (width / 2f), y + (height / 2f)),
            B = new Vector2((width / 2f) - half, (height / 2f) - half),
            Radius = MathF.Max(0f, radius - half),
            Width = lineWidth,
        });
    }

    /// <summary>A straight stroke with round ends.</summary>
    public VectorIcon Line(Vector2 from, Vector2 to, float width, Color color) =>
        Add(new Shape(ShapeKind.Line, color) { A = from, B = to, Width = width });

    /// <summary>Strokes joining the points in order, round at every end and corner.</summary>
    public VectorIcon Polyline(float width, Color color, params Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        for (var i = 1; i < points.Length; i++)
            Line(points[i - 1], points[i], width, color);
        return this;
    }

    /// <summary>A filled polygon (any simple outline, points in order); <paramref name="rounding"/> grows it by that much with round corners.</summary>
    public VectorIcon Polygon(Color color, float rounding, params Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 3)
            throw new ArgumentException($"A polygon needs 3 points or more, got {points.Length}.", nameof(points));
        return Add(new Shape(ShapeKind.Polygon, color) { Points = [.. points], Radius = rounding });
    }

    /// <summary>Shapes added inside <paramref name="shapes"/> erase what is under them (a gap, a slash through a glyph).</summary>
    public VectorIcon Cut(Action<VectorIcon> shapes) => With(Blend.Erase, shapes);

    /// <summary>Shapes added inside <paramref name="shapes"/> go behind what is already painted (a plate under a cut glyph).</summary>
    public VectorIcon Behind(Action<VectorIcon> shapes) => With(Blend.Under, shapes);

    private VectorIcon With(Blend blend, Action<VectorIcon> shapes)
    {
        ArgumentNullException.ThrowIfNull(shapes);
        var was = _blend;
        _blend = blend;
        try
        {
            shapes(this);
        }
        finally
        {
            _blend = was;
        }
        return this;
    }

    /// <summary>Paints the icon into a new texture of this many pixels.</summary>
    public Texture ToTexture(int width, int height)
    {
        var t = new Texture(width, height) { Name = Name };
        PaintInto(t.Pixels, width, 0, 0, width, height);
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Paints the icon into the pixel rectangle (<paramref name="x0"/>, <paramref name="y0"/>, <paramref name="width"/>,
    /// <paramref name="height"/>) of an RGBA buffer <paramref name="stride"/> pixels wide, replacing what was there.
    /// The box keeps its proportions and is centred in the rectangle.
    /// </summary>
    public void PaintInto(byte[] rgba, int stride, int x0, int y0, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0)
            return;
        var scale = MathF.Min(width / Size.X, height / Size.Y);
        var offset = new Vector2((width - (Size.X * scale)) / 2f, (height - (Size.Y * scale)) / 2f);
        // Premultiplied colour of each pixel while the shapes are laid on.
        var acc = new Vector4[width * height];
        foreach (var s in _shapes)
            s.Paint(acc, width, height, scale, offset);
        for (var y = 0; y < height; y++)
        {
            var row = ((y0 + y) * stride) + x0;
            for (var x = 0; x < width; x++)
            {
                var c = acc[(y * width) + x];
                var i = (row + x) * 4;
                if (c.W <= 0.0005f)
                {
                    rgba[i] = rgba[i + 1] = rgba[i + 2] = rgba[i + 3] = 0;
                    continue;
                }
                rgba[i] = ToByte(c.X / c.W);
                rgba[i + 1] = ToByte(c.Y / c.W);
                rgba[i + 2] = ToByte(c.Z / c.W);
                rgba[i + 3] = ToByte(c.W);
            }
        }
    }

    private VectorIcon Add(Shape s)
    {
        s.Blend = _blend;
        _shapes.Add(s);
        Version++;
        return this;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)((v * 255f) + 0.5f), 0, 255);

    private enum Blend
    {
        Over,
        Erase,
        Under,
    }

    private enum ShapeKind
    {
        Circle,
        Ring,
        Arc,
        RoundRect,
        RoundRectOutline,
        Line,
        Polygon,
    }

    private sealed class Shape(ShapeKind kind, Color color)
    {
        public Vector2 A;
        public Vector2 B;
        public float Radius;
        public float Width;
        public float From;
        public float To;
        public Vector2[] Points = [];
        public Blend Blend;

        public void Paint(Vector4[] acc, int width, int height, float scale, Vector2 offset)
        {
            var (min, max) = Bounds();
            // One pixel of margin for the smoothed edge.
            var x0 = Math.Max(0, (int)MathF.Floor((min.X * scale) + offset.X) - 1);
            var y0 = Math.Max(0, (int)MathF.Floor((min.Y * scale) + offset.Y) - 1);
            var x1 = Math.Min(width, (int)MathF.Ceiling((max.X * scale) + offset.X) + 1);
            var y1 = Math.Min(height, (int)MathF.Ceiling((max.Y * scale) + offset.Y) + 1);
            var premul = new Vector4(color.R * color.A, color.G * color.A, color.B * color.A, color.A);
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    var p = (new Vector2(x + 0.5f, y + 0.5f) - offset) / scale;
                    var coverage = Math.Clamp(0.5f - (Distance(p) * scale), 0f, 1f);
                    if (coverage <= 0f)
                        continue;
                    ref var dst = ref acc[(y * width) + x];
                    dst = Blend switch
                    {
                        Blend.Erase => dst * (1f - coverage),
                        Blend.Under => dst + (premul * coverage * (1f - dst.W)),
                        _ => (premul * coverage) + (dst * (1f - (premul.W * coverage))),
                    };
                }
            }
        }

        private (Vector2 Min, Vector2 Max) Bounds()
        {
            switch (kind)
            {
                case ShapeKind.Circle:
                    return (A - new Vector2(Radius), A + new Vector2(Radius));
                case ShapeKind.Ring:
                case ShapeKind.Arc:
                    var r = Radius + (Width / 2f);
                    return (A - new Vector2(r), A + new Vector2(r));
                case ShapeKind.RoundRect:
                    return (A - B, A + B);
                case ShapeKind.RoundRectOutline:
                    var half = B + new Vector2(Width / 2f);
                    return (A - half, A + half);
                case ShapeKind.Line:
                    var w = new Vector2(Width / 2f);
                    return (Vector2.Min(A, B) - w, Vector2.Max(A, B) + w);
                default:
                    var lo = Points[0];
                    var hi = Points[0];
                    foreach (var pt in Points)
                    {
                        lo = Vector2.Min(lo, pt);
                        hi = Vector2.Max(hi, pt);
                    }
                    return (lo - new Vector2(Radius), hi + new Vector2(Radius));
            }
        }

        // Signed distance in icon units: negative inside.
        private float Distance(Vector2 p)
        {
            switch (kind)
            {
                case ShapeKind.Circle:
                    return Vector2.Distance(p, A) - Radius;
                case ShapeKind.Ring:
                    return MathF.Abs(Vector2.Distance(p, A) - Radius) - (Width / 2f);
                case ShapeKind.Arc:
                    return ArcDistance(p);
                case ShapeKind.RoundRect:
                    return BoxDistance(p - A, B, Radius);
                case ShapeKind.RoundRectOutline:
                    return MathF.Abs(BoxDistance(p - A, B, Radius)) - (Width / 2f);
                case ShapeKind.Line:
                    return SegmentDistance(p, A, B) - (Width / 2f);
                default:
                    return PolygonDistance(p) - Radius;
            }
        }

        private float ArcDistance(Vector2 p)
        {
            var d = p - A;
            var angle = MathF.Atan2(d.Y, d.X);
            // The angle brought into the turn that starts at From.
            while (angle < From)
                angle += MathF.Tau;
            while (angle > From + MathF.Tau)
                angle -= MathF.Tau;
            if (angle <= To)
                return MathF.Abs(d.Length() - Radius) - (Width / 2f);
            var start = A + (new Vector2(MathF.Cos(From), MathF.Sin(From)) * Radius);
            var end = A + (new Vector2(MathF.Cos(To), MathF.Sin(To)) * Radius);
            return MathF.Min(Vector2.Distance(p, start), Vector2.Distance(p, end)) - (Width / 2f);
        }

        private static float BoxDistance(Vector2 p, Vector2 half, float radius)
        {
            radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
            var q = Vector2.Abs(p) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        }

        private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
        {
            var ab = b - a;
            var len = ab.LengthSquared();
            var t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
            return Vector2.Distance(p, a + (ab * t));
        }

        private float PolygonDistance(Vector2 p)
        {
            var best = float.MaxValue;
            var inside = false;
            var pts = Points;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                best = MathF.Min(best, SegmentDistance(p, pts[j], pts[i]));
                var a = pts[i];
                var b = pts[j];
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
                    inside = !inside;
            }
            return inside ? -best : best;
        }
    }
}
