namespace Spindrop.Engine;

/// <summary>What a path names once every link in it is followed.</summary>
public enum AudioFileKind
{
    /// <summary>Nothing, or nothing that can be told (a broken link, an unreadable folder on the way).</summary>
    Missing,

    /// <summary>A regular file: the only kind a decoder opens.</summary>
    Regular,

    Directory,

    /// <summary>A FIFO, a device or a socket: opening one for reading may block for good or never end.</summary>
    Special,
}

/// <summary>Where a sound file named by a path or a URL lives, and whether it is a file a decoder may open.</summary>
public static class AudioFiles
{
    private const string FileScheme = "file://";

    private static Func<string, AudioFileKind> _kindOf = KindFromAttributes;

    /// <summary>
    /// The kind of what a path names, links followed, told without opening it. The program sets the system's own
    /// file status where there is one; the default tells only files from folders (and Windows devices).
    /// </summary>
    public static Func<string, AudioFileKind> KindOf
    {
        get => _kindOf;
        set => _kindOf = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file of at most <paramref name="maxBytes"/> bytes, else why a
    /// decoder must not open it. Nothing is opened: a FIFO, a device or a socket is refused by its kind alone.
    /// </summary>
    public static string? CheckPlayable(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        switch (_kindOf(path))
        {
            case AudioFileKind.Missing:
                return $"There is no file {path}.";
            case AudioFileKind.Directory:
                return $"{path} is a folder, not a sound file.";
            case AudioFileKind.Special:
                return $"{path} is not a regular file (a pipe, a device or a socket), so it is not read.";
        }
        long length;
        try
        {
            length = new FileInfo(path).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"Cannot read {path}: {e.Message}";
        }
        return length > maxBytes ? $"{path} is {length >> 20} MB, more than the {maxBytes >> 20} MB a file of its kind may hold." : null;
    }

    /// <summary>
    /// The local path for a path or a file:// URL, or null with <paramref name="error"/> set. URLs formed by
    /// putting "file://" in front of a raw path are taken as they are; escaped ones (%20) are unescaped when
    /// the raw reading names no file.
    /// </summary>
    public static string? ToPath(string pathOrUrl, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(pathOrUrl))
        {
            error = "No file was named.";
            return null;
        }
        if (!pathOrUrl.Contains("://", StringComparison.Ordinal))
            return pathOrUrl;
        if (!pathOrUrl.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
        {
            error = $"Only local files can be read, not {pathOrUrl}.";
            return null;
        }
        var path = pathOrUrl[FileScheme.Length..];
        // file:///C:/x on Windows names C:/x.
        if (path.Length >= 3 && path[0] == '/' && char.IsAsciiLetter(path[1]) && path[2] == ':')
            path = path[1..];
        if (path.Length == 0)
        {
            error = $"The URL {pathOrUrl} names no file.";
            return null;
        }
        if (!File.Exists(path) && path.Contains('%', StringComparison.Ordinal))
        {
            var unescaped = Uri.UnescapeDataString(path);
            if (File.Exists(unescaped))
                return unescaped;
        }
        return path;
    }

    /// <summary>As <see cref="ToPath"/>, and the file must exist.</summary>
    public static string? ToExistingFile(string pathOrUrl, out string? error)
    {
        var path = ToPath(pathOrUrl, out error);
        if (path is not null && !File.Exists(path))
        {
            error = $"There is no file {path}.";
            return null;
        }
        return path;
    }

    /// <summary>
    /// The kind as .NET's file attributes tell it, links followed: outside Windows they cannot tell a pipe or a
    /// device from a file, so every file reads as regular there.
    /// </summary>
    public static AudioFileKind KindFromAttributes(string path)
    {
        try
        {
            if (Directory.Exists(path))
                return AudioFileKind.Directory;
            if (!File.Exists(path))
                return AudioFileKind.Missing;
            var attributes = File.GetAttributes(path);
            if ((attributes & FileAttributes.ReparsePoint) != 0)
            {
                var target = new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !target.Exists)
                    return AudioFileKind.Missing;
                attributes = target.Attributes;
            }
            return (attributes & FileAttributes.Device) != 0 ? AudioFileKind.Special : AudioFileKind.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return AudioFileKind.Missing;
        }
    }
}
