using Spindrop.Game;

namespace Spindrop.Game.Tests.Map;

/// <summary>Lays out the maps of a level with the game's generator, without layer objects, and checks a layer's shape.</summary>
internal static class MapAsserts
{
    /// <summary>
    /// The layers of <paramref name="lvl"/> with their maps, chained entrance to exit, laid out by the game's
    /// own generator (maps only: no layer objects are built). The finish layer is left out.
    /// </summary>
    public static List<VQ_Layer> LayOutMaps(VQ_Level lvl) =>
        // Level numbers far below 1 have no layers, and the generator needs a first layer to place the whirl on.
        lvl.numLayer <= 0 ? [] : LayOut(lvl).Layers.GetRange(0, lvl.numLayer);

    /// <summary>The scene's generator after laying out <paramref name="lvl"/>; its last layer is the finish.</summary>
    public static VQ_TereinGeneration LayOut(VQ_Level lvl)
    {
        if (VQGlbOptions.TerGen is not { } gen || gen.Scene != Scene.Current)
        {
            gen = new SceneObject("Gen").AddComponent<VQ_TereinGeneration>();
            VQGlbOptions.TerGen = gen;
        }
        VQGlbOptions.LayerNumForLook = -1;
        // The last layout's objects go, but its maps stay with whoever holds its layers.
        gen.clearLevel(false);
        gen.Layers = [];
        gen.VQLvl = lvl;
        gen.genarateLevel();
        return gen;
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

    /// <summary>Every patrol point of every cell is a finite position.</summary>
    public static void AssertPatrolsFinite(VQ_Layer layer)
    {
        foreach (var c in layer.map)
        {
            if (c.PatrolPositions is { } points && !Array.TrueForAll(points, p => float.IsFinite(p.X) && float.IsFinite(p.Z)))
                Assert.Fail($"layer {layer.numLayer}: a patrol point is not finite: {c.ToSaveString()}");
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
