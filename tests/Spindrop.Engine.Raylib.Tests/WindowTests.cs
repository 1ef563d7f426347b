/*
 * Runs real windows through WindowHost and judges the result by the pixels of the screenshot
 * written at the end of a run. A typical test builds a scene in code, calls Run for a few frames,
 * lets the host be disposed, then loads the PNG and counts or samples colours. Small components at
 * work inside the run change settings, swap skies or paint the overlay, because those steps have
 * to happen between frames. Put supplies unlit boxes, so their colours reach the picture without
 * shading. Pixel positions in the assertions follow from the window size and the camera's view, so
 * changing either means working them out again.
 */
namespace Spindrop.Engine.Raylib.Tests;

public sealed class WindowTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own folder and
    /// Dispose removes only that test's pictures.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("spindrop-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DisplayFact]
    public void An_object_at_plus_x_appears_on_the_right_of_the_picture_and_minus_x_on_the_left()
    {
        var png = Path.Combine(_dir, "mirror.png");
        int exit;
        // The block ends before the picture is read, so the host is already disposed then; the
        // exit code is kept outside it for the assertion.
        using (var host = new WindowHost(new HostOptions { Seed = 1, InMemoryPreferences = true }, new WindowSettings { Width = 640, Height = 360 }))
        {
            var cam = new SceneObject(host.Scene, "Camera").AddComponent<Camera>();
            cam.ClearColor = Color.Black;
            cam.Fog = false;
            var light = new SceneObject(host.Scene, "Light").AddComponent<DirectionalLight>();
            light.Transform.Rotation = Rotation.Euler(30f, 0f, 0f);
            // The boxes are 2 wide, so red spans x 3 to 5 and blue -5 to -3: neither touches the
            // middle column, which is why the wrong half can be required to hold exactly none of
            // its colour.
            Put(host.Scene, new Vector3(4f, 0f, 12f), new Color(1f, 0f, 0f));
            Put(host.Scene, new Vector3(-4f, 0f, 12f), new Color(0f, 0f, 1f));
            // Above the axis: green must come out in the upper half.
            Put(host.Scene, new Vector3(0f, 3f, 12f), new Color(0f, 1f, 0f));
            exit = host.Run(frames: 3, screenshotPath: png);
        }

        Assert.Equal(0, exit);
        var image = ScreenshotImage.Load(png);
        // The first argument of CountDominant picks the channel (0 red, 2 blue) and the other two
        // bound the columns, so a mirrored picture fails both the count and the zero check.
        var half = image.Width / 2;
        Assert.True(image.CountDominant(0, half, image.Width) > 500, "red (+x) is not on the right");
        Assert.Equal(0, image.CountDominant(0, 0, half));
        Assert.True(image.CountDominant(2, 0, half) > 500, "blue (−x) is not on the left");
        Assert.Equal(0, image.CountDominant(2, half, image.Width));
        var greenTop = 0;
        // Row 0 is the top. The green box spans y 2 to 4 with its front 11 away; with a 30° half
        // view that is about rows 67 to 123 of the middle column, well over the 10 asked for and
        // all above row 180.
        for (var y = 0; y < image.Height / 2; y++)
        {
            var c = image.At(half, y);
            if (c.G > 100 && c.R < 80 && c.B < 80)
                greenTop++;
        }
        Assert.True(greenTop > 10, "green (+y) is not in the upper half");
    }

    [DisplayFact]
    public void A_window_size_the_screen_lacks_shrinks_to_fit_and_the_display_settings_change_while_it_runs()
    {
        using var host = new WindowHost(new HostOptions { Seed = 1, InMemoryPreferences = true }, new WindowSettings { Width = 400, Height = 300 });
        new SceneObject(host.Scene, "Camera").AddComponent<Camera>();
        var changer = new SceneObject(host.Scene, "Changer").AddComponent<DisplayChanger>();
        // Six frames let the changer reach its fourth update, where it reads back what the
        // requests of its first update led to.
        Assert.Equal(0, host.Run(frames: 6));

        Assert.True(changer.Accepted);
        var (w, h, mw, mh) = changer.Seen;
        Assert.InRange(w, 1, mw);
        // The next check allows for rounding: one pixel too many in height shifts w × 4 - h × 5 by
        // 5, one in width by 4. A size of 1350 by 1080 gives 5400 - 5400 = 0.
        Assert.InRange(h, 1, mh);
        // Shrunk keeping its shape: 5 by 4, within a pixel.
        Assert.InRange(w * 4 - (h * 5), -5, 5);
        Assert.False(changer.VSyncAfter);
        Assert.Equal(30, host.Pacer!.CapHz);
        Assert.NotEmpty(changer.Sizes);
    }

    /// <summary>
    /// Asks for the changes from inside the running loop, then looks at the window itself some
    /// frames later. The starting values of its fields would fail the assertions, so a changer that
    /// never ran cannot pass for a working one.
    /// </summary>
    private sealed class DisplayChanger : Component
    {
        public bool Accepted;
        /// <summary>
        /// Starts true so that only a real reading of the window state can turn it false.
        /// </summary>
        public bool VSyncAfter = true;
        public (int W, int H, int MonitorW, int MonitorH) Seen;
        public IReadOnlyList<(int Width, int Height)> Sizes = [];
        private int _frame;

        protected override void Update()
        {
            _frame++;
            // The counter goes up before the test, so the first update is frame 1. The size asked
            // for, 5000 by 4000, has the 5 by 4 shape the test later looks for.
            if (_frame == 1)
            {
                Sizes = Application.WindowSizes;
                Accepted = Application.RequestWindowSize(5000, 4000);
                Application.VSync = false;
                Application.SetFrameCap(30);
            }
            // Three updates after the request, leaving the window time to take its new size. The
            // values come from raylib rather than from Application, so they show the window's
            // state and not just the stored wish.
            if (_frame == 4)
            {
                var m = Raylib_cs.Raylib.GetCurrentMonitor();
                Seen = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), Raylib_cs.Raylib.GetMonitorWidth(m), Raylib_cs.Raylib.GetMonitorHeight(m));
                VSyncAfter = Raylib_cs.Raylib.IsWindowState(Raylib_cs.ConfigFlags.VSyncHint);
            }
        }
    }

    [DisplayFact]
    public void The_screen_ui_paints_over_the_3d_picture_in_screen_pixels_in_order()
    {
        var png = Path.Combine(_dir, "overlay.png");
        using (var host = new WindowHost(new HostOptions { Seed = 1, InMemoryPreferences = true }, new WindowSettings { Width = 400, Height = 300 }))
        {
            var cam = new SceneObject(host.Scene, "Camera").AddComponent<Camera>();
            cam.ClearColor = Color.Black;
            // A white wall filling the view: the overlay must land on top of it.
            Put(host.Scene, new Vector3(0f, 0f, 5f), Color.White, new Vector3(40f, 40f, 1f));
            var image = new Texture(2, 2);
            image.Fill(new Color(0f, 1f, 0f));
            var late = new SceneObject(host.Scene, "Late").AddComponent<PaintOverlay>();
            // This overlay is created first yet must paint last, so the picture proves that Order
            // decides and not the order of creation.
            late.Order = 1;
            late.Draw = p => p.DrawImage(image, new ScreenRect(300f, 200f, 50f, 50f), Color.White);
            var early = new SceneObject(host.Scene, "Early").AddComponent<PaintOverlay>();
            early.Draw = p =>
            {
                // Covers x 10 to 50 and y 10 to 40, so the pixel sampled at (30, 25) is its
                // centre, and a shift or scale of the overlay's units would show.
                p.FillRect(new ScreenRect(10f, 10f, 40f, 30f), new Color(1f, 0f, 0f));
                // Covered by the image, which paints later.
                p.FillRect(new ScreenRect(310f, 210f, 20f, 20f), new Color(0f, 0f, 1f));
                // Cyrillic letters, so the font has to hold more than Latin ones. Black on the
                // white wall lets the test find the text by counting dark pixels in the 60 by 40
                // area from (100, 100).
                p.DrawText("Ёж", new Vector2(100f, 100f), 40f, Color.Black);
            };
            Assert.Equal(0, host.Run(frames: 2, screenshotPath: png));
        }

        var shot = ScreenshotImage.Load(png);
        Assert.Equal(new Raylib_cs.Color(255, 0, 0, 255), shot.At(30, 25));
        // The centre of the blue square as well as a point inside the image: blue here would mean
        // the overlays painted in the wrong order.
        Assert.Equal(new Raylib_cs.Color(0, 255, 0, 255), shot.At(320, 220));
        // A spot no overlay touches must still show the wall, so the overlay has not wiped the 3D
        // picture.
        Assert.Equal(new Raylib_cs.Color(255, 255, 255, 255), shot.At(200, 250));
        var dark = 0;
        for (var y = 100; y < 140; y++)
        {
            for (var x = 100; x < 160; x++)
            {
                if (shot.At(x, y).R < 80)
                    dark++;
            }
        }
        Assert.True(dark > 50, "the text left no mark");
    }

    [DisplayFact]
    public void A_material_texture_is_loaded_by_path_and_multiplies_the_colour_and_a_missing_one_leaves_the_colour()
    {
        var png = Path.Combine(_dir, "texture.png");
        using (var host = new WindowHost(new HostOptions { Seed = 1, InMemoryPreferences = true }, new WindowSettings { Width = 320, Height = 200 }))
        {
            var cam = new SceneObject(host.Scene, "Camera").AddComponent<Camera>();
            cam.ClearColor = Color.Black;
            cam.Fog = false;
            var texture = new Texture(4, 4);
            texture.Fill(new Color(0f, 1f, 1f));
            // The name registered here is the same string the left box's material gives as its
            // texture; nothing is registered under the name the right box uses.
            host.Resources.Add("Textures/Cyan", texture);
            Put(host.Scene, new Vector3(-3f, 0f, 10f), new Color(1f, 1f, 0f), texture: "Textures/Cyan");
            Put(host.Scene, new Vector3(3f, 0f, 10f), new Color(1f, 1f, 0f), texture: "Textures/Nowhere");
            Assert.Equal(0, host.Run(frames: 2, screenshotPath: png));
        }

        var shot = ScreenshotImage.Load(png);
        // Yellow × cyan is green; the missing texture draws the plain yellow.
        Assert.True(shot.CountDominant(1, 0, 160) > 300);
        // The right box spans x 2 to 4 with its front 9 away, about columns 199 to 237, so column
        // 212 in the middle row lies on it.
        var right = shot.At(212, 100);
        Assert.True(right.R > 200 && right.G > 200 && right.B < 60, $"expected yellow, got {right}");
    }

    // A blue sky brightening towards the horizon, with a warm side: enough detail to tell a copy from a redraw.
    private static readonly Func<Vector3, Vector3> TestSkyShading = static d => new Vector3(0.3f + (0.5f * d.X * d.X), 0.5f + (0.3f * (1f - MathF.Abs(d.Y))), 0.9f - (0.3f * d.Y));

    /// <summary>
    /// Each read registers the shading and returns a new material. The material refers to the sky
    /// by name only, so the definition has to come first.
    /// </summary>
    private static Material TestSky
    {
        get
        {
            Skies.Define("Test_WindowSky", TestSkyShading);
            return new Material { Name = "SkyBox_Test", Sky = "Test_WindowSky", Unlit = true, Color = new Color(0.55f, 0.8f, 0.9f) };
        }
    }

    /// <summary>
    /// The material colours are black, so red in the final picture can come only from the sky
    /// itself. The run must last beyond frame 40, or the return to red would never happen.
    /// </summary>
    [DisplayFact]
    public void A_sky_left_behind_and_shown_again_comes_back_whole()
    {
        Skies.Define("Test_RedSky", static _ => new Vector3(1f, 0f, 0f));
        Skies.Define("Test_GreenSky", static _ => new Vector3(0f, 1f, 0f));
        var red = new Material { Name = "SkyBox_Red", Sky = "Test_RedSky", Unlit = true, Color = Color.Black };
        var green = new Material { Name = "SkyBox_Green", Sky = "Test_GreenSky", Unlit = true, Color = Color.Black };
        var png = Path.Combine(_dir, "sky-again.png");
        using (var host = new WindowHost(new HostOptions { Seed = 1, InMemoryPreferences = true }, new WindowSettings { Width = 320, Height = 180 }))
        {
            var cam = new SceneObject(host.Scene, "Camera").AddComponent<Camera>();
            cam.SkyMaterial = red;
            // Red, then green (red's texture is given back), then red again: uploaded anew, not a freed texture.
            var switcher = cam.SceneObject.AddComponent<SkySwitcher>();
            // Frames count from 0: 0 to 19 are red, 20 to 39 green, and 40 to 59 red again, which
            // leaves 20 frames before the picture is taken.
            switcher.Plan = frame => frame switch
            {
                < 20 => red,
                < 40 => green,
                _ => red,
            };
            Assert.Equal(0, host.Run(frames: 60, screenshotPath: png));
        }

        var image = ScreenshotImage.Load(png);
        // At 320 by 180 this asks for more than 51840 of the 57600 pixels, as nothing but sky is
        // in view.
        Assert.True(image.CountDominant(0, 0, image.Width) > image.Width * image.Height * 9 / 10, "the sky shown again is not red");
    }

    /// <summary>
    /// Has to sit on the camera's own object, because Update looks the Camera up there.
    /// </summary>
    private sealed class SkySwitcher : Component
    {
        private int _frame;

        /// <summary>
        /// The default yields null, so a plan has to be set before the host runs.
        /// </summary>
        public Func<int, Material> Plan = _ => null!;

        /// <summary>
        /// The counter goes up after its value is used, so the plan sees 0 on the first update.
        /// </summary>
        protected override void Update() => GetComponent<Camera>()!.SkyMaterial = Plan(_frame++);
    }

    /// <summary>
    /// Takes the same view after one frame and after four and compares them pixel by pixel, so a
    /// copied sky that is shifted, flipped or recoloured is caught.
    /// </summary>
    [DisplayFact]
    public void A_sky_kept_from_frame_to_frame_shows_the_picture_the_dome_draws_and_what_stands_before_it()
    {
        // The first frame of a view draws the dome; later frames of the same view copy the kept picture.
        string Shot(string name, int frames)
        {
            var png = Path.Combine(_dir, name);
            using var host = new WindowHost(new HostOptions { Seed = 1, InMemoryPreferences = true }, new WindowSettings { Width = 480, Height = 270 });
            var cam = new SceneObject(host.Scene, "Camera").AddComponent<Camera>();
            cam.SkyMaterial = TestSky;
            cam.Transform.Rotation = Rotation.Euler(-20f, 30f, 0f);
            // Turning the point 12 ahead by the camera's own rotation puts the box in the middle
            // of the view whichever way the camera looks.
            Put(host.Scene, Vector3.Transform(new Vector3(0f, 0f, 12f), cam.Transform.Rotation), new Color(1f, 0f, 1f));
            // A run that fails says why: its warnings and errors come with the exit code.
            var said = new List<string>();
            int exit;
            // The sink covers only the run and is gone before the list is read for the message;
            // the lock keeps lines logged from different threads from corrupting the list.
            using (Log.AddSink((level, line) =>
            {
                if (level >= LogLevel.Warning)
                {
                    lock (said)
                        said.Add(line);
                }
            }))
                exit = host.Run(frames: frames, screenshotPath: png);
            Assert.True(exit == 0, $"the run exited {exit}: {string.Join(" | ", said)}");
            return png;
        }

        var drawn = ScreenshotImage.Load(Shot("drawn.png", 1));
        var kept = ScreenshotImage.Load(Shot("kept.png", 4));
        // Both pictures must be the same size before one index can be used for both pixel arrays.
        Assert.Equal((drawn.Width, drawn.Height), (kept.Width, kept.Height));
        var differ = 0;
        for (var i = 0; i < drawn.Pixels.Length; i++)
        {
            var (a, b) = (drawn.Pixels[i], kept.Pixels[i]);
            // A channel may be off by 2 for rounding between drawing and copying, but not one
            // pixel may be off by more.
            if (Math.Abs(a.R - b.R) > 2 || Math.Abs(a.G - b.G) > 2 || Math.Abs(a.B - b.B) > 2)
                differ++;
        }
        Assert.Equal(0, differ);
        // The box in the middle stands before the copied sky.
        var middle = kept.At(kept.Width / 2, kept.Height / 2);
        Assert.True(middle.R > 200 && middle.G < 60 && middle.B > 200, $"expected the magenta box, got {middle}");
        // Without this, two blank or single-colour skies would match each other and pass.
        Assert.True(kept.DistinctColours() > 50, "the sky is not a picture");
    }

    [DisplayFact]
    public void A_shadow_caster_darkens_the_lit_floor_below_it_and_nothing_above_it_nor_unlit_surfaces()
    {
        // Seen from straight above: a lit floor across the view and an unlit strip on it, with casters at the given
        // places (the renderer shades the two nearest the eye, so each picture has at most two).
        ScreenshotImage Shot(string name, params Vector3[] casters)
        {
            var png = Path.Combine(_dir, name);
            using (var host = new WindowHost(new HostOptions { Seed = 1, InMemoryPreferences = true }, new WindowSettings { Width = 480, Height = 270 }))
            {
                var cam = new SceneObject(host.Scene, "Camera").AddComponent<Camera>();
                cam.ClearColor = Color.Black;
                cam.Fog = false;
                // Camera and light both look straight down, so a shadow falls directly beneath its
                // caster and is seen without slant.
                cam.Transform.Position = new Vector3(0f, 15f, 10f);
                cam.Transform.Rotation = Rotation.Euler(90f, 0f, 0f);
                var light = new SceneObject(host.Scene, "Light").AddComponent<DirectionalLight>();
                light.Transform.Rotation = Rotation.Euler(90f, 0f, 0f);
                var floor = new SceneObject(host.Scene, "Floor");
                floor.Transform.Position = new Vector3(0f, 0f, 10f);
                // The box is 1 high around y 0, so the floor's surface is at 0.5 and 14.5 below
                // the eye. The strip's top is at 0.6, just clear of it, so the two do not fight
                // for the same depth.
                floor.Transform.LocalScale = new Vector3(40f, 1f, 20f);
                floor.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Box();
                floor.AddComponent<MeshRenderer>().Material = new Material { Color = new Color(0.7f, 0.7f, 0.7f) };
                Put(host.Scene, new Vector3(0f, 0.1f, 6f), new Color(0.5f, 0.5f, 0.5f), new Vector3(40f, 1f, 2f));
                foreach (var at in casters)
                {
                    var caster = new SceneObject(host.Scene, "Caster");
                    caster.Transform.Position = at;
                    // A caster has no mesh, so it cannot hide the floor or be mistaken for its own
                    // shadow.
                    caster.AddComponent<ShadowCaster>().Radius = 1.5f;
                }
                Assert.Equal(0, host.Run(frames: 3, screenshotPath: png));
            }
            return ScreenshotImage.Load(png);
        }

        // World x ±5 at the floor's depth lies a third of the way from the middle to the edges; the strip at z 6,
        // 4 units before the middle, 14.4 under the eye whose half view is 30° high.
        var (left, middle, right) = (480 / 3, 480 / 2, 480 * 2 / 3);
        // The strip row comes to 135 + 64 = 199: 135 × 4 / 8.31 is 64.95, cut to a whole number.
        // The strip covers roughly rows 184 to 216, so the cut does no harm.
        var (y, strip) = (270 / 2, (270 / 2) + (int)(270 / 2 * 4f / (14.4f * MathF.Tan(MathF.PI / 6f))));
        // One caster stands over the lit floor at the left, the other over the unlit strip at the
        // right, so a single picture answers both questions.
        var over = Shot("over.png", new Vector3(-5f, 3f, 10f), new Vector3(5f, 4f, 6f));
        var open = over.At(middle, y);
        // The strip's grey is darker than the lit floor; this proves the row was worked out
        // rightly before the unlit check relies on it.
        Assert.True(over.At(middle, strip).G < open.G - 10, $"row {strip} is not on the strip");
        Assert.True(over.At(left, y).G < open.G * 0.75, $"no shadow under the caster above: {over.At(left, y)} beside {open}");
        Assert.True(Math.Abs(over.At(right, strip).G - over.At(middle, strip).G) <= 3, "an unlit surface took a shadow");
        // This caster is 3 below the floor's centre, at the column sampled next; a shadow cast
        // upwards would darken that spot compared with the middle.
        var under = Shot("under.png", new Vector3(5f, -3f, 10f));
        Assert.True(Math.Abs(under.At(right, y).G - under.At(middle, y).G) <= 3, $"a caster under the floor darkened it: {under.At(right, y)}");
    }

    /// <summary>
    /// Clears both variables that name a display on Linux, so the host must fail to open a window
    /// even on a desktop. Other systems do not use them, and there the test returns at once.
    /// </summary>
    [Fact]
    public void Without_a_display_the_window_reports_one_clear_line_and_exit_code_1()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // The variables belong to the whole process, so their values are kept and put back in the
        // finally block even when an assertion fails; later window tests need them.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var lines = new List<string>();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
            // The sink takes lines of every level, so the single-line check also rules out extra
            // notes beside the error. Sink and host are both disposed before the lines are
            // counted.
            using var sink = Log.AddSink((level, line) => lines.Add(line));
            using var host = new WindowHost(new HostOptions { InMemoryPreferences = true });

            Assert.Equal(1, host.Run(frames: 1));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
        var line = Assert.Single(lines);
        Assert.Contains("--headless", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Unsafe because raylib's mesh holds raw pointers, which are tested for null here.
    /// </summary>
    [DisplayFact]
    public unsafe void An_uploaded_mesh_keeps_its_indices_but_no_copy_of_its_vertices_and_still_draws()
    {
        var png = Path.Combine(_dir, "uploaded.png");
        (bool Vertices, bool Normals, bool Uvs, bool Indices, bool Buffers)? seen = null;
        using (var host = new WindowHost(new HostOptions { Seed = 1, InMemoryPreferences = true }, new WindowSettings { Width = 320, Height = 200 }))
        {
            var cam = new SceneObject(host.Scene, "Camera").AddComponent<Camera>();
            cam.ClearColor = Color.Black;
            Put(host.Scene, new Vector3(0f, 0f, 8f), new Color(1f, 0f, 0f));
            var probe = new SceneObject(host.Scene, "Probe").AddComponent<PaintOverlay>();
            // The upload runs while the host is painting, when a graphics context is there to
            // receive the buffers. Painting happens every frame, so the null check keeps it to one
            // upload.
            probe.Draw = _ =>
            {
                if (seen is not null)
                    return;
                var gpu = GpuCache.Upload(PrimitiveMeshes.Box());
                // Only plain flags are kept, because the pointers are no longer valid once the
                // mesh is unloaded on the next line.
                seen = (gpu.Vertices != null, gpu.Normals != null, gpu.TexCoords != null, gpu.Indices != null, gpu.VaoId != 0);
                Raylib_cs.Raylib.UnloadMesh(gpu);
            };
            Assert.Equal(0, host.Run(frames: 3, screenshotPath: png));
        }

        // If the probe never painted, seen is still null and this fails too. The indices stay
        // because raylib's DrawMesh chooses indexed drawing by whether that pointer is set.
        Assert.Equal((false, false, false, true, true), seen);
        // The box drawn from its buffers alone.
        var image = ScreenshotImage.Load(png);
        Assert.True(image.CountDominant(0, 0, image.Width) > 500, "the red box is not drawn");
    }

    /// <summary>
    /// The demo's screenshot made by the CI window smoke run (SPINDROP_SCREENSHOT names the file) must be a real
    /// picture: the window's size and many colours, not a blank or a single-colour frame.
    /// </summary>
    [ScreenshotFact]
    public void The_demo_screenshot_is_a_real_picture()
    {
        // The variable has to be set when this test runs; the picture comes from a separate run,
        // not from a host started here.
        var path = Environment.GetEnvironmentVariable("SPINDROP_SCREENSHOT")!;
        var image = ScreenshotImage.Load(path);

        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 2000, $"only {image.DistinctColours()} colours");
    }

    /// <summary>
    /// Adds an unlit box, 2 units on a side unless a scale is given. Without a texture path the
    /// material's colour is drawn alone.
    /// </summary>
    private static void Put(Engine.Scene scene, Vector3 position, Color color, Vector3? scale = null, string? texture = null)
    {
        var o = new SceneObject(scene, "Box");
        o.Transform.Position = position;
        o.Transform.LocalScale = scale ?? new Vector3(2f);
        o.AddComponent<MeshFilter>().Mesh = PrimitiveMeshes.Box();
        o.AddComponent<MeshRenderer>().Material = new Material { Color = color, Unlit = true, Texture = texture };
    }

    /// <summary>
    /// Hands each paint call to a delegate, so a test can write its drawing inline and capture its
    /// own variables; the default draws nothing.
    /// </summary>
    private sealed class PaintOverlay : ScreenOverlay
    {
        public Action<IScreenPainter> Draw = _ => { };

        protected override void Paint(IScreenPainter painter) => Draw(painter);
    }
}
