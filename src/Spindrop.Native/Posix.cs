using System.Runtime.InteropServices;

namespace Spindrop.Native;

/// <summary>
/// What the C library tells and does that .NET does not: folder paths with every link in them followed, the kind of
/// file a path names, and a folder's entries flushed to the disk.
/// </summary>
internal static unsafe partial class Posix
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int TypeMask = 0xF000;

    // Larger than struct statx (256 bytes) and macOS's struct stat (144 bytes).
    private const int StatBytes = 512;

    /// <summary>The path with every link resolved, or null when it cannot be told (gone, unreadable).</summary>
    public static string? RealPath(string dir)
    {
        var resolved = realpath(dir, IntPtr.Zero);
        if (resolved == IntPtr.Zero)
            return null;
        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            NativeMemory.Free((void*)resolved);
        }
    }

    /// <summary>
    /// What <paramref name="path"/> names, links followed, from the file's status alone (nothing is opened); null
    /// when this C library cannot tell.
    /// </summary>
    public static FileKind? Kind(string path)
    {
        var status = stackalloc byte[StatBytes];
        int mode;
        try
        {
            if (OperatingSystem.IsMacOS())
            {
                // The status with 64-bit inodes, whose mode follows the 32-bit device number.
                var rc = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? stat_inode64(path, status) : stat(path, status);
                if (rc != 0)
                    return FileKind.Missing;
                mode = *(ushort*)(status + 4);
            }
            else if (OperatingSystem.IsLinux())
            {
                // statx's layout is the same on every architecture, unlike stat's: the mode is at byte 28.
                if (statx(AtCurrentFolder, path, 0, StatxType, status) != 0)
                    return FileKind.Missing;
                mode = *(ushort*)(status + 28);
            }
            else
            {
                return null;
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
        return (mode & TypeMask) switch
        {
            0x8000 => FileKind.Regular,
            0x4000 => FileKind.Directory,
            0x1000 => FileKind.Pipe,
            0x2000 => FileKind.CharacterDevice,
            0x6000 => FileKind.BlockDevice,
            0xC000 => FileKind.Socket,
            // A link is followed, so what is left is some other special file: treated as a device.
            _ => FileKind.CharacterDevice,
        };
    }

    /// <summary>
    /// Writes a folder's entries to the disk, so a file renamed into it survives a power cut; .NET opens no folder
    /// itself. Linux and macOS only: Windows has no call for it, and its file system keeps renames in its journal.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        // Read-only is enough to flush, and is the same flag value on both systems.
        var fd = open(folder, 0);
        if (fd < 0)
            throw new IOException($"cannot open the folder (error {Marshal.GetLastPInvokeError()})");
        try
        {
            if (fsync(fd) != 0)
                throw new IOException($"the flush failed (error {Marshal.GetLastPInvokeError()})");
        }
        finally
        {
            _ = close(fd);
        }
    }

    [LibraryImport(NativeLibraries.C, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr realpath(string path, IntPtr resolved);

    [LibraryImport(NativeLibraries.C, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport(NativeLibraries.C, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int stat(string path, byte* buffer);

    [LibraryImport(NativeLibraries.C, EntryPoint = "stat$INODE64", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int stat_inode64(string path, byte* buffer);

    [LibraryImport(NativeLibraries.C, SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport(NativeLibraries.C, SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport(NativeLibraries.C, SetLastError = true)]
    private static partial int close(int fd);
}
