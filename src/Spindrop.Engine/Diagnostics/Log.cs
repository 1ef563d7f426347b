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
    private static StreamWriter? _file;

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
        var line = level switch
        {
            LogLevel.Warning => "warning: " + message,
            LogLevel.Error => "error: " + message,
            _ => message,
        };
        lock (Gate)
        {
            if (ToStderr)
            {
                // The log itself is the one engine writer to the console.
#pragma warning disable RS0030
                Console.Error.WriteLine(line);
#pragma warning restore RS0030
            }
            _file?.WriteLine(line);
            foreach (var sink in Sinks)
                sink(level, message);
        }
    }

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
                if (info.Exists && info.Length > MaxFileBytes)
                    File.Move(path, path + ".old", overwrite: true);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                _file = null;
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
        _file?.Dispose();
        _file = null;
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
