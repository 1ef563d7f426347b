using System.Globalization;
using Spindrop.Assets;
using Spindrop.Engine.Raylib;
using Spindrop.Game;

namespace Spindrop.Demo;

/// <summary>
/// Staged moments of play for pictures (<c>showcase --scene NAME --screenshot FILE</c>), made from the shipped
/// templates on a short course of floor tiles: "glass" rolls a whirl into a glass pane hard enough to shatter it
/// and ends the run a quarter of a second after the break; "tower" sends a whirl across a tower's view and ends
/// the run while its first bullet is on its way. The moment is one of game time, so the picture does not depend
/// on how fast the machine draws.
/// </summary>
public static class PlayShowcase
{
    public static readonly string[] Scenes = ["glass", "tower"];

    private const float Cell = 10f;

    /// <summary>Runs one scene in the window and saves its last frame; the exit code of the window run (2 for an unknown scene).</summary>
    public static int Run(string name, string screenshot, TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        if (!Scenes.Contains(name))
        {
            output.WriteLine($"showcase: --scene needs one of {string.Join(", ", Scenes)}, not \"{name}\"");
            return 2;
        }
        if (WindowHost.DisplayProblem() is { } problem)
        {
            output.WriteLine(problem);
            return 1;
        }
        ComponentTypes.Register(GameAssembly.Assembly);
        VQGlbOptions.isAudioPlay = false;
        using var host = new WindowHost(new HostOptions { Seed = 7, InMemoryPreferences = true }, new WindowSettings { Resizable = false });
        GameAssets.Register(host.Resources);
        var director = Build(host.Scene, name);
        // A run that never reaches its moment still ends, with whatever it shows by then.
        var exit = host.Run(frames: 3000, screenshotPath: screenshot);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"showcase {name}: {director.Moment ?? "not reached"}, picture {(exit == 0 ? screenshot : "not saved")}"));
        return exit;
    }

    private static Director Build(Scene scene, string name)
    {
        var resources = scene.Host.Resources;
        var floor = resources.Load<ObjectTemplate>("Prefabs/Floor2")!;
        var wall = resources.Load<ObjectTemplate>("Prefabs/Wall1")!;
        for (var row = 0; row < 8; row++)
        {
            for (var col = -2; col <= 2; col++)
                floor.Instantiate(scene, new Vector3(col * Cell, 0f, row * Cell), Quaternion.Identity);
            wall.Instantiate(scene, new Vector3(-24.5f, 2f, row * Cell), Rotation.Euler(0, 90, 0));
            wall.Instantiate(scene, new Vector3(24.5f, 2f, row * Cell), Rotation.Euler(0, 90, 0));
        }

        var body = Spindrop.Bench.GlassBench.MakeWhirl(scene, Vector3.Zero);
        var whirl = body.SceneObject;
        whirl.AddComponent<Knocker>();

        var light = new SceneObject(scene, "Light");
        light.Transform.Rotation = Rotation.Euler(50f, 30f, 0f);
        light.AddComponent<DirectionalLight>();
        var cam = new SceneObject(scene, "Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.SkyMaterial = GameSkies.Get("SkyBoxs/SkyBox_Sky_1");

        var director = new SceneObject(scene, "Director").AddComponent<Director>();
        director.Whirl = body;
        if (name == "glass")
        {
            var pane = resources.Load<ObjectTemplate>("Prefabs/GlassWall1")!.Instantiate(scene, new Vector3(0f, 2f, 40f), Quaternion.Identity);
            director.Glass = pane.GetComponent<VQ_GlassBreak>();
            whirl.Transform.Position = new Vector3(0f, GameScene.WhirlScale, 22f);
            // Well over the pane's 12 units of health: it breaks at the first touch.
            body.Velocity = new Vector3(0f, 0f, 20f);
            cam.Transform.Position = new Vector3(-9f, 7f, 24f);
            cam.Transform.LookAt(new Vector3(0f, 2f, 40f));
        }
        else
        {
            var tower = resources.Load<ObjectTemplate>("Prefabs/Tower")!.Instantiate(scene, new Vector3(12f, 1.5f, 55f), Quaternion.Identity);
            director.Tower = tower.GetComponent<TowerController>();
            director.Tower!.Enemy = whirl;
            whirl.Transform.Position = new Vector3(-18f, GameScene.WhirlScale, 40f);
            body.Velocity = new Vector3(7f, 0f, 0f);
            cam.Transform.Position = new Vector3(-9f, 5f, 31f);
            cam.Transform.LookAt(new Vector3(3f, 2f, 48f));
        }
        return director;
    }

    /// <summary>Lets the items the whirl touches react, as the player's controller does (without its rewards).</summary>
    private sealed class Knocker : Component
    {
        protected override void OnContactBegin(Contact contact) => Knock(contact);

        protected override void OnContactContinue(Contact contact) => Knock(contact);

        private static void Knock(Contact contact)
        {
            if (contact.Points.Count > 0 && contact.Other.GetComponent<VQ_Item>() is { itemType: not VQItemType.finish } item)
                item.DoCollision(contact, contact.Points[0].Point);
        }
    }

    /// <summary>Watches for the moment and ends the run there.</summary>
    private sealed class Director : Component
    {
        public RigidBody Whirl = null!;
        public VQ_GlassBreak? Glass;
        public TowerController? Tower;
        public string? Moment;
        private float _since = -1f;

        protected override void Update()
        {
            if (Moment is not null)
                return;
            if (_since < 0f)
            {
                var happened = Glass is { isBroken: true } || (Tower is not null && Scene.Objects.Any(static o => o.Name == "Bullet(Clone)"));
                if (happened)
                    _since = Time.GameTime;
                return;
            }
            // The glass shot waits for the splinters to spread; the tower shot catches its bullet half way.
            var wait = Glass is not null ? 0.25f : 0.25f;
            if (Time.GameTime - _since < wait)
                return;
            Moment = string.Create(CultureInfo.InvariantCulture, $"{Time.GameTime - _since:F2} s after the {(Glass is not null ? "break" : "shot")}, whirl at ({Whirl.Transform.Position.X:F1}, {Whirl.Transform.Position.Y:F1}, {Whirl.Transform.Position.Z:F1})");
            Scene.Host.RequestQuit();
        }
    }
}
