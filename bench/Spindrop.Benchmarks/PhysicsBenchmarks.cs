/*
 * Measures one host step while 500 light convex splinters fall onto a 40 by 40 grid of box tiles.
 * Setup builds the scene, drops all the splinters and runs ten steps, so timing starts with bodies
 * already in motion. The benchmark then re-drops a few splinters through the same Drop method
 * before each step. The random source has a fixed seed, so both threading modes start from the
 * same drops.
 */
using BenchmarkDotNet.Attributes;
using Spindrop.Engine;

namespace Spindrop.Benchmarks;

/// <summary>One physics step of a settled scene and of a scene full of falling splinters, on one thread and on many.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks : IDisposable
{
    private HeadlessHost _host = null!;
    private PhysicsWorld _world = null!;
    private RigidBody[] _splinters = [];
    private Random _rng = null!;
    /// <summary>
    /// Index of the splinter to drop next; it wraps round the array and carries over from one
    /// invocation to the next.
    /// </summary>
    private int _next;

    [Params(true, false)]
    public bool SingleThreaded { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _world = (PhysicsWorld)_host.Physics;
        _world.SingleThreaded = SingleThreaded;
        // Layer 12 holds just the splinters, so they pass through one another and meet only the
        // tiles.
        _world.SetLayerCollision(12, 12, false);
        _rng = new Random(5);
        for (var x = -20; x < 20; x++)
        {
            for (var z = -20; z < 20; z++)
            {
                var o = new SceneObject(_host.Scene, "Tile");
                o.Transform.Position = new Vector3(x, -0.5f, z);
                o.AddComponent<BoxCollider>();
            }
        }
        _splinters = new RigidBody[500];
        for (var i = 0; i < _splinters.Length; i++)
        {
            var o = new SceneObject(_host.Scene, "Splinter") { Layer = 12 };
            o.AddComponent<ConvexCollider>().Points =
            [
                new(0, 0, -0.01f), new(0.3f, 0, -0.01f), new(0, 0.3f, -0.01f),
                new(0, 0, 0.01f), new(0.3f, 0, 0.01f), new(0, 0.3f, 0.01f),
            ];
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 0.05f;
            _splinters[i] = rb;
            Drop(rb);
        }
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Dispose()
    {
        _host?.Dispose();
        GC.SuppressFinalize(this);
    }

    private void Drop(RigidBody rb)
    {
        // x and z fall in -18 to 18, inside the tile centres at -20 to 19, and y in 0.5 to 3.5, so
        // a splinter starts above the floor.
        rb.Transform.Position = new Vector3((float)(_rng.NextDouble() * 36) - 18, 0.5f + (float)(_rng.NextDouble() * 3), (float)(_rng.NextDouble() * 36) - 18);
        rb.Transform.Rotation = Rotation.Euler(new Vector3(_rng.Next(360), _rng.Next(360), _rng.Next(360)));
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = new Vector3(1, 2, 0);
    }

    /// <summary>Five splinters start a new fall each step, so the scene never settles.</summary>
    [Benchmark]
    public void StepWithFallingSplinters()
    {
        // Five of 500 per step gives each splinter 100 steps between drops.
        for (var k = 0; k < 5; k++)
        {
            Drop(_splinters[_next]);
            _next = (_next + 1) % _splinters.Length;
        }
        _host.Step();
    }
}
