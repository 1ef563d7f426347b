/*
 * Measures startup from outside by launching the program as a child process, once per run and one
 * after another, and reading the timing lines it writes to standard error. Each pass creates a
 * data directory, starts the child, drains both of its streams, picks out the marked lines by
 * prefix and collects their figures in lists. The lists are sorted or reduced to their maximum
 * only after the last run, for the summary lines. A run that cannot start, exits with a non-zero
 * code or prints no first-frame line ends the bench with 1.
 */
using System.Diagnostics;
using System.Globalization;

namespace Spindrop.Bench;

/// <summary>
/// <c>bench --scene startup</c>: starts the program itself in the window five times, as a player does, and prints
/// when each run showed its first frame, where the time went (the stages the program marks), and the worst frame of
/// the second that followed.
/// </summary>
public static class StartupBench
{
    /// <summary>
    /// Odd, so the median of the first-frame times is a real middle value: 5 / 2 is index 2 of the
    /// five sorted times.
    /// </summary>
    public const int Runs = 5;

    /// <summary>Frames each run draws: its first second or so, which must not freeze either.</summary>
    public const int FramesPerRun = 90;

    public static int Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var ci = CultureInfo.InvariantCulture;
        var (file, prefix) = Self();
        var shown = new List<double>();
        var worst = new List<double>();
        var boot = new List<double>();
        var game = new List<double>();
        var usable = new List<double>();
        output.WriteLine(string.Format(ci, "startup bench: the program started {0} times in the window, {1} frames each", Runs, FramesPerRun));
        for (var run = 0; run < Runs; run++)
        {
            // A new directory per run, so nothing one child stores there is found by the next.
            var dataDir = Directory.CreateTempSubdirectory("spindrop-startup-").FullName;
            try
            {
                var info = new ProcessStartInfo(file)
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                };
                // The prefix must come before the program's own options: when the runtime host is
                // started, its first argument is the assembly to run.
                foreach (var a in prefix)
                    info.ArgumentList.Add(a);
                foreach (var a in new[] { "--frames", FramesPerRun.ToString(ci), "--seed", "1", "--data-dir", dataDir, "--log-level", "debug" })
                    info.ArgumentList.Add(a);
                using var p = Process.Start(info);
                if (p is null)
                {
                    output.WriteLine("startup bench: the program could not be started");
                    return 1;
                }
                // Standard output is drained in the background while standard error is read to its
                // end. Without this a child that fills the output pipe would block, and neither
                // side would finish.
                var stdout = p.StandardOutput.ReadToEndAsync();
                var lines = p.StandardError.ReadToEnd().Split('\n');
                p.WaitForExit();
                _ = stdout.Result;
                var line = lines.FirstOrDefault(static l => l.StartsWith(StartupTimes.LinePrefix, StringComparison.Ordinal));
                var after = lines.FirstOrDefault(static l => l.StartsWith(Engine.Raylib.WindowHost.FirstFramesPrefix, StringComparison.Ordinal));
                var gameLine = lines.FirstOrDefault(static l => l.StartsWith(StartupTimes.GameLinePrefix, StringComparison.Ordinal));
                // Only the first-frame line is mandatory; the other two are optional and leave
                // their lists shorter when missing.
                if (p.ExitCode != 0 || line is null)
                {
                    output.WriteLine(string.Format(ci, "run {0}: exit code {1}, no first-frame line; its log ends:", run + 1, p.ExitCode));
                    foreach (var l in lines.TakeLast(5))
                        output.WriteLine("  " + l);
                    return 1;
                }
                output.WriteLine(string.Format(ci, "run {0}: {1}", run + 1, line.Trim()));
                if (after is not null)
                    output.WriteLine("       " + after.Trim());
                shown.Add(Number(line, StartupTimes.LinePrefix));
                if (gameLine is not null)
                {
                    output.WriteLine("       " + gameLine.Trim());
                    usable.Add(Number(gameLine, StartupTimes.GameLinePrefix));
                }
                if (after is not null)
                {
                    worst.Add(Number(after, Engine.Raylib.WindowHost.FirstFramesPrefix));
                    // This figure stands inside the line, so its label is searched for; a label
                    // that is not found gives -1, which Number turns into NaN.
                    boot.Add(Number(after, "on the loading screen ", after.IndexOf("on the loading screen ", StringComparison.Ordinal)));
                    game.Add(Number(after, " frames ", after.LastIndexOf(" frames ", StringComparison.Ordinal)));
                }
            }
            finally
            {
                // Runs on the early returns too. A directory that cannot be deleted because of an
                // IOException is left behind and does not spoil the measurement.
                try
                {
                    Directory.Delete(dataDir, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
        // Sorting puts the best time first and the worst last. The list holds one entry per run
        // here, since a failed run has already returned.
        shown.Sort();
        output.WriteLine(string.Format(ci, "startup first frame: median {0:f3} s, best {1:f3} s, worst {2:f3} s; worst frame after it {3} (loading screen {4}, game's first {5} frames {6})",
            shown[shown.Count / 2], shown[0], shown[^1], Ms(worst), Ms(boot), Engine.Raylib.WindowHost.FirstFramesWatched, Ms(game)));
        // May hold fewer entries than there were runs. With an even count the upper middle is
        // taken: of 4 values, index 2.
        if (usable.Count > 0)
        {
            usable.Sort();
            output.WriteLine(string.Format(ci, "startup game's first frame (the first usable screen): median {0:f3} s, best {1:f3} s, worst {2:f3} s",
                usable[usable.Count / 2], usable[0], usable[^1]));
        }
        return 0;
    }

    /// <summary>
    /// The largest value over the runs. Max ranks NaN below every number, so a run without the
    /// figure does not hide the others.
    /// </summary>
    private static string Ms(List<double> values) =>
        values.Count > 0 ? values.Max().ToString("f1", CultureInfo.InvariantCulture) + " ms" : "not reported";

    /// <summary>The number that follows <paramref name="prefix"/> where it stands at <paramref name="at"/> in a line.</summary>
    private static double Number(string line, string prefix, int at = 0)
    {
        if (at < 0)
            return double.NaN;
        // Skips the label and reads up to the next space or the end of the line: label " frames "
        // (8 characters) found at 10 starts the number at 18.
        var rest = line[(at + prefix.Length)..];
        var end = rest.IndexOf(' ', StringComparison.Ordinal);
        return double.Parse(end < 0 ? rest : rest[..end], CultureInfo.InvariantCulture);
    }

    /// <summary>How to start this program again: its own executable, or the runtime host with the program's file.</summary>
    private static (string File, string[] Prefix) Self()
    {
        // The extension is dropped before comparing, so dotnet.exe counts as the runtime host as
        // well.
        var path = Environment.ProcessPath ?? "dotnet";
        var name = Path.GetFileNameWithoutExtension(path);
        if (string.Equals(name, "dotnet", StringComparison.OrdinalIgnoreCase))
            return (path, [typeof(StartupBench).Assembly.Location]);
        return (path, []);
    }
}
