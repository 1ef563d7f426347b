using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Spindrop.Engine;

/// <summary>
/// Integers, floats and strings by key, with defaults; <see cref="Save"/> writes them to disk.
/// A key holds one type: reading it as another type gives the default.
/// </summary>
/// <remarks>
/// The file is JSON with one object per type, so a float that happens to be whole stays a float:
/// <c>{ "ints": { "Scope": 0 }, "floats": { "AudioVol": 0.5 }, "strings": { "UserName": "Anonymous" } }</c>.
/// Saving writes a temporary file beside the real one, flushes it to the disk and renames it over the old
/// one, so a crash leaves the old file or the new one. A file that cannot be read is moved aside, never
/// overwritten, and the run starts with defaults.
/// </remarks>
public sealed class StoredPreferences
{
    public const string FileName = "preferences.json";

    private const string IntsSection = "ints";
    private const string FloatsSection = "floats";
    private const string StringsSection = "strings";

    // Names in any script stay readable in the file rather than becoming \u escapes.
    private static readonly JavaScriptEncoder ReadableText = JavaScriptEncoder.Create(UnicodeRanges.All);

    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    private readonly StoredFile? _file;

    /// <summary>Keeps the preferences in <paramref name="filePath"/> and reads what it holds; null keeps them in memory only.</summary>
    public StoredPreferences(string? filePath)
    {
        if (filePath is null)
            return;
        _file = new StoredFile(filePath, "preferences", "settings", "default settings");
        Load(_file);
    }

    /// <summary>
    /// What <paramref name="filePath"/> holds, read ahead of its owner and kept in memory only: nothing is saved there
    /// and a bad file is left for the owner to move aside. Empty when the file is missing or cannot be read.
    /// </summary>
    public static StoredPreferences Peek(string filePath)
    {
        var prefs = new StoredPreferences(null);
        try
        {
            if (StoredFile.Refusal(filePath, "preferences") is null && File.Exists(filePath))
                Parse(File.ReadAllBytes(filePath), prefs._values, problems: null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or InvalidOperationException)
        {
            prefs._values.Clear();
        }
        return prefs;
    }

    /// <summary>Where the preferences live; null keeps them in memory only.</summary>
    public string? FilePath => _file?.Path;

    /// <summary>Where a bad file was moved at start-up, or null.</summary>
    public string? SetAsidePath => _file?.SetAsidePath;

    public int Count => _values.Count;

    /// <summary>Test seam: wraps the stream the temporary file is written through.</summary>
    internal Func<Stream, Stream>? WrapTempStream { get; set; }

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string? GetString(string key, string? defaultValue = "") => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public void SetFloat(string key, float value) => _values[key] = value;

    public void SetString(string key, string? value) => _values[key] = value ?? "";

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>
    /// Writes every value to <see cref="FilePath"/> atomically. Failures are logged (once until a save
    /// succeeds again) and never thrown: the game goes on with its settings in memory.
    /// </summary>
    public void Save() => _file?.Save(Serialize, WrapTempStream);

    /// <summary>Stops a later save failure from logging: the caller has already told the user the folder is unwritable.</summary>
    internal void SuppressNextSaveWarning() => _file?.SuppressNextSaveWarning();

    private void Load(StoredFile file)
    {
        if (file.Read() is not { } bytes)
            return;
        var problems = new List<string>();
        try
        {
            Parse(bytes, _values, problems);
        }
        // The reader throws an invalid operation on text it cannot turn into a string.
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _values.Clear();
            file.SetAside("is not a valid preferences file (" + e.Message + ")");
            return;
        }
        foreach (var problem in problems)
            Log.Warning($"the preferences file {file.Path}: {problem}; that setting is dropped and the others are kept");
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = ReadableText }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            json.WriteStartObject(IntsSection);
            foreach (var (key, value) in _values)
            {
                if (value is int i)
                    json.WriteNumber(key, i);
            }
            json.WriteEndObject();
            json.WriteStartObject(FloatsSection);
            foreach (var (key, value) in _values)
            {
                if (value is float f)
                {
                    // JSON has no NaN or infinities; they are kept as their names.
                    if (float.IsFinite(f))
                        json.WriteNumber(key, f);
                    else
                        json.WriteString(key, f.ToString(CultureInfo.InvariantCulture));
                }
            }
            json.WriteEndObject();
            json.WriteStartObject(StringsSection);
            foreach (var (key, value) in _values)
            {
                if (value is string s)
                    json.WriteString(key, s);
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>
    /// Reads <paramref name="bytes"/> into <paramref name="into"/>. A file that is not a JSON object throws; a single
    /// value that is not what its section holds is left out and said in <paramref name="problems"/>, so one bad
    /// setting does not cost the player every other one.
    /// </summary>
    private static void Parse(byte[] bytes, Dictionary<string, object> into, List<string>? problems)
    {
        // Text that is not UTF-8 cannot be turned into keys and strings; the reader would throw on the first one.
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
            throw new FormatException("the text is not UTF-8");
        using var doc = JsonDocument.Parse(BareNonFiniteAsNull(bytes), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("the top level is not a JSON object");
        foreach (var section in root.EnumerateObject())
        {
            if (!section.NameEquals(IntsSection) && !section.NameEquals(FloatsSection) && !section.NameEquals(StringsSection))
                continue;
            if (section.Name is not (IntsSection or FloatsSection or StringsSection))
            {
                // Other members (the version) are for readers of later formats.
                continue;
            }
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                problems?.Add($"\"{section.Name}\" is not a JSON object");
                continue;
            }
            foreach (var p in section.Value.EnumerateObject())
            {
                string name;
                object? value;
                try
                {
                    name = p.Name;
                    value = section.Name switch
                    {
                        IntsSection => p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i) ? i : null,
                        FloatsSection => ReadFloat(p.Value) is { } f ? f : null,
                        _ => p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null,
                    };
                }
                catch (InvalidOperationException)
                {
                    // An escaped half of a surrogate pair is valid JSON but no text.
                    problems?.Add($"a key or value in \"{section.Name}\" is not valid text");
                    continue;
                }
                if (value is null)
                    problems?.Add($"\"{name}\" in \"{section.Name}\" is not {SectionHolds(section.Name)}");
                else if (!into.TryAdd(name, value))
                    problems?.Add($"the key \"{name}\" appears twice; the first is kept");
            }
        }
    }

