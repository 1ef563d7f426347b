using BenchmarkDotNet.Attributes;
using Spindrop.Engine;
using Spindrop.Game;

namespace Spindrop.Benchmarks;

/// <summary>
/// The game's screens with every panel open, on a headless host: one frame's layout and painting (the painter's own
/// cost is left out: it paints nothing).
/// </summary>
[MemoryDiagnoser]
public class ScreensBenchmarks : IDisposable
{
    private HeadlessHost? _host;
    private ScreenControls _layer = null!;
    private readonly NullScreenPainter _painter = new() { ScreenSize = new System.Numerics.Vector2(1280f, 720f) };

    [GlobalSetup]
    public void Setup()
    {
        VQGlbOptions.Reset();
        _host = new HeadlessHost(new HostOptions { Seed = 3, InMemoryPreferences = true });
        GameScene.Build(_host.Scene);
        VQGlbOptions.isShowInfo = true;
        VQGlbOptions.isShowMenu = true;
        _host.Step(2);
        _layer = ScreenControls.Of(_host.Scene);
        _layer.ScreenSizeOverride = _painter.ScreenSize;
    }

    [GlobalCleanup]
    public void Cleanup() => Dispose();

    public void Dispose()
    {
        _host?.Dispose();
        _host = null;
        VQGlbOptions.Reset();
        GC.SuppressFinalize(this);
    }

    [Benchmark]
    public void LayoutAndPaint() => _layer.Paint(_painter);
}
