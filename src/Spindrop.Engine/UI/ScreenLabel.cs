namespace Spindrop.Engine;

/// <summary>
/// Text in the system font (Latin and Cyrillic) inside the control's rectangle: lines break at '\n' and, with
/// <see cref="WordWrap"/>, where a line would leave the rectangle. Labels let the pointer through.
/// </summary>
public class ScreenLabel : ScreenControl
{
    private readonly List<string> _lines = [];
    private readonly List<float> _widths = [];
    private TextAlign _laidAlign;
    private string? _laidText;
    private float _laidSize;
    private float _laidWidth;
    private float _laidHeight;
    private bool _laidWrap;
    private bool _laidShrink;
    private float _fitSize;

    public string Text = "";

    /// <summary>Line height in points.</summary>
    public float FontSize = 24f;

    public Color Color = Color.White;

    public TextAlign Align = TextAlign.Left;

    public VerticalAlign VerticalAlign = VerticalAlign.Top;

    public bool WordWrap = true;

    /// <summary>
    /// Makes the text smaller (down to half, never below <see cref="ScreenControls.MinTextPixels"/>) when it would not
    /// fit the rectangle's height.
    /// </summary>
    public bool ShrinkToFit;

    /// <summary>Space between lines as a fraction of the line height.</summary>
    public float LineSpacing = 0.15f;

    /// <summary>The lines painted last, after breaking.</summary>
    public IReadOnlyList<string> Lines => _lines;

    protected internal override void Paint(IScreenPainter painter, ScreenRect rect, float scale)
    {
        base.Paint(painter, rect, scale);
        if (string.IsNullOrEmpty(Text) || !(FontSize > 0f) || !float.IsFinite(FontSize))
            return;
        var size = Fit(painter, MathF.Max(FontSize * scale, ScreenControls.MinTextPixels), rect.Width, rect.Height);
        var total = TextHeight(size);
        var y = VerticalAlign switch
        {
            VerticalAlign.Middle => rect.Y + ((rect.Height - total) / 2f),
            VerticalAlign.Bottom => rect.Bottom - total,
            _ => rect.Y,
        };
        var step = size * (1f + LineSpacing);
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (line.Length > 0)
            {
                var w = _widths[i];
                var x = Align switch
                {
                    TextAlign.Center => rect.X + ((rect.Width - w) / 2f),
                    TextAlign.Right => rect.Right - w,
                    _ => rect.X,
                };
                painter.DrawText(line, new Vector2(MathF.Round(x), MathF.Round(y)), size, Color);
            }
            y += step;
        }
    }

    /// <summary>
    /// The height in pixels the text takes when broken to <paramref name="width"/> pixels at <paramref name="scale"/>
    /// pixels per point, without shrinking: what a layout that grows the label to its text asks.
    /// </summary>
    public float HeightFor(IScreenPainter painter, float width, float scale)
    {
        ArgumentNullException.ThrowIfNull(painter);
        if (string.IsNullOrEmpty(Text) || !(FontSize > 0f) || !float.IsFinite(FontSize))
            return 0f;
        var size = MathF.Max(FontSize * scale, ScreenControls.MinTextPixels);
        BreakLines(painter, size, width);
        var height = TextHeight(size);
        // The lines broken here are not the painted ones: the next paint lays them out again.
        _laidText = null;
        return height;
    }

    private float TextHeight(float size) => _lines.Count == 0 ? 0f : (size * (1f + LineSpacing) * (_lines.Count - 1)) + size;

    // The lines and the size they are painted at, worked out again only when the text or the room for it changes:
    // labels are refreshed every frame, and breaking and shrinking measure every word.
    private float Fit(IScreenPainter painter, float size, float width, float height)
    {
        if (string.Equals(_laidText, Text, StringComparison.Ordinal) && _laidSize == size && _laidWidth == width &&
            _laidHeight == height && _laidWrap == WordWrap && _laidShrink == ShrinkToFit && _laidAlign == Align)
            return _fitSize;
        _laidAlign = Align;
        _laidText = Text;
        _laidSize = size;
        _laidWidth = width;
        _laidHeight = height;
        _laidWrap = WordWrap;
        _laidShrink = ShrinkToFit;
        BreakLines(painter, size, width);
        if (ShrinkToFit)
        {
            var floor = MathF.Max(size * 0.5f, MathF.Min(size, ScreenControls.MinTextPixels));
            while (size > floor && (TextHeight(size) > height + 0.5f || Widest(painter, size) > width + 0.5f))
            {
                size = MathF.Max(floor, size * 0.9f);
                BreakLines(painter, size, width);
            }
        }
        _fitSize = size;
        _widths.Clear();
        foreach (var line in _lines)
            _widths.Add(Align == TextAlign.Left || line.Length == 0 ? 0f : painter.MeasureText(line, size).X);
        return size;
    }

    private float Widest(IScreenPainter painter, float size)
    {
        var widest = 0f;
        foreach (var line in _lines)
            widest = MathF.Max(widest, painter.MeasureText(line, size).X);
        return widest;
    }

    private void BreakLines(IScreenPainter painter, float size, float width)
    {
        _lines.Clear();
        foreach (var raw in Text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (!WordWrap || width <= 0f || painter.MeasureText(raw, size).X <= width)
            {
                _lines.Add(raw);
                continue;
            }
            var line = "";
            foreach (var word in raw.Split(' '))
            {
                var tried = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && painter.MeasureText(tried, size).X > width)
                {
                    _lines.Add(line);
                    line = word;
                }
                else
                {
                    line = tried;
                }
            }
            _lines.Add(line);
        }
    }
}
