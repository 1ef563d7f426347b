using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Spindrop.Engine.Raylib;

/// <summary>
/// Uploads an RGBA picture with its mipmaps made here, each level the 2 × 2 average of the one above. A software GL
/// makes mipmaps with a shader it must first compile, about a tenth of a second for the first big texture, which
/// would freeze the frame that uploads it; averaging on the CPU takes a few milliseconds.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>Every level of <paramref name="rgba"/> (<paramref name="width"/> × <paramref name="height"/>, 4 bytes a pixel), largest first, end to end.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height, out int levels)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException("The picture is smaller than its size says.", nameof(rgba));
        var total = 0;
        levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * 4;
            levels++;
            if (w == 1 && h == 1)
                break;
        }
        var chain = new byte[total];
        rgba[..(width * height * 4)].CopyTo(chain);
        var from = 0;
        var (sw, sh) = (width, height);
        for (var level = 1; level < levels; level++)
        {
            var (dw, dh) = (Math.Max(1, sw / 2), Math.Max(1, sh / 2));
            var to = from + (sw * sh * 4);
            Halve(chain, from, sw, sh, to, dw, dh);
            from = to;
            (sw, sh) = (dw, dh);
        }
        return chain;
    }

    private static void Halve(byte[] chain, int from, int sw, int sh, int to, int dw, int dh)
    {
        // Rows in parallel only where there are enough of them to pay for it.
        var options = new ParallelOptions { MaxDegreeOfParallelism = dh >= 256 ? Math.Max(1, Environment.ProcessorCount / 4) : 1 };
        Parallel.For(0, dh, options, y =>
        {
            var y0 = Math.Min(sh - 1, y * 2);
            var y1 = Math.Min(sh - 1, (y * 2) + 1);
            for (var x = 0; x < dw; x++)
            {
                var x0 = Math.Min(sw - 1, x * 2);
                var x1 = Math.Min(sw - 1, (x * 2) + 1);
                var a = from + (((y0 * sw) + x0) * 4);
                var b = from + (((y0 * sw) + x1) * 4);
                var c = from + (((y1 * sw) + x0) * 4);
                var d = from + (((y1 * sw) + x1) * 4);
                var o = to + (((y * dw) + x) * 4);
                for (var k = 0; k < 4; k++)
                    chain[o + k] = (byte)((chain[a + k] + chain[b + k] + chain[c + k] + chain[d + k] + 2) >> 2);
            }
        });
    }

    /// <summary>The picture as a texture with all its mipmaps, filtered trilinearly.</summary>
    public static RlTexture Load(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var chain = Build(rgba, width, height, out var levels);
        return Upload(chain, width, height, levels);
    }

    /// <summary>A chain made by <see cref="Build"/> as a texture, filtered trilinearly.</summary>
    public static RlTexture Upload(byte[] chain, int width, int height, int levels)
    {
        ArgumentNullException.ThrowIfNull(chain);
        RlTexture texture;
        fixed (byte* p = chain)
        {
            texture = new RlTexture
            {
                Id = Rlgl.LoadTexture(p, width, height, PixelFormat.UncompressedR8G8B8A8, levels),
                Width = width,
                Height = height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}
