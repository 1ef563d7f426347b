namespace Spindrop.Engine;

/// <summary>Gamepad 0's buttons by their place on an Xbox-style pad: A is the bottom face button, Start the right one of the middle pair.</summary>
public enum GamepadButton
{
    A = 0,
    B = 1,
    X = 2,
    Y = 3,
    Back = 4,
    Start = 5,
    LeftShoulder = 6,
    RightShoulder = 7,
}
