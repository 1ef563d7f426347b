/*
 * Reads PCM or float samples from a WAVE file and converts them to interleaved floats. The
 * constructor walks the chunks until it reaches the data chunk, which must follow the format
 * chunk, and leaves the file positioned at the first sample. Read continues from there, so the
 * file position and the frame counter must move together; Rewind resets both. WavFile judges the
 * format and converts the single samples.
 */
using System.Buffers.Binary;

namespace Spindrop.Engine;

/// <summary>
/// Streams a RIFF WAVE file block by block: the header is read when it opens, the samples as they are asked for.
/// A file cut short plays what it holds.
/// </summary>
public sealed class WavDecoder : IAudioDecoder
{
    private readonly FileStream _file;
    private readonly long _dataStart;
    private readonly bool _isFloat;
    private readonly int _bits;
    private readonly int _frameBytes;
    /// <summary>
    /// Scratch space for raw file bytes, kept between reads and replaced only when a larger block
    /// is asked for.
    /// </summary>
    private byte[] _bytes = [];
    private long _frame;

    public WavDecoder(string path)
    {
        _file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 14);
        try
        {
            Span<byte> head = stackalloc byte[12];
            if (_file.ReadAtLeast(head, 12, throwOnEndOfStream: false) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..].SequenceEqual("WAVE"u8))
                throw new AudioDecodeException($"{path} is not a WAVE file (no RIFF/WAVE header).");
            Span<byte> chunk = stackalloc byte[8];
            Span<byte> fmt = stackalloc byte[40];
            var haveFormat = false;
            ushort format = 0, channels = 0, bits = 0;
            var rate = 0;
            while (true)
            {
                // Each pass consumes at least these 8 bytes, so a file without a data chunk runs
                // out here and the loop ends.
                if (_file.ReadAtLeast(chunk, 8, throwOnEndOfStream: false) < 8)
                    throw new AudioDecodeException($"{path} has {(haveFormat ? "no data chunk" : "no format chunk")}.");
                var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                if (chunk[..4].SequenceEqual("fmt "u8))
                {
                    var n = _file.ReadAtLeast(fmt[..(int)Math.Min(size, 40u)], (int)Math.Min(size, 40u), throwOnEndOfStream: false);
                    if (n < 16)
                        throw new AudioDecodeException($"{path}: the format chunk is too short.");
                    format = WavFile.PlainFormat(fmt[..n]);
                    channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                    rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                    bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                    haveFormat = true;
                    // Chunks are padded to an even length. Of a 17-byte chunk 17 bytes were read,
                    // so this skips 1; of a 50-byte chunk 40 were read, so it skips 10.
                    _file.Seek((size + (size & 1)) - n, SeekOrigin.Current);
                }
                else if (chunk[..4].SequenceEqual("data"u8))
                {
                    if (!haveFormat)
                        throw new AudioDecodeException($"{path}: the data chunk comes before the format chunk.");
                    if (WavFile.CheckFormat(format, channels, rate, bits) is { } problem)
                        throw new AudioDecodeException($"{path}: {problem}.");
                    _dataStart = _file.Position;
                    // The declared size may exceed what the file holds. With 1000 bytes declared,
                    // 600 present and 4 bytes per frame, FrameCount becomes 150; a partial last
                    // frame is not counted.
                    var available = Math.Min(size, _file.Length - _dataStart);
                    Channels = channels;
                    SampleRate = rate;
                    _bits = bits;
                    _isFloat = WavFile.IsFloat(format);
                    _frameBytes = bits / 8 * channels;
                    FrameCount = available / _frameBytes;
                    return;
                }
                else
                {
                    _file.Seek(size + (size & 1), SeekOrigin.Current);
                }
            }
        }
        catch
        {
            // The caller gets no object to dispose when the constructor throws, so the file is
            // closed here.
            _file.Dispose();
            throw;
        }
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public long FrameCount { get; }

    public int Read(Span<float> interleaved)
    {
        // Limited by the frames left as well as the buffer, so chunks stored after the samples are
        // not played as sound.
        var frames = (int)Math.Min(interleaved.Length / Channels, FrameCount - _frame);
        if (frames <= 0)
            return 0;
        var need = frames * _frameBytes;
        if (_bytes.Length < need)
            _bytes = new byte[need];
        var got = _file.ReadAtLeast(_bytes.AsSpan(0, need), need, throwOnEndOfStream: false);
        // Fewer bytes than asked for can arrive; only complete frames are converted and counted.
        frames = got / _frameBytes;
        var bytesPerSample = _bits / 8;
        for (var i = 0; i < frames * Channels; i++)
            interleaved[i] = WavFile.ToFloat(_bytes.AsSpan(i * bytesPerSample, bytesPerSample), _isFloat, _bits);
        _frame += frames;
        return frames;
    }

    public void Rewind()
    {
        _file.Seek(_dataStart, SeekOrigin.Begin);
        // Without this reset, Read would still see the end of the data and return 0.
        _frame = 0;
    }

    public void Dispose() => _file.Dispose();
}
