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
    private const uint LessOrEqual = 0x0203;
    private const uint GreaterOrEqual = 0x0206;

    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Framebuffer = 0x8D40;
    private const uint Nearest = 0x2600;

    private static readonly IntPtr Library = Load();
    private static readonly delegate* unmanaged<void> FlushFn = (delegate* unmanaged<void>)Export("glFlush");
    private static readonly delegate* unmanaged<uint, void> ClearFn = (delegate* unmanaged<uint, void>)Export("glClear");
    private static readonly delegate* unmanaged<double, void> ClearDepthFn = (delegate* unmanaged<double, void>)Export("glClearDepth");
    private static readonly delegate* unmanaged<double, double, void> DepthRangeFn = (delegate* unmanaged<double, double, void>)Export("glDepthRange");
    private static readonly delegate* unmanaged<uint, void> DepthFuncFn = (delegate* unmanaged<uint, void>)Export("glDepthFunc");

    private static readonly delegate* unmanaged<uint, uint, void> BindFramebufferFn = (delegate* unmanaged<uint, uint, void>)Export("glBindFramebuffer");
    private static readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebufferFn =
        (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Export("glBlitFramebuffer");

    /// <summary>
    /// Copies the colour of a framebuffer of the window's size onto the window's own, pixel for pixel. A software
    /// rasteriser copies the memory without running a pixel shader. False when the calls are not there.
    /// </summary>
    public static bool CopyToWindow(uint framebuffer, int width, int height)
    {
        GlContext.Owner.Check("A GL call was made");
        if (BindFramebufferFn == null || BlitFramebufferFn == null || framebuffer == 0)
            return false;
        BindFramebufferFn(ReadFramebuffer, framebuffer);
        BindFramebufferFn(DrawFramebuffer, 0);
        BlitFramebufferFn(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        BindFramebufferFn(Framebuffer, 0);
        return true;
    }

    /// <summary>Whether the calls that let frames take turns over the depth range are there.</summary>
    public static bool CanUseDepthHalves => ClearFn != null && ClearDepthFn != null && DepthRangeFn != null && DepthFuncFn != null;

    /// <summary>
    /// glFlush: on a software rasteriser a flush after the opaque pass lets its threads draw while this thread
    /// prepares the rest of the frame.
    /// </summary>
    public static void Flush()
    {
        GlContext.Owner.Check("A GL call was made");
        if (FlushFn != null)
            FlushFn();
    }

    /// <summary>
    /// Clears the colour and the depth as asked, the depth always with the stencil: the window's depth shares its
    /// words with the stencil, and clearing depth alone makes a software rasteriser keep the stencil bits of every
    /// pixel, a read and a write per pixel instead of a plain fill. Returns false when the call is not there (the
    /// caller clears its way).
    /// </summary>
    public static bool Clear(bool color, bool depth = true, float depthValue = 1f)
    {
        GlContext.Owner.Check("A GL call was made");
        if (ClearFn == null)
            return false;
        if (depth && ClearDepthFn != null)
            ClearDepthFn(depthValue);
        var mask = (color ? ColorBufferBit : 0u) | (depth ? DepthBufferBit | StencilBufferBit : 0u);
        if (mask != 0)
            ClearFn(mask);
        // Anyone else's clear (the backend's own) finds the usual far depth again.
        if (depth && depthValue != 1f && ClearDepthFn != null)
            ClearDepthFn(1.0);
        return true;
    }

    /// <summary>The depth range and test of the 3D pass (<see cref="DepthHalves"/>); the full range and less-or-equal otherwise.</summary>
    public static void DepthMode(float near, float far, bool nearerIsGreater)
    {
        GlContext.Owner.Check("A GL call was made");
        if (DepthRangeFn == null || DepthFuncFn == null)
            return;
        DepthRangeFn(near, far);
        DepthFuncFn(nearerIsGreater ? GreaterOrEqual : LessOrEqual);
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
