/*
 * Checks that Replay.Read gives back a good recording and refuses a damaged one with a short
 * message that says where and why. Recording makes a small valid text and a test changes part of
 * it. Resign then gives the changed text a matching checksum, so that the reader meets the change
 * itself and not a checksum error. ReadText passes the text through a temporary file. The last
 * test hands its file to the whole program instead.
 */
using Spindrop.Play;

namespace Spindrop.Tests;

public class ReplayReadTests
{
    /// <summary>A short recording as the recorder writes it: start values, a few frames with axes, the mouse and keys.</summary>
    internal static string Recording(int frames = 4)
    {
        var r = new Replay { Version = Replay.ProgramVersion, Seed = -7 };
        // Gives each integer key a value, because the run's start is recorded as a whole; the
        // smallest int also makes the reader accept that extreme.
        foreach (var k in Replay.IntKeys)
            r.Ints[k] = k == "GameLevel" ? 3 : int.MinValue;
        r.Floats["WhirPower"] = 250f;
        r.Floats["AudioVol"] = float.NaN;
        // Frame 0 comes out as "f 0.02 -1 1 0 0 640.5 -3 0 -", the very line that Forged looks
        // for, so a change here needs the same change there. Even frames steer -1 and odd ones
        // 0.35, the buttons i % 8 stay within three bits, and only frame 1 holds keys.
        for (var i = 0; i < frames; i++)
            r.Frames.Add(new Replay.Frame(0.02f, [i % 2 == 0 ? -1f : 0.35f, 1f, 0f, 0f], new Vector2(640.5f, -3f), i % 8, i == 1 ? [Key.Enter, Key.LeftShift] : []));
        return r.Write();
    }

    /// <summary>The text with its checksum made anew, as anyone editing a recording can do.</summary>
    internal static string Resign(string text)
    {
        // Cuts at the last checksum line and drops everything from there on; a text without one is
        // kept whole.
        var at = text.LastIndexOf("checksum ", StringComparison.Ordinal);
        var body = at < 0 ? text : text[..at];
        // The checksum covers the line break in front of its own line, so a missing break is added
        // before the sum is taken.
        if (body.Length > 0 && body[^1] != '\n')
            body += "\n";
        return body + "checksum " + Replay.Checksum(body) + "\n";
    }

    /// <summary>
    /// Returns null with an error when the reader refuses the text. The temporary path differs from
    /// run to run, so it is replaced by a fixed name and tests can compare whole messages.
    /// </summary>
    internal static Replay? ReadText(string text, out string? error)
    {
        using var dir = new TempFolder();
        var file = dir.File("run.replay");
        File.WriteAllText(file, text);
        var replay = Replay.Read(file, Replay.ProgramVersion, out error);
        if (error is not null)
            error = error.Replace(file, "run.replay", StringComparison.Ordinal);
        return replay;
    }

    [Fact]
    public void A_recording_reads_back_to_the_values_it_was_written_with()
    {
        var replay = ReadText(Recording(), out var error);
        Assert.True(replay is not null, error);
        Assert.Equal(-7, replay.Seed);
        Assert.Equal(3, replay.Ints["GameLevel"]);
        Assert.True(float.IsNaN(replay.Floats["AudioVol"]));
        Assert.Equal(4, replay.Frames.Count);
        Assert.Equal([Key.Enter, Key.LeftShift], replay.Frames[1].Keys);
        Assert.Equal(0.35f, replay.Frames[1].AxisValues[0]);
        Assert.Equal(new Vector2(640.5f, -3f), replay.Frames[3].Mouse);
    }

