/*
 * Times the physics step without a window, under a load that is built the same way on each run.
 * Run makes a headless host and has AddLoad build the course and add a LoadDriver to the scene;
 * after that the fixed step calls the driver, which respawns splinters, steers the player and
 * fires bullets while StepTimes.Measure takes the times. One Random seeded with 7 serves the
 * walls, the splinter shapes and the later respawns in turn, so adding or reordering a draw
 * changes everything drawn after it. RenderBench calls AddLoad too, to run this load beside its
 * drawing.
 */
using System.Diagnostics;
using System.Globalization;
using Spindrop.Assets;
using Spindrop.Engine;

namespace Spindrop.Bench;

/// <summary>
/// The physics bench scene: a sphere rolling over 11,000 static tiles among 2,000 walls, 1,000 splinters
/// tumbling and landing in waves, and 20 bullets fired at the walls. Times every 0.02 s step.
/// </summary>
public static class PhysicsBench
{
    private const int TilesX = 100;
    private const int TilesZ = 110;
    private const int Walls = 2000;
    private const int Splinters = 1000;
    private const int Bullets = 20;
    /// <summary>
    /// Each splinter carries this layer and MakeSplinters turns off the layer's collisions with
    /// itself; both uses must name the same number.
    /// </summary>
    private const int SplinterLayer = 12;
    // Steps left out of the step-part means: the first indexes the course, the next ones compile code.
    private const int WarmUp = 30;

