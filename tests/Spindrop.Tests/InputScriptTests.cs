/*
 * Checks the input script's text format: which lines Parse takes, what it says about a bad one,
 * and how a parsed script drives a device frame by frame. Parse returns null and an error naming
 * the source and the line when it refuses, or a script and no error. One test plays a script
 * through ManualInputDevice; the others stop at the parser.
 */
using Spindrop.Play;

namespace Spindrop.Tests;

public class InputScriptTests
{
    [Fact]
    public void Keys_hold_from_their_frame_without_false_edges_and_axis_values_hold_until_the_next_line_for_them()
    {
        // The lines stand in frame order 2, 0, 4, 3 on purpose: a change takes effect by its frame
        // number, not by its place in the text.
        var script = InputScript.Parse("2 key:Space 1\n0 Mouse X 0.5\n4 key:Space 0\n3 Mouse X -1\n", "test", out var error)!;
        Assert.Null(error);
        var device = new ManualInputDevice { Script = script };
        var state = device.State;
        var seen = new List<(bool Held, bool Down, bool Up, float Mouse)>();
        for (var frame = 0; frame < 6; frame++)
        {
            // The hardware reports the key up in every frame, as a real keyboard's poll does.
            device.Release(Key.Space);
            // BeginFrame comes after the Release, so the script has the last word on Space;
            // otherwise frame 3 would show the key up.
            device.BeginFrame(0.02f);
            var mouse = device.GetAxis("Mouse X");
            seen.Add((state.GetKey(Key.Space), state.GetKeyDown(Key.Space), state.GetKeyUp(Key.Space), mouse));
        }
        // Space is held in frames 2 and 3, with its down edge only in 2 and its up edge only in 4.
        // Mouse X stays 0.5 through frame 2 and is -1 from frame 3 on.
        Assert.Equal(
            [(false, false, false, 0.5f), (false, false, false, 0.5f), (true, true, false, 0.5f), (true, false, false, -1f), (false, false, true, -1f), (false, false, false, -1f)],
            seen);
        Assert.False(script.TryGetAxis("Horizontal", out _));
    }
}

public class InputScriptRangeTests
{
    public static TheoryData<string, string> OutOfRange => new()
    {
        // 10^37 passes float parsing and then overflows the forces the axis drives.
        { "0 Vertical 1e37", "an axis value is a number from -1 to 1" },
        { "0 Horizontal 1.5", "an axis value is a number from -1 to 1" },
        { "0 Mouse X -2", "an axis value is a number from -1 to 1" },
        { "0 Vertical NaN", "the value must be a number" },
        { "0 Vertical -Infinity", "the value must be a number" },
        { "0 Vertical 1e39", "the value must be a number" },
        { "100000001 Vertical 1", "the frame must be a whole number" },
        { "99999999999999999999 Vertical 1", "the frame must be a whole number" },
        { "-1 Vertical 1", "the frame must be a whole number" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Axis_values_outside_minus_one_to_one_and_absurd_frames_are_malformed(string line, string problem)
    {
        // The valid first line shows that one bad line refuses the whole script and that lines
        // count from 1.
        Assert.Null(InputScript.Parse("0 Vertical 1\n" + line + "\n", "s.txt", out var error));
        Assert.StartsWith("s.txt line 2: " + problem, error);
    }

    [Fact]
    public void The_ends_of_the_ranges_and_changes_out_of_frame_order_stay_valid()
    {
        // Frame 100000000 is the last one accepted; 100000001 is among the refused lines above.
        var script = InputScript.Parse("100000000 Vertical -1\n0 Mouse Y 1\n5 Horizontal -0.25\n3 key:Enter 1\n", "s.txt", out var error);
        Assert.True(script is not null, error);
        Assert.Equal(4, script.Count);
    }

    public static TheoryData<string> LongLines => new()
    {
        "0 Vertical " + new string('x', 1 << 20),
        "0 Vertical" + new string(' ', 1 << 20) + "1",
        "# " + new string('#', 1 << 20),
        new string('\0', 1 << 20),
    };

    [Theory]
    [MemberData(nameof(LongLines))]
    public void A_megabyte_line_is_refused_in_a_message_that_quotes_at_most_80_characters_of_it(string line)
    {
        Assert.Null(InputScript.Parse("0 Vertical 1\n\n" + line + "\n", "s.txt", out var error));
        Assert.NotNull(error);
        Assert.StartsWith("s.txt line 3: ", error);
        Assert.InRange(error.Length, 1, 200);
        Assert.DoesNotContain('\n', error);
        Assert.DoesNotContain('\0', error);
        // Skips the three characters of the colon, space and opening quote, and drops the closing
        // quote at the end of the message.
        var quoted = error[(error.IndexOf(": \"", StringComparison.Ordinal) + 3)..^1];
        Assert.InRange(quoted.Length, 1, 80);
        // The ellipsis counts towards the 80, so at most 79 characters come from the line itself.
        Assert.EndsWith("…", quoted);
    }
}
