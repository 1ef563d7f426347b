using System.Runtime.InteropServices;

namespace Spindrop.Engine.Raylib;

/// <summary>
/// The few GL calls the backend's batcher does not offer, taken from the system's GL library (which passes them to
/// the current context).
/// </summary>
internal static unsafe class Gl
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint StencilBufferBit = 0x00000400;
    private const uint ColorBufferBit = 0x00004000;

    private static readonly IntPtr Library = Load();
    private static readonly delegate* unmanaged<void> FlushFn = (delegate* unmanaged<void>)Export("glFlush");
    private static readonly delegate* unmanaged<uint, void> ClearFn = (delegate* unmanaged<uint, void>)Export("glClear");

    /// <summary>
    /// glFlush: on a software rasteriser a flush after the opaque pass lets its threads draw while this thread
    /// prepares the rest of the frame.
    /// </summary>
    public static void Flush()
    {
        if (FlushFn != null)
            FlushFn();
    }

    /// <summary>
    /// Clears depth and stencil together, and the colour when asked. The window's depth buffer shares its words with
    /// the stencil: clearing depth alone makes a software rasteriser keep the stencil bits of every pixel, a read and
    /// a write per pixel instead of a plain fill. Returns false when the call is not there (the caller clears its way).
    /// </summary>
    public static bool Clear(bool color)
    {
        if (ClearFn == null)
            return false;
        ClearFn(DepthBufferBit | StencilBufferBit | (color ? ColorBufferBit : 0u));
        return true;
    }

    private static IntPtr Load()
    {
        var names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib))
                return lib;
        }
        return IntPtr.Zero;
    }

    private static IntPtr Export(string name) =>
        Library != IntPtr.Zero && NativeLibrary.TryGetExport(Library, name, out var fn) ? fn : IntPtr.Zero;
}
