namespace Spindrop.Engine;

/// <summary>The sound output. The host advances it once per frame, after the frame updates.</summary>
public interface IAudioDevice
{
    void Update(float unscaledDeltaTime);
}

/// <summary>No sound card: nothing is heard.</summary>
public sealed class NullAudioDevice : IAudioDevice
{
    public void Update(float unscaledDeltaTime) { }
}
