namespace Spindrop.Native;

/// <summary>
/// What the program adds to the engine from the system's C libraries: a decoder for each format of
/// <see cref="AudioFormats"/> that a library reads, the check of which of those libraries are missing, and, outside Windows, the C library's resolution of folder
/// paths for the music search, its file status, which tells a pipe or a device from a file before it is opened
/// (<see cref="FileKinds"/>), and the flush of a folder after a file is renamed into it (<see cref="DataFolder"/>).
/// </summary>
public static class NativePlatform
{
    /// <summary>Registers everything this assembly offers; call it once as the program starts (again is harmless).</summary>
    public static void Register()
    {
        NativeLibraries.Install();
        foreach (var format in AudioFormats.All)
        {
            Func<string, IAudioDecoder>? open = format.Decoder switch
            {
                AudioDecoderKind.OpenMpt => static path => new OpenMptDecoder(path),
                _ => null,
            };
            if (open is not null)
                AudioDecoders.Register(format.Extension, open);
        }
        AudioDecoders.RegisterLibraryCheck(static () => NativeLibraries.Missing(static library => NativeLibraries.Candidates(library, NativeLibraries.Current)));
        if (!OperatingSystem.IsWindows())
        {
            AudioFileSearch.RealPath = Posix.RealPath;
            FileKinds.Of = static path => Posix.Kind(path) ?? FileKinds.FromAttributes(path);
            DataFolder.FolderFlusher = Posix.FlushFolder;
        }
    }
}
