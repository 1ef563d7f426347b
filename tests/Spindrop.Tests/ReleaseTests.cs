/*
 * Runs the program's entry point inside the test process for --version and --write-icon, and
 * checks the exit code and what is printed or written. The icon is decoded by ReadPng into a plain
 * RGBA buffer, so that single pixels can be checked at fixed places.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Spindrop.Tests;

/// <summary>What the release archives take from the program itself: its version line and its icon.</summary>
public class ReleaseTests
{
    [Fact]
    public void The_version_line_names_the_version_and_the_commit_of_the_build()
    {
        var (code, output, _) = ConsoleCapture.Run(() => Program.Run(["--version"]));

        Assert.Equal(0, code);
        // A suffix may follow the three numbers, and the commit is exactly 12 lower-case hex
        // digits: "Spindrop 1.2.3-rc1 (commit 0123456789ab)" would match.
        Assert.Matches(@"^Spindrop \d+\.\d+\.\d+\S* \(commit [0-9a-f]{12}\)$", output.Trim());
    }

    [Fact]
    public void The_icon_is_a_png_of_a_top_on_a_rounded_tile()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, "spindrop.png");
        var (code, _, _) = ConsoleCapture.Run(() => Program.Run(["--write-icon", path]));
        Assert.Equal(0, code);

        var (width, height, rgba) = ReadPng(File.ReadAllBytes(path));
        Assert.Equal((256, 256), (width, height));
        // Four bytes a pixel, row after row from the top: pixel (128, 12) starts at (12 * 256 +
        // 128) * 4 = 12800.
        byte[] Pixel(int x, int y) => rgba.AsSpan(((y * width) + x) * 4, 4).ToArray();
        // The tile's rounded corner is clear, its edge opaque, and the top's body is orange in the middle.
        Assert.Equal(0, Pixel(1, 1)[3]);
        Assert.Equal(255, Pixel(128, 12)[3]);
        var body = Pixel(128, 185);
        Assert.True(body[0] > 200 && body[1] is > 80 and < 160 && body[2] < 80, $"body pixel {string.Join(",", body)}");

        // The folder does not exist, so the write fails, and that has to end in a message and exit
        // code 2 rather than an exception.
        var (bad, _, err) = ConsoleCapture.Run(() => Program.Run(["--write-icon", Path.Combine(dir.Path, "no", "such", "folder.png")]));
        Assert.Equal(2, bad);
        Assert.StartsWith("spindrop: --write-icon", err, StringComparison.Ordinal);
    }

    // Reads the plain PNGs the program writes: one IDAT, rows of RGBA with no filter.
    private static (int Width, int Height, byte[] Rgba) ReadPng(byte[] file)
    {
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], file[..4]);
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        // The chunks start after the 8-byte signature. Each has a 4-byte length, a 4-byte type,
        // its data and a 4-byte CRC, so the data begins at at + 8 and the next chunk 12 + length
        // bytes on.
        for (var at = 8; at < file.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 8));
                height = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 12));
            }
            else if (type == "IDAT")
            {
                idat.Write(file, at + 8, length);
            }
            at += 12 + length;
        }
        idat.Position = 0;
        using var rows = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
            z.CopyTo(rows);
        var raw = rows.ToArray();
        // One filter byte leads each row, so the 256 x 256 icon unpacks to 256 * 1025 = 262400
        // bytes.
        Assert.Equal(height * ((width * 4) + 1), raw.Length);
        var rgba = new byte[width * height * 4];
        // Leaves out the filter byte of each row, which closes the gaps: row 1 is read from byte
        // 1026 and lands at byte 1024.
        for (var y = 0; y < height; y++)
            raw.AsSpan((y * ((width * 4) + 1)) + 1, width * 4).CopyTo(rgba.AsSpan(y * width * 4));
        return (width, height, rgba);
    }
}
