namespace Spindrop.Engine;

/// <summary>Sound made on demand, read in blocks: a tracker module player, a decoder, a synth.</summary>
public interface IAudioStreamSource
{
    int Channels { get; }

    /// <summary>Frames per second.</summary>
    int SampleRate { get; }

    /// <summary>Frames in one pass through the sound, or −1 when only the end of the stream tells.</summary>
    long FrameCount { get; }

    /// <summary>Fills <paramref name="interleaved"/> from the current position and returns the frames written; 0 at the end.</summary>
    int Read(Span<float> interleaved);

    /// <summary>Back to the first frame (for looping and replay).</summary>
    void Rewind();
}

/// <summary>
/// A sound: PCM float samples held in memory, a file that the sound device streams, or a stream source.
/// Made by code (<see cref="Create"/>), by the sound device from a file, or from a source (<see cref="CreateStream"/>).
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    private AudioClip(string name, int channels, int sampleRate, long frameCount, float[] samples, IAudioStreamSource? stream, string? filePath)
    {
        Name = name;
        Channels = channels;
        SampleRate = sampleRate;
        FrameCount = frameCount;
        _samples = samples;
        Stream = stream;
        FilePath = filePath;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Frames (samples per channel); −1 for a stream of unknown length.</summary>
    public long FrameCount { get; }

    /// <summary>Length in seconds; 0 for a stream of unknown length.</summary>
    public double Length => FrameCount > 0 ? (double)FrameCount / SampleRate : 0d;

    /// <summary>Interleaved PCM in −1..1; empty for streamed clips.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    public IAudioStreamSource? Stream { get; }

    /// <summary>The file a streamed clip plays from; null for clips held in memory or made from a source.</summary>
    public string? FilePath { get; }

    /// <summary>Played from a source or a file as it goes, not from samples in memory.</summary>
    public bool IsStreaming => Stream is not null || FilePath is not null;

    /// <summary>A clip from interleaved samples in −1..1 (copied).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        CheckFormat(name, channels, sampleRate);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException(
                $"The clip \"{name}\" has {samples.Length} samples, which is not a whole number of {channels}-channel frames.", nameof(samples));
        }
        return new AudioClip(name, channels, sampleRate, samples.Length / channels, samples.ToArray(), null, null);
    }

    public static AudioClip CreateStream(string name, IAudioStreamSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        CheckFormat(name, source.Channels, source.SampleRate);
        return new AudioClip(name, source.Channels, source.SampleRate, source.FrameCount < 0 ? -1 : source.FrameCount, [], source, null);
    }

    /// <summary>A clip the sound device plays straight from a file it has measured.</summary>
    public static AudioClip CreateFileStream(string name, string filePath, int channels, int sampleRate, long frameCount)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        CheckFormat(name, channels, sampleRate);
        return new AudioClip(name, channels, sampleRate, frameCount < 0 ? -1 : frameCount, [], null, filePath);
    }

    /// <summary>Loads a clip from a path or a file:// URL through the current host's sound device.</summary>
    public static AudioLoadResult Load(string pathOrUrl, bool stream = false) => Host.Current.Audio.LoadClip(pathOrUrl, stream);

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";

    private static void CheckFormat(string name, int channels, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (channels is < 1 or > 8)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"The clip \"{name}\" needs 1 to 8 channels.");
        if (sampleRate is < 1000 or > 384000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"The clip \"{name}\" needs a sample rate of 1000 to 384000 Hz.");
    }
}

/// <summary>The result of loading a clip: the clip, or a message saying why there is none.</summary>
public readonly record struct AudioLoadResult(AudioClip? Clip, string? Error)
{
    public static AudioLoadResult Failed(string error) => new(null, error);
}
