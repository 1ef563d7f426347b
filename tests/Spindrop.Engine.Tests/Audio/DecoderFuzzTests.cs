using Spindrop.TestFixtures;

namespace Spindrop.Engine.Tests.Audio;

/// <summary>
/// Every decoder against damaged copies of its fixture: bytes of the first few hundred changed, or the file cut
/// anywhere. Each must open and decode a bounded stretch, or fail with its own error; nothing else may escape.
/// </summary>
public sealed class DecoderFuzzTests : IDisposable
{
    private const int Cases = 300;

    // Damage stays in the headers, where the lengths, counts and offsets that steer a decoder live.
    private const int HeaderBytes = 400;

    // About two seconds of sound: enough to pass every header and pattern of the fixtures.
    private const int FramesRead = 96_000;

    // Managed memory one case may take: a module read whole stays under its cap, a streamed file under a block.
    private const long MaxAllocatedBytes = 2 * AudioFormats.TrackerBytes;

    private readonly string _dir = Directory.CreateTempSubdirectory("spindrop-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> Formats() => [.. MusicFixtures.Formats];

    [Theory]
    [MemberData(nameof(Formats))]
    public void Damaged_headers_and_cut_files_decode_or_fail_with_the_decoders_own_error(string format)
    {
        var whole = File.ReadAllBytes(MusicFixtures.Write(_dir, "whole", format));
        var random = new Random(20_000 + Array.IndexOf(MusicFixtures.Formats, format));
        var path = Path.Combine(_dir, "case." + format);
        var escaped = new List<string>();
        var block = new float[4096 * 8];
        for (var i = 0; i < Cases; i++)
        {
            var bytes = i % 5 == 4 ? whole[..random.Next(0, whole.Length)] : Mutate(whole, random);
            File.WriteAllBytes(path, bytes);
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                using var decoder = AudioDecoders.Open(path);
                Assert.InRange(decoder.Channels, 1, 8);
                long frames = 0;
                int n;
                while (frames < FramesRead && (n = decoder.Read(block)) > 0)
                {
                    Assert.InRange(n, 1, block.Length / decoder.Channels);
                    frames += n;
                }
            }
            catch (AudioDecodeException)
            {
                // The decoder's own failure: the player shows it and moves on.
            }
#pragma warning disable CA1031 // Anything else is what this test looks for.
            catch (Exception e)
#pragma warning restore CA1031
            {
                escaped.Add($"case {i}: {e.GetType().Name}: {e.Message}");
            }
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < MaxAllocatedBytes, $"case {i} allocated without bound");
        }
        Assert.Empty(escaped);
    }

    private static byte[] Mutate(byte[] whole, Random random)
    {
        var bytes = (byte[])whole.Clone();
        var span = Math.Min(bytes.Length, HeaderBytes);
        for (var k = random.Next(1, 9); k > 0; k--)
        {
            var at = random.Next(span);
            bytes[at] = random.Next(4) switch
            {
                0 => (byte)random.Next(256),
                1 => (byte)(bytes[at] ^ (1 << random.Next(8))),
                2 => 0xFF,
                _ => 0,
            };
        }
        return bytes;
    }
}
