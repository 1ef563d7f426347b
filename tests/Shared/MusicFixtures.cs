using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;

namespace Spindrop.TestFixtures;

/// <summary>
/// Small music files written by our own code, one per format the player reads: a tone as WAV, the same tone as
/// MP3 (through the lame encoder) and as Ogg Vorbis (through sox), and MOD, XM, S3M and IT modules with one pattern
/// that plays a looped square wave as one sample. Each is a few hundred bytes and plays for some seconds.
/// </summary>
internal static class MusicFixtures
{
    /// <summary>The file extensions written here, in the player's pattern order.</summary>
    public static readonly string[] Formats = ["wav", "mp3", "xm", "it", "mod", "s3m", "ogg"];

    // One cycle of a square wave, 32 samples high then 32 low: a clear tone whatever the note.
    private const int WaveLength = 64;

    public static string Write(string folder, string name, string format) => format switch
    {
        "wav" => WriteWav(Path.Combine(folder, name + ".wav")),
        "mp3" => WriteMp3(Path.Combine(folder, name + ".mp3")),
        "xm" => WriteBytes(Path.Combine(folder, name + ".xm"), Xm()),
        "it" => WriteBytes(Path.Combine(folder, name + ".it"), It()),
        "mod" => WriteBytes(Path.Combine(folder, name + ".mod"), Mod()),
        "s3m" => WriteBytes(Path.Combine(folder, name + ".s3m"), S3m()),
        "ogg" => WriteOgg(Path.Combine(folder, name + ".ogg")),
        _ => throw new ArgumentException($"no fixture for {format}", nameof(format)),
    };

    /// <summary>
    /// A 16-bit sine of <paramref name="hz"/> for <paramref name="seconds"/>; in stereo the right channel sounds a
    /// fifth higher, so a decoder that swaps or mixes the channels shows it.
    /// </summary>
    public static string WriteWav(string path, double seconds = 0.5, double hz = 440, int rate = 22050, int channels = 1)
    {
        var frames = (int)(seconds * rate);
        var samples = new float[frames * channels];
        for (var i = 0; i < frames; i++)
        {
            for (var c = 0; c < channels; c++)
                samples[(i * channels) + c] = 0.5f * MathF.Sin((float)(2 * Math.PI * hz * (1 + (0.5 * c)) * i / rate));
        }
        using var file = File.Create(path);
        WavFile.Write(file, AudioClip.Create("tone", samples, channels, rate));
        return path;
    }

    /// <summary>
    /// The tone of <see cref="WriteWav"/> encoded by lame (installed with the test tools), at 64 kbit/s unless
    /// <paramref name="options"/> say otherwise.
    /// </summary>
    public static string WriteMp3(string path, double seconds = 0.5, int rate = 44100, int channels = 1, params string[] options) =>
        Encode("lame", "apt-get install lame", path, seconds, rate, channels, wav => ["--quiet", .. options.Length > 0 ? options : ["-b", "64"], wav, path]);

    /// <summary>The tone of <see cref="WriteWav"/> as Ogg Vorbis, encoded by sox (its Vorbis format is in libsox-fmt-base).</summary>
    public static string WriteOgg(string path, double seconds = 0.5, int rate = 44100, int channels = 1) =>
        Encode("sox", "apt-get install sox libsox-fmt-base", path, seconds, rate, channels, wav => [wav, path]);

