namespace Spindrop.Engine.Tests.Audio;

/// <summary>The streaming buffer between a decoder and the output: when it is full enough to start, and what a short read counts.</summary>
public sealed class StreamBufferTests : IDisposable
{
    // 8000 frames a second: the quarter second the output waits for is 2000 frames, the buffer holds 8000.
    private const int Rate = 8000;

    private readonly List<GatedDecoder> _decoders = [];
    private readonly List<StreamPlayback> _playbacks = [];

    public void Dispose()
    {
        foreach (var d in _decoders)
            d.Allow(long.MaxValue);
        foreach (var p in _playbacks)
            p.Stop();
    }

    [Fact]
    public void The_output_waits_for_a_quarter_second_decoded_and_counts_every_short_read_as_an_underrun()
    {
        var (playback, decoder) = Start(totalFrames: 6000);
        decoder.Allow(1000);
        WaitFor(() => playback.Available == 1000);
        Assert.Equal(2000, playback.PrefillFrames);
        Assert.False(playback.IsPrefilled);

        decoder.Allow(2400);
        WaitFor(() => playback.Available == 2400);
        Assert.True(playback.IsPrefilled);

        // The output asks for more than is decoded while the decoder is still going: silence is heard.
        var block = new float[3000 * 2];
        Assert.Equal(2400, playback.Read(block));
        Assert.Equal(1, playback.Underruns);
        Assert.Equal(600, playback.MissedFrames);
        Assert.Equal(0, playback.Read(block));
        Assert.Equal(2, playback.Underruns);
        Assert.Equal(3600, playback.MissedFrames);

        // Reads the buffer can serve count nothing; the short read at the true end of the sound is no underrun.
        decoder.Allow(long.MaxValue);
        WaitFor(() => playback.DecoderEnded);
        long taken = 0;
        int n;
        while ((n = playback.Read(block)) > 0)
            taken += n;
        Assert.Equal(6000 - 2400, taken);
        Assert.True(playback.IsFinished);
        Assert.Equal(2, playback.Underruns);
    }

    [Fact]
    public void A_sound_shorter_than_the_prefill_starts_once_it_is_wholly_decoded()
    {
        var (playback, decoder) = Start(totalFrames: 100);
        decoder.Allow(long.MaxValue);
        WaitFor(() => playback.DecoderEnded);
        Assert.True(playback.IsPrefilled);
        Assert.Equal(100, playback.Available);
    }

    [Fact]
    public void A_looping_sound_keeps_the_buffer_full_across_its_end()
    {
        var (playback, decoder) = Start(totalFrames: 120, loop: true);
        decoder.Allow(long.MaxValue);
        WaitFor(() => playback.Available >= 4000);
        Assert.True(playback.IsPrefilled);
        Assert.False(playback.DecoderEnded);
        var block = new float[4000 * 2];
        Assert.Equal(4000, playback.Read(block));
        Assert.Equal(0, playback.Underruns);
        // The frames run on from the end of the sound into its start again.
        Assert.Equal(119f, block[119 * 2]);
        Assert.Equal(0f, block[120 * 2]);
    }

    [Fact]
    public void A_playback_whose_decoder_failed_to_open_reads_nothing_and_is_over()
    {
        var clip = AudioClip.OpenDecoded("broken", "broken.wav", static () => throw new AudioDecodeException("broken.wav is not a WAVE file"));
        var playback = clip.StartPlayback(loop: false);
        _playbacks.Add(playback);
        Assert.True(clip.WaitUntilOpen(TimeSpan.FromSeconds(10)));
        WaitFor(() => playback.IsReady);

        Assert.Equal(0, playback.Read(new float[512]));
        Assert.Equal(0, playback.Read([]));
        Assert.True(playback.IsFinished);
        Assert.Equal(0, playback.Underruns);
    }

    private (StreamPlayback Playback, GatedDecoder Decoder) Start(long totalFrames, bool loop = false)
    {
        var decoder = new GatedDecoder(totalFrames);
        _decoders.Add(decoder);
        var clip = AudioClip.OpenDecoded("gated", "gated.wav", () => decoder.Rewound());
        var playback = clip.StartPlayback(loop);
        _playbacks.Add(playback);
        Assert.True(clip.WaitUntilOpen(TimeSpan.FromSeconds(10)));
        return (playback, decoder);
    }

    // Waits on the streaming thread's progress; the deadline only keeps a broken build from hanging.
    private static void WaitFor(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition() && DateTime.UtcNow < deadline)
            Thread.Sleep(1);
        Assert.True(condition());
    }

    /// <summary>Stereo frames whose samples are their frame number; it decodes only as far as the test allows.</summary>
    private sealed class GatedDecoder(long totalFrames) : IAudioDecoder
    {
        private readonly object _gate = new();
        private long _allowed;
        private long _position;

        public int Channels => 2;

        public int SampleRate => Rate;

        public long FrameCount => totalFrames;

        public void Allow(long frames)
        {
            lock (_gate)
            {
                _allowed = frames;
                Monitor.PulseAll(_gate);
            }
        }

        public GatedDecoder Rewound()
        {
            Rewind();
            return this;
        }

        public int Read(Span<float> interleaved)
        {
            lock (_gate)
            {
                while (_position >= _allowed && _position < totalFrames)
                    Monitor.Wait(_gate);
                var frames = (int)Math.Min(interleaved.Length / 2, Math.Min(_allowed, totalFrames) - _position);
                for (var i = 0; i < frames; i++)
                    interleaved[2 * i] = interleaved[(2 * i) + 1] = _position + i;
                _position += frames;
                return frames;
            }
        }

        public void Rewind()
        {
            lock (_gate)
                _position = 0;
        }

        public void Dispose() { }
    }
}
