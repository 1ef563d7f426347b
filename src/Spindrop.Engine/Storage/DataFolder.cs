namespace Spindrop.Engine;

/// <summary>Where a user's settings and log live when no <c>--data-dir</c> is given.</summary>
public static class DataFolder
{
    /// <summary>
    /// Writes a folder's entries to the disk (after a file in it was renamed), where the platform allows it. .NET cannot
    /// open a folder, so the program sets the way to do it; by default nothing is done.
    /// </summary>
    public static Action<string>? FolderFlusher { get; set; }

    /// <summary>Flushes <paramref name="folder"/>'s entries through <see cref="FolderFlusher"/>; a failure is not an error, the file is written.</summary>
    internal static void FlushFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || FolderFlusher is not { } flush)
            return;
        try
        {
            flush(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Debug($"the folder {folder} could not be flushed to the disk ({e.Message})");
        }
    }

    /// <summary>
    /// %APPDATA%\Spindrop on Windows, ~/Library/Application Support/Spindrop on macOS, and elsewhere
    /// $XDG_CONFIG_HOME/spindrop, or ~/.config/spindrop when that is unset.
    /// </summary>
    public static string Default() => Resolve(AppFacts.CurrentPlatform(), Environment.GetEnvironmentVariable, UserHome());

    /// <summary>
    /// Where the program keeps what it can make again (the JIT's start-up profile): %LOCALAPPDATA%\Spindrop\Cache on
    /// Windows, ~/Library/Caches/Spindrop on macOS, and elsewhere $XDG_CACHE_HOME/spindrop, or ~/.cache/spindrop.
    /// </summary>
    public static string Cache() => ResolveCache(AppFacts.CurrentPlatform(), Environment.GetEnvironmentVariable, UserHome());

    internal static string ResolveCache(AppPlatform platform, Func<string, string?> environment, string home)
    {
        switch (platform)
        {
            case AppPlatform.WindowsPlayer:
                var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
                return Path.Combine(string.IsNullOrEmpty(local) ? home : local, "Spindrop", "Cache");
            case AppPlatform.OSXPlayer:
                return Path.Combine(home, "Library", "Caches", "Spindrop");
            default:
                // The XDG rules ignore a relative value.
                var cache = environment("XDG_CACHE_HOME");
                return Path.Combine(string.IsNullOrEmpty(cache) || !Path.IsPathRooted(cache) ? Path.Combine(home, ".cache") : cache, "spindrop");
        }
    }

    internal static string Resolve(AppPlatform platform, Func<string, string?> environment, string home)
    {
        switch (platform)
        {
            case AppPlatform.WindowsPlayer:
                var appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
                return Path.Combine(string.IsNullOrEmpty(appData) ? home : appData, "Spindrop");
            case AppPlatform.OSXPlayer:
                return Path.Combine(home, "Library", "Application Support", "Spindrop");
            default:
                return Path.Combine(XdgConfigHome(environment, home), "spindrop");
        }
    }

    /// <summary>$XDG_CONFIG_HOME, or ~/.config when it is unset.</summary>
    internal static string XdgConfigHome(Func<string, string?> environment, string home)
    {
        // The XDG rules ignore a relative value.
        var config = environment("XDG_CONFIG_HOME");
        return string.IsNullOrEmpty(config) || !Path.IsPathRooted(config) ? Path.Combine(home, ".config") : config;
    }

    internal static string UserHome()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            home = Environment.GetEnvironmentVariable("HOME") ?? "";
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