    /// <summary>One line of the recording replaced (its checksum made anew), the line number the message must name.</summary>
    public static TheoryData<string, string, string> Forged => new()
    {
        { "f 0.02 -1 1 0 0 640.5 -3 0 -", "f 0.02 1E+37 1 0 0 640.5 -3 0 -", "an axis value is from -1 to 1" },
        { "f 0.02 -1 1 0 0 640.5 -3 0 -", "f 0.02 -1 NaN 0 0 640.5 -3 0 -", "an axis value is from -1 to 1" },
        { "f 0.02 -1 1 0 0 640.5 -3 0 -", "f 0.02 -1 1 0 -1.0001 640.5 -3 0 -", "an axis value is from -1 to 1" },
        { "f 0.02 -1 1 0 0 640.5 -3 0 -", "f -0.02 -1 1 0 0 640.5 -3 0 -", "a frame's time step is from 0 to 1 second" },
        { "f 0.02 -1 1 0 0 640.5 -3 0 -", "f Infinity -1 1 0 0 640.5 -3 0 -", "a frame's time step is from 0 to 1 second" },
        { "f 0.02 -1 1 0 0 640.5 -3 0 -", "f 0.02 -1 1 0 0 -Infinity -3 0 -", "the mouse is off any screen" },
        { "f 0.02 -1 1 0 0 640.5 -3 0 -", "f 0.02 -1 1 0 0 640.5 -3 99 -", "the mouse buttons are three bits" },
        { "f 0.02 -1 1 0 0 640.5 -3 0 -", "f 0.02 -1 1 0 0 640.5 -3 -1 -", "not in the recorded form" },
        { "f 0.02 -1 1 0 0 640.5 -3 0 -", "f 0.02 -1 1 0 0 640.5 -3 0 65", "unknown key" },
        { "f 0.02 -1 1 0 0 640.5 -3 0 -", "f 0.02 -1 1 0 0 640.5 -3 0 None", "unknown key" },
        { "f 0.02 -1 1 0 0 640.5 -3 0 -", "f 0.02 -1 1 0 0 640.5 -3 0 Enter,,Space", "unknown key" },
        { "f 0.02 -1 1 0 0 640.5 -3 0 -", "f 0.02 -1 1 0 0 640.5 -3 0 - extra", "not in the recorded form" },
        { "frames 4", "frames 400000000", "the frame count does not match the frames" },
        { "frames 4", "frames -4", "not in the recorded form" },
        { "float WhirPower 250", "float WhirPower Infinity", "an infinite value" },
        { "float WhirPower 250", "float Anything 250", "not a saved value a run starts from" },
        { "int GameLevel 3", "int GameLevel 99999999999", "a number out of range" },
    };

    [Theory]
    [MemberData(nameof(Forged))]
    public void A_line_out_of_range_is_refused_even_under_a_checksum_made_for_it(string line, string forged, string problem)
    {
        var text = Recording();
        // The line breaks on both sides make this match a whole line, and + 1 moves from the break
        // to its first character. If nothing matches, IndexOf gives -1 and at becomes 0, which the
        // next check reports along with the line it missed.
        var at = text.IndexOf("\n" + line + "\n", StringComparison.Ordinal) + 1;
        Assert.True(at > 0, line);
        // Lines count from 1, so the number is the count of line breaks before the line, plus 1.
        var number = text[..at].Count(static c => c == '\n') + 1;

        // The tail starts at the old line's own break, so the lines after it keep their numbers.
        Assert.Null(ReadText(Resign(text[..at] + forged + text[(at + line.Length)..]), out var error));
        Assert.Equal($"run.replay line {number}: the recording is damaged or incomplete and cannot be played ({problem}: \"{forged}\")", error);
    }

    [Fact]
    public void A_megabyte_line_under_a_checksum_made_for_it_is_refused_in_a_short_message()
    {
        var text = Recording();
        var at = text.IndexOf("\nf ", StringComparison.Ordinal) + 1;
        // Only the first frame line is replaced, up to its line break, by one with 1,048,576
        // sevens.
        var forged = Resign(text[..at] + "f 0.02 " + new string('7', 1 << 20) + text[text.IndexOf('\n', at)..]);

        Assert.Null(ReadText(forged, out var error));
        Assert.NotNull(error);
        Assert.StartsWith("run.replay line ", error);
        Assert.Contains("the line is longer than", error);
        Assert.InRange(error.Length, 1, 250);
    }

    [Fact]
    public void A_long_foreign_version_is_named_in_80_characters_and_a_megabyte_one_as_a_long_line()
    {
        var text = Recording();
        // A line of 1000 characters is still short enough to be read, so the version is compared
        // and then quoted as 79 characters and an ellipsis.
        Assert.Null(ReadText(Resign(text.Replace(Replay.ProgramVersion, new string('v', 1000), StringComparison.Ordinal)), out var foreign));
        Assert.Equal($"run.replay: recorded by version {new string('v', 79)}…, this is version {Replay.ProgramVersion}: a replay plays only on the version that made it", foreign);

        Assert.Null(ReadText(Resign(text.Replace(Replay.ProgramVersion, new string('v', 1 << 20), StringComparison.Ordinal)), out var huge));
        Assert.NotNull(huge);
        Assert.StartsWith("run.replay line 2: the recording is damaged or incomplete and cannot be played (the line is longer than", huge);
        Assert.InRange(huge.Length, 1, 250);
    }

    [Fact]
    public void A_recording_of_frames_of_no_length_is_refused_in_the_window_before_it_opens()
    {
        using var dir = new TempFolder();
        var file = dir.File("still.replay");
        // A step of 0 is within the reader's range of 0 to 1 second, so the file itself is valid
        // and the refusal comes from playing it in the window.
        File.WriteAllText(file, Resign(Recording().Replace("f 0.02 ", "f 0 ", StringComparison.Ordinal)));

        var (code, _, err) = ConsoleCapture.Run(() => Program.Run(["--replay", file, "--data-dir", dir.Path]));

        Assert.Equal(2, code);
        Assert.Contains("recorded with frames of no length; play it back with --headless", err, StringComparison.Ordinal);
    }
}
