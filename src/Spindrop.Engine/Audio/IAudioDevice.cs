namespace Spindrop.Engine;

/// <summary>The sound output. The host advances it once per frame, after the frame updates.</summary>
public interface IAudioDevice
{
    /// <summary>Advances every voice by <paramref name="unscaledDeltaTime"/> seconds and drops the finished ones.</summary>
    void Update(float unscaledDeltaTime);

    /// <summary>Starts a voice. A clip of no length gives a voice that has already finished.</summary>
    AudioVoice Play(AudioClip clip, float volume = 1f, float pitch = 1f, bool looping = false);

    /// <summary>Voices started and not yet dropped, oldest first.</summary>
    IReadOnlyList<AudioVoice> Voices { get; }

    /// <summary>Voices sounding now (started, not paused, not finished).</summary>
    int PlayingCount { get; }

    /// <summary>Gain applied to everything, 0 to 1.</summary>
    float MasterVolume { get; set; }

    /// <summary>True when sound is really heard; false for the null device and when no sound card was found.</summary>
    bool IsOutputReady { get; }

    /// <summary>
    /// Loads a clip from a file path or a file:// URL. Never throws for bad files: the result says what is wrong.
    /// With <paramref name="stream"/> the clip is decoded as it plays (the formats of <see cref="AudioFormats"/>) and
    /// the call returns at once; a file found bad only once it is read turns the clip's state to Failed later.
    /// </summary>
    AudioLoadResult LoadClip(string pathOrUrl, bool stream = false);
}

/// <summary>
/// The bookkeeping every sound device shares, so that a silent run behaves like a heard one: voices, their
/// time on the host's clock, loops, pause, and the voice limit.
/// A real device adds only what its hardware needs through the protected hooks.
/// </summary>
public abstract class AudioDevice : IAudioDevice, IDisposable
{
    // Frame times are floats: five 0.02 s frames must finish a 0.1 s clip. Well under a sample at any rate.
    private const double EndTolerance = 1e-6;

    private readonly List<AudioVoice> _voices = [];
    private float _masterVolume = 1f;

    public IReadOnlyList<AudioVoice> Voices => _voices;

