using Spindrop.Game;

namespace Spindrop;

/// <summary>
/// The scene's configuration: the whirl with its camera and light, the terrain generator, and the screens (the
/// panels that also load and save the game).
/// </summary>
public static partial class GameScene
{
    /// <summary>
    /// The item catalogue, in the order the generator's lookups count on: floors (no. 5 is the demo's marker floor),
    /// solid walls before glass ones (the demo asks for walls no. 1 to 5), then the bonuses by kind.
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

    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // Templates name the game's components by class name.
        ComponentTypes.Register(GameAssembly.Assembly);

        // The music player first: its loader has scanned the library when the panel starts and resumes the music.
        BuildMusicPlayer(scene);

        // The player comes before the generator: it must have registered itself when the generator starts.
        var whirl = new SceneObject(scene, "Whirl");
        // A ball two units across: small beside a 10-unit cell, so openings leave room to steer. A top glides on its
        // point rather than rolling: without friction no contact can turn the body, so the camera and light riding
        // on it keep their view, and drag alone slows it.
        var shape = whirl.AddComponent<SphereCollider>();
        shape.Radius = 1f;
        shape.Friction = 0f;
        var body = whirl.AddComponent<RigidBody>();
        body.Mass = 1f;
        body.Drag = 0.2f;
        var player = whirl.AddComponent<VQ_PlayerBehaviour>();
        player.speed = new Vector3(900f, 0f, 900f);

        var model = new SceneObject(scene, "WhirlModel");
        model.Transform.SetParent(whirl.Transform, false);
        // Until the whirl has a modelled top, a bright ball the size of its collider shows where it is.
        model.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        model.AddComponent<MeshFilter>().Mesh = scene.Host.Resources.Load<Mesh>("Meshes/Sphere");
        model.AddComponent<MeshRenderer>().Material = new Material { Name = "Whirl", Color = new Color(0.95f, 0.45f, 0.12f) };
        player.WhirGObj = model;

        var camera = new SceneObject(scene, "CameraPlayer");
        camera.Transform.SetParent(whirl.Transform, false);
        camera.Transform.LocalPosition = VQGlbOptions.camera01Position;
        camera.Transform.LocalEulerAngles = VQGlbOptions.camera01Rotation;
        camera.AddComponent<Camera>();
        player.CameraPlayer = camera;

        var light = new SceneObject(scene, "LightPlayer");
        light.Transform.SetParent(whirl.Transform, false);
        light.Transform.LocalPosition = VQGlbOptions.light01Position;
        light.Transform.LocalEulerAngles = VQGlbOptions.light01Rotation;
        light.AddComponent<DirectionalLight>();
        player.LightPlayer = light;

        var generator = new SceneObject(scene, "TerrainGenerator").AddComponent<VQ_TereinGeneration>();
        generator.PrefabNames = [.. PrefabNames];

        // The panels wake as they are added, which loads the saved state before anything starts; made last, they
        // start after the whirl and the generator.
        BuildScreens(scene);
    }
}
