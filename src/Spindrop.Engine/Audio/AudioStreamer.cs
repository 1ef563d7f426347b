namespace Spindrop.Engine;

/// <summary>The decoder behind a decoded clip: opened, read and closed on the streaming thread only.</summary>
internal sealed class DecodedStream(string path, Func<IAudioDecoder> open)
{
    public string Path { get; } = path;

    public Func<IAudioDecoder> Open { get; } = open;

    public AudioClip Clip { get; set; } = null!;

    /// <summary>Set once the first opening has succeeded or failed.</summary>
    public ManualResetEventSlim Opened { get; } = new(false);

    /// <summary>
    /// Streaming thread only: the decoder that measured the clip, until the end of that round of the thread's
    /// loop; a playback waiting for it takes it over, else it is closed. Decoders are open only while they play.
    /// </summary>
    public IAudioDecoder? Decoder { get; set; }

    public volatile bool CloseRequested;
}

/// <summary>
/// A decoded clip playing on a sound device: the streaming thread decodes ahead into a ring buffer, the device
/// takes whole blocks from it on the main thread. One writer, one reader, no locks.
/// </summary>
public sealed class StreamPlayback
{
    private const double AheadSeconds = 1.0;

    // What must wait decoded before the output starts: enough to ride out a slow first frame or a late wake-up
    // of the streaming thread, little enough to decode in a few milliseconds.
    private const double PrefillSeconds = 0.25;

    private readonly DecodedStream _stream;
    private float[] _ring = [];
    private float[] _block = [];
    private long _written;
    private long _read;
    private volatile bool _started;
    private volatile bool _ended;
    private volatile bool _stopped;
    private volatile bool _loop;
    private IAudioDecoder? _decoder;
    private long _underruns;
    private long _missedFrames;

    internal StreamPlayback(DecodedStream stream, bool loop)
    {
        _stream = stream;
        _loop = loop;
    }

    /// <summary>The decoder is open and <see cref="Channels"/> and <see cref="SampleRate"/> are its own.</summary>
    public bool IsReady => _started;

    public int Channels { get; private set; }

    public int SampleRate { get; private set; }

    /// <summary>The decoder reached its end (or failed) and every decoded frame has been taken.</summary>
    public bool IsFinished => _ended && Available == 0;

    /// <summary>The decoder has reached its end (or failed): what waits in the buffer is all there is.</summary>
    public bool DecoderEnded => _ended;

    /// <summary>
    /// Enough is decoded for the output to start without running dry: a quarter second waits in the buffer, or
    /// the decoder has ended and what waits is the whole sound.
    /// </summary>
    public bool IsPrefilled => _started && (_ended || Available >= PrefillFrames);

    /// <summary>Frames that <see cref="IsPrefilled"/> waits for; 0 until the decoder is open.</summary>
    public int PrefillFrames => _started ? (int)(SampleRate * PrefillSeconds) : 0;

    /// <summary>Reads that came up short while the decoder had not ended: each is a stretch of silence heard.</summary>
    public long Underruns => Interlocked.Read(ref _underruns);

    /// <summary>Frames asked for by those short reads and not there.</summary>
    public long MissedFrames => Interlocked.Read(ref _missedFrames);

    /// <summary>Decoded frames waiting to be taken.</summary>
    public int Available => _started ? (int)((Volatile.Read(ref _written) - Volatile.Read(ref _read)) / Channels) : 0;

    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    internal bool IsStopped => _stopped;

    /// <summary>Copies up to the frames <paramref name="interleaved"/> holds; returns the frames copied.</summary>
    public int Read(Span<float> interleaved)
    {
        // A playback whose decoder failed to open has no buffer at all: it is over, and there is nothing to take.
        if (!_started || _ring.Length == 0)
            return 0;
        var wanted = interleaved.Length / Channels;
        var frames = Math.Min(Available, wanted);
        var samples = frames * Channels;
        var start = (int)(_read % _ring.Length);
        var first = Math.Min(samples, _ring.Length - start);
        _ring.AsSpan(start, first).CopyTo(interleaved);
        _ring.AsSpan(0, samples - first).CopyTo(interleaved[first..]);
        Volatile.Write(ref _read, _read + samples);
        // Ended is read after the frames were counted: a short read at the true end of the sound is no underrun.
        if (frames < wanted && !_ended && !_stopped)
        {
            Interlocked.Increment(ref _underruns);
            Interlocked.Add(ref _missedFrames, wanted - frames);
        }
        AudioStreamer.Shared.Wake();
        return frames;
    }

    public void Stop()
    {
        _stopped = true;
        AudioStreamer.Shared.Wake();
    }

    // Streaming thread: decodes while there is room; true when it did any work.
    internal bool Fill()
    {
        if (_stopped || _ended)
            return false;
        if (!_started && !Start())
            return false;
        var decoder = _decoder!;
        var blockSamples = _block.Length;
        var worked = false;
        while (!_stopped && _ring.Length - (Volatile.Read(ref _written) - Volatile.Read(ref _read)) >= blockSamples)
        {
            var frames = decoder.Read(_block);
            if (frames <= 0)
            {
                if (!_loop || decoder.FrameCount == 0)
                {
                    _ended = true;
                    return worked;
                }
                decoder.Rewind();
                frames = decoder.Read(_block);
                if (frames <= 0)
                {
                    _ended = true;
                    return worked;
                }
            }
            Write(_block.AsSpan(0, frames * Channels));
            worked = true;
        }
        return worked;
    }

