using Spindrop.Game;

namespace Spindrop.Game.Tests.Map;

/// <summary>Lays out the maps of a level as the generator does, without scene objects, and checks a layer's shape.</summary>
internal static class MapAsserts
{
    /// <summary>The layers of <paramref name="lvl"/> with their maps, chained entrance to exit.</summary>
    public static List<VQ_Layer> LayOutMaps(VQ_Level lvl)
    {
        var layers = new List<VQ_Layer>();
        int left = 0, right = 1, ioWight = 3;
        for (var k = 0; k < lvl.numLayer; k++)
        {
            var layer = new VQ_Layer { numLayer = k };
            layer.init(lvl);
            if (k == 0)
            {
                layer.setOutputX(lvl.levelNum, out left, out right);
                ioWight = layer.IOwight;
            }
            else
            {
                layer.IOwight = ioWight;
            }
            layer.inputLeftX = left;
            layer.inputRightX = right;
            layer.makeMap(lvl);
            left = layer.outputLeftX;
            right = layer.outputRightX;
            layers.Add(layer);
        }
        return layers;
    }

    /// <summary>Regions touch, cover rows 0 to mapZ − 1, follow the length rule and never put two labyrinths in a row.</summary>
    public static void AssertRegions(VQ_Layer layer, int levelNum)
    {
        var regions = layer.TRegions;
        Assert.NotEmpty(regions);
        Assert.Equal(0, regions[0].startZ);
        Assert.Equal(VQ_templRegionFloor.Gate, regions[0].prevRegionFloor);
        for (var k = 0; k < regions.Count; k++)
        {
            var r = regions[k];
            var rest = layer.mapZ - r.startZ - 1;
            var isLast = k == regions.Count - 1;
            if (k > 0)
            {
                Assert.Equal(regions[k - 1].endZ, r.startZ);
                Assert.Equal(regions[k - 1].RegionFloor, r.prevRegionFloor);
            }
            if (levelNum < 4 || r.prevRegionFloor == VQ_templRegionFloor.Labirint)
                Assert.NotEqual(VQ_templRegionFloor.Labirint, r.RegionFloor);
            var (bound, lo, hi) = r.RegionFloor == VQ_templRegionFloor.Gate ? (41, 20, 39) : (16, 7, 13);
            if (rest >= bound)
            {
                Assert.InRange(r.lengZ, lo, hi);
                Assert.Equal(r.startZ + r.lengZ + 1, r.endZ);
                Assert.False(isLast);
            }
            else
            {
                Assert.Equal(rest, r.lengZ);
                Assert.Equal(layer.mapZ - 1, r.endZ);
                Assert.True(isLast);
            }
        }
    }

    /// <summary>Every catalogue index a cell holds is none or a row of the kind the field needs.</summary>
    public static void AssertCatalogueRows(VQ_Layer layer)
    {
        var rows = VQGlbOptions.VQItemLists.ItemLists;
        Assert.Equal((layer.mapW, layer.mapZ), (layer.map.GetLength(0), layer.map.GetLength(1)));
        for (var i = 0; i < layer.mapW; i++)
        {
            for (var j = 0; j < layer.mapZ; j++)
            {
                var c = layer.map[i, j];
                // Checked by hand and reported only on failure: this runs over millions of cells.
                if (c.floorType != VQItemType.None && !IsRow(rows, c.numPrefabFloor, VQItemType.floor))
                    Assert.Fail($"cell ({i}, {j}) of layer {layer.numLayer}: floor row {c.numPrefabFloor}");
                if (!IsWall(rows, c.numPrefabWallBack) || !IsWall(rows, c.numPrefabWallFront)
                    || !IsWall(rows, c.numPrefabWallLeft) || !IsWall(rows, c.numPrefabWallRight))
                    Assert.Fail($"cell ({i}, {j}) of layer {layer.numLayer}: wall rows {c.ToSaveString()}");
                if (c.bonusType != VQBonusType.None
                    && (!IsRow(rows, c.numPrefabBonus, VQItemType.bonus) || rows[c.numPrefabBonus].bonusType != c.bonusType))
                    Assert.Fail($"cell ({i}, {j}) of layer {layer.numLayer}: {c.bonusType} on row {c.numPrefabBonus}");
            }
        }
    }

    /// <summary>How many cells of the layer carry <paramref name="kind"/>.</summary>
    public static int Count(VQ_Layer layer, VQBonusType kind)
    {
        var n = 0;
        foreach (var c in layer.map)
            n += c.bonusType == kind ? 1 : 0;
        return n;
    }

    private static bool IsRow(List<VQ_ItemList> rows, int row, VQItemType type) => row >= 0 && row < rows.Count && rows[row].itemType == type;

    private static bool IsWall(List<VQ_ItemList> rows, int row) => row == -1 || IsRow(rows, row, VQItemType.wall);
}
