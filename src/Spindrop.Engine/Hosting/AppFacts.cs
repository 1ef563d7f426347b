using System.Globalization;
using System.Reflection;

namespace Spindrop.Engine;

/// <summary>The platforms the game knows by name. The phones are recognised, but the game runs on desktops.</summary>
public enum AppPlatform
{
    Unknown,
    WindowsPlayer,
    LinuxPlayer,
    OSXPlayer,
    Android,
    IPhonePlayer,
}

/// <summary>Languages by their English names; the name of a value is the name language files are looked up by.</summary>
public enum SystemLanguage
{
    Afrikaans,
    Arabic,
    Basque,
    Belarusian,
    Bulgarian,
    Catalan,
    Chinese,
    Czech,
    Danish,
    Dutch,
    English,
    Estonian,
    Faroese,
    Finnish,
    French,
    German,
    Greek,
    Hebrew,
    Icelandic,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Latvian,
    Lithuanian,
    Norwegian,
    Polish,
    Portuguese,
    Romanian,
    Russian,
    SerboCroatian,
    Slovak,
    Slovenian,
    Spanish,
    Swedish,
    Thai,
    Turkish,
    Ukrainian,
    Vietnamese,
    ChineseSimplified,
    ChineseTraditional,
    Hungarian,
    Hindi,
    Unknown,
}

/// <summary>Facts about the application and the device it runs on.</summary>
public sealed class AppFacts
{
    private static readonly Dictionary<string, SystemLanguage> ByIsoCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = SystemLanguage.Afrikaans,
        ["ar"] = SystemLanguage.Arabic,
        ["eu"] = SystemLanguage.Basque,
        ["be"] = SystemLanguage.Belarusian,
        ["bg"] = SystemLanguage.Bulgarian,
        ["ca"] = SystemLanguage.Catalan,
        ["zh"] = SystemLanguage.Chinese,
        ["cs"] = SystemLanguage.Czech,
        ["da"] = SystemLanguage.Danish,
        ["nl"] = SystemLanguage.Dutch,
        ["en"] = SystemLanguage.English,
        ["et"] = SystemLanguage.Estonian,
        ["fo"] = SystemLanguage.Faroese,
        ["fi"] = SystemLanguage.Finnish,
        ["fr"] = SystemLanguage.French,
        ["de"] = SystemLanguage.German,
        ["el"] = SystemLanguage.Greek,
        ["he"] = SystemLanguage.Hebrew,
        ["is"] = SystemLanguage.Icelandic,
        ["id"] = SystemLanguage.Indonesian,
        ["it"] = SystemLanguage.Italian,
        ["ja"] = SystemLanguage.Japanese,
        ["ko"] = SystemLanguage.Korean,
        ["lv"] = SystemLanguage.Latvian,
        ["lt"] = SystemLanguage.Lithuanian,
        ["no"] = SystemLanguage.Norwegian,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["pl"] = SystemLanguage.Polish,
        ["pt"] = SystemLanguage.Portuguese,
        ["ro"] = SystemLanguage.Romanian,
        ["ru"] = SystemLanguage.Russian,
        ["sr"] = SystemLanguage.SerboCroatian,
        ["hr"] = SystemLanguage.SerboCroatian,
        ["bs"] = SystemLanguage.SerboCroatian,
        ["sk"] = SystemLanguage.Slovak,
        ["sl"] = SystemLanguage.Slovenian,
        ["es"] = SystemLanguage.Spanish,
        ["sv"] = SystemLanguage.Swedish,
        ["th"] = SystemLanguage.Thai,
        ["tr"] = SystemLanguage.Turkish,
        ["uk"] = SystemLanguage.Ukrainian,
        ["vi"] = SystemLanguage.Vietnamese,
        ["hu"] = SystemLanguage.Hungarian,
        ["hi"] = SystemLanguage.Hindi,
    };

    public AppFacts()
        : this(null)
    {
    }

    /// <summary>Facts of this device; <paramref name="languageOverride"/> (a code such as "ru", or an English name) replaces the OS language.</summary>
    public AppFacts(string? languageOverride)
    {
        Platform = CurrentPlatform();
        SystemLanguage = languageOverride is null
            ? LanguageOf(CultureInfo.CurrentUICulture)
            : ParseLanguage(languageOverride) ?? SystemLanguage.Unknown;
        MusicFolder = UserMusicFolder(Platform);
        Version = ReadVersion();
    }

    public string ProductName { get; init; } = "Spindrop";

    /// <summary>The program's version, from its assembly ("1.0.0+1a2b3c4").</summary>
    public string Version { get; init; }

    public AppPlatform Platform { get; init; }

    /// <summary>Android or iPhone.</summary>
    public bool IsMobile => Platform is AppPlatform.Android or AppPlatform.IPhonePlayer;

    public SystemLanguage SystemLanguage { get; init; }

    /// <summary>The English name of <see cref="SystemLanguage"/> ("Russian", "English", "Unknown").</summary>
    public string SystemLanguageName => SystemLanguage.ToString();

    /// <summary>Folder of the preferences and the log; empty when the run keeps them in memory.</summary>
    public string DataFolder { get; init; } = "";

    /// <summary>The program's shipped, read-only content: the Content folder beside the program.</summary>
    public string StreamingAssetsFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The user's music folder as the platform names it, or the folder the run was told to use instead.</summary>
    public string MusicFolder { get; set; }

    /// <summary>Screen size in pixels; the window backend sets it, headless runs see 1280 × 720.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Screen density in dots per inch; 96 until a backend knows better.</summary>
    public float ScreenDpi { get; set; } = 96f;

    /// <summary>Blocks the calling thread; a negative time does not block.</summary>
