using Spindrop.Assets;
using Spindrop.Game;

namespace Spindrop.Tests;

/// <summary>
/// The game's own scene (the whirl's body, the course and the panels) built on a headless host, seed 4, one frame stepped.
/// Each test class that derives from it names the "EngineHost" collection itself: the host's statics are shared.
/// </summary>
public abstract class GameSceneTest : IDisposable
{
    protected readonly HeadlessHost _host;

    protected GameSceneTest()
    {
        VQGlbOptions.Reset();
        _host = new HeadlessHost(new HostOptions { Seed = 4, InMemoryPreferences = true });
        GameAssets.Register(_host.Resources);
        GameScene.Build(_host.Scene);
        _host.Step(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        VQGlbOptions.Reset();
        GC.SuppressFinalize(this);
    }
}
