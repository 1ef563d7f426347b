using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>
/// The joystick's base under its knob: shown with the knob, centred on the knob's rest place at whichever side it
/// rests, and sized with the knob's range, so a full push reaches the same place on the base at any window size.
/// </summary>
public sealed class JoystickBase : Component
{
    public ScreenControl? Base;

    public VQ_Joystick? Knob;

    /// <summary>The knob's range in a 1280 × 720 window, in pixels; it grows with the base.</summary>
    public float RangeAtReference = 100f;

    protected override void Update()
    {
        if (Base is null || Knob is null)
            return;
        var shown = Knob.SceneObject.ActiveSelf;
        if (Base.Visible != shown)
            Base.Visible = shown;
        if (!shown || !Knob.isInit || !(Base.Size.X > 0f))
            return;
        var rest = new Vector2(Knob.jStartPos.X, Knob.jStartPos.Y);
        if (Base.ScreenPosition != rest)
            Base.ScreenPosition = rest;
        var range = Math.Max(1, (int)MathF.Round(RangeAtReference * Base.Rect.Width / Base.Size.X));
        // Not while the knob is held: its offset is measured against the range it was pressed with.
        if (range != Knob.MovementRange && Knob.KnobPosition == Knob.jStartPos)
            Knob.MovementRange = range;
    }
}
