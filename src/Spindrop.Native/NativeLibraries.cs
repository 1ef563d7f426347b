using System.Reflection;
using System.Runtime.InteropServices;

namespace Spindrop.Native;

/// <summary>
/// The file names of the system libraries this assembly binds, per operating system. The bindings name a library
/// by a short name; the resolver tries that system's candidates in order and, when none loads, leaves the name to
/// the runtime's own search, whose failure each decoder turns into its message.
/// </summary>
internal static class NativeLibraries
{
    public const string OpenMpt = "openmpt";
    public const string C = "libc";

    private static int _installed;

    /// <summary>The files to try for <paramref name="library"/> on <paramref name="os"/>, first choice first.</summary>
    public static IReadOnlyList<string> Candidates(string library, OSPlatform os)
    {
        if (os == OSPlatform.Windows)
        {
            // Found beside the program or on PATH.
            return library switch
            {
                OpenMpt => ["libopenmpt.dll"],
                _ => [],
            };
        }
        if (os == OSPlatform.OSX)
        {
            // Homebrew installs outside the loader's default search: /opt/homebrew on Apple silicon, /usr/local on Intel.
            return library switch
            {
                OpenMpt => ["libopenmpt.0.dylib", "/opt/homebrew/lib/libopenmpt.0.dylib", "/usr/local/lib/libopenmpt.0.dylib"],
                C => ["/usr/lib/libc.dylib"],
                _ => [],
            };
        }
        return library switch
        {
            OpenMpt => ["libopenmpt.so.0"],
            C => ["libc.so.6"],
            _ => [],
        };
    }

    /// <summary>The operating system this process runs on, as <see cref="Candidates"/> takes it.</summary>
    public static OSPlatform Current =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows : OperatingSystem.IsMacOS() ? OSPlatform.OSX : OSPlatform.Linux;

    /// <summary>The file a message names for <paramref name="library"/>: this system's first choice.</summary>
    public static string FileName(string library) => Candidates(library, Current) is [var first, ..] ? first : library;

    /// <summary>
    /// The decoders' libraries that none of their candidates (from <paramref name="candidates"/>, by library) loads:
    /// each with the formats it would bring. A library that loads stays loaded for the bindings.
    /// </summary>
    public static IReadOnlyList<MissingAudioLibrary> Missing(Func<string, IReadOnlyList<string>> candidates)
    {
        ArgumentNullException.ThrowIfNull(candidates);
        var missing = new List<MissingAudioLibrary>();
        foreach (var (library, name, decoder) in new[] { (OpenMpt, "libopenmpt", AudioDecoderKind.OpenMpt) })
        {
            var files = candidates(library);
            if (!files.Any(file => NativeLibrary.TryLoad(file, typeof(NativeLibraries).Assembly, null, out _)))
                missing.Add(new MissingAudioLibrary(name, files is [var first, ..] ? first : library, AudioFormats.NamesOf(decoder)));
        }
        return missing;
    }

    /// <summary>Sets the resolver for this assembly's bindings; once per process, and harmless to call again.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 0)
            NativeLibrary.SetDllImportResolver(typeof(NativeLibraries).Assembly, Resolve);
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        foreach (var file in Candidates(name, Current))
        {
            if (NativeLibrary.TryLoad(file, assembly, searchPath, out var handle))
                return handle;
        }
        return IntPtr.Zero;
    }
}
