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

/// <summary>Whether a clip can be played yet.</summary>
public enum AudioClipState
{
    /// <summary>Its format and length are known.</summary>
    Ready,

    /// <summary>A decoder is opening it on the streaming thread; it may be played already and sounds once open.</summary>
    Opening,

    /// <summary>It could not be opened; <see cref="AudioClip.LoadError"/> says why. It plays as silence that ends at once.</summary>
    Failed,
}

/// <summary>
/// A sound: PCM float samples held in memory, a stream source, or a file that a decoder reads as it plays.
/// Made by code (<see cref="Create"/>), by the sound device from a file, from a source (<see cref="CreateStream"/>),
/// or from a decoder that the streaming thread opens and reads (<see cref="OpenDecoded"/>).
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;
    private volatile int _channels;
    private volatile int _sampleRate;
    private long _frameCount;
    private volatile AudioClipState _state;
    private volatile string? _loadError;

    private AudioClip(string name, int channels, int sampleRate, long frameCount, float[] samples, IAudioStreamSource? stream)
    {
        Name = name;
        _channels = channels;
        _sampleRate = sampleRate;
        _frameCount = frameCount;
        _samples = samples;
        Stream = stream;
    }

    public string Name { get; }

    /// <summary>Channels of the sound; for a clip still opening, 2 until its decoder says otherwise.</summary>
    public int Channels => _channels;

    /// <summary>Frames per second; for a clip still opening, 48000 until its decoder says otherwise.</summary>
    public int SampleRate => _sampleRate;

    /// <summary>Frames (samples per channel); −1 for a stream of unknown length (a clip still opening, too).</summary>
    public long FrameCount => Interlocked.Read(ref _frameCount);

    public AudioClipState State => _state;

    /// <summary>Why the clip failed to open, or why it holds no sound; null otherwise.</summary>
    public string? LoadError => _loadError;

    /// <summary>The file a decoded clip reads, for messages; null for other clips.</summary>
    public string? SourcePath => Decoded?.Path;

    /// <summary>The decoder of a clip made by <see cref="OpenDecoded"/>; only the streaming thread touches it.</summary>
    internal DecodedStream? Decoded { get; private init; }

    /// <summary>Failed, or opened and found to hold no frames: it can never sound.</summary>
    internal bool IsSilentForGood => _state == AudioClipState.Failed || (_state == AudioClipState.Ready && FrameCount == 0);

    /// <summary>Length in seconds; 0 for a stream of unknown length.</summary>
    public double Length => FrameCount > 0 ? (double)FrameCount / SampleRate : 0d;

    /// <summary>Interleaved PCM in −1..1; empty for streamed clips.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    public IAudioStreamSource? Stream { get; }

    /// <summary>Played from a source or a decoder as it goes, not from samples in memory.</summary>
    public bool IsStreaming => Stream is not null || Decoded is not null;

    /// <summary>A clip from interleaved samples in −1..1 (copied).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        CheckFormat(name, channels, sampleRate);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException(
                $"The clip \"{name}\" has {samples.Length} samples, which is not a whole number of {channels}-channel frames.", nameof(samples));
        }
        return new AudioClip(name, channels, sampleRate, samples.Length / channels, samples.ToArray(), null);
    }

    public static AudioClip CreateStream(string name, IAudioStreamSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        CheckFormat(name, source.Channels, source.SampleRate);
        return new AudioClip(name, source.Channels, source.SampleRate, source.FrameCount < 0 ? -1 : source.FrameCount, [], source);
    }

    /// <summary>
    /// A clip read by a decoder that <paramref name="open"/> makes. The call returns at once: the streaming thread
    /// opens the decoder, measures the clip (<see cref="State"/> turns Ready or Failed) and, when a sound device
    /// plays it, decodes ahead of the output. The clip keeps only what it measured: each voice opens the file
    /// afresh on the streaming thread and closes it when it ends, so no decoded sound is ever kept.
    /// </summary>
    /// <param name="name">The clip's name.</param>
    /// <param name="path">The file the decoder reads, for messages.</param>
    /// <param name="open">Makes the decoder; called on the streaming thread.</param>
    public static AudioClip OpenDecoded(string name, string path, Func<IAudioDecoder> open)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(open);
        var clip = new AudioClip(name, 2, 48000, -1, [], null)
        {
            _state = AudioClipState.Opening,
            Decoded = new DecodedStream(path, open),
        };
        clip.Decoded.Clip = clip;
        AudioStreamer.Shared.Open(clip);
        return clip;
    }

    /// <summary>Made by <see cref="OpenDecoded"/>: a sound device plays it through <see cref="StartPlayback"/>.</summary>
    public bool IsDecoded => Decoded is not null;

    /// <summary>For sound devices: the streaming thread starts decoding this clip ahead for one voice.</summary>
    public StreamPlayback StartPlayback(bool loop)
    {
        if (Decoded is null)
            throw new InvalidOperationException($"The clip \"{Name}\" is not decoded as it plays; only clips made by OpenDecoded are.");
        return AudioStreamer.Shared.Play(this, loop);
    }

    /// <summary>Waits until a clip made by <see cref="OpenDecoded"/> has opened or failed (tests and tools; the game never waits).</summary>
    public bool WaitUntilOpen(TimeSpan timeout) => Decoded is null || Decoded.Opened.Wait(timeout);

    /// <summary>A decoded clip is done with: voices playing it play on to their end, later ones are silent.</summary>
    public void Close()
    {
        if (Decoded is not null)
            AudioStreamer.Close(Decoded);
    }

    internal void SetOpened(int channels, int sampleRate, long frameCount, string? emptyReason)
    {
        CheckFormat(Name, channels, sampleRate);
        _channels = channels;
        _sampleRate = sampleRate;
        Interlocked.Exchange(ref _frameCount, frameCount < 0 ? -1 : frameCount);
        if (frameCount == 0)
            _loadError = emptyReason ?? "the file holds no sound";
        _state = AudioClipState.Ready;
    }

    internal void SetLength(long frameCount) => Interlocked.Exchange(ref _frameCount, frameCount);

    internal void SetFailed(string error)
    {
        _loadError = error;
        _state = AudioClipState.Failed;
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
