using System.Diagnostics;
using System.Globalization;
using Spindrop.Assets;
using Spindrop.Engine;
using Spindrop.Game;

namespace Spindrop.Bench;

/// <summary>
/// The glass bench scene (<c>bench --scene glass</c>): the game's own content in play on a course of floor tiles
/// and walls. Every 4 seconds two glass panes from the shipped templates break (400 splinters falling and
/// tumbling), 20 shipped bullets are fired at the whirl every second, and the whirl rolls and weaves down the
/// course. Times every 0.02 s step. The render bench's "glass-render" scene runs the same load in the window.
/// </summary>
public static class GlassBench
{
    private const int Columns = 11;
    private const int Rows = 40;
    private const float Cell = 10f;
    private const int Bullets = 20;
    // A pane's splinter bodies last 4 seconds: a new pair breaks as the last pair's bodies go.
    private const int StepsPerBreak = 200;
    private const int StepsPerVolley = 50;
    private const int WarmUp = 30;

    public static int Run(int frames, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (frames <= 0)
        {
            output.WriteLine("glass bench: --frames must be 1 or more.");
            return 2;
        }
        using var host = new HeadlessHost(new HostOptions { Seed = 7, InMemoryPreferences = true });
        GameAssets.Register(host.Resources);
        var build = Stopwatch.StartNew();
        BuildCourse(host.Scene);
        var load = AddLoad(host, null);
        build.Stop();
        var world = (PhysicsWorld)host.Physics;
        host.Step();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"glass bench: {world.ColliderCount} colliders, {world.BodyCount} bodies, built in {build.Elapsed.TotalMilliseconds:F0} ms"));

        var splinterBodies = 0L;
        var flying = 0L;
        var steps = StepTimes.Measure(host, world, frames, WarmUp, () =>
        {
            splinterBodies += load.LiveSplinterBodies();
            flying += load.BulletsInFlight();
        });
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"glass steps: {frames}, panes broken: {load.PanesBroken} (making a pane's splinters took {load.BreakMilliseconds / Math.Max(1, load.PanesBroken):F2} ms on average, {load.FastestBreak:F2} ms at the fastest), splinter bodies per step: {splinterBodies / (double)frames:F0}, bullets in flight per step: {flying / (double)frames:F1}, whirl at {Fmt(load.Whirl.Transform.Position)}"));
        output.WriteLine(steps.TimeLine());
        output.WriteLine(steps.PartsLine(world));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"glass p50={steps.P(0.5):F3} ms p99={steps.P(0.99):F3} ms"));
        return 0;
    }

    private static string Fmt(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F1}, {v.Y:F1}, {v.Z:F1})");

    /// <summary>One layer of the course: floor tiles and side walls as the layer builder makes them, with their look.</summary>
    private static void BuildCourse(Scene scene)
    {
        // The templates name the game's components; register them before the first load, not only in AddLoad.
        ComponentTypes.Register(GameAssembly.Assembly);
        var resources = scene.Host.Resources;
        var floor = resources.Load<ObjectTemplate>("Prefabs/Floor1")!;
        var wall = resources.Load<ObjectTemplate>("Prefabs/Wall1")!;
        for (var row = 0; row < Rows; row++)
        {
            for (var col = 0; col < Columns; col++)
                floor.Instantiate(scene, new Vector3((col - (Columns / 2)) * Cell, 0f, row * Cell), Quaternion.Identity);
            var side = ((Columns / 2) + 0.5f) * Cell;
            wall.Instantiate(scene, new Vector3(-side + 0.5f, 2f, row * Cell), Rotation.Euler(0, 90, 0));
            wall.Instantiate(scene, new Vector3(side - 0.5f, 2f, row * Cell), Rotation.Euler(0, 90, 0));
        }
    }

    /// <summary>
    /// Adds the whirl, the bullets and the driver that breaks panes and fires. <paramref name="focus"/> says where
    /// the action is (the render bench follows its camera); null keeps it at the start of the course.
    /// </summary>
    internal static GlassLoad AddLoad(EngineHost host, Func<Vector3>? focus)
    {
        ComponentTypes.Register(GameAssembly.Assembly);
        var scene = host.Scene;
        var driver = new SceneObject(scene, "Glass load").AddComponent<GlassLoad>();
        driver.Focus = focus ?? (static () => new Vector3(0f, 0f, 30f));
        driver.Pane = scene.Host.Resources.Load<ObjectTemplate>("Prefabs/GlassWall1")
            ?? throw new InvalidOperationException("The glass bench needs Prefabs/GlassWall1 in the content folder.");
        var bullet = scene.Host.Resources.Load<ObjectTemplate>("Prefabs/Bullet")
            ?? throw new InvalidOperationException("The glass bench needs Prefabs/Bullet in the content folder.");
        driver.Bullets = [.. Enumerable.Range(0, Bullets).Select(i =>
            bullet.Instantiate(scene, new Vector3(i * 2f, -50f, 0f), Quaternion.Identity).GetComponent<RigidBody>()!)];

        driver.Whirl = MakeWhirl(scene, driver.Focus() + new Vector3(0f, GameScene.WhirlScale, 0f));
        return driver;
    }

    /// <summary>The game's whirl without its controller: its ball, body and look.</summary>
    internal static RigidBody MakeWhirl(Scene scene, Vector3 at) => GameScene.MakeWhirl(scene, at).Whirl.GetComponent<RigidBody>()!;

    internal sealed class GlassLoad : Component
    {
        public Func<Vector3> Focus = null!;
        public ObjectTemplate Pane = null!;
        public RigidBody[] Bullets = [];
        public RigidBody Whirl = null!;
        public int PanesBroken;
        public double BreakMilliseconds;
        public double FastestBreak = double.MaxValue;
        private readonly List<VQ_GlassBreak> _panes = [];
        private int _step;

        public int LiveSplinterBodies() => _panes.Sum(static p => p.splinters.Count(static s => !s.IsDestroyed && s.GetComponent<RigidBody>() is not null));

        public int BulletsInFlight() => Bullets.Count(static b => b.Velocity.LengthSquared() > 1f);

        protected override void FixedUpdate()
        {
            if (_step % StepsPerBreak == 0)
                BreakTwo();
            if (_step % StepsPerVolley == 0)
                Volley(_step / StepsPerVolley);
            Steer();
            _step++;
        }

        private void BreakTwo()
        {
            foreach (var old in _panes)
                Scene.Destroy(old.SceneObject);
            _panes.Clear();
            var at = Focus();
            // The whirl starts each round where the panes stand, so it rolls among the falling splinters.
            Whirl.Transform.Position = at + new Vector3(0f, 1f, 0f);
            Whirl.Velocity = new Vector3(0f, 0f, 8f);
            foreach (var x in new[] { -12f, 12f })
            {
                var pane = Pane.Instantiate(Scene, at + new Vector3(x, 2f, 14f), Quaternion.Identity);
                var glass = pane.GetComponent<VQ_GlassBreak>()!;
                var t = Stopwatch.GetTimestamp();
                pane.GetComponent<VQ_Item>()!.doBreak();
                var ms = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                BreakMilliseconds += ms;
                FastestBreak = Math.Min(FastestBreak, ms);
                _panes.Add(glass);
                PanesBroken++;
            }
        }

        private void Volley(int volley)
        {
            var target = Whirl.Transform.Position;
            for (var i = 0; i < Bullets.Length; i++)
            {
                // A ring of muzzles round the whirl, turning a little with every volley.
                var angle = (i * 360f / Bullets.Length) + (volley * 7f);
                var from = target + (Vector3.Transform(Vector3.UnitZ, Rotation.Euler(0f, angle, 0f)) * 14f) + new Vector3(0f, 2f, 0f);
                var b = Bullets[i];
                b.Transform.Position = from;
                b.Velocity = Vector3.Normalize(target - from) * 40f;
            }
        }

        private void Steer()
        {
            var side = MathF.Sin(_step * 0.05f) * 8f;
            Whirl.AddForce(new Vector3(side, 0f, 6f), ForceMode.Acceleration);
        }
    }
}
