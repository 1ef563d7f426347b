namespace Spindrop.Assets;

/// <summary>A planet hanging in a space sky: its direction from the camera, its angular radius (radians) and its colour.</summary>
internal sealed record PlanetRecipe(Vector3 Direction, float AngularRadius, Color Color);

/// <summary>
/// One of the game's skies as numbers: a gradient from the horizon to the zenith and into the ground haze, and on
/// top of it what the sky has of a nebula band, stars, a planet, clouds and a sun.
/// </summary>
internal sealed record SkyRecipe(string Id, Color Zenith, Color Horizon, Color Ground)
{
    public float GradientPower { get; init; } = 0.5f;

    public Vector3 SunDirection { get; init; } = new(0.3f, 0.6f, 0.7f);

    public float SunSize { get; init; }

    public Color SunColor { get; init; } = new(1f, 0.95f, 0.8f);

    public float CloudCover { get; init; }

    public float CloudScale { get; init; } = 1.5f;

    public Color CloudColor { get; init; } = Color.White;

    public Color CloudShadow { get; init; } = new(0.7f, 0.74f, 0.8f);

    public float StarDensity { get; init; }

    public float Nebula { get; init; }

    public Vector3 NebulaAxis { get; init; } = new(0.3f, 1f, 0.2f);

    public Color NebulaColor { get; init; } = new(0.5f, 0.2f, 0.7f);

    public Color NebulaColor2 { get; init; } = new(0.1f, 0.3f, 0.6f);

    public PlanetRecipe? Planet { get; init; }

    public float Seed { get; init; }

    /// <summary>
    /// The light this sky casts on the course: its sun's colour (a dull sun lights less), the sky's colour between
    /// horizon and zenith from above and its ground haze from below. A sky without a sun is lit faintly from high
    /// up by the colour of its nebula.
    /// </summary>
    public SkyLight Light(Vector3 sun)
    {
        var above = Vector3.Lerp(ToV(Horizon), ToV(Zenith), 0.4f);
        if (SunSize <= 0f)
        {
            var glow = Vector3.Lerp(ToV(NebulaColor), Vector3.One, 0.6f);
            return new SkyLight(new Vector3(0.3f, 0.9f, 0.3f), ToColor(glow * 0.75f), ToColor((above * 0.4f) + (glow * 0.25f)), ToColor(glow * 0.12f));
        }
        // The sun's own colour, lifted towards white: a sky's sun disc is drawn saturated.
        var light = Vector3.Lerp(ToV(SunColor), Vector3.One, 0.35f) * 0.8f;
        return new SkyLight(sun, ToColor(light), ToColor((above * 0.6f) + new Vector3(0.12f)), ToColor((ToV(Ground) * 0.7f) + new Vector3(0.08f)));
    }

    private static Color ToColor(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>The colour seen along the unit direction <paramref name="d"/>, with <paramref name="sun"/> the unit direction to the sun.</summary>
    public Vector3 Shade(Vector3 d, Vector3 sun)
    {
        var up = d.Y;
        Vector3 c;
        if (up >= 0f)
        {
            var t = MathF.Pow(up, GradientPower);
            c = Vector3.Lerp(ToV(Horizon), ToV(Zenith), t);
        }
        else
        {
            // Below the horizon a haze thickens into the ground colour: the course is mostly seen against it.
            c = Vector3.Lerp(ToV(Horizon), ToV(Ground), MathF.Min(1f, -up * 2f));
        }

        if (Nebula > 0f)
        {
            // A band of glowing gas across the sky, tilted, broken up by noise.
            var band = Vector3.Dot(d, MathX.NormalizedOrZero(NebulaAxis));
            var n = SkyNoise.Fbm(d * 2.5f + new Vector3(Seed), 5);
            var strength = MathF.Exp(-band * band * 9f) * MathF.Max(0f, n - 0.35f) * 2.2f * Nebula;
            c += ToV(NebulaColor) * strength;
            var n2 = SkyNoise.Fbm(d * 4f + new Vector3(Seed * 3f), 4);
            c += ToV(NebulaColor2) * MathF.Max(0f, n2 - 0.55f) * 1.6f * Nebula;
        }

        if (StarDensity > 0f)
        {
            var cell = SkyNoise.Floor(d * 420f);
            var h = SkyNoise.Hash(cell + new Vector3(Seed));
            if (h > 1f - StarDensity)
            {
                var b = (h - (1f - StarDensity)) / StarDensity;
                var tint = SkyNoise.Hash(cell * 1.7f) > 0.5f ? new Vector3(1f, 0.95f, 0.85f) : new Vector3(0.8f, 0.9f, 1f);
                c += tint * (0.35f + (0.65f * b * b));
            }
        }

        if (Planet is { } planet)
        {
            var pd = MathX.NormalizedOrZero(planet.Direction);
            var cos = Vector3.Dot(d, pd);
            var radius = planet.AngularRadius;
            if (cos > MathF.Cos(radius))
            {
                // Lit from the sun's side: the shading is the sphere's normal against the sun direction.
                var offset = d - pd * cos;
                var k = offset.Length() / MathF.Sin(radius);
                var normal = MathX.NormalizedOrZero(offset + pd * -MathF.Sqrt(MathF.Max(0f, 1f - (k * k))) * MathF.Sin(radius));
                var lit = MathF.Max(0.03f, Vector3.Dot(-normal, sun));
                var bands = 0.85f + (0.15f * MathF.Sin((offset.Y / MathF.Sin(radius)) * 18f + SkyNoise.Fbm(d * 30f, 2) * 3f));
                c = ToV(planet.Color) * lit * bands;
            }
            else
            {
                var rim = MathF.Max(0f, 1f - ((MathF.Acos(Math.Clamp(cos, -1f, 1f)) - radius) * 40f));
                c += ToV(planet.Color) * rim * 0.35f;
            }
        }

        if (CloudCover > 0f && up > 0.01f)
        {
            // Clouds on a flat layer above the camera: far clouds crowd towards the horizon.
            var p = new Vector2(d.X, d.Z) / (up + 0.12f) * CloudScale;
            var n = SkyNoise.Fbm(new Vector3(p.X, Seed, p.Y), 5);
            var cover = MathX.InverseLerp(1f - CloudCover, 1f - CloudCover + 0.25f, n);
            var sunSide = MathF.Max(0f, Vector3.Dot(d, sun));
            var cloud = Vector3.Lerp(ToV(CloudShadow), ToV(CloudColor), MathX.Clamp01((n - 0.45f) * 2f + sunSide * 0.4f));
            var fade = MathX.Clamp01(up * 6f);
            c = Vector3.Lerp(c, cloud, cover * fade);
        }

        if (SunSize > 0f)
        {
            var s = Vector3.Dot(d, sun);
            var angle = MathF.Acos(Math.Clamp(s, -1f, 1f));
            var disc = MathX.Clamp01((SunSize - angle) / (SunSize * 0.15f));
            var glow = MathF.Exp(-angle * angle / (SunSize * SunSize * 40f)) * 0.6f;
            var wide = MathF.Pow(MathF.Max(0f, s), 8f) * 0.25f;
            c += ToV(SunColor) * (disc + glow + wide);
        }
        return c;
    }

    private static Vector3 ToV(Color c) => new(c.R, c.G, c.B);
}
