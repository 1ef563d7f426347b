using BenchmarkDotNet.Attributes;
using Spindrop.Engine;

namespace Spindrop.Benchmarks;

/// <summary>
/// A course layer's statics entering the collision index and leaving it, beside three layers already there and a
/// few moving bodies: floor tiles of 10 × 10, walls along the cell edges, and small pickups (triggers); a tenth of
/// the layer's statics learn their neighbours each time, as where a body rolls.
/// One operation is the whole layer: divide by <see cref="LayerColliders"/> for the cost per collider.
/// </summary>
[MemoryDiagnoser]
public class StaticIndexBenchmarks : IDisposable
{
    private const int Columns = 11;
    private const int Rows = 30;
    private const float Cell = 10f;

    private HeadlessHost _host = null!;
    private PhysicsWorld _world = null!;
    private Collider[] _layer = [];

    /// <summary>Colliders in the layer that enters and leaves.</summary>
    public int LayerColliders => _layer.Length;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _world = (PhysicsWorld)_host.Physics;
        for (var layer = 0; layer < 3; layer++)
            Build(layer);
        _layer = Build(3);
        for (var i = 0; i < 8; i++)
        {
            var o = new SceneObject(_host.Scene, "Ball");
            o.Transform.Position = new Vector3((i * 3f) - 10f, LayerY(0) + 0.5f, LayerZ(0) + 20f);
            o.AddComponent<SphereCollider>().Radius = 0.5f;
            o.AddComponent<RigidBody>();
        }
        _host.Step(5);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host?.Dispose();
        GC.SuppressFinalize(this);
    }

    private Collider[] Build(int layer)
    {
        var made = new List<Collider>();
        var y = LayerY(layer);
        var z0 = LayerZ(layer);
        var root = new SceneObject(_host.Scene, "Layer" + layer);
        var rng = new Random(layer);
        for (var row = 0; row < Rows; row++)
        {
            for (var col = 0; col < Columns; col++)
            {
                var x = (col - (Columns / 2)) * Cell;
                var z = z0 + (row * Cell);
                made.Add(Add(root, new Vector3(x, y - 0.5f, z), new Vector3(Cell, 1f, Cell), false));
                if (rng.Next(3) == 0)
                    made.Add(Add(root, new Vector3(x + (Cell / 2), y + 2f, z), new Vector3(1f, 4f, Cell), false));
                if (rng.Next(3) == 0)
                    made.Add(Add(root, new Vector3(x, y + 2f, z + (Cell / 2)), new Vector3(Cell, 4f, 1f), false));
                if (rng.Next(2) == 0)
                    made.Add(Add(root, new Vector3(x + 2f, y + 1f, z - 2f), new Vector3(1f, 1f, 1f), true));
            }
        }
        return [.. made];
    }

    private static float LayerY(int layer) => -layer * 30f;

    private static float LayerZ(int layer) => layer * ((Rows * Cell) + 40f);

    private static BoxCollider Add(SceneObject root, Vector3 position, Vector3 size, bool trigger)
    {
        var o = new SceneObject(root.Scene, trigger ? "Pickup" : "Block");
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>The layer leaves and enters again, each followed by the step that takes the change into the index.</summary>
    [Benchmark]
    public void LayerLeavesAndEnters()
    {
        SetLayer(false);
        _world.Simulate(0.02f);
        SetLayer(true);
        _world.Simulate(0.02f);
        // Play touches part of the layer: those statics work out their neighbours, which the next leave clears.
        for (var i = 0; i < _layer.Length; i += 10)
            _world.NeighboursOf(_layer[i].Proxy!);
    }

    private void SetLayer(bool enabled)
    {
        foreach (var c in _layer)
            c.Enabled = enabled;
    }
}
