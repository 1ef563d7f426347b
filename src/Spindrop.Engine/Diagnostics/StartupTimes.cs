using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Spindrop.Engine;

/// <summary>
/// Where the time from the process's start to its first shown frame went: the program marks the end of each stage
/// (<see cref="Mark"/>), the window host calls <see cref="FirstFrameShown"/>, which logs one line of them. Marks are
/// cheap (a clock read); the process's start time is asked for once, when the line is written.
/// </summary>
public static class StartupTimes
{
    /// <summary>The log line's opening words; the startup bench finds the line by them.</summary>
    public const string LinePrefix = "first frame shown ";

    private static readonly object Gate = new();
    private static readonly List<(string Stage, long At)> Marks = [];
    private static long _origin;
    private static bool _done;

    /// <summary>Starts the timeline at the program's entry; marks before it count from the first mark.</summary>
    public static void Begin()
    {
        lock (Gate)
        {
            Marks.Clear();
            _done = false;
            _gameShown = false;
            _origin = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>The stage named <paramref name="stage"/> ended now. Ignored once the first frame was shown.</summary>
    public static void Mark(string stage)
    {
        var now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            if (!_done && _origin != 0)
                Marks.Add((stage, now));
        }
    }

    /// <summary>
    /// The first frame is on screen: logs the line (once per <see cref="Begin"/>) and returns it, or null when the
    /// timeline was never begun or was already written.
    /// </summary>
    public static string? FirstFrameShown()
    {
        var now = Stopwatch.GetTimestamp();
        List<(string Stage, long At)> marks;
        long origin;
        lock (Gate)
        {
            if (_done || _origin == 0)
                return null;
            _done = true;
            marks = [.. Marks];
            origin = _origin;
        }
        var runtime = AgeAt(origin, now);
        var line = Format(runtime, origin, marks, now);
        Log.Info(line);
        return line;
    }

    /// <summary>The opening words of the line on the game's first frame, the first usable screen after the loading one.</summary>
    public const string GameLinePrefix = "game's first frame shown ";

    /// <summary>
    /// The game's first frame (after the loading screen) is on screen: logs when, counted from the process's start,
    /// once per <see cref="Begin"/>; null when the timeline was never begun.
    /// </summary>
    public static string? GameFirstFrameShown()
    {
        var now = Stopwatch.GetTimestamp();
        long origin;
        lock (Gate)
        {
            if (_origin == 0 || _gameShown)
                return null;
            _gameShown = true;
            origin = _origin;
        }
        var before = AgeAt(origin, now);
        var total = Stopwatch.GetElapsedTime(origin, now).TotalSeconds + (double.IsFinite(before) ? Math.Max(0, before) : 0);
        var line = string.Create(CultureInfo.InvariantCulture, $"{GameLinePrefix}{total:f3} s after the process started");
        Log.Info(line);
        return line;
    }

    private static bool _gameShown;

    // What the runtime did before the program's entry: the process's age at the entry, NaN when it cannot be read.
    private static double AgeAt(long origin, long now)
    {
        try
        {
            // The system gives the start as a wall-clock time, so only the wall clock can tell the age.
#pragma warning disable RS0030
            var age = DateTime.Now - Process.GetCurrentProcess().StartTime;
#pragma warning restore RS0030
            return age.TotalSeconds - Stopwatch.GetElapsedTime(origin, now).TotalSeconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return double.NaN;
        }
    }

    /// <summary>The line for a run: the total, then each stage's own length, in the order they ended.</summary>
    internal static string Format(double runtimeSeconds, long origin, IReadOnlyList<(string Stage, long At)> marks, long shown)
    {
        var ci = CultureInfo.InvariantCulture;
        var total = Stopwatch.GetElapsedTime(origin, shown).TotalSeconds + (double.IsFinite(runtimeSeconds) ? Math.Max(0, runtimeSeconds) : 0);
        var text = new StringBuilder();
        text.Append(ci, $"{LinePrefix}{total:f3} s after the process started: runtime {runtimeSeconds:f3}");
        var last = origin;
        foreach (var (stage, at) in marks)
        {
            text.Append(ci, $", {stage} {Stopwatch.GetElapsedTime(last, at).TotalSeconds:f3}");
            last = at;
        }
        text.Append(ci, $", shown {Stopwatch.GetElapsedTime(last, shown).TotalSeconds:f3}");
        return text.ToString();
    }
}
