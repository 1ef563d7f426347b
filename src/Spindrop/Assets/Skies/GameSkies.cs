using System.Collections.Concurrent;

namespace Spindrop.Assets;

/// <summary>
/// The game's skies, made by code: five day skies ("SkyBoxs/SkyBox_Sky_1" … "_5") and three space skies
/// ("SkyBoxs/SkyBox_Cosmic_1" … "_3"). A sky is a material whose <see cref="Material.Sky"/> names it and whose
/// colour is its horizon (the fog colour); its picture is the panorama <see cref="Skies"/> paints from the recipe.
/// </summary>
public static class GameSkies
{
    public const string PathPrefix = "SkyBoxs/SkyBox_";

    private static readonly ConcurrentDictionary<string, Material> Materials = new();

    private static readonly SkyRecipe[] Recipes =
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

    // Defined with the engine before any of the game's sky materials is handed out, so each one has its picture.
    static GameSkies()
    {
        foreach (var recipe in Recipes)
        {
            var sun = MathX.NormalizedOrZero(recipe.SunDirection);
            Skies.Define(recipe.Id, d => recipe.Shade(d, sun));
            Skies.DefineLight(recipe.Id, recipe.Light(sun));
        }
    }

    /// <summary>Every sky path, day skies first.</summary>
    public static IReadOnlyList<string> Paths { get; } =
        [.. Recipes.Select(static r => PathPrefix + r.Id)];

    /// <summary>The sky material at a resource path, always the same instance for a path; null when no such sky exists.</summary>
    public static Material? Get(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!path.StartsWith(PathPrefix, StringComparison.Ordinal))
            return null;
        var id = path[PathPrefix.Length..];
        var recipe = Array.Find(Recipes, r => r.Id == id);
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
}
