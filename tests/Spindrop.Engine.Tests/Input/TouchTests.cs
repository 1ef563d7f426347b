/*
 * Follows touches from the device to the static Input class, frame by frame: their phases, order,
 * movement and timing. Tests script fingers on a ManualInputDevice, step the host by frames of
 * 0.02 s and read the touches back. A touch that has ended or been cancelled is still listed for
 * one frame, so tests need a further step before the count drops.
 */
namespace Spindrop.Engine.Tests.Input;

using Input = Spindrop.Engine.Input;

public sealed class TouchTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ManualInputDevice _device = new() { TouchSupported = true };

    public TouchTests()
    {
        _host.Input = _device;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_finger_begins_moves_rests_and_ends_with_its_change_and_the_time_since_its_last_change()
    {
        _device.BeginTouch(7, new Vector2(100, 200));
        _host.Step();
        Assert.Equal(new Touch(7, TouchPhase.Began, new Vector2(100, 200), Vector2.Zero, 0f), Input.GetTouch(0));

        _device.MoveTouch(7, new Vector2(110, 190));
        _host.Step();
        AssertTouch(TouchPhase.Moved, new Vector2(110, 190), new Vector2(10, -10), 0.02f);

        // Two still frames add up to 0.04 s since the last move. The move after them is a third
        // frame, hence its 0.06 s.
        _host.Step(2);
        AssertTouch(TouchPhase.Stationary, new Vector2(110, 190), Vector2.Zero, 0.04f);

        // The still frames count towards the next move's time, so speed = delta / time stays true.
        _device.MoveTouch(7, new Vector2(80, 190));
        _host.Step();
        AssertTouch(TouchPhase.Moved, new Vector2(80, 190), new Vector2(-30, 0), 0.06f);

        _device.EndTouch(7);
        _host.Step();
        // An ended touch keeps its last position with no change, and its time runs from the move
        // one frame before.
        AssertTouch(TouchPhase.Ended, new Vector2(80, 190), Vector2.Zero, 0.02f);

        _host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Touches_keep_the_order_they_began_in()
    {
        _device.BeginTouch(3, new Vector2(1, 1));
        _host.Step();
        _device.BeginTouch(1, new Vector2(2, 2));
        _host.Step();
        // Finger 3 began first and so stays ahead of finger 1: the list goes by beginning, not by
        // id.
        Assert.Equal([3, 1], Input.Touches.Select(t => t.FingerId));
        Assert.Equal([TouchPhase.Stationary, TouchPhase.Began], Input.Touches.Select(t => t.Phase));

        _device.EndTouch(3);
        // The first of these steps shows finger 3 as ended and the second drops it. Finger 1 then
        // moves to index 0, so an index into the touches is no finger id and must not be kept
        // across frames.
        _host.Step(2);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(1, Input.GetTouch(0).FingerId);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(1));
    }

    [Fact]
    public void A_tap_shorter_than_a_frame_still_begins_and_then_ends()
    {
        _device.BeginTouch(0, new Vector2(5, 5));
        // Began and ended cannot share a frame, because a touch has a single phase, so the end
        // waits for the next one. A key tapped this fast shows both edges at once.
        _device.EndTouch(0);
        _host.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        _host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        _host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_cancelled_touch_reads_canceled_once_and_a_finger_still_down_after_focus_loss_does_not_begin_again()
    {
        _device.BeginTouch(0, new Vector2(5, 5));
        _device.BeginTouch(1, new Vector2(9, 9));
        _host.Step();
        _device.CancelTouch(0);
        _host.Step();
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).Phase);
        _host.Step();
        Assert.Equal([1], Input.Touches.Select(t => t.FingerId));

        _device.SetFocus(false);
        _host.Step();
        Assert.Equal(TouchPhase.Canceled, Input.GetTouch(0).Phase);
        // Finger 1 is still down on the device here, but once cancelled it must not come back as a
        // new touch.
        _host.Step(3);
        Assert.Equal(0, Input.TouchCount);

        // The finger lifts before the focus returns, so neither a late end nor a new beginning may
        // show up.
        _device.EndTouch(1);
        _device.SetFocus(true);
        _host.Step(2);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void With_touch_emulation_the_left_mouse_button_is_finger_zero()
    {
        using var host = new HeadlessHost();
        var device = new ManualInputDevice { EmulateTouchWithMouse = true };
        host.Input = device;
        device.MoveMouseTo(new Vector2(100, 50));
        host.Step();
        Assert.True(Input.TouchSupported);
        // Moving the mouse with no button down makes no finger.
        Assert.Equal(0, Input.TouchCount);

        device.Press(MouseButton.Left);
        host.Step();
        Assert.Equal(new Touch(0, TouchPhase.Began, new Vector2(100, 50), Vector2.Zero, 0f), Input.GetTouch(0));

        device.MoveMouseBy(new Vector2(-12, 4));
        host.Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(-12, 4), Input.GetTouch(0).DeltaPosition);

        device.Release(MouseButton.Left);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);

        // A click inside one frame is a touch too.
        device.Press(MouseButton.Left);
        device.Release(MouseButton.Left);
        host.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
    }

    [Fact]
    public void Scripting_a_finger_that_is_not_down_or_already_down_is_refused()
    {
        // The refusal comes from the device call itself, before any frame runs, so a wrong script
        // fails at the line that is wrong.
        Assert.Throws<InvalidOperationException>(() => _device.MoveTouch(4, Vector2.Zero));
        _device.BeginTouch(4, Vector2.Zero);
        Assert.Throws<InvalidOperationException>(() => _device.BeginTouch(4, Vector2.One));
    }

    /// <summary>
    /// Looks only at the first touch, so it suits tests with one finger. The time is compared to
    /// five decimals because it is a sum of float frame times.
    /// </summary>
    private static void AssertTouch(TouchPhase phase, Vector2 position, Vector2 delta, float deltaTime)
    {
        var t = Input.GetTouch(0);
        Assert.Equal(phase, t.Phase);
        Assert.Equal(position, t.Position);
        Assert.Equal(delta, t.DeltaPosition);
        Assert.Equal(deltaTime, t.DeltaTime, 5);
    }
}
