/*
 * Checks how a camera turns world points into pixels plus a depth, and which colour its fog takes.
 * Each test puts a new camera at the origin and projects points whose side of the picture is known
 * beforehand.
 */
namespace Spindrop.Engine.Tests.Rendering;

public sealed class CameraTests
{
    [Theory]
    [InlineData(5f, 0f, 20f, "right")] // +x is to the right of the picture
    [InlineData(-5f, 0f, 20f, "left")]
    [InlineData(0f, 5f, 20f, "top")] // +y is up
    [InlineData(0f, -5f, 20f, "bottom")]
    public void The_default_view_puts_plus_x_right_and_plus_y_up(float x, float y, float z, string where)
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject(host.Scene, "Camera").AddComponent<Camera>();
        var screen = new Vector2(1280f, 720f);

        // The camera looks along +z, so the result's Z is the depth of 20. Pixel rows count
        // downwards, so a point above the centre has a Y below 360.
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z), screen);

        Assert.Equal(z, p.Z, 3);
        switch (where)
        {
            case "right": Assert.True(p.X > 640f); break;
            case "left": Assert.True(p.X < 640f); break;
            case "top": Assert.True(p.Y < 360f); break;
            default: Assert.True(p.Y > 360f); break;
        }
    }

    [Fact]
    public void A_turned_camera_sees_what_lies_along_its_forward_and_the_fog_takes_the_sky_colour()
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject(host.Scene, "Camera").AddComponent<Camera>();
        // Yaw +90° looks along +x; then +z lies to the left of the picture.
        cam.Transform.Rotation = Rotation.Euler(0f, 90f, 0f);
        var screen = new Vector2(800f, 600f);

        Assert.Equal(new Vector3(400f, 300f, 10f), cam.WorldToScreenPoint(new Vector3(10f, 0f, 0f), screen), new Vector3Comparer(0.01f));
        Assert.True(cam.WorldToScreenPoint(new Vector3(10f, 0f, 3f), screen).X < 400f);

        // Without a sky material the fog falls back to the clear colour.
        Assert.Equal(cam.ClearColor, cam.EffectiveFogColor);
        cam.SkyMaterial = new Material { Name = "Dusk", Sky = "Dusk", Unlit = true, Color = new Color(0.98f, 0.56f, 0.34f) };
        Assert.Equal(cam.SkyMaterial!.Color, cam.EffectiveFogColor);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Points within the tolerance count as equal and must share a hash, which a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
