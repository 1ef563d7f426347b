using System.Collections.Concurrent;

namespace Spindrop.Engine;

/// <summary>
/// The game's skies, made by code: five day skies ("SkyBoxs/SkyBox_Sky_1" … "_5") and three space skies
/// ("SkyBoxs/SkyBox_Cosmic_1" … "_3"). A sky is a material whose <see cref="Material.Sky"/> names it and whose
/// colour is its horizon (the fog colour); its picture is a panorama the backend wraps around the camera.
/// </summary>
public static class Skies
{
    public const string PathPrefix = "SkyBoxs/SkyBox_";

    public const int PanoramaWidth = 2048;

    public const int PanoramaHeight = 1024;

    private static readonly ConcurrentDictionary<string, Material> Materials = new();
    private static readonly ConcurrentDictionary<string, Lazy<Texture>> Panoramas = new();

    /// <summary>Every sky path, day skies first.</summary>
    public static IReadOnlyList<string> Paths { get; } =
        [.. Recipes.All.Select(static r => PathPrefix + r.Id)];

    /// <summary>The sky material at a resource path, always the same instance for a path; null when no such sky exists.</summary>
    public static Material? Get(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!path.StartsWith(PathPrefix, StringComparison.Ordinal))
            return null;
        var id = path[PathPrefix.Length..];
        var recipe = Recipes.Find(id);
        if (recipe is null)
            return null;
        return Materials.GetOrAdd(id, static (_, r) => new Material
        {
            Name = "SkyBox_" + r.Id,
            Sky = r.Id,
            Unlit = true,
            Color = r.Horizon,
        }, recipe);
    }

    /// <summary>The resource provider for "SkyBoxs/…": sky materials by path.</summary>
    public static object? Provide(string path, Type type) =>
        type == typeof(Material) || type == typeof(object) ? Get(path) : null;

    /// <summary>The sky's picture as an equirectangular panorama (x: heading, y: from straight up to straight down). Made once per sky.</summary>
    public static Texture? Panorama(string skyId)
    {
        ArgumentNullException.ThrowIfNull(skyId);
        var recipe = Recipes.Find(skyId);
        if (recipe is null)
            return null;
        return Panoramas.GetOrAdd(skyId, static (_, r) => new Lazy<Texture>(() => Paint(r, PanoramaWidth, PanoramaHeight)), recipe).Value;
    }

    /// <summary>
    /// The sky's panorama when it is painted; otherwise null, and it is painted on a worker thread meanwhile, so no
    /// frame waits for it. Each sky is painted once per run and kept.
    /// </summary>
    public static Texture? PanoramaWhenReady(string skyId)
    {
        ArgumentNullException.ThrowIfNull(skyId);
        var recipe = Recipes.Find(skyId);
        if (recipe is null)
            return null;
        var lazy = Panoramas.GetOrAdd(skyId, static (_, r) => new Lazy<Texture>(() => Paint(r, PanoramaWidth, PanoramaHeight)), recipe);
        if (lazy.IsValueCreated)
            return lazy.Value;
        lock (Painting)
        {
            if (!Painting.ContainsKey(skyId))
                Painting[skyId] = Task.Run(() => _ = lazy.Value);
        }
        return null;
    }

    /// <summary>
    /// A unit sphere seen from inside, its texture coordinates the panorama's own mapping at each vertex, so the sky
    /// is drawn as a mesh with a plain texture lookup instead of working the mapping out for every pixel. The seam
    /// (straight behind, heading ±180°) has its vertices twice, at u = 0 and u = 1.
    /// </summary>
    public static Mesh Dome(int segments = 64, int rings = 32)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        var vertices = new Vector3[(segments + 1) * (rings + 1)];
        var uvs = new Vector2[vertices.Length];
        for (var y = 0; y <= rings; y++)
        {
            var v = y / (float)rings;
            var theta = v * MathF.PI;
            for (var x = 0; x <= segments; x++)
            {
                var u = x / (float)segments;
                var phi = (u * MathF.Tau) - MathF.PI;
                var i = (y * (segments + 1)) + x;
                // The seam's second copy is the first one exactly, and the poles are single points: a rounding apart
                // would leave a crack of undrawn pixels.
                vertices[i] = x == segments ? vertices[i - segments]
                    : y == 0 ? Vector3.UnitY
                    : y == rings ? -Vector3.UnitY
                    : new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                uvs[i] = new Vector2(u, v);
            }
        }
        var triangles = new int[segments * rings * 6];
        var t = 0;
        for (var y = 0; y < rings; y++)
        {
            for (var x = 0; x < segments; x++)
            {
                var a = (y * (segments + 1)) + x;
                var b = a + segments + 1;
                (triangles[t], triangles[t + 1], triangles[t + 2]) = (a, b, a + 1);
                (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (a + 1, b, b + 1);
                t += 6;
            }
        }
        var mesh = new Mesh { Name = "SkyDome", Vertices = vertices, Uvs = uvs, Triangles = triangles, Normals = [.. vertices.Select(static d => -d)] };
        mesh.MarkChanged();
        return mesh;
    }

    private static readonly Dictionary<string, Task> Painting = [];
    /// <summary>Paints a sky at any size (tests use small ones).</summary>
    public static Texture? Paint(string skyId, int width, int height)
    {
        var recipe = Recipes.Find(skyId);
        return recipe is null ? null : Paint(recipe, width, height);
    }

    private static readonly ParallelOptions Painters = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) };

    private static Texture Paint(SkyRecipe r, int width, int height)
    {
        var tex = new Texture(width, height) { Name = "Sky_" + r.Id, Repeat = true };
        var sun = MathX.NormalizedOrZero(r.SunDirection);
        // A few threads only: a sky is painted beside running frames, which need the rest of the machine.
        Parallel.For(0, height, Painters, y =>
        {
            var theta = (y + 0.5f) / height * MathF.PI;
            for (var x = 0; x < width; x++)
            {
                var phi = ((x + 0.5f) / width * MathF.Tau) - MathF.PI;
                // Heading phi measured from +z towards +x (left-handed world), theta from straight up.
                var d = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                var c = Shade(r, d, sun);
                var i = ((y * width) + x) * 4;
                tex.Pixels[i] = ToByte(c.X);
                tex.Pixels[i + 1] = ToByte(c.Y);
                tex.Pixels[i + 2] = ToByte(c.Z);
                tex.Pixels[i + 3] = 255;
            }
        });
        tex.MarkChanged();
        return tex;
    }

    private static Vector3 Shade(SkyRecipe r, Vector3 d, Vector3 sun)
    {
        var up = d.Y;
        Vector3 c;
        if (up >= 0f)
        {
            var t = MathF.Pow(up, r.GradientPower);
            c = Vector3.Lerp(ToV(r.Horizon), ToV(r.Zenith), t);
        }
        else
        {
            // Below the horizon a haze thickens into the ground colour: the course is mostly seen against it.
            c = Vector3.Lerp(ToV(r.Horizon), ToV(r.Ground), MathF.Min(1f, -up * 2f));
        }

        if (r.Nebula > 0f)
        {
            // A band of glowing gas across the sky, tilted, broken up by noise.
            var band = Vector3.Dot(d, MathX.NormalizedOrZero(r.NebulaAxis));
            var n = Noise.Fbm(d * 2.5f + new Vector3(r.Seed), 5);
            var strength = MathF.Exp(-band * band * 9f) * MathF.Max(0f, n - 0.35f) * 2.2f * r.Nebula;
            c += ToV(r.NebulaColor) * strength;
            var n2 = Noise.Fbm(d * 4f + new Vector3(r.Seed * 3f), 4);
            c += ToV(r.NebulaColor2) * MathF.Max(0f, n2 - 0.55f) * 1.6f * r.Nebula;
        }

        if (r.StarDensity > 0f)
        {
            var cell = Floor(d * 420f);
            var h = Noise.Hash(cell + new Vector3(r.Seed));
            if (h > 1f - r.StarDensity)
            {
                var b = (h - (1f - r.StarDensity)) / r.StarDensity;
                var tint = Noise.Hash(cell * 1.7f) > 0.5f ? new Vector3(1f, 0.95f, 0.85f) : new Vector3(0.8f, 0.9f, 1f);
                c += tint * (0.35f + (0.65f * b * b));
            }
        }

        if (r.Planet is { } planet)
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
                var bands = 0.85f + (0.15f * MathF.Sin((offset.Y / MathF.Sin(radius)) * 18f + Noise.Fbm(d * 30f, 2) * 3f));
                c = ToV(planet.Color) * lit * bands;
            }
            else
            {
                var rim = MathF.Max(0f, 1f - ((MathF.Acos(Math.Clamp(cos, -1f, 1f)) - radius) * 40f));
                c += ToV(planet.Color) * rim * 0.35f;
            }
        }

        if (r.CloudCover > 0f && up > 0.01f)
        {
            // Clouds on a flat layer above the camera: far clouds crowd towards the horizon.
            var p = new Vector2(d.X, d.Z) / (up + 0.12f) * r.CloudScale;
            var n = Noise.Fbm(new Vector3(p.X, r.Seed, p.Y), 5);
            var cover = MathX.InverseLerp(1f - r.CloudCover, 1f - r.CloudCover + 0.25f, n);
            var sunSide = MathF.Max(0f, Vector3.Dot(d, sun));
            var cloud = Vector3.Lerp(ToV(r.CloudShadow), ToV(r.CloudColor), MathX.Clamp01((n - 0.45f) * 2f + sunSide * 0.4f));
            var fade = MathX.Clamp01(up * 6f);
            c = Vector3.Lerp(c, cloud, cover * fade);
        }

        if (r.SunSize > 0f)
        {
            var s = Vector3.Dot(d, sun);
            var angle = MathF.Acos(Math.Clamp(s, -1f, 1f));
            var disc = MathX.Clamp01((r.SunSize - angle) / (r.SunSize * 0.15f));
            var glow = MathF.Exp(-angle * angle / (r.SunSize * r.SunSize * 40f)) * 0.6f;
            var wide = MathF.Pow(MathF.Max(0f, s), 8f) * 0.25f;
            c += ToV(r.SunColor) * (disc + glow + wide);
        }
        return c;
    }

    private static Vector3 Floor(Vector3 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z));

    private static Vector3 ToV(Color c) => new(c.R, c.G, c.B);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    private sealed record PlanetRecipe(Vector3 Direction, float AngularRadius, Color Color);

    private sealed record SkyRecipe(string Id, Color Zenith, Color Horizon, Color Ground)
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
    }

    private static class Recipes
    {
        public static readonly SkyRecipe[] All =
        [
            // Clear noon: deep blue, a high sun, a few small clouds.
            new("Sky_1", new Color(0.16f, 0.36f, 0.78f), new Color(0.70f, 0.84f, 0.96f), new Color(0.50f, 0.60f, 0.70f))
            {
                SunDirection = new(0.25f, 0.85f, 0.45f), SunSize = 0.035f, CloudCover = 0.22f, CloudScale = 2.2f, Seed = 11f,
            },
            // Fair-weather clouds: big white heaps on a soft blue.
            new("Sky_2", new Color(0.30f, 0.52f, 0.85f), new Color(0.82f, 0.88f, 0.94f), new Color(0.58f, 0.63f, 0.68f))
            {
                SunDirection = new(-0.5f, 0.7f, 0.5f), SunSize = 0.03f, CloudCover = 0.6f, CloudScale = 1.2f, Seed = 23f,
            },
            // Sunset: a low orange sun, a pink horizon under a violet top.
            new("Sky_3", new Color(0.22f, 0.16f, 0.42f), new Color(0.98f, 0.56f, 0.34f), new Color(0.30f, 0.18f, 0.22f))
            {
                GradientPower = 0.35f, SunDirection = new(0.1f, 0.06f, 1f), SunSize = 0.06f, SunColor = new(1f, 0.6f, 0.25f),
                CloudCover = 0.35f, CloudScale = 1.6f, CloudColor = new(1f, 0.62f, 0.45f), CloudShadow = new(0.45f, 0.25f, 0.4f), Seed = 37f,
            },
            // Early morning: pale mint to gold, the sun just up on the side.
            new("Sky_4", new Color(0.42f, 0.66f, 0.72f), new Color(0.98f, 0.90f, 0.66f), new Color(0.70f, 0.66f, 0.55f))
            {
                GradientPower = 0.6f, SunDirection = new(-1f, 0.2f, 0.35f), SunSize = 0.045f, SunColor = new(1f, 0.9f, 0.6f),
                CloudCover = 0.3f, CloudScale = 3f, CloudColor = new(1f, 0.95f, 0.85f), CloudShadow = new(0.75f, 0.72f, 0.7f), Seed = 41f,
            },
            // Storm coming: slate grey, heavy dark clouds, the sun a dull patch.
            new("Sky_5", new Color(0.24f, 0.28f, 0.34f), new Color(0.58f, 0.62f, 0.64f), new Color(0.36f, 0.39f, 0.40f))
            {
                GradientPower = 0.8f, SunDirection = new(0.4f, 0.5f, 0.8f), SunSize = 0.05f, SunColor = new(0.35f, 0.35f, 0.3f),
                CloudCover = 0.85f, CloudScale = 0.9f, CloudColor = new(0.62f, 0.64f, 0.66f), CloudShadow = new(0.22f, 0.24f, 0.28f), Seed = 53f,
            },
            // Deep space: black-blue, thick with stars, a violet nebula band.
            new("Cosmic_1", new Color(0.01f, 0.01f, 0.04f), new Color(0.05f, 0.04f, 0.12f), new Color(0.01f, 0.01f, 0.03f))
            {
                StarDensity = 0.02f, Nebula = 1f, NebulaAxis = new(0.2f, 1f, 0.4f), NebulaColor = new(0.55f, 0.18f, 0.75f),
                NebulaColor2 = new(0.15f, 0.25f, 0.7f), Seed = 61f,
            },
            // A ringless gas giant in the light of a white sun, over a red nebula.
            new("Cosmic_2", new Color(0.03f, 0.01f, 0.02f), new Color(0.12f, 0.04f, 0.05f), new Color(0.02f, 0.01f, 0.01f))
            {
                StarDensity = 0.01f, Nebula = 0.8f, NebulaAxis = new(1f, 0.3f, 0.1f), NebulaColor = new(0.8f, 0.22f, 0.12f),
                NebulaColor2 = new(0.6f, 0.35f, 0.1f), SunDirection = new(-0.6f, 0.3f, 0.5f), SunSize = 0.02f, SunColor = new(1f, 1f, 0.95f),
                Planet = new PlanetRecipe(new Vector3(0.35f, 0.35f, 1f), 0.32f, new Color(0.85f, 0.62f, 0.42f)), Seed = 71f,
            },
            // Green-blue aurora of gas with a bright milky band and a blue star.
            new("Cosmic_3", new Color(0.0f, 0.03f, 0.03f), new Color(0.02f, 0.10f, 0.09f), new Color(0.0f, 0.02f, 0.02f))
            {
                StarDensity = 0.03f, Nebula = 1.2f, NebulaAxis = new(0.7f, 0.6f, -0.3f), NebulaColor = new(0.1f, 0.7f, 0.45f),
                NebulaColor2 = new(0.1f, 0.45f, 0.75f), SunDirection = new(0.2f, 0.7f, 0.6f), SunSize = 0.012f, SunColor = new(0.6f, 0.8f, 1f), Seed = 83f,
            },
        ];

        public static SkyRecipe? Find(string id) => Array.Find(All, r => r.Id == id);
    }

    private static class Noise
    {
        public static float Hash(Vector3 p)
        {
            var h = (uint)(int)p.X * 73856093u ^ (uint)(int)p.Y * 19349663u ^ (uint)(int)p.Z * 83492791u;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return (h & 0xFFFFFF) / (float)0x1000000;
        }

        private static float Value(Vector3 p)
        {
            var i = Skies.Floor(p);
            var f = p - i;
            f = f * f * (new Vector3(3f) - (2f * f));
            float Corner(float x, float y, float z) => Hash(i + new Vector3(x, y, z));
            var x00 = float.Lerp(Corner(0, 0, 0), Corner(1, 0, 0), f.X);
            var x10 = float.Lerp(Corner(0, 1, 0), Corner(1, 1, 0), f.X);
            var x01 = float.Lerp(Corner(0, 0, 1), Corner(1, 0, 1), f.X);
            var x11 = float.Lerp(Corner(0, 1, 1), Corner(1, 1, 1), f.X);
            return float.Lerp(float.Lerp(x00, x10, f.Y), float.Lerp(x01, x11, f.Y), f.Z);
        }

        public static float Fbm(Vector3 p, int octaves)
        {
            float sum = 0f, amp = 0.5f, norm = 0f;
            for (var o = 0; o < octaves; o++)
            {
                sum += Value(p) * amp;
                norm += amp;
                amp *= 0.5f;
                p *= 2.03f;
            }
            return sum / norm;
        }
    }
}
