namespace Spindrop.Demo;

/// <summary>
/// Simple meshes for the demo and the render bench: the built-in "Meshes/…" resources when the registry has
/// them, else made here with the same sizes.
/// </summary>
internal static class DemoShapes
{
    private static Mesh? _box, _sphere, _cylinder, _quad;

    public static Mesh Box(EngineHost host) => host.Resources.Load<Mesh>("Meshes/Box") ?? (_box ??= MakeBox());

    public static Mesh Sphere(EngineHost host) => host.Resources.Load<Mesh>("Meshes/Sphere") ?? (_sphere ??= MakeSphere(24, 16));

    public static Mesh Cylinder(EngineHost host) => host.Resources.Load<Mesh>("Meshes/Cylinder") ?? (_cylinder ??= MakeCylinder(24));

    public static Mesh Quad(EngineHost host) => host.Resources.Load<Mesh>("Meshes/Quad") ?? (_quad ??= MakeQuad());

    /// <summary>A splinter: the triangle (0, b, c) facing −z, drawn from both sides.</summary>
    public static Mesh Splinter(Vector3 b, Vector3 c)
    {
        var m = new Mesh
        {
            Name = "Splinter",
            Vertices = [Vector3.Zero, b, c],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Uvs = [Vector2.Zero, Vector2.UnitX, Vector2.UnitY],
            Triangles = [0, 1, 2, 2, 1, 0],
        };
        m.MarkChanged();
        return m;
    }

    private static Mesh MakeBox()
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        Face(Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitY, -Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitY);
        return Finish("Box", v, n, uv, t);

        void Face(Vector3 normal, Vector3 up)
        {
            // Seen from the front, right = up × forward in our left-handed world, forward being −normal.
            var right = Vector3.Cross(up, -normal);
            var c = normal * 0.5f;
            var i = v.Count;
            v.AddRange([c - ((right + up) * 0.5f), c + ((up - right) * 0.5f), c + ((right + up) * 0.5f), c + ((right - up) * 0.5f)]);
            n.AddRange([normal, normal, normal, normal]);
            uv.AddRange([new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1)]);
            t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
    }

    private static Mesh MakeQuad()
    {
        var m = new Mesh
        {
            Name = "Quad",
            Vertices = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Uvs = [new(0, 1), new(0, 0), new(1, 0), new(1, 1)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
        m.MarkChanged();
        return m;
    }

    private static Mesh MakeSphere(int segments, int rings)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var theta = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var phi = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                v.Add(d * 0.5f);
                n.Add(d);
                uv.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                int a = (r * (segments + 1)) + s, b = a + segments + 1;
                t.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }
        return Finish("Sphere", v, n, uv, t);
    }

    private static Mesh MakeCylinder(int segments)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        for (var s = 0; s <= segments; s++)
        {
            var phi = MathF.Tau * s / segments;
            var d = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            v.Add((d * 0.5f) + Vector3.UnitY);
            v.Add((d * 0.5f) - Vector3.UnitY);
            n.Add(d);
            n.Add(d);
            uv.Add(new Vector2((float)s / segments, 0));
            uv.Add(new Vector2((float)s / segments, 1));
        }
        for (var s = 0; s < segments; s++)
        {
            var i = s * 2;
            t.AddRange([i, i + 1, i + 2, i + 2, i + 1, i + 3]);
        }
        foreach (var y in new[] { 1f, -1f })
        {
            var centre = v.Count;
            v.Add(new Vector3(0, y, 0));
            n.Add(new Vector3(0, y, 0));
            uv.Add(new Vector2(0.5f, 0.5f));
            for (var s = 0; s <= segments; s++)
            {
                var phi = MathF.Tau * s / segments;
                v.Add(new Vector3(MathF.Cos(phi) * 0.5f, y, MathF.Sin(phi) * 0.5f));
                n.Add(new Vector3(0, y, 0));
                uv.Add(new Vector2(0.5f + (MathF.Cos(phi) * 0.5f), 0.5f + (MathF.Sin(phi) * 0.5f)));
            }
            for (var s = 0; s < segments; s++)
                t.AddRange([centre, centre + 1 + s, centre + 2 + s]);
        }
        return Finish("Cylinder", v, n, uv, t);
    }

    // Turns every triangle so that it is wound clockwise seen from the side its normals point to.
    private static Mesh Finish(string name, List<Vector3> v, List<Vector3> n, List<Vector2> uv, List<int> t)
    {
        for (var i = 0; i + 2 < t.Count; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (Vector3.Dot(face, n[t[i]] + n[t[i + 1]] + n[t[i + 2]]) < 0f)
                (t[i + 1], t[i + 2]) = (t[i + 2], t[i + 1]);
        }
        var m = new Mesh { Name = name, Vertices = [.. v], Normals = [.. n], Uvs = [.. uv], Triangles = [.. t] };
        m.MarkChanged();
        return m;
    }
}
