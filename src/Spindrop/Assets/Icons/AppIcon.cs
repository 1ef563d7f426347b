using System.Buffers.Binary;
using System.IO.Compression;

namespace Spindrop.Assets;

/// <summary>
/// The program's own icon, drawn by code: a spinning top on its tip with the swirl of its spin, on a rounded
/// night-blue tile. The release archives carry it as a PNG for the desktop entry (<c>--write-icon</c>).
/// </summary>
public static class AppIcon
{
    private static readonly Color Tile = new(0.08f, 0.12f, 0.24f);
    private static readonly Color Body = new(0.95f, 0.45f, 0.16f);
    private static readonly Color Cap = new(1f, 0.75f, 0.3f);
    private static readonly Color Band = new(0.55f, 0.16f, 0.22f);
    private static readonly Color Stem = new(0.9f, 0.92f, 0.96f);
    private static readonly Color Swirl = new(0.45f, 0.8f, 1f, 0.9f);

    public static VectorIcon Make()
    {
        var icon = new VectorIcon("Spindrop");
        icon.RoundRect(2f, 2f, 96f, 96f, 20f, Tile);
        // The spin: two arcs around the widest part, one in front of the body and one behind it.
        icon.Arc(new Vector2(50f, 50f), 40f, 200f, 330f, 4f, Swirl);
        icon.Line(new Vector2(47f, 8f), new Vector2(53f, 8f), 8f, Stem);
        icon.RoundRect(46f, 8f, 8f, 28f, 3f, Stem);
        icon.Polygon(Cap, 3f, new Vector2(24f, 34f), new Vector2(76f, 34f), new Vector2(86f, 46f), new Vector2(14f, 46f));
        icon.Polygon(Body, 3f, new Vector2(14f, 46f), new Vector2(86f, 46f), new Vector2(54f, 88f), new Vector2(46f, 88f));
        icon.Polygon(Band, 1f, new Vector2(22f, 56f), new Vector2(78f, 56f), new Vector2(72f, 64f), new Vector2(28f, 64f));
        icon.Line(new Vector2(50f, 88f), new Vector2(50f, 95f), 3f, Stem);
        icon.Arc(new Vector2(50f, 50f), 40f, 20f, 150f, 4f, Swirl);
        return icon;
    }

    /// <summary>Writes the icon as a <paramref name="size"/> × <paramref name="size"/> RGBA PNG to <paramref name="path"/>.</summary>
    public static void WritePng(string path, int size = 256)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var rgba = new byte[size * size * 4];
        Make().PaintInto(rgba, size, 0, 0, size, size);
        using var file = File.Create(path);
        Png.Write(file, rgba, size, size);
    }

    /// <summary>A plain RGBA PNG: one IDAT of zlib-compressed rows, each with no filter.</summary>
    internal static class Png
    {
        private static readonly uint[] CrcTable = MakeCrcTable();

        public static void Write(Stream output, byte[] rgba, int width, int height)
        {
            output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
            var header = new byte[13];
            BinaryPrimitives.WriteInt32BigEndian(header, width);
            BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
            header[8] = 8; // bits per channel
            header[9] = 6; // RGBA
            Chunk(output, "IHDR", header);
            using var rows = new MemoryStream();
            using (var z = new ZLibStream(rows, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (var y = 0; y < height; y++)
                {
                    z.WriteByte(0);
                    z.Write(rgba, y * width * 4, width * 4);
                }
            }
            Chunk(output, "IDAT", rows.ToArray());
            Chunk(output, "IEND", []);
        }

        private static void Chunk(Stream output, string type, byte[] data)
        {
            Span<byte> word = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
            output.Write(word);
            var typed = new byte[4 + data.Length];
            System.Text.Encoding.ASCII.GetBytes(type, typed);
            data.CopyTo(typed, 4);
            output.Write(typed);
            BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typed));
            output.Write(word);
        }

        private static uint Crc(byte[] bytes)
        {
            var c = 0xFFFFFFFFu;
            foreach (var b in bytes)
                c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
            return c ^ 0xFFFFFFFFu;
        }

        private static uint[] MakeCrcTable()
        {
            var table = new uint[256];
            for (var n = 0u; n < 256; n++)
            {
                var c = n;
                for (var k = 0; k < 8; k++)
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                table[n] = c;
            }
            return table;
        }
    }
}
