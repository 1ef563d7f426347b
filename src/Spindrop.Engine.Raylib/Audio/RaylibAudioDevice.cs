using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Spindrop.Engine.Raylib;

// Sections: opening the device and loading clips; a voice's start, end, pause and changes; the per-frame update
// (decoded streams fed, underruns reported); releasing, the output closed on a thread of its own (CloseOutput); whole
// sounds; decoded streams (DrainDecoded, FeedDecoded) and the audio thread's fill callbacks (Fill0..Fill3, Feed) and the
// mix's limiter (LimitMix); the playing record; ALSA's start-up noise kept quiet.

/// <summary>
/// Sound through raylib. Clips held in memory become one loaded sound each, played through aliases so many
/// copies mix at once; stream sources play as streams. Decoded clips (music) are decoded on the
/// streaming thread; the main thread only copies finished blocks into the output. Without a sound card the voices keep their
/// bookkeeping and nothing is heard, and files are still decoded and measured.
/// </summary>
public sealed unsafe class RaylibAudioDevice : AudioDevice
{
    private const int StreamBlockFrames = 4096;

    // The longest a finished voice may keep sounding its last output block before it is freed anyway.
    private const float MaxDrainSeconds = 1f;

    private readonly Dictionary<AudioClip, Sound> _clipSounds = [];
    private readonly Dictionary<AudioVoice, Playing> _playing = [];
    private readonly List<AudioVoice> _ended = [];
    private readonly List<Playing> _draining = [];
    private readonly bool _ready;
    private readonly Action _closeOutput;
    private readonly bool _ownsOutput;
    private bool _disposed;

    // A close of raylib's output that had not finished when its quit went on without it.
    private static Thread? _unfinishedClose;

    private RaylibAudioDevice(bool ready, Action closeOutput, bool ownsOutput)
    {
        _ready = ready;
        _closeOutput = closeOutput;
        _ownsOutput = ownsOutput;
    }

    /// <summary>The longest a quit waits for the sound output to close.</summary>
    internal static TimeSpan CloseWait { get; } = TimeSpan.FromSeconds(1);

    /// <summary>A device with an open output that closes through <paramref name="closeOutput"/> (tests stand in a stuck one).</summary>
    internal static RaylibAudioDevice WithOutput(Action closeOutput) => new(ready: true, closeOutput, ownsOutput: false);

    public override bool IsOutputReady => _ready && !_disposed;

    // Decoded music is pulled by the output's own thread through one of these slots: raylib's stream callback
    // carries no user data, so each slot has a function of its own. More tracks at once than slots are pushed
    // from the main thread instead.
    private static readonly StreamPlayback?[] Slots = new StreamPlayback?[4];
    private static long _pulledFrames;
    private long _pushedFrames;

    /// <summary>Frames of decoded music handed to the output (pulled by its thread or pushed) since the process started.</summary>
    internal long DecodedFramesFed => _pushedFrames + Interlocked.Read(ref _pulledFrames);

    /// <summary>Times a decoded track's output found its buffer short while the decoder had more, since the device opened.</summary>
    internal long DecodedUnderruns { get; private set; }

    /// <summary>Opens the sound output; with no sound card it logs one line and plays silently.</summary>
    public static RaylibAudioDevice Open()
    {
        // Raylib has one output per process: a new one cannot open while the last is still closing.
        if (_unfinishedClose is { IsAlive: true })
        {
            Log.Info("sound: the last audio output has not closed; playing silently");
            return new RaylibAudioDevice(false, static () => { }, ownsOutput: false);
        }
        AlsaQuiet.Install();
        RL.InitAudioDevice();
        var ready = RL.IsAudioDeviceReady();
        if (!ready)
            Log.Info("sound: no audio output device; playing silently");
        // The frame after a first track start opens its output stream: that code is compiled ahead too.
        if (ready)
        {
            AudioDecoders.Prepare(typeof(RaylibAudioDevice));
            // Raylib sums every sound and stream in its own callback and clips what goes over: the whole mix passes
            // the bus limiter on its way to the sound card.
            RL.AttachAudioMixedProcessor(&LimitMix);
        }
        return new RaylibAudioDevice(ready, CloseLimitedOutput, ownsOutput: ready);
    }

