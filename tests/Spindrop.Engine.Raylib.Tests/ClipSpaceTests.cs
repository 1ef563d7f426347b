/*
 * Checks the projection the backend draws with, using a headless host and a default camera. One
 * test follows points to device coordinates and compares them with the engine's own screen
 * projection; the other follows a triangle's winding through to the face chosen for culling.
 */
namespace Spindrop.Engine.Raylib.Tests;

public sealed class ClipSpaceTests
{
    [Theory]
    [InlineData(3f, 0f, 10f, 1, 0)]
    [InlineData(-3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 3f, 10f, 0, 1)]
    [InlineData(0f, -3f, 10f, 0, -1)]
    public void The_mirror_keeps_plus_x_right_and_plus_y_up_on_the_device(float x, float y, float z, int signX, int signY)
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject(host.Scene, "Camera").AddComponent<Camera>();

        var d = ClipSpace.ToDevice(new Vector3(x, y, z), cam, 16f / 9f);

        // Rounding to four places turns float noise around zero into a sign of exactly 0, which
        // the on-axis cases expect.
        Assert.Equal(signX, Math.Sign(MathF.Round(d.X, 4)));
        Assert.Equal(signY, Math.Sign(MathF.Round(d.Y, 4)));
        Assert.InRange(d.Z, -1f, 1f);
        // The backend's projection matches the engine's own, which culling uses.
        var screen = cam.WorldToScreenPoint(new Vector3(x, y, z), new Vector2(1600f, 900f));
        Assert.Equal((d.X * 0.5f + 0.5f) * 1600f, screen.X, 1);
    }

    [Fact]
    public void Our_front_faces_reach_the_device_clockwise_so_the_face_the_backend_culls_is_its_front()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject(host.Scene, "Camera").AddComponent<Camera>();
        // A triangle facing the camera (−z), wound clockwise as our meshes are.
        var tri = new[] { new Vector3(-1f, -1f, 5f), new Vector3(-1f, 1f, 5f), new Vector3(1f, 1f, 5f) };
        // The edges (0, 2, 0) and (2, 2, 0) give the normal (0, 0, -4), which points back at the
        // camera.
        var n = Vector3.Cross(tri[1] - tri[0], tri[2] - tri[0]);
        Assert.True(n.Z < 0f);

        var d = tri.Select(p => ClipSpace.ToDevice(p, cam, 1f)).ToArray();
        // Twice the triangle's signed area; with y up, negative means clockwise.
        var signedArea = ((d[1].X - d[0].X) * (d[2].Y - d[0].Y)) - ((d[2].X - d[0].X) * (d[1].Y - d[0].Y));

        Assert.True(signedArea < 0f, "a front face must be clockwise on the device");
        Assert.Equal(0, ClipSpace.CulledFace);
    }
}
