namespace Spindrop.Engine.Tests.Rendering;

public sealed class SkiesTests
{
    // Bright straight up, dark straight down: the panorama's rows run from the zenith to the nadir.
    private static readonly Func<Vector3, Vector3> UpIsLight = static d => new Vector3((d.Y + 1f) / 2f);

    static SkiesTests() => Skies.Define("Test_UpIsLight", UpIsLight);

    [Fact]
    public void A_defined_sky_is_painted_once_from_its_shading_and_wraps_around()
    {
        var a = Skies.Panorama("Test_UpIsLight");

        Assert.NotNull(a);
        Assert.Same(a, Skies.Panorama("Test_UpIsLight"));
        Assert.Same(a, Skies.PanoramaWhenReady("Test_UpIsLight"));
        Assert.Equal((Skies.PanoramaWidth, Skies.PanoramaHeight, true), (a.Width, a.Height, a.Repeat));
        Assert.True(a.GetPixel(7, 0).R > 0.99f && a.GetPixel(7, a.Height - 1).R < 0.01f);
        Assert.Equal(0.5f, a.GetPixel(a.Width / 3, a.Height / 2).G, 1);
        Assert.Null(Skies.Panorama("Nope"));
        Assert.Null(Skies.PanoramaWhenReady("Nope"));
    }

    [Fact]
    public void Only_the_skies_shown_last_stay_painted_and_a_dropped_one_is_painted_again_into_a_spare_picture()
    {
        Skies.Define("Test_Kept_A", UpIsLight);
        Skies.Define("Test_Kept_B", static _ => new Vector3(0.2f));
        Skies.Define("Test_Kept_C", static _ => new Vector3(0.8f));

        var a = Skies.Panorama("Test_Kept_A");
        var b = Skies.Panorama("Test_Kept_B")!;
        Assert.Same(a, Skies.Panorama("Test_Kept_A"));
        var c = Skies.Panorama("Test_Kept_C")!;

        // A run going round eight skies keeps two panoramas, not one for each; the dropped one's picture is painted
        // over rather than a new 8 MB one made at every level.
        Assert.Equal(Skies.KeptPanoramas, Skies.KeptCount);
        Assert.Same(b, c);
        Assert.Equal(204, c.Pixels[4 * 1000]);
        Assert.Same(c, Skies.Panorama("Test_Kept_C"));
        Assert.Same(a, Skies.Panorama("Test_Kept_A"));
        var again = Skies.Panorama("Test_Kept_B")!;
        Assert.Equal(51, again.Pixels[4 * 1000]);
        Assert.Equal(Skies.KeptPanoramas, Skies.KeptCount);
    }

    [Fact]
    public void An_id_names_one_sky_so_defining_it_again_with_another_shading_fails()
    {
        Skies.Define("Test_UpIsLight", UpIsLight);

        var e = Assert.Throws<InvalidOperationException>(() => Skies.Define("Test_UpIsLight", static d => Vector3.One));
        Assert.Contains("Test_UpIsLight", e.Message, StringComparison.Ordinal);
        Assert.True(Skies.IsDefined("Test_UpIsLight"));
        Assert.False(Skies.IsDefined("Nope"));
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
}
