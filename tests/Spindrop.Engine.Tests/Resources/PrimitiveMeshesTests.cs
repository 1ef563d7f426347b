/*
 * Checks the built-in meshes for size, centring, array lengths, normals and winding. The Shapes
 * table feeds one theory, which loads a mesh by name, tests it as a whole and then goes through
 * its triangles. A null facing selects the test for closed shapes.
 */
namespace Spindrop.Engine.Tests.Resources;

public sealed class PrimitiveMeshesTests
{
    public static TheoryData<string, Vector3, Vector3?> Shapes => new()
    {
        // Name, size of the bounds, and the one facing of a flat shape (null: closed, normals point away from the centre).
        { "Box", new Vector3(1, 1, 1), null },
        { "Sphere", new Vector3(1, 1, 1), null },
        { "Cylinder", new Vector3(1, 2, 1), null },
        { "Capsule", new Vector3(1, 2, 1), null },
        { "Plane", new Vector3(10, 0, 10), Vector3.UnitY },
        { "Quad", new Vector3(1, 1, 0), -Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Built_in_meshes_have_their_size_outward_normals_and_front_faces_wound_clockwise(string name, Vector3 size, Vector3? facing)
    {
        using var host = new HeadlessHost(new HostOptions { InMemoryPreferences = true, ContentRoot = AppContext.BaseDirectory });
        var mesh = host.Resources.Load<Mesh>("Meshes/" + name)!;

        Assert.Equal(name, mesh.Name);
        Assert.True(Vector3.Distance(size, mesh.Bounds.Size) < 1e-4f, $"size {mesh.Bounds.Size}");
        // The centre must be at the origin, since the inward test below measures from there.
        Assert.True(mesh.Bounds.Center.Length() < 1e-4f, $"centre {mesh.Bounds.Center}");
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs.Length);
        Assert.Equal(0, mesh.Triangles.Length % 3);
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.All(mesh.Uvs, uv => Assert.True(uv.X is >= 0 and <= 1 && uv.Y is >= 0 and <= 1, $"uv {uv}"));
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));

        for (var t = 0; t < mesh.Triangles.Length; t += 3)
        {
            int a = mesh.Triangles[t], b = mesh.Triangles[t + 1], c = mesh.Triangles[t + 2];
            // Clockwise from the front in a left-handed world: (b − a) × (c − a) points out of the front.
            var face = Vector3.Cross(mesh.Vertices[b] - mesh.Vertices[a], mesh.Vertices[c] - mesh.Vertices[a]);
            // The cross product is twice the area; near zero, normalising it would give no usable
            // direction.
            Assert.True(face.Length() > 1e-7f, $"triangle {t / 3} has no area");
            face = Vector3.Normalize(face);
            // 0.5 is the cosine of 60°, which leaves room for smooth normals that lean away from
            // the flat face but not for reversed ones.
            foreach (var v in (ReadOnlySpan<int>)[a, b, c])
                Assert.True(Vector3.Dot(face, mesh.Normals[v]) > 0.5f, $"triangle {t / 3} faces away from vertex {v}'s normal");
            // On a convex shape around the origin, the centroid of a triangle points outwards, so
            // a face pointing the same way is an outer one. A flat shape passes through the origin
            // and needs its known facing instead.
            var centroid = (mesh.Vertices[a] + mesh.Vertices[b] + mesh.Vertices[c]) / 3f;
            if (facing is { } f)
                Assert.True(Vector3.Dot(face, f) > 0.999f, $"triangle {t / 3} faces {face}");
            else
                Assert.True(Vector3.Dot(face, centroid) > 0f, $"triangle {t / 3} faces inwards");
        }
    }
}
