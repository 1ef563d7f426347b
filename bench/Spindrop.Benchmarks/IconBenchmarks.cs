using BenchmarkDotNet.Attributes;
using Spindrop.Assets;
using Spindrop.Engine;

namespace Spindrop.Benchmarks;

/// <summary>Painting one panel icon by code at the pixel sizes a 1280 × 720 and a 3840 × 2160 window show it.</summary>
[MemoryDiagnoser]
public class IconBenchmarks
{
    private VectorIcon _icon = null!;

    [Params(48, 144)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var resources = new ResourceRegistry(AppContext.BaseDirectory);
        GameAssets.Register(resources);
        _icon = resources.Load<VectorIcon>("Btn_AudioMute_true")!;
    }

    [Benchmark]
    public Texture Paint() => _icon.ToTexture(Size, Size);
}
