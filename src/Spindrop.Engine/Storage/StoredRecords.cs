using System.Globalization;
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
    private bool _saveFailureReported;
    private bool _saveBlocked;

    /// <summary>Keeps the records in <paramref name="filePath"/> and reads what it holds; null keeps them in memory only.</summary>
    public StoredRecords(string? filePath)
    {
        FilePath = filePath;
        if (filePath is not null)
            Load(filePath);
    }

    public string? FilePath { get; }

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
    public void Save()
    {
        if (FilePath is null || _saveBlocked)
            return;
        try
        {
            AtomicFile.Write(FilePath, Serialize(), WrapTempStream);
            _saveFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_saveFailureReported)
            {
                _saveFailureReported = true;
                Log.Warning($"cannot save the records to {FilePath}: {e.Message}; the game goes on with its records in memory");
            }
        }
    }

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

    private void Load(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                if (Directory.Exists(path))
                    SetAside(path, "is a folder, not a file");
                return;
            }
            if (FileKinds.Of(path) is var kind && kind.IsSpecial())
            {
                SetAside(path, $"is {kind.Describe()}, not a regular file");
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(path, "cannot be read (" + e.Message + ")");
            return;
        }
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
            SetAside(path, "is not a valid records file (" + e.Message + ")");
            return;
        }
        if (dropped.Count > 0)
            Log.Warning($"the records file {path}: {dropped.Count} damaged record(s) dropped ({string.Join(", ", dropped.Select(d => "\"" + d + "\""))}); the others are kept");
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

    private void SetAside(string path, string problem)
    {
        // Named by the calendar time, for the player looking at the folder, not game time.
#pragma warning disable RS0030
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var aside = $"{path}.bad-{stamp}";
        try
        {
            if (Directory.Exists(path))
                Directory.Move(path, aside);
            else
                File.Move(path, aside, overwrite: false);
            Log.Warning($"the records file {path} {problem}; starting with no records, the bad file is kept as {aside}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _saveBlocked = true;
            Log.Warning($"the records file {path} {problem} and cannot be moved aside ({e.Message}); records of this run are not saved so the file stays as it is");
        }
    }
}
