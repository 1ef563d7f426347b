namespace Spindrop.Engine;

/// <summary>
/// One clip sounding on the sound device, from <see cref="IAudioDevice.Play"/> until it ends or is stopped.
/// Its time runs on the host's clock (unscaled, so a paused game still hears its music), times the pitch.
/// </summary>
public sealed class AudioVoice
{
    private readonly AudioDevice _device;
    private float _volume;
    private float _pitch;
    private bool _loop;

    internal AudioVoice(AudioDevice device, AudioClip clip, float volume, float pitch, bool loop)
    {
        _device = device;
        Clip = clip;
        _volume = AudioDevice.CheckVolume(volume);
        _pitch = AudioDevice.ClampPitch(pitch);
        _loop = loop;
    }

    public AudioClip Clip { get; }

    /// <summary>Gain of this voice, 0 or more (1 = as recorded).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            var v = AudioDevice.CheckVolume(value);
            if (v == _volume)
                return;
            _volume = v;
            _device.VoiceChanged(this);
        }
    }

    /// <summary>Playback speed, 0.01 to 4; the time runs this much faster.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            var p = AudioDevice.ClampPitch(value);
            if (p == _pitch)
                return;
            _pitch = p;
            _device.VoiceChanged(this);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (value == _loop)
                return;
            _loop = value;
            _device.VoiceChanged(this);
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public double Time { get; internal set; }

    public bool IsPaused { get; private set; }

    /// <summary>Ended, stopped, or taken for a newer voice; a finished voice never sounds again.</summary>
    public bool IsFinished { get; private set; }

    public bool IsPlaying => !IsFinished && !IsPaused;

    /// <summary>The host's frame in which the voice started.</summary>
    internal long StartFrame { get; init; }

    public void Stop() => _device.Finish(this);

    public void Pause()
    {
        if (IsFinished || IsPaused)
            return;
        IsPaused = true;
        _device.VoicePaused(this, true);
    }

    public void Resume()
    {
        if (IsFinished || !IsPaused)
            return;
        IsPaused = false;
        _device.VoicePaused(this, false);
    }

    internal bool MarkFinished()
    {
        if (IsFinished)
            return false;
        IsFinished = true;
        return true;
    }
}
