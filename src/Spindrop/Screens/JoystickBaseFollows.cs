using Spindrop.Game;

namespace Spindrop.Screens;

/// <summary>Keeps the joystick's base centred on the knob's rest place, at whichever side the knob rests.</summary>
public sealed class JoystickBaseFollows : Component
{
    public ScreenControl? Base;

    protected override void Update()
    {
        if (Base is null || GetComponent<VQ_Joystick>() is not { isInit: true } joystick)
            return;
        var rest = new Vector2(joystick.jStartPos.X, joystick.jStartPos.Y);
        if (Base.ScreenPosition != rest)
            Base.ScreenPosition = rest;
    }
}
