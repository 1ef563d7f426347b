namespace Spindrop.Engine;

/// <summary>
/// The built-in meshes, registered as "Meshes/Box", "Meshes/Sphere", "Meshes/Cylinder", "Meshes/Capsule",
/// "Meshes/Plane" and "Meshes/Quad". Each call makes a new mesh; the registry keeps one shared copy per path.
/// Triangles are wound clockwise seen from the front, normals point out, UVs run 0 to 1.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>The name of <see cref="Box"/>'s mesh, whose every face runs its texture coordinates 0 to 1.</summary>
    public const string BoxName = "Box";

    /// <summary>A 1 × 1 × 1 cube centred on the origin, four vertices per face so each face has its own normal.</summary>
    public static Mesh Box()
    {
        var b = new Builder(BoxName);
        // Each face: its normal n and two in-face axes u, v with u × v = n.
        Face(b, Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(b, -Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(b, Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(b, -Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(b, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(b, -Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return b.Build();

        static void Face(Builder b, Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * 0.5f;
            var i = b.Vertex(c - (u * 0.5f) - (v * 0.5f), n, new Vector2(0, 0));
            b.Vertex(c + (u * 0.5f) - (v * 0.5f), n, new Vector2(1, 0));
            b.Vertex(c + (u * 0.5f) + (v * 0.5f), n, new Vector2(1, 1));
            b.Vertex(c - (u * 0.5f) + (v * 0.5f), n, new Vector2(0, 1));
            b.Quad(i, i + 1, i + 2, i + 3);
        }
    }

    /// <summary>A sphere of diameter 1 centred on the origin, in latitude rings; u runs round from +z, v from bottom to top.</summary>
    public static Mesh Sphere(int segments = 24, int rings = 16)
    {
        var b = new Builder("Sphere");
        var rows = new List<(float Angle, float Offset)>();
        for (var j = 0; j <= rings; j++)
            rows.Add(((-MathF.PI / 2f) + (MathF.PI * j / rings), 0f));
        Rings(b, rows, segments, 0.5f, 1f);
        return b.Build();
    }

    /// <summary>A cylinder of height 2 and radius 0.5 along y, centred on the origin, with flat caps.</summary>
    public static Mesh Cylinder(int segments = 24)
    {
        var b = new Builder("Cylinder");
        const float r = 0.5f;
        var first = b.Count;
        for (var i = 0; i <= segments; i++)
        {
            var (sin, cos) = MathF.SinCos(2f * MathF.PI * i / segments);
            var n = new Vector3(sin, 0f, cos);
            b.Vertex(new Vector3(r * sin, -1f, r * cos), n, new Vector2((float)i / segments, 0f));
            b.Vertex(new Vector3(r * sin, 1f, r * cos), n, new Vector2((float)i / segments, 1f));
        }
        for (var i = 0; i < segments; i++)
        {
            var a = first + (2 * i);
            b.Quad(a, a + 2, a + 3, a + 1);
        }
        Cap(b, 1f, segments, r);
        Cap(b, -1f, segments, r);
        return b.Build();

        static void Cap(Builder b, float y, int segments, float r)
        {
            var n = new Vector3(0f, y, 0f);
            var centre = b.Vertex(new Vector3(0f, y, 0f), n, new Vector2(0.5f, 0.5f));
            for (var i = 0; i <= segments; i++)
            {
                var (sin, cos) = MathF.SinCos(2f * MathF.PI * i / segments);
                b.Vertex(new Vector3(r * sin, y, r * cos), n, new Vector2(0.5f + (0.5f * sin), 0.5f + (0.5f * cos)));
            }
            for (var i = 0; i < segments; i++)
            {
                // Going round from +z towards +x winds outwards on the top cap and inwards on the bottom.
                if (y > 0f)
                    b.Triangle(centre, centre + 1 + i, centre + 2 + i);
                else
                    b.Triangle(centre, centre + 2 + i, centre + 1 + i);
            }
        }
    }

    /// <summary>A capsule of height 2 (tip to tip) and radius 0.5 along y, centred on the origin.</summary>
    public static Mesh Capsule(int segments = 24, int ringsPerCap = 8)
    {
        var b = new Builder("Capsule");
        var rows = new List<(float Angle, float Offset)>();
        // Two hemispheres half a unit apart; the band between their equators is the straight part.
        for (var j = 0; j <= ringsPerCap; j++)
            rows.Add(((-MathF.PI / 2f) + (MathF.PI / 2f * j / ringsPerCap), -0.5f));
        for (var j = 0; j <= ringsPerCap; j++)
            rows.Add((MathF.PI / 2f * j / ringsPerCap, 0.5f));
        Rings(b, rows, segments, 0.5f, 2f);
        return b.Build();
    }

    /// <summary>A 10 × 10 ground plane in x–z facing +y, ten cells a side; u along +x, v along +z.</summary>
    public static Mesh Plane(int cells = 10)
    {
        var b = new Builder("Plane");
        for (var j = 0; j <= cells; j++)
        {
            for (var i = 0; i <= cells; i++)
            {
                var u = (float)i / cells;
                var v = (float)j / cells;
                b.Vertex(new Vector3((u - 0.5f) * 10f, 0f, (v - 0.5f) * 10f), Vector3.UnitY, new Vector2(u, v));
            }
        }
        for (var j = 0; j < cells; j++)
        {
            for (var i = 0; i < cells; i++)
            {
                var a = (j * (cells + 1)) + i;
                var up = a + cells + 1;
                // Stepping +x then +z gives x × z = −y, so walk the corners the other way round.
                b.Quad(a, up, up + 1, a + 1);
            }
        }
        return b.Build();
    }

    /// <summary>A 1 × 1 square in x–y facing −z (towards the default camera); u along +x, v along +y.</summary>
    public static Mesh Quad()
    {
        var b = new Builder("Quad");
        var n = -Vector3.UnitZ;
        var a = b.Vertex(new Vector3(-0.5f, -0.5f, 0f), n, new Vector2(0, 0));
        b.Vertex(new Vector3(0.5f, -0.5f, 0f), n, new Vector2(1, 0));
        b.Vertex(new Vector3(0.5f, 0.5f, 0f), n, new Vector2(1, 1));
        b.Vertex(new Vector3(-0.5f, 0.5f, 0f), n, new Vector2(0, 1));
        b.Quad(a, a + 3, a + 2, a + 1);
        return b.Build();
    }

    /// <summary>The names of the built-in meshes, as in "Meshes/&lt;name&gt;".</summary>
    public static IReadOnlyList<string> Names { get; } = ["Box", "Sphere", "Cylinder", "Capsule", "Plane", "Quad"];

    /// <summary>The mesh of a built-in name ("Box"), or null.</summary>
    public static Mesh? Create(string name) => name switch
    {
        "Box" => Box(),
        "Sphere" => Sphere(),
        "Cylinder" => Cylinder(),
        "Capsule" => Capsule(),
        "Plane" => Plane(),
        "Quad" => Quad(),
        _ => null,
    };

    /// <summary>
    /// Latitude rows round the y axis: each row is an angle from the equator (−π/2 at the bottom pole) and a
    /// y offset of its centre. Normals are the sphere's; v is the height over <paramref name="height"/>.
    /// </summary>
    private static void Rings(Builder b, List<(float Angle, float Offset)> rows, int segments, float radius, float height)
    {
        var first = b.Count;
        foreach (var (angle, offset) in rows)
        {
            var (sinLat, cosLat) = MathF.SinCos(angle);
            for (var i = 0; i <= segments; i++)
            {
                var (sin, cos) = MathF.SinCos(2f * MathF.PI * i / segments);
                var n = new Vector3(cosLat * sin, sinLat, cosLat * cos);
                var p = (n * radius) + new Vector3(0f, offset, 0f);
                b.Vertex(p, n, new Vector2((float)i / segments, Math.Clamp((p.Y / height) + 0.5f, 0f, 1f)));
            }
        }
        var stride = segments + 1;
        for (var j = 0; j + 1 < rows.Count; j++)
        {
            var bottomPole = j == 0;
            var topPole = j + 2 == rows.Count;
            for (var i = 0; i < segments; i++)
            {
                var a = first + (j * stride) + i;
                int bb = a + 1, c = a + stride + 1, d = a + stride;
                // Round the ring (from +z towards +x) then up: that order faces out. At a pole one triangle of the quad has no area.
                if (!bottomPole)
                    b.Triangle(a, bb, c);
                if (!topPole)
                    b.Triangle(a, c, d);
            }
        }
    }

    internal static object? Provide(string path, Type type)
    {
        if (!type.IsAssignableFrom(typeof(Mesh)) || !path.StartsWith("Meshes/", StringComparison.Ordinal))
            return null;
        return Create(path["Meshes/".Length..]);
    }

    private sealed class Builder(string name)
    {
        private readonly List<Vector3> _vertices = [];
        private readonly List<Vector3> _normals = [];
        private readonly List<Vector2> _uvs = [];
        private readonly List<int> _triangles = [];

        public int Count => _vertices.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _vertices.Add(position);
            _normals.Add(Vector3.Normalize(normal));
            _uvs.Add(uv);
            return _vertices.Count - 1;
        }

        /// <summary>Two triangles over corners a, b, c, d laid out along u then v, where u × v is the outward normal.</summary>
        public void Quad(int a, int b, int c, int d)
        {
            // (b − a) × (c − a) then points out, which is clockwise from the front in our left-handed world.
            Triangle(a, b, c);
            Triangle(a, c, d);
        }

        public void Triangle(int a, int b, int c)
        {
            _triangles.Add(a);
            _triangles.Add(b);
            _triangles.Add(c);
        }

        public Mesh Build()
        {
            var mesh = new Mesh { Name = name, Vertices = [.. _vertices], Normals = [.. _normals], Uvs = [.. _uvs], Triangles = [.. _triangles] };
            mesh.MarkChanged();
            return mesh;
        }
    }
}
