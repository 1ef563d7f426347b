using System.Runtime.InteropServices;

namespace Spindrop;

/// <summary>
/// Writes a folder's entries to the disk on Linux and macOS, so a file renamed into it survives a power cut; .NET
/// opens no folder itself. Windows has no call for it, and its file system keeps renames in its journal.
/// </summary>
internal static partial class FolderSync
{
    private const string LibC = "libc";

    public static void Register()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            DataFolder.FolderFlusher = Flush;
    }

    private static void Flush(string folder)
    {
        // Read-only is enough to flush, and is the same flag value on both systems.
        var fd = Open(folder, 0);
        if (fd < 0)
            throw new IOException($"cannot open the folder (error {Marshal.GetLastPInvokeError()})");
        try
        {
            if (Fsync(fd) != 0)
                throw new IOException($"the flush failed (error {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport(LibC, EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport(LibC, EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport(LibC, EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
