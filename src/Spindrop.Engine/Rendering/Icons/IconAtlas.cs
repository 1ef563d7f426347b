namespace Spindrop.Engine;

/// <summary>
/// One texture holding every icon painted at the pixel sizes it is shown at, plus a white corner that flat shapes
/// are drawn with, so a whole panel of shapes and icons draws from one texture. Icons are packed in shelves; when
/// the texture is full it starts over (after a resize, the sizes of the old window are no longer needed).
/// </summary>
public sealed class IconAtlas
{
    /// <summary>Side of the white square in the top-left corner.</summary>
    public const int WhiteSize = 4;

    private const int Gap = 2;

    private readonly Dictionary<(VectorIcon Icon, int W, int H), Entry> _entries = [];
    private int _shelfX;
    private int _shelfY;
    private int _shelfHeight;

    // The white square and the reserved pictures lie stacked at the left, above _top and left of _reservedRight;
    // shelves that start beside them begin to their right.
    private int _top = WhiteSize + Gap;
    private int _reservedRight = WhiteSize;

    public IconAtlas(int size = 2048)
    {
        if (size < 64)
            throw new ArgumentOutOfRangeException(nameof(size), size, "An icon atlas is at least 64 pixels square.");
        Texture = new Texture(size, size) { Name = "IconAtlas" };
        Reset();
    }

    public Texture Texture { get; }

    /// <summary>The white square, in texture pixels; a flat colour drawn from its middle is exact.</summary>
    public static ScreenRect WhiteRect => new(1f, 1f, WhiteSize - 2, WhiteSize - 2);

    public int IconCount => _entries.Count;

    /// <summary>The part of the texture changed since <see cref="TakeChanged"/> was last called, or null.</summary>
    public ScreenRect? Changed { get; private set; }

    /// <summary>The changed part, forgotten as it is handed over (a backend uploads just that).</summary>
    public ScreenRect? TakeChanged()
    {
        var c = Changed;
        Changed = null;
        return c;
    }

    /// <summary>How many times the atlas filled up and started over.</summary>
    public int Restarts { get; private set; }

    /// <summary>
    /// Puts a picture made elsewhere (the font's glyphs) into the atlas for good, below what is reserved already, so
    /// what is drawn from it batches with the icons. Icons painted so far are dropped. Null when it does not fit in
    /// what leaves a quarter of the atlas's width and height for icons.
    /// </summary>
    public ScreenRect? Reserve(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var size = Texture.Width;
        if (width <= 0 || height <= 0 || width > size * 3 / 4 || _top + height > size * 3 / 4 || rgba.Length < width * height * 4)
            return null;
        var y0 = _top;
        for (var y = 0; y < height; y++)
            rgba.Slice(y * width * 4, width * 4).CopyTo(Texture.Pixels.AsSpan(((y0 + y) * size) * 4, width * 4));
        _top += height + Gap;
        _reservedRight = Math.Max(_reservedRight, width);
        Reset();
        Touch(new ScreenRect(0f, 0f, size, Texture.Height));
        return new ScreenRect(0f, y0, width, height);
    }

    /// <summary>
    /// Where the icon painted at <paramref name="width"/> × <paramref name="height"/> pixels lies in the texture,
    /// painting it first if needed. Null when it cannot fit even in an empty atlas.
    /// </summary>
    public ScreenRect? Find(VectorIcon icon, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(icon);
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        var key = (icon, width, height);
        if (_entries.TryGetValue(key, out var e) && e.Version == icon.Version)
            return e.Rect;
        var size = Texture.Width;
        if (width + (2 * Gap) > size || height + (2 * Gap) > size)
            return null;
        if (!Place(width, height, out var x, out var y))
        {
            Reset();
            Restarts++;
            if (!Place(width, height, out x, out y))
                return null;
        }
        icon.PaintInto(Texture.Pixels, size, x, y, width, height);
        Texture.MarkChanged();
        Touch(new ScreenRect(x, y, width, height));
        var rect = new ScreenRect(x, y, width, height);
        _entries[key] = new Entry(rect, icon.Version);
        return rect;
    }

    private bool Place(int width, int height, out int x, out int y)
    {
        var size = Texture.Width;
        if (_shelfX + width + Gap > size)
        {
            _shelfY += _shelfHeight + Gap;
            // Too wide for the room beside the reserved pictures: the next shelf starts below them.
            if (LeftAt(_shelfY) + width + Gap > size)
                _shelfY = Math.Max(_shelfY, _top);
            _shelfX = LeftAt(_shelfY);
            _shelfHeight = 0;
        }
        if (_shelfY + height + Gap > size)
        {
            x = y = 0;
            return false;
        }
        x = _shelfX;
        y = _shelfY;
        _shelfX += width + Gap;
        _shelfHeight = Math.Max(_shelfHeight, height);
        return true;
    }

    private void Touch(ScreenRect r) => Changed = Changed is { } c ? c.Union(r) : r;

    private int LeftAt(int y) => y < _top ? _reservedRight + Gap : Gap;

    private void Reset()
    {
        _entries.Clear();
        var size = Texture.Width;
        for (var y = 0; y < Texture.Height; y++)
        {
            var from = y < _top ? _reservedRight : 0;
            Array.Clear(Texture.Pixels, ((y * size) + from) * 4, (size - from) * 4);
        }
        for (var y = 0; y < WhiteSize; y++)
        {
            for (var x = 0; x < WhiteSize; x++)
                Texture.SetPixel(x, y, Color.White);
        }
        _shelfY = Gap;
        _shelfX = LeftAt(_shelfY);
        _shelfHeight = 0;
        Texture.MarkChanged();
        Touch(new ScreenRect(0f, 0f, size, Texture.Height));
    }

    private readonly record struct Entry(ScreenRect Rect, int Version);
}
