namespace Spindrop;

/// <summary>What the command line asked for.</summary>
internal sealed record RunSettings
{
    public bool Headless { get; init; }

    /// <summary>Frames to run before quitting; null runs until the window closes or the process is told to stop.</summary>
    public int? Frames { get; init; }

    public int? Seed { get; init; }

    public string? DataDir { get; init; }

    public string? Language { get; init; }

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>The demo scene instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Where to save the last frame of a counted windowed run as a PNG.</summary>
    public string? Screenshot { get; init; }

    /// <summary>The mouse stands in for a touch screen (left button = finger 0).</summary>
    public bool Touch { get; init; }

    /// <summary>The folder the music player scans instead of the user's music folder.</summary>
    public string? MusicDir { get; init; }

    /// <summary>What the music player does at once: open its window, play the whole library, set the balance.</summary>
    public Music.MusicStart? MusicStart { get; init; }

    /// <summary>The window opens over the whole screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Start playing at once, as if Play were pressed on the first screen.</summary>
    public bool Play { get; init; }

    /// <summary>Fly over the course on the first screen even in a run of counted frames (a person's run always does).</summary>
    public bool FlyOver { get; init; }

    /// <summary>An input script that steers the run.</summary>
    public string? InputFile { get; init; }

    /// <summary>Most frames per second in the window; 0 lifts the cap; null follows the setting or the display.</summary>
    public int? Fps { get; init; }

    /// <summary>The autopilot plays: Play, steering, Continue; a headless run quits once the level is decided.</summary>
    public bool Autopilot { get; init; }

    /// <summary>The novice plays as the autopilot does, but sees only the screen and answers late, with the arrow keys.</summary>
    public bool Novice { get; init; }

    /// <summary>Start at this level with level 1's start counters, instead of the saved game.</summary>
    public int? Level { get; init; }

    /// <summary>Write every frame's time step and input to this file.</summary>
    public string? RecordFile { get; init; }

    /// <summary>Play a recorded run back.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Play the course of this code (its level and seed) beside the campaign.</summary>
    public string? CourseCode { get; init; }
}
