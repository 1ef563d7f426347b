/*
 * Checks ShadowReach.Reaches, which tells whether a caster's shadow can touch a box, against
 * hand-picked places and against Shade, a CPU copy of the shader's formula. Casters are packed as
 * centre in XYZ and one over radius squared in W. The random test is one-sided: a box wrongly
 * called in reach passes it, so the fixed cases guard that side.
 */
namespace Spindrop.Engine.Raylib.Tests;

public sealed class ShadowReachTests
{
    private static readonly Vector4 Unused = new(0f, -1e9f, 0f, 1f);

    // A caster of radius 1 standing 5 over the origin; its shadow leans by the slope per unit it falls.
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 0f, true)]
    [InlineData(3f, 0f, 0f, 1f, 0f, false)]
    [InlineData(0f, 6f, 0f, 1f, 0f, false)]
    [InlineData(0f, -70f, 0f, 1f, 0f, false)]
    [InlineData(-10f, -15f, 0f, 1f, 0.5f, true)]
    [InlineData(-10f, -15f, 0f, 1f, 0f, false)]
    [InlineData(10f, -15f, 0f, 1f, 0.5f, false)]
    public void A_box_is_in_reach_where_the_shadow_falls_under_its_caster_along_the_sun_and_nowhere_else(
        float x, float y, float z, float size, float slopeX, bool reached)
    {
        // With slope 0.5 the shadow slides 0.5 × 19.5 = 9.75 towards minus x by the time it falls
        // from 5 to -14.5, so x = -10 is hit and x = 10 is not.
        var box = new Bounds(new Vector3(x, y + (size / 2f), z), new Vector3(size / 2f));
        Assert.Equal(reached, ShadowReach.Reaches([new Vector4(0f, 5f, 0f, 1f), Unused], new Vector2(slopeX, 0f), box));
    }

    [Fact]
    public void An_unused_caster_slot_reaches_nothing()
    {
        var everything = new Bounds(Vector3.Zero, new Vector3(1e6f));
        Assert.False(ShadowReach.Reaches([Unused, Unused], new Vector2(0.3f, 0.2f), everything));
    }

    // The surface shader's own shade at a point, as it works it out per pixel.
    private static float Shade(Vector4 caster, Vector2 slope, Vector3 at)
    {
        var d = new Vector3(caster.X, caster.Y, caster.Z) - at;
        var o = new Vector2(d.X, d.Z) - (slope * d.Y);
        // The first factor is 1 on the shadow's axis, 0 at its rim and negative outside; the
        // second is 0 at or above the caster, so results at or below 0 mean no darkening.
        return (1f - (Vector2.Dot(o, o) * caster.W)) * Math.Clamp(MathF.Min(d.Y, 1f - (d.Y * Shaders.ShadowFade)), 0f, 1f);
    }

    [Fact]
    public void No_point_the_shader_darkens_lies_in_a_box_said_to_be_out_of_reach()
    {
        var random = new Random(7);
        float Next(float from, float to) => from + ((to - from) * random.NextSingle());
        for (var n = 0; n < 2000; n++)
        {
            var caster = new Vector4(Next(-5f, 5f), Next(-5f, 5f), Next(-5f, 5f), 1f / MathF.Pow(Next(0.3f, 3f), 2f));
            var slope = new Vector2(Next(-0.6f, 0.6f), Next(-0.6f, 0.6f));
            var box = new Bounds(new Vector3(Next(-20f, 20f), Next(-60f, 10f), Next(-20f, 20f)), new Vector3(Next(0.1f, 4f), Next(0.1f, 4f), Next(0.1f, 4f)));
            if (ShadowReach.Reaches([caster], slope, box))
                continue;
            for (var k = 0; k < 64; k++)
            {
                var at = box.Min + (box.Size * new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()));
                Assert.True(Shade(caster, slope, at) <= 0f, $"{at} under {caster} is darkened but its box was left out");
            }
        }
    }
}
