namespace Spindrop.Audio.Native;

/// <summary>
/// What the program adds to the engine's sound from the system's C libraries: a decoder for each format of
/// <see cref="AudioFormats"/> that a library reads, and, outside Windows, the C library's resolution of folder
/// paths for the music search and its file status, which tells a pipe or a device from a file before it is opened.
/// </summary>
public static class NativeAudio
{
    /// <summary>Registers everything this assembly offers; call it once as the program starts (again is harmless).</summary>
    public static void Register()
    {
        NativeLibraries.Install();
        foreach (var format in AudioFormats.All)
        {
            Func<string, IAudioDecoder>? open = format.Decoder switch
            {
                AudioDecoderKind.Mpg123 => static path => new Mpg123Decoder(path),
                AudioDecoderKind.OpenMpt => static path => new OpenMptDecoder(path),
                _ => null,
            };
            if (open is not null)
                AudioDecoders.Register(format.Extension, open);
        }
        if (!OperatingSystem.IsWindows())
        {
            AudioFileSearch.RealPath = PosixPaths.RealPath;
            AudioFiles.KindOf = static path => PosixPaths.Kind(path) ?? AudioFiles.KindFromAttributes(path);
        }
    }
}
