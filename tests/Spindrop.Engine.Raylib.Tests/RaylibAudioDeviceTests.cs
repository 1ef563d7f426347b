namespace Spindrop.Engine.Raylib.Tests;

/// <summary>
/// The raylib device's own faults, without a sound card: the output's fill callback driven by hand over a playback,
/// and the close with a stand-in output that never finishes (a sound server gone mid-game).
/// </summary>
public sealed class RaylibAudioDeviceTests : IDisposable
{
    // Past the frames the callback is asked for: it must never write there.
    private const float Canary = 12345f;
    private const int Slot = 3;

    private readonly string _dir = Directory.CreateTempSubdirectory("spindrop-device-").FullName;

    public void Dispose()
    {
        RaylibAudioDevice.Occupy(Slot, null);
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public unsafe void The_output_callback_fills_as_many_channels_as_the_playback_it_serves()
    {
        // A stereo track before it left its count behind; the mono one now in the slot must not be served two channels.
        var stereo = Playback(WriteStereo(Path.Combine(_dir, "stereo.wav")));
        var mono = Playback(MusicFixtures.WriteWav(Path.Combine(_dir, "mono.wav")));
        Wait(() => stereo.IsPrefilled && mono.IsPrefilled);
        const int frames = 256;
        var scratch = new float[frames * 2];
        RaylibAudioDevice.Occupy(Slot, stereo);
        fixed (float* s = scratch)
            RaylibAudioDevice.Fill(Slot, s, frames);

        var buffer = new float[frames * 3];
        buffer.AsSpan(frames).Fill(Canary);
        RaylibAudioDevice.Occupy(Slot, mono);
        fixed (float* b = buffer)
            RaylibAudioDevice.Fill(Slot, b, frames);
        mono.Stop();
        stereo.Stop();

        Assert.All(buffer[frames..], static v => Assert.Equal(Canary, v));
        Assert.Contains(buffer[..frames], static v => v != 0f);
    }

    [Fact]
    public unsafe void The_output_callback_gives_silence_for_a_playback_that_failed_or_holds_nothing()
    {
        File.WriteAllBytes(Path.Combine(_dir, "broken.wav"), [1, 2, 3]);
        var failed = Playback(Path.Combine(_dir, "broken.wav"));
        Wait(() => failed.IsReady);
        const int frames = 256;
        var divisions = 0;
        var thread = Environment.CurrentManagedThreadId;
        void Count(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            if (e.Exception is DivideByZeroException && Environment.CurrentManagedThreadId == thread)
                Interlocked.Increment(ref divisions);
        }
        AppDomain.CurrentDomain.FirstChanceException += Count;
        try
        {
            // The slot that no playback serves gets silence too.
            foreach (var playback in new[] { failed, null })
            {
                var buffer = new float[frames * 3];
                buffer.AsSpan(0, frames * failed.Channels).Fill(0.5f);
                buffer.AsSpan(frames * failed.Channels).Fill(Canary);
                RaylibAudioDevice.Occupy(Slot, playback);
                fixed (float* b = buffer)
                    RaylibAudioDevice.Fill(Slot, b, frames);
                var served = playback is null ? frames : frames * failed.Channels;
                Assert.All(buffer[..served], static v => Assert.Equal(0f, v));
                Assert.All(buffer[(frames * failed.Channels)..], static v => Assert.Equal(Canary, v));
            }
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Count;
        }
        Assert.Equal(0, divisions);
    }

    [Fact]
    public async Task A_close_that_never_returns_holds_the_quit_up_for_a_moment_only()
    {
        using var stuck = new ManualResetEventSlim();
        var lines = new List<string>();
        using var sink = Log.AddSink((level, line) =>
        {
            if (level == LogLevel.Warning)
                lock (lines)
                    lines.Add(line);
        });
        var device = RaylibAudioDevice.WithOutput(() => stuck.Wait());
        try
        {
            // Bounded so a regression fails instead of hanging the run; no figure is asserted.
            await Task.Run(device.Dispose).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.False(device.IsOutputReady);
            Assert.Single(lines, static l => l.Contains("did not close", StringComparison.Ordinal));
        }
        finally
        {
            stuck.Set();
        }
    }

    [Fact]
    public void A_close_that_fails_or_finishes_is_waited_for_once_and_throws_nothing()
    {
        var calls = 0;
        using (var finishing = RaylibAudioDevice.WithOutput(() => Interlocked.Increment(ref calls)))
            finishing.Dispose();
        Assert.Equal(1, calls);

        var failing = RaylibAudioDevice.WithOutput(static () => throw new InvalidOperationException("the server went away"));
        var error = Record.Exception(failing.Dispose);
        Assert.Null(error);
    }

    [Fact]
    public unsafe void The_whole_mix_leaves_the_output_callback_under_full_scale_however_loud_the_sum()
    {
        // Five in-phase copies of a 0.4 tone summed by raylib, and a sample that is not a number.
        var mix = new float[2 * 2048];
        for (var i = 0; i < mix.Length / 2; i++)
            mix[2 * i] = mix[(2 * i) + 1] = 5f * 0.4f * MathF.Sin(2f * MathF.PI * 440f * i / 48000f);
        mix[100] = float.NaN;
        fixed (float* m = mix)
            RaylibAudioDevice.Limit(m, (uint)(mix.Length / 2));
        Assert.All(mix, static v => Assert.InRange(v, -MixLimiter.DefaultCeiling, MixLimiter.DefaultCeiling));
        Assert.Contains(mix, static v => v > 0.5f);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void No_voice_is_fed_to_raylib_louder_than_its_clip(float volume, float fed)
    {
        Assert.Equal(fed, RaylibAudioDevice.Fed(volume));
    }

    private static StreamPlayback Playback(string path)
    {
        var clip = AudioDecoders.OpenClip(path).Clip!;
        return clip.StartPlayback(loop: false);
    }

    private static string WriteStereo(string path)
    {
        var samples = new float[2 * 11025];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = (i & 64) == 0 ? 0.5f : -0.5f;
        using var file = File.Create(path);
        WavFile.Write(file, AudioClip.Create("stereo", samples, 2, 22050));
        return path;
    }

    // The streaming thread opens and decodes on its own time: poll, bounded.
    private static void Wait(Func<bool> done)
    {
        for (var i = 0; i < 1000 && !done(); i++)
            Thread.Sleep(10);
        Assert.True(done(), "the streaming thread did not get to the playback");
    }
}
