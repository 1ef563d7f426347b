using Spindrop.Game;
using Spindrop.Ghost;
using Spindrop.Play;
using Spindrop.Whirl;

namespace Spindrop;

/// <summary>
/// The scene's configuration: the whirl with its camera and light, the terrain generator, and the screens (the
/// panels that also load and save the game).
/// </summary>
public static partial class GameScene
{
    /// <summary>
    /// The item catalogue, in the order the generator's lookups count on: floors (no. 5 is the demo's marker floor),
    /// solid walls before glass ones (the demo asks for walls no. 1 to 5), then the bonuses by kind. The order is part
    /// of every course: a random pick among the rows of a kind takes the drawn one in this order, so a reordered list
    /// lays other templates out for the same seed.
    /// </summary>
    public static readonly string[] PrefabNames =
    [
        "Floor1", "Floor2", "Floor3", "Floor4", "Floor5",
        "Wall1", "Wall2", "Wall3", "Wall4", "Wall5",
        "GlassWall1", "GlassWall2",
        "Diamond1", "Diamond2", "Aple", "Oktaider", "Serdze",
        "Star1", "Star2", "Tornado",
        "Tower",
    ];

    /// <summary>
    /// Builds the game's scene; with <paramref name="play"/> the game starts at once, as if Play were pressed. With
    /// <paramref name="playersRun"/> a won level's run is kept as its course's ghost when it was the quickest.
    /// </summary>
    public static void Build(Scene scene, bool play, bool playersRun = false)
    {
        Build(scene);
        if (scene.FindObjectOfType<GhostRun>() is { } ghost)
            ghost.KeepsBest = playersRun;
        if (play)
            new SceneObject(scene, "PlayAtStart").AddComponent<PlayAtStart>();
    }

    /// <summary>The whirl's size: the radius of its ball, and the scale of its model (made for a ball of radius 1).</summary>
    internal const float WhirlScale = 1.5f;

    /// <summary>
    /// Course objects made or destroyed per frame while Play or Continue changes the level, behind the middle panel
    /// (0: at once). Counted in objects, not time, so a run takes the same frames headless and in the window.
    /// </summary>
    internal static int CourseWorkPerFrame { get; set; } = DefaultCourseWorkPerFrame;

    internal const int DefaultCourseWorkPerFrame = 250;

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Templates name the game's components by class name.
        ComponentTypes.Register(GameAssembly.Assembly);

        // The music player first: its loader has scanned the library when the panel starts and resumes the music.
        BuildMusicPlayer(scene);

        // The player comes before the generator: it must have registered itself when the generator starts.
        var (whirl, model) = MakeWhirl(scene, Vector3.Zero);
        var player = whirl.AddComponent<VQ_PlayerBehaviour>();
        // Gains 900: the push is gain × step, 18 units/s² at full stick. Sideways that crosses a 10-unit cell from
        // rest in about a second and stops a drift of 10 units/s in half a second, quick enough to thread a 3-cell
        // gate with the keys (whose axis glides to full in a third of a second) and fine enough with a stick, whose
        // half tilt gives half the push. Forward it reaches the 31.6 cap of a low-powered whirl in about 2 s.
        player.speed = new Vector3(900f, 0f, 900f);
        // Grip 4 a second: with the body's drag of 0.25 alone a drift of 10 units/s let go carried on for seconds,
        // and a person, who lets go of the key to stop, rolled over the hole's edge. At 4 the drift is under a
        // fifth of itself a second after the key (whose axis falls to 0 in a third of a second) is let go.
        player.sideGrip = 4f;
        model.AddComponent<VQ_PlayerItem>().PrefabName = "Whirl";
        player.WhirGObj = model;

        var camera = new SceneObject(scene, "CameraPlayer");
        camera.Transform.SetParent(whirl.Transform, false);
        camera.Transform.LocalPosition = VQGlbOptions.camera01Position;
        camera.Transform.LocalEulerAngles = VQGlbOptions.camera01Rotation;
        var lens = camera.AddComponent<Camera>();
        // Preset 2 sits 64 units from the whirl: the fog starts well beyond it, so the whirl and the next stretch
        // of course stay clear while the far layers fade.
        lens.FogStart = 180f;
        lens.FogEnd = 520f;
        player.CameraPlayer = camera;
        camera.AddComponent<VQ_CameraFollow>();

