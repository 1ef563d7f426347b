using BenchmarkDotNet.Attributes;
using Spindrop.Engine;

namespace Spindrop.Benchmarks;

/// <summary>
/// A frame's draw list over a standing course: 12,000 boxes of a few materials in rows ahead of the camera, of which
/// <see cref="Moving"/> move every frame (the whirl, bonuses, bullets). As in a course, each object has its collider
/// and other state made between its renderer's parts, so they do not sit side by side in memory. One operation is
/// one frame's build.
/// </summary>
[MemoryDiagnoser]
public class DrawListBenchmarks : IDisposable
{
    private const int Count = 12000;

    private HeadlessHost _host = null!;
    private RenderWorld _world = null!;
    private Camera _camera = null!;
    private readonly DrawList _list = new();
    private Transform[] _movers = [];
    private readonly List<byte[]> _between = [];
    private float _phase;

    [Params(0, 40)]
    public int Moving { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var cam = new SceneObject(_host.Scene, "Camera").AddComponent<Camera>();
        cam.Far = 400f;
        _camera = cam;
        var box = PrimitiveMeshes.Box();
        Material[] materials = [new() { Color = new Color(0.6f, 0.6f, 0.7f) }, new() { Color = new Color(0.2f, 0.2f, 0.2f) }, new() { Color = new Color(0.9f, 0.8f, 0.1f) }];
        var movers = new List<Transform>();
        for (var i = 0; i < Count; i++)
        {
            var o = new SceneObject(_host.Scene, "Cell");
            o.Transform.Position = new Vector3((i % 20) - 10f, -1f, 5f + (i / 20));
            _between.Add(new byte[256]);
            o.AddComponent<MeshFilter>().Mesh = box;
            _between.Add(new byte[256]);
            o.AddComponent<BoxCollider>();
            o.AddComponent<MeshRenderer>().Material = materials[i % materials.Length];
            _between.Add(new byte[256]);
            if (i % (Count / Math.Max(1, Moving)) == 0 && movers.Count < Moving)
                movers.Add(o.Transform);
        }
        _movers = [.. movers];
        _host.Step();
        _world = RenderWorld.Of(_host.Scene);
        _list.Build(_world, _camera, 16f / 9f);
    }

    [Benchmark]
    public int Build()
    {
        _phase += 0.01f;
        foreach (var t in _movers)
            t.Position += new Vector3(MathF.Sin(_phase) * 0.01f, 0f, 0f);
        _list.Build(_world, _camera, 16f / 9f);
        return _list.Stats.Visible;
    }

    public void Dispose()
    {
        _host.Dispose();
        GC.SuppressFinalize(this);
    }
}
