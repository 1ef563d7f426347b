namespace Spindrop.Engine;

public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
    None = 4,
}

/// <summary>
/// The engine's log: plain lines to stderr and, once a data folder is known, to spindrop.log in it.
/// Lines below <see cref="MinimumLevel"/> are dropped. Thread-safe, since sound callbacks may log.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Sinks = [];
    private static Stream? _file;
    private static string? _filePath;

    // A failing log file (a full disk) is reported once, and again only after a line got through.
    private static bool _fileFailing;

    /// <summary>Test seam: wraps the stream the log file is written through.</summary>
    internal static Func<Stream, Stream>? WrapFileStream { get; set; }

    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Write to stderr as well as the sinks (off in tests that capture lines).</summary>
    public static bool ToStderr { get; set; } = true;

    public static void Debug(string message) => Write(LogLevel.Debug, message);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes an info line whatever <see cref="MinimumLevel"/> says: the run's first line, so every log tells which run it was.</summary>
    public static void Headline(string message) => Emit(LogLevel.Info, message);

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel || level == LogLevel.None)
            return;
        Emit(level, message);
    }

    private static void Emit(LogLevel level, string message)
    {
        // One call is one line: a newline in a file name must not start a line that reads as the log's own.
        var text = Escaped(message);
        var line = level switch
        {
            LogLevel.Warning => "warning: " + text,
            LogLevel.Error => "error: " + text,
            _ => text,
        };
        lock (Gate)
        {
            ToConsole(line);
            string? failure = null;
            if (_file is not null)
            {
                try
                {
                    _file.Write(System.Text.Encoding.UTF8.GetBytes(line + Environment.NewLine));
                    _file.Flush();
                    _fileFailing = false;
                }
                catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
                {
                    // The line is lost from the file only; the game plays on.
                    if (!_fileFailing)
                        failure = $"the log file {_filePath} cannot be written ({Escaped(e.Message)}); its lines are dropped until it can";
                    _fileFailing = true;
                }
            }
            foreach (var sink in Sinks)
                sink(level, message);
            if (failure is not null)
            {
                ToConsole("warning: " + failure);
                foreach (var sink in Sinks)
                    sink(LogLevel.Warning, failure);
            }
        }
    }

    private static void ToConsole(string line)
    {
        if (!ToStderr)
            return;
        // The log itself is the one engine writer to the console.
#pragma warning disable RS0030
        Console.Error.WriteLine(line);
#pragma warning restore RS0030
    }

    /// <summary><paramref name="text"/> with control characters and line separators written as escapes (\n, \r, \t, \u001b).</summary>
    internal static string Escaped(string text)
    {
        var plain = true;
        foreach (var c in text)
        {
            if (NeedsEscape(c))
            {
                plain = false;
                break;
            }
        }
        if (plain)
            return text;
        var sb = new System.Text.StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (!NeedsEscape(c))
                sb.Append(c);
            else if (c == '\n')
                sb.Append("\\n");
            else if (c == '\r')
                sb.Append("\\r");
            else if (c == '\t')
                sb.Append("\\t");
            else
                sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    private static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';

    /// <summary>Adds a receiver of every line that passes the level; dispose the result to remove it.</summary>
    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate)
            Sinks.Add(sink);
        return new Unsubscribe(sink);
    }

    /// <summary>The log file's name in the data folder.</summary>
    public const string FileName = "spindrop.log";

    /// <summary>A log file longer than this is renamed to "*.old" when opened, so it never grows without end.</summary>
    public const long MaxFileBytes = 1 << 20;

    /// <summary>
    /// Also writes lines to <paramref name="path"/> (appending). A file that cannot be opened is skipped:
    /// the reason is returned for the caller to report, and null means the file is open.
    /// </summary>
    public static string? OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                var info = new FileInfo(path);
                string? setAside = null;
                if (info.LinkTarget is { } target)
                {
                    // Appending through a link would write wherever it points: the link is kept aside, the log starts afresh.
                    var aside = FreeName(path + ".link");
                    File.Move(path, aside);
                    setAside = $"the log file {path} was a link to {target}; the link is kept as {aside} and the log starts afresh";
                }
                else if (info.Exists && info.Length == 0)
                {
                    // Nothing to keep: an empty log, or a pipe or device under its name that opening would wait on.
                    File.Delete(path);
                }
                else if (info.Exists && info.Length > MaxFileBytes)
                {
                    File.Move(path, path + ".old", overwrite: true);
                }
                Stream file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
                if (new FileInfo(path).LinkTarget is not null)
                {
                    file.Dispose();
                    return $"{path} became a link while it was opened";
                }
                _file = WrapFileStream?.Invoke(file) ?? file;
                _filePath = path;
                _fileFailing = false;
                if (setAside is not null)
                    Write(LogLevel.Warning, setAside);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                CloseFileLocked();
                return e.Message;
            }
        }
    }

    /// <summary>Reads a level name as the command line gives it: debug, info, warning (or warn), error; any letter case.</summary>
    public static bool TryParseLevel(string text, out LogLevel level)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "debug":
                level = LogLevel.Debug;
                return true;
            case "info":
                level = LogLevel.Info;
                return true;
            case "warning" or "warn":
                level = LogLevel.Warning;
                return true;
            case "error":
                level = LogLevel.Error;
                return true;
            default:
                level = LogLevel.Info;
                return false;
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
            CloseFileLocked();
    }

    private static void CloseFileLocked()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered; a full disk can still fail the close, and the file is gone from the log either way.
        }
        _file = null;
        _filePath = null;
    }

    private static string FreeName(string stem)
    {
        var name = stem;
        for (var n = 1; File.Exists(name) || Directory.Exists(name) || new FileInfo(name).LinkTarget is not null; n++)
            name = stem + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return name;
    }

    private sealed class Unsubscribe(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose()
        {
            lock (Gate)
                Sinks.Remove(sink);
        }
    }
}
