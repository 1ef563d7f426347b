/*
 * Measures frame times and draw calls while a large course is drawn in a window, with physics or
 * breaking glass beside it when asked. Run has Build fill the scene, adds the optional load, then
 * lets the host run while a FrameFinished handler gathers one sample per frame after the warm-up;
 * the report is worked out from those lists. Components added by Build keep the scene moving:
 * BenchCamera travels down the layers, BenchSplinters throws shards ahead of it, BenchUnpause lets
 * the game run under its open screens and BenchCaption renews the overlay. LayerZ, Cell and
 * LayerDrop tie the drawn course, the camera and the glass floors together.
 */
using System.Globalization;
using Spindrop.Assets;
using Spindrop.Demo;
using Spindrop.Engine.Raylib;

namespace Spindrop.Bench;

/// <summary>
/// The render bench (<c>bench --scene render</c>): a full-size course in the window at 1280 × 720 with vsync off
/// and no frame cap (4 layers of 11 × 250 floor tiles with side walls and glass, about 13,000 objects), 400 falling splinters,
/// a text overlay, the game's screens with every panel open, and the camera travelling down the course. Prints
/// frame-time percentiles and draw calls.
/// </summary>
public static class RenderBench
{
    public const int Layers = 4;
    public const int Columns = 11;
    public const int Rows = 250;
    public const int Splinters = 400;
    /// <summary>
    /// Length and width of a floor tile; the camera path and the glass load's floor boxes are
    /// worked out from it as well.
    /// </summary>
    private const float Cell = 10f;
    private const float LayerDrop = 8f;
    private const int WarmUpFrames = 30;

    /// <summary>Runs the bench for <paramref name="frames"/> measured frames; returns the exit code (1 when no window opens).</summary>
    public static int Run(int frames, TextWriter output, HostOptions? options = null, bool withPhysics = false, bool withGlass = false)
    {
        ArgumentNullException.ThrowIfNull(output);
        // Zero or a negative count becomes one frame, where PhysicsBench refuses it.
        frames = Math.Max(1, frames);
        using var host = new WindowHost(options ?? new HostOptions { Seed = 1, InMemoryPreferences = true }, new WindowSettings { VSync = false, Resizable = false, FrameCap = 0, QuietWhenIdle = false });
        GameAssets.Register(host.Resources);
        // The scene must be built before the glass load is added, because that load asks for the
        // main camera's position at once.
        var counts = Build(host.Scene);
        // The mixed bench: the physics bench's load steps beside the drawing, sharing the cores as in the game.
        var world = withPhysics ? PhysicsBench.AddLoad(host).World : null;
        // The glass bench's load in play where the camera looks: panes shattering, bullets, the whirl.
        if (withGlass)
            world = AddGlassLoad(host);
        var times = new List<double>(frames);
        var draws = new List<FrameDraws>(frames);
        host.FrameFinished += f =>
        {
            if (f.Index < WarmUpFrames)
            {
                // On the last warm-up frame, index 29, the physics phase totals go back to zero,
                // so the sums printed later cover the same frames as the time and draw lists.
                if (f.Index == WarmUpFrames - 1)
                    world?.ResetPhaseTimes();
                return;
            }
            times.Add(f.Milliseconds);
            draws.Add(f.Draws);
        };
        // The warm-up frames are added on top, so that a full run still measures the number of
        // frames asked for.
        var exit = host.Run(frames + WarmUpFrames);
        // A failing exit code is passed on. A clean exit without one measured frame, such as a
        // window closed during the warm-up, becomes 1, and the averages below never see an empty
        // list.
        if (exit != 0 || times.Count == 0)
            return exit == 0 ? 1 : exit;

        var ci = CultureInfo.InvariantCulture;
        times.Sort();
        // Nearest rank, which needs the list sorted first: with 200 frames, 0.99 gives ceil(198) -
        // 1 = 197, the 198th shortest time. The clamp keeps the index inside the list.
        double P(double q) => times[Math.Clamp((int)Math.Ceiling(q * times.Count) - 1, 0, times.Count - 1)];
        var drawMean = draws.Average(static d => d.DrawCalls + d.UiBatches);
        var drawMax = draws.Max(static d => d.DrawCalls + d.UiBatches);
        var pairsMean = draws.Average(static d => d.Scene.VisiblePairs);
        var pairsMin = draws.Min(static d => d.Scene.VisiblePairs);
        // Counts frames where batching did worse than one draw per (mesh, material) pair; the 2
        // allows for the sky and the particles.
        var over = draws.Count(static d => d.DrawCalls > d.Scene.VisiblePairs + 2);
        output.WriteLine(string.Format(ci, "render bench: 1280x720, vsync off, {0} frames measured after {1} warm-up frames", times.Count, WarmUpFrames));
        output.WriteLine(string.Format(ci, "objects: {0} ({1} floor tiles, {2} walls, {3} glass panes, {4} splinters)", counts.Total, counts.Tiles, counts.Walls, counts.Glass, Splinters));
        output.WriteLine(string.Format(ci, "visible per frame: {0:f0} objects, {1:f1} (mesh, material) pairs (min {2})", draws.Average(static d => d.Scene.Visible), pairsMean, pairsMin));
        output.WriteLine(string.Format(ci, "frame time: p50={0:f2} ms p90={1:f2} ms p99={2:f2} ms max={3:f2} ms", P(0.5), P(0.9), P(0.99), times[^1]));
        output.WriteLine(string.Format(ci, "draw calls per frame: mean {0:f1}, max {1} (3D {2:f1} incl. sky and particles, screen UI {3:f1}); frames with more 3D draws than visible pairs + sky + particles: {4}",
            drawMean, drawMax, draws.Average(static d => d.DrawCalls), draws.Average(static d => d.UiBatches), over));
        if (world is not null)
        {
            // The sum of all phases is divided in two ways, since steps and frames need not match:
            // 450 ms over 150 steps and 300 frames is 3 ms a step but 1.5 ms a frame. Max keeps a
            // run without any step from dividing by zero.
            var stepped = Enum.GetValues<PhysicsWorld.StepPhase>().Sum(world.PhaseMilliseconds);
            output.WriteLine(string.Format(ci, "physics beside it: {0} colliders, {1} steps measured, {2:f3} ms per step on average, {3:f2} ms per frame",
                world.ColliderCount, world.PhaseSteps, stepped / Math.Max(1, world.PhaseSteps), stepped / times.Count));
            output.WriteLine("step parts, mean ms: " + string.Join(' ', Enum.GetValues<PhysicsWorld.StepPhase>().Select(ph =>
                string.Format(ci, "{0}={1:f3}", ph.ToString().ToLowerInvariant(), world.PhaseMilliseconds(ph) / Math.Max(1, world.PhaseSteps)))));
        }
        output.WriteLine(string.Format(ci, "render p50={0:f2} ms p99={1:f2} ms draws={2:f1}", P(0.5), P(0.99), drawMean));
        return 0;
    }

