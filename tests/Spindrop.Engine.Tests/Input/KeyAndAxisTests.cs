/*
 * Drives a HeadlessHost through a ManualInputDevice and reads keys, buttons and axes back through
 * the static Input class. Tests change the device, call Step to run a frame of 0.02 s, and then
 * read, so the number of steps decides which edges and axis values are seen. xUnit builds a new
 * instance for each case, which gives each its own host and device. The smoothed key values follow
 * from the frame length: 3 per second makes 0.06 a frame.
 */
namespace Spindrop.Engine.Tests.Input;

using Input = Spindrop.Engine.Input;

public sealed class KeyAndAxisTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ManualInputDevice _device = new();

    public KeyAndAxisTests()
    {
        _host.Input = _device;
    }

    /// <summary>
    /// Input reads through the process-wide current host, so this one has to be gone before the
    /// next test makes its own.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Forces Right down once and up once and leaves the frame between alone, so the input state
    /// itself has to keep the key held. The axis value is offered in every frame.
    /// </summary>
    private sealed class HoldRight(float horizontal) : IInputScript
    {
        public int Frames;

        public void Apply(InputState state)
        {
            // Holds Right from the second frame on, and lets it go in the fourth.
            Frames++;
            // The comparison is also the value passed: true in the second frame presses the key,
            // false in the fourth lets it go.
            if (Frames == 2 || Frames == 4)
                state.ForceKey(Key.Right, Frames == 2);
        }

        public bool TryGetAxis(string name, out float value)
        {
            // The out value is set for any name, but only the returned flag makes it count, so
            // "Vertical" stays at 0.
            value = horizontal;
            return name == "Horizontal";
        }
    }

    [Fact]
    public void A_script_holds_keys_over_the_device_and_its_axis_values_win_when_further_from_zero()
    {
        var script = new HoldRight(-0.25f);
        _device.Script = script;
        _host.Step();
        Assert.Equal(-0.25f, Input.GetAxis("Horizontal"));
        Assert.Equal(0f, Input.GetAxis("Vertical"));

        _host.Step();
        Assert.True(Input.GetKeyDown(Key.Right));
        // The device reports the key up while the script holds it: no release, no second press.
        _device.Release(Key.Right);
        _host.Step();
        Assert.True(Input.GetKey(Key.Right) && !Input.GetKeyDown(Key.Right) && !Input.GetKeyUp(Key.Right));
        _host.Step();
        Assert.True(Input.GetKeyUp(Key.Right));

        // A real stick pushed further than the script's value wins.
        _device.SetLeftStick(new Vector2(0.9f, 0f));
        _host.Step();
        // Past the dead zone the stick reads (0.9 - 0.19) / 0.81, about 0.877, which is further
        // from zero than the script's -0.25.
        Assert.True(Input.GetAxis("Horizontal") > 0.8f);
    }

    [Fact]
    public void Key_is_down_for_one_frame_held_until_released_and_up_for_one_frame()
    {
        _device.Press(Key.Space);
        _host.Step();
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));

        // Nothing is sent before this step: the held state has to carry over by itself while the
        // down edge expires.
        _host.Step();
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));

        _device.Release(Key.Space);
        _host.Step();
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));

        _host.Step();
        Assert.False(Input.GetKeyUp(Key.Space));
    }

    [Fact]
    public void Tap_between_two_frames_reads_as_down_and_up_in_the_same_frame()
    {
        _device.Tap(Key.Enter);
        _device.Press(MouseButton.Left);
        _device.Release(MouseButton.Left);
        // Both edges have to outlive the release, since the held state alone would read as if
        // nothing had happened.
        _host.Step();

        Assert.True(Input.GetKeyDown(Key.Enter));
        Assert.True(Input.GetKeyUp(Key.Enter));
        Assert.False(Input.GetKey(Key.Enter));
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
    }

    // A polling device: held before the frame, held at the poll, a press in its queue since the last poll.
    [Theory]
    [InlineData(false, true, true, true, true, false)]
    [InlineData(false, false, true, false, true, true)]
    [InlineData(true, true, true, true, true, true)]
    [InlineData(true, false, false, false, false, true)]
    [InlineData(true, true, false, true, false, false)]
    [InlineData(false, false, false, false, false, false)]
    public void A_polled_key_or_button_keeps_presses_that_came_and_went_between_two_polls(
        bool heldBefore, bool downNow, bool pressedSince, bool held, bool down, bool up)
    {
        var state = new InputState();
        state.SetKey(Key.Up, heldBefore);
        state.SetMouseButton(MouseButton.Left, heldBefore);
        // Starting the frame clears the edges made by the setup above, so the ones read below come
        // from the poll alone.
        state.BeginFrame(1f / 60f);

        // A queued press on a key held both before and now means it was let go in between, so down
        // and up are both true. Not held at either end but with a queued press, it still gives
        // both edges, and held is false.
        state.SetKeyPolled(Key.Up, downNow, pressedSince);
        state.SetMouseButtonPolled(MouseButton.Left, downNow, pressedSince);

        Assert.Equal((held, down, up), (state.GetKey(Key.Up), state.GetKeyDown(Key.Up), state.GetKeyUp(Key.Up)));
        Assert.Equal((held, down, up), (state.GetMouseButton(MouseButton.Left), state.GetMouseButtonDown(MouseButton.Left), state.GetMouseButtonUp(MouseButton.Left)));
    }

    [Fact]
    public void Gamepad_button_is_down_for_one_frame_and_let_go_when_the_focus_goes()
    {
        _device.Press(GamepadButton.Start);
        _host.Step();
        Assert.True(Input.GetGamepadButtonDown(GamepadButton.Start) && Input.GetGamepadButton(GamepadButton.Start));
        Assert.False(Input.GetGamepadButton(GamepadButton.A));

        _host.Step();
        Assert.False(Input.GetGamepadButtonDown(GamepadButton.Start));
        Assert.True(Input.GetGamepadButton(GamepadButton.Start));

        // No release is sent: losing the focus has to make the up edge itself, or a button let go
        // elsewhere would stay held.
        _device.SetFocus(false);
        _host.Step();
        Assert.True(Input.GetGamepadButtonUp(GamepadButton.Start));
        Assert.False(Input.GetGamepadButton(GamepadButton.Start));
    }

    [Fact]
    public void A_press_is_seen_by_the_frame_update_and_the_physics_step_of_its_frame()
    {
        var probe = new SceneObject("probe").AddComponent<KeyProbe>();
        // This step passes without a key, so the press belongs to frame 2. A list of just 2 shows
        // that neither callback saw it early, late or twice.
        _host.Step();
        _device.Press(Key.A);
        _host.Step();

        Assert.Equal([2], probe.DownInUpdate);
        Assert.Equal([2], probe.HeldInFixedUpdate);
    }

    [Theory]
    [InlineData(Key.Right, "Horizontal", 1)]
    [InlineData(Key.D, "Horizontal", 1)]
    [InlineData(Key.Left, "Horizontal", -1)]
    [InlineData(Key.A, "Horizontal", -1)]
    [InlineData(Key.Up, "Vertical", 1)]
    [InlineData(Key.W, "Vertical", 1)]
    [InlineData(Key.Down, "Vertical", -1)]
    [InlineData(Key.S, "Vertical", -1)]
    [InlineData(Key.Space, "Horizontal", 0)]
    public void Keys_drive_their_axis_raw_at_once_and_smoothed_at_the_sensitivity(Key key, string axis, int sign)
    {
        _device.Press(key);
        _host.Step();

        // Raw takes the key's sign at once, while the smoothed value has had one frame: 3 per
        // second × 0.02 s = 0.06. Space drives neither axis, so its sign of 0 expects 0 from both.
        Assert.Equal(sign, Input.GetAxisRaw(axis));
        Assert.Equal(sign * 0.06f, Input.GetAxis(axis), 5);
    }

    [Fact]
    public void Horizontal_rises_in_a_third_of_a_second_snaps_on_reversal_and_falls_by_gravity()
    {
        _device.Press(Key.Right);
        _host.Step(10);
        Assert.Equal(0.6f, Input.GetAxis("Horizontal"), 5);
        // Ten frames gave 10 × 0.06 = 0.6; seven more would make 1.02, so the exact 1 shows the
        // clamp.
        _host.Step(7);
        Assert.Equal(1f, Input.GetAxis("Horizontal"));

        // Reversal starts from 0 rather than gliding back through the old direction.
        _device.Release(Key.Right);
        _device.Press(Key.Left);
        _host.Step();
        Assert.Equal(-0.06f, Input.GetAxis("Horizontal"), 5);
        _host.Step(20);
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));

        _device.Release(Key.Left);
        // Five frames of falling take 5 × 0.06 = 0.3 off the full -1. The twelve after them would
        // carry it past zero, where it has to stop.
        _host.Step(5);
        Assert.Equal(-0.7f, Input.GetAxis("Horizontal"), 5);
        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        _host.Step(12);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Opposite_keys_together_cancel_out()
    {
        _device.Press(Key.Right);
        _host.Step(10);
        _device.Press(Key.A);
        _host.Step();

        Assert.Equal(0f, Input.GetAxisRaw("Horizontal"));
        // With neither direction winning, the value falls as if no key were held, 0.6 - 0.06 =
        // 0.54, instead of snapping to 0.
        Assert.Equal(0.54f, Input.GetAxis("Horizontal"), 5);
    }

    [Fact]
    public void Axes_move_on_real_time_while_the_game_is_paused()
    {
        // Scaled time stands still from here, yet five frames still raise the axis by 5 × 0.06 =
        // 0.3, so a paused menu can be steered.
        Time.TimeScale = 0f;
        _device.Press(Key.Up);
        _host.Step(5);

        Assert.Equal(0.3f, Input.GetAxis("Vertical"), 5);
    }

    /// <summary>
    /// Tilts up to 0.19 read as 0 and the rest is stretched over the full range: (0.595 - 0.19) /
    /// 0.81 = 0.5, and 1 stays 1. Smoothing would show here as a much smaller value after the
    /// single frame.
    /// </summary>
    [Theory]
    [InlineData(0.10f, 0f)]
    [InlineData(0.19f, 0f)]
    [InlineData(0.595f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(-0.595f, -0.5f)]
    public void Left_stick_is_read_past_its_dead_zone_without_smoothing(float tilt, float expected)
    {
        // Both axes are tilted to show that each has its own dead zone: at 0.19 on both, the stick
        // is about 0.27 from the centre, yet both read 0.
        _device.SetLeftStick(new Vector2(tilt, -tilt));
        _host.Step();

        Assert.Equal(expected, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(expected, Input.GetAxisRaw("Horizontal"), 4);
        Assert.Equal(-expected, Input.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void The_source_furthest_from_zero_wins_and_the_dpad_counts_as_keys()
    {
        _device.SetLeftStick(new Vector2(0.595f, 0f));
        _device.Press(Key.Left);
        _host.Step();
        // After one frame the smoothed key is only at -0.06, so the stick's 0.5 wins. Raw compares
        // the key's full -1 with 0.5, so there the key wins.
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 4);
        Assert.Equal(-1f, Input.GetAxisRaw("Horizontal"));

        _device.Release(Key.Left);
        _device.SetLeftStick(Vector2.Zero);
        _device.SetDPad(new Vector2(0f, -1f));
        _host.Step();
        Assert.Equal(-0.06f, Input.GetAxis("Vertical"), 5);
        Assert.Equal(-1f, Input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Mouse_axes_follow_this_frames_movement_with_up_positive()
    {
        _device.MoveMouseTo(new Vector2(640, 360));
        _host.Step();
        // The first position is where the cursor was, not a jump from the corner.
        Assert.Equal(0f, Input.GetAxis("Mouse X"));

        _device.MoveMouseBy(new Vector2(10, -20));
        _host.Step();
        // Mouse axes give a tenth per pixel: 10 to the right makes 1, and 20 down makes -2. The
        // position moves by the whole pixels, in the same directions.
        Assert.Equal(1f, Input.GetAxis("Mouse X"), 5);
        Assert.Equal(-2f, Input.GetAxis("Mouse Y"), 5);
        Assert.Equal(-2f, Input.GetAxisRaw("Mouse Y"), 5);
        Assert.Equal(new Vector2(650, 340), Input.MousePosition);

        // A frame without movement has to read 0, or the last movement would be applied again.
        _host.Step();
        Assert.Equal(0f, Input.GetAxis("Mouse X"));
        Assert.Equal(0f, Input.GetAxis("Mouse Y"));
    }

    [Fact]
    public void Losing_the_focus_lets_go_of_held_keys_and_zeroes_the_axes()
    {
        _device.Press(Key.Right);
        _host.Step(10);
        _device.SetFocus(false);
        // One frame takes the axis from 0.6 to exactly 0, where an ordinary release would leave
        // 0.54.
        _host.Step();

        Assert.False(Input.GetKey(Key.Right));
        Assert.True(Input.GetKeyUp(Key.Right));
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void An_unknown_axis_name_is_refused_with_the_names_there_are()
    {
        // The name is misspelt on purpose. The message has to quote it next to a valid name, so
        // that a typo can be spotted from the error alone.
        var e = Assert.Throws<ArgumentException>(() => Input.GetAxis("Horizonal"));

        Assert.Contains("\"Horizonal\"", e.Message, StringComparison.Ordinal);
        Assert.Contains("\"Horizontal\"", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_host_without_a_device_reads_nothing_pressed()
    {
        // The newer host becomes the one Input reads, in place of the fixture's host, which does
        // have a device.
        using var host = new HeadlessHost();
        host.Step();

        Assert.False(Input.GetKey(Key.Right));
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
        Assert.Equal(0, Input.TouchCount);
    }

    /// <summary>
    /// Notes frame numbers instead of flags, so a test can tell in which frame and how often each
    /// callback saw the key. Update looks for the down edge and FixedUpdate for the held state.
    /// </summary>
    private sealed class KeyProbe : Component
    {
        public List<long> DownInUpdate { get; } = [];

        public List<long> HeldInFixedUpdate { get; } = [];

        protected internal override void Update()
        {
            if (Engine.Input.GetKeyDown(Key.A))
                DownInUpdate.Add(Time.FrameCount);
        }

        protected internal override void FixedUpdate()
        {
            if (Engine.Input.GetKey(Key.A))
                HeldInFixedUpdate.Add(Time.FrameCount);
        }
    }
}
