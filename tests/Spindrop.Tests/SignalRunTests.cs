using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Spindrop.Tests;

/// <summary>
/// The built program under signals, in its own process: from the first moment of Main to its last, SIGTERM, SIGINT
/// and SIGHUP quit the run the way closing the window does (settings saved, exit 0), never kill it.
/// </summary>
public sealed class SignalRunTests
{
    private const int SigHup = 1;

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_signal_from_the_first_moment_quits_the_run_and_saves_its_state(string signal)
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var dir = new TempFolder();
        // No frame count: only the quit the signal asks for ends this run, so a signal lost before the host existed hangs it.
        using var run = new RunningProgram("--headless", "--seed", "3", "--level", "2", "--data-dir", dir.Path);
        // Main takes the hang-up last, before it makes the host, which writes the log's first line.
        run.WaitUntil(() => run.Catches(SigHup) || run.Logged(), "the program to take the signals");
        Assert.True(run.Catches(SigHup), "the signals were not taken before the host was made");
        run.Send(signal);
        var (code, err) = run.Finish();
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Equal(2, new StoredPreferences(dir.File("preferences.json")).GetInt("GameLevel"));
    }

    [Fact]
    public void Signals_after_the_summary_let_the_run_end_as_it_would()
    {
        if (!OperatingSystem.IsLinux())
            return;
        using var dir = new TempFolder();
        using var run = new RunningProgram("--headless", "--frames", "5", "--seed", "3", "--level", "2", "--data-dir", dir.Path);
        run.WaitUntil(() => run.Printed("summary "), "the summary line");
        // Every moment from the summary to the process's end, as far as a stream of signals can reach them.
        while (run.Send("TERM"))
        {
        }
        var (code, err) = run.Finish();
        Assert.True(code == 0, $"exit {code}: {err}");
        Assert.Equal(2, new StoredPreferences(dir.File("preferences.json")).GetInt("GameLevel"));
    }

    /// <summary>The program running, its output lines gathered as they come; killed if a test leaves it running.</summary>
    private sealed class RunningProgram : IDisposable
    {
        private static readonly TimeSpan Bound = TimeSpan.FromMinutes(2);
        private readonly Process _process;
        private readonly List<string> _lines = [];
        private readonly StringBuilder _err = new();

        public RunningProgram(params string[] args)
        {
            _process = new Process { StartInfo = BuiltProgram.StartInfo(args) };
            _process.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } line)
                    lock (_lines)
                        _lines.Add(line);
            };
            _process.ErrorDataReceived += (_, e) =>
            {
                lock (_err)
                    _err.AppendLine(e.Data);
            };
            _process.Start();
            _process.BeginOutputReadLine();
            _process.BeginErrorReadLine();
        }

        public bool Printed(string start)
        {
            lock (_lines)
                return _lines.Exists(l => l.StartsWith(start, StringComparison.Ordinal));
        }

        /// <summary>Anything came on stderr (the log).</summary>
        public bool Logged()
        {
            lock (_err)
                return _err.Length > 0;
        }

        /// <summary>The process has a handler for <paramref name="signal"/> (its caught mask in /proc).</summary>
        public bool Catches(int signal)
        {
            try
            {
                var line = File.ReadLines($"/proc/{_process.Id}/status").FirstOrDefault(static l => l.StartsWith("SigCgt:", StringComparison.Ordinal));
                return line is not null && (ulong.Parse(line[7..].Trim(), NumberStyles.HexNumber, CultureInfo.InvariantCulture) & (1UL << (signal - 1))) != 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }

        public void WaitUntil(Func<bool> seen, string what)
        {
            var clock = Stopwatch.StartNew();
            while (!seen())
            {
                if (_process.HasExited || clock.Elapsed > Bound)
                    Assert.Fail($"the program ended or ran on without {what}: {Err()}");
                Thread.Sleep(1);
            }
        }

        /// <summary>Sends SIGname; false once the process is gone.</summary>
        public bool Send(string signal)
        {
            if (_process.HasExited)
                return false;
            using var kill = Process.Start(new ProcessStartInfo("kill", ["-" + signal, _process.Id.ToString(CultureInfo.InvariantCulture)])
            {
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            kill.StandardError.ReadToEnd();
            kill.WaitForExit();
            return kill.ExitCode == 0 && !_process.HasExited;
        }

        public (int Code, string Err) Finish()
        {
            if (!_process.WaitForExit(Bound))
                Assert.Fail($"the program did not finish: {Err()}");
            _process.WaitForExit();
            return (_process.ExitCode, Err());
        }

        private string Err()
        {
            lock (_err)
                return _err.ToString();
        }

        public void Dispose()
        {
            if (!_process.HasExited)
                _process.Kill();
            _process.Dispose();
        }
    }
}
