/*
 * Checks the catalogue of sky materials and the panoramas painted for them. Paths from
 * GameSkies.Paths go through GameSkies.Get to a material, whose Sky name then leads to its light,
 * its painted picture and its panorama in Skies. The comparison test reduces each painted sky to
 * two mean colours with the Look helper.
 */
using Spindrop.Assets;

namespace Spindrop.Tests.Assets;

public sealed class GameSkiesTests
{
    public static TheoryData<string> AllPaths() => [.. GameSkies.Paths];

    [Theory]
    [MemberData(nameof(AllPaths))]
    public void Every_sky_path_loads_one_unlit_sky_material(string path)
    {
        var sky = GameSkies.Get(path);

        Assert.NotNull(sky);
        Assert.Same(sky, GameSkies.Get(path));
        Assert.True(sky.Unlit);
        // The Sky name is the path without its prefix: "SkyBoxs/SkyBox_Cosmic_2" has the name
        // "Cosmic_2", which is what the Skies methods take.
        Assert.Equal(path, GameSkies.PathPrefix + sky.Sky);
        using var host = new HeadlessHost();
        GameAssets.Register(host.Resources);
        Assert.Same(sky, host.Resources.Load<Material>(path));
    }

    [Theory]
    [MemberData(nameof(AllPaths))]
    public void Every_sky_lights_the_course_from_above_with_a_sun_brighter_than_its_ground_bounce(string path)
    {
        var light = Skies.LightOf(GameSkies.Get(path)!.Sky!);

        Assert.NotNull(light);
        var l = light.Value;
        Assert.True(l.SunDirection.Y > 0f, $"{path}: the sun is below the horizon");
        // Brightness here is the plain sum of the three channels; alpha is left out.
        static float Sum(Color c) => c.R + c.G + c.B;
        Assert.True(Sum(l.SunColor) > Sum(l.Below), $"{path}: the ground gives back more than the sun gives");
        Assert.True(Sum(l.Above) > Sum(l.Below), $"{path}: faces turned down are lit more than faces turned up");
    }

    /// <summary>
    /// Covers numbers just outside the existing skies, the prefix with no name, a known name under
    /// another folder, and an empty path; all must give null and not throw.
    /// </summary>
    [Theory]
    [InlineData("SkyBoxs/SkyBox_Sky_0")]
    [InlineData("SkyBoxs/SkyBox_Sky_6")]
    [InlineData("SkyBoxs/SkyBox_Cosmic_4")]
    [InlineData("SkyBoxs/SkyBox_")]
    [InlineData("Materials/SkyBox_Sky_1")]
    [InlineData("")]
    public void Paths_of_skies_that_do_not_exist_load_nothing(string path) => Assert.Null(GameSkies.Get(path));

    [Fact]
    public void There_are_five_day_and_three_space_skies_and_each_looks_clearly_different()
    {
        Assert.Equal(5, GameSkies.Paths.Count(p => p.Contains("_Sky_", StringComparison.Ordinal)));
        Assert.Equal(3, GameSkies.Paths.Count(p => p.Contains("_Cosmic_", StringComparison.Ordinal)));
        var looks = GameSkies.Paths.Select(p => (Path: p, Look: Look(Skies.Paint(GameSkies.Get(p)!.Sky!, 96, 48)!))).ToList();

        for (var i = 0; i < looks.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a sky with itself: 28 pairs for
            // eight skies.
            for (var j = i + 1; j < looks.Count; j++)
            {
                // Mean colour of the upper half and of the horizon band, as a small signature.
                var d = Vector3.Distance(looks[i].Look.Upper, looks[j].Look.Upper) + Vector3.Distance(looks[i].Look.Horizon, looks[j].Look.Horizon);
                Assert.True(d > 0.08f, $"{looks[i].Path} and {looks[j].Path} look alike ({d:f3})");
            }
        }
        // The length of the mean colour vector serves as brightness, so even the darkest day sky
        // must be over twice as bright as the brightest space sky.
        var dayDarkest = looks.Where(l => l.Path.Contains("_Sky_", StringComparison.Ordinal)).Min(l => l.Look.Upper.Length());
        var spaceBrightest = looks.Where(l => l.Path.Contains("_Cosmic_", StringComparison.Ordinal)).Max(l => l.Look.Upper.Length());
        Assert.True(dayDarkest > spaceBrightest * 2f);
    }

    [Fact]
    public void A_sky_panorama_is_made_once_and_wraps_around()
    {
        Assert.NotNull(GameSkies.Get("SkyBoxs/SkyBox_Cosmic_2"));
        var a = Skies.Panorama("Cosmic_2");

        Assert.NotNull(a);
        Assert.Same(a, Skies.Panorama("Cosmic_2"));
        Assert.Equal((Skies.PanoramaWidth, Skies.PanoramaHeight), (a.Width, a.Height));
        Assert.True(a.Repeat);
        Assert.Null(Skies.Panorama("Nope"));
    }

    /// <summary>
    /// Averages two bands, with row 0 at the top. For a height of 48, rows 0 to 19 are the upper
    /// part, rows 20 to 25 the horizon, and the rest is ignored. The picture needs at least 10
    /// rows, or the upper band is empty and its mean is not a number.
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
