/*
 * Drives an on-screen joystick with scripted touches on a headless host and reads back the knob's
 * place and the two virtual axes. The constructor installs the manual device, fixes the window at
 * 1280 × 720 and clears the pause flag, so knob and finger positions are plain pixels. Knob builds
 * the control and steps one frame so that it has started; Drag then presses at the knob's centre
 * and moves the finger one frame later. Touch changes need a Host.Step before the asserts, while
 * setStartPosition moves the knob at once.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Controls;

using Input = Spindrop.Engine.Input;

public class VQ_JoystickTests : GameTest
{
    private readonly ManualInputDevice _device = new();

    public VQ_JoystickTests()
    {
        Host.Input = _device;
        ScreenControls.Of(Host.Scene).ScreenSizeOverride = new Vector2(1280f, 720f);
        Input.TouchControlsInUse = true;
        VQGlbOptions.IsGamePause = false;
    }

    /// <summary>A knob of 80 points with its centre at (200, 150) pixels of a 1280 × 720 window.</summary>
    private VQ_Joystick Knob(VQ_Joystick.AxisOption axes = VQ_Joystick.AxisOption.Both, int range = 100)
    {
        var o = new SceneObject("MobileJoystick");
        var image = o.AddComponent<ScreenImage>();
        image.Image = "Joystick_Knob";
        image.Place(Anchor.BottomLeft, new Vector2(200f, 150f), new Vector2(80f, 80f));
        image.Pivot = new Vector2(0.5f, 0.5f);
        image.BlocksPointer = true;
        // The template's values are set before the component first wakes, as a template's are.
        o.SetActive(false);
        var j = o.AddComponent<VQ_Joystick>();
        j.axesToUse = axes;
        j.MovementRange = range;
        o.SetActive(true);
        // One frame lets the component start and take its rest position from the layout; a side
        // chosen before that frame has no lasting effect.
        Host.Step();
        return j;
    }

    /// <summary>
    /// Press and move fall in separate frames, so the finger's offset from (200, 150) is the drag.
    /// The finger stays down afterwards, and a test that wants a release ends the touch itself.
    /// </summary>
    private void Drag(Vector2 to)
    {
        _device.BeginTouch(0, new Vector2(200f, 150f));
        Host.Step();
        _device.MoveTouch(0, to);
        Host.Step();
    }

    /// <summary>
    /// First row: 260.7 − 200 = 60.7, cut to 60, so the knob stands at x 260 and the axis reads 60
    /// / 100 = 0.6. Upwards 400 − 150 = 250 is held to the range of 100, giving y 250 and an axis
    /// of 1.
    /// </summary>
    [Theory]
    // finger, then the knob and the two axes; an axis not driven reads null (not registered)
    [InlineData(VQ_Joystick.AxisOption.Both, 260.7f, 400f, 260f, 250f, 0.6f, 1f)]
    // The fraction is dropped towards zero, not floored: −60.5 gives −60.
    [InlineData(VQ_Joystick.AxisOption.Both, 139.5f, 150f, 140f, 150f, -0.6f, 0f)]
    [InlineData(VQ_Joystick.AxisOption.Both, -500f, -500f, 100f, 50f, -1f, -1f)]
    [InlineData(VQ_Joystick.AxisOption.OnlyHorizontal, 260.7f, 400f, 260f, 150f, 0.6f, null)]
    [InlineData(VQ_Joystick.AxisOption.OnlyVertical, 260.7f, 180f, 200f, 180f, null, 0.3f)]
    public void Dragging_the_knob_moves_it_within_its_range_and_sets_the_axes_and_letting_go_returns_it(
        VQ_Joystick.AxisOption axes, float fx, float fy, float kx, float ky, float? h, float? v)
    {
        var j = Knob(axes);
        Drag(new Vector2(fx, fy));

        Assert.Equal(new Vector3(kx, ky, 0f), j.KnobPosition);
        Assert.Equal(h.HasValue, Input.VirtualAxisExists("Horizontal"));
        Assert.Equal(v.HasValue, Input.VirtualAxisExists("Vertical"));
        if (h is { } hv)
            Assert.Equal(hv, Input.GetAxis("Horizontal"), 5);
        if (v is { } vv)
            Assert.Equal(vv, Input.GetAxis("Vertical"), 5);

        _device.EndTouch(0);
        Host.Step();
        Assert.Equal(new Vector3(200f, 150f, 0f), j.KnobPosition);
        // The axis an option leaves out has a null field, which counts as 0 here.
        Assert.Equal(0f, j.m_HorizontalVirtualAxis?.Value ?? 0f);
        Assert.Equal(0f, j.m_VerticalVirtualAxis?.Value ?? 0f);
    }

    [Fact]
    public void A_pause_while_the_finger_is_down_holds_the_knob_at_rest_every_frame()
    {
        var j = Knob();
        Drag(new Vector2(260f, 400f));
        Assert.Equal(1f, Input.GetAxis("Vertical"));

        VQGlbOptions.IsGamePause = true;
        // The finger first stays where the drag left it, then moves, then stays again, so both a
        // moving and a still finger are covered.
        foreach (var finger in new[] { new Vector2(260f, 400f), new Vector2(300f, 100f), new Vector2(300f, 100f) })
        {
            _device.MoveTouch(0, finger);
            Host.Step();
            Assert.Equal(new Vector3(200f, 150f, 0f), j.KnobPosition);
            Assert.Equal((0f, 0f), (Input.GetAxis("Horizontal"), Input.GetAxis("Vertical")));
        }
    }

    [Fact]
    public void The_right_hand_rest_is_three_times_the_left_x_and_a_side_chosen_before_start_leaves_no_mark()
    {
        var o = new SceneObject("MobileJoystick");
        var image = o.AddComponent<ScreenImage>();
        image.Place(Anchor.BottomLeft, new Vector2(200f, 150f), new Vector2(80f, 80f));
        image.Pivot = new Vector2(0.5f, 0.5f);
        var j = o.AddComponent<VQ_Joystick>();
        j.setStartPosition(false);
        Host.Step();
        Assert.Equal(new Vector3(200f, 150f, 0f), j.jStartPos);

        j.setStartPosition(false);
        // Three times the left x of 200 is 600; the height stays at 150.
        Assert.Equal(new Vector3(600f, 150f, 0f), j.KnobPosition);
        j.setStartPosition(true);
        Assert.Equal(new Vector3(200f, 150f, 0f), j.KnobPosition);
    }

    [Fact]
    public void After_the_window_changes_size_the_rest_positions_follow_the_layout_and_keep_the_side()
    {
        var j = Knob();
        j.setStartPosition(false);
        ScreenControls.Of(Host.Scene).ScreenSizeOverride = new Vector2(2560f, 1440f);
        Host.Step();
        // The window doubles each way, so the left rest goes from (200, 150) to (400, 300) and the
        // right one to 3 × 400 = 1200.
        Assert.Equal((new Vector3(1200f, 300f, 0f), new Vector3(400f, 300f, 0f)), (j.jStartPos, j.jStartPosLeft));
        _device.BeginTouch(0, new Vector2(1200f, 300f));
        Host.Step();
        _device.MoveTouch(0, new Vector2(1250f, 300f));
        Host.Step();
        Assert.Equal(new Vector3(1250f, 300f, 0f), j.KnobPosition);
        // The range does not grow with the window: 50 pixels of 100 still give 0.5.
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 5);
    }

    [Fact]
    public void The_axes_are_registered_once_for_the_component_s_life()
    {
        var j = Knob();
        var axis = j.m_HorizontalVirtualAxis;
        j.Enabled = false;
        j.Enabled = true;
        j.SceneObject.SetActive(false);
        j.SceneObject.SetActive(true);
        Assert.Same(axis, j.m_HorizontalVirtualAxis);
        Assert.Same(axis, Input.FindVirtualAxis("Horizontal"));
    }

    [Fact]
    public void A_second_knob_with_the_same_names_a_range_of_0_and_a_stored_side_outside_0_to_2_do_not_throw()
    {
        Stored.SetInt("JoystickViewType", 7);
        VQGlbOptions.LoadGameOne();
        // With the pause off, the knob staying at rest below is the work of the zero range and not
        // of a pause.
        VQGlbOptions.IsGamePause = false;
        Knob();
        var second = Knob(range: 0);
        Assert.Same(second.m_HorizontalVirtualAxis, Input.FindVirtualAxis("Horizontal"));
        Drag(new Vector2(400f, 400f));
        Assert.Equal(new Vector3(200f, 150f, 0f), second.KnobPosition);
        // A zero range must read as 0 on both axes; a plain division of offset by range would be 0
        // / 0, which is not a number.
        Assert.Equal((0f, 0f), (Input.GetAxis("Horizontal"), Input.GetAxis("Vertical")));
    }
}
