using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Spindrop.Engine;

/// <summary>
/// The decoders that stream music files, one per format of <see cref="AudioFormats"/>: WAV is read by our own
/// code, MP3 and OGG by managed decoders the engine carries; the program registers the decoders that need system
/// libraries (<see cref="Register"/>). A missing
/// library fails only the files that need it, each with a message that names the library.
/// </summary>
public static class AudioDecoders
{
    // Registered at start-up and read on the streaming thread.
    private static readonly ConcurrentDictionary<string, Func<string, IAudioDecoder>> Openers = new(StringComparer.OrdinalIgnoreCase)
    {
        [".wav"] = path => new WavDecoder(path),
        [".mp3"] = path => new Mp3Decoder(path),
        [".ogg"] = path => new OggDecoder(path),
    };

    /// <summary>
    /// Makes <paramref name="open"/> the decoder of the format with <paramref name="extension"/> (with its dot), in
    /// place of any before it. Called by the program as it starts, before any track is opened.
    /// </summary>
    public static void Register(string extension, Func<string, IAudioDecoder> open)
    {
        ArgumentNullException.ThrowIfNull(extension);
        ArgumentNullException.ThrowIfNull(open);
        var format = AudioFormats.WithExtension(extension)
            ?? throw new ArgumentException($"\"{extension}\" is not a format of AudioFormats.All; add a row there before registering its decoder.", nameof(extension));
        Openers[format.Extension] = open;
    }

    private static Lazy<IReadOnlyList<MissingAudioLibrary>> _missing = new(static () => []);

    /// <summary>
    /// The system libraries the program's decoders need and could not find, each with the formats it would bring.
    /// Asked for the first time, it runs the check <see cref="RegisterLibraryCheck"/> gave (loading each library
    /// once); later calls return the same list.
    /// </summary>
    public static IReadOnlyList<MissingAudioLibrary> MissingLibraries => _missing.Value;

    /// <summary>Sets how <see cref="MissingLibraries"/> is found; the program calls it as it starts, with its decoders.</summary>
    public static void RegisterLibraryCheck(Func<IReadOnlyList<MissingAudioLibrary>> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        _missing = new Lazy<IReadOnlyList<MissingAudioLibrary>>(check);
    }

    public static bool CanDecode(string path) => AudioFormats.Of(path) is not null;

    /// <summary>Opens a decoder for <paramref name="path"/> now, on the calling thread; throws <see cref="AudioDecodeException"/>.</summary>
    public static IAudioDecoder Open(string path)
    {
        if (AudioFormats.Of(path) is not { } format)
            throw new AudioDecodeException($"{Path.GetFileName(path)} is not a kind of sound file that can be played ({AudioFormats.Names}).");
        if (!Openers.TryGetValue(format.Extension, out var open))
            throw new AudioDecodeException($"{format.Name} files cannot be played by this program, which has no decoder for them: {Path.GetFileName(path)} cannot be played.");
        // Checked again here: the file may have changed since its clip was made.
        if (AudioFiles.CheckPlayable(path, format.MaxBytes) is { } problem)
            throw new AudioDecodeException(problem);
        try
        {
            return open(path);
        }
        catch (AudioDecodeException)
        {
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AudioDecodeException($"Cannot read {path}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Starts the streaming thread and loads the code a track start runs, so that the first start costs the main
    /// thread no more than later ones: the engine's sound code, and the methods of <paramref name="callers"/> (the
    /// player that starts tracks), are compiled on a worker thread. Cheap, and harmless to call again.
    /// </summary>
    public static void Prepare(params Type[] callers)
    {
        ArgumentNullException.ThrowIfNull(callers);
        _ = CanDecode("prepare.wav");
        _ = AudioFiles.ToPath("file:///prepare.wav", out _);
        AudioClip.OpenDecoded("prepare", "", static () => throw new AudioDecodeException("nothing to open")).Close();
        var types = Interlocked.Exchange(ref _engineWarmed, 1) == 0 ? [.. callers, .. EngineTypes] : callers;
        if (types.Length > 0)
            new Thread(() => Compile(types)) { IsBackground = true, Name = "sound warm-up", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private static int _engineWarmed;

    // The types a track start passes through, from the player's source down to the streaming buffer.
    private static readonly Type[] EngineTypes =
    [
        typeof(AudioSource), typeof(AudioDevice), typeof(AudioVoice), typeof(AudioClip), typeof(AudioLoadResult),
        typeof(AudioFiles), typeof(AudioDecoders), typeof(AudioStreamer), typeof(StreamPlayback), typeof(DecodedStream),
    ];

    // Compiling ahead is only a saving: a method that cannot be prepared is compiled on its first call as usual.
    private static void Compile(Type[] types)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (var type in types.Concat(types.SelectMany(static t => t.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public))))
        {
            if (type.ContainsGenericParameters)
                continue;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters)
                    continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
#pragma warning disable CA1031 // Nothing the warm-up meets may end the process: the method is then compiled when first called.
                catch (Exception)
                {
                }
#pragma warning restore CA1031
            }
        }
        // The one-shot list of a source is a list of tuples: its generic code is made by using it once.
        var shots = new List<(AudioVoice? Voice, float Scale)> { (null, 1f) };
        shots.RemoveAll(static o => o.Voice is null);
        foreach (var _ in shots)
        {
        }
    }

    /// <summary>
    /// A clip that streams <paramref name="pathOrUrl"/> (a path or a file:// URL). It returns at once: what can be
    /// told without reading the file (no file, an unknown kind) fails here, the rest fails later on the clip.
    /// </summary>
    public static AudioLoadResult OpenClip(string pathOrUrl)
    {
        var path = AudioFiles.ToExistingFile(pathOrUrl, out var error);
        if (path is null)
            return AudioLoadResult.Failed(error!);
        if (AudioFormats.Of(path) is not { } format)
            return AudioLoadResult.Failed($"{path} is not a kind of sound file that can be played ({AudioFormats.Names}).");
        // A pipe or a device would stall the streaming thread, and every track after it, or fill memory.
        if (AudioFiles.CheckPlayable(path, format.MaxBytes) is { } problem)
            return AudioLoadResult.Failed(problem);
        var name = Path.GetFileNameWithoutExtension(path);
        return new AudioLoadResult(AudioClip.OpenDecoded(name, path, () => Open(path)), null);
    }
}

/// <summary>A system library a decoder needs that is not installed.</summary>
/// <param name="Library">Its name, as a player would look it up ("libopenmpt").</param>
/// <param name="FileName">The file this system looks for first ("libopenmpt.so.0").</param>
/// <param name="Formats">The formats it would bring, in message order ("XM, MOD, IT, S3M").</param>
public sealed record MissingAudioLibrary(string Library, string FileName, string Formats);
