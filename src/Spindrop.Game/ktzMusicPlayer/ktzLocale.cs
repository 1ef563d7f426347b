using System.Reflection;
using System.Text;
using System.Text.Json;

namespace ktz;

/// <summary>
/// The music player's texts: read from "LocaleStrings_" + language + ".json" in the shipped content's
/// "ktzMusicPlayer" folder, with the English set when the file cannot be read, and the module's error message
/// that the player window shows in its status line.
/// </summary>
public static class ktzLocale
{
    public const string Folder = "ktzMusicPlayer/";

    private static readonly FieldInfo[] Fields = typeof(LocaleStrings).GetFields(BindingFlags.Public | BindingFlags.Instance);

    /// <summary>The language last asked for; Unknown until one is.</summary>
    public static SystemLanguage CurLanguage { get; set; } = SystemLanguage.Unknown;

    /// <summary>The module's error message; shown in the player's status line while it is not empty.</summary>
    public static string ErrorMsg { get; set; } = "";

    public static LocaleStrings localeStrings { get; set; } = new();

    public static bool isInit { get; set; }

    public static void setDefaultLocale()
    {
        localeStrings = GetLocale();
        isInit = true;
    }

    public static void setLocale(SystemLanguage LanguageCod)
    {
        localeStrings = GetLocale(LanguageCod);
        isInit = true;
    }

    /// <summary>The texts for the device's language; a device that names no language (Unknown) reads English.</summary>
    public static LocaleStrings GetLocale()
    {
        var language = Application.SystemLanguage;
        return GetLocale(language == SystemLanguage.Unknown ? SystemLanguage.English : language);
    }

    public static LocaleStrings GetLocale(SystemLanguage LanguageCod)
    {
        CurLanguage = LanguageCod;
        return GetLocale(LanguageCod.ToString());
    }

    // The languages a file may be named after: the names of SystemLanguage, so no other text ever reaches a path.
    private static readonly HashSet<string> Languages = new(
        Enum.GetNames<SystemLanguage>().Where(static n => n != nameof(SystemLanguage.Unknown)), StringComparer.Ordinal);

    /// <summary>
    /// The texts of the file for <paramref name="Language"/>, or the English set (with the error in <see cref="ErrorMsg"/>).
    /// Only a language of <see cref="SystemLanguage"/> names a file; any other name reads English, with one warning.
    /// </summary>
    public static LocaleStrings GetLocale(string Language)
    {
        if (Language is null || !Languages.Contains(Language))
        {
            ErrorMsg = $"\"{Language}\" is not a language the music player knows: its texts are in English.";
            Log.Warning(ErrorMsg);
            return ktzLocaleEng.GetLocale();
        }
        try
        {
            return Parse(LoadFile("LocaleStrings_" + Language + ".json"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or ArgumentException)
        {
            ErrorMsg = e.Message;
            Log.Warning(ErrorMsg);
            return ktzLocaleEng.GetLocale();
        }
    }

    /// <summary>
    /// The text of a file of the module's data folder, named by its file name alone; the folder may be a file:// URL
    /// (a leading byte-order mark skipped).
    /// </summary>
    public static string LoadFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0 || Path.GetFileName(path) != path || path.Contains('/', StringComparison.Ordinal) || path.Contains('\\', StringComparison.Ordinal) || path is "." or "..")
            throw new ArgumentException($"\"{path}\" is not the name of a file of the music player's data folder.", nameof(path));
        var location = Path.Join(Application.StreamingAssetsFolder, Folder, path);
        if (!location.Contains("://", StringComparison.Ordinal))
            return File.ReadAllText(location, Encoding.UTF8);
        return ReadUrl(location);
    }

    /// <summary>Reads a URL to the end. Only local files are read: shipped data never comes from the network.</summary>
    internal static string ReadUrl(string url)
    {
        var file = AudioFiles.ToPath(url, out var error) ?? throw new IOException(error);
        var bytes = File.ReadAllBytes(file);
        var start = bytes is [239, 187, 191, ..] ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>
    /// A language file's texts: one JSON object of string members named after the fields. A key that is missing
    /// (or null) takes its English text; anything else that is not a text makes the whole file fail.
    /// </summary>
    internal static LocaleStrings Parse(string json)
    {
        using var doc = JsonDocument.Parse(json.TrimStart('\uFEFF'));
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"A music language file holds one JSON object of texts, not {Kind(doc.RootElement.ValueKind)}.");
        var texts = ktzLocaleEng.GetLocale();
        var missing = new List<string>();
        foreach (var f in Fields)
        {
            if (!doc.RootElement.TryGetProperty(f.Name, out var value) || value.ValueKind == JsonValueKind.Null)
            {
                missing.Add(f.Name);
                continue;
            }
            if (value.ValueKind != JsonValueKind.String)
                throw new JsonException($"The music text \"{f.Name}\" is {Kind(value.ValueKind)}, not a text.");
            f.SetValue(texts, value.GetString());
        }
        if (missing.Count > 0)
            Log.Warning($"music language file without {string.Join(", ", missing)}: the English texts stand in");
        return texts;
    }

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.String => "a text",
        _ => "empty",
    };

    /// <summary>Back to the state of a fresh run (tests).</summary>
    internal static void Reset()
    {
        CurLanguage = SystemLanguage.Unknown;
        ErrorMsg = "";
        localeStrings = new LocaleStrings();
        isInit = false;
    }
}
