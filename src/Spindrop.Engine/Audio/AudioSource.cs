namespace Spindrop.Engine;

/// <summary>
/// Plays clips from a scene object: one main clip (<see cref="Play"/>) and any number of one-shots on top
/// (<see cref="PlayOneShot"/>). Stop, pause and resume act on all of them; the volume and mute apply to all,
/// each one-shot keeping the volume factor it started with.
/// </summary>
public class AudioSource : Component
{
    private readonly List<(AudioVoice Voice, float Scale)> _oneShots = [];
    private AudioVoice? _main;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;
    private bool _loop;
    private bool _paused;

    /// <summary>The clip <see cref="Play"/> plays; changing it does not stop what is playing.</summary>
    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>The main clip starts again at its end.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_main is not null)
                _main.Loop = value;
        }
    }

    /// <summary>Playback speed of every clip of this source, 0.01 to 4.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = AudioDevice.ClampPitch(value);
            _main?.Pitch = _pitch;
            foreach (var (voice, _) in _oneShots)
                voice.Pitch = _pitch;
        }
    }

    /// <summary>Plays <see cref="Clip"/> each time the source becomes enabled.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>The main clip or a one-shot is sounding (a paused source is not playing).</summary>
    public bool IsPlaying
    {
        get
        {
            if (_paused)
                return false;
            if (_main is { IsPlaying: true })
                return true;
            foreach (var (voice, _) in _oneShots)
            {
                if (voice.IsPlaying)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Seconds into the main clip; 0 when it is not playing.</summary>
    public float Time => _main is { IsFinished: false } ? (float)_main.Time : 0f;

    /// <summary>One-shots not yet finished.</summary>
    public int OneShotCount
    {
        get
        {
            var n = 0;
            foreach (var (voice, _) in _oneShots)
            {
                if (!voice.IsFinished)
                    n++;
            }
            return n;
        }
    }

    public bool IsPaused => _paused;

    private IAudioDevice Device => Scene.Host.Audio;

    /// <summary>Plays <see cref="Clip"/> from its start (restarting it); any play also lifts a pause.</summary>
    public void Play()
    {
        if (Clip is null || !CanPlay())
            return;
        _main?.Stop();
        _main = Device.Play(Clip, Effective(1f), _pitch, _loop);
        Unpause();
    }

    /// <summary>Plays <paramref name="clip"/> once over whatever is playing, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay())
            return;
        _oneShots.RemoveAll(static o => o.Voice.IsFinished);
        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        _oneShots.Add((Device.Play(clip, Effective(scale), _pitch), scale));
        Unpause();
    }

    public void Stop()
    {
        _main?.Stop();
        _main = null;
        foreach (var (voice, _) in _oneShots)
            voice.Stop();
        _oneShots.Clear();
        _paused = false;
    }

    public void Pause()
    {
        _paused = true;
        _main?.Pause();
        foreach (var (voice, _) in _oneShots)
            voice.Pause();
    }

    public void UnPause() => Unpause();

    public void Resume() => Unpause();

    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
            Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override bool Reusable => true;

    // Switched off, it plays nothing; what play set on it goes back to a new source's.
    protected internal override void OnReuse()
    {
        Clip = null;
        Volume = 1f;
        Pitch = 1f;
        Mute = false;
        Loop = false;
        PlayOnAwake = false;
    }

    protected internal override void OnDestroy() => Stop();

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
            return true;
        Log.Debug($"The audio source on {Name} is disabled or inactive and does not play.");
        return false;
    }

    private void Unpause()
    {
        if (!_paused)
            return;
        _paused = false;
        _main?.Resume();
        foreach (var (voice, _) in _oneShots)
            voice.Resume();
    }

    private float Effective(float scale) => _mute ? 0f : _volume * scale;

    private void ApplyVolume()
    {
        _main?.Volume = Effective(1f);
        foreach (var (voice, scale) in _oneShots)
            voice.Volume = Effective(scale);
    }
}
