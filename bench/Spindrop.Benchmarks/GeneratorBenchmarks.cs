using BenchmarkDotNet.Attributes;
using Spindrop.Assets;
using Spindrop.Engine;
using Spindrop.Game;

namespace Spindrop.Benchmarks;

/// <summary>The shipped scene, started once: the generator with the real catalogue, on a headless host.</summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 5, invocationCount: 1)]
public abstract class GeneratorBenchmarkBase : IDisposable
{
    private protected HeadlessHost? _host;
    private protected VQ_TereinGeneration _gen = null!;

    [GlobalSetup]
    public void Setup()
    {
        VQGlbOptions.Reset();
        _host = new HeadlessHost(new HostOptions { Seed = 3, InMemoryPreferences = true });
        GameAssets.Register(_host.Resources);
        GameScene.Build(_host.Scene);
        VQGlbOptions.GameLevel = 1;
        _host.Step(1);
        _gen = VQGlbOptions.TerGen ?? throw new InvalidOperationException("The generator did not start.");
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

    /// <summary>Discards the laid-out level and lets the frame end take its objects away.</summary>
    private protected void ClearAll()
    {
        _gen.clearLevel(true);
        _host!.Step(1);
    }
}

/// <summary>A whole level laid out: maps of every layer, the objects of the first four and the finish.</summary>
public class GeneratorBenchmarks : GeneratorBenchmarkBase
{
    [Params(1, 10, 100, 1000)]
    public int Level { get; set; }

    [IterationSetup(Target = nameof(LayOutLevel))]
    public void BeforeLayout()
    {
        ClearAll();
        // The same course every iteration: from level 100 the layer count and widths are drawn.
        Rand.Source.Reseed(Level);
        _gen.VQLvl.setLevel(Level);
    }

    [Benchmark]
    public int LayOutLevel()
    {
        _gen.genarateLevel();
        return _gen.Layers.Count;
    }
}

/// <summary>
/// One building slice of an 11-column layer whose every cell is full (floor, four walls and a standing object: the
/// worst a slice can meet, 330 objects), and one clearing slice with the end of the frame that removes its objects.
/// </summary>
public class LayerSliceBenchmarks : GeneratorBenchmarkBase
{
    private const int SliceRows = 100;
    private const int Slices = SliceRows / 5;
    private const int ClearSlices = 25;

    private readonly VQ_Level _lvl = new();
    private VQ_Layer _layer = null!;

    [IterationSetup(Target = nameof(BuildSlice))]
    public void BeforeBuildSlice()
    {
        ClearAll();
        _layer = FullLayer(11, SliceRows);
    }

    [IterationCleanup(Target = nameof(BuildSlice))]
    public void AfterBuildSlice()
    {
        _layer.clear(true);
        _host!.Step(1);
    }

    [Benchmark(OperationsPerInvoke = Slices)]
    public int BuildSlice()
    {
        for (var k = 0; k < Slices; k++)
            _layer.makeLayerObjCoroutine(_lvl);
        return _layer.gObjs.Count;
    }

    [IterationSetup(Target = nameof(ClearSlice))]
    public void BeforeClearSlice()
    {
        ClearAll();
        _layer = FullLayer(11, 16);
        _layer.makeLayerObj(_lvl);
        // Physics indexes new colliders at its next step; that belongs to building, not to the clearing measured here.
        _host!.Step(1);
    }

    [Benchmark(OperationsPerInvoke = ClearSlices)]
    public int ClearSlice()
    {
        for (var k = 0; k < ClearSlices; k++)
        {
            _layer.clearCoroutine();
            _host!.Step(1);
        }
        return _layer.iDel;
    }

    private static VQ_Layer FullLayer(int w, int z)
    {
        var cat = VQGlbOptions.VQItemLists;
        var floor = cat.getItemIndex(VQItemType.floor, 1);
        var wall = cat.getItemIndex(VQItemType.wall, 1);
        var glass = cat.getItemIndex(VQItemType.wall, VQ_ItemCondition.isBreaking);
        var gem = cat.getItemBonusIndex(VQBonusType.Diamond, 1);
        var layer = new VQ_Layer { startPositin = new Vector3(0f, -30f, 0f), numLayer = 0, mapW = w, mapZ = z, map = new VQ_MapItem[w, z] };
        for (var i = 0; i < w; i++)
        {
            for (var j = 0; j < z; j++)
            {
                layer.map[i, j] = new VQ_MapItem
                {
                    floorType = VQItemType.floor, numPrefabFloor = floor,
                    numPrefabWallBack = wall, numPrefabWallFront = glass, numPrefabWallLeft = wall, numPrefabWallRight = glass,
                    bonusType = VQBonusType.Diamond, numPrefabBonus = gem,
                };
            }
        }
        return layer;
    }
}
