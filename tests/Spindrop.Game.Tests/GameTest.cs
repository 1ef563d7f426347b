using Spindrop.Game;
using Spindrop.TestFixtures;

namespace Spindrop.Game.Tests;

/// <summary>A fresh headless host and fresh game statics for every test.</summary>
public abstract class GameTest : IDisposable
{
    /// <summary>Content of the object and generator tests: one small template per kind of course object.</summary>
    protected static readonly string FixtureContent = Path.Combine(AppContext.BaseDirectory, "Fixtures");

    protected GameTest(int seed = 1, string? contentRoot = null, string? language = null)
    {
        VQGlbOptions.Reset();
        VQLocale.Reset();
        VQ_Item.CounterItem = 0;
        ComponentTypes.Register(GameAssembly.Assembly);
        Host = new HeadlessHost(new HostOptions { Seed = seed, InMemoryPreferences = true, ContentRoot = contentRoot, Language = language });
        // The program makes these; the fixture templates name them.
        StandInSounds.Register(Host.Resources, ("GlassClink", 0.35), ("GlassShatter", 1.2), ("TowerShot", 0.4));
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