    internal void Release()
    {
        _decoder?.Dispose();
        _decoder = null;
    }

    internal void Fail(Exception e)
    {
        Log.Warning($"sound: {_stream.Path} stopped playing: {e.Message}");
        if (Channels == 0)
            Channels = 2;
        _ended = true;
        _started = true;
    }

    private bool Start()
    {
        if (!_stream.Opened.IsSet)
            return false;
        if (_stream.Clip.State == AudioClipState.Failed || _stream.CloseRequested)
        {
            Channels = 2;
            _ended = true;
            _started = true;
            return false;
        }
        // The decoder that has just measured the clip is taken over; any later playback opens the file afresh.
        if (_stream.Decoder is { } measured)
        {
            _stream.Decoder = null;
            _decoder = measured;
        }
        else
        {
            _decoder = _stream.Open();
        }
        Channels = _decoder.Channels;
        SampleRate = _decoder.SampleRate;
        _ring = new float[(int)(SampleRate * AheadSeconds) * Channels];
        _block = new float[1024 * Channels];
        _started = true;
        return true;
    }

    private void Write(ReadOnlySpan<float> samples)
    {
        var start = (int)(_written % _ring.Length);
        var first = Math.Min(samples.Length, _ring.Length - start);
        samples[..first].CopyTo(_ring.AsSpan(start));
        samples[first..].CopyTo(_ring);
        Volatile.Write(ref _written, _written + samples.Length);
    }
}

/// <summary>
/// The one streaming thread: it opens decoded clips, decodes ahead for every playback and closes decoders, so
/// the main thread never waits on a file or a decoder. It lives as long as the process.
/// </summary>
#pragma warning disable CA1001 // The one instance lives for the whole process; its wake-up event is never freed.
internal sealed class AudioStreamer
#pragma warning restore CA1001
{
    private readonly object _gate = new();
    private readonly Queue<DecodedStream> _toOpen = new();
    private readonly List<StreamPlayback> _playbacks = [];
    private readonly AutoResetEvent _wake = new(false);
    private Thread? _thread;

    public static AudioStreamer Shared { get; } = new();

    public void Open(AudioClip clip)
    {
        lock (_gate)
        {
            _toOpen.Enqueue(clip.Decoded!);
            EnsureThread();
        }
        _wake.Set();
    }

    public static void Close(DecodedStream stream) => stream.CloseRequested = true;

    public StreamPlayback Play(AudioClip clip, bool loop)
    {
        var playback = new StreamPlayback(clip.Decoded!, loop);
        lock (_gate)
        {
            _playbacks.Add(playback);
            EnsureThread();
        }
        _wake.Set();
        return playback;
    }

    public void Wake() => _wake.Set();

    private void EnsureThread()
    {
        if (_thread is not null)
            return;
        _thread = new Thread(Run) { IsBackground = true, Name = "audio streaming", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    private void Run()
    {
        var opens = new List<DecodedStream>();
        var work = new List<StreamPlayback>();
        var stopped = new List<StreamPlayback>();
        while (true)
        {
            lock (_gate)
            {
                opens.AddRange(_toOpen);
                _toOpen.Clear();
                foreach (var p in _playbacks)
                {
                    if (p.IsStopped)
                        stopped.Add(p);
                }
                _playbacks.RemoveAll(static p => p.IsStopped);
                work.Clear();
                work.AddRange(_playbacks);
            }
            // Whatever a decoder does, this thread must go on: every track of the run depends on it.
            try
            {
                Round(opens, work, stopped);
            }
            catch (Exception e)
            {
                Log.Warning($"sound: the streaming thread caught {e.GetType().Name}: {e.Message}");
            }
            opens.Clear();
            stopped.Clear();

            // Playing streams are topped up at least every few milliseconds; with none, the thread sleeps until asked.
            _wake.WaitOne(work.Count > 0 ? 5 : Timeout.Infinite);
        }
    }

    private static void Round(List<DecodedStream> opens, List<StreamPlayback> work, List<StreamPlayback> stopped)
    {
        foreach (var p in stopped)
            p.Release();
        foreach (var stream in opens)
            OpenNow(stream);

        foreach (var p in work)
        {
            try
            {
                p.Fill();
            }
            catch (Exception e)
            {
                p.Fail(e);
            }
            // A decoder at its end is closed at once; the buffer keeps what the output has still to take.
            if (p.DecoderEnded)
                p.Release();
        }

        // A clip measured but not played keeps no decoder: memory stays flat however many clips are kept.
        foreach (var stream in opens)
        {
            stream.Decoder?.Dispose();
            stream.Decoder = null;
        }
    }

    private static void OpenNow(DecodedStream stream)
    {
        try
        {
            var decoder = stream.Open();
            stream.Decoder = decoder;
            stream.Clip.SetOpened(decoder.Channels, decoder.SampleRate, decoder.FrameCount, null);
        }
        catch (Exception e)
        {
            stream.Clip.SetFailed(e is AudioDecodeException ? e.Message : $"{stream.Path} cannot be played: {e.Message}");
        }
        finally
        {
            stream.Opened.Set();
        }
    }
}
