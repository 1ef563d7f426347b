namespace Spindrop.Screens;

/// <summary>
/// Shows the touch controls only on a touch screen (or with <c>--touch</c>), and lets the named axes come from the
/// on-screen joystick only while its knob is pushed off its rest place, so the keyboard and the gamepad steer at
/// every other time.
/// </summary>
public sealed class TouchOnly : Component
{
    /// <summary>The object holding the touch controls.</summary>
    public SceneObject? Controls;

    public Spindrop.Game.VQ_Joystick? Knob;

    protected override void Update()
    {
        if (Controls is null)
            return;
        var touch = Input.TouchSupported;
        if (Controls.ActiveSelf != touch)
            Controls.SetActive(touch);
        Input.TouchControlsInUse = touch && Knob is { IsActiveAndEnabled: true, isInit: true } && Knob.KnobPosition != Knob.jStartPos;
    }
}
