/*
 * Builds a self-running scene in code: Build lays out the course, sparks, light, camera and
 * overlays in one pass, and the small components below then animate it from their own Start and
 * Update. Every solid piece goes through Block, which hangs it under the Course object. The layers
 * descend along +z, 170 units apart in z and 6 in height. DemoGlide repeats those two numbers to
 * keep the camera above the right layer, so they have to change together with the constants here.
 */
using Spindrop.Assets;

namespace Spindrop.Demo;

/// <summary>
/// The window's show piece (<c>--demo</c>): three stepped layers of tiles with walls, glass panes, standing
/// objects, a repeating spark burst, Latin and Cyrillic text, a day sky and a camera gliding down the course.
/// </summary>
public static class DemoScene
{
    private const float Cell = 10f;
    private const int Columns = 7;
    private const int Rows = 16;
    private const float LayerDrop = 6f;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var host = scene.Host;
        // A missing built-in mesh throws here, before any object has been added to the scene.
        var box = DemoShapes.Box(host);
        var sphere = DemoShapes.Sphere(host);
        var cylinder = DemoShapes.Cylinder(host);
        var quad = DemoShapes.Quad(host);

        // Each material is one instance shared by all blocks of its kind, so changing it later
        // recolours them together.
        var floorA = new Material { Name = "FloorA", Color = Color.ParseHex("#5f7894")!.Value };
        var floorB = new Material { Name = "FloorB", Color = Color.ParseHex("#8a9bb0")!.Value };
        var floorC = new Material { Name = "FloorC", Color = Color.ParseHex("#8fae7a")!.Value };
        var wall = new Material { Name = "Wall", Color = Color.ParseHex("#b5835a")!.Value };
        var glass = new Material { Name = "Glass", Color = new Color(0.45f, 0.95f, 0.9f, 0.4f), Transparent = true };
        var tower = new Material { Name = "Tower", Color = Color.ParseHex("#5a5f6e")!.Value };
        var gem = new Material { Name = "Gem", Color = Color.ParseHex("#e0306a")!.Value, Emission = new Color(0.35f, 0.05f, 0.12f) };
        var gold = new Material { Name = "Gold", Color = Color.ParseHex("#f2c14e")!.Value, Emission = new Color(0.25f, 0.18f, 0.02f) };

