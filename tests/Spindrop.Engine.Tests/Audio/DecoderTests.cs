/*
 * Runs the audio decoders on fixture music written to a temporary directory, first directly and
 * then behind clips and playbacks. AudioDecoders.Open returns a decoder to read from or throws
 * AudioDecodeException, while OpenClip returns a result holding a clip or an error text. Such a
 * clip is opened later on the streaming thread, so the tests call WaitUntilOpen before they read
 * its state or length. Playbacks are filled by that same thread, which is why the later tests poll
 * against a deadline instead of expecting results at once.
 */
using Spindrop.TestFixtures;

namespace Spindrop.Engine.Tests.Audio;

public sealed class DecoderTests : IDisposable
{
    /// <summary>
    /// Each test gets a directory of its own, since xUnit makes a new instance per test; Dispose
    /// removes it with all fixtures.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("spindrop-decoders-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [MemberData(nameof(Formats))]
    public void Every_format_decodes_to_sound(string format)
    {
        var path = MusicFixtures.Write(_dir, "tune", format);
        using var decoder = AudioDecoders.Open(path);
        Assert.InRange(decoder.Channels, 1, 2);
        // Asks for more than a tenth of a second, so that a decoder reporting next to nothing does
        // not pass.
        Assert.True(decoder.FrameCount > decoder.SampleRate / 10, $"{format}: {decoder.FrameCount} frames");

        var (frames, loud, peak) = ReadAll(decoder);
        // The length told is what plays: MP3 within a frame of padding, modules with the last note's short tail after it.
        var slack = format is "mp3" or "wav" ? 1152 : decoder.SampleRate / 5;
        // At 44100 Hz a module may run up to 8820 frames over the told length, MP3 and WAV 1152;
        // none may fall more than 1152 short.
        Assert.InRange(frames, decoder.FrameCount - 1152, decoder.FrameCount + slack);
        // Loud counts samples and frames counts frames, so for stereo the bar is an eighth of the
        // samples.
        Assert.True(loud > frames / 4, $"{format}: {loud} of {frames * decoder.Channels} samples are not silent");
        // The lower bound catches near silence, the upper one wrong scaling, with a little room
        // for overshoot past 1.
        Assert.InRange(peak, 0.01f, 1.01f);

        // Rewinding plays the same sound again.
        decoder.Rewind();
        Assert.Equal(frames, ReadAll(decoder).Frames);
    }

    public static TheoryData<string> Formats() => [.. MusicFixtures.Formats];

    // Vorbis keeps each page's sample position, so the length is exact; the right channel of the fixture sounds a
    // fifth above the left, so a swap or a mix shows in the pitch of each.
    [Theory]
    [InlineData(44100, 1)]
    [InlineData(48000, 2)]
    [InlineData(22050, 2)]
    public void An_ogg_file_plays_its_exact_length_and_each_channel_its_own_tone(int rate, int channels)
    {
        using var decoder = AudioDecoders.Open(MusicFixtures.WriteOgg(Path.Combine(_dir, "tone.ogg"), seconds: 1, rate: rate, channels: channels));
        // The fixture lasts one second, so its frame count equals its rate.
        Assert.Equal((rate, channels, (long)rate), (decoder.SampleRate, decoder.Channels, decoder.FrameCount));
        var samples = new List<float>();
        var block = new float[1000 * channels];
        int n;
        // Read returns frames, not samples: a stereo block of 2000 floats holds at most 1000
        // frames, hence n * channels.
        while ((n = decoder.Read(block)) > 0)
            samples.AddRange(block.AsSpan(0, n * channels));
        Assert.Equal(rate * channels, samples.Count);
        for (var c = 0; c < channels; c++)
        {
            // Counts upward zero crossings of one channel, one per cycle. Over one second that is
            // the pitch in Hz: 440 for the left channel and 660 for the right, give or take 3.
            var rising = 0;
            // Starts at the channel's second sample, so the one before it exists.
            for (var i = channels + c; i < samples.Count; i += channels)
            {
                if (samples[i - channels] < 0 && samples[i] >= 0)
                    rising++;
            }
            Assert.InRange(rising, (440 * (1 + (0.5 * c))) - 3, (440 * (1 + (0.5 * c))) + 3);
        }
    }

