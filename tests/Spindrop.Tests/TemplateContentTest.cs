using Spindrop.Assets;
using Spindrop.Game;

namespace Spindrop.Tests;

/// <summary>
/// The game's real templates on a bare headless host, with no game scene built: each test places what it looks at.
/// Each test class that derives from it names the "EngineHost" collection itself: the host's statics are shared.
/// </summary>
public abstract class TemplateContentTest : IDisposable
{
    protected readonly HeadlessHost _host = new();

    protected TemplateContentTest()
    {
        ComponentTypes.Register(GameAssembly.Assembly);
        GameAssets.Register(_host.Resources);
    }

    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected SceneObject Make(string path, Vector3 at) => _host.Resources.Load<ObjectTemplate>(path)!.Instantiate(at, Quaternion.Identity);
}
