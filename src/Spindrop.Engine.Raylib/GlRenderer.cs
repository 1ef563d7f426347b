using System.Globalization;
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

    /// <summary>
    /// The most threads Mesa's software rasteriser is given; left alone it starts one per core. At the game's frame
    /// sizes each of them wakes and waits for every pass over the tiles, and beyond four that cost more than they drew:
    /// level 100 at 1920 × 1080 used 1.40 cores with 6 threads and 1.30 with 4, its 99th-percentile frame still
    /// ready in 10 ms of 16.7 (3 threads used a little less but came near 16 ms there).
    /// </summary>
    public const int MostRasteriserThreads = 4;

    /// <summary>The thread count to ask the software rasteriser for, or null to leave its own: the player's setting stands.</summary>
    public static string? RasteriserThreads(int cores, string? playersSetting) =>
        playersSetting is null && cores > MostRasteriserThreads ? MostRasteriserThreads.ToString(CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// Caps the software rasteriser's threads (see <see cref="MostRasteriserThreads"/>); call it before the window's
    /// context is made, when the driver reads its settings. Other drivers do not read the setting.
    /// </summary>
    public static void LimitRasteriserThreads()
    {
        if (!OperatingSystem.IsLinux() || RasteriserThreads(Environment.ProcessorCount, Environment.GetEnvironmentVariable(RasteriserThreadsSetting)) is not { } value)
            return;
        // The driver reads the process's own environment, which the runtime's copy of it does not change.
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "setenv", out var setenv))
            return;
        var name = Marshal.StringToCoTaskMemUTF8(RasteriserThreadsSetting);
        var text = Marshal.StringToCoTaskMemUTF8(value);
        try
        {
            if (((delegate* unmanaged<byte*, byte*, int, int>)setenv)((byte*)name, (byte*)text, 0) == 0)
                Log.Debug($"a software rasteriser gets at most {value} threads ({RasteriserThreadsSetting})");
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
            Marshal.FreeCoTaskMem(text);
        }
    }

    private const string RasteriserThreadsSetting = "LP_NUM_THREADS";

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
