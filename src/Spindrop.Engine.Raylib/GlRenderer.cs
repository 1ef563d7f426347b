using System.Runtime.InteropServices;

namespace Spindrop.Engine.Raylib;

/// <summary>
/// The GL renderer's name from the system's GL library, read once the window's context is current. A software
/// rasteriser draws on the same cores as the game, so the host leaves it room.
/// </summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    /// <summary>The physics step leaves a software rasteriser its cores; call it once the window's context is current.</summary>
    public static void FitStepHelpers()
    {
        var name = Name();
        PhysicsWorld.FitStepHelpers(IsSoftware(name));
        Log.Debug($"GL renderer {name ?? "unknown"}: the physics step uses {PhysicsWorld.StepHelpers} helper threads");
    }

    /// <summary>The renderer string (e.g. "llvmpipe (LLVM 15.0.6, 256 bits)"), or null when GL gives none.</summary>
    public static string? Name()
    {
        var getString = Load();
        if (getString == null)
            return null;
        var text = getString(GlRendererName);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Mesa's software rasterisers, and the ones Windows and macOS fall back to.</summary>
    public static bool IsSoftware(string? name) =>
        name is not null && (name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || name.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || name.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
            || name.Contains("Software Renderer", StringComparison.OrdinalIgnoreCase));

    private static delegate* unmanaged<uint, byte*> Load()
    {
        var names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : new[] { "libGL.so.1", "libGL.so" };
        foreach (var name in names)
        {
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glGetString", out var fn))
                return (delegate* unmanaged<uint, byte*>)fn;
        }
        return null;
    }
}
