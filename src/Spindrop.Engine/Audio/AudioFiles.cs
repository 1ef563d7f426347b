namespace Spindrop.Engine;

/// <summary>Where a sound file named by a path or a URL lives, and whether it is a file a decoder may open.</summary>
public static class AudioFiles
{
    private const string FileScheme = "file://";

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file of at most <paramref name="maxBytes"/> bytes, else why a
    /// decoder must not open it. Nothing is opened: a FIFO, a device or a socket is refused by its kind alone.
    /// </summary>
    public static string? CheckPlayable(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        var kind = FileKinds.Of(path);
        switch (kind)
        {
            case FileKind.Missing:
                return $"There is no file {path}.";
            case FileKind.Directory:
                return $"{path} is a folder, not a sound file.";
            case not FileKind.Regular:
                return $"{path} is not a regular file ({kind.Describe()}), so it is not read.";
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
}
