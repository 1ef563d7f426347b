/*
 * Parses a small input script and plays it through a manual device for six frames, recording key
 * state, key edges and an axis value in each. The script's lines are out of frame order, so the
 * result also shows that they take effect by frame number.
 */
using Spindrop.Play;

namespace Spindrop.Tests;

public class InputScriptTests
{
    [Fact]
    public void Keys_hold_from_their_frame_without_false_edges_and_axis_values_hold_until_the_next_line_for_them()
    {
        var script = InputScript.Parse("2 key:Space 1\n0 Mouse X 0.5\n4 key:Space 0\n3 Mouse X -1\n", "test", out var error)!;
        Assert.Null(error);
        var device = new ManualInputDevice { Script = script };
        var state = device.State;
        var seen = new List<(bool Held, bool Down, bool Up, float Mouse)>();
        for (var frame = 0; frame < 6; frame++)
        {
            // The hardware reports the key up in every frame, as a real keyboard's poll does.
            device.Release(Key.Space);
            device.BeginFrame(0.02f);
            var mouse = device.GetAxis("Mouse X");
            seen.Add((state.GetKey(Key.Space), state.GetKeyDown(Key.Space), state.GetKeyUp(Key.Space), mouse));
        }
        // Space goes down in frame 2, is merely held in frame 3 and comes up in frame 4; the mouse
        // value changes from 0.5 to -1 at frame 3.
        Assert.Equal(
            [(false, false, false, 0.5f), (false, false, false, 0.5f), (true, true, false, 0.5f), (true, false, false, -1f), (false, false, true, -1f), (false, false, false, -1f)],
            seen);
        Assert.False(script.TryGetAxis("Horizontal", out _));
    }
}
