using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>
/// Keeps the joystick's base centred on the knob's rest place, at whichever side the knob rests, and the knob's
/// range in step with the base's size, so a full push reaches the same place on the base at any window size.
/// </summary>
public sealed class JoystickBaseFollows : Component
{
    public ScreenControl? Base;

    /// <summary>The knob's range in a 1280 × 720 window, in pixels; it grows with the base.</summary>
    public float RangeAtReference = 100f;

    protected override void Update()
    {
        if (Base is null || !(Base.Size.X > 0f) || GetComponent<VQ_Joystick>() is not { isInit: true } joystick)
            return;
        var rest = new Vector2(joystick.jStartPos.X, joystick.jStartPos.Y);
        if (Base.ScreenPosition != rest)
            Base.ScreenPosition = rest;
        var range = Math.Max(1, (int)MathF.Round(RangeAtReference * Base.Rect.Width / Base.Size.X));
        // Not while the knob is held: its offset is measured against the range it was pressed with.
        if (range != joystick.MovementRange && joystick.KnobPosition == joystick.jStartPos)
            joystick.MovementRange = range;
    }
}
