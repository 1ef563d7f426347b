using Spindrop.Game;

namespace Spindrop.Game.Tests.Map;

/// <summary>The layer recipe at the levels on either side of each of its thresholds.</summary>
public class LayerRecipeTests
{
    [Theory]
    // level, least opening, side walls, chance of solid ends, open entries and exits
    [InlineData(1, 4, VQ_templPerimType.NoChange, 0f, true)]
    [InlineData(4, 4, VQ_templPerimType.NoChange, 0f, true)]
    [InlineData(5, 3, VQ_templPerimType.NoChange, 0f, true)]
    [InlineData(7, 3, VQ_templPerimType.NoChange, 0f, true)]
    [InlineData(8, 3, VQ_templPerimType.GlassWall, 0f, true)]
    [InlineData(9, 3, VQ_templPerimType.GlassWall, 0f, true)]
    [InlineData(10, 3, VQ_templPerimType.GlassWall, 0f, false)]
    [InlineData(17, 3, VQ_templPerimType.GlassWall, 0f, false)]
    [InlineData(18, 3, VQ_templPerimType.RandomFree, 0f, false)]
    [InlineData(24, 3, VQ_templPerimType.RandomFree, 0f, false)]
    [InlineData(25, 3, VQ_templPerimType.RandomFree, 0.2f, false)]
    [InlineData(49, 3, VQ_templPerimType.RandomFree, 0.2f, false)]
    [InlineData(50, 2, VQ_templPerimType.RandomFree, 0.2f, false)]
    [InlineData(500, 2, VQ_templPerimType.RandomFree, 0.2f, false)]
    public void Region_templates_close_in_as_the_levels_go_up(int level, int opening, VQ_templPerimType perimeter, float solidEnds, bool free)
    {
        var r = LayerRecipe.For(level);
        Assert.Equal((opening, perimeter, solidEnds, free), (r.OpeningMin, r.PerimType, r.SolidEndsChance, r.FreeOpenings));
    }

    [Theory]
    // level, towers, rows between patrols, longest hole, way beside it narrowed by, tower vision up to, rows between towers
    [InlineData(1, false, 4, 4, 2, 0, 30f, 8, 12)]
    [InlineData(2, true, 4, 4, 2, 0, 30f, 8, 12)]
    [InlineData(4, true, 4, 4, 2, 0, 30f, 8, 12)]
    [InlineData(5, true, 2, 4, 2, 0, 30f, 8, 12)]
    [InlineData(6, true, 2, 4, 2, 0, 30f, 8, 12)]
    [InlineData(7, true, 2, 4, 3, 1, 30f, 8, 12)]
    [InlineData(9, true, 2, 4, 3, 1, 30f, 8, 12)]
    [InlineData(10, true, 2, 4, 3, 1, 45f, 5, 10)]
    [InlineData(29, true, 2, 4, 3, 1, 45f, 5, 10)]
    [InlineData(30, true, 2, 3, 3, 1, 45f, 5, 10)]
    [InlineData(500, true, 2, 3, 3, 1, 45f, 5, 10)]
    public void Extras_grow_harder_at_their_levels(int level, bool towers, int moveMin, int moveMax, int holeMax, int narrowing,
        float visionMax, int towerMin, int towerMax)
    {
        var r = LayerRecipe.For(level);
        Assert.Equal(towers, r.TowerChance > 0f);
        Assert.Equal((moveMin, moveMax), (r.MoveStepZMin, r.MoveStepZMax));
        Assert.Equal((holeMax, narrowing), (r.HoleSizeZMax, r.HolePathNarrowing));
        // Below level 10 every tower sees 30 exactly: an equal range draws nothing.
        Assert.Equal((30f, visionMax), (r.TowerVisionMin, r.TowerVisionMax));
        Assert.Equal((towerMin, towerMax), (r.TowerStepZMin, r.TowerStepZMax));
    }

    [Theory]
    // level, chance of extras, share of walls up to, a sure life, bonus power
    [InlineData(1, 0.11f, 0.05f, true, 200f, 700f)]
    [InlineData(2, 0.12f, 0.06f, false, 100f, 400f)]
    [InlineData(12, 0.22f, 0.16f, false, 100f, 400f)]
    [InlineData(50, 0.6f, 0.16f, false, 100f, 400f)]
    [InlineData(90, 0.6f, 0.16f, false, 100f, 400f)]
    public void Chances_rise_with_the_level_to_their_caps(int level, float extras, float wallShare, bool sureLife, float powerMin, float powerMax)
    {
        var r = LayerRecipe.For(level);
        Assert.Equal(extras, r.ExtraChance, 5);
        Assert.Equal(level > 1 ? r.ExtraChance : 0f, r.TowerChance);
        Assert.Equal(wallShare, r.WallShareMax, 5);
        Assert.Equal(wallShare / 2f, r.WallShareMin, 5);
        Assert.Equal((sureLife, powerMin, powerMax), (r.SureLife, r.BonusPowerMin, r.BonusPowerMax));
    }
}
