/*
 * Builds the small scene pieces that rendering tests need: a mesh, a camera, and an object that
 * draws a mesh.
 */
namespace Spindrop.Engine.Tests.Rendering;

internal static class RenderFixtures
{
    public static Mesh Triangle(float size = 1f)
    {
        // The same three corners are listed in both windings, so one face points to +z and the
        // other to −z, while the normals point to −z only.
        var m = new Mesh
        {
            Vertices = [Vector3.Zero, new(size, 0f, 0f), new(0f, size, 0f)],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Triangles = [0, 1, 2, 2, 1, 0],
        };
        m.MarkChanged();
        return m;
    }

    /// <summary>A camera at the origin looking along +z with no fog.</summary>
    public static Camera Camera(Engine.Scene scene)
    {
        var cam = new SceneObject(scene, "Camera").AddComponent<Camera>();
        cam.Fog = false;
        cam.Far = 500f;
        return cam;
    }

    /// <summary>
    /// A null scale means Vector3.One; the position is in world space.
    /// </summary>
    public static MeshRenderer Put(Engine.Scene scene, Mesh mesh, Material material, Vector3 position, Vector3? scale = null)
    {
        var o = new SceneObject(scene, "Thing");
        o.Transform.Position = position;
        o.Transform.LocalScale = scale ?? Vector3.One;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.Material = material;
        return r;
    }
}