    public override AudioLoadResult LoadClip(string pathOrUrl, bool stream = false)
    {
        var path = AudioFiles.ToExistingFile(pathOrUrl, out var error);
        if (path is null)
            return AudioLoadResult.Failed(error!);
        var name = Path.GetFileNameWithoutExtension(path);
        // Tracker modules and streamed files are decoded as they play, off the main thread.
        if (stream || AudioFormats.Of(path) is { AlwaysStreamed: true })
            return AudioDecoders.OpenClip(path);

        var wave = RL.LoadWave(path);
        if (!RL.IsWaveValid(wave))
            return AudioLoadResult.Failed($"{path} could not be decoded (not WAV, MP3, OGG or QOA, or damaged).");
        try
        {
            var frames = (int)wave.SampleCount;
            var channels = (int)wave.Channels;
            var samples = RL.LoadWaveSamples(wave);
            try
            {
                return new AudioLoadResult(AudioClip.Create(name, new ReadOnlySpan<float>(samples, frames * channels), channels, (int)wave.SampleRate), null);
            }
            finally
            {
                RL.UnloadWaveSamples(samples);
            }
        }
        catch (ArgumentException e)
        {
            return AudioLoadResult.Failed($"{path}: {e.Message}");
        }
        finally
        {
            RL.UnloadWave(wave);
        }
    }

    protected override void OnVoiceStarted(AudioVoice voice)
    {
        if (!IsOutputReady)
            return;
        var clip = voice.Clip;
        Playing p;
        if (clip.IsDecoded)
        {
            // The output stream is made once the decoder has told its format (OnUpdate).
            p = new Playing { Voice = voice, Kind = PlayingKind.Decoded, Playback = clip.StartPlayback(voice.Loop), StartedAt = System.Diagnostics.Stopwatch.GetTimestamp() };
            _playing[voice] = p;
            return;
        }
        if (clip.Stream is { } source)
        {
            // Raylib refuses blocks larger than a stream's sub-buffer, so the sub-buffer is made one block long.
            RL.SetAudioStreamBufferSizeDefault(StreamBlockFrames);
            var st = RL.LoadAudioStream((uint)source.SampleRate, 32, (uint)source.Channels);
            RL.SetAudioStreamBufferSizeDefault(0);
            if (!RL.IsAudioStreamValid(st))
            {
                Log.Warning($"sound: cannot open a stream for {clip.Name}");
                return;
            }
            source.Rewind();
            p = new Playing { Voice = voice, Stream = st, Kind = PlayingKind.Stream, Buffer = new float[StreamBlockFrames * source.Channels] };
            RL.PlayAudioStream(st);
        }
        else
        {
            if (!_clipSounds.TryGetValue(clip, out var sound))
            {
                sound = LoadSound(clip);
                _clipSounds[clip] = sound;
            }
            var alias = RL.LoadSoundAlias(sound);
            p = new Playing { Voice = voice, Sound = alias, Kind = PlayingKind.Sound };
            RL.PlaySound(alias);
        }
        _playing[voice] = p;
        Apply(voice, p);
    }

    protected override void OnVoiceEnded(AudioVoice voice, bool reachedEnd)
    {
        if (!_playing.Remove(voice, out var p))
            return;
        // The clock says the clip is over, but the output lags by its buffer: let the tail play out.
        if (reachedEnd)
        {
            p.DrainLeft = MaxDrainSeconds;
            _draining.Add(p);
            return;
        }
        Release(p);
    }

    private static void Release(Playing p)
    {
        switch (p.Kind)
        {
            case PlayingKind.Sound:
                RL.StopSound(p.Sound);
                RL.UnloadSoundAlias(p.Sound);
                break;
            case PlayingKind.Stream:
                RL.StopAudioStream(p.Stream);
                RL.UnloadAudioStream(p.Stream);
                break;
            case PlayingKind.Decoded:
                p.Playback!.Stop();
                if (p.HasStream)
                {
                    RL.StopAudioStream(p.Stream);
                    // Unloading waits for a callback under way, so the slot is free for good after it.
                    RL.UnloadAudioStream(p.Stream);
                }
                if (p.Slot >= 0)
                {
                    Occupy(p.Slot, null);
                    p.Slot = -1;
                }
                break;
        }
    }

