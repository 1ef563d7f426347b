namespace Spindrop.Engine;

/// <summary>
/// An input device driven by code, for tests and headless runs. Changes made between two frames take effect
/// at the start of the next frame, as a real device's events would.
/// </summary>
public sealed class ManualInputDevice : InputDevice
{
    private readonly List<Action<InputState>> _pending = [];
    private readonly List<(int Id, Vector2 Position)> _fingers = [];
    private readonly HashSet<int> _liftAfterFrame = [];
    private readonly HashSet<int> _seenFingers = [];
    private readonly HashSet<int> _cancel = [];

    public ManualInputDevice()
    {
        State.TouchSupported = false;
    }

    /// <summary>Makes the device a touch screen (or not).</summary>
    public bool TouchSupported
    {
        get => State.TouchSupported;
        set => State.TouchSupported = value;
    }

    /// <summary>The window loses (false) or regains (true) the focus in the next frame.</summary>
    public void SetFocus(bool focused) => HasFocus = focused;

    public void Press(Key key) => _pending.Add(s => s.SetKey(key, true));

    public void Release(Key key) => _pending.Add(s => s.SetKey(key, false));

    /// <summary>Presses and releases the key before the next frame: it reads as down and up in that frame.</summary>
    public void Tap(Key key)
    {
        Press(key);
        Release(key);
    }

    public void Press(MouseButton button) => _pending.Add(s => s.SetMouseButton(button, true));

    public void Release(MouseButton button) => _pending.Add(s => s.SetMouseButton(button, false));

    /// <summary>Connects gamepad 0 and presses one of its buttons.</summary>
    public void Press(GamepadButton button) => _pending.Add(s =>
    {
        s.GamepadConnected = true;
        s.SetGamepadButton(button, true);
    });

    public void Release(GamepadButton button) => _pending.Add(s => s.SetGamepadButton(button, false));

    /// <summary>Moves the cursor to a screen position (pixels from the bottom-left, y up).</summary>
    public void MoveMouseTo(Vector2 position) => _pending.Add(s => s.SetMousePosition(position));

    /// <summary>Moves the cursor by a number of pixels.</summary>
    public void MoveMouseBy(Vector2 delta) => _pending.Add(s => s.SetMousePosition(s.MousePosition + delta));

    public void Scroll(float notches) => _pending.Add(s => s.AddMouseWheel(new Vector2(0f, notches)));

    /// <summary>Connects gamepad 0 with its left stick at <paramref name="stick"/> (x right, y up).</summary>
    public void SetLeftStick(Vector2 stick) => _pending.Add(s =>
    {
        s.GamepadConnected = true;
        s.LeftStick = stick;
    });

    /// <summary>Connects gamepad 0 with its d-pad at <paramref name="direction"/> (−1, 0 or 1 per axis).</summary>
    public void SetDPad(Vector2 direction) => _pending.Add(s =>
    {
        s.GamepadConnected = true;
        s.DPad = direction;
    });

    public void DisconnectGamepad() => _pending.Add(static s =>
    {
        s.GamepadConnected = false;
        s.LeftStick = Vector2.Zero;
        s.DPad = Vector2.Zero;
    });

    /// <summary>A finger touches the screen; it begins in the next frame.</summary>
    public void BeginTouch(int fingerId, Vector2 position)
    {
        if (IndexOf(fingerId) >= 0)
            throw new InvalidOperationException($"Finger {fingerId} is already on the screen.");
        _fingers.Add((fingerId, position));
    }

    public void MoveTouch(int fingerId, Vector2 position) => _fingers[Require(fingerId)] = (fingerId, position);

    /// <summary>The finger lifts. One that has not been seen in a frame yet is shown for one frame first.</summary>
    public void EndTouch(int fingerId)
    {
        var i = Require(fingerId);
        if (_seenFingers.Contains(fingerId))
            RemoveFinger(i);
        else
            _liftAfterFrame.Add(fingerId);
    }

    /// <summary>The system takes the touch away: it reads Canceled in the next frame, then is gone.</summary>
    public void CancelTouch(int fingerId)
    {
        Require(fingerId);
        _cancel.Add(fingerId);
    }

    protected override void Poll(InputState state, List<TouchContact> touches)
    {
        foreach (var change in _pending)
            change(state);
        _pending.Clear();

        foreach (var (id, position) in _fingers)
        {
            touches.Add(new TouchContact(id, position, _cancel.Contains(id)));
            _seenFingers.Add(id);
        }
        for (var i = _fingers.Count - 1; i >= 0; i--)
        {
            var id = _fingers[i].Id;
            if (_cancel.Remove(id) || _liftAfterFrame.Remove(id))
                RemoveFinger(i);
        }
    }

    private void RemoveFinger(int index)
    {
        _seenFingers.Remove(_fingers[index].Id);
        _fingers.RemoveAt(index);
    }

    private int IndexOf(int fingerId) => _fingers.FindIndex(f => f.Id == fingerId);

    private int Require(int fingerId)
    {
        var i = IndexOf(fingerId);
        return i >= 0 ? i : throw new InvalidOperationException($"Finger {fingerId} is not on the screen.");
    }
}
