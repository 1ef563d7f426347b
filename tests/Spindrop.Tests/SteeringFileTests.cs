/*
 * Checks how the two readers, and the built program around them, refuse special files, oversized
 * files and overlong lines. The first two tests call the readers in-process through Read, which
 * expects a refusal and hands back its message. The last one starts the program and looks at its
 * exit code, stderr and stdout. FIFOs and devices are tried only off Windows, so there the lists
 * shrink to the folder and the long line.
 */
using System.Diagnostics;
using Spindrop.Play;

namespace Spindrop.Tests;

/// <summary>What the script and replay readers do with paths that are not a small regular file.</summary>
public class SteeringFileTests
{
    /// <summary>
    /// Any name other than "script" selects the replay reader. The task's lambda writes error,
    /// which is read only after Wait has returned true, so the value is complete by then. An
    /// exception in the reader comes out of Wait and fails the test.
    /// </summary>
    private static string? Read(string reader, string path)
    {
        string? error = null;
        // A reader that opened a FIFO would wait for a writer for ever; the test fails instead of hanging.
        var read = Task.Run(() => reader == "script" ? InputScript.Load(path, out error) is not null : Replay.Read(path, Replay.ProgramVersion, out error) is not null);
        Assert.True(read.Wait(TimeSpan.FromMinutes(1)), $"reading {path} did not return");
        Assert.False(read.Result, $"{path} was accepted");
        return error;
    }


    /// <summary>
    /// Setting the length of a new file extends it without writing data; the extended range reads
    /// back as zeros.
    /// </summary>
    private static void MakeSparse(string path, long bytes)
    {
        using var f = File.Create(path);
        f.SetLength(bytes);
    }

    [Theory]
    [InlineData("script")]
    [InlineData("replay")]
    public void A_fifo_a_device_or_a_folder_is_refused_from_its_type_without_being_read(string reader)
    {
        using var dir = new TempFolder();
        var paths = new List<(string Path, string Says)> { (dir.Path, "it is a folder, not a file") };
        if (!OperatingSystem.IsWindows())
        {
            SpecialFiles.MakeFifo(dir.File("pipe"));
            paths.Add((dir.File("pipe"), "it is a named pipe (FIFO), not a regular file"));
            // These two devices never reach an end, so a reader that tried to take in the whole
            // content would not return.
            paths.Add(("/dev/zero", "it is a character device, not a regular file"));
            paths.Add(("/dev/urandom", "it is a character device, not a regular file"));
        }
        foreach (var (path, says) in paths)
            Assert.Equal($"{path}: cannot be read: {says}", Read(reader, path));
    }

    [Theory]
    [InlineData("script", InputScript.MaxFileBytes, "16 MB")]
    [InlineData("replay", Replay.MaxFileBytes, "64 MB")]
    public void A_file_over_the_size_cap_is_refused_before_it_is_read_and_one_at_the_cap_is_read(string reader, long cap, string says)
    {
        using var dir = new TempFolder();
        // Sparse: the size is there without the disk space.
        MakeSparse(dir.File("big"), 1L << 30);
        // One byte over the cap and exactly the cap, to pin the limit as inclusive. The 1 << 30
        // bytes above are the 1024 MB that the first message must state.
        MakeSparse(dir.File("over"), cap + 1);
        MakeSparse(dir.File("at"), cap);

        Assert.Equal($"{dir.File("big")}: cannot be read: it is 1024 MB, more than the {says} such a file may hold", Read(reader, dir.File("big")));
        Assert.Contains($"more than the {says}", Read(reader, dir.File("over")));
        // At the cap the file is read, and its zeros are refused as malformed.
        Assert.Contains(reader == "script" ? "line 1: " : "damaged", Read(reader, dir.File("at")) ?? "");
    }

    [Fact]
    public void The_program_refuses_a_fifo_script_a_device_replay_and_a_megabyte_line_with_exit_2_and_one_short_line()
    {
        using var dir = new TempFolder();
        var longLine = dir.File("long.txt");
        File.WriteAllText(longLine, "0 Vertical 1\n0 Horizontal " + new string('9', 1 << 20) + "\n");
        var runs = new List<(string Option, string Path, string Says)> { ("--input", longLine, "line 2: the line is longer than 4096 characters") };
        if (!OperatingSystem.IsWindows())
        {
            SpecialFiles.MakeFifo(dir.File("pipe"));
            runs.Add(("--input", dir.File("pipe"), "named pipe"));
            runs.Add(("--replay", "/dev/zero", "character device"));
        }
        foreach (var (option, path, says) in runs)
        {
            // The frame count makes the run end by itself if the file were accepted after all; the
            // exit code check then fails instead of the run going on.
            var (code, output, err) = BuiltProgram.RunWithOutput("--headless", "--frames", "10", "--data-dir", dir.File("data"), option, path);
            Assert.Equal(2, code);
            // Exactly one non-empty line on stderr, which rules out a stack trace or further log
            // lines beside the message.
            var message = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith($"spindrop: {option} {path}", message);
            Assert.Contains(says, message);
            Assert.InRange(message.Length, 1, 300 + path.Length);
            // The run must stop before it reaches the summary it would print on stdout.
            Assert.DoesNotContain("summary", output);
        }
    }
}