    private static string SectionHolds(string section) => section switch
    {
        IntsSection => "a 32-bit integer",
        FloatsSection => "a 32-bit float",
        _ => "a string",
    };

    private static float? ReadFloat(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var f) && float.IsFinite(f))
            return f;
        // NaN and the infinities are written as their names.
        if (value.ValueKind == JsonValueKind.String
            && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)
            && !float.IsFinite(f))
            return f;
        return null;
    }

    /// <summary>
    /// A bare NaN or Infinity (as a hand edit or another writer leaves it) is not JSON and would fail the whole file;
    /// outside strings it is read as null, so only its own key is dropped.
    /// </summary>
    private static byte[] BareNonFiniteAsNull(byte[] bytes)
    {
        List<byte>? mended = null;
        var inString = false;
        var copied = 0;
        for (var i = 0; i < bytes.Length; i++)
        {
            var b = bytes[i];
            if (inString)
            {
                if (b == (byte)'\\')
                    i++;
                else if (b == (byte)'"')
                    inString = false;
                continue;
            }
            if (b == (byte)'"')
            {
                inString = true;
                continue;
            }
            if (b is not ((byte)'N' or (byte)'I'))
                continue;
            var word = b == (byte)'N' ? "NaN"u8 : "Infinity"u8;
            if (!bytes.AsSpan(i).StartsWith(word))
                continue;
            var from = i > 0 && bytes[i - 1] is (byte)'-' or (byte)'+' ? i - 1 : i;
            mended ??= new List<byte>(bytes.Length);
            mended.AddRange(bytes.AsSpan(copied, from - copied));
            mended.AddRange("null"u8);
            copied = i + word.Length;
            i = copied - 1;
        }
        if (mended is null)
            return bytes;
        mended.AddRange(bytes.AsSpan(copied));
        return [.. mended];
    }
}