    /// <summary>
    /// The same WAV content under an upper-case extension must still find its decoder.
    /// </summary>
    [Fact]
    public void Extensions_match_whatever_their_case()
    {
        var path = MusicFixtures.Write(_dir, "LOUD", "wav");
        var upper = Path.ChangeExtension(path, ".WAV");
        File.Move(path, upper);
        using var decoder = AudioDecoders.Open(upper);
        Assert.True(decoder.FrameCount > 0);
    }

    /// <summary>
    /// Each entry is a function of the directory because the data is static and the test's
    /// directory belongs to an instance; the WAV and Ogg cuts need somewhere to write their source.
    /// The tagged case is a valid ID3v2 header announcing 10 bytes, those 10 bytes, then noise, so
    /// the decoder has to get past the tag and still fail.
    /// </summary>
    public static TheoryData<string, Func<string, byte[]>> BadFiles() => new()
    {
        { "empty.mp3", _ => [] },
        { "empty.it", _ => [] },
        { "empty.wav", _ => [] },
        { "noise.mp3", _ => Noise(4096) },
        { "noise.it", _ => Noise(4096) },
        { "noise.s3m", _ => Noise(4096) },
        { "noise.wav", _ => Noise(4096) },
        { "header.xm", _ => MusicFixtures.Xm()[..60] },
        { "header.it", _ => MusicFixtures.It()[..40] },
        { "header.s3m", _ => MusicFixtures.S3m()[..0x40] },
        { "header.wav", dir => File.ReadAllBytes(MusicFixtures.WriteWav(Path.Combine(dir, "src.wav")))[..30] },
        { "empty.ogg", _ => [] },
        { "noise.ogg", _ => Noise(4096) },
        { "header.ogg", dir => File.ReadAllBytes(MusicFixtures.WriteOgg(Path.Combine(dir, "src.ogg")))[..100] },
        { "tagged-noise.mp3", _ => [.. "ID3"u8, 4, 0, 0, 0, 0, 0, 10, .. new byte[10], .. Noise(2000)] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Bad_files_fail_with_their_name_in_the_message(string name, Func<string, byte[]> content)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, content(_dir));
        // If Open wrongly succeeds, Dispose closes the file, so the directory can still be deleted
        // afterwards.
        var e = Assert.Throws<AudioDecodeException>(() => AudioDecoders.Open(path).Dispose());
        Assert.Contains(name, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Either outcome is accepted for a file cut to two thirds, but a failure must be an
    /// AudioDecodeException naming the file; any other exception fails the test.
    /// </summary>
    [Theory]
    [InlineData("mp3")]
    [InlineData("xm")]
    [InlineData("it")]
    [InlineData("s3m")]
    [InlineData("wav")]
    [InlineData("ogg")]
    public void Truncated_files_open_and_play_what_they_hold_or_fail(string format)
    {
        var whole = File.ReadAllBytes(MusicFixtures.Write(_dir, "whole", format));
        var path = Path.Combine(_dir, "cut." + format);
        File.WriteAllBytes(path, whole[..(whole.Length * 2 / 3)]);
        try
        {
            using var decoder = AudioDecoders.Open(path);
            var (frames, _, peak) = ReadAll(decoder);
            Assert.True(frames >= 0 && peak <= 1.01f);
        }
        catch (AudioDecodeException e)
        {
            Assert.Contains("cut." + format, e.Message, StringComparison.Ordinal);
        }
    }

    // A pipe would block the streaming thread for good and a device would be read without end: both are refused by
    // their kind, through a link or not, before anything opens them.
    [Theory]
    [InlineData("pipe.it")]
    [InlineData("pipe.mp3")]
    [InlineData("pipe.wav")]
    [InlineData("zero.xm")]
    [InlineData("zero.mod")]
    [InlineData("zero.mp3")]
    [InlineData("zero.wav")]
    public void A_pipe_or_a_link_to_a_device_fails_at_once_and_is_never_opened(string name)
    {
        // Windows has neither these named pipes nor /dev/zero.
        if (OperatingSystem.IsWindows())
            return;
        var path = Path.Combine(_dir, name);
        if (name.StartsWith("pipe", StringComparison.Ordinal))
            SpecialFiles.MakeFifo(path);
        else
            File.CreateSymbolicLink(path, "/dev/zero");

        // The refusal is already in OpenClip's result, before a clip is handed out; Open refuses
        // the same path by throwing.
        var error = AudioDecoders.OpenClip(path).Error;
        Assert.NotNull(error);
        Assert.Contains("not a regular file", error, StringComparison.Ordinal);
        var e = Assert.Throws<AudioDecodeException>(() => AudioDecoders.Open(path).Dispose());
        Assert.Contains(name, e.Message, StringComparison.Ordinal);
        Assert.True(FileKinds.Of(path).IsSpecial());
    }

    [Fact]
    public void A_tracker_file_past_its_cap_fails_before_it_is_read()
    {
        var path = Path.Combine(_dir, "huge.it");
        // SetLength gives the file its size without writing content. One byte past the cap is
        // enough, and the file is closed before it is checked or moved.
        using (var file = File.Create(path))
            file.SetLength(AudioFormats.TrackerBytes + 1);
        Assert.Contains("64 MB", AudioDecoders.OpenClip(path).Error, StringComparison.Ordinal);
        Assert.Contains("huge.it", Assert.Throws<AudioDecodeException>(() => AudioDecoders.Open(path).Dispose()).Message, StringComparison.Ordinal);
        // A file of the same size in a streamed format is under its own cap.
        var wav = Path.ChangeExtension(path, ".wav");
        File.Move(path, wav);
        // Null means no objection. Only the check by size and kind runs here, as the content is no
        // WAV.
        Assert.Null(AudioFiles.CheckPlayable(wav, AudioFormats.Of(wav)!.MaxBytes));
    }


    [Fact]
    public void An_unknown_kind_of_file_is_refused_before_anything_is_read()
    {
        var path = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(path, "la la");
        // The file exists, so the refusal rests on its extension; the second case has a known
        // extension but no file, and gets a different error.
        Assert.Contains("not a kind of sound file", AudioDecoders.OpenClip(path).Error, StringComparison.Ordinal);
        Assert.Contains("no file", AudioDecoders.OpenClip(Path.Combine(_dir, "gone.mp3")).Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_decoded_clip_opens_on_the_streaming_thread_and_tells_its_length()
    {
        var good = AudioDecoders.OpenClip("file://" + MusicFixtures.Write(_dir, "tune", "it")).Clip!;
        var bad = Path.Combine(_dir, "bad.s3m");
        File.WriteAllBytes(bad, Noise(300));
        // Noise still yields a clip, because nothing is decoded yet; the failure shows later in
        // State and LoadError.
        var broken = AudioDecoders.OpenClip(bad).Clip!;

        Assert.True(good.WaitUntilOpen(TimeSpan.FromSeconds(10)) && broken.WaitUntilOpen(TimeSpan.FromSeconds(10)));
        Assert.Equal(AudioClipState.Ready, good.State);
        // A streaming clip keeps no samples in memory, so Samples stays empty even when it is
        // ready.
        Assert.True(good.IsStreaming && good.Samples.IsEmpty);
        Assert.InRange(good.Length, 5, 10);
        Assert.Equal(AudioClipState.Failed, broken.State);
        Assert.Contains("bad.s3m", broken.LoadError, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_sound_card_a_voice_of_a_decoded_clip_runs_for_its_length_and_one_that_failed_ends_at_once()
    {
        using var device = new NullAudioDevice();
        var tune = device.LoadClip(MusicFixtures.Write(_dir, "tune", "wav"), stream: true).Clip!;
        File.WriteAllBytes(Path.Combine(_dir, "bad.it"), Noise(100));
        var bad = device.LoadClip(Path.Combine(_dir, "bad.it"), stream: true).Clip!;
        // Both voices start before their clips need be open. Waiting below makes the length, or
        // the failure, known before the first Update.
        var playing = device.Play(tune);
        var failing = device.Play(bad);
        Assert.True(tune.WaitUntilOpen(TimeSpan.FromSeconds(10)) && bad.WaitUntilOpen(TimeSpan.FromSeconds(10)));

        device.Update(0.02f);
        Assert.True(failing.IsFinished);
        Assert.True(playing.IsPlaying);
        // With the update above this makes 31 × 0.02 = 0.62 s, enough for the whole WAV fixture.
        for (var i = 0; i < 30; i++)
            device.Update(0.02f);
        Assert.True(playing.IsFinished);
        // A clip that failed never starts again.
        Assert.True(device.Play(bad).IsFinished);
    }

    [Fact]
    public void Playbacks_decode_ahead_on_the_streaming_thread_and_each_gets_the_whole_sound()
    {
        var clip = AudioDecoders.OpenClip(MusicFixtures.Write(_dir, "tune", "wav")).Clip!;
        var first = clip.StartPlayback(loop: false);
        // A second voice of the same clip reads a decoder of its own.
        var second = clip.StartPlayback(loop: false);
        var looping = clip.StartPlayback(loop: true);
        Assert.True(clip.WaitUntilOpen(TimeSpan.FromSeconds(10)));

        var taken = new long[3];
        var block = new float[512];
        var deadline = DateTime.UtcNow.AddSeconds(20);
        // Goes by IsFinished rather than by a Read that returns 0, since a playback may have
        // nothing decoded yet. The looping one never finishes, so it is read until three lengths
        // have come out, which proves it wraps.
        while ((!first.IsFinished || !second.IsFinished || taken[2] < 3 * clip.FrameCount) && DateTime.UtcNow < deadline)
        {
            taken[0] += first.Read(block);
            taken[1] += second.Read(block);
            taken[2] += looping.Read(block);
            Thread.Sleep(1);
        }
        // Counts are in frames and must match exactly: nothing lost or repeated between decoder
        // and reader.
        Assert.Equal(clip.FrameCount, taken[0]);
        Assert.Equal(clip.FrameCount, taken[1]);
        Assert.False(looping.IsFinished);
        Assert.True(taken[2] >= 3 * clip.FrameCount);
        looping.Stop();

        // Once stopped, the clip's own decoder is free again for the next voice.
        var again = clip.StartPlayback(loop: false);
        long frames = 0;
        // Shares the deadline set above, so both loops together have 20 seconds.
        while (!again.IsFinished && DateTime.UtcNow < deadline)
        {
            frames += again.Read(block);
            Thread.Sleep(1);
        }
        Assert.Equal(clip.FrameCount, frames);
    }

    [Fact]
    public void No_file_stays_open_once_its_playbacks_are_stopped_or_done()
    {
        // The handles are counted through /proc, which Linux provides.
        if (!OperatingSystem.IsLinux())
            return;
        // Long enough that reading ahead should not reach the end, where a finished playback may
        // let go of its file before the count.
        var path = MusicFixtures.WriteWav(Path.Combine(_dir, "long.wav"), seconds: 30);
        var clip = AudioDecoders.OpenClip(path).Clip!;
        var playbacks = Enumerable.Range(0, 8).Select(_ => clip.StartPlayback(loop: false)).ToList();
        Assert.True(clip.WaitUntilOpen(TimeSpan.FromSeconds(10)));
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (playbacks.Any(static p => !p.IsReady) && DateTime.UtcNow < deadline)
            Thread.Sleep(1);
        // One handle for each playback, the clip's own decoder included.
        Assert.Equal(8, OpenHandlesOf(path));

        foreach (var p in playbacks)
            p.Stop();
        // Stop does not wait for the file to close, so the count is polled until it drops to zero.
        while (OpenHandlesOf(path) > 0 && DateTime.UtcNow < deadline)
            Thread.Sleep(5);
        Assert.Equal(0, OpenHandlesOf(path));
    }

    /// <summary>
    /// Counts this process's descriptors whose link target equals the path exactly, so the path
    /// must be absolute and free of links.
    /// </summary>
    private static int OpenHandlesOf(string path) =>
        new DirectoryInfo("/proc/self/fd").EnumerateFileSystemInfos().Count(fd =>
        {
            try
            {
                return fd.LinkTarget == path;
            }
            catch (IOException)
            {
                // A descriptor can close between being listed and being read; it then counts as
                // not open on the path.
                return false;
            }
        });

    /// <summary>
    /// Reads from the decoder's current position without rewinding or disposing it, and returns the
    /// frames, the samples above 1e-4 and the largest magnitude.
    /// </summary>
    private static (long Frames, long Loud, float Peak) ReadAll(IAudioDecoder decoder)
    {
        var block = new float[4096 * decoder.Channels];
        long frames = 0, loud = 0;
        var peak = 0f;
        int n;
        // Stops at about 60 seconds of sound, so a decoder that never reports its end cannot hang
        // the test.
        while ((n = decoder.Read(block)) > 0 && frames < 60L * decoder.SampleRate)
        {
            frames += n;
            foreach (var s in block.AsSpan(0, n * decoder.Channels))
            {
                if (Math.Abs(s) > 1e-4f)
                    loud++;
                peak = Math.Max(peak, Math.Abs(s));
            }
        }
        return (frames, loud, peak);
    }

    private static byte[] Noise(int length)
    {
        var bytes = new byte[length];
        // Seeded with the length, so a given size yields the same bytes on every run.
        new Random(length).NextBytes(bytes);
        return bytes;
    }
}