        var light = new SceneObject(scene, "LightPlayer");
        light.Transform.SetParent(whirl.Transform, false);
        light.Transform.LocalPosition = VQGlbOptions.light01Position;
        light.Transform.LocalEulerAngles = VQGlbOptions.light01Rotation;
        light.AddComponent<DirectionalLight>();
        player.LightPlayer = light;
        // The saved camera choice is known once the panel has loaded the game; this keeps the rig on that preset.
        whirl.AddComponent<CameraPreset>();

        var generator = new SceneObject(scene, "TerrainGenerator").AddComponent<VQ_TereinGeneration>();
        generator.PrefabNames = [.. PrefabNames];
        generator.WorkPerFrame = CourseWorkPerFrame;
        // A continue gives back at least 100 power: rolling drains 1 a second, so that carries a careful player
        // across a long layer (about 40 s at 30 units a second) with room for a few knocks or a hit, to the next
        // bonuses. With less, a checkpoint taken on nearly spent power made every continue end as soon as it began,
        // until the lives ran out and the level started over.
        generator.ContinueMinPower = 100f;

        // The panels wake as they are added, which loads the saved state before anything starts; made last, they
        // start after the whirl and the generator.
        BuildScreens(scene);

        // Last of all: the ghost only reads where the whirl is, and its top is made after everything else.
        BuildGhost(scene);
    }

    private static void BuildGhost(Scene scene)
    {
        var ghost = new SceneObject(scene, "GhostRun").AddComponent<GhostRun>();
        var options = scene.Host.Options;
        ghost.Seed = options.Seed ?? 0;
        if (!string.IsNullOrEmpty(options.DataDir) && !options.InMemoryPreferences)
            ghost.Store = new GhostStore(Path.Combine(Path.GetFullPath(options.DataDir), GhostStore.FolderName));
    }
    /// <summary>
    /// The whirl's body and its look, without its controller: the game adds the controller, camera and light; the
    /// glass bench and the showcase use it as it is. Returns the body's object and the model that spins.
    /// </summary>
    internal static (SceneObject Whirl, SceneObject Model) MakeWhirl(Scene scene, Vector3 at)
    {
        var whirl = new SceneObject(scene, "Whirl");
        whirl.Transform.Position = at;
        // The top glides on its point: a ball of radius 1.5 around its middle, big enough to read from the far camera
        // preset yet small beside a 10-unit cell, so a 3-cell opening leaves room to steer. Without friction of its
        // own and with its turning locked, no contact can turn the ball, so the camera and light riding on it keep
        // their view whatever it hits.
        var shape = whirl.AddComponent<SphereCollider>();
        shape.Radius = WhirlScale;
        shape.Friction = 0f;
        var body = whirl.AddComponent<RigidBody>();
        // Mass 1: a bullet of 0.2 at 40 units a second nudges it by about 7 units a second, a real but survivable knock,
        // and a head-on hit at full speed (31.6) on glass is an impulse of about 32, well past a pane's health of 12.
        body.Mass = 1f;
        // Drag 0.25 a second, on floors nearly without friction: coasting, the whirl keeps most of its speed (a top
        // glides), the controller's side grip stops a sideways drift once the stick is let go, and full forward push still
        // tops out at 72 units a second, above the cap of any power below 350.
        body.Drag = 0.25f;
        body.MaxAngularVelocity = 0f;
        // Its shadow under it shows its height on a fall and where it will land.
        whirl.AddComponent<ShadowCaster>().Radius = WhirlScale * 1.2f;

        var model = new SceneObject(scene, "WhirlModel");
        model.Transform.SetParent(whirl.Transform, false);
        // The model spins about its own z axis: laid so that its z points up, the top spins upright.
        model.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        model.Transform.LocalScale = new Vector3(WhirlScale, WhirlScale, WhirlScale);
        WhirlModel.Build(model);
        return (whirl, model);
    }
}
