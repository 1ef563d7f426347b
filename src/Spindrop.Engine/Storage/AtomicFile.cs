namespace Spindrop.Engine;

/// <summary>
/// Replaces a small file so that a crash at any moment leaves either the old file or the new one: the bytes go to a
/// temporary file beside it, are flushed to the disk, and the temporary file is renamed over the old one.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="path"/> atomically; <paramref name="wrap"/> (tests) wraps the
    /// stream the temporary file is written through. Throws what the disk throws; the temporary file is then removed.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Func<Stream, Stream>? wrap = null)
    {
        var tempPath = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            // A stale temporary file, or a link planted under its name, is removed, and the new one is made fresh:
            // creating exclusively never follows a link, so nothing outside the folder is written through it.
            if (Directory.Exists(tempPath) && new DirectoryInfo(tempPath).LinkTarget is null)
                Directory.Delete(tempPath);
            else
                File.Delete(tempPath);
            using (var file = new FileStream(tempPath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                if (new FileInfo(tempPath).LinkTarget is not null)
                    throw new IOException($"{tempPath} became a link while it was written");
                var stream = wrap?.Invoke(file) ?? file;
                stream.Write(bytes);
                stream.Flush();
                file.Flush(flushToDisk: true);
            }
            File.Move(tempPath, path, overwrite: true);
            // The rename is only lasting once the folder's entry is on the disk too.
            DataFolder.FlushFolder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(tempPath);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary file we cannot remove is overwritten by the next save.
        }
    }
}
