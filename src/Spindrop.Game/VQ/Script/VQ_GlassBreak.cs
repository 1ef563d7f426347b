namespace Spindrop.Game;

/// <summary>
/// A glass pane that shatters into triangular splinters: the pane rectangle (−0.5 to 0.5 in local x and y, at
/// local z = 0, scaled by the pane's local scale) is cut along a jittered grid, every grid cell gives two
/// splinters, and each splinter falls and tumbles as a body of its own until its timers remove it. The item's
/// break calls <see cref="breakWindow"/>.
/// </summary>
public class VQ_GlassBreak : Component
{
    /// <summary>Physics layer number (0 to 31) the splinters go on; collisions within it are switched off at the first break.</summary>
    public int layer;
    /// <summary>Grid cells across (x).</summary>
    public int partsX = 10;
    /// <summary>Grid cells up (y).</summary>
    public int partsY = 10;
    /// <summary>Make the splinters when the pane starts, hidden until the break.</summary>
    public bool preCalculate;
    /// <summary>Give every splinter a random torque when it is released.</summary>
    public bool addTorques = true;
    /// <summary>Mark splinters as hidden from a scene-tree view.</summary>
    public bool hideSplintersInHierarchy = true;
    /// <summary>Seconds after a splinter is made that its rigid body goes; 0 or less = never.</summary>
    public float destroyPhysicsTime = 10f;
    /// <summary>Remove the splinter's collider together with its rigid body.</summary>
    public bool destroyColliderWithPhysics = true;
    /// <summary>Seconds after a splinter is made that it goes; 0 or less = never.</summary>
    public float destroySplintersTime = 10f;
    /// <summary>Played through the pane's audio source when it breaks.</summary>
    public AudioClip? breakingSound;
    /// <summary>Material of the splinters; unset, they take the pane's own materials.</summary>
    public Material? SplinterMaterial;
    public bool isBroken;
    /// <summary>The splinters made, in making order.</summary>
    public List<SceneObject> splinters = [];
    /// <summary>The jittered grid points, pane-local.</summary>
    public Vector3[] vertices = [];
    /// <summary>One normal per grid point.</summary>
    public Vector3[] normals = [];
    public bool allreadyCalculated;
    /// <summary>The container named "Splinters", a child of the pane.</summary>
    public SceneObject? splinterParent;
    public int[]? tris;

    /// <summary>The name every splinter object carries.</summary>
    public const string SplinterName = "Glass Splinter";

    /// <summary>The log line of a pane turned about x or z.</summary>
    public const string TiltWarning = "Warning: Window must not be rotated around x and z!";

    // Euler angles come back from a quaternion; a pane turned only about y may read a hair off 0.
    private const float TiltToleranceDegrees = 1e-3f;
    private const float TorqueSize = 50f;
    private const float ColliderThickness = 0.005f;

