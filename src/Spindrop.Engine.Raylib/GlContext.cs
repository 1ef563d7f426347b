namespace Spindrop.Engine.Raylib;

/// <summary>The window's GL context: it belongs to the thread that opened the window, and so does everything drawing with it.</summary>
internal static class GlContext
{
    /// <summary>Taken by the thread that opens a window; the renderer and the GL calls check it (see <see cref="OwningThread"/>).</summary>
    public static OwningThread Owner { get; } = new("the window's GL context");
}
