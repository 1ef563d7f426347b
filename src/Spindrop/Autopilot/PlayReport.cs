using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Spindrop.Autopilot;

/// <summary>
/// How playable the levels are: the autopilot plays each level on each seed, every run in a process of its own
/// (the game's state is static, one game per process), several at once, and one line per level sums them up.
/// </summary>
internal static partial class PlayReport
{
    /// <summary>Game time a run may take before it counts as stuck: half an hour of play.</summary>
    private const int FrameCap = 90_000;

    /// <summary>
    /// Problem is null when the child exited with 0 and printed a summary, so a lost or stuck run
    /// is still a good measurement. Layer -1 in Losses marks a run that ended neither in victory
    /// nor in defeat.
    /// </summary>
    public sealed record Run(int Level, int Seed, bool Won, float Time, float Power, float StartPower, int LivesUsed, List<(int Layer, string Cause)> Losses, string? Problem);

    /// <summary>
    /// Runs at once by default: every core but one. A run is one busy thread and its step's helpers, which yield
    /// to each other on a full machine; 14 runs at once finished a report 1.8 times sooner than 5 on 15 cores.
    /// </summary>
    public static int DefaultJobs(int cores) => Math.Max(1, cores - 1);

    // The player is "autopilot" or "novice", the option each run is started with.
    public static int Report(int fromLevel, int toLevel, int seeds, int jobs, TextWriter output, string player = "autopilot")
    {
        ArgumentNullException.ThrowIfNull(output);
        var clock = Stopwatch.StartNew();
        var work = new List<(int Level, int Seed)>();
        for (var l = fromLevel; l <= toLevel; l++)
            for (var s = 1; s <= seeds; s++)
                work.Add((l, s));
        var runs = new Run[work.Count];
        Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i => runs[i] = Play(work[i].Level, work[i].Seed, player));

