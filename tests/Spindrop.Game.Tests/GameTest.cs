using Spindrop.Game;

namespace Spindrop.Game.Tests;

/// <summary>A fresh headless host and fresh game statics for every test.</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest(int seed = 1)
    {
        VQGlbOptions.Reset();
        VQLocale.Reset();
        VQ_Item.CounterItem = 0;
        Host = new HeadlessHost(new HostOptions { Seed = seed, InMemoryPreferences = true });
    }

    protected HeadlessHost Host { get; }

    protected StoredPreferences Stored => Host.Preferences;

    public void Dispose()
    {
        Host.Dispose();
        VQGlbOptions.Reset();
        GC.SuppressFinalize(this);
    }
}
