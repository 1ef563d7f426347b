namespace Spindrop.Engine;

/// <summary>Which code reads a format: managed code the engine carries, or a system library the program registers a decoder for.</summary>
public enum AudioDecoderKind
{
    /// <summary>Our own reader, built into the engine.</summary>
    Wav,

    /// <summary>NLayer, a managed MP3 decoder.</summary>
    Mp3,

    /// <summary>NVorbis, a managed Ogg Vorbis decoder.</summary>
    Vorbis,

    /// <summary>libopenmpt, for tracker modules.</summary>
    OpenMpt,
}

/// <summary>One kind of music file the player reads.</summary>
/// <param name="Extension">The file extension with its dot, lower case (files match whatever their case).</param>
/// <param name="Name">How messages and texts name the format.</param>
/// <param name="Decoder">Which code reads it.</param>
/// <param name="AlwaysStreamed">A sound device never reads it whole: it is decoded as it plays even when a whole clip is asked for.</param>
/// <param name="ListedAt">Its place in the lists that messages give, which is not the search order.</param>
/// <param name="MaxBytes">The largest file of the format that is opened; larger ones fail before anything is read.</param>
public sealed record AudioFormat(string Extension, string Name, AudioDecoderKind Decoder, bool AlwaysStreamed, int ListedAt, long MaxBytes);

/// <summary>
/// The music formats, in one table: the music player's search patterns, the messages that list what can be
/// played, and the formats a sound device streams come from it, and the program registers a decoder for each
/// format that is not read by our own code.
/// </summary>
public static class AudioFormats
{
    /// <summary>Every format, in the order the music player searches for them (its library lists them so).</summary>
    // A RIFF file cannot pass 4 GB; an MP3 or an Ogg file is streamed but scanned whole as it opens; a tracker
    // module is read into memory whole, and hand-made ones are a few megabytes.
    private const long WavBytes = 4L << 30;
    private const long Mp3Bytes = 1L << 30;
    private const long OggBytes = 1L << 30;

    /// <summary>The largest tracker module read into memory.</summary>
    public const long TrackerBytes = 64L << 20;

    public static readonly IReadOnlyList<AudioFormat> All =
    [
        new(".wav", "WAV", AudioDecoderKind.Wav, AlwaysStreamed: false, ListedAt: 0, WavBytes),
        new(".mp3", "MP3", AudioDecoderKind.Mp3, AlwaysStreamed: false, ListedAt: 1, Mp3Bytes),
        new(".xm", "XM", AudioDecoderKind.OpenMpt, AlwaysStreamed: true, ListedAt: 2, TrackerBytes),
        new(".it", "IT", AudioDecoderKind.OpenMpt, AlwaysStreamed: true, ListedAt: 4, TrackerBytes),
        new(".mod", "MOD", AudioDecoderKind.OpenMpt, AlwaysStreamed: true, ListedAt: 3, TrackerBytes),
        new(".s3m", "S3M", AudioDecoderKind.OpenMpt, AlwaysStreamed: true, ListedAt: 5, TrackerBytes),
        new(".ogg", "OGG", AudioDecoderKind.Vorbis, AlwaysStreamed: false, ListedAt: 6, OggBytes),
    ];

    private static readonly Dictionary<string, AudioFormat> ByExtension = All.ToDictionary(static f => f.Extension, StringComparer.OrdinalIgnoreCase);

    /// <summary>The formats' names in message order, comma-separated: "WAV, MP3, XM, MOD, IT, S3M, OGG".</summary>
    public static string Names { get; } = NamesOf(All);

    /// <summary>The file name patterns of every format in search order, "*.wav" first; a new array each time.</summary>
    public static string[] SearchPatterns => [.. All.Select(static f => "*" + f.Extension)];

    /// <summary>The names of the formats one decoder reads, in message order.</summary>
    public static string NamesOf(AudioDecoderKind decoder) => NamesOf(All.Where(f => f.Decoder == decoder));

    /// <summary>The format of <paramref name="path"/> by its extension, letter case ignored; null for any other file.</summary>
    public static AudioFormat? Of(string path) => WithExtension(Path.GetExtension(path) ?? "");

    /// <summary>The format with <paramref name="extension"/> (with its dot), letter case ignored; null when there is none.</summary>
    public static AudioFormat? WithExtension(string extension) => ByExtension.GetValueOrDefault(extension);

    private static string NamesOf(IEnumerable<AudioFormat> formats) =>
        string.Join(", ", formats.OrderBy(static f => f.ListedAt).Select(static f => f.Name));
}