    // Every splinter faces backwards on both sides; its three corners are all that differ.
    private static readonly Vector3[] SplinterNormals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
    private static readonly Vector2[] SplinterUvs = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY];
    // Both faces, so the splinter shows from either side.
    private static readonly int[] SplinterTriangles = [0, 1, 2, 2, 1, 0];

    // True only while the start prepares hidden splinters: a break that has to make them makes them live.
    private bool _preparing;

    /// <summary>Scene objects marked for a scene-tree view to leave out (the splinters, when asked).</summary>
    public static bool IsHiddenInHierarchy(SceneObject obj) => obj is not null && HiddenInHierarchy.TryGetValue(obj, out _);

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneObject, object> HiddenInHierarchy = [];

    protected override void Start()
    {
        if (preCalculate && !allreadyCalculated)
        {
            _preparing = true;
            try
            {
                bakeVertices(false);
                bakeSplinters();
            }
            finally
            {
                _preparing = false;
            }
            allreadyCalculated = true;
        }
        var euler = Transform.EulerAngles;
        if (!IsUpright(euler.X) || !IsUpright(euler.Z))
            Log.Warning(TiltWarning);
    }

    private static bool IsUpright(float degrees) => degrees < TiltToleranceDegrees || degrees > 360f - TiltToleranceDegrees;

    /// <summary>Fills <see cref="vertices"/> and <see cref="normals"/> with a fresh jittered grid; every point moves up to one cell in x and y.</summary>
    public void bakeVertices(bool trianglesToo = false)
    {
        _ = trianglesToo;
        var w = Math.Max(0, partsX) + 1;
        var h = Math.Max(0, partsY) + 1;
        vertices = new Vector3[w * h];
        normals = new Vector3[w * h];
        var random = Rand.Source;
        for (var i = 0; i < h; i++)
        {
            for (var j = 0; j < w; j++)
            {
                var r1 = random.Value();
                var r2 = random.Value();
                var r3 = random.Value();
                var r4 = random.Value();
                var s = r1 > 0.5f ? r2 : -r2;
                var t = r3 > 0.5f ? r4 : -r4;
                var x = ((float)j / partsX) - 0.5f + (s / partsX);
                var y = ((float)i / partsY) - 0.5f + (t / partsY);
                vertices[j + (i * w)] = new Vector3(x, y, 0f);
                normals[j + (i * w)] = -Vector3.UnitZ;
            }
        }
    }

    /// <summary>Makes the "Splinters" container under the pane and two splinters per grid cell, row by row.</summary>
    public void bakeSplinters()
    {
        splinters = new List<SceneObject>(2 * Math.Max(0, partsX) * Math.Max(0, partsY));
        var container = new SceneObject(Scene, "Splinters");
        container.Transform.Position = Transform.Position;
        container.Transform.SetParent(Transform, worldPositionStays: true);
        splinterParent = container;
        if (_preparing)
            container.SetActive(false);
        var w = partsX + 1;
        // One material array for all: read from the pane before the break takes its renderer away.
        var materials = SplinterMaterials();
        for (var i = 0; i < partsY; i++)
        {
            for (var j = 0; j < partsX; j++)
            {
                var a = j + (i * w);
                generateSingleSplinter([a, a + 1, j + ((i + 1) * w)], container.Transform, materials);
                generateSingleSplinter([j + ((i + 1) * w), a + 1, j + ((i + 1) * w) + 1], container.Transform, materials);
            }
        }
    }

    /// <summary>Makes one splinter from three grid point indices: its own triangle mesh, box collider, rigid body and renderer.</summary>
    public void generateSingleSplinter(int[] tris, Transform parent) => generateSingleSplinter(tris, parent, SplinterMaterials());

    private void generateSingleSplinter(int[] tri, Transform parent, Material[] materials)
    {
        ArgumentNullException.ThrowIfNull(tri);
        var va = vertices[tri[0]];
        var vb = vertices[tri[1]] - va;
        var vc = vertices[tri[2]] - va;
        var mesh = new Mesh
        {
            Name = "Splinter",
            Vertices = [Vector3.Zero, vb, vc],
            Normals = SplinterNormals,
            Uvs = SplinterUvs,
            Triangles = SplinterTriangles,
        };
        mesh.MarkChanged();

        var pane = Transform;
        var p = pane.Position;
        var scale = pane.LocalScale;
        var obj = new SceneObject(Scene, SplinterName);
        var t = obj.Transform;
        var at = new Vector3((va.X * scale.X) + p.X, (va.Y * scale.Y) + p.Y, p.Z);
        // Only the yaw places it: a tilted pane's splinters lie on the upright pane's plane.
        var yaw = pane.EulerAngles.Y;
        t.Position = yaw == 0f ? at : p + Vector3.Transform(at - p, Rotation.AngleAxis(yaw, pane.Up));
        t.LocalScale = scale;
        t.Rotation = pane.Rotation;
        obj.Layer = layer;
        if (destroySplintersTime > 0f)
            Scene.Destroy(obj, destroySplintersTime);
        if (_preparing)
            t.SetParent(parent, worldPositionStays: true);
        if (hideSplintersInHierarchy)
            HiddenInHierarchy.AddOrUpdate(obj, true);
        splinters.Add(obj);

        obj.AddComponent<MeshFilter>().Mesh = mesh;
        // The body first, so the collider joins it at once rather than entering the static index and leaving it.
        var body = obj.AddComponent<RigidBody>();
        body.CenterOfMass = (vb + vc) / 3f;
        var bounds = mesh.Bounds;
        var box = obj.AddComponent<BoxCollider>();
        box.Center = bounds.Center;
        box.Size = new Vector3(2f * bounds.Extents.X, 2f * bounds.Extents.Y, ColliderThickness);
        if (destroyPhysicsTime > 0f && destroyColliderWithPhysics)
            Scene.Destroy(box, destroyPhysicsTime);
        if (addTorques && !_preparing)
            AddRandomTorque(body);
        if (destroyPhysicsTime > 0f)
            Scene.Destroy(body, destroyPhysicsTime);
        obj.AddComponent<MeshRenderer>().Materials = materials;
    }

    private Material[] SplinterMaterials()
    {
        if (SplinterMaterial is not null)
            return [SplinterMaterial];
        return GetComponent<MeshRenderer>()?.Materials is { Length: > 0 } own ? own : [];
    }

    private static void AddRandomTorque(RigidBody body)
    {
        var random = Rand.Source;
        Span<float> r = stackalloc float[6];
        for (var k = 0; k < 6; k++)
            r[k] = random.Value();
        static float Signed(float sign, float size) => sign > 0.5f ? size * TorqueSize : -size * TorqueSize;
        body.AddTorque(new Vector3(Signed(r[0], r[1]), Signed(r[2], r[3]), Signed(r[4], r[5])));
    }

    /// <summary>
    /// Breaks the pane once: the splinters appear (made now, or the prepared ones shown), collisions among the
    /// splinter layer go off, and the pane loses its collider and its look. Every call plays the breaking sound
    /// (when sound is on). Returns the splinters.
    /// </summary>
    public SceneObject[] breakWindow()
    {
        if (!isBroken)
        {
            if (allreadyCalculated && PreparedSplintersLeft())
            {
                splinterParent!.SetActive(true);
                if (addTorques)
                {
                    foreach (var s in splinters)
                    {
                        if (!s.IsDestroyed && s.GetComponent<RigidBody>() is { IsDestroyed: false } body)
                            AddRandomTorque(body);
                    }
                }
            }
            else
            {
                // Nothing prepared, or the prepared splinters' timers took them all: make fresh ones.
                bakeVertices(false);
                bakeSplinters();
            }
            AddGlints();
            PhysicsWorld.Of(Scene).SetLayerCollision(layer, layer, false);
            Scene.DestroyImmediate(GetComponent<Collider>());
            Scene.DestroyImmediate(GetComponent<MeshRenderer>());
            Scene.DestroyImmediate(GetComponent<MeshFilter>());
            isBroken = true;
        }
        if (VQGlbOptions.isAudioPlay && breakingSound is not null)
        {
            // The volume goes on the source, as for the item's own sounds through the same source; scaling the
            // one-shot by it as well would play the shatter at the volume squared.
            var source = PaneAudio();
            source.Volume = VQGlbOptions.EffectsGain;
            source.PlayOneShot(breakingSound);
        }
        return [.. splinters];
    }

    // The sparkles ride on an object of their own: the pane keeps its place and the splinters their bodies.
    private void AddGlints()
    {
        var glints = new SceneObject(Scene, "Glints");
        glints.Transform.Position = Transform.Position;
        VQ_SplinterGlint.Configure(glints.AddComponent<ParticleSystem>());
        var glint = glints.AddComponent<VQ_SplinterGlint>();
        glint.Splinters = splinters;
        Scene.Destroy(glints, glint.Duration + 1f);
    }

    private bool PreparedSplintersLeft()
    {
        if (splinterParent is null || splinterParent.IsDestroyed)
            return false;
        splinters.RemoveAll(static s => s.IsDestroyed);
        return splinters.Count > 0;
    }

    // A pane whose template forgot its audio source still sounds: it gets one.
    private AudioSource PaneAudio() => GetComponent<AudioSource>() ?? SceneObject.AddComponent<AudioSource>();
}