    protected override void OnVoicePaused(AudioVoice voice, bool paused)
    {
        if (!_playing.TryGetValue(voice, out var p))
            return;
        switch (p.Kind)
        {
            case PlayingKind.Sound when paused:
                RL.PauseSound(p.Sound);
                break;
            case PlayingKind.Sound:
                RL.ResumeSound(p.Sound);
                break;
            case PlayingKind.Stream when paused:
                RL.PauseAudioStream(p.Stream);
                break;
            case PlayingKind.Stream:
                RL.ResumeAudioStream(p.Stream);
                break;
            case PlayingKind.Decoded when p.HasStream && paused:
                RL.PauseAudioStream(p.Stream);
                break;
            case PlayingKind.Decoded when p.HasStream:
                RL.ResumeAudioStream(p.Stream);
                break;
            default:
                break;
        }
    }

    protected override void OnVoiceChanged(AudioVoice voice)
    {
        if (_playing.TryGetValue(voice, out var p))
            Apply(voice, p);
    }

    protected override void OnMasterVolumeChanged(float volume)
    {
        if (IsOutputReady)
            RL.SetMasterVolume(volume);
    }

    protected override void OnUpdate(float deltaTime)
    {
        foreach (var (voice, p) in _playing)
        {
            if (voice.IsPaused)
                continue;
            switch (p.Kind)
            {
                case PlayingKind.Stream:
                    if (Feed(voice, p) && voice.Clip.FrameCount < 0)
                        _ended.Add(voice);
                    break;
                // A clip of known length ends on the clock like any other; the stream's own end only ends one of unknown length.
                case PlayingKind.Decoded:
                    if (FeedDecoded(voice, p) && voice.Clip.FrameCount < 0)
                        _ended.Add(voice);
                    ReportUnderruns(voice, p);
                    break;
                // Sounds do not loop in raylib: start the alias again once it has run out.
                case PlayingKind.Sound when voice.Loop && !RL.IsSoundPlaying(p.Sound):
                    RL.PlaySound(p.Sound);
                    break;
                default:
                    break;
            }
        }
        foreach (var v in _ended)
            EndVoice(v);
        _ended.Clear();

        for (var i = _draining.Count - 1; i >= 0; i--)
        {
            var p = _draining[i];
            p.DrainLeft -= deltaTime;
            var sounding = p.Kind switch
            {
                PlayingKind.Sound => (bool)RL.IsSoundPlaying(p.Sound),
                PlayingKind.Decoded => DrainDecoded(p, deltaTime),
                _ => !Feed(p.Voice, p),
            };
            if (sounding && p.DrainLeft > 0f)
                continue;
            Release(p);
            _draining.RemoveAt(i);
        }
    }

    // The output's thread cannot log: the frame counts the short reads, and says so once a dry stretch is over.
    private void ReportUnderruns(AudioVoice voice, Playing p)
    {
        var underruns = p.Playback!.Underruns;
        if (underruns != p.ReportedUnderruns)
        {
            DecodedUnderruns += underruns - p.ReportedUnderruns;
            p.ReportedUnderruns = underruns;
            p.Dry = true;
            return;
        }
        if (!p.Dry)
            return;
        p.Dry = false;
        var missed = p.Playback.MissedFrames;
        Log.Debug($"sound: {voice.Clip.Name} ran dry {underruns} times, {missed * 1000L / Math.Max(1, p.Playback.SampleRate)} ms of silence in all");
    }

    protected override void Dispose(bool disposing)
    {
        if (_disposed)
            return;
        base.Dispose(disposing);
        foreach (var p in _draining)
            Release(p);
        _draining.Clear();
        foreach (var sound in _clipSounds.Values)
            RL.UnloadSound(sound);
        _clipSounds.Clear();
        _disposed = true;
        if (_ready)
            CloseOutput();
    }

    // A sound server that goes away mid-game leaves raylib's close waiting for ever on the output's thread, which sits
    // in a poll nothing will end: the close runs on a thread of its own, and the quit goes on without it after a while.
    private void CloseOutput()
    {
        var close = _closeOutput;
        var closing = new Thread(() =>
        {
            try
            {
                close();
            }
            catch (Exception e)
            {
                Log.Warning($"sound: closing the audio output failed: {e.Message}");
            }
        })
        {
            IsBackground = true,
            Name = "sound output close",
        };
        closing.Start();
        if (closing.Join(CloseWait))
            return;
        if (_ownsOutput)
            _unfinishedClose = closing;
        Log.Warning($"sound: the audio output did not close within {CloseWait.TotalSeconds:0.#} s (its sound server may have gone); going on without it");
    }

