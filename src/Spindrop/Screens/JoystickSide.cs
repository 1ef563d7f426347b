using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>
/// Puts the joystick at the stored side once its knob has taken its rest positions: the top panel places it when
/// the panel starts, but the knob starts later (when the touch controls first show) and would begin at the left.
/// </summary>
public sealed class JoystickSide : Component
{
    public VQCommonTopPanelBehaviour? Top;

    protected override void Start() => Top?.setBtnMobileJoystickSet();
}
