/*
 * Checks how RaylibRenderer.FrameLight.Of combines a scene's DirectionalLight with an optional
 * SkyLight into the direction, colour, ambient and ground light of a frame. Noon is the shared
 * sky, and the tests vary it with a record copy, so a test changes only the sun's direction. The
 * cases run from sky and lamp together, through sky alone and lamp alone, to neither. A headless
 * host is opened only where a lamp is needed, since a lamp lives on a scene object.
 */
namespace Spindrop.Engine.Raylib.Tests;

public sealed class FrameLightTests
{
    private static readonly SkyLight Noon = new(new Vector3(0f, 2f, 0f), new Color(1f, 0.9f, 0.8f), new Color(0.3f, 0.4f, 0.5f), new Color(0.2f, 0.1f, 0f));

    [Fact]
    public void A_sky_with_a_light_lights_the_frame_with_its_sun_and_hemisphere_and_the_scene_light_only_dims_it()
    {
        using var host = new HeadlessHost(new HostOptions { InMemoryPreferences = true });
        var lamp = new SceneObject(host.Scene, "Light").AddComponent<DirectionalLight>();
        lamp.Intensity = 0.5f;
        lamp.Transform.Rotation = Rotation.Euler(10f, 70f, 0f);

        var lit = RaylibRenderer.FrameLight.Of(lamp, Noon);

        // The light travels away from the sun, so SunDirection (0, 2, 0) comes out negated and at
        // length 1. The lamp's own rotation has no say here.
        AssertClose(-Vector3.UnitY, lit.Direction);
        // Intensity 0.5 halves the sun's colour (0.9 becomes 0.45), while the ambient and ground
        // colours below come through unscaled.
        AssertClose(new Vector3(0.5f, 0.45f, 0.4f), lit.Color);
        AssertClose(new Vector3(0.3f, 0.4f, 0.5f), lit.Ambient);
        AssertClose(new Vector3(0.2f, 0.1f, 0f), lit.Ground);
    }

    [Theory]
    // A sun on the horizon or just over it lights the floors from half way up, its heading kept.
    [InlineData(1f, 0.06f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(-3f, 0.5f, 4f)]
    public void A_low_sky_sun_is_lifted_to_light_the_floors_from_its_own_heading(float x, float y, float z)
    {
        var lit = RaylibRenderer.FrameLight.Of(null, Noon with { SunDirection = new Vector3(x, y, z) });

        Assert.Equal(1f, lit.Direction.Length(), 3);
        // Y of -0.5 on a unit vector is a sun 30 degrees up. For (-3, 0.5, 4) the heading is
        // (-0.6, 0, 0.8), so the light runs along about (0.52, -0.5, -0.69).
        Assert.Equal(-0.5f, lit.Direction.Y, 3);
        var heading = Vector3.Normalize(new Vector3(x, 0f, z));
        AssertClose(-heading, Vector3.Normalize(lit.Direction with { Y = 0f }));
    }

    [Fact]
    public void Without_a_sky_light_the_scene_light_or_else_a_light_from_above_lights_the_frame_and_the_ground_gives_back_less()
    {
        using var host = new HeadlessHost(new HostOptions { InMemoryPreferences = true });
        var lamp = new SceneObject(host.Scene, "Light").AddComponent<DirectionalLight>();
        lamp.Color = new Color(1f, 0.5f, 0.25f);
        lamp.Ambient = new Color(0.5f, 0.5f, 0.5f);
        lamp.Transform.Rotation = Rotation.Euler(90f, 0f, 0f);

        var fromLamp = RaylibRenderer.FrameLight.Of(lamp, null);
        AssertClose(lamp.Direction, fromLamp.Direction);
        AssertClose(new Vector3(1f, 0.5f, 0.25f), fromLamp.Color);
        Assert.True(fromLamp.Ground.X < fromLamp.Ambient.X && fromLamp.Ground.X > 0f);

        var fallback = RaylibRenderer.FrameLight.Of(null, null);
        Assert.True(fallback.Direction.Y < -0.5f && fallback.Color.X > 0f && fallback.Ambient.X > 0f);
        // A sky sun of no direction lights from straight above rather than from nowhere.
        AssertClose(-Vector3.UnitY, RaylibRenderer.FrameLight.Of(null, Noon with { SunDirection = Vector3.Zero }).Direction);
    }

    /// <summary>
    /// Compares by distance, so the error of the three components counts together; a NaN component
    /// fails, as no comparison with NaN is true.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