    internal readonly record struct Counts(int Tiles, int Walls, int Glass)
    {
        /// <summary>
        /// With the constants above this is 11,000 tiles + 2,000 walls + 300 panes + 400 splinters
        /// = 13,700. Layer roots, light, camera and screens are not counted.
        /// </summary>
        public int Total => Tiles + Walls + Glass + Splinters;
    }

    /// <summary>
    /// Builds everything that is drawn, without colliders, and returns the counts for the report.
    /// Physics loads are added by Run afterwards.
    /// </summary>
    internal static Counts Build(Scene scene)
    {
        var host = scene.Host;
        var box = DemoShapes.Box(host);
        var quad = DemoShapes.Quad(host);
        string[] floorColours = ["#6a8caf", "#7f9fbf", "#8fae7a", "#a39274", "#7d8aa0"];
        var floors = floorColours.Select(static (c, i) => new Material { Name = "Floor" + (i + 1), Color = Color.ParseHex(c)!.Value }).ToArray();
        var walls = new[] { new Material { Name = "WallA", Color = Color.ParseHex("#b5835a")!.Value }, new Material { Name = "WallB", Color = Color.ParseHex("#8c6a4f")!.Value } };
        var glass = new Material { Name = "Glass", Color = new Color(0.55f, 0.8f, 1f, 0.32f), Transparent = true };
        int tiles = 0, wallCount = 0, glassCount = 0;
        for (var layer = 0; layer < Layers; layer++)
        {
            var y = -layer * LayerDrop;
            var z0 = LayerZ(layer);
            var root = new SceneObject(scene, "Layer" + layer);
            for (var row = 0; row < Rows; row++)
            {
                var z = z0 + (row * Cell);
                // Integer division shifts the colours by one every 7 rows: row 15, column 4 of
                // layer 1 gives (2 + 4 + 1) % 5 = 2, the third colour.
                for (var col = 0; col < Columns; col++)
                {
                    // Every template copies its own material, as instantiated templates do: batching must go by value.
                    var m = floors[(row / 7 + col + layer) % floors.Length].Clone();
                    Block(scene, root, box, m, new Vector3((col - (Columns / 2)) * Cell, y - 0.5f, z), new Vector3(Cell, 1f, Cell));
                    tiles++;
                }
                // Half of 11 columns is 5, so tile centres run from -50 to 50 and the walls stand
                // at -55 and 55, on the outer edges. An even column count would put the tiles off
                // centre between the walls.
                var side = ((Columns / 2) + 0.5f) * Cell;
                // Unlike the tiles, walls share two material instances, changing over every 3
                // rows; the panes and splinters share a single one.
                var w = walls[(row / 3) % 2];
                Block(scene, root, box, w, new Vector3(-side, y + 1.5f, z), new Vector3(1f, 3f, Cell));
                Block(scene, root, box, w, new Vector3(side, y + 1.5f, z), new Vector3(1f, 3f, Cell));
                wallCount += 2;
                // Rows 5, 15 and so on to 245: 25 rows a layer with three panes each, at x = -30,
                // 0 and 30.
                if (row % 10 == 5)
                {
                    for (var g = 0; g < 3; g++)
                    {
                        Block(scene, root, quad, glass, new Vector3((g - 1) * 3 * Cell, y + 2f, z + 5f), new Vector3(Cell * 0.9f, 4f, 1f));
                        glassCount++;
                    }
                }
            }
        }

        var shards = new SceneObject(scene, "Splinters");
        var random = new Random(7);
        var splinters = new Transform[Splinters];
        for (var i = 0; i < Splinters; i++)
        {
            // One corner leans along x and the other along y, so the triangle keeps some area:
            // (0.5, 0.1) and (0.1, 0.5) give a cross product of 0.25 - 0.01 = 0.24.
            var b = new Vector3(0.3f + ((float)random.NextDouble() * 0.5f), (float)random.NextDouble() * 0.3f, 0f);
            var c = new Vector3((float)random.NextDouble() * 0.3f, 0.3f + ((float)random.NextDouble() * 0.5f), 0f);
            // All shards start at zero; BenchSplinters throws them to their real places on its
            // first update that finds a camera.
            var o = Block(scene, shards, DemoShapes.Splinter(b, c), glass, Vector3.Zero, new Vector3(3f, 3f, 1f));
            o.Name = "Glass Splinter";
            splinters[i] = o.Transform;
        }
        shards.AddComponent<BenchSplinters>().Parts = splinters;

        var light = new SceneObject(scene, "Light");
        light.Transform.Rotation = Rotation.Euler(50f, 30f, 0f);
        light.AddComponent<DirectionalLight>();

        var camObj = new SceneObject(scene, "Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.SkyMaterial = GameSkies.Get("SkyBoxs/SkyBox_Sky_1");
        cam.FogStart = 150f;
        cam.FogEnd = 450f;
        camObj.AddComponent<BenchCamera>();

        var text = new SceneObject(scene, "Overlay").AddComponent<ScreenText>();
        text.Position = new Vector2(16f, -16f);
        text.Size = 22f;
        text.Background = new Color(0f, 0f, 0f, 0.4f);
        // The caption looks for the ScreenText on its own object, so both must sit on the same
        // one.
        text.SceneObject.AddComponent<BenchCaption>();

        // The game's screens over it all, every panel open: the strip, the middle panel, the info and the menu.
        GameScene.BuildScreens(scene);
        Spindrop.Game.VQGlbOptions.isShowInfo = true;
        Spindrop.Game.VQGlbOptions.isShowMenu = true;
        // The screens pause the game as they start, as on the first screen; the bench's course keeps running under them.
        text.SceneObject.AddComponent<BenchUnpause>();
        return new Counts(tiles, wallCount, glassCount);
    }

    private static PhysicsWorld AddGlassLoad(EngineHost host)
    {
        // The drawn course has no colliders: each layer gets one floor box under its tiles for the splinters to land on.
        for (var layer = 0; layer < Layers; layer++)
        {
            var floor = new SceneObject(host.Scene, "Layer floor " + layer);
            // Tile centres run from 0 to 2,490 within a layer, so the box is centred at 1,245. At
            // 2,500 long it ends flush with the outer tile edges, and its top lies at the layer's
            // floor level.
            floor.Transform.Position = new Vector3(0f, (-layer * LayerDrop) - 0.5f, LayerZ(layer) + ((Rows - 1) * Cell / 2f));
            floor.AddComponent<BoxCollider>().Size = new Vector3(Columns * Cell, 1f, Rows * Cell);
        }
        // The load calls this again at each break, so new panes appear where the camera has got
        // to. AddLoad also calls it once during setup to place the whirl, which the first break
        // then moves.
        GlassBench.AddLoad(host, static () =>
        {
            // Where the camera's view meets the floor: it looks down 25 degrees from 20 above, some 43 ahead.
            var cam = Camera.Main?.Transform.Position ?? Vector3.Zero;
            return new Vector3(0f, cam.Y - 20f, cam.Z + 34f);
        });
        return (PhysicsWorld)host.Physics;
    }

    /// <summary>
    /// A layer is 2,500 long and one empty cell follows it, so layers start at 0, 2,510, 5,020 and
    /// 7,530.
    /// </summary>
    internal static float LayerZ(int layer) => layer * ((Rows * Cell) + Cell);

    private static SceneObject Block(Scene scene, SceneObject parent, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(scene, mesh.Name);
        // The parent is set before the local values, which are therefore relative to it. Callers
        // never move the parents, so they pass course coordinates directly.
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }

    /// <summary>Follows the course at the whirl's pace, from the default camera view.</summary>
    private sealed class BenchCamera : Component
    {
        private float _z;

        protected override void Update()
        {
            // Unscaled time keeps the camera moving whatever the game's time scale. At 40 units a
            // second a lap of 10,030 units takes about 250 seconds, then starts over.
            _z += 40f * Time.UnscaledDeltaTime;
            var total = LayerZ(Layers) - Cell;
            if (_z > total)
                _z = 0f;
            // At _z = 5,100 this gives layer 2, so the camera sits at -16 + 20 = 4. The height
            // jumps by LayerDrop between layers, and AddGlassLoad relies on the constant 20 above
            // the floor.
            var layer = Math.Min(Layers - 1, (int)(_z / LayerZ(1)));
            Transform.Position = new Vector3(0f, (-layer * LayerDrop) + 20f, _z - 26f);
            Transform.Rotation = Rotation.Euler(25f, 0f, 0f);
        }
    }

    /// <summary>Splinters falling and tumbling in front of the camera, thrown up again when they land.</summary>
    private sealed class BenchSplinters : Component
    {
        public Transform[] Parts = [];
        private Vector3[] _velocity = [];
        private Vector3[] _spin = [];
        private readonly Random _random = new(11);

        protected override void Update()
        {
            // A long frame counts as 0.05 s at most, so a stall can't fling the splinters far in
            // one move.
            var dt = MathF.Min(Time.UnscaledDeltaTime, 0.05f);
            var cam = Camera.Main;
            if (cam is null)
                return;
            // Runs on the first update with a camera, and again should Parts change length: both
            // arrays are made to match and every splinter is thrown.
            if (_velocity.Length != Parts.Length)
            {
                _velocity = new Vector3[Parts.Length];
                _spin = new Vector3[Parts.Length];
                for (var i = 0; i < Parts.Length; i++)
                    Throw(i, cam.Transform.Position);
            }
            for (var i = 0; i < Parts.Length; i++)
            {
                var t = Parts[i];
                // Speed is updated before position, so the new speed already counts in this
                // frame's move. No physics body is involved.
                _velocity[i] += new Vector3(0f, -9.81f * dt, 0f);
                t.Position += _velocity[i] * dt;
                t.Rotate(_spin[i] * dt);
                // The camera is 20 above its layer, so this is 20 below the floor: splinters fall
                // through the drawn tiles and are reused once well under them.
                if (t.Position.Y < cam.Transform.Position.Y - 40f)
                    Throw(i, cam.Transform.Position);
            }
        }

        private void Throw(int i, Vector3 eye)
        {
            var r = (float)_random.NextDouble();
            // Starts up to 20 to either side, 5 to 15 below the eye and 30 to 70 ahead of it.
            Parts[i].Position = eye + new Vector3(((float)_random.NextDouble() - 0.5f) * 40f, -15f + (r * 10f), 30f + ((float)_random.NextDouble() * 40f));
            // The forward speed of 20 to 40 goes along with the camera's 40, so the splinters stay
            // in view for longer before it passes them.
            _velocity[i] = new Vector3(((float)_random.NextDouble() - 0.5f) * 6f, 4f + ((float)_random.NextDouble() * 6f), 20f + ((float)_random.NextDouble() * 20f));
            _spin[i] = new Vector3((float)_random.NextDouble() * 360f, (float)_random.NextDouble() * 360f, (float)_random.NextDouble() * 180f);
        }
    }

    private sealed class BenchUnpause : Component
    {
        /// <summary>
        /// The pause is lifted only once; if something pauses the game later, this component leaves
        /// it paused.
        /// </summary>
        private bool _done;

        protected override void Update()
        {
            if (_done)
                return;
            _done = true;
            Spindrop.Game.VQGlbOptions.isGamePause = false;
        }
    }

    private sealed class BenchCaption : Component
    {
        protected override void Update()
        {
            // The text differs from frame to frame, so the overlay's changing text is part of the
            // measured load.
            var text = GetComponent<ScreenText>();
            if (text is not null)
                text.Text = string.Create(CultureInfo.InvariantCulture, $"Render bench · кадр {Time.FrameCount} · {Time.UnscaledDeltaTime * 1000f:f1} ms");
        }
    }
}
