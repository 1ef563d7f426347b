/*
 * Covers how sound clips are made from samples, written and read as WAV, and loaded through the
 * null audio device. Bad arguments to AudioClip.Create throw, whereas WavFile and the device
 * return a result holding either a clip or an error text, and the tests pin both manners. Wav
 * builds files byte by byte in memory, so formats and faults can be tried without sample files.
 * Only tests that need a path write to the temporary folder, which Dispose removes.
 */
using System.Buffers.Binary;

namespace Spindrop.Engine.Tests.Audio;

public sealed class AudioClipTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spindrop-audio-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_clip_made_from_samples_knows_its_length_and_keeps_its_own_copy()
    {
        var samples = new float[] { 0.1f, -0.1f, 0.2f, -0.2f, 0.3f, -0.3f };
        var clip = AudioClip.Create("blip", samples, 2, 1000);
        // Changing the caller's array after the call shows whether the clip copied it. The length
        // follows from 6 samples / 2 channels = 3 frames, and 3 / 1000 Hz = 0.003 s.
        samples[0] = 9f;

        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(0.003, clip.Length, 9);
        Assert.Equal(0.1f, clip.Samples[0]);
        Assert.False(clip.IsStreaming);
    }

    [Theory]
    [InlineData(3, 2, 1000, "whole number of 2-channel frames")]
    [InlineData(2, 0, 1000, "1 to 8 channels")]
    [InlineData(2, 9, 1000, "1 to 8 channels")]
    [InlineData(2, 1, 500, "sample rate")]
    public void A_clip_with_a_format_we_cannot_play_is_refused_by_name(int sampleCount, int channels, int rate, string why)
    {
        // ThrowsAny also accepts types derived from ArgumentException. The message must quote the
        // clip's name, so whoever reads it knows which sound was refused.
        var e = Assert.ThrowsAny<ArgumentException>(() => AudioClip.Create("bad one", new float[sampleCount], channels, rate));

        Assert.Contains("\"bad one\"", e.Message, StringComparison.Ordinal);
        Assert.Contains(why, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_written_wav_reads_back_as_the_same_sound()
    {
        var chime = AudioSourceTests.Tone(1.5, 44100);
        var path = Path.Combine(_dir, "chime.wav");
        // The stream has to be closed before the file is loaded again, or the reader could find it
        // locked or incomplete.
        using (var f = File.Create(path))
            WavFile.Write(f, chime);

        var back = WavFile.Load(path).Clip!;

        Assert.Equal("chime", back.Name);
        Assert.Equal((chime.FrameCount, chime.Channels, chime.SampleRate), (back.FrameCount, back.Channels, back.SampleRate));
        // Checks every 97th sample to keep the loop short. The tolerance of 1e-4 leaves room for
        // 16-bit rounding, where one step is 1/32768, about 3e-5.
        for (var i = 0; i < chime.Samples.Length; i += 97)
            Assert.Equal(chime.Samples[i], back.Samples[i], 1e-4f);
    }

    /// <summary>
    /// Integer formats scale so that the lowest value is -1: 8-bit samples are unsigned around 128,
    /// so 0xFF gives 127 / 128 = 0.9921875, and 16-bit 0x4000 gives 16384 / 32768 = 0.5. The second
    /// float sample is NaN and must come out as 0.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0x00, 0x80, 0xFF }, new[] { -1f, 0f, 0.9921875f })]
    [InlineData(1, 16, new byte[] { 0x00, 0x80, 0xFF, 0x7F }, new[] { -1f, 0.99997f })]
    [InlineData(1, 24, new byte[] { 0x00, 0x00, 0x80, 0x00, 0x00, 0x40 }, new[] { -1f, 0.5f })]
    [InlineData(1, 32, new byte[] { 0x00, 0x00, 0x00, 0xC0 }, new[] { -0.5f })]
    [InlineData(3, 32, new byte[] { 0x00, 0x00, 0x00, 0x3F, 0x00, 0x00, 0xC0, 0x7F }, new[] { 0.5f, 0f })]
    [InlineData(0xFFFE, 16, new byte[] { 0x00, 0x40 }, new[] { 0.5f })]
    public void Wav_sample_formats_decode_to_floats(int format, int bits, byte[] data, float[] expected)
    {
        var clip = WavFile.Read(Wav(format, channels: 1, rate: 8000, bits, data), "x").Clip!;

        Assert.Equal(expected.Length, clip.Samples.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.Equal(expected[i], clip.Samples[i], 1e-4f);
    }

    [Fact]
    public void A_wav_cut_short_inside_its_data_keeps_the_whole_frames_that_are_there()
    {
        var bytes = Wav(1, channels: 2, rate: 8000, bits: 16, new byte[40]);

        // The header still promises 40 data bytes but 33 remain. At 4 bytes a frame that makes 8
        // whole frames, and the odd byte is dropped.
        var clip = WavFile.Read(bytes.AsSpan(0, bytes.Length - 7), "cut").Clip!;

        Assert.Equal(8, clip.FrameCount);
    }

    [Theory]
    [InlineData("empty", "not a WAVE file")]
    [InlineData("text", "not a WAVE file")]
    [InlineData("no-data", "no data chunk")]
    [InlineData("data-first", "before the format chunk")]
    [InlineData("short-format", "format chunk is too short")]
    [InlineData("adpcm", "format 2 with 4 bits")]
    [InlineData("no-channels", "0 channels")]
    [InlineData("no-rate", "0 Hz")]
    public void A_damaged_wav_gives_a_message_not_an_exception(string fault, string message)
    {
        // Each case breaks one thing. With no samples the file is 44 bytes, so its first 36 end
        // just before the data chunk; the text case starts with RIFF but lacks WAVE; the last arm
        // serves "no-rate".
        var bytes = fault switch
        {
            "empty" => [],
            "text" => "RIFF....just some text"u8.ToArray(),
            "no-data" => Wav(1, 1, 8000, 16, [])[..36],
            "data-first" => [.. "RIFF\0\0\0\0WAVEdata\u0002\0\0\0\0\0"u8],
            "short-format" => [.. "RIFF\0\0\0\0WAVEfmt \u0004\0\0\0\u0001\0\u0001\0"u8],
            "adpcm" => Wav(2, 1, 8000, 4, [0, 0]),
            "no-channels" => Wav(1, 0, 8000, 16, [0, 0]),
            _ => Wav(1, 1, 0, 16, [0, 0]),
        };

        var result = WavFile.Read(bytes, "bad");

        Assert.Null(result.Clip);
        Assert.Contains(message, result.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_null_device_loads_wav_by_path_or_file_url_and_says_why_it_cannot_load_the_rest()
    {
        using var device = new NullAudioDevice();
        var path = Path.Combine(_dir, "my song #1.wav");
        // 1600 bytes of 16-bit mono are 800 frames, or 0.1 s at 8000 Hz. The space and # in the
        // name matter: a URI parser would take a raw # as the start of a fragment, while
        // AbsoluteUri escapes both.
        File.WriteAllBytes(path, Wav(1, 1, 8000, 16, new byte[1600]));
        // The file exists, so its refusal must be about the format and not about a missing file.
        File.WriteAllBytes(Path.Combine(_dir, "tune.mp3"), [1, 2, 3]);

        Assert.Equal(0.1, device.LoadClip(path).Clip!.Length, 9);
        // URLs are formed by putting file:// in front of the raw path.
        Assert.Equal(0.1, device.LoadClip("file://" + path).Clip!.Length, 9);
        Assert.Equal(0.1, device.LoadClip(new Uri(path).AbsoluteUri).Clip!.Length, 9);

        Assert.Contains("no file", device.LoadClip(Path.Combine(_dir, "gone.wav")).Error, StringComparison.Ordinal);
        Assert.Contains("only WAV", device.LoadClip(Path.Combine(_dir, "tune.mp3")).Error, StringComparison.Ordinal);
        Assert.Contains("Only local files", device.LoadClip("http://example.org/a.wav").Error, StringComparison.Ordinal);
        Assert.NotNull(device.LoadClip("").Error);
    }

    // Extensible headers (format 0xFFFE) carry the real format in a sub-format GUID after 22 more bytes.
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] data)
    {
        // The 28 covers the 12-byte RIFF header, the 8-byte head of the format chunk and the
        // 8-byte head of the data chunk.
        var fmtSize = format == 0xFFFE ? 40 : 16;
        var b = new byte[28 + fmtSize + data.Length];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the tag and the size field themselves, hence 8 less than the
        // file.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), fmtSize);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), (ushort)format);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        // Multiplying before dividing by 8 keeps formats under a byte right: 8000 × 1 × 4 / 8 =
        // 4000 bytes a second.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), (ushort)bits);
        if (format == 0xFFFE)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(36), 22);
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(38), (ushort)bits);
            // The sub-format begins at 44; its first two bytes hold the real format, 1 for PCM.
            // The other bytes stay zero.
            BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(44), 1);
        }
        var dataAt = 20 + fmtSize;
        "data"u8.CopyTo(b.AsSpan(dataAt));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(dataAt + 4), data.Length);
        data.CopyTo(b, dataAt + 8);
        return b;
    }
}
