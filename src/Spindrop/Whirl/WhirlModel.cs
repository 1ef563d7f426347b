namespace Spindrop.Whirl;

/// <summary>
/// The whirl's look, made in code: a spinning top turned on a lathe (a point, a cone up to a rim, a shallow top and a
/// stem), its bands cut into stripes of two colours each so that the spin reads at a glance.
/// </summary>
public static class WhirlModel
{
    /// <summary>The lathe profile: (radius, height) from the point up the outside to the stem's top, in units.</summary>
    /// <remarks>The body's collider is a ball of radius 1 around height 0: the point touches the floor where the ball does.</remarks>
    internal static readonly (float R, float Y)[] Profile =
    [
        (0f, -1f), (0.14f, -0.9f), (0.95f, -0.08f),
        (1.12f, 0.04f), (1.12f, 0.3f),
        (0.92f, 0.42f), (0.34f, 0.56f),
        (0.17f, 0.6f), (0.17f, 1.2f), (0.09f, 1.28f), (0f, 1.3f),
    ];

    /// <summary>Bands: a stretch of the profile, its stripe count and its two colours.</summary>
    internal static readonly (int From, int To, int Stripes, Color A, Color B)[] Bands =
    [
        (0, 3, 12, new Color(0.95f, 0.45f, 0.12f), new Color(0.98f, 0.9f, 0.72f)),
        (3, 4, 6, new Color(0.78f, 0.12f, 0.16f), new Color(0.97f, 0.97f, 0.95f)),
        (4, 7, 12, new Color(0.1f, 0.55f, 0.6f), new Color(0.98f, 0.9f, 0.72f)),
        (7, 10, 1, new Color(0.16f, 0.14f, 0.14f), new Color(0.16f, 0.14f, 0.14f)),
    ];

    /// <summary>
    /// Makes the model under <paramref name="parent"/>: one child per band and colour, the lathe's axis along the
    /// parent's local z, so that turning the parent about its own z spins the top about its axis.
    /// </summary>
    public static void Build(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var lathe = new SceneObject(parent.Scene, "Top");
        lathe.Transform.SetParent(parent.Transform, false);
        // The lathe turns about its y; a +90° turn about x lays that y along the parent's z.
        lathe.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        for (var b = 0; b < Bands.Length; b++)
        {
            var (from, to, stripes, a, c) = Bands[b];
            for (var parity = 0; parity < (stripes > 1 ? 2 : 1); parity++)
            {
                var part = new SceneObject(parent.Scene, $"Band{b}{(parity == 0 ? "A" : "B")}");
                part.Transform.SetParent(lathe.Transform, false);
                part.AddComponent<MeshFilter>().Mesh = Lathe(part.Name, from, to, stripes, parity);
                part.AddComponent<MeshRenderer>().Material = new Material { Name = "Whirl" + part.Name, Color = parity == 0 ? a : c };
            }
        }
    }

    /// <summary>
    /// The surface swept by profile points <paramref name="from"/>..<paramref name="to"/> about y, over every other
    /// one of <paramref name="stripes"/> equal sectors starting with <paramref name="parity"/> (all of them for one stripe).
    /// </summary>
    internal static Mesh Lathe(string name, int from, int to, int stripes, int parity)
    {
        const int stepsPerStripe = 4;
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var triangles = new List<int>();
        var sector = 2f * MathF.PI / Math.Max(1, stripes);
        for (var s = parity; s < Math.Max(1, stripes); s += stripes > 1 ? 2 : 1)
        {
            for (var k = from; k < to; k++)
            {
                var (r0, y0) = Profile[k];
                var (r1, y1) = Profile[k + 1];
                // Outward normal of this stretch of the profile, in the (radius, height) plane.
                var n = Vector2.Normalize(new Vector2(y1 - y0, -(r1 - r0)));
                var first = vertices.Count;
                for (var i = 0; i <= stepsPerStripe; i++)
                {
                    var (sin, cos) = MathF.SinCos((s + ((float)i / stepsPerStripe)) * sector);
                    vertices.Add(new Vector3(r0 * sin, y0, r0 * cos));
                    vertices.Add(new Vector3(r1 * sin, y1, r1 * cos));
                    var normal = new Vector3(n.X * sin, n.Y, n.X * cos);
                    normals.Add(normal);
                    normals.Add(normal);
                }
                for (var i = 0; i < stepsPerStripe; i++)
                {
                    var a = first + (2 * i);
                    // Clockwise seen from outside, as the built-in meshes are wound.
                    triangles.AddRange([a, a + 2, a + 3, a, a + 3, a + 1]);
                }
            }
        }
        var mesh = new Mesh { Name = name, Vertices = [.. vertices], Normals = [.. normals], Triangles = [.. triangles] };
        mesh.MarkChanged();
        return mesh;
    }
}
