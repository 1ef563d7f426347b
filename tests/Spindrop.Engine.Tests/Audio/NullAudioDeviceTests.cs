/*
 * Tests how the null audio device runs its voices without any output: which voice gives way when
 * the limit is reached, what a stopped voice still accepts, and how a stream of unknown length is
 * timed. Time moves only through Update, so the results do not depend on the machine's speed.
 */
namespace Spindrop.Engine.Tests.Audio;

public sealed class NullAudioDeviceTests
{
    [Fact]
    public void Past_the_voice_limit_the_voice_nearest_its_end_gives_way_so_a_long_track_survives()
    {
        using var device = new NullAudioDevice { MaxVoices = 4 };
        var track = device.Play(AudioSourceTests.Tone(60));
        var shots = new List<AudioVoice>();
        for (var i = 0; i < 10; i++)
        {
            shots.Add(device.Play(AudioSourceTests.Tone(0.5)));
            device.Update(0.02f);
        }

        Assert.True(track.IsPlaying);
        Assert.Equal(4, device.PlayingCount);
        // 11 voices were started for 4 places, so 7 had to give way. The ten updates add up to 0.2
        // seconds, so no 0.5 second shot ended by itself.
        Assert.Equal(7, device.StolenCount);
        // The three newest effects are the ones left.
        Assert.Equal(shots[7..], device.Voices.Skip(1));
    }

    [Fact]
    public void Looping_voices_give_way_after_playing_ones_and_paused_ones_last()
    {
        using var device = new NullAudioDevice { MaxVoices = 2 };
        var paused = device.Play(AudioSourceTests.Tone(0.1));
        paused.Pause();
        var loop = device.Play(AudioSourceTests.Tone(0.1), looping: true);

        // Both places are taken, so this shot pushes out the loop and the next one pushes out this
        // shot; the paused voice outlasts both.
        var shot = device.Play(AudioSourceTests.Tone(5));
        Assert.True(loop.IsFinished);
        device.Play(AudioSourceTests.Tone(5));
        Assert.True(shot.IsFinished);
        Assert.False(paused.IsFinished);
    }

    [Fact]
    public void A_stopped_voice_stays_finished_and_ignores_further_changes()
    {
        using var device = new NullAudioDevice();
        var voice = device.Play(AudioSourceTests.Tone(1), volume: 0.5f, pitch: 9f);
        // Pitch is capped at 4, so the 9 asked for is cut down.
        Assert.Equal(4f, voice.Pitch);

        voice.Stop();
        voice.Resume();
        voice.Volume = 1f;
        device.Update(0.1f);

        Assert.True(voice.IsFinished);
        Assert.False(voice.IsPlaying);
        Assert.Empty(device.Voices);
    }

    [Fact]
    public void A_stream_of_unknown_length_plays_until_stopped()
    {
        using var device = new NullAudioDevice();
        var voice = device.Play(AudioClip.CreateStream("endless", new Silence()));
        for (var i = 0; i < 100; i++)
            device.Update(0.1f);

        Assert.True(voice.IsPlaying);
        // 100 updates of 0.1 seconds make 10 seconds on the voice's clock.
        Assert.Equal(10.0, voice.Time, 4);
    }

    private sealed class Silence : IAudioStreamSource
    {
        public int Channels => 2;

        public int SampleRate => 48000;

        /// <summary>
        /// A negative count says that the length is not known, so the device has no end to stop at.
        /// </summary>
        public long FrameCount => -1;

        public int Read(Span<float> interleaved)
        {
            interleaved.Clear();
            // The result is in frames: a span of 1024 floats holds 512 stereo frames.
            return interleaved.Length / Channels;
        }

        public void Rewind() { }
    }
}
