/*
 * Drives an action map through a manually fed input device, the way a game loop would. A test
 * queues presses, stick tilts or mouse moves on the device, and Frame turns them into the state
 * that the map's queries read, so a check made before Frame sees the earlier state. The map
 * belongs to the device, so a rebind or a setting changes the device's steering and mouse axes
 * too. Bindings are compared as comma-joined text, which pins their order as well as their
 * content.
 */
namespace Spindrop.Engine.Tests.Input;

public sealed class ActionMapTests
{
    private readonly ManualInputDevice _device = new();

    private InputActionMap Map => _device.Actions;

    private void Frame() => _device.BeginFrame(1f / 50f);

    private bool Down(InputAction action) => Map.GetActionDown(action, _device.State);

    /// <summary>
    /// Keeps the order of InputActionMap.Actions, so expected lists must be written in that order:
    /// Pause before Back, Back before SteerUp.
    /// </summary>
    private InputAction[] DownNow() => [.. InputActionMap.Actions.Where(Down)];

    /// <summary>
    /// Presses in the order given and releases in reverse, so a modifier listed first is held for
    /// the whole tap of the key after it. Everything is up again before the frame begins, so the
    /// tap registers only because the device remembers a press made between frames.
    /// </summary>
    private void TapThenFrame(params Key[] keys)
    {
        foreach (var k in keys)
            _device.Press(k);
        foreach (var k in keys.Reverse())
            _device.Release(k);
        Frame();
    }

    public static TheoryData<Key[], InputAction[]> DefaultKeys => new()
    {
        { [Key.Enter], [InputAction.Confirm] },
        { [Key.KeypadEnter], [InputAction.Confirm] },
        { [Key.Space], [InputAction.Confirm] },
        // Alt+Enter is the fullscreen chord, not a press of Enter.
        { [Key.LeftAlt, Key.Enter], [InputAction.Fullscreen] },
        { [Key.RightAlt, Key.KeypadEnter], [InputAction.Fullscreen] },
        { [Key.F11], [InputAction.Fullscreen] },
        // Escape both pauses and closes what is open: the screen decides which.
        { [Key.Escape], [InputAction.Pause, InputAction.Back] },
        { [Key.P], [InputAction.Pause] },
        { [Key.C], [InputAction.Camera] },
        { [Key.M], [InputAction.MusicPlayer] },
        { [Key.F1], [InputAction.Help] },
        { [Key.R], [InputAction.Restart] },
        { [Key.A], [InputAction.SteerLeft] },
        { [Key.Up], [InputAction.SteerUp] },
        { [Key.Q], [] },
    };

    /// <summary>
    /// Compares the whole list of pressed actions, so a key that sets off an extra action fails as
    /// surely as one that does nothing. The Q row proves that an unbound key presses nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(DefaultKeys))]
    public void The_default_keys_press_todays_actions_and_no_other(Key[] chord, InputAction[] expected)
    {
        TapThenFrame(chord);

        Assert.Equal(expected, DownNow());
    }

    [Fact]
    public void The_pad_and_the_mouse_press_their_actions_and_a_held_direction_is_pressed_once()
    {
        _device.Press(GamepadButton.Start);
        _device.Press(MouseButton.Left);
        Frame();
        Assert.Equal([InputAction.Pause, InputAction.LockMouse], DownNow());
        // The left mouse button stays held from here on, so LockMouse drops out of the pressed
        // list while GetAction still reports it.
        _device.Release(GamepadButton.Start);
        _device.Press(GamepadButton.B);
        _device.SetDPad(new Vector2(0f, 1f));
        Frame();
        Assert.Equal([InputAction.Back, InputAction.SteerUp], DownNow());
        Assert.True(Map.GetAction(InputAction.LockMouse, _device.State));
        // Nothing changes before this frame: the d-pad is still up, so SteerUp is held but no
        // longer newly pressed.
        Frame();
        Assert.Empty(DownNow());
        Assert.True(Map.GetAction(InputAction.SteerUp, _device.State));
    }

