using System.Runtime.InteropServices;

namespace Spindrop.Audio.Native;

/// <summary>Folder paths resolved by the C library, every link in them followed, and the kind of file a path names.</summary>
internal static unsafe partial class PosixPaths
{
    private const int AtCurrentFolder = -100;
    private const uint StatxType = 0x1;
    private const int TypeMask = 0xF000;
    private const int TypeRegular = 0x8000;
    private const int TypeDirectory = 0x4000;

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
    public static AudioFileKind? Kind(string path)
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
                    return AudioFileKind.Missing;
                mode = *(ushort*)(status + 4);
            }
            else if (OperatingSystem.IsLinux())
            {
                // statx's layout is the same on every architecture, unlike stat's: the mode is at byte 28.
                if (statx(AtCurrentFolder, path, 0, StatxType, status) != 0)
                    return AudioFileKind.Missing;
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
            TypeRegular => AudioFileKind.Regular,
            TypeDirectory => AudioFileKind.Directory,
            _ => AudioFileKind.Special,
        };
    }

    [LibraryImport(NativeLibraries.C, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr realpath(string path, IntPtr resolved);

    [LibraryImport(NativeLibraries.C, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport(NativeLibraries.C, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int stat(string path, byte* buffer);

    [LibraryImport(NativeLibraries.C, EntryPoint = "stat$INODE64", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int stat_inode64(string path, byte* buffer);
}
