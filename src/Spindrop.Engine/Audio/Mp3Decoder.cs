using System.Buffers.Binary;
using NLayer;

namespace Spindrop.Engine;

/// <summary>
/// Streams an MP3 file through NLayer, a managed decoder, so MP3 plays on every system with no library to install.
/// NLayer applies the encoder's gapless note (the LAME tag) half a frame off, and not at all at MPEG-2 rates: this
/// decoder reads the note itself, shows NLayer only the sound frames after it, and drops the lead-in and padding as
/// libmpg123 does, so a track starts and ends where it was cut.
/// </summary>
public sealed class Mp3Decoder : IAudioDecoder
{
    // A layer III decoder's output lags its input by this many samples; gapless players drop it with the encoder's lead-in.
    private const int DecoderDelay = 529;

    private readonly string _path;
    private readonly Gapless _gapless;
    private readonly long _playable;
    private FileStream _file;
    private MpegFile _mpeg;
    private float[] _scratch = [];
    private long _toSkip;
    private long _played;

    public Mp3Decoder(string path)
    {
        _path = path;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096))
            _gapless = Guard(() => Gapless.Read(file));
        // NLayer loses its way after the first frame of a free-format stream (no bit rate in the headers), which
        // encoders write only when asked to: better a clear refusal than a track that stops at once.
        if (_gapless.FreeFormat)
            throw new AudioDecodeException($"{path} is a free-format MP3 (no bit rate in its frame headers), which cannot be played.");
        (_file, _mpeg) = OpenMpeg();
        try
        {
            var rate = Guard(() => _mpeg.SampleRate);
            var channels = Guard(() => _mpeg.Channels);
            if (channels is < 1 or > 2 || rate is < 8000 or > 48000)
                throw new AudioDecodeException($"{path} has a sound format that cannot be played ({rate} Hz, {channels} channels).");
            SampleRate = rate;
            Channels = channels;
            _toSkip = _gapless.Lead;
            if (_gapless.Frames >= 0)
            {
                _playable = _gapless.Frames;
            }
            else
            {
                var samples = Guard(() => _mpeg.Length) / sizeof(float);
                _playable = samples > 0 ? Math.Max(0, (samples / channels) - _gapless.Lead) : -1;
                // Counting the frames read the whole file; start again from a fresh reader.
                Restart();
            }
        }
        catch
        {
            Close();
            throw;
        }
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public long FrameCount => _playable;

    public int Read(Span<float> interleaved)
    {
        var frames = interleaved.Length / Channels;
        if (_playable >= 0)
            frames = (int)Math.Min(frames, _playable - _played);
        if (frames <= 0)
            return 0;
        while (_toSkip > 0)
        {
            var skip = (int)Math.Min(_toSkip, 4096);
            var got = ReadFrames(skip);
            if (got == 0)
                return 0;
            _toSkip -= got;
        }
        var read = ReadFrames(frames);
        _scratch.AsSpan(0, read * Channels).CopyTo(interleaved);
        _played += read;
        return read;
    }

    // NLayer's seek re-reads its buffer in ways that have garbled sound; a fresh reader is always right.
    public void Rewind() => Restart();

    public void Dispose() => Close();

    private void Restart()
    {
        Close();
        (_file, _mpeg) = OpenMpeg();
        _toSkip = _gapless.Lead;
        _played = 0;
    }

    private void Close()
    {
        _mpeg?.Dispose();
        _file?.Dispose();
    }

    private int ReadFrames(int frames)
    {
        var samples = frames * Channels;
        if (_scratch.Length < samples)
            _scratch = new float[samples];
        var total = 0;
        // A read stops at the end of the file, or short of it at a frame NLayer skips: go on until nothing comes.
        while (total < samples)
        {
            var got = ManagedDecoding.Guard(_path, Kind, (_mpeg, _scratch, Offset: total, Count: samples - total), static s => s._mpeg.ReadSamples(s._scratch, s.Offset, s.Count));
            if (got <= 0)
                break;
            total += got;
        }
        return total / Channels;
    }

    private (FileStream File, MpegFile Mpeg) OpenMpeg()
    {
        var file = new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 14);
        try
        {
            return (file, Guard(() => new MpegFile(new FromOffset(file, _gapless.AudioStart))));
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    // How a failure names the file it could not read.
    private const string Kind = "an MP3 file";

    private T Guard<T>(Func<T> call) => ManagedDecoding.Guard(_path, Kind, call);

    /// <summary>
    /// Where the sound's frames begin (past a leading tag and the encoder's note), the encoder's lead-in to drop with
    /// the decoder's own delay, and the frames that are the track itself (−1 when only the end of the file tells).
    /// </summary>
    internal readonly record struct Gapless(long AudioStart, long Lead, long Frames, bool FreeFormat = false)
    {
        // Layer III bit rates in kbit/s by index, for MPEG-1 and for MPEG-2 and 2.5.
        private static readonly int[] Mpeg1Rates = [0, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 224, 256, 320];
        private static readonly int[] Mpeg2Rates = [0, 8, 16, 24, 32, 40, 48, 56, 64, 80, 96, 112, 128, 144, 160];
        private static readonly int[] Mpeg1Hz = [44100, 48000, 32000];

        /// <summary>What the start of <paramref name="file"/> tells; no note leaves the whole file to play as it is.</summary>
        public static Gapless Read(Stream file)
        {
            var none = new Gapless(0, 0, -1);
            Span<byte> head = stackalloc byte[10];
            if (file.ReadAtLeast(head, 10, throwOnEndOfStream: false) < 10)
                return none;
            long start = 0;
            // An ID3v2 tag comes first: its size is stored seven bits a byte, the footer (flag 0x10) after it.
            if (head[..3].SequenceEqual("ID3"u8))
                start = 10 + ((head[6] & 0x7F) << 21 | (head[7] & 0x7F) << 14 | (head[8] & 0x7F) << 7 | (head[9] & 0x7F)) + ((head[5] & 0x10) != 0 ? 10 : 0);
            file.Position = start;
            var bytes = new byte[4096];
            var n = file.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            for (var i = 0; i + 4 <= n; i++)
            {
                if (bytes[i] != 0xFF || (bytes[i + 1] & 0xE0) != 0xE0)
                    continue;
                var version = (bytes[i + 1] >> 3) & 3;
                var layer = (bytes[i + 1] >> 1) & 3;
                var bitRate = bytes[i + 2] >> 4;
                var rateIndex = (bytes[i + 2] >> 2) & 3;
                if (version == 1 || layer != 1 || bitRate == 15 || rateIndex == 3)
                    continue;
                if (bitRate == 0)
                    return none with { FreeFormat = true };
                // The first frame decides: a note, if any, is in it.
                var mpeg1 = version == 3;
                var hz = Mpeg1Hz[rateIndex] >> (mpeg1 ? 0 : version == 2 ? 1 : 2);
                var length = ((mpeg1 ? 144 : 72) * 1000 * (mpeg1 ? Mpeg1Rates : Mpeg2Rates)[bitRate] / hz) + ((bytes[i + 2] >> 1) & 1);
                return InFrame(bytes.AsSpan(i, n - i), mpeg1, (bytes[i + 3] >> 6) == 3, start + i + length, length, file.Length) ?? none;
            }
            return none;
        }

        private static Gapless? InFrame(ReadOnlySpan<byte> frame, bool mpeg1, bool mono, long next, int frameLength, long fileLength)
        {
            var at = 4 + (mpeg1 ? (mono ? 17 : 32) : (mono ? 9 : 17));
            if (frame.Length < at + 8 || !(frame.Slice(at, 4).SequenceEqual("Xing"u8) || frame.Slice(at, 4).SequenceEqual("Info"u8)))
                return null;
            var flags = BinaryPrimitives.ReadUInt32BigEndian(frame[(at + 4)..]);
            var p = at + 8;
            var count = -1L;
            if ((flags & 1) != 0 && frame.Length >= p + 4)
            {
                count = BinaryPrimitives.ReadUInt32BigEndian(frame[p..]);
                p += 4;
            }
            var bytes = -1L;
            if ((flags & 2) != 0 && frame.Length >= p + 4)
            {
                bytes = BinaryPrimitives.ReadUInt32BigEndian(frame[p..]);
                p += 4;
            }
            p += (flags & 4) != 0 ? 100 : 0;
            p += (flags & 8) != 0 ? 4 : 0;
            var whole = count > 0 ? count * (mpeg1 ? 1152 : 576) : -1;
            // Files joined end to end keep the first one's note: when the file runs well past the size it gives,
            // its length is counted from the frames instead, and only the first lead-in is dropped.
            if (bytes > 0 && fileLength - (next - frameLength) > (bytes * 21 / 20) + 4096)
                whole = -1;
            // The encoder's lead-in and padding follow its name and 12 bytes of levels and flags: 12 bits each.
            var named = frame.Length >= p + 24 && (frame.Slice(p, 4).SequenceEqual("LAME"u8) || frame.Slice(p, 4).SequenceEqual("Lavc"u8) || frame.Slice(p, 4).SequenceEqual("Lavf"u8));
            if (!named)
                return new Gapless(next, 0, whole);
            var delay = (frame[p + 21] << 4) | (frame[p + 22] >> 4);
            var padding = ((frame[p + 22] & 0x0F) << 8) | frame[p + 23];
            if (whole < 0)
                return new Gapless(next, delay + DecoderDelay, -1);
            var frames = whole - delay - padding;
            return frames > 0 ? new Gapless(next, delay + DecoderDelay, frames) : new Gapless(next, 0, whole);
        }
    }

    /// <summary>The file from the first sound frame on: NLayer never sees the note, whose lengths it applies half a frame off.</summary>
    private sealed class FromOffset(FileStream file, long start) : Stream
    {
        public override bool CanRead => true;

        public override bool CanSeek => true;

        public override bool CanWrite => false;

        public override long Length => Math.Max(0, file.Length - start);

        public override long Position
        {
            get => file.Position - start;
            set => file.Position = start + value;
        }

        public override int Read(byte[] buffer, int offset, int count) => file.Read(buffer, offset, count);

        public override int Read(Span<byte> buffer) => file.Read(buffer);

        public override long Seek(long offset, SeekOrigin origin) => origin switch
        {
            SeekOrigin.Begin => file.Seek(start + offset, SeekOrigin.Begin) - start,
            SeekOrigin.Current => file.Seek(offset, SeekOrigin.Current) - start,
            _ => file.Seek(offset, SeekOrigin.End) - start,
        };

        public override void Flush()
        {
        }

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
