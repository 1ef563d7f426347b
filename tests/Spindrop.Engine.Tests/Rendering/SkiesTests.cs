/*
 * Checks the built-in skies: looking them up by path, painting their panoramas, and the dome they
 * are drawn on. Skies.Paths drives both the lookup theory and the comparison of looks, so a new
 * path is covered by them at once but also changes the expected counts of five and three. The
 * comparison paints small textures and reduces them with Look to two mean colours, while the dome
 * test works on geometry alone.
 */
namespace Spindrop.Engine.Tests.Rendering;

public sealed class SkiesTests
{
    public static TheoryData<string> AllPaths() => [.. Skies.Paths];

    [Theory]
    [MemberData(nameof(AllPaths))]
    public void Every_sky_path_loads_one_unlit_sky_material(string path)
    {
        var sky = Skies.Get(path);

        Assert.NotNull(sky);
        // A second lookup must give the same instance, and loading through the host's resources
        // below must reach that instance too.
        Assert.Same(sky, Skies.Get(path));
        Assert.True(sky.Unlit);
        Assert.Equal(path, Skies.PathPrefix + sky.Sky);
        using var host = new HeadlessHost();
        Assert.Same(sky, host.Resources.Load<Material>(path));
    }

    [Theory]
    [InlineData("SkyBoxs/SkyBox_Sky_0")]
    [InlineData("SkyBoxs/SkyBox_Sky_6")]
    [InlineData("SkyBoxs/SkyBox_Cosmic_4")]
    [InlineData("SkyBoxs/SkyBox_")]
    [InlineData("Materials/SkyBox_Sky_1")]
    [InlineData("")]
    public void Paths_of_skies_that_do_not_exist_load_nothing(string path) => Assert.Null(Skies.Get(path));

    [Fact]
    public void There_are_five_day_and_three_space_skies_and_each_looks_clearly_different()
    {
        Assert.Equal(5, Skies.Paths.Count(p => p.Contains("_Sky_", StringComparison.Ordinal)));
        Assert.Equal(3, Skies.Paths.Count(p => p.Contains("_Cosmic_", StringComparison.Ordinal)));
        // 96 × 48 pixels are enough for mean colours and avoid painting full panoramas.
        var looks = Skies.Paths.Select(p => (Path: p, Look: Look(Skies.Paint(Skies.Get(p)!.Sky!, 96, 48)!))).ToList();

        for (var i = 0; i < looks.Count; i++)
        {
            for (var j = i + 1; j < looks.Count; j++)
            {
                // Mean colour of the upper half and of the horizon band, as a small signature.
                var d = Vector3.Distance(looks[i].Look.Upper, looks[j].Look.Upper) + Vector3.Distance(looks[i].Look.Horizon, looks[j].Look.Horizon);
                // The sum of both distances counts, so two skies may share an upper half if their
                // horizons differ enough.
                Assert.True(d > 0.08f, $"{looks[i].Path} and {looks[j].Path} look alike ({d:f3})");
            }
        }
        var dayDarkest = looks.Where(l => l.Path.Contains("_Sky_", StringComparison.Ordinal)).Min(l => l.Look.Upper.Length());
        var spaceBrightest = looks.Where(l => l.Path.Contains("_Cosmic_", StringComparison.Ordinal)).Max(l => l.Look.Upper.Length());
        // The length of the mean colour serves as brightness. Comparing the darkest day sky with
        // the brightest space sky makes the factor of 2 hold for every pair.
        Assert.True(dayDarkest > spaceBrightest * 2f);
    }

    [Fact]
    public void A_sky_panorama_is_made_once_and_wraps_around()
    {
        var a = Skies.Panorama("Cosmic_2");

        Assert.NotNull(a);
        Assert.Same(a, Skies.Panorama("Cosmic_2"));
        Assert.Equal((Skies.PanoramaWidth, Skies.PanoramaHeight), (a.Width, a.Height));
        Assert.True(a.Repeat);
        Assert.Null(Skies.Panorama("Nope"));
    }

    [Fact]
    public void The_sky_dome_carries_the_panoramas_mapping_and_closes_without_a_crack()
    {
        var dome = Skies.Dome(segments: 16, rings: 8);

        for (var i = 0; i < dome.Vertices.Length; i++)
        {
            var d = dome.Vertices[i];
            var uv = dome.Uvs[i];
            Assert.Equal(1f, d.Length(), 4);
            // v runs from 0 at the top over 0.5 at the horizon to 1 at the bottom. The clamp keeps
            // a Y that rounding pushed past 1 from turning Acos into NaN.
            Assert.Equal(MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) / MathF.PI, uv.Y, 4);
            // Heading is undefined at the poles, and the seam's two columns are both right (u = 0 and u = 1).
            var horizontal = MathF.Sqrt((d.X * d.X) + (d.Z * d.Z));
            // A vertex towards +z has u = 0.5 and one towards +x has u = 0.75.
            if (horizontal > 1e-3f && uv.X is > 1e-4f and < 0.9999f)
                Assert.Equal((MathF.Atan2(d.X, d.Z) / MathF.Tau) + 0.5f, uv.X, 4);
        }

        // Every edge of a non-degenerate triangle is shared by exactly two of them, by position: no pixel of the
        // sphere is left undrawn, which matters since the colour under a sky is not cleared.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var t = dome.Triangles;
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (dome.Vertices[t[i]], dome.Vertices[t[i + 1]], dome.Vertices[t[i + 2]]);
            // Triangles with two corners at one position cover no area, and their edges would
            // upset the count.
            if (a == b || b == c || c == a)
                continue;
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                // Orders the two ends by X, then Y, then Z, so that an edge gets one key whichever
                // way a triangle runs along it.
                var key = p.X < q.X || (p.X == q.X && (p.Y < q.Y || (p.Y == q.Y && p.Z < q.Z))) ? (p, q) : (q, p);
                edges[key] = edges.GetValueOrDefault(key) + 1;
            }
        }
        // A count of 1 is an open edge. The seam's two columns must therefore have exactly equal
        // positions, as keys are compared without tolerance.
        Assert.All(edges, e => Assert.Equal(2, e.Value));
    }

    /// <summary>
    /// Averages the rows above the horizon and a band of six rows around it; the rows below are
    /// ignored. At height 48, rows 0 to 19 are the upper part and 20 to 25 the horizon. The height
    /// must be at least 10, or no row counts as upper and the mean is a division by zero.
    /// </summary>
    private static (Vector3 Upper, Vector3 Horizon) Look(Texture t)
    {
        Vector3 upper = default, horizon = default;
        int nu = 0, nh = 0;
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                var v = new Vector3(c.R, c.G, c.B);
                if (y < t.Height / 2 - 4)
                {
                    upper += v;
                    nu++;
                }
                else if (y < t.Height / 2 + 2)
                {
                    horizon += v;
                    nh++;
                }
            }
        }
        return (upper / nu, horizon / nh);
    }
}
