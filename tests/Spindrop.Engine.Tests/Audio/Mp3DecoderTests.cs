namespace Spindrop.Engine.Tests.Audio;

/// <summary>
/// The managed MP3 decoder against libmpg123, the reference every Linux player uses, on files lame makes in the
/// shapes that trip decoders up: the encoder's lead-in and padding, the VBR header, tags before and after, no
/// gapless note, mono and stereo, MPEG-1 and MPEG-2 rates; and free format, which NLayer cannot follow.
/// </summary>
public sealed class Mp3DecoderTests : IDisposable
{
    // Both decode in floats from the same bits; they differ only in rounding.
    private const float Tolerance = 2e-3f;

    private readonly string _dir = Directory.CreateTempSubdirectory("spindrop-mp3-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, int, int, string[]> Encodings() => new()
    {
        { "mono 44 kHz at 64 kbit/s", 44100, 1, ["-b", "64"] },
        { "stereo 48 kHz at 128 kbit/s", 48000, 2, ["-b", "128"] },
        { "MPEG-2 mono 22 kHz", 22050, 1, ["-b", "32"] },
        { "MPEG-2 stereo 24 kHz", 24000, 2, ["-b", "48"] },
        { "VBR with its Xing header", 44100, 2, ["-V", "5"] },
        { "an ID3v2 tag before the first frame", 44100, 1, ["-b", "64", "--id3v2-only", "--tt", "Tune", "--tc", new string('c', 900)] },
        { "an ID3v1 tag after the last frame", 44100, 1, ["-b", "64", "--id3v1-only", "--tt", "Tune"] },
        { "no gapless tag", 44100, 1, ["-b", "64", "-t"] },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void It_plays_the_same_samples_as_libmpg123(string shape, int rate, int channels, string[] options)
    {
        var path = MusicFixtures.WriteMp3(Path.Combine(_dir, "tone.mp3"), seconds: 1.3, rate: rate, channels: channels, options);
        using var managed = new Mp3Decoder(path);
        using var reference = new Mpg123Decoder(path);

        Assert.Equal((reference.SampleRate, reference.Channels), (managed.SampleRate, managed.Channels));
        Assert.Equal(reference.FrameCount, managed.FrameCount);
        var expected = ReadAll(reference, 1000);
        var actual = ReadAll(managed, 777);
        Assert.True(expected.Length == actual.Length, $"{shape}: {actual.Length / channels} frames, libmpg123 {expected.Length / channels}");
        var worst = 0;
        for (var i = 1; i < actual.Length; i++)
        {
            if (Math.Abs(actual[i] - expected[i]) > Math.Abs(actual[worst] - expected[worst]))
                worst = i;
        }
        Assert.True(Math.Abs(actual[worst] - expected[worst]) <= Tolerance,
            $"{shape}: sample {worst} is {actual[worst]}, libmpg123 {expected[worst]}");

        // Again from the start, as a looping track does.
        managed.Rewind();
        Assert.Equal(actual, ReadAll(managed, 4096));
    }

    [Fact]
    public void Files_joined_end_to_end_play_whole_not_only_as_long_as_the_first_says()
    {
        var part = File.ReadAllBytes(MusicFixtures.WriteMp3(Path.Combine(_dir, "part.mp3"), seconds: 1));
        var path = Path.Combine(_dir, "joined.mp3");
        File.WriteAllBytes(path, [.. part, .. part, .. part]);
        using var decoder = new Mp3Decoder(path);
        var frames = ReadAll(decoder, 4096).Length;
        // The later parts keep their own note frame, lead-in and padding: a few frames of silence between them.
        Assert.InRange(frames, 3 * 44100, (3 * 44100) + (8 * 1152));
        Assert.Equal(decoder.FrameCount, frames);
    }

    [Fact]
    public void A_free_format_file_is_refused_with_its_name()
    {
        // NLayer decodes one frame of such a file and stops; a clear refusal beats a track that ends at once.
        var path = MusicFixtures.WriteMp3(Path.Combine(_dir, "free.mp3"), seconds: 1, rate: 44100, channels: 2, "--freeformat", "-b", "80");
        var e = Assert.Throws<AudioDecodeException>(() => AudioDecoders.Open(path).Dispose());
        Assert.Contains("free.mp3 is a free-format MP3", e.Message, StringComparison.Ordinal);
    }

    private static float[] ReadAll(IAudioDecoder decoder, int block)
    {
        var samples = new List<float>();
        var buffer = new float[block * decoder.Channels];
        int n;
        while ((n = decoder.Read(buffer)) > 0)
            samples.AddRange(buffer.AsSpan(0, n * decoder.Channels));
        return [.. samples];
    }
}
