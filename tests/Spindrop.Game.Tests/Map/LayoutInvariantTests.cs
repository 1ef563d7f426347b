/*
 * Sweeps level numbers through the game's own generator and checks rules that must hold whatever
 * the random draws give. Each level is set on a VQ_Level record, laid out by MapAsserts, and its
 * layers are then walked from top to bottom, comparing neighbours and counting lives over the
 * whole level. A second test feeds extreme level numbers and checks only regions and catalogue
 * rows.
 */
using Spindrop.Game;
using Spindrop.Game.Tests.Templates;

namespace Spindrop.Game.Tests.Map;

public class LayoutInvariantTests : TemplateTest
{
    public static TheoryData<int, int, int> Sweeps => new()
    {
        // seed, first level, level stride
        { 1, 1, 1 },
        { 2, 1, 7 },
        { 3, 2, 11 },
        { 4, 3, 13 },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void Every_level_lays_out_inside_its_maps(int seed, int first, int stride)
    {
        Host.Random.Reseed(seed);
        var lvl = new VQ_Level();
        // The first sweep visits all 2000 levels; the others sample, so seed 2 takes levels 1, 8,
        // 15 and so on.
        for (var level = first; level <= 2000; level += stride)
        {
            lvl.setLevel(level);
            var gen = MapAsserts.LayOut(lvl);
            Assert.Equal(lvl.numLayer + 1, gen.Layers.Count);
            // The extra last layer is the finish, which is checked only for its height, after the
            // loop.
            var layers = gen.Layers.GetRange(0, lvl.numLayer);
            var lives = 0;
            // Starting at 0 means that layer 0 itself must lie below height 0.
            var previousY = 0f;
            foreach (var layer in layers)
            {
                // Each layer lies below the one before it.
                Assert.True(layer.startPositin.Y < previousY, $"level {level} layer {layer.numLayer}");
                previousY = layer.startPositin.Y;
                Assert.InRange(layer.mapW, Math.Max(3, lvl.MinXWight), lvl.MaxXWight);
                Assert.InRange(layer.mapZ, Math.Max(50, lvl.MinZLeng), lvl.MaxZLeng);
                // Later layers may be narrower than layer 0, whose width set the opening.
                Assert.True(layer.IOwight >= 1);
                MapAsserts.AssertRegions(layer, level);
                MapAsserts.AssertCatalogueRows(layer);
                MapAsserts.AssertPatrolsFinite(layer);
                // A winding gate may leave its exit one column past the edge; the next template takes it back.
                Assert.InRange(layer.outputLeftX, 0, layer.mapW - 1);
                Assert.InRange(layer.outputRightX, layer.outputLeftX, layer.mapW);
                Assert.NotEmpty(FloorColumns(layer, 0));
                // Regions stop before row mapZ − 1, so the last row stays without floor.
                Assert.Empty(FloorColumns(layer, layer.mapZ - 1));

                var serdze = MapAsserts.Count(layer, VQBonusType.Serdze);
                lives += serdze;
                if (level == 1)
                {
                    Assert.Equal(1, serdze);
                    Assert.Equal(0, MapAsserts.Count(layer, VQBonusType.Tower));
                }
            }
            // Level 1 has one life on every layer; later levels share at most one among all their
            // layers, hence the sum.
            if (level > 1)
                Assert.InRange(lives, 0, 1);
            Assert.True(gen.Layers[^1].startPositin.Y < previousY);

            // The whirl lands on the middle of layer 0's entrance, within its first rows: floor, nothing standing.
            var start = layers[0];
            for (var x = start.inputLeftX; x <= start.inputRightX; x++)
                Assert.Equal(VQItemType.floor, start.map[x, 0].floorType);
            for (var j = 0; j < 3; j++)
                Assert.All(Enumerable.Range(0, start.mapW), i => Assert.Equal(VQBonusType.None, start.map[i, j].bonusType));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-7)]
    [InlineData(-1000)]
    [InlineData(100_000)]
    [InlineData(int.MaxValue)]
    public void Absurd_level_numbers_still_lay_out_inside_their_maps(int level)
    {
        var lvl = new VQ_Level();
        lvl.setLevel(level);

        // With a layer count of 0 or less LayOutMaps returns an empty list, so such a row only
        // proves that setting the level and asking for its maps do not throw.
        foreach (var layer in MapAsserts.LayOutMaps(lvl))
        {
            MapAsserts.AssertRegions(layer, level);
            MapAsserts.AssertCatalogueRows(layer);
        }
    }
}
