/*
 * Generates a long run of levels for several seeds and checks that the maps hold only valid
 * catalogue indices and that the layers descend. One generator is reused: clearLevel, setLevel and
 * genarateLevel run in that order for each level, and CheckLayer then inspects every layer but the
 * last.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Generation;

public class GeneratorInvariantTests : GameTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(77)]
    [InlineData(2024)]
    public void Every_level_up_to_2000_lays_out_with_every_index_inside_its_map(int seed)
    {
        // Seeded once, not per level, so the numbers a level draws can depend on the levels before
        // it; to repeat a failure, start again from level 1 with the same seed.
        Rand.Source.Reseed(seed);
        var rows = CatalogueRows.Full();
        var gen = new SceneObject("Gen").AddComponent<VQ_TereinGeneration>();
        VQGlbOptions.TerGen = gen;
        // Maps only: no layer objects are built at layout time and no finish tile loads.
        VQGlbOptions.LayerNumForLook = -1;
        VQGlbOptions.VQItemLists.ItemLists = rows;

        for (var level = 1; level <= 2000; level++)
        {
            gen.clearLevel(true);
            gen.VQLvl.setLevel(level);
            gen.genarateLevel();

            // The list ends with one layer beyond numLayer, which is checked only for lying below
            // the others. A count that is too high would also show layers left over from the
            // previous level.
            Assert.Equal(gen.VQLvl.numLayer + 1, gen.Layers.Count);
            var previousY = 0f;
            for (var k = 0; k < gen.VQLvl.numLayer; k++)
                CheckLayer(gen.Layers[k], k, level, rows.Count, ref previousY);
            Assert.True(gen.Layers[^1].startPositin.Y < previousY);
        }
    }

    /// <summary>
    /// Carries previousY from call to call so that each layer is compared with the one above; as
    /// the caller starts it at 0, the first layer must lie below zero.
    /// </summary>
    private static void CheckLayer(VQ_Layer layer, int k, int level, int rowCount, ref float previousY)
    {
        var where = $"level {level} layer {k}";
        Assert.True(layer.startPositin.Y < previousY, where);
        previousY = layer.startPositin.Y;
        Assert.True(layer.mapW >= 3 && layer.mapZ >= 50, where);
        Assert.Equal((layer.mapW, layer.mapZ), (layer.map.GetLength(0), layer.map.GetLength(1)));
        // Later layers may be narrower than layer 0, whose width set the opening.
        Assert.True(layer.IOwight >= 1, where);
        for (var i = 0; i < layer.mapW; i++)
        {
            for (var j = 0; j < layer.mapZ; j++)
            {
                // Plain tests in the hot loop; an assertion only for the cell that breaks the rule.
                var c = layer.map[i, j];
                // The cast to uint checks both ends at once: −1 turns into 4294967295 and fails
                // the comparison. Floor and bonus indices matter only where their type is set,
                // while walls may hold −1.
                var ok = (c.floorType == VQItemType.None || (uint)c.numPrefabFloor < (uint)rowCount)
                    && (c.bonusType == VQBonusType.None || (uint)c.numPrefabBonus < (uint)rowCount)
                    && Wall(c.numPrefabWallBack) && Wall(c.numPrefabWallFront)
                    && Wall(c.numPrefabWallLeft) && Wall(c.numPrefabWallRight)
                    && (c.PatrolPositions is null || Array.TrueForAll(c.PatrolPositions, p => float.IsFinite(p.X) && float.IsFinite(p.Z)));
                if (!ok)
                    Assert.Fail($"{where} cell ({i},{j}): {c.ToSaveString()} walls {c.numPrefabWallFront} {c.numPrefabWallLeft} {c.numPrefabWallRight} bonus {c.numPrefabBonus}");
            }
        }

        bool Wall(int row) => row >= -1 && row < rowCount;
    }
}