    public int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var v in _voices)
            {
                if (v.IsPlaying)
                    n++;
            }
            return n;
        }
    }

    /// <summary>The most voices at once; past it the voice nearest its end is stopped to make room.</summary>
    public int MaxVoices { get; set; } = 32;

    /// <summary>Voices stopped to make room for newer ones since the device started.</summary>
    public long StolenCount { get; private set; }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            var v = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, 1f);
            if (v == _masterVolume)
                return;
            _masterVolume = v;
            OnMasterVolumeChanged(v);
        }
    }

    public virtual bool IsOutputReady => false;

    public AudioVoice Play(AudioClip clip, float volume = 1f, float pitch = 1f, bool looping = false)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = new AudioVoice(this, clip, volume, pitch, looping) { StartFrame = CurrentFrame(-1) };
        if (clip.FrameCount == 0 || clip.IsSilentForGood)
        {
            voice.MarkFinished();
            return voice;
        }
        while (_voices.Count(static v => !v.IsFinished) >= Math.Max(1, MaxVoices))
            Steal();
        _voices.Add(voice);
        OnVoiceStarted(voice);
        return voice;
    }

    public void Update(float unscaledDeltaTime)
    {
        var dt = float.IsFinite(unscaledDeltaTime) && unscaledDeltaTime > 0f ? unscaledDeltaTime : 0f;
        var frame = CurrentFrame(-2);
        for (var i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            // A voice started by this frame's hooks starts at this frame's time: none of the frame has sounded yet.
            if (v.IsFinished)
                continue;
            // A decoded clip that failed to open, or holds nothing, ends its voices as soon as that is known.
            if (v.Clip.IsSilentForGood)
            {
                Finish(v);
                continue;
            }
            if (v.IsPaused || v.StartFrame == frame)
                continue;
            v.Time += dt * v.Pitch;
            var length = v.Clip.Length;
            // A stream of unknown length runs until its device says it ended.
            if (length <= 0 || v.Time < length - EndTolerance)
                continue;
            if (v.Loop)
            {
                v.Time %= length;
                if (v.Time > length - EndTolerance)
                    v.Time = 0;
                OnVoiceLooped(v);
            }
            else
            {
                v.Time = length;
                Finish(v, reachedEnd: true);
            }
        }
        OnUpdate(dt);
        _voices.RemoveAll(static v => v.IsFinished);
    }

    public virtual AudioLoadResult LoadClip(string pathOrUrl, bool stream = false)
    {
        if (stream)
            return AudioDecoders.OpenClip(pathOrUrl);
        var path = AudioFiles.ToExistingFile(pathOrUrl, out var error);
        if (path is null)
            return AudioLoadResult.Failed(error!);
        if (!string.Equals(Path.GetExtension(path), ".wav", StringComparison.OrdinalIgnoreCase))
            return AudioLoadResult.Failed($"Without a sound device only WAV files can be read whole, not {path}; stream it instead.");
        return WavFile.Load(path);
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    // Frame number of the host this device plays for, so that voices know which frame started them; a device
    // used on its own treats every voice as started before its next update.
    private long CurrentFrame(long withoutHost) =>
        EngineHost.Current is { } host && ReferenceEquals(host.Audio, this) ? host.Clock.FrameCount : withoutHost;

    internal static float CheckVolume(float volume) => float.IsFinite(volume) ? Math.Max(0f, volume) : 0f;

    internal static float ClampPitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0.01f, 4f) : 1f;

    internal void Finish(AudioVoice voice, bool reachedEnd = false)
    {
        if (voice.MarkFinished())
            OnVoiceEnded(voice, reachedEnd);
    }

    internal void VoiceChanged(AudioVoice voice)
    {
        if (!voice.IsFinished)
            OnVoiceChanged(voice);
    }

    internal void VoicePaused(AudioVoice voice, bool paused) => OnVoicePaused(voice, paused);

    /// <summary>For devices: the backend says the voice ran out (a stream of unknown length ended).</summary>
    protected void EndVoice(AudioVoice voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (!voice.Loop)
            Finish(voice, reachedEnd: true);
    }

    protected virtual void OnVoiceStarted(AudioVoice voice) { }

    /// <summary>
    /// The voice reached its end (<paramref name="reachedEnd"/>; the output may still be playing its last
    /// block), or was stopped or taken for a newer one (cut it now).
    /// </summary>
    protected virtual void OnVoiceEnded(AudioVoice voice, bool reachedEnd) { }

    protected virtual void OnVoicePaused(AudioVoice voice, bool paused) { }

    /// <summary>Volume, pitch or loop changed.</summary>
    protected virtual void OnVoiceChanged(AudioVoice voice) { }

    /// <summary>A looping voice went past its end and starts again.</summary>
    protected virtual void OnVoiceLooped(AudioVoice voice) { }

    protected virtual void OnMasterVolumeChanged(float volume) { }

    /// <summary>Once per frame after the voices have advanced (feed streams here).</summary>
    protected virtual void OnUpdate(float deltaTime) { }

    /// <summary>Stops every voice; a device also frees what it loaded.</summary>
    protected virtual void Dispose(bool disposing)
    {
        foreach (var v in _voices)
            Finish(v);
        _voices.Clear();
    }

    // The playing voice closest to its end gives way, so a long track keeps playing under a storm of short
    // effects; then looping and endless voices, and paused ones last.
    private void Steal()
    {
        AudioVoice? victim = null;
        (int Tier, double Remaining) best = (int.MaxValue, 0);
        foreach (var v in _voices)
        {
            if (v.IsFinished)
                continue;
            var rank = v.IsPaused ? (2, 0d) : v.Loop || v.Clip.Length <= 0 ? (1, 0d) : (0, v.Clip.Length - v.Time);
            if (victim is null || rank.CompareTo(best) < 0)
            {
                victim = v;
                best = rank;
            }
        }
        if (victim is null)
            return;
        StolenCount++;
        Finish(victim);
    }
}

/// <summary>No sound card: nothing is heard, but every voice keeps its time as if it were.</summary>
public sealed class NullAudioDevice : AudioDevice
{
}
