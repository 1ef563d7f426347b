namespace Spindrop.Engine.Raylib;

/// <summary>
/// Which surfaces a shadow caster's shadow may fall on: the surface shader tests its casters in every pixel, so
/// only what lies in reach of one is drawn with that test. The reach is the shader's own: from a caster's height
/// down to where its shadow has faded, leaning along the sun, as wide as its shadow.
/// </summary>
internal static class ShadowReach
{
    /// <summary>
    /// Whether any caster (its middle and the inverse square of its radius; a slot far below the world is unused)
    /// may darken a point inside <paramref name="bounds"/>, the shadows leaning by <paramref name="slope"/> per unit of
    /// height. It may say yes where no shadow shows, never the other way round.
    /// </summary>
    public static bool Reaches(ReadOnlySpan<Vector4> casters, Vector2 slope, Bounds bounds)
    {
        var min = bounds.Min;
        var max = bounds.Max;
        foreach (var c in casters)
        {
            // How far the caster stands above the box's top and bottom, cut to where its shadow shows at all.
            var near = MathF.Max(c.Y - max.Y, 0f);
            var far = MathF.Min(c.Y - min.Y, 1f / Shaders.ShadowFade);
            if (near > far || c.W <= 0f)
                continue;
            var radius = 1f / MathF.Sqrt(c.W);
            // The shadow's middle runs from its place at the nearer height to its place at the farther one.
            var a = new Vector2(c.X, c.Z) - (slope * near);
            var b = new Vector2(c.X, c.Z) - (slope * far);
            var lo = Vector2.Min(a, b) - new Vector2(radius);
            var hi = Vector2.Max(a, b) + new Vector2(radius);
            if (lo.X <= max.X && hi.X >= min.X && lo.Y <= max.Z && hi.Y >= min.Z)
                return true;
        }
        return false;
    }
}
