using System.Collections.Concurrent;

namespace Spindrop.Engine;

/// <summary>
/// Skies by id, as a sky material's <see cref="Material.Sky"/> names them. The game defines each sky as a colour for
/// every direction; its picture is an equirectangular panorama painted from that, once per run and kept, which the
/// backend wraps around the camera on the <see cref="Dome"/>.
/// </summary>
public static class Skies
{
    public const int PanoramaWidth = 2048;

    public const int PanoramaHeight = 1024;

    private static readonly ConcurrentDictionary<string, Func<Vector3, Vector3>> Shadings = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, SkyLight> Lights = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Lazy<Texture>> Panoramas = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Task> Painting = [];
    private static readonly ConcurrentDictionary<string, long> LastAsked = new(StringComparer.Ordinal);
    private static long _asks;

    // The picture of a dropped sky, painted over by the next sky that is painted instead of a new 8 MB one.
    private static Texture? _spare;

    /// <summary>
    /// Painted panoramas kept at once: the sky shown and the one before it. A panorama is 8 MB, and levels draw from
    /// eight skies, so keeping each one painted made a long run grow by 8 MB a sky; one asked for again after it was
    /// dropped is painted again, on a worker, as at its first showing.
    /// </summary>
    public const int KeptPanoramas = 2;

    /// <summary>How many painted panoramas are kept now (at most <see cref="KeptPanoramas"/>, and one being painted).</summary>
    public static int KeptCount => Panoramas.Count;

    /// <summary>
    /// Defines the sky <paramref name="skyId"/>: <paramref name="shade"/> gives its colour (red, green, blue; 1 is
    /// full) seen along a unit direction (y up; heading from +z towards +x). It is called from several threads at
    /// once. Defining an id again with the same delegate does nothing; with another, it throws: an id names one
    /// sky, whose panorama may already be kept.
    /// </summary>
    public static void Define(string skyId, Func<Vector3, Vector3> shade)
    {
        ArgumentException.ThrowIfNullOrEmpty(skyId);
        ArgumentNullException.ThrowIfNull(shade);
        var defined = Shadings.GetOrAdd(skyId, shade);
        if (defined != shade)
            throw new InvalidOperationException($"The sky '{skyId}' is already defined; give the new sky an id of its own.");
    }

    /// <summary>
    /// Gives the sky <paramref name="skyId"/> the light it casts on the scene under it; a scene under a sky without
    /// one is lit by its own directional light.
    /// </summary>
    public static void DefineLight(string skyId, SkyLight light)
    {
        ArgumentException.ThrowIfNullOrEmpty(skyId);
        Lights[skyId] = light;
    }

    /// <summary>The light of the sky <paramref name="skyId"/>, or null when it was given none.</summary>
    public static SkyLight? LightOf(string skyId)
    {
        ArgumentNullException.ThrowIfNull(skyId);
        return Lights.TryGetValue(skyId, out var light) ? light : null;
    }

    public static bool IsDefined(string skyId) => Shadings.ContainsKey(skyId);

    /// <summary>The sky's picture as an equirectangular panorama (x: heading, y: from straight up to straight down). Made once per sky.</summary>
    public static Texture? Panorama(string skyId) => Kept(skyId)?.Value;

    /// <summary>
    /// The sky's panorama when it is painted; otherwise null, and it is painted on a worker thread meanwhile, so no
    /// frame waits for it. Each sky is painted once per run and kept.
    /// </summary>
    public static Texture? PanoramaWhenReady(string skyId) => PanoramaWhenReady(skyId, soon: false);

    /// <summary>
    /// As <see cref="PanoramaWhenReady(string)"/>; <paramref name="soon"/> paints a sky not yet begun on half the
    /// cores instead of a quarter, for a screen that waits for it (the loading screen, which draws little).
    /// </summary>
    public static Texture? PanoramaWhenReady(string skyId, bool soon)
    {
        var lazy = Kept(skyId, soon);
        if (lazy is null)
            return null;
        if (lazy.IsValueCreated)
            return lazy.Value;
        lock (Painting)
        {
            if (!Painting.ContainsKey(skyId))
                Painting[skyId] = Task.Run(() => _ = lazy.Value);
        }
        return null;
    }

    /// <summary>Paints a sky at any size (tests use small ones); null for an id no sky has.</summary>
    public static Texture? Paint(string skyId, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(skyId);
        return Shadings.TryGetValue(skyId, out var shade) ? Paint(skyId, shade, width, height) : null;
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

    private static Lazy<Texture>? Kept(string skyId, bool soon = false)
    {
        ArgumentNullException.ThrowIfNull(skyId);
        if (!Shadings.TryGetValue(skyId, out var shade))
            return null;
        LastAsked[skyId] = Interlocked.Increment(ref _asks);
        if (Panoramas.TryGetValue(skyId, out var kept))
            return kept;
        var painters = soon ? SoonPainters : Painters;
        kept = Panoramas.GetOrAdd(skyId, (id, s) => new Lazy<Texture>(() => Paint(id, s, PanoramaWidth, PanoramaHeight, TakeSpare(), painters)), shade);
        DropOldest(skyId);
        return kept;
    }

    // The panoramas asked for least recently go, down to the kept count; the one just asked for stays.
    private static void DropOldest(string asked)
    {
        lock (Painting)
        {
            while (Panoramas.Count > KeptPanoramas)
            {
                string? oldest = null;
                var oldestAsk = long.MaxValue;
                foreach (var id in Panoramas.Keys)
                {
                    var ask = LastAsked.GetValueOrDefault(id);
                    if (id != asked && ask < oldestAsk)
                        (oldest, oldestAsk) = (id, ask);
                }
                if (oldest is null)
                    return;
                if (Panoramas.TryRemove(oldest, out var gone) && gone.IsValueCreated)
                    _spare = gone.Value;
                Painting.Remove(oldest);
            }
        }
    }

    private static readonly ParallelOptions Painters = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 4) };

    // The loading screen's sky waited 0.27 s for a quarter of 15 cores to paint it; nothing else needs them then.
    private static readonly ParallelOptions SoonPainters = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

    private static Texture? TakeSpare()
    {
        lock (Painting)
        {
            var spare = _spare;
            _spare = null;
            return spare;
        }
    }

    private static Texture Paint(string skyId, Func<Vector3, Vector3> shade, int width, int height, Texture? reuse = null, ParallelOptions? painters = null)
    {
        // Every pixel is painted over, so a spare picture of the size needs no clearing.
        var tex = reuse is not null && reuse.Width == width && reuse.Height == height ? reuse : new Texture(width, height);
        tex.Name = "Sky_" + skyId;
        tex.Repeat = true;
        // A few threads only: a sky is painted beside running frames, which need the rest of the machine.
        Parallel.For(0, height, painters ?? Painters, y =>
        {
            var theta = (y + 0.5f) / height * MathF.PI;
            for (var x = 0; x < width; x++)
            {
                var phi = ((x + 0.5f) / width * MathF.Tau) - MathF.PI;
                // Heading phi measured from +z towards +x (left-handed world), theta from straight up.
                var d = new Vector3(MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Cos(phi));
                var c = shade(d);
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

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>
/// The light a sky casts: its sun (<paramref name="SunDirection"/> points towards it, y up) and the sun's colour, and
/// the light that reaches a surface from the sky above it and bounces up from the ground below it.
/// </summary>
public readonly record struct SkyLight(Vector3 SunDirection, Color SunColor, Color Above, Color Below);