    public static int Run(int frames, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        // Rejected with exit code 2 before the host is made; the per-step allocation below divides
        // by frames, so zero must not get through.
        if (frames <= 0)
        {
            output.WriteLine("physics bench: --frames must be 1 or more.");
            return 2;
        }
        using var host = new HeadlessHost(new HostOptions { Seed = 7 });
        GameAssets.Register(host.Resources);
        var build = Stopwatch.StartNew();
        var load = AddLoad(host);
        var world = load.World;
        var player = load.Player;
        build.Stop();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics bench: {world.ColliderCount} colliders, {world.BodyCount} bodies, built in {build.Elapsed.TotalMilliseconds:F0} ms"));

        // The counters are read just before and just after Measure, so building the course is left
        // out, but everything Measure itself does is counted. A gen2 collection also raises the
        // gen0 count, so the two figures overlap.
        var allocated = GC.GetTotalAllocatedBytes(true);
        var gen0 = GC.CollectionCount(0);
        var gen2 = GC.CollectionCount(2);
        var steps = StepTimes.Measure(host, world, frames, WarmUp);
        allocated = GC.GetTotalAllocatedBytes(true) - allocated;
        gen0 = GC.CollectionCount(0) - gen0;
        gen2 = GC.CollectionCount(2) - gen2;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics steps: {frames}, contacts in last step: {world.LastContactCount}, player at {Fmt(player.Transform.Position)}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated per step: {allocated / frames / 1024.0:F1} KiB, collections: gen0 {gen0}, gen2 {gen2}"));
        output.WriteLine(steps.TimeLine());
        output.WriteLine(steps.PartsLine(world));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"physics p50={steps.P(0.5):F3} ms p99={steps.P(0.99):F3} ms"));
        return 0;
    }

    /// <summary>
    /// Builds the load into a host's scene: the course, the splinters, the bullets and the player, with a
    /// component that drives them from the fixed step, as the game's scripts drive theirs (the mixed bench
    /// runs it beside the drawing).
    /// </summary>
    internal static LoadDriver AddLoad(EngineHost host)
    {
        // The cast throws if the host runs some other physics, before anything has been added to
        // the scene.
        var world = (PhysicsWorld)host.Physics;
        var rng = new Random(7);
        BuildCourse(host, rng);
        // The driver's fields are filled in after AddComponent, so all of them must be set before
        // the first fixed step reads them.
        var driver = new SceneObject(host.Scene, "Physics load").AddComponent<LoadDriver>();
        driver.World = world;
        driver.Splinters = MakeSplinters(host, world, rng);
        driver.Bullets = MakeBullets(host);
        driver.Player = MakePlayer(host);
        driver.Rng = rng;
        return driver;
    }

    internal sealed class LoadDriver : Component
    {
        public PhysicsWorld World = null!;
        public RigidBody[] Splinters = [];
        public RigidBody[] Bullets = [];
        public RigidBody Player = null!;
        public Random Rng = null!;
        private int _step;
        /// <summary>
        /// Index of the next splinter to respawn. It wraps round the array, so the 1,000 splinters
        /// at ten a step each fall for 100 steps, or 2 seconds, before their turn comes again.
        /// </summary>
        private int _next;

        protected override void FixedUpdate()
        {
            // Ten splinters a step start a new fall, so tumbling and landing go on all run long.
            for (var k = 0; k < 10; k++)
            {
                Respawn(Splinters[_next], Rng);
                _next = (_next + 1) % Splinters.Length;
            }
            // The player is steered before the volley, so after a reset to the start the bullets
            // already aim at the new position. A volley comes every 25 steps, the first on step 0.
            Steer(Player, _step);
            if (_step % 25 == 0)
                Fire(Bullets, _step / 25, Player.Transform.Position);
            _step++;
        }
    }

    private static string Fmt(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1}, {v.Z:F1})");

    private static void BuildCourse(EngineHost host, Random rng)
    {
        // Ten stepped layers of 11 rows; each layer one unit lower than the one before.
        for (var z = 0; z < TilesZ; z++)
        {
            // Integer division makes the steps: rows 0 to 10 lie at 0, rows 11 to 21 at -1, and
            // the last row, 109, at -9. MakeSplinters' drops and the walls below use the same
            // division by 11, so all three must change together.
            var y = -(z / 11) * 1f;
            for (var x = 0; x < TilesX; x++)
            {
                var o = new SceneObject(host.Scene, "Floor");
                o.Transform.Position = new Vector3(x - (TilesX / 2), y - 0.5f, z);
                o.AddComponent<BoxCollider>();
            }
        }
        for (var i = 0; i < Walls; i++)
        {
            // Nothing stops two walls from drawing the same cell; they then stand in the same
            // place.
            var x = rng.Next(TilesX) - (TilesX / 2);
            var z = rng.Next(TilesZ);
            var o = new SceneObject(host.Scene, "Wall");
            // The wall is 2 high and centred 1 above its layer, so it stands on the floor level.
            // Being 0.1 thick, it spans 0.40 to 0.50 past the centre of its row.
            o.Transform.Position = new Vector3(x, -(z / 11) + 1f, z + 0.45f);
            o.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 0.1f);
        }
    }

    private static RigidBody[] MakeSplinters(EngineHost host, PhysicsWorld world, Random rng)
    {
        // Splinters pass through one another but still meet the floor, walls, bullets and player,
        // which keeps splinter pairs out of the load.
        world.SetLayerCollision(SplinterLayer, SplinterLayer, false);
        var result = new RigidBody[Splinters];
        for (var i = 0; i < Splinters; i++)
        {
            var o = new SceneObject(host.Scene, "Splinter") { Layer = SplinterLayer };
            // The legs of a right-angled triangle, each 0.2 to 0.4 long; the six points below
            // extrude it to a plate 0.02 thick.
            var a = 0.2f + (0.2f * (float)rng.NextDouble());
            var b = 0.2f + (0.2f * (float)rng.NextDouble());
            o.AddComponent<ConvexCollider>().Points =
            [
                new(0, 0, -0.01f), new(a, 0, -0.01f), new(0, b, -0.01f),
                new(0, 0, 0.01f), new(a, 0, 0.01f), new(0, b, 0.01f),
            ];
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 0.05f;
            // The centroid of a right triangle lies a third of the way along each leg: legs of 0.3
            // and 0.24 give (0.1, 0.08). The object's own origin is the corner.
            rb.CenterOfMass = new Vector3(a / 3f, b / 3f, 0);
            result[i] = rb;
            Respawn(rb, rng);
        }
        return result;
    }

    private static void Respawn(RigidBody rb, Random rng)
    {
        var t = rb.Transform;
        var x = (float)((rng.NextDouble() * 60) - 30);
        var z = (float)(rng.NextDouble() * (TilesZ - 2)) + 1;
        // Starts 1 to 4 units above the floor of its layer: z = 25 falls in layer 2, whose floor
        // is at -2, so y lies between -1 and 2.
        t.Position = new Vector3(x, -(int)(z / 11) + 1f + (float)(rng.NextDouble() * 3), z);
        t.Rotation = Rotation.Euler(new Vector3(rng.Next(360), rng.Next(360), rng.Next(360)));
        // Both velocities are overwritten first, so nothing of the last fall carries into the new
        // one; the small random impulse then sets the tumbling.
        rb.Velocity = new Vector3(0, -1, 0);
        rb.AngularVelocity = Vector3.Zero;
        rb.AddTorque(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * 0.002f, ForceMode.Impulse);
    }

    private static RigidBody[] MakeBullets(EngineHost host)
    {
        var result = new RigidBody[Bullets];
        for (var i = 0; i < Bullets; i++)
        {
            var o = new SceneObject(host.Scene, "Bullet");
            // Bullets wait in a row high above the course until the first volley moves them. With
            // gravity off they stay there, and later fly without dropping.
            o.Transform.Position = new Vector3(i, 50, -20);
            o.AddComponent<SphereCollider>().Radius = 0.25f;
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = 0.1f;
            rb.UseGravity = false;
            result[i] = rb;
        }
        return result;
    }

    private static void Fire(RigidBody[] bullets, int volley, Vector3 target)
    {
        for (var i = 0; i < bullets.Length; i++)
        {
            // The 18 degrees are a full circle shared by 20 bullets, so the figure depends on
            // Bullets. Each volley turns the ring by 7: bullet 3 of volley 2 starts at 54 + 14 =
            // 68 degrees.
            var angle = (i * 18f) + (volley * 7f);
            var from = target + (Vector3.Transform(Vector3.UnitZ, Rotation.Euler(new Vector3(0, angle, 0))) * 12f) + new Vector3(0, 0.5f, 0);
            bullets[i].Transform.Position = from;
            // The muzzle and the aim point are both 0.5 above the target, so the shot is level.
            // They are 12 units apart, so there is always a direction to normalize.
            bullets[i].Velocity = Vector3.Normalize(target + new Vector3(0, 0.5f, 0) - from) * 40f;
        }
    }

    private static RigidBody MakePlayer(EngineHost host)
    {
        var o = new SceneObject(host.Scene, "Whirl");
        o.Transform.Position = new Vector3(0, 0.5f, 0.5f);
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = o.AddComponent<RigidBody>();
        rb.Mass = 1f;
        return rb;
    }

    private static void Steer(RigidBody player, int frame)
    {
        // Forward down the layers, weaving from side to side, capped near the game's top speed.
        var side = MathF.Sin(frame * 0.05f) * 8f;
        player.AddForce(new Vector3(side, 0, 12f), ForceMode.Acceleration);
        var v = player.Velocity;
        // Only the forward speed is capped; sideways and falling speeds are kept as they are.
        if (v.Z > 32f)
            player.Velocity = new Vector3(v.X, v.Y, 32f);
        // Past row 107 the course is about to end, and below -20 the ball has left it, since the
        // lowest layer lies at -9. Either way it restarts at rest, so a run of any length stays on
        // the tiles.
        if (player.Transform.Position.Z > TilesZ - 3 || player.Transform.Position.Y < -20f)
        {
            player.Transform.Position = new Vector3(0, 0.5f, 0.5f);
            player.Velocity = Vector3.Zero;
        }
    }
}
