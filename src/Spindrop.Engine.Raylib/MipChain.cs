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
    /// <summary>
    /// Every level of <paramref name="rgba"/> (<paramref name="width"/> × <paramref name="height"/>, 4 bytes a pixel),
    /// largest first, end to end, in memory of its own that disposing gives back to the system at once: the atlas's
    /// chain is 21 MB, which the managed heap would keep after its one upload.
    /// </summary>
    public static MipLevels Build(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException("The picture is smaller than its size says.", nameof(rgba));
        var total = 0;
        var levels = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += w * h * 4;
            levels++;
            if (w == 1 && h == 1)
                break;
        }
        var chain = new MipLevels(total, levels);
        rgba[..(width * height * 4)].CopyTo(chain.Span);
        var from = 0;
        var (sw, sh) = (width, height);
        for (var level = 1; level < levels; level++)
        {
            var (dw, dh) = (Math.Max(1, sw / 2), Math.Max(1, sh / 2));
            var to = from + (sw * sh * 4);
            Halve(chain.Pointer, from, sw, sh, to, dw, dh);
            from = to;
            (sw, sh) = (dw, dh);
        }
        return chain;
    }

    private static void Halve(byte* chain, int from, int sw, int sh, int to, int dw, int dh)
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
        using var chain = Build(rgba, width, height);
        return Upload(chain, width, height);
    }

    /// <summary>A chain made by <see cref="Build"/> as a texture, filtered trilinearly; the chain can be disposed after.</summary>
    public static RlTexture Upload(MipLevels chain, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(chain);
        var texture = new RlTexture
        {
            Id = Rlgl.LoadTexture(chain.Pointer, width, height, PixelFormat.UncompressedR8G8B8A8, chain.Levels),
            Width = width,
            Height = height,
            Mipmaps = chain.Levels,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }
}

/// <summary>A mip chain in native memory, freed when disposed.</summary>
internal sealed unsafe class MipLevels : IDisposable
{
    private byte* _data;

    public MipLevels(int length, int levels)
    {
        Length = length;
        Levels = levels;
        _data = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)length);
    }

    public int Length { get; }

    public int Levels { get; }

    public byte* Pointer
    {
        get
        {
            ObjectDisposedException.ThrowIf(_data is null, this);
            return _data;
        }
    }

    public Span<byte> Span => new(Pointer, Length);

    public void Dispose()
    {
        if (_data is null)
            return;
        System.Runtime.InteropServices.NativeMemory.Free(_data);
        _data = null;
        GC.SuppressFinalize(this);
    }

    ~MipLevels()
    {
        if (_data is not null)
            System.Runtime.InteropServices.NativeMemory.Free(_data);
    }
}
