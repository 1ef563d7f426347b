namespace Spindrop.Engine;

/// <summary>A source of keyboard, mouse, gamepad and touch state, read once at the start of each frame.</summary>
public interface IInputDevice
{
    void BeginFrame(float unscaledDeltaTime);
}

/// <summary>No device: nothing is ever pressed.</summary>
public sealed class NullInputDevice : IInputDevice
{
    public void BeginFrame(float unscaledDeltaTime) { }
}
