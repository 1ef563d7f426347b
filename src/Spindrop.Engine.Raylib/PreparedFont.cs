using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Spindrop.Engine.Raylib;

/// <summary>
/// The system font made ready without the GL context: the file found, its glyphs drawn and packed into one image.
/// That is most of a font's loading time, so it runs on a worker thread while the window opens; only the upload of
/// the image (<see cref="ToFont"/>) is left for the thread that draws.
/// </summary>
internal sealed unsafe class PreparedFont : IDisposable
{
    public const int Size = 48;

    // Raylib's own padding between glyphs in a font atlas.
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private PreparedFont(string file, GlyphInfo* glyphs, Rectangle* recs, int count, Image atlas)
    {
        File = file;
        _glyphs = glyphs;
        _recs = recs;
        Count = count;
        _atlas = atlas;
    }

    public string File { get; }

    public int Count { get; }

    /// <summary>The packed glyphs, RGBA, as the font's texture will hold them.</summary>
    public Image Atlas => _atlas;

    /// <summary>Starts preparing the system font on a worker thread.</summary>
    public static Task<PreparedFont?> Start() => Task.Run(Prepare);

    /// <summary>Finds and draws the system font; null when there is none this loader can read.</summary>
    public static PreparedFont? Prepare()
    {
        var file = SystemFont.Find();
        if (file is null)
            return null;
        byte[] data;
        try
        {
            data = System.IO.File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"font: cannot read {file}: {e.Message}");
            return null;
        }
        var codepoints = SystemFont.Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = codepoints)
            glyphs = RL.LoadFontData(d, data.Length, Size, c, codepoints.Length, FontType.Default);
        if (glyphs is null)
            return null;
        Rectangle* recs;
        var atlas = RL.GenImageFontAtlas(glyphs, &recs, codepoints.Length, Size, Padding, 0);
        if (atlas.Data is null || recs is null)
        {
            RL.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        // As raylib's own loader does: each glyph's image becomes its part of the atlas.
        for (var i = 0; i < codepoints.Length; i++)
        {
            RL.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = RL.ImageFromImage(atlas, recs[i]);
        }
        RL.ImageFormat(ref atlas, PixelFormat.UncompressedR8G8B8A8);
        return new PreparedFont(file, glyphs, recs, codepoints.Length, atlas);
    }

    /// <summary>
    /// The font with its texture uploaded, without mipmaps; it owns the glyphs from then on (free it with UnloadFont).
    /// Raylib measures text only in a font that has a texture, wherever its glyphs are drawn from.
    /// </summary>
    public RlFont ToFont()
    {
        if (_glyphs is null)
            throw new InvalidOperationException("This prepared font was already turned into a font.");
        var font = new RlFont
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = RL.LoadTextureFromImage(_atlas),
        };
        _glyphs = null;
        _recs = null;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs is not null)
        {
            RL.UnloadFontData(_glyphs, Count);
            RL.MemFree(_recs);
            _glyphs = null;
            _recs = null;
        }
        if (_atlas.Data is not null)
        {
            RL.UnloadImage(_atlas);
            _atlas = default;
        }
    }
}
