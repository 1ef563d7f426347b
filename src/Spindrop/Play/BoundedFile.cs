namespace Spindrop.Play;

/// <summary>
/// Reads the text files a run is steered by (input scripts, recordings): only a regular file, only up to a size cap,
/// and the refusal is one short message. A FIFO, a device or a folder is refused from its file type alone, before
/// anything opens it, so a path such as a named pipe or /dev/zero neither blocks nor fills the memory.
/// </summary>
internal static class BoundedFile
{
    /// <summary>How much of an offending line a message quotes.</summary>
    public const int QuotedChars = 80;

    /// <summary>The whole text of a regular file of at most <paramref name="maxBytes"/>, or null and one message naming it.</summary>
    public static string? Read(string path, long maxBytes, out string? error)
    {
        error = null;
        if (Directory.Exists(path))
        {
            error = $"{path}: cannot be read: it is a folder, not a file";
            return null;
        }
        if (FileKinds.Of(path) is var kind && kind.IsSpecial())
        {
            error = $"{path}: cannot be read: it is {kind.Describe()}, not a regular file";
            return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            // Where the type cannot be told before opening (Windows), a pipe or a device shows here: it cannot seek.
            if (!stream.CanSeek)
            {
                error = $"{path}: cannot be read: it is not a regular file";
                return null;
            }
            if (stream.Length > maxBytes)
            {
                error = $"{path}: cannot be read: it is {Megabytes(stream.Length)}, more than the {Megabytes(maxBytes)} such a file may hold";
                return null;
            }
            // A file that grows while it is read, or one that reports no size (as /proc does), still stops at the cap.
            var bytes = new byte[(int)Math.Min(maxBytes + 1, Math.Max(stream.Length + 1, 4096))];
            var length = 0;
            int got;
            while (length < bytes.Length && (got = stream.Read(bytes, length, bytes.Length - length)) > 0)
            {
                length += got;
                if (length == bytes.Length && length <= maxBytes)
                    Array.Resize(ref bytes, (int)Math.Min(maxBytes + 1, (long)bytes.Length * 2));
            }
            if (length > maxBytes)
            {
                error = $"{path}: cannot be read: it holds more than the {Megabytes(maxBytes)} such a file may hold";
                return null;
            }
            // Decoded as File.ReadAllText does: UTF-8 unless a byte order mark says otherwise.
            using var reader = new StreamReader(new MemoryStream(bytes, 0, length), detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{path}: cannot be read: {e.Message}";
            return null;
        }
    }

    /// <summary>The text as a message quotes it: at most <see cref="QuotedChars"/> characters, a cut one ending in an ellipsis.</summary>
    public static string Quote(string text, int max = QuotedChars)
    {
        ArgumentNullException.ThrowIfNull(text);
        var cut = text.Length > max ? text[..(max - 1)] + "…" : text;
        // A control character (a NUL from a binary file, an escape) would garble the one line the message is.
        return string.Create(cut.Length, cut, static (span, s) =>
        {
            for (var i = 0; i < s.Length; i++)
                span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }

    private static string Megabytes(long bytes) =>
        bytes >= 1 << 20 ? $"{bytes / (1 << 20)} MB" : $"{bytes} bytes";
}
