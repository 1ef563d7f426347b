using System.Runtime.InteropServices;

namespace Spindrop.Engine.Raylib;

/// <summary>
/// glFlush from the system's GL library. The backend's batcher has no flush of its own; on a software rasteriser
/// a flush after the opaque pass lets its threads draw while this thread prepares the rest of the frame.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Load();

    public static void Run()
    {
        if (Flush != null)
            Flush();
    }

    private static delegate* unmanaged<void> Load()
    {
        var names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var fn))
                return (delegate* unmanaged<void>)fn;
        }
        return null;
    }
}
