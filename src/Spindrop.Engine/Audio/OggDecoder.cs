using NVorbis;

namespace Spindrop.Engine;

/// <summary>
/// Streams an Ogg Vorbis file through NVorbis, a managed decoder, decoding only what is asked for. The length comes
/// from the last page's position, which NVorbis finds as it opens; a file cut short plays what it holds.
/// </summary>
public sealed class OggDecoder : IAudioDecoder
{
    private readonly string _path;
    private readonly FileStream _file;
    private VorbisReader _reader;
    private bool _ended;

    // The guard's call cannot take a span: reads go through this array.
    private float[] _scratch = [];

    public OggDecoder(string path)
    {
        _path = path;
        _file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 14);
        try
        {
            _reader = Guard(() => new VorbisReader(_file, closeOnDispose: false));
            var channels = Guard(() => _reader.Channels);
            var rate = Guard(() => _reader.SampleRate);
            if (channels is < 1 or > 2 || rate is < 1000 or > 384000)
                throw new AudioDecodeException($"{path} has a sound format that cannot be played ({rate} Hz, {channels} channels).");
            Channels = channels;
            SampleRate = rate;
            var total = Guard(() => _reader.TotalSamples);
            FrameCount = total > 0 ? total : -1;
            // Samples past full scale are clipped as the other decoders' are, not handed on to the mixer.
            _reader.ClipSamples = true;
        }
        catch
        {
            _reader?.Dispose();
            _file.Dispose();
            throw;
        }
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public long FrameCount { get; }

    public int Read(Span<float> interleaved)
    {
        var wanted = interleaved.Length / Channels * Channels;
        if (wanted == 0 || _ended)
            return 0;
        var filled = 0;
        // A read may stop short at a page boundary: go on until the block is full or the stream ends.
        while (filled < wanted)
        {
            var count = wanted - filled;
            if (_scratch.Length < count)
                _scratch = new float[count];
            var got = ManagedDecoding.Guard(_path, Kind, (_reader, _scratch, count), static s => s._reader.ReadSamples(s._scratch, 0, s.count));
            if (got <= 0)
            {
                _ended = true;
                break;
            }
            _scratch.AsSpan(0, got).CopyTo(interleaved[filled..]);
            filled += got;
        }
        return filled / Channels;
    }

    // After NVorbis's own seek to the start a second pass came out a different length; a fresh reader is always right.
    public void Rewind()
    {
        _reader.Dispose();
        _file.Position = 0;
        _reader = Guard(() => new VorbisReader(_file, closeOnDispose: false));
        _reader.ClipSamples = true;
        _ended = false;
    }

    public void Dispose()
    {
        _reader.Dispose();
        _file.Dispose();
    }

    // How a failure names the file it could not read.
    private const string Kind = "an Ogg Vorbis file";

    private T Guard<T>(Func<T> call) => ManagedDecoding.Guard(_path, Kind, call);
}
