namespace Spindrop.Engine;

/// <summary>How a host is set up; the command line fills one in.</summary>
public sealed record HostOptions
{
    /// <summary>Seed of the engine's random source; null draws one from the clock (and logs it).</summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Folder of the preferences file and the log. Null keeps the preferences in memory and writes no log
    /// file (tests); the program passes <see cref="DataFolder.Default"/> when no <c>--data-dir</c> is given.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>Language code ("en", "ru") or English name that overrides the system language; see <see cref="AppFacts.ParseLanguage"/>.</summary>
    public string? Language { get; init; }

    /// <summary>The folder the music player scans instead of the user's music folder; null keeps the user's.</summary>
    public string? MusicDir { get; init; }

    /// <summary>Where shipped content lives; null is the Content folder beside the program.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>No window and no sound device.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Keep the preferences in memory only, even with a <see cref="DataDir"/> (tests).</summary>
    public bool InMemoryPreferences { get; init; }

    /// <summary>
    /// Keep the player's records in the data folder. Off by default: only a run the player plays writes them, never the
    /// autopilot, a bench, a replay or a test.
    /// </summary>
    public bool KeepRecords { get; init; }
}
