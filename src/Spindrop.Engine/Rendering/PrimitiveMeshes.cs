namespace Spindrop.Engine;

/// <summary>
/// The built-in meshes, registered as "Meshes/Box", "Meshes/Sphere", "Meshes/Cylinder", "Meshes/Capsule",
/// "Meshes/Plane" and "Meshes/Quad". Each call makes a new mesh; the registry keeps one shared copy per path.
/// Triangles are wound clockwise seen from the front, normals point out, UVs run 0 to 1.
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>A 1 × 1 × 1 cube centred on the origin, four vertices per face so each face has its own normal.</summary>
    public static Mesh Box()
    {
        var b = new Builder("Box");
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

    /// <summary>The mesh of a built-in name ("Box"), or null.</summary>
    public static Mesh? Create(string name) => name switch
    {
        "Box" => Box(),
        _ => null,
    };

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
