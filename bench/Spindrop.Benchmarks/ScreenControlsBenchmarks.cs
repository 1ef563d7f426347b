using BenchmarkDotNet.Attributes;
using Spindrop.Assets;
using Spindrop.Engine;
using Spindrop.Game;

namespace Spindrop.Benchmarks;

/// <summary>
/// The game's screens with every panel open, on a headless host: one frame's layout and painting of all the
/// controls (text breaking, icons and shapes handed to a painter that draws nothing), and one frame of pointer events.
/// </summary>
[MemoryDiagnoser]
public class ScreenControlsBenchmarks : IDisposable
{
    private HeadlessHost? _host;
    private ScreenControls _layer = null!;
    private readonly InputState _input = new();

    [Params(1280, 3840)]
    public int Width { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        VQGlbOptions.Reset();
        _host = new HeadlessHost(new HostOptions { Seed = 3, InMemoryPreferences = true });
        GameAssets.Register(_host.Resources);
        GameScene.BuildScreens(_host.Scene);
        VQGlbOptions.isShowInfo = true;
        VQGlbOptions.isShowMenu = true;
        _layer = ScreenControls.Of(_host.Scene);
        _layer.ScreenSizeOverride = new Vector2(Width, Width * 9 / 16);
        _host.Step(2);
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
    public void LayOutAndPaint() => _layer.Paint(NullScreenPainter.Instance);

    [Benchmark]
    public void PointerFrame() => _layer.BeginPointerFrame(_input);
}

