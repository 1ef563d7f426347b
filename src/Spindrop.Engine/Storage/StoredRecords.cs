using System.Text.Json;

namespace Spindrop.Engine;

/// <summary>What a player has done on one course: the fastest win in seconds and the best score (null before a win), wins and losses.</summary>
public sealed record CourseRecord(float? BestTime, int? BestScore, int Wins, int Losses)
{
    public static readonly CourseRecord None = new(null, null, 0, 0);
}

/// <summary>
/// The player's records by course key (the game names them: a level, the course of a day), kept in a file of their own
/// beside the preferences and replaced atomically on every change, as the preferences are.
/// </summary>
/// <remarks>
/// <c>{ "version": 1, "records": { "level 3": { "bestTime": 74.5, "bestScore": 1200, "wins": 2, "losses": 5 } } }</c>.
/// An entry that cannot be read is dropped alone, with one warning for the file; a file that is not JSON at all is
/// moved aside, never overwritten, and the run starts with no records.
/// </remarks>
public sealed class StoredRecords
{
    public const string FileName = "records.json";

    private readonly Dictionary<string, CourseRecord> _records = new(StringComparer.Ordinal);
    private readonly StoredFile? _file;

    /// <summary>Keeps the records in <paramref name="filePath"/> and reads what it holds; null keeps them in memory only.</summary>
    public StoredRecords(string? filePath)
    {
        if (filePath is null)
            return;
        _file = new StoredFile(filePath, "records", "records", "no records");
        Load(_file);
    }

    public string? FilePath => _file?.Path;

    public IReadOnlyCollection<string> Keys => _records.Keys;

    /// <summary>Test seam: wraps the stream the temporary file is written through.</summary>
    internal Func<Stream, Stream>? WrapTempStream { get; set; }

    public CourseRecord Get(string key) => _records.GetValueOrDefault(key, CourseRecord.None);

    /// <summary>Counts a win in <paramref name="seconds"/> with <paramref name="score"/>, keeps the bests and saves; the record before it.</summary>
    public CourseRecord AddWin(string key, float seconds, int score)
    {
        var before = Get(key);
        var time = float.IsFinite(seconds) && seconds >= 0f ? seconds : (float?)null;
        _records[key] = before with
        {
            BestTime = before.BestTime is { } t && (time is null || t <= time) ? t : time,
            BestScore = Math.Max(before.BestScore ?? int.MinValue, score),
            Wins = SafeIncrement(before.Wins),
        };
        Save();
        return before;
    }

    /// <summary>Counts a loss and saves.</summary>
    public void AddLoss(string key)
    {
        var before = Get(key);
        _records[key] = before with { Losses = SafeIncrement(before.Losses) };
        Save();
    }

    private static int SafeIncrement(int n) => n == int.MaxValue ? n : n + 1;

    /// <summary>Writes every record atomically; failures are logged once until a save succeeds again, never thrown.</summary>
    public void Save() => _file?.Save(Serialize, WrapTempStream);

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            json.WriteStartObject("records");
            foreach (var (key, r) in _records.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                json.WriteStartObject(key);
                if (r.BestTime is { } t)
                    json.WriteNumber("bestTime", t);
                if (r.BestScore is { } s)
                    json.WriteNumber("bestScore", s);
                json.WriteNumber("wins", r.Wins);
                json.WriteNumber("losses", r.Losses);
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load(StoredFile file)
    {
        if (file.Read() is not { } bytes)
            return;
        var dropped = new List<string>();
        try
        {
            if (!System.Text.Unicode.Utf8.IsValid(bytes))
                throw new FormatException("the text is not UTF-8");
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("records", out var records)
                || records.ValueKind != JsonValueKind.Object)
                throw new FormatException("it holds no \"records\" object");
            foreach (var entry in records.EnumerateObject())
            {
                if (Read(entry.Value) is { } record && _records.TryAdd(entry.Name, record))
                    continue;
                dropped.Add(entry.Name);
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            _records.Clear();
            file.SetAside("is not a valid records file (" + e.Message + ")");
            return;
        }
        if (dropped.Count > 0)
            Log.Warning($"the records file {file.Path}: {dropped.Count} damaged record(s) dropped ({string.Join(", ", dropped.Select(d => "\"" + d + "\""))}); the others are kept");
    }

    /// <summary>One entry, or null when any of its values is not what a record holds.</summary>
    private static CourseRecord? Read(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object)
            return null;
        float? time = null;
        int? score = null;
        if (e.TryGetProperty("bestTime", out var t))
        {
            if (t.ValueKind != JsonValueKind.Number || !t.TryGetSingle(out var f) || !float.IsFinite(f) || f < 0f)
                return null;
            time = f;
        }
        if (e.TryGetProperty("bestScore", out var s))
        {
            if (s.ValueKind != JsonValueKind.Number || !s.TryGetInt32(out var n))
                return null;
            score = n;
        }
        if (Count(e, "wins") is not { } wins || Count(e, "losses") is not { } losses)
            return null;
        return new CourseRecord(time, score, wins, losses);
    }

    private static int? Count(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= 0 ? n : null;
}