#pragma warning disable RS0030 // The design's sleep blocks its caller by contract.
    public void Sleep(int milliseconds) => Thread.Sleep(Math.Max(0, milliseconds));
#pragma warning restore RS0030

    public static AppPlatform CurrentPlatform()
    {
        if (OperatingSystem.IsAndroid())
            return AppPlatform.Android;
        if (OperatingSystem.IsIOS())
            return AppPlatform.IPhonePlayer;
        if (OperatingSystem.IsWindows())
            return AppPlatform.WindowsPlayer;
        if (OperatingSystem.IsMacOS())
            return AppPlatform.OSXPlayer;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
            return AppPlatform.LinuxPlayer;
        return AppPlatform.Unknown;
    }

    /// <summary>The language of a culture; the invariant culture and languages without a name here are Unknown.</summary>
    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        if (culture.TwoLetterISOLanguageName == "zh")
        {
            // Chinese is told apart by its script: Hant (Taiwan, Hong Kong, Macau) or Hans.
            var name = culture.Name;
            return name.Contains("Hant", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-TW", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-HK", StringComparison.OrdinalIgnoreCase)
                || name.EndsWith("-MO", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional
                : SystemLanguage.ChineseSimplified;
        }
        return ByIsoCode.GetValueOrDefault(culture.TwoLetterISOLanguageName, SystemLanguage.Unknown);
    }

    /// <summary>
    /// Reads a language given on the command line: a code ("ru", "pt-BR", "zh_TW") or an English name
    /// ("Russian"). A well-formed code of a language without a name here is Unknown; anything else is null.
    /// </summary>
    public static SystemLanguage? ParseLanguage(string text)
    {
        text = text.Trim();
        if (text.Length > 3 && text.All(char.IsAsciiLetter) && Enum.TryParse<SystemLanguage>(text, ignoreCase: true, out var named))
            return named;
        var parts = text.Split('-', '_');
        if (parts[0].Length is < 2 or > 3 || !parts[0].All(char.IsAsciiLetter)
            || parts.Skip(1).Any(p => p.Length is < 2 or > 8 || !p.All(char.IsAsciiLetterOrDigit)))
            return null;
        try
        {
            return LanguageOf(CultureInfo.GetCultureInfo(text.Replace('_', '-')));
        }
        catch (CultureNotFoundException)
        {
            return ByIsoCode.GetValueOrDefault(parts[0], SystemLanguage.Unknown);
        }
    }

    internal static string UserMusicFolder(AppPlatform platform)
    {
        var home = Engine.DataFolder.UserHome();
        if (platform != AppPlatform.LinuxPlayer)
        {
            var music = Environment.GetFolderPath(Environment.SpecialFolder.MyMusic);
            return string.IsNullOrEmpty(music) ? Path.Combine(home, "Music") : music;
        }
        var fromEnvironment = Environment.GetEnvironmentVariable("XDG_MUSIC_DIR");
        if (!string.IsNullOrEmpty(fromEnvironment) && Path.IsPathRooted(fromEnvironment))
            return fromEnvironment;
        try
        {
            var dirs = Path.Combine(Engine.DataFolder.XdgConfigHome(Environment.GetEnvironmentVariable, home), "user-dirs.dirs");
            if (File.Exists(dirs) && MusicDirFromUserDirs(File.ReadAllText(dirs), home) is { } found)
                return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable user-dirs file leaves the usual default.
        }
        return Path.Combine(home, "Music");
    }

    /// <summary>The XDG_MUSIC_DIR line of a user-dirs.dirs file: "$HOME/…" or an absolute path, in double quotes.</summary>
    internal static string? MusicDirFromUserDirs(string text, string home)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_MUSIC_DIR=", StringComparison.Ordinal))
                continue;
            var value = line["XDG_MUSIC_DIR=".Length..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
                value = value[1..^1];
            if (value.StartsWith("$HOME", StringComparison.Ordinal))
                value = home + value["$HOME".Length..];
            value = value.TrimEnd('/');
            // "$HOME/" alone means the folder is disabled; the home itself is not a music folder.
            if (value.Length == 0 || value == home.TrimEnd('/') || !Path.IsPathRooted(value))
                return null;
            return value;
        }
        return null;
    }

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(AppFacts).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString()
            ?? "0.0.0";
        // The build appends the whole commit id; seven digits name it well enough in a log line.
        var plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 && version.Length > plus + 8 ? version[..(plus + 8)] : version;
    }
}

