using System.Globalization;

namespace Spindrop.Engine;

/// <summary>
/// One small file the game keeps its own data in: replaced atomically on save, with a failing disk reported once per
/// run of failures; read only when it is a regular file of a sane size; moved aside, never overwritten, when bad.
/// </summary>
/// <param name="path">Where the file lives.</param>
/// <param name="kind">What the file is called in messages ("preferences", "records").</param>
/// <param name="content">What the game keeps in memory when the file fails ("settings", "records").</param>
/// <param name="fresh">What a run starts with when the file is set aside ("default settings", "no records").</param>
internal sealed class StoredFile(string path, string kind, string content, string fresh)
{
    private const long MaxFileBytes = 16L << 20;

    // A failing disk is reported once per run of failures, not on every save.
    private bool _saveFailureReported;

    // The bad file could not be moved aside: saving would overwrite it, so this run keeps its data in memory.
    private bool _saveBlocked;

    public string Path { get; } = path;

    /// <summary>Where a bad file was moved at start-up, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Writes what <paramref name="serialize"/> gives atomically; failures are logged, never thrown.</summary>
    public void Save(Func<byte[]> serialize, Func<Stream, Stream>? wrapTempStream)
    {
        if (_saveBlocked)
            return;
        try
        {
            AtomicFile.Write(Path, serialize(), wrapTempStream);
            _saveFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_saveFailureReported)
            {
                _saveFailureReported = true;
                Log.Warning($"cannot save the {kind} to {Path}: {e.Message}; the game goes on with its {content} in memory");
            }
        }
    }

    /// <summary>Stops a later save failure from logging: the caller has already told the user the folder is unwritable.</summary>
    public void SuppressNextSaveWarning() => _saveFailureReported = true;

    /// <summary>The file's bytes; null when there is no file or when it could not be read and was set aside.</summary>
    public byte[]? Read()
    {
        try
        {
            if (!File.Exists(Path) && !Directory.Exists(Path))
                return null;
            if (Refusal(Path, kind) is { } notAFile)
            {
                SetAside(notAFile);
                return null;
            }
            return File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside("cannot be read (" + e.Message + ")");
            return null;
        }
    }

    /// <summary>
    /// Why <paramref name="path"/> cannot be read as a <paramref name="kind"/> file without opening it, or null. Opening
    /// a pipe waits for a writer for ever, so only a regular file is opened: a directory, or anything that has no length
    /// (a pipe, a device, a socket; an empty file holds nothing either), is refused here.
    /// </summary>
    public static string? Refusal(string path, string kind)
    {
        FileSystemInfo entry = new FileInfo(path);
        if (entry.LinkTarget is not null)
        {
            // A link is judged by what it leads to; a broken one is read as missing, and so refused.
            entry = File.ResolveLinkTarget(path, returnFinalTarget: true) ?? entry;
            if (!entry.Exists && !Directory.Exists(entry.FullName))
                return "is a link to nothing (" + entry.FullName + ")";
        }
        if (Directory.Exists(entry.FullName))
            return "is a folder, not a file";
        if (FileKinds.Of(path) is var fileKind && fileKind.IsSpecial())
            return $"is {fileKind.Describe()}, not a regular file";
        // Where the system's file status is not to be had, a pipe or a device shows only as having no length.
        if (entry is FileInfo { Exists: true, Length: 0 })
            return "is empty or is not a regular file (a pipe, a device or a socket)";
        // The game's own files hold a few kilobytes: one far past that is read no further than its length.
        if (entry is FileInfo { Exists: true, Length: > MaxFileBytes } big)
            return $"is {big.Length >> 20} MB, more than the {MaxFileBytes >> 20} MB a {kind} file may hold";
        return null;
    }

    /// <summary>Moves the bad file to a free name beside it; when that fails, later saves are blocked so it stays as it is.</summary>
    public void SetAside(string problem)
    {
        // The file set aside is named by the calendar time, for the player looking at the folder, not game time.
#pragma warning disable RS0030
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        for (var n = 0; n < 1000; n++)
        {
            var aside = n == 0 ? $"{Path}.bad-{stamp}" : $"{Path}.bad-{stamp}-{n}";
            if (File.Exists(aside) || Directory.Exists(aside))
                continue;
            try
            {
                if (Directory.Exists(Path))
                    Directory.Move(Path, aside);
                else
                    File.Move(Path, aside, overwrite: false);
                SetAsidePath = aside;
                Log.Warning($"the {kind} file {Path} {problem}; starting with {fresh}, the bad file is kept as {aside}");
                return;
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside))
            {
                // Someone took that name between the check and the move: try the next one.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _saveBlocked = true;
                Log.Warning($"the {kind} file {Path} {problem} and cannot be moved aside ({e.Message}); starting with {fresh}, which will not be saved so the file stays as it is");
                return;
            }
        }
        _saveBlocked = true;
        Log.Warning($"the {kind} file {Path} {problem} and no free name was found to keep it under; starting with {fresh}, which will not be saved");
    }
}
