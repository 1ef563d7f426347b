namespace Spindrop.Engine;

/// <summary>Where a user's settings and log live when no <c>--data-dir</c> is given.</summary>
public static class DataFolder
{
    /// <summary>
    /// %APPDATA%\Spindrop on Windows, ~/Library/Application Support/Spindrop on macOS, and elsewhere
    /// $XDG_CONFIG_HOME/spindrop, or ~/.config/spindrop when that is unset.
    /// </summary>
    public static string Default() => Resolve(AppFacts.CurrentPlatform(), Environment.GetEnvironmentVariable, UserHome());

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
                // The XDG rules ignore a relative value.
                var config = environment("XDG_CONFIG_HOME");
                if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
                    config = Path.Combine(home, ".config");
                return Path.Combine(config, "spindrop");
        }
    }

    internal static string UserHome()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            home = Environment.GetEnvironmentVariable("HOME") ?? "";
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