    private static string Encode(string tool, string install, string path, double seconds, int rate, int channels, Func<string, string[]> arguments)
    {
        var wav = path + ".src.wav";
        WriteWav(wav, seconds, rate: rate, channels: channels);
        try
        {
            var start = new ProcessStartInfo(tool, arguments(wav)) { RedirectStandardError = true, UseShellExecute = false };
            using var encoder = Process.Start(start) ?? throw new InvalidOperationException($"{tool} did not start");
            var errors = encoder.StandardError.ReadToEnd();
            encoder.WaitForExit();
            if (encoder.ExitCode != 0)
                throw new InvalidOperationException($"{tool} failed ({encoder.ExitCode}): {errors}");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"This fixture needs {tool} ({install}).", e);
        }
        finally
        {
            File.Delete(wav);
        }
        return path;
    }

    public static string WriteBytes(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Four notes of one pattern; rows 0, 16, 32, 48.</summary>
    private static readonly int[] NoteRows = [0, 16, 32, 48];

    private static sbyte SquareSigned(int i) => (sbyte)(i < WaveLength / 2 ? 64 : -64);

    /// <summary>A four-channel ProTracker module ("M.K.").</summary>
    public static byte[] Mod()
    {
        var b = new List<byte>();
        b.AddRange(Text("fixture", 20));
        for (var s = 0; s < 31; s++)
        {
            b.AddRange(Text(s == 0 ? "square" : "", 22));
            var words = s == 0 ? WaveLength / 2 : 0;
            b.AddRange(BigEndian16(words));
            b.Add(0); // finetune
            b.Add((byte)(s == 0 ? 64 : 0));
            b.AddRange(BigEndian16(0)); // loop start
            b.AddRange(BigEndian16(s == 0 ? words : 1)); // loop length
        }
        b.Add(1); // orders
        b.Add(127);
        var orders = new byte[128];
        b.AddRange(orders);
        b.AddRange("M.K."u8.ToArray());
        const int period = 428; // C-2
        for (var row = 0; row < 64; row++)
        {
            for (var ch = 0; ch < 4; ch++)
            {
                if (ch == 0 && NoteRows.Contains(row))
                {
                    b.Add((byte)(period >> 8));
                    b.Add(period & 0xFF);
                    b.Add(1 << 4); // sample 1, no effect
                    b.Add(0);
                }
                else
                {
                    b.AddRange(new byte[4]);
                }
            }
        }
        for (var i = 0; i < WaveLength; i++)
            b.Add((byte)SquareSigned(i));
        return [.. b];
    }

    /// <summary>A four-channel FastTracker 2 module with one instrument of one sample.</summary>
    public static byte[] Xm()
    {
        var b = new List<byte>();
        b.AddRange("Extended Module: "u8.ToArray());
        b.AddRange(Text("fixture", 20));
        b.Add(0x1A);
        b.AddRange(Text("spindrop tests", 20));
        b.AddRange(Le16(0x0104));
        b.AddRange(Le32(276));
        b.AddRange(Le16(1)); // song length
        b.AddRange(Le16(0)); // restart
        b.AddRange(Le16(4)); // channels
        b.AddRange(Le16(1)); // patterns
        b.AddRange(Le16(1)); // instruments
        b.AddRange(Le16(1)); // linear frequencies
        b.AddRange(Le16(6)); // speed
        b.AddRange(Le16(125)); // tempo
        b.AddRange(new byte[256]); // orders: pattern 0

        var data = new List<byte>();
        for (var row = 0; row < 64; row++)
        {
            for (var ch = 0; ch < 4; ch++)
            {
                if (ch == 0 && NoteRows.Contains(row))
                {
                    data.Add(0x80 | 0x01 | 0x02); // note and instrument follow
                    data.Add(49); // C-4
                    data.Add(1);
                }
                else
                {
                    data.Add(0x80);
                }
            }
        }
        b.AddRange(Le32(9));
        b.Add(0);
        b.AddRange(Le16(64));
        b.AddRange(Le16(data.Count));
        b.AddRange(data);

        var instrument = new List<byte>();
        instrument.AddRange(Le32(263));
        instrument.AddRange(Text("square", 22));
        instrument.Add(0);
        instrument.AddRange(Le16(1)); // samples
        instrument.AddRange(Le32(40)); // sample header size
        instrument.AddRange(new byte[96]); // every note plays sample 0
        instrument.AddRange(new byte[48 + 48]); // envelopes
        instrument.AddRange(new byte[2 + 3 + 3 + 2 + 4]); // envelope counts, points, types, vibrato
        instrument.AddRange(Le16(0)); // fadeout
        while (instrument.Count < 263)
            instrument.Add(0);
        b.AddRange(instrument);

        b.AddRange(Le32(WaveLength)); // length in bytes
        b.AddRange(Le32(0)); // loop start
        b.AddRange(Le32(WaveLength)); // loop length
        b.Add(64); // volume
        b.Add(0); // finetune
        b.Add(1); // forward loop, 8-bit
        b.Add(128); // panning
        b.Add(0); // relative note
        b.Add(0);
        b.AddRange(Text("square", 22));
        // 8-bit samples are stored as differences from the previous one.
        sbyte last = 0;
        for (var i = 0; i < WaveLength; i++)
        {
            var v = SquareSigned(i);
            b.Add((byte)(sbyte)(v - last));
            last = v;
        }
        return [.. b];
    }

    /// <summary>A Scream Tracker 3 module with one sample, unsigned 8-bit.</summary>
    public static byte[] S3m()
    {
        const int orders = 2;
        var header = new byte[0x60];
        Text("fixture", 28).CopyTo(header, 0);
        header[0x1C] = 0x1A;
        header[0x1D] = 16;
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(0x20), orders);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(0x22), 1); // instruments
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(0x24), 1); // patterns
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(0x28), 0x1320);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(0x2A), 2); // unsigned samples
        "SCRM"u8.CopyTo(header.AsSpan(0x2C));
        header[0x30] = 64; // global volume
        header[0x31] = 6; // speed
        header[0x32] = 125; // tempo
        header[0x33] = 0xB0; // stereo, master volume 48
        for (var c = 0; c < 32; c++)
            header[0x40 + c] = (byte)(c < 4 ? c : 255);

        // Layout: header, orders, two parapointers, then the sample header, the pattern and the sample data, each on a 16-byte boundary.
        var instrumentAt = Align16(0x60 + orders + 4);
        var patternAt = instrumentAt + 0x50;
        var pattern = new List<byte>();
        for (var row = 0; row < 64; row++)
        {
            if (NoteRows.Contains(row))
            {
                pattern.Add(0x20 | 0); // channel 0, note and instrument
                pattern.Add(0x40); // C-4
                pattern.Add(1);
            }
            pattern.Add(0);
        }
        var patternBytes = new List<byte>(Le16(pattern.Count + 2));
        patternBytes.AddRange(pattern);
        var sampleAt = Align16(patternAt + patternBytes.Count);

        var file = new byte[sampleAt + WaveLength];
        header.CopyTo(file, 0);
        file[0x60] = 0;
        file[0x61] = 255;
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(0x60 + orders), (ushort)(instrumentAt / 16));
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(0x60 + orders + 2), (ushort)(patternAt / 16));

        var ins = file.AsSpan(instrumentAt, 0x50);
        ins[0] = 1; // a sample
        Text("square.raw", 12).CopyTo(ins[1..]);
        ins[0x0D] = (byte)((sampleAt / 16) >> 16);
        BinaryPrimitives.WriteUInt16LittleEndian(ins[0x0E..], (ushort)(sampleAt / 16));
        BinaryPrimitives.WriteUInt32LittleEndian(ins[0x10..], WaveLength);
        BinaryPrimitives.WriteUInt32LittleEndian(ins[0x14..], 0);
        BinaryPrimitives.WriteUInt32LittleEndian(ins[0x18..], WaveLength);
        ins[0x1C] = 64;
        ins[0x1F] = 1; // looped
        BinaryPrimitives.WriteUInt32LittleEndian(ins[0x20..], 8363);
        Text("square", 28).CopyTo(ins[0x30..]);
        "SCRS"u8.CopyTo(ins[0x4C..]);

        patternBytes.CopyTo(file, patternAt);
        for (var i = 0; i < WaveLength; i++)
            file[sampleAt + i] = (byte)(SquareSigned(i) + 128);
        return file;
    }

    /// <summary>An Impulse Tracker module that plays its one sample directly (no instruments).</summary>
    public static byte[] It()
    {
        const int orders = 2;
        var header = new byte[0xC0];
        "IMPM"u8.CopyTo(header);
        Text("fixture", 26).CopyTo(header, 4);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(0x20), orders);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(0x22), 0); // instruments
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(0x24), 1); // samples
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(0x26), 1); // patterns
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(0x28), 0x0214);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(0x2A), 0x0214);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(0x2C), 0x0009); // stereo, linear slides
        header[0x30] = 128; // global volume
        header[0x31] = 48; // mix volume
        header[0x32] = 6; // speed
        header[0x33] = 125; // tempo
        header[0x34] = 128; // separation
        for (var c = 0; c < 64; c++)
        {
            header[0x40 + c] = 32; // centre
            header[0x80 + c] = 64;
        }

        var sampleHeaderAt = 0xC0 + orders + 4 + 4;
        var patternAt = sampleHeaderAt + 0x50;
        var pattern = new List<byte>();
        for (var row = 0; row < 64; row++)
        {
            if (NoteRows.Contains(row))
            {
                pattern.Add(0x80 | 1); // channel 0, mask follows
                pattern.Add(0x01 | 0x02); // note and instrument
                pattern.Add(60); // C-5
                pattern.Add(1);
            }
            pattern.Add(0);
        }
        var sampleAt = patternAt + 8 + pattern.Count;

        var file = new byte[sampleAt + WaveLength];
        header.CopyTo(file, 0);
        file[0xC0] = 0;
        file[0xC1] = 255;
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(0xC0 + orders), sampleHeaderAt);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(0xC0 + orders + 4), patternAt);

        var smp = file.AsSpan(sampleHeaderAt, 0x50);
        "IMPS"u8.CopyTo(smp);
        Text("square.raw", 12).CopyTo(smp[4..]);
        smp[0x11] = 64; // global volume
        smp[0x12] = 0x01 | 0x10; // sample present, looped
        smp[0x13] = 64;
        Text("square", 26).CopyTo(smp[0x14..]);
        smp[0x2E] = 0x01; // signed samples
        BinaryPrimitives.WriteInt32LittleEndian(smp[0x30..], WaveLength);
        BinaryPrimitives.WriteInt32LittleEndian(smp[0x34..], 0);
        BinaryPrimitives.WriteInt32LittleEndian(smp[0x38..], WaveLength);
        BinaryPrimitives.WriteInt32LittleEndian(smp[0x3C..], 8363);
        BinaryPrimitives.WriteInt32LittleEndian(smp[0x48..], sampleAt);

        var pat = file.AsSpan(patternAt);
        BinaryPrimitives.WriteUInt16LittleEndian(pat, (ushort)pattern.Count);
        BinaryPrimitives.WriteUInt16LittleEndian(pat[2..], 64);
        pattern.CopyTo(file, patternAt + 8);
        for (var i = 0; i < WaveLength; i++)
            file[sampleAt + i] = (byte)SquareSigned(i);
        return file;
    }

    private static int Align16(int n) => (n + 15) & ~15;

    private static byte[] Text(string s, int length)
    {
        var bytes = new byte[length];
        Encoding.ASCII.GetBytes(s).AsSpan(0, Math.Min(s.Length, length)).CopyTo(bytes);
        return bytes;
    }

    private static byte[] Le16(int v)
    {
        var b = new byte[2];
        BinaryPrimitives.WriteUInt16LittleEndian(b, (ushort)v);
        return b;
    }

    private static byte[] Le32(int v)
    {
        var b = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(b, v);
        return b;
    }

    private static byte[] BigEndian16(int v)
    {
        var b = new byte[2];
        BinaryPrimitives.WriteUInt16BigEndian(b, (ushort)v);
        return b;
    }
}
