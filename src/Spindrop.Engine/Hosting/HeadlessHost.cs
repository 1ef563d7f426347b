namespace Spindrop.Engine;

/// <summary>
/// A host with a manual clock and a fixed seed, for tests and <c>--headless</c> runs: every frame is as long as
/// <see cref="FrameSeconds"/> says, so a test steps the game exactly.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public HeadlessHost(HostOptions? options = null)
        : base((options ?? new HostOptions()) with { Headless = true, Seed = options?.Seed ?? 1 })
    {
    }

    /// <summary>Length of one stepped frame; 1/50 s gives one physics step per frame.</summary>
    public double FrameSeconds { get; set; } = 0.02;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            RunFrame(FrameSeconds);
    }

    /// <summary>Steps frames of the given length.</summary>
    public void Step(int frames, double frameSeconds)
    {
        for (var i = 0; i < frames; i++)
            RunFrame(frameSeconds);
    }
}
