namespace Spindrop.Engine;

/// <summary>Time of the current host, for game code.</summary>
public static class Time
{
    private static GameClock Clock => Host.Current.Clock;

    /// <summary>Scaled length of this frame in seconds; inside a physics step, the step's length.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    public static float FixedDeltaTime => Clock.FixedDeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start (game time).</summary>
    public static float GameTime => (float)Clock.Time;

    public static float UnscaledTime => (float)Clock.UnscaledTime;

    public static long FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }
}

/// <summary>The engine's random source, for game code.</summary>
public static class Rand
{
    public static EngineRandom Source => Host.Current.Random;

    /// <summary>An integer in [a, b); a when a = b.</summary>
    public static int Range(int a, int b) => Source.Range(a, b);

    /// <summary>A float in [a, b], both ends included.</summary>
    public static float Range(float a, float b) => Source.Range(a, b);

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public static float Value => Source.Value();
}

/// <summary>Stored preferences of the current host, for game code.</summary>
public static class Prefs
{
    public static StoredPreferences Store => Host.Current.Preferences;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string? GetString(string key, string? defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string? value) => Store.SetString(key, value);

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void Save() => Store.Save();

    /// <summary>The player's records per course, kept beside the preferences.</summary>
    public static StoredRecords Records => Host.Current.Records;
}

internal static class Host
{
    public static EngineHost Current => EngineHost.Current
        ?? throw new InvalidOperationException("No engine host is running: start a HeadlessHost (tests) or the program first.");
}
