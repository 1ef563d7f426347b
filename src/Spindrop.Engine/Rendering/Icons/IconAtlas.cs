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

    /// <summary>How many times the atlas filled up and started over.</summary>
    public int Restarts { get; private set; }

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
        if (width + (2 * Gap) > size || height + (2 * Gap) > size - WhiteSize)
            return null;
        if (!Place(width, height, out var x, out var y))
        {
            Reset();
            Restarts++;
            Place(width, height, out x, out y);
        }
        icon.PaintInto(Texture.Pixels, size, x, y, width, height);
        Texture.MarkChanged();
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
            _shelfX = Gap;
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

    private void Reset()
    {
        _entries.Clear();
        Array.Clear(Texture.Pixels);
        for (var y = 0; y < WhiteSize; y++)
        {
            for (var x = 0; x < WhiteSize; x++)
                Texture.SetPixel(x, y, Color.White);
        }
        _shelfX = WhiteSize + Gap;
        _shelfY = Gap;
        _shelfHeight = WhiteSize;
        Texture.MarkChanged();
    }

    private readonly record struct Entry(ScreenRect Rect, int Version);
}
