/*
 * Loads a PNG into managed memory and answers questions about its pixels, so window tests can
 * check what was drawn. Load is the way in; the counting methods then work on the copied array and
 * need no native memory.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Spindrop.Engine.Raylib.Tests;

/// <summary>The pixels of a PNG, read through the backend's decoder (no window needed).</summary>
internal sealed class ScreenshotImage
{
    private ScreenshotImage(int width, int height, Raylib_cs.Color[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public Raylib_cs.Color[] Pixels { get; }

    public static unsafe ScreenshotImage Load(string path)
    {
        var image = RL.LoadImage(path);
        // A file that cannot be read gives an image of zero width, so the test stops here with the
        // path in its message.
        Assert.True(image.Width > 0, $"{path} is not an image the decoder reads");
        var colors = RL.LoadImageColors(image);
        // The colours are copied out because the native buffer is released below, while the result
        // lives on.
        var pixels = new Raylib_cs.Color[image.Width * image.Height];
        for (var i = 0; i < pixels.Length; i++)
            pixels[i] = colors[i];
        RL.UnloadImageColors(colors);
        var result = new ScreenshotImage(image.Width, image.Height, pixels);
        RL.UnloadImage(image);
        return result;
    }

    /// <summary>
    /// Rows lie one after another from the top: in a picture 400 wide, (150, 75) is index 30150.
    /// </summary>
    public Raylib_cs.Color At(int x, int y) => Pixels[(y * Width) + x];

    /// <summary>
    /// Packs red, green and blue into one number; alpha is left out, so it makes no difference.
    /// </summary>
    public int DistinctColours() => Pixels.Select(static c => (c.R << 16) | (c.G << 8) | c.B).Distinct().Count();

    /// <summary>How many pixels in the columns [x0, x1) are mostly of the given channel (0 red, 1 green, 2 blue).</summary>
    public int CountDominant(int channel, int x0, int x1)
    {
        var n = 0;
        for (var y = 0; y < Height; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var c = At(x, y);
                var (main, a, b) = channel switch
                {
                    0 => (c.R, c.G, c.B),
                    1 => (c.G, c.R, c.B),
                    _ => (c.B, c.R, c.G),
                };
                // The channel must lead both others by more than 80: (200, 100, 90) counts as red,
                // while (200, 130, 0), white and yellow do not.
                if (main > 150 && main > a + 80 && main > b + 80)
                    n++;
            }
        }
        return n;
    }
}
