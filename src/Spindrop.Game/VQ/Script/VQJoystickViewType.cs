namespace Spindrop.Game;

/// <summary>Steering control: no on-screen joystick (drag to steer on touch screens), or a joystick on one side.</summary>
public enum VQJoystickViewType
{
    None = 0,
    Left = 1,
    Right = 2,
}
