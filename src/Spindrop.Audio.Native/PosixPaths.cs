using System.Runtime.InteropServices;

namespace Spindrop.Audio.Native;

/// <summary>Folder paths resolved by the C library, every link in them followed.</summary>
internal static unsafe partial class PosixPaths
{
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

    [LibraryImport(NativeLibraries.C, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr realpath(string path, IntPtr resolved);
}
