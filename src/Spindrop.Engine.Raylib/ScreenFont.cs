using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Spindrop.Engine.Raylib;

/// <summary>
/// The font the screen's text is drawn and measured with: a prepared system font whose glyphs are moved into the
/// screen painter's atlas when they fit, or the backend's built-in font. Unloads the font it owns.
/// </summary>
internal sealed unsafe class ScreenFont : IDisposable
{
    private const int MaxKeptTextBounds = 4096;

    private RlFont _font;
    private readonly bool _ownFont;
    private readonly Dictionary<(string Text, float Size), Vector2> _textBounds = [];

    /// <summary>Takes over <paramref name="font"/> (null: the built-in font) and puts its glyphs into <paramref name="screen"/>'s atlas.</summary>
    public ScreenFont(PreparedFont? font, ScreenBatcher screen)
    {
        (_font, _ownFont) = LoadFont(font);
        if (_ownFont)
        {
            var image = font!.Atlas;
            screen.FontInAtlas = MoveGlyphsIntoAtlas(_font, image, screen.Atlas);
            // The font's own texture is drawn from only when its glyphs did not fit the icon atlas. Mipmaps keep
            // small labels, drawn from the big atlas, from shimmering.
            if (!screen.FontInAtlas)
            {
                RL.UnloadTexture(_font.Texture);
                _font.Texture = MipChain.Load(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4), image.Width, image.Height);
            }
        }
        font?.Dispose();
    }

    /// <summary>The raylib font, for the painter to draw with.</summary>
    public RlFont Font => _font;

    /// <summary>A file path, or null for the backend's built-in font.</summary>
    public string? File { get; private set; }

    /// <summary>The space between glyphs at <paramref name="size"/>.</summary>
    public static float Spacing(float size) => size / 24f;

    public Vector2 Measure(string text, float size) => RL.MeasureTextEx(_font, text, size, Spacing(size));

    // The box the text's glyphs reach, from the font, with a margin for the glyphs' padding. Batching keeps the order
    // of whatever overlaps, so a box much bigger than the text splits the shapes drawn near it into more batches.
    // Labels mostly stay the same from frame to frame, so their measures are kept.
    public Vector2 Bounds(string text, float size)
    {
        if (_textBounds.TryGetValue((text, size), out var bounds))
            return bounds;
        if (_textBounds.Count >= MaxKeptTextBounds)
            _textBounds.Clear();
        bounds = RL.MeasureTextEx(_font, text, size, Spacing(size)) + new Vector2(size * 0.25f);
        _textBounds[(text, size)] = bounds;
        return bounds;
    }

    private (RlFont Font, bool Owned) LoadFont(PreparedFont? prepared)
    {
        if (prepared is not null)
        {
            var file = prepared.File;
            var font = prepared.ToFont();
            if (font.GlyphCount > 0 && font.Texture.Id != 0 && prepared.Atlas.Format == PixelFormat.UncompressedR8G8B8A8)
            {
                File = file;
                Log.Info($"font: {file}");
                return (font, true);
            }
            RL.UnloadFont(font);
        }
        File = null;
        Log.Info("font: the built-in font (no system font with Cyrillic found; Cyrillic text shows as '?')");
        return (RL.GetFontDefault(), false);
    }

    // The glyphs are copied into the icon atlas and the font's glyph rectangles moved to match, so a panel's text,
    // shapes and icons all draw from one texture. The font keeps its own texture for measuring and unloading.
    // The glyphs come from the font's image as prepared (RGBA), not read back from the GPU.
    private static bool MoveGlyphsIntoAtlas(RlFont font, Image image, IconAtlas atlas)
    {
        if (image.Width <= 0 || image.Height <= 0 || image.Format != PixelFormat.UncompressedR8G8B8A8)
            return false;
        var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
        if (atlas.Reserve(image.Width, image.Height, bytes) is not { } region)
        {
            Log.Debug($"font: its {image.Width} × {image.Height} glyph atlas does not fit the icon atlas; text draws in batches of its own");
            return false;
        }
        for (var i = 0; i < font.GlyphCount; i++)
        {
            font.Recs[i].X += region.X;
            font.Recs[i].Y += region.Y;
        }
        return true;
    }

    public void Dispose()
    {
        if (_ownFont)
            RL.UnloadFont(_font);
    }
}