        var course = new SceneObject(scene, "Course");
        for (var layer = 0; layer < 3; layer++)
        {
            var y = -layer * LayerDrop;
            // Sixteen rows take 160 units and one empty cell follows, so the layers start at z =
            // 0, 170 and 340.
            var z0 = layer * ((Rows * Cell) + Cell);
            for (var row = 0; row < Rows; row++)
            {
                // The top layer and the first four rows of the others stay whole. Elsewhere the
                // remainder test picks the same holes on every run: layer 1, row 6, column 1 gives
                // 42 + 3 + 1 = 46, a multiple of 23, so that tile is left out.
                for (var col = 0; col < Columns; col++)
                {
                    // A hole here and there, as on a real course.
                    if (layer > 0 && row > 3 && (row * 7 + col * 3 + layer) % 23 == 0)
                        continue;
                    // Integer division makes the middle column 3, so columns 0 to 6 land at x =
                    // -30 to 30. An even column count would put the course off centre.
                    var x = (col - (Columns / 2)) * Cell;
                    var m = layer == 2 ? floorC : ((row + col) % 2 == 0 ? floorA : floorB);
                    Block(scene, course, "Floor", box, m, new Vector3(x, y - 0.5f, z0 + (row * Cell)), new Vector3(Cell, 1f, Cell));
                }
                // Half a cell beyond the outermost tile centres, which is the floor's edge at x =
                // 35.
                var side = ((Columns / 2) + 0.5f) * Cell;
                Block(scene, course, "Wall", box, wall, new Vector3(-side, y + 1.5f, z0 + (row * Cell)), new Vector3(1f, 3f, Cell));
                Block(scene, course, "Wall", box, wall, new Vector3(side, y + 1.5f, z0 + (row * Cell)), new Vector3(1f, 3f, Cell));
            }
            for (var g = 0; g < 3; g++)
            {
                // Panes stand at x = -22, 0 and 22 on the seam between rows 11 and 12; the outer
                // two are turned by -20 and 20 degrees.
                var pane = Block(scene, course, "GlassWall", quad, glass, new Vector3((g - 1) * 2.2f * Cell, y + 2f, z0 + (11 * Cell) + 5f), new Vector3(Cell * 0.9f, 4f, 1f));
                pane.Transform.Rotation = Rotation.Euler(0f, g == 1 ? 0f : 20f * (g - 1), 0f);
            }
            for (var t = 0; t < 2; t++)
            {
                var baseObj = Block(scene, course, "Tower", cylinder, tower, new Vector3((t == 0 ? -2 : 2) * Cell, y + 2f, z0 + ((13 + t) * Cell)), new Vector3(3f, 2f, 3f));
                // Position and scale are only placeholders here: the head is moved under its tower
                // next and then placed in the tower's local space. The tower's scale of (3, 2, 3)
                // multiplies those values, so 1.4 up becomes 2.8 units and the head measures 1.8
                // by 1 by 1.8.
                var head = Block(scene, course, "Head", box, gold, Vector3.Zero, Vector3.One);
                head.Transform.SetParent(baseObj.Transform, false);
                head.Transform.LocalPosition = new Vector3(0f, 1.4f, 0f);
                head.Transform.LocalScale = new Vector3(0.6f, 0.5f, 0.6f);
                head.AddComponent<DemoSpin>().DegreesPerSecond = 60f;
            }
            for (var b = 0; b < 5; b++)
            {
                // The five run diagonally, from x = -24 in row 6 to x = 24 in row 14, two rows
                // apart.
                var bonus = Block(scene, course, "Diamond", sphere, gem, new Vector3((b - 2) * 12f, y + 1.5f, z0 + ((6 + (b * 2)) * Cell)), new Vector3(1.6f, 1.6f, 1.6f));
                bonus.AddComponent<DemoSpin>().DegreesPerSecond = 90f;
            }
        }

        var sparks = new SceneObject(scene, "Sparks");
        sparks.Transform.Position = new Vector3(0f, 0.5f, 150f);
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Burst = 160;
        ps.EmissionRate = 30f;
        ps.SetFlight(lifetime: 1.4f, speed: 9f, spread: 40f, gravity: 0.8f);
        ps.SetLook(0.9f, 0.15f, new Color(1f, 0.55f, 0.12f, 1f), new Color(0.8f, 0.1f, 0.02f, 0f), additive: true);
        // Slightly longer than the 1.4 lifetime, so one burst has died out before the next begins.
        sparks.AddComponent<DemoBurstAgain>().Every = 1.5f;

        var light = new SceneObject(scene, "Light");
        light.Transform.Rotation = Rotation.Euler(50f, 30f, 0f);
        light.AddComponent<DirectionalLight>();

        var camObj = new SceneObject(scene, "Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.SkyMaterial = GameSkies.Get("SkyBoxs/SkyBox_Sky_2");
        cam.FogStart = 120f;
        cam.FogEnd = 380f;
        camObj.AddComponent<DemoGlide>();

        var text = new SceneObject(scene, "Caption").AddComponent<ScreenText>();
        text.Text = "Spindrop — demo\nВертушка катится вниз по ступеням";
        text.Position = new Vector2(24f, 20f);
        text.Size = 30f;
        text.Background = new Color(0f, 0f, 0f, 0.35f);
        new SceneObject(scene, "Status").AddComponent<DemoStatus>();
    }

    /// <summary>
    /// The position is assigned after parenting because SetParent is told not to keep the world
    /// placement; set earlier, it would be reread as relative to the parent. The scale is local,
    /// and equals the world scale only while the parent is unscaled, as Course is.
    /// </summary>
    private static SceneObject Block(Scene scene, SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var o = new SceneObject(scene, name);
        o.Transform.SetParent(parent.Transform, false);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }
}