        var c = CultureInfo.InvariantCulture;
        foreach (var group in runs.GroupBy(static r => r.Level))
            output.WriteLine(Line(string.Create(c, $"level {group.Key}"), [.. group]));
        output.WriteLine(Line("total", runs));
        foreach (var r in runs.Where(static r => r.Problem is not null))
            output.WriteLine(string.Create(c, $"problem level {r.Level} seed {r.Seed}: {r.Problem}"));
        output.WriteLine(string.Create(c, $"wall {clock.Elapsed.TotalSeconds:0} s, {work.Count} runs, {jobs} at once, played by the {player}"));
        return runs.Any(static r => r.Problem is not null) ? 1 : 0;
    }

    /// <summary><c>level L won W/N time T power P lives U losses …</c>: medians over the won runs, losses as layer:cause ×count.</summary>
    internal static string Line(string label, IReadOnlyList<Run> runs)
    {
        var c = CultureInfo.InvariantCulture;
        var won = runs.Where(static r => r.Won).ToList();
        var time = won.Count > 0 ? Median(won.Select(static r => r.Time)) : 0f;
        var power = won.Count > 0 ? Median(won.Select(static r => r.Power)) : 0f;
        // The median of each run's own share, not the ratio of the two medians: ending with 150 of
        // 200 counts as 75%. The floor of 1 avoids dividing by zero when no start power was
        // printed.
        var share = won.Count > 0 ? Median(won.Select(static r => r.Power / Math.Max(r.StartPower, 1f))) : 0f;
        var lives = runs.Sum(static r => r.LivesUsed);
        // Unlike the medians, the losses come from won and lost runs alike. Sorting by layer puts
        // the stuck ones, at -1, first.
        var losses = runs.SelectMany(static r => r.Losses)
            .GroupBy(static l => (l.Layer, l.Cause))
            .OrderBy(static g => g.Key.Layer).ThenBy(static g => g.Key.Cause, StringComparer.Ordinal)
            .Select(g => string.Create(c, $"{g.Key.Layer}:{g.Key.Cause}×{g.Count()}"));
        var lossText = string.Join(' ', losses);
        return string.Create(c,
            $"{label} won {won.Count}/{runs.Count} time {time:0} power {power:0} ({share:0%}) lives {lives} losses {(lossText.Length == 0 ? "none" : lossText)}");
    }

    private static float Median(IEnumerable<float> values)
    {
        // An even count averages the middle two: 10, 20, 40, 50 gives 30. An empty sequence would
        // index -1 and throw, so callers check for won runs first.
        var v = values.Order().ToArray();
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) * 0.5f;
    }

    private static Run Play(int level, int seed, string player)
    {
        var data = Directory.CreateTempSubdirectory("spindrop-report-").FullName;
        try
        {
            var (file, prefix) = Self();
            var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in prefix)
                start.ArgumentList.Add(a);
            foreach (var a in new[]
            {
                "--headless", "--" + player, "--log-level", "warning",
                "--level", level.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture),
                "--frames", FrameCap.ToString(CultureInfo.InvariantCulture), "--data-dir", data,
            })
                start.ArgumentList.Add(a);
            using var process = Process.Start(start) ?? throw new InvalidOperationException("the run did not start");
            var errors = process.StandardError.ReadToEndAsync();
            var text = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            return Parse(level, seed, text, process.ExitCode == 0 ? null : $"exit {process.ExitCode}: {LastLine(errors.Result)}");
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or IOException)
        {
            return new Run(level, seed, false, 0f, 0f, 0f, 0, [], e.Message);
        }
        finally
        {
            try
            {
                Directory.Delete(data, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// Trimming first keeps a final newline from yielding an empty last line; empty text gives an
    /// empty string, since Split returns at least one element.
    /// </summary>
    private static string LastLine(string text) => text.TrimEnd().Split('\n')[^1];

    internal static Run Parse(int level, int seed, string text, string? problem)
    {
        var losses = new List<(int, string)>();
        foreach (Match m in LossLine().Matches(text))
            losses.Add((int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), m.Groups[2].Value));
        var s = SummaryLine().Match(text);
        if (!s.Success)
            return new Run(level, seed, false, 0f, 0f, 0f, 0, losses, problem ?? "no summary line");
        var state = s.Groups[1].Value;
        // Any other state, such as a run cut off at the frame cap, adds a loss of its own. With
        // two real losses the list then holds three and the lives used come to 2, the same as for
        // a defeat on the third loss; a victory after three losses used 3.
        var won = state == "victory";
        if (!won && state != "lose")
            losses.Add((-1, "stuck"));
        var power = float.Parse(s.Groups[2].Value, CultureInfo.InvariantCulture);
        var time = float.Parse(s.Groups[3].Value, CultureInfo.InvariantCulture);
        // Every loss but a final one was continued at the cost of a life.
        var used = won ? losses.Count : Math.Max(0, losses.Count - 1);
        var startLine = StartLine().Match(text);
        var startPower = startLine.Success ? float.Parse(startLine.Groups[1].Value, CultureInfo.InvariantCulture) : 0f;
        return new Run(level, seed, won, time, power, startPower, used, losses, problem);
    }

    /// <summary>This program again: the executable, or the host and the assembly when run through dotnet.</summary>
    private static (string File, string[] Prefix) Self()
    {
        var process = Environment.ProcessPath ?? "dotnet";
        var assembly = typeof(PlayReport).Assembly.Location;
        return Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? (process, [assembly]) : (process, []);
    }

    [GeneratedRegex(@"^autopilot start power ([\d.]+)", RegexOptions.Multiline)]
    private static partial Regex StartLine();

    [GeneratedRegex(@"^autopilot loss layer (-?\d+) cause (\w+)", RegexOptions.Multiline)]
    private static partial Regex LossLine();

    /// <summary>
    /// Parse reads the groups by number: 1 is the state, 2 the power, 3 the time.
    /// </summary>
    [GeneratedRegex(@"^summary level \d+ state (\w+) score -?\d+ power ([\d.]+) charges -?\d+ lives -?\d+ time ([\d.]+)", RegexOptions.Multiline)]
    private static partial Regex SummaryLine();
}
