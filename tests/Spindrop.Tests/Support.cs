/*
 * Two ways for tests to run code and collect its exit code and output: ConsoleCapture inside the
 * test process, BuiltProgram in a child process. ConsoleCapture swaps the process-wide console
 * writers, so it depends on tests not running in parallel. BuiltProgram.Run and RunWithOutput both
 * start from StartInfo, which callers can also use alone to manage the process themselves.
 */
using System.Diagnostics;

namespace Spindrop.Tests;

/// <summary>Runs code with stdout and stderr captured.</summary>
internal static class ConsoleCapture
{
    public static (int Code, string Out, string Err) Run(Func<int> run)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        using var output = new StringWriter();
        using var error = new StringWriter();
        Console.SetOut(output);
        Console.SetError(error);
        try
        {
            var code = run();
            return (code, output.ToString(), error.ToString());
        }
        finally
        {
            // Restored even when the code throws, or later tests would write to disposed writers.
            Console.SetOut(oldOut);
            Console.SetError(oldErr);
        }
    }
}

/// <summary>Runs the built program in its own process, as a user or CI would.</summary>
internal static class BuiltProgram
{
    public static (int Code, string Err) Run(params string[] args)
    {
        var (code, _, err) = RunWithOutput(args);
        return (code, err);
    }

    public static (int Code, string Out, string Err) RunWithOutput(params string[] args)
    {
        using var process = Process.Start(StartInfo(args))!;
        // Stdout is drained in the background while stderr is read to its end. Reading them one
        // after the other could block the program on a full pipe while this side waits for the
        // other stream.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var err = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill();
            throw new TimeoutException("the program did not finish: " + err);
        }
        return (process.ExitCode, stdout.Result, err);
    }

    /// <summary>The program with <paramref name="args"/>, its output and errors redirected.</summary>
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var dll = System.IO.Path.Combine(AppContext.BaseDirectory, "Spindrop.dll");
        // The dotnet command line sets this variable to its own executable, so the program runs on
        // the same host as the tests; otherwise dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // The dll comes first, since dotnet passes what follows it on to the program. ArgumentList
        // handles the quoting, so paths with spaces stay whole.
        start.ArgumentList.Add(dll);
        foreach (var a in args)
            start.ArgumentList.Add(a);
        return start;
    }
}