/// <summary>Turns its object about the vertical axis.</summary>
internal sealed class DemoSpin : Component
{
    public float DegreesPerSecond = 45f;

    /// <summary>
    /// Scaling by the frame time keeps the speed independent of the frame rate, and world space
    /// keeps the axis upright even under a tilted parent.
    /// </summary>
    protected override void Update() => Transform.Rotate(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime, Space.World);
}

/// <summary>Starts its particle systems again every few seconds.</summary>
internal sealed class DemoBurstAgain : Component
{
    public float Every = 2f;
    private float _next;

    protected override void Start() => _next = Time.GameTime + Every;

    protected override void Update()
    {
        if (Time.GameTime < _next)
            return;
        // Counted from now rather than from the missed deadline, so a long stall leads to one
        // restart and not a string of them.
        _next = Time.GameTime + Every;
        GetComponent<ParticleSystem>()?.Play();
    }
}

/// <summary>Glides the camera down the course the way the game's camera follows the whirl.</summary>
internal sealed class DemoGlide : Component
{
    public float Speed = 14f;

    // Starts near the first step, so the first frames already show two layers and the drop between them.
    private float _z = 105f;

    /// <summary>
    /// Places the camera from the starting _z, without waiting for an Update to advance it.
    /// </summary>
    protected override void Start() => Place();

    protected override void Update()
    {
        _z += Speed * Time.DeltaTime;
        if (_z > 480f)
            _z = 5f;
        Place();
    }

    private void Place()
    {
        // The layer under the followed point sets the height; the step between layers is eased.
        var layerLength = 170f;
        var k = _z / layerLength;
        // The whole part of k counts the layers passed, and the last 8 % of each layer (13.6
        // units) eases into the next drop. At _z = 163.2, k is 0.96, the eased part is 0.5 and the
        // height is -3; at 170 the floor takes over at -6 without a jump.
        var height = -6f * (MathF.Floor(k) + SmoothStep(MathX.Clamp01(((k % 1f) - 0.92f) / 0.08f)));
        Transform.Position = new Vector3(0f, height + 20f, _z - 26f);
        Transform.Rotation = Rotation.Euler(25f, 0f, 0f);
    }

    private static float SmoothStep(float t) => t * t * (3f - (2f * t));
}

/// <summary>A status line at the bottom right: frame rate and what the renderer drew.</summary>
internal sealed class DemoStatus : ScreenOverlay
{
    /// <summary>
    /// Running average of the frame time in seconds. It starts above zero and only moves towards
    /// positive samples, so the division in Paint is never by zero.
    /// </summary>
    private float _smoothed = 1f / 60f;

    protected override void Paint(IScreenPainter painter)
    {
        if (Time.UnscaledDeltaTime > 0f)
            _smoothed += (Time.UnscaledDeltaTime - _smoothed) * 0.1f;
        // Each frame moves the average a tenth of the way: after steady 60 fps, a single 0.1 s
        // frame lifts it from 0.0167 to 0.025, shown as 40 fps.
        var line = $"{1f / _smoothed:f0} fps · frame {Time.FrameCount}";
        var size = painter.MeasureText(line, 20f);
        var screen = painter.ScreenSize;
        // The box is 16 wider and 10 taller than the text, which leaves 12 units to the right
        // screen edge and 14 to the bottom.
        var box = new ScreenRect(screen.X - size.X - 28f, screen.Y - size.Y - 24f, size.X + 16f, size.Y + 10f);
        painter.FillRect(box, new Color(0.05f, 0.08f, 0.12f, 0.6f));
        painter.StrokeRect(box, new Color(1f, 1f, 1f, 0.5f));
        painter.DrawText(line, new Vector2(box.X + 8f, box.Y + 5f), 20f, Color.White);
    }
}
