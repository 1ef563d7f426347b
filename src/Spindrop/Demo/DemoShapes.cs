namespace Spindrop.Demo;

/// <summary>Meshes for the demo and the render bench: the built-in "Meshes/…" resources, and splinters.</summary>
internal static class DemoShapes
{
    public static Mesh Box(EngineHost host) => Builtin(host, "Box");

    public static Mesh Sphere(EngineHost host) => Builtin(host, "Sphere");

    public static Mesh Cylinder(EngineHost host) => Builtin(host, "Cylinder");

    public static Mesh Quad(EngineHost host) => Builtin(host, "Quad");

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

    private static Mesh Builtin(EngineHost host, string name) =>
        host.Resources.Load<Mesh>("Meshes/" + name)
        ?? throw new InvalidOperationException($"The built-in mesh \"Meshes/{name}\" is missing from the resource registry.");
}
