using System.Runtime.InteropServices;
using Spindrop.TestFixtures;

namespace Spindrop.Engine.Raylib.Tests;

/// <summary>
/// Decoded music through the raylib device with a real output. Without a sound server, ALSA's null device stands in:
/// it takes samples as fast as they come (no clock), which is the hardest case for the hand-over from the
/// streaming thread, and needs no sound card.
/// </summary>
public sealed partial class MusicOutputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spindrop-output-").FullName;

    public MusicOutputTests()
    {
        if (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("PULSE_SERVER") is null)
        {
            var config = Path.Combine(_dir, "null-alsa.conf");
            File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type null }\n");
            // libasound reads the variable from the C environment, which .NET's own setter does not change.
            Assert.Equal(0, setenv("ALSA_CONFIG_PATH", config, 1));
        }
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Decoded_tracks_play_to_their_end_pause_and_fail_without_stopping_the_others()
    {
        using var device = RaylibAudioDevice.Open();
        var fedAtStart = device.DecodedFramesFed;
        // Some machines have neither a sound server nor ALSA's null device: nothing to play through.
        if (!device.IsOutputReady)
            return;
        var wav = device.LoadClip(MusicFixtures.Write(_dir, "tune", "wav"), stream: true).Clip!;
        var module = device.LoadClip(MusicFixtures.Write(_dir, "tune", "it"), stream: true).Clip!;
        File.WriteAllBytes(Path.Combine(_dir, "bad.s3m"), [1, 2, 3]);
        var bad = device.LoadClip(Path.Combine(_dir, "bad.s3m"), stream: true).Clip!;

        // More voices than the output pulls itself: the rest are pushed from the main thread.
        var tunes = Enumerable.Range(0, 5).Select(_ => device.Play(wav)).ToList();
        var music = device.Play(module, 0.5f);
        var broken = device.Play(bad);
        music.Pause();
        for (var frame = 0; frame < 40; frame++)
        {
            device.Update(0.02f);
            Thread.Sleep(20);
        }
        Assert.All(tunes, static t => Assert.True(t.IsFinished));
        // Every voice's whole tune reaches the output; a clocked output (a sound server) may still be taking the last blocks.
        for (var frame = 0; frame < 100 && device.DecodedFramesFed - fedAtStart < 5 * wav.FrameCount; frame++)
        {
            device.Update(0.02f);
            Thread.Sleep(20);
        }
        Assert.True(device.DecodedFramesFed - fedAtStart >= 5 * wav.FrameCount, $"{device.DecodedFramesFed - fedAtStart} of {5 * wav.FrameCount} frames");
        Assert.True(broken.IsFinished);
        Assert.Equal(AudioClipState.Failed, bad.State);
        Assert.True(music.IsPaused && !music.IsFinished);
        Assert.Equal(0, music.Time);

        music.Resume();
        for (var frame = 0; frame < 10; frame++)
        {
            device.Update(0.02f);
            Thread.Sleep(20);
        }
        Assert.True(music.IsPlaying);
        Assert.InRange(music.Time, 0.15, 0.25);
        music.Stop();
        device.Update(0.02f);
        Assert.Empty(device.Voices);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
