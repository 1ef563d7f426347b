/*
 * Turns the bytes of a WAVE file into a clip of float samples, and a clip back into 16-bit bytes.
 * Loading takes the whole file into memory, walks its chunks until the sound data, and hands that
 * to a decoding step which checks the format before it converts sample by sample. Writing builds
 * the complete file in one buffer. Nothing is kept between calls, and failures on the reading side
 * travel as text in the result, while writing throws on a clip it cannot use.
 */
using System.Buffers.Binary;

namespace Spindrop.Engine;

/// <summary>
/// Reads and writes RIFF WAVE files: PCM of 8, 16, 24 or 32 bits and 32-bit float, as plain or extensible
/// headers. A damaged file gives a message, never an exception.
/// </summary>
public static class WavFile
{
    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    /// <summary>
    /// Only a wrapper: the real tag is in the first two bytes of the sub-format, at offset 24 of
    /// the format chunk. CheckFormat refuses this value if it is left unresolved.
    /// </summary>
    private const ushort FormatExtensible = 0xFFFE;

    public static AudioLoadResult Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return AudioLoadResult.Failed($"Cannot read {path}: {e.Message}");
        }
        var result = Read(bytes, Path.GetFileNameWithoutExtension(path));
        // Read knows only bytes and a name, so its messages gain the path here.
        return result.Clip is null ? AudioLoadResult.Failed($"{path}: {result.Error}") : result;
    }

    public static AudioLoadResult Read(ReadOnlySpan<byte> data, string name)
    {
        // The size in bytes 4 to 7 is not looked at; the walk below is bounded by the data
        // actually present.
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
            return AudioLoadResult.Failed("not a WAVE file (no RIFF/WAVE header)");

        ushort format = 0, channels = 0, bits = 0;
        var rate = 0;
        var haveFormat = false;
        var pos = 12;
        // Each chunk is a 4-byte id, a 4-byte size and a body; fewer than 8 bytes left cannot hold
        // another header.
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            // A cut file: take what is there of the last chunk.
            var available = (int)Math.Min(size, (uint)(data.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                // The fields read below end at byte 16, so a shorter chunk would make the slices
                // throw.
                if (available < 16)
                    return AudioLoadResult.Failed("the format chunk is too short");
                var f = data.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(f);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(f[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(f[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(f[14..]);
                if (format == FormatExtensible && available >= 26)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(f[24..]);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                    return AudioLoadResult.Failed("the data chunk comes before the format chunk");
                // The first data chunk ends the walk; whatever follows it is not read.
                return Decode(data.Slice(body, available), name, format, channels, rate, bits);
            }
            // Bodies are padded to an even length that the size leaves out: a 5-byte body at 20
            // puts the next header at 26. The cap at the end of the data stops the loop when a
            // size claims more than is there.
            pos = body + (int)Math.Min(size + (size & 1), (uint)(data.Length - body));
        }
        return AudioLoadResult.Failed(haveFormat ? "there is no data chunk" : "there is no format chunk");
    }

    /// <summary>Writes a clip held in memory as 16-bit PCM.</summary>
    public static void Write(Stream output, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsStreaming)
            throw new ArgumentException($"The clip \"{clip.Name}\" is streamed and has no samples to write.", nameof(clip));
        var samples = clip.Samples;
        var dataBytes = samples.Length * 2;
        // 44 is 12 bytes of RIFF header, 8 + 16 of format chunk and 8 of data chunk header.
        var buffer = new byte[44 + dataBytes];
        var b = buffer.AsSpan();
        "RIFF"u8.CopyTo(b);
        // This size leaves out the 8 bytes of id and size before it, hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(b[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(b[22..], (ushort)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], clip.SampleRate);
        // Bytes per second: 44100 Hz in stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(b[32..], (ushort)(clip.Channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            // Scaling is by 32767, so −1 is written as −32767; ToFloat divides by 32768, so full
            // scale reads back just under 1.
            BinaryPrimitives.WriteInt16LittleEndian(b[(44 + (i * 2))..], ToPcm16(samples[i]));
        }
        output.Write(buffer);
    }

    private static AudioLoadResult Decode(ReadOnlySpan<byte> data, string name, ushort format, ushort channels, int rate, ushort bits)
    {
        // Must come before the division below: it rules out zero channels and widths under 8 bits,
        // which would make frameBytes zero.
        if (CheckFormat(format, channels, rate, bits) is { } problem)
            return AudioLoadResult.Failed(problem);
        var isFloat = format == FormatFloat;

        var bytesPerSample = bits / 8;
        var frameBytes = bytesPerSample * channels;
        // Rounds down, dropping a partial last frame: 10 bytes of 16-bit stereo give 2 frames, and
        // the last 2 bytes are ignored.
        var frames = data.Length / frameBytes;
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = ToFloat(data.Slice(i * bytesPerSample, bytesPerSample), isFloat, bits);
        return new AudioLoadResult(AudioClip.Create(name, samples, channels, rate), null);
    }

    /// <summary>Checks a format chunk's values; null when we can play them, else what is wrong.</summary>
    internal static string? CheckFormat(ushort format, ushort channels, int rate, ushort bits)
    {
        if (channels is < 1 or > 8)
            return $"{channels} channels is not a channel count we can play";
        if (rate is < 1000 or > 384000)
            return $"{rate} Hz is not a sample rate we can play";
        // Tag and width are checked as a pair, so 64-bit float and 12-bit PCM are both refused.
        var isFloat = format == FormatFloat && bits == 32;
        var isPcm = format == FormatPcm && bits is 8 or 16 or 24 or 32;
        return isFloat || isPcm ? null : $"format {format} with {bits} bits per sample is not supported (PCM 8/16/24/32 or float 32)";
    }

    /// <summary>A float sample as 16-bit PCM: past full scale is held at full scale, not-a-number is silence.</summary>
    internal static short ToPcm16(float sample) =>
        float.IsNaN(sample) ? (short)0 : (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);

    /// <summary>The format tag of an extensible header is its sub-format's.</summary>
    internal static ushort PlainFormat(ReadOnlySpan<byte> fmt)
    {
        var format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
        // An extensible chunk under 26 bytes keeps its own tag, as in Read, and CheckFormat then
        // rejects it.
        return format == FormatExtensible && fmt.Length >= 26 ? BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]) : format;
    }

    /// <summary>
    /// Expects a tag already resolved by PlainFormat; the extensible tag itself gives false.
    /// </summary>
    internal static bool IsFloat(ushort format) => format == FormatFloat;

    /// <summary>One sample of <paramref name="bits"/> bits (float when <paramref name="isFloat"/>) as −1..1; not-a-number reads as 0.</summary>
    internal static float ToFloat(ReadOnlySpan<byte> s, bool isFloat, int bits)
    {
        // The span must hold at least one whole sample. 8-bit samples are unsigned around 128, so
        // 0 gives −1 and 128 gives 0. The 24-bit case loads its bytes at the top of an int and
        // shifts back down to carry the sign: FF FF FF becomes −1, not 16777215. Any other width
        // is read as 32 bits.
        var v = isFloat
            ? BinaryPrimitives.ReadSingleLittleEndian(s)
            : bits switch
            {
                8 => (s[0] - 128) / 128f,
                16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                24 => (((s[2] << 24) | (s[1] << 16) | (s[0] << 8)) >> 8) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        // Infinities become 0 too; finite floats beyond ±1 pass through unclamped.
        return float.IsFinite(v) ? v : 0f;
    }
}
