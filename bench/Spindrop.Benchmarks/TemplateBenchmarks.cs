/*
 * Compares making 10,000 objects from a JSON template with building the same objects in code, and
 * times their destruction. Setup writes the template to a temporary content folder, registers this
 * assembly's components and loads it through the host. Both building benchmarks fill one shared
 * array, which DestroyAll later empties from the scene. Each iteration must therefore invoke its
 * benchmark once: a second build would overwrite the references and leave the earlier objects in
 * the scene.
 */
using BenchmarkDotNet.Attributes;
using Spindrop.Engine;

namespace Spindrop.Benchmarks;

/// <summary>
/// Copies of a five-component template (a mesh resource, an inline material, a reference inside the copy,
/// arrays and a list) made and destroyed in bulk, as a layer-building slice does. Figures are per object.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class TemplateBenchmarks : IDisposable
{
    private const int Copies = 10_000;

    /// <summary>
    /// BuildByHand repeats these values in code; change both together or the comparison no longer
    /// covers equal objects.
    /// </summary>
    private const string Json = """
        { "name": "Floor", "tag": "Floor", "layer": 3,
          "components": [
            { "type": "MeshFilter", "fields": { "Mesh": { "$resource": "Meshes/Box" } } },
            { "type": "MeshRenderer", "fields": { "Materials": [ { "Color": "#6a8caf" } ] } },
            { "type": "BenchSpin", "fields": { "Speed": 90, "Axis": [0, 1, 0] } },
            { "type": "BenchTarget", "fields": { "Target": { "$ref": "" }, "Steps": [1, 2, 3, 4] } },
            { "type": "BenchStats", "fields": { "Kind": "Tile", "Tint": "#ffcc00", "Scores": [10, 20] } } ] }
        """;

    private readonly SceneObject[] _copies = new SceneObject[Copies];
    private string _dir = "";
    private HeadlessHost? _host;
    private ObjectTemplate? _template;

    [GlobalSetup]
    public void Setup()
    {
        // The process id keeps benchmark processes running side by side out of each other's
        // folder.
        _dir = Path.Combine(Path.GetTempPath(), "spindrop-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(_dir, "Prefabs"));
        File.WriteAllText(Path.Combine(_dir, "Prefabs", "Floor.json"), Json);
        // Registered before the load, because the template names the Bench components declared in
        // this assembly.
        ComponentTypes.Register(typeof(TemplateBenchmarks).Assembly);
        _host = new HeadlessHost(new HostOptions { ContentRoot = _dir, InMemoryPreferences = true });
        _template = _host.Resources.Load<ObjectTemplate>("Prefabs/Floor")
            ?? throw new InvalidOperationException("The benchmark template did not load.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host goes first, since the folder about to be deleted is its content root.
        Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    public void Dispose()
    {
        _host?.Dispose();
        _host = null;
        GC.SuppressFinalize(this);
    }

    [IterationCleanup(Target = nameof(Instantiate))]
    public void AfterInstantiate() => DestroyAll();

    [Benchmark(OperationsPerInvoke = Copies)]
    public void Instantiate()
    {
        var template = _template!;
        // Copies stand on a 100 by 100 grid, 10 units apart: copy 1234 lands at x = 340, z = 120.
        for (var i = 0; i < Copies; i++)
            _copies[i] = template.Instantiate(new Vector3(i % 100 * 10f, 0f, i / 100 * 10f), Quaternion.Identity);
    }

    [IterationCleanup(Target = nameof(BuildByHand))]
    public void AfterBuildByHand() => DestroyAll();

    /// <summary>The same object made in code, for the cost of templating on top of the scene's own.</summary>
    [Benchmark(OperationsPerInvoke = Copies)]
    public void BuildByHand()
    {
        var scene = _host!.Scene;
        // Loaded once outside the loop, so the copies share one mesh while each gets a material of
        // its own.
        var mesh = _host.Resources.Load<Mesh>("Meshes/Box");
        for (var i = 0; i < Copies; i++)
        {
            var o = new SceneObject(scene, "Floor(Clone)") { Tag = "Floor", Layer = 3 };
            o.Transform.Position = new Vector3(i % 100 * 10f, 0f, i / 100 * 10f);
            o.AddComponent<MeshFilter>().Mesh = mesh;
            // The template's #6a8caf is 106, 140, 175 out of 255, rounded here to two places.
            o.AddComponent<MeshRenderer>().Materials = [new Material { Color = new Color(0.4f, 0.55f, 0.69f) }];
            var spin = o.AddComponent<BenchSpin>();
            spin.Speed = 90f;
            spin.Axis = Vector3.UnitY;
            var target = o.AddComponent<BenchTarget>();
            target.Target = o.Transform;
            target.Steps = [1, 2, 3, 4];
            // Filled before it is added, so Awake finds the scores to sum.
            var stats = new BenchStats { Kind = BenchKind.Tile, Tint = new Color(1f, 0.8f, 0f), Scores = [10, 20] };
            o.AddComponent(stats);
            _copies[i] = o;
        }
    }

    /// <summary>
    /// Runs as iteration setup, which keeps the building out of the measured time.
    /// </summary>
    [IterationSetup(Target = nameof(Destroy))]
    public void BeforeDestroy() => Instantiate();

    /// <summary>Destroy marks the copies; the end of the frame takes them out of the scene.</summary>
    [Benchmark(OperationsPerInvoke = Copies)]
    public void Destroy() => DestroyAll();

    /// <summary>
    /// Expects a full array, so a build must come first. The flush removes the marked objects at
    /// once, without stepping the host. The array keeps its stale references until the next build
    /// overwrites them.
    /// </summary>
    private void DestroyAll()
    {
        var scene = _host!.Scene;
        foreach (var copy in _copies)
            scene.Destroy(copy);
        scene.FlushDestroyed();
    }
}

public enum BenchKind
{
    Wall,
    Tile,
}

public sealed class BenchSpin : Component
{
    public float Speed;
    public Vector3 Axis = Vector3.UnitY;

    /// <summary>
    /// Scaling by the frame time makes Speed a rate per second, whatever the frame length.
    /// </summary>
    protected internal override void Update() => Transform.Rotate(Axis, Speed * Time.DeltaTime);
}

public sealed class BenchTarget : Component
{
    public Transform? Target;
    public int[] Steps = [];
}

public sealed class BenchStats : Component
{
    public BenchKind Kind;
    public Color Tint = Color.White;
    public List<int> Scores = [];
    public int Total;

    protected internal override void Awake()
    {
        // Adds to Total without resetting it; the template's scores 10 and 20 give 30.
        foreach (var s in Scores)
            Total += s;
    }
}