    [Fact]
    public void The_help_names_each_actions_keys_from_the_map()
    {
        // Pause is also bound to the pad's Start, yet the text lists only its keys; pad names have
        // to be asked for by device.
        Assert.Equal("Esc / P", Map.DisplayText(InputAction.Pause));
        Assert.Equal("F11 / Alt+Enter / Alt+Keypad Enter", Map.DisplayText(InputAction.Fullscreen));
        Assert.Equal(["Pad A"], Map.GetDisplayNames(InputAction.Confirm, BindingDevice.Gamepad));
        Assert.Equal("", Map.DisplayText(InputAction.Menu));
    }

    /// <summary>
    /// Columns: action, slot, new key, the action expected to be swapped with, another action to
    /// inspect, then the bindings of that other action and of the rebound one. Slots count within
    /// one device, so Pause's slot 1 is P in "Escape,P,Pad:Start". In the last row slot 0 held
    /// Left, so A moves to the front and Left follows it.
    /// </summary>
    public static TheoryData<InputAction, int, Key, InputAction?, InputAction, string, string> Rebinds => new()
    {
        // A free key: P's slot takes Q.
        { InputAction.Pause, 1, Key.Q, null, InputAction.Back, "Escape,Pad:B", "Escape,Q,Pad:Start" },
        // C belongs to the camera: the camera gets P in its place.
        { InputAction.Pause, 1, Key.C, InputAction.Camera, InputAction.Camera, "P", "Escape,C,Pad:Start" },
        // A slot past the end appends; the music player had M and nothing to get back.
        { InputAction.Camera, 7, Key.M, InputAction.MusicPlayer, InputAction.MusicPlayer, "", "C,M" },
        // Back may share: P stays with Pause as well.
        { InputAction.Back, 0, Key.P, null, InputAction.Pause, "Escape,P,Pad:Start", "P,Pad:B" },
        // A key the action already has moves to the slot asked for.
        { InputAction.SteerLeft, 0, Key.A, null, InputAction.SteerRight, "Right,D,Pad:DPadRight,Pad:StickRight", "A,Left,Pad:DPadLeft,Pad:StickLeft" },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void A_rebind_takes_the_slot_and_swaps_with_the_action_that_held_the_key(
        InputAction action, int slot, Key key, InputAction? swapped, InputAction other, string otherAfter, string actionAfter)
    {
        var changes = 0;
        Map.Changed += () => changes++;

        // Returns the action that lost the key, or null when none did; sharing with Back and
        // moving a key within its own action both give null.
        var with = Map.Rebind(action, BindingDevice.Keyboard, slot, InputBinding.Of(key));

        Assert.Equal(swapped, with);
        Assert.Equal(actionAfter, string.Join(',', Map.GetBindings(action)));
        Assert.Equal(otherAfter, string.Join(',', Map.GetBindings(other)));
        // A swap alters two actions but raises Changed once, so a listener sees the finished
        // result.
        Assert.Equal(1, changes);
        // No two actions that may not share hold one binding.
        var all = InputActionMap.Actions.Where(a => a != InputAction.Back).SelectMany(a => Map.GetBindings(a)).ToList();
        // Back is left out because it shares Escape with Pause by default, which would count as a
        // duplicate.
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void A_rebind_refuses_a_binding_of_another_device_and_a_negative_slot()
    {
        // Assert.Throws accepts only the exact exception type, so the two refusals can't stand in
        // for each other.
        Assert.Throws<ArgumentException>(() => Map.Rebind(InputAction.Pause, BindingDevice.Keyboard, 0, InputBinding.Of(GamepadButton.Y)));
        Assert.Throws<ArgumentOutOfRangeException>(() => Map.Rebind(InputAction.Pause, -1, InputBinding.Of(Key.Q)));
    }

    [Fact]
    public void A_capture_takes_the_next_key_with_its_modifier_and_nothing_is_pressed_meanwhile()
    {
        var ended = new List<CaptureResult>();
        Map.CaptureEnded += ended.Add;
        Map.BeginCapture(InputAction.Pause, BindingDevice.Keyboard, 0);
        // A pad button and a click are no key: the capture still waits, and neither acts while it does.
        _device.Press(GamepadButton.A);
        _device.Press(MouseButton.Left);
        Frame();
        Assert.Empty(ended);
        Assert.Empty(DownNow());

        // Control goes down first but isn't taken as the key; the capture waits for C and records
        // Control with it.
        TapThenFrame(Key.LeftControl, Key.C);

        var result = Assert.Single(ended);
        Assert.Equal(InputBinding.Of(Key.C, KeyModifier.Control), result.Binding);
        // Camera holds plain C, which is a different binding from Control+C, so nobody loses a
        // key. Slot 0 held Escape, which is what gets replaced.
        Assert.Null(result.SwappedWith);
        Assert.Null(Map.Capturing);
        // The key that was captured does not also act in its frame.
        Assert.Empty(DownNow());
        Assert.Equal("Control+C,P,Pad:Start", string.Join(',', Map.GetBindings(InputAction.Pause)));
        // The same chord now acts, and only for Pause: with Control held, C doesn't count as
        // Camera's plain C.
        TapThenFrame(Key.LeftControl, Key.C);
        Assert.Equal([InputAction.Pause], DownNow());
    }

    [Fact]
    public void Escape_cancels_a_capture_and_leaves_every_binding_as_it_was()
    {
        var before = Map.Save();
        CaptureResult? ended = null;
        Map.CaptureEnded += r => ended = r;
        Map.BeginCapture(InputAction.Camera, BindingDevice.Keyboard, 0);

        TapThenFrame(Key.Escape);

        // Assert.True fails on null too, so this also proves that CaptureEnded was raised.
        Assert.True(ended?.Cancelled);
        Assert.Equal(before, Map.Save());
        // Escape ended the capture: it neither pauses nor closes anything in that frame.
        Assert.Empty(DownNow());
        TapThenFrame(Key.Escape);
        Assert.Equal([InputAction.Pause, InputAction.Back], DownNow());
    }

    [Fact]
    public void A_pad_capture_takes_a_button_or_a_direction_and_swaps()
    {
        Map.BeginCapture(InputAction.Camera, BindingDevice.Gamepad, 0);
        _device.Press(GamepadButton.A);
        Frame();
        Assert.Equal("C,Pad:A", string.Join(',', Map.GetBindings(InputAction.Camera)));
        Assert.Equal("Enter,KeypadEnter,Space", string.Join(',', Map.GetBindings(InputAction.Confirm)));

        // Confirm lost its only pad binding above, so slot 0 is free again. Pad A is still held
        // from the first capture, yet this one takes the stick direction.
        Map.BeginCapture(InputAction.Confirm, BindingDevice.Gamepad, 0);
        _device.SetLeftStick(new Vector2(0.9f, 0f));
        Frame();
        Assert.Equal("Enter,KeypadEnter,Space,Pad:StickRight", string.Join(',', Map.GetBindings(InputAction.Confirm)));
        Assert.DoesNotContain(InputBinding.Of(PadDirection.StickRight), Map.GetBindings(InputAction.SteerRight));
    }

    [Fact]
    public void Reset_brings_back_every_default_binding_and_setting()
    {
        Map.Rebind(InputAction.Pause, 0, InputBinding.Of(Key.C));
        Map.Unbind(InputAction.Help, BindingDevice.Keyboard, 0);
        Map.MouseSensitivity = 3f;
        Map.InvertMouseY = true;
        Map.StickDeadZone = 0.5f;
        // Confirms that the changes took hold, so the reset has something to undo.
        Assert.False(Map.IsDefault);

        Map.ResetToDefaults();

        Assert.True(Map.IsDefault);
        Assert.Equal(new InputActionMap().Save(), Map.Save());
    }

    /// <summary>
    /// Covers a value above the range, one below it, and one inside that must pass unchanged. NaN
    /// compares false with both limits, so it needs its own outcome, which is 1.
    /// </summary>
    [Theory]
    [InlineData(99f, 4f)]
    [InlineData(0.01f, 0.25f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(2f, 2f)]
    public void The_mouse_sensitivity_stays_between_a_quarter_and_four(float set, float expected)
    {
        Map.MouseSensitivity = set;
        Assert.Equal(expected, Map.MouseSensitivity);
    }

    [Fact]
    public void Steering_follows_the_map_and_the_mouse_follows_its_sensitivity_and_inversion()
    {
        Map.Rebind(InputAction.SteerLeft, 0, InputBinding.Of(Key.J));
        _device.Press(Key.J);
        Frame();
        Assert.Equal(-1f, _device.GetAxisRaw("Horizontal"));
        // J replaced Left in slot 0, so Left on its own must now leave the axis at zero.
        _device.Release(Key.J);
        _device.Press(Key.Left);
        Frame();
        Assert.Equal(0f, _device.GetAxisRaw("Horizontal"));

        // Places the pointer and spends a frame on that jump, so the next frame's movement is
        // exactly the 4 units that follow.
        _device.MoveMouseTo(new Vector2(100f, 100f));
        Frame();
        _device.MoveMouseBy(new Vector2(4f, 4f));
        Frame();
        Assert.Equal(0.4f, _device.GetAxis("Mouse X"), 5);
        // Four units gave 0.4 before; doubled sensitivity gives 0.8, and only X is inverted, so Y
        // stays positive.
        Map.MouseSensitivity = 2f;
        Map.InvertMouseX = true;
        _device.MoveMouseBy(new Vector2(4f, 4f));
        Frame();
        Assert.Equal(-0.8f, _device.GetAxis("Mouse X"), 5);
        Assert.Equal(0.8f, _device.GetAxis("Mouse Y"), 5);
    }

    /// <summary>
    /// Tilt past the dead zone is rescaled to start from zero: (0.595 - 0.19) / (1 - 0.19) = 0.5.
    /// The zone applies to each axis alone: a tilt of 0.45 on both axes is about 0.64 long, past
    /// 0.5, yet steers nothing.
    /// </summary>
    [Theory]
    [InlineData(0.19f, 0.15f, 0f)]
    [InlineData(0.19f, 0.595f, 0.5f)]
    [InlineData(0.5f, 0.45f, 0f)]
    [InlineData(0.5f, 0.75f, 0.5f)]
    [InlineData(0f, 0.3f, 0.3f)]
    public void The_stick_steers_past_the_dead_zone_set(float deadZone, float tilt, float expected)
    {
        Map.StickDeadZone = deadZone;
        _device.SetLeftStick(new Vector2(-tilt, tilt));
        Frame();
        Assert.Equal(-expected, _device.GetAxis("Horizontal"), 4);
        Assert.Equal(expected, _device.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void A_pad_that_comes_and_goes_between_frames_stops_steering_and_pauses_again_when_back()
    {
        Frame();
        Assert.Equal(0f, _device.GetAxis("Horizontal"));
        _device.SetLeftStick(new Vector2(1f, 0f));
        _device.Press(GamepadButton.Start);
        Frame();
        Assert.Equal(1f, _device.GetAxis("Horizontal"));
        Assert.True(Down(InputAction.Pause));

        // Unplugged with the stick over and Start held: nothing is left steering or held.
        _device.DisconnectGamepad();
        Frame();
        Assert.Equal(0f, _device.GetAxis("Horizontal"));
        Assert.False(Map.GetAction(InputAction.Pause, _device.State));
        Assert.False(Map.GetAction(InputAction.SteerRight, _device.State));

        // Plugged in again: its first press of Start counts.
        _device.Release(GamepadButton.Start);
        Frame();
        // Start was released a frame earlier, so this counts as a new press and not as a button
        // still held.
        _device.Press(GamepadButton.Start);
        Frame();
        Assert.True(Down(InputAction.Pause));
        // The test makes no call to reconnect: the pad input after the disconnect is enough for
        // the pad to count as present.
        Assert.True(_device.State.GamepadConnected);
    }
}