/// <summary>Application and device facts of the current host, for game code.</summary>
public static class Application
{
    private static AppFacts Facts => Host.Current.App;

    public static string ProductName => Facts.ProductName;

    public static AppPlatform Platform => Facts.Platform;

    public static bool IsMobile => Facts.IsMobile;

    public static SystemLanguage SystemLanguage => Facts.SystemLanguage;

    public static string SystemLanguageName => Facts.SystemLanguageName;

    public static string StreamingAssetsFolder => Facts.StreamingAssetsFolder;

    public static string MusicFolder => Facts.MusicFolder;

    public static int ScreenWidth => Facts.ScreenWidth;

    public static int ScreenHeight => Facts.ScreenHeight;

    public static float ScreenDpi => Facts.ScreenDpi;

    /// <summary>Blocks the calling thread for <paramref name="milliseconds"/>.</summary>
    public static void Sleep(int milliseconds) => Facts.Sleep(milliseconds);

    /// <summary>Ends the run after this frame, the way closing the window does: quit hooks run and the settings are saved.</summary>
    public static void Quit() => Host.Current.RequestQuit();

    /// <summary>The system clipboard's text.</summary>
    public static string Clipboard
    {
        get => Host.Current.Clipboard;
        set => Host.Current.Clipboard = value;
    }

    /// <summary>The window's sizes that fit its screen, smallest first; none without a window.</summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizes => Host.Current.WindowSizes;

    /// <summary>A plain window of this size, as far as the screen allows; false without a window.</summary>
    public static bool RequestWindowSize(int width, int height) => Host.Current.RequestWindowSize(width, height);

    public static bool VSync
    {
        get => Host.Current.VSync;
        set => Host.Current.VSync = value;
    }

    /// <summary>The display's refresh rate; 60 when it gives none.</summary>
    public static int DisplayRate => Host.Current.DisplayRate;

    /// <summary>Frames a second from now on: 0 no cap, null the display's rate.</summary>
    public static void SetFrameCap(double? hz) => Host.Current.SetFrameCap(hz);

    /// <summary>The window covers the whole screen (borderless); always false without a window.</summary>
    public static bool Fullscreen
    {
        get => Host.Current.Fullscreen;
        set => Host.Current.Fullscreen = value;
    }
}