    private static Sound LoadSound(AudioClip clip)
    {
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            // The sound takes its own copy of the samples.
            return RL.LoadSoundFromWave(wave);
        }
    }

    private static void Apply(AudioVoice voice, Playing p)
    {
        switch (p.Kind)
        {
            case PlayingKind.Sound:
                RL.SetSoundVolume(p.Sound, Fed(voice.Volume));
                RL.SetSoundPitch(p.Sound, voice.Pitch);
                break;
            case PlayingKind.Stream:
            case PlayingKind.Decoded when p.HasStream:
                RL.SetAudioStreamVolume(p.Stream, Fed(voice.Volume));
                RL.SetAudioStreamPitch(p.Stream, voice.Pitch);
                break;
            default:
                break;
        }
        if (p.Kind == PlayingKind.Decoded)
            p.Playback!.Loop = voice.Loop;
    }

    // Raylib takes any gain and sums without headroom: no voice is fed louder than its clip was made.
    internal static float Fed(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;

    // After the last block has been handed over, the output still holds up to two blocks: let them sound.
    private bool DrainDecoded(Playing p, float deltaTime)
    {
        if (!FeedDecoded(p.Voice, p))
            return true;
        if (p.TailLeft < 0f)
            p.TailLeft = p.HasStream ? 2f * StreamBlockFrames / p.Playback!.SampleRate : 0f;
        p.TailLeft -= deltaTime;
        return p.TailLeft > 0f;
    }

    // Copies decoded blocks into the output; true when the playback has run dry for good.
    private bool FeedDecoded(AudioVoice voice, Playing p)
    {
        var playback = p.Playback!;
        if (!p.HasStream)
        {
            // The output starts only once a quarter second waits decoded, so slow first frames or a late
            // streaming thread cannot leave it to run dry right after the start.
            if (!playback.IsPrefilled)
                return false;
            if (playback.IsFinished)
                return true;
            RL.SetAudioStreamBufferSizeDefault(StreamBlockFrames);
            var st = RL.LoadAudioStream((uint)playback.SampleRate, 32, (uint)playback.Channels);
            RL.SetAudioStreamBufferSizeDefault(0);
            if (!RL.IsAudioStreamValid(st))
            {
                Log.Warning($"sound: cannot open a stream for {voice.Clip.Name}");
                return true;
            }
            p.Stream = st;
            p.HasStream = true;
            p.Slot = Array.IndexOf(Slots, null);
            if (p.Slot >= 0)
            {
                Occupy(p.Slot, playback);
                RL.SetAudioStreamCallback(st, SlotFills[p.Slot]);
            }
            else
            {
                p.Buffer = new float[StreamBlockFrames * playback.Channels];
            }
            Apply(voice, p);
            RL.PlayAudioStream(st);
            if (voice.IsPaused)
                RL.PauseAudioStream(st);
            Log.Debug($"sound: {voice.Clip.Name} output started {System.Diagnostics.Stopwatch.GetElapsedTime(p.StartedAt).TotalMilliseconds:0} ms after the start, {playback.Available} frames decoded ahead");
        }
        if (p.Slot >= 0)
            return playback.IsFinished;
        for (var block = 0; block < 2 && RL.IsAudioStreamProcessed(p.Stream); block++)
        {
            // Whole blocks only, unless the track is ending: a short block would be padded with a gap of silence.
            if (playback.Available < StreamBlockFrames && !playback.DecoderEnded)
                break;
            var n = playback.Read(p.Buffer);
            if (n == 0)
                return playback.IsFinished;
            _pushedFrames += n;
            p.Buffer.AsSpan(n * playback.Channels).Clear();
            fixed (float* data = p.Buffer)
                RL.UpdateAudioStream(p.Stream, data, StreamBlockFrames);
        }
        return false;
    }

    private static readonly delegate* unmanaged[Cdecl]<void*, uint, void>[] SlotFills = [&Fill0, &Fill1, &Fill2, &Fill3];

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Fill0(void* buffer, uint frames) => Fill(0, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Fill1(void* buffer, uint frames) => Fill(1, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Fill2(void* buffer, uint frames) => Fill(2, buffer, frames);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Fill3(void* buffer, uint frames) => Fill(3, buffer, frames);

    // The output's thread, under raylib's audio lock: copy what the streaming thread has decoded, silence for the rest.
    // Nothing here may call raylib or throw.
    internal static void Fill(int slot, void* buffer, uint frames)
    {
        var playback = Volatile.Read(ref Slots[slot]);
        // The buffer is as wide as the stream the playback opened, so its count is read from it, with the same read.
        // A slot without one has no stream attached; one channel's worth is surely inside the buffer.
        var channels = playback is { IsReady: true, Channels: > 0 } ? playback.Channels : 1;
        var out0 = new Span<float>(buffer, (int)frames * channels);
        var n = 0;
        // A playback that failed or holds nothing has no ring to read from: it gives silence.
        if (playback is { IsReady: true, Available: > 0 })
        {
            try
            {
                n = playback.Read(out0);
            }
            catch (Exception)
            {
                n = 0;
            }
        }
        out0[(n * channels)..].Clear();
        Interlocked.Add(ref _pulledFrames, n);
    }

    private static void CloseLimitedOutput()
    {
        RL.DetachAudioMixedProcessor(&LimitMix);
        RL.CloseAudioDevice();
    }

    // Raylib's whole mix, in its output format (float, two channels), before the master volume.
    private const int MixChannels = 2;

    private static readonly MixLimiter BusLimiter = new();

    /// <summary>The gain the bus limiter left the mix at after its last block: 1 when nothing was loud lately.</summary>
    internal static float BusGain => BusLimiter.Gain;

    // The output's thread, under raylib's audio lock: nothing here may call raylib or throw.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void LimitMix(void* buffer, uint frames) => Limit(buffer, frames);

    internal static void Limit(void* buffer, uint frames) => BusLimiter.Process(new Span<float>(buffer, (int)frames * MixChannels), MixChannels);

    /// <summary>Puts <paramref name="playback"/> (or nothing) in the slot the output's thread reads.</summary>
    internal static void Occupy(int slot, StreamPlayback? playback) => Volatile.Write(ref Slots[slot], playback);

    // Returns true when the source has run dry.
    private static bool Feed(AudioVoice voice, Playing p)
    {
        var source = voice.Clip.Stream!;
        var channels = source.Channels;
        // At most the stream's two sub-buffers per frame, so a refused block cannot spin here.
        for (var block = 0; block < 2 && RL.IsAudioStreamProcessed(p.Stream); block++)
        {
            var buffer = p.Buffer.AsSpan();
            var filled = 0;
            while (filled < StreamBlockFrames)
            {
                var n = source.Read(buffer[(filled * channels)..]);
                if (n > 0)
                {
                    filled += n;
                    continue;
                }
                if (!voice.Loop)
                    break;
                source.Rewind();
                if (source.Read(buffer[(filled * channels)..]) is var again and > 0)
                    filled += again;
                else
                    break;
            }
            buffer[(filled * channels)..].Clear();
            fixed (float* data = p.Buffer)
                RL.UpdateAudioStream(p.Stream, data, StreamBlockFrames);
            if (filled == 0)
                return true;
            if (filled < StreamBlockFrames)
                break;
        }
        return false;
    }

    private enum PlayingKind
    {
        Sound,
        Stream,
        Decoded,
    }

    private sealed class Playing
    {
        public required AudioVoice Voice;
        public PlayingKind Kind;
        public float DrainLeft;
        public Sound Sound;
        public AudioStream Stream;
        public float[] Buffer = [];
        public StreamPlayback? Playback;
        public bool HasStream;
        public float TailLeft = -1f;
        public int Slot = -1;
        public long ReportedUnderruns;
        public long StartedAt;
        public bool Dry;
    }

    /// <summary>
    /// On Linux, libasound prints a page of lines to stderr when there is no sound card; our one log line says
    /// it instead. The handler is process-wide and swallows only ALSA's own messages.
    /// </summary>
    private static class AlsaQuiet
    {
        private static bool _installed;

        public static void Install()
        {
            if (_installed || !OperatingSystem.IsLinux())
                return;
            _installed = true;
            if (!NativeLibrary.TryLoad("libasound.so.2", out var lib))
                return;
            if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set))
                return;
            var setHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)set;
            setHandler(&Ignore);
        }

        [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
        private static void Ignore(byte* file, int line, byte* function, int err, byte* format) { }
    }
}
