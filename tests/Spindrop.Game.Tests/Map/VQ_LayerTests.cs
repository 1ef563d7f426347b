/*
 * Tests how a layer gets its size, its openings, its regions and its cells, and where a whirl put
 * back on it may stand. The map tests prepare a VQ_Level, call init on a new layer to size it and
 * cut its regions, and only then makeMap or makeMap_Test to fill the cells. Several tests reseed
 * the host's random generator first, so that a row gives the same layers on each run. The standing
 * tests draw their layers from text instead.
 */
using Spindrop.Game;
using Spindrop.Game.Tests.Templates;

namespace Spindrop.Game.Tests.Map;

public class VQ_LayerTests : TemplateTest
{
    /// <summary>
    /// setLevel gives the record the size limits that init works from; a bare record yields a layer
    /// of no size.
    /// </summary>
    private static VQ_Level Level(int level)
    {
        var lvl = new VQ_Level();
        lvl.setLevel(level);
        return lvl;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Level_one_layers_are_five_wide_with_a_four_column_opening(int seed)
    {
        Host.Random.Reseed(seed);
        var lvl = Level(1);
        var lefts = new HashSet<int>();
        // Twenty layers come from one seed, so the draws differ from layer to layer and both
        // possible positions of the opening turn up.
        for (var n = 0; n < 20; n++)
        {
            var layer = new VQ_Layer { numLayer = 0 };
            layer.init(lvl);
            layer.setOutputX(1, out var left, out var right);

            Assert.Equal(5, layer.mapW);
            Assert.InRange(layer.mapZ, 50, 90);
            // A cell is 10 units on a side, so five columns make a width of 50.
            Assert.Equal((50f, layer.mapZ * 10f), (layer.wight, layer.leng));
            Assert.Equal((1, 4), (lvl.bonusFinishStartX, lvl.bonusFinishEndX));
            Assert.Equal(4, layer.IOwight);
            Assert.Equal(left + 3, right);
            lefts.Add(left);
            MapAsserts.AssertRegions(layer, 1);
        }
        // Four columns fit into five in two ways only, columns 0 to 3 or 1 to 4.
        Assert.Equal([0, 1], lefts.Order());
    }

    /// <summary>
    /// The least opening is 4 up to level 4, 3 up to level 49 and 2 from level 50. A wide layer
    /// also allows one column more; the narrow ones here leave a single width, down to 1 in a layer
    /// of one column.
    /// </summary>
    [Theory]
    [InlineData(1, 5, new[] { 4 })]
    [InlineData(4, 11, new[] { 4, 5 })]
    [InlineData(5, 11, new[] { 3, 4 })]
    [InlineData(49, 4, new[] { 3 })]
    [InlineData(50, 11, new[] { 2, 3 })]
    [InlineData(60, 3, new[] { 2 })]
    [InlineData(60, 1, new[] { 1 })]
    public void Opening_width_narrows_with_the_level_and_fits_the_layer(int level, int mapW, int[] widths)
    {
        var seen = new HashSet<int>();
        for (var n = 0; n < 100; n++)
        {
            // No init is needed: setOutputX works from the width and the level number alone.
            var layer = new VQ_Layer { mapW = mapW };
            layer.setOutputX(level, out var left, out var right);

            Assert.Equal(layer.IOwight, right - left + 1);
            Assert.InRange(left, 0, mapW - 1);
            Assert.InRange(right, 0, mapW - 1);
            seen.Add(layer.IOwight);
        }
        // The sets must match exactly, so a width that never turns up fails as surely as one that
        // should not. One draw could not show both widths, hence the hundred.
        Assert.Equal(widths, seen.Order());
    }

    [Theory]
    [InlineData(10, 1)]
    [InlineData(10, 2)]
    [InlineData(10, 3)]
    [InlineData(3, 4)]
    [InlineData(40, 5)]
    public void A_hundred_row_layer_is_cut_into_touching_regions(int level, int seed)
    {
        Host.Random.Reseed(seed);
        // Equal limits pin the size to 5 by 100, which leaves the cutting of the regions to vary
        // with the seed.
        var lvl = new VQ_Level { levelNum = level, MinXWight = 5, MaxXWight = 5, MinZLeng = 100, MaxZLeng = 100 };
        var layer = new VQ_Layer();

        layer.init(lvl);

        Assert.Equal(100, layer.mapZ);
        // init leaves the cells without a floor row; makeMap sets them later.
        Assert.All(layer.map.Cast<VQ_MapItem>(), c => Assert.Equal(-1, c.numPrefabFloor));
        // Regions share their border row: a gate of length 20 from row 0 ends at row 21, where the
        // next one starts. The last region takes whatever rows are left, up to row 99.
        MapAsserts.AssertRegions(layer, level);
    }

    [Fact]
    public void A_level_record_that_was_never_set_gives_an_empty_layer()
    {
        var layer = new VQ_Layer();

        layer.init(new VQ_Level());

        Assert.Equal((0, 0), (layer.mapW, layer.mapZ));
        Assert.Empty(layer.TRegions);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(0, 2)]
    public void From_level_two_a_level_places_at_most_one_life(int alreadyPlaced, int seed)
    {
        Host.Random.Reseed(seed);
        var lvl = Level(2);
        // The count lives on the level, not on the layer, so all eight layers share it. With 1
        // already placed, the range checked below shrinks to 0 to 0.
        lvl.addRedyNumLife = alreadyPlaced;
        var lives = 0;
        for (var k = 0; k < 8; k++)
        {
            // The entrance columns are given by hand, because these layers are not chained to the
            // exit of the one before.
            var layer = new VQ_Layer { numLayer = k, inputLeftX = 0, inputRightX = 1 };
            layer.init(lvl);
            layer.makeMap(lvl);
            lives += layer.map.Cast<VQ_MapItem>().Count(c => c.bonusType == VQBonusType.Serdze);
            Assert.InRange(layer.addRedyPower, 100f, 400f);
        }

        Assert.InRange(lives, 0, 1 - alreadyPlaced);
        // The level's count must agree with the hearts actually found in the cells.
        Assert.Equal(alreadyPlaced + lives, lvl.addRedyNumLife);
    }

    [Fact]
    public void Demo_difficulty_lays_the_demo_over_the_whole_layer()
    {
        // setLevel is not called, so the difficulty keeps its default, which makeMap takes as the
        // demo. Only the size is given.
        var lvl = new VQ_Level { MinXWight = 5, MaxXWight = 5, MinZLeng = 60, MaxZLeng = 60 };
        var layer = new VQ_Layer { numLayer = 2, inputLeftX = 1, inputRightX = 3 };
        layer.init(lvl);

        layer.makeMap(lvl);

        Assert.Equal((VQBonusType.Tower, 40f), (layer.map[4, 17].bonusType, layer.map[4, 17].visionRadius));
        Assert.Equal(4, layer.map[2, 2].numPrefabFloor);
        Assert.Equal((-1, -1), (layer.outputLeftX, layer.outputRightX));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Test_layout_runs_every_template_in_its_rows(int numLayer)
    {
        var lvl = Level(20);
        // The entrance counts both its end columns: 0 to 2 makes the width of 3.
        var layer = new VQ_Layer { numLayer = numLayer, inputLeftX = 0, inputRightX = 2, IOwight = 3 };
        // Has to come after setLevel, which sets the limits, and before init, which uses them.
        lvl.MinXWight = lvl.MaxXWight = 7;
        layer.init(lvl);

        layer.makeMap_Test(lvl);

        MapAsserts.AssertCatalogueRows(layer);
        Assert.Contains(layer.map.Cast<VQ_MapItem>(), c => c.bonusType == VQBonusType.Serdze);
        Assert.InRange(layer.outputLeftX, 0, 7);
        Assert.All(Enumerable.Range(0, 28), j => Assert.NotEmpty(FloorColumns(layer, j)));
    }

    /// <summary>Rows from row 0 on; '#' floor, 'T' floor under a tower, '.' none. Cells are 10 apart from (0, -30, 0).</summary>
    private static VQ_Layer Drawn(params string[] rows)
    {
        // The first row sets the width: there must be at least one row, and a shorter one after it
        // would be indexed past its end.
        var (w, z) = (rows[0].Length, rows.Length);
        var layer = new VQ_Layer { startPositin = new Vector3(0f, -30f, 0f), mapW = w, mapZ = z, map = new VQ_MapItem[w, z] };
        for (var i = 0; i < w; i++)
        {
            for (var j = 0; j < z; j++)
            {
                layer.map[i, j] = new VQ_MapItem
                {
                    floorType = rows[j][i] == '.' ? VQItemType.None : VQItemType.floor,
                    bonusType = rows[j][i] == 'T' ? VQBonusType.Tower : VQBonusType.None,
                };
            }
        }
        return layer;
    }

    /// <summary>
    /// Only cells (1, 1) and (3, 1) have floor on all eight sides and no tower, so points that must
    /// move end at x 10 or 30, z 10.
    /// </summary>
    private static readonly string[] Notched = ["#####", "##T##", "#####", "##...", "##..."];

    /// <summary>
    /// Each entry holds the drawing, the point asked for and the point expected. From (25, 35) the
    /// squared distance is 850 to (10, 10) and 650 to (30, 10), so the second wins. From (20, -4)
    /// both are equally far and the lower column is taken.
    /// </summary>
    public static TheoryData<string[], Vector3, Vector3> StandingPoints => new()
    {
        // More than a cell from every edge: kept as it is.
        { Notched, new Vector3(12f, -28.5f, 10f), new Vector3(12f, -28.5f, 10f) },
        // A unit from the side: onto the nearest cell with floor all round.
        { Notched, new Vector3(44f, -28.5f, 10f), new Vector3(30f, -28.5f, 10f) },
        // Over the notch, sunk below the floor: onto floor, raised to stand on it.
        { Notched, new Vector3(25f, -40f, 35f), new Vector3(30f, -28.5f, 10f) },
        // Near the back edge in front of the tower: the tower's cell is passed over.
        { Notched, new Vector3(20f, -28.5f, -4f), new Vector3(10f, -28.5f, 10f) },
        // Far off the grid.
        { Notched, new Vector3(500f, -28.5f, -300f), new Vector3(30f, -28.5f, 10f) },
        // No number at all: still onto floor.
        { Notched, new Vector3(float.NaN, -28.5f, 10f), new Vector3(10f, -28.5f, 10f) },
        // A strip two wide has no cell with floor all round: the nearest floor cell's middle.
        { ["##", "##", "##"], new Vector3(14f, -28.5f, 12f), new Vector3(10f, -28.5f, 10f) },
        // No floor at all: nowhere better.
        { ["..", ".."], new Vector3(4f, -28.5f, 3f), new Vector3(4f, -28.5f, 3f) },
    };

    [Theory]
    [MemberData(nameof(StandingPoints))]
    public void A_whirl_put_back_stands_with_floor_round_it(string[] rows, Vector3 at, Vector3 expected)
    {
        // The height of 1.5 is added to the floor's -30, which gives the -28.5 of the expected
        // points.
        Assert.Equal(expected, Drawn(rows).standingPoint(at, 1.5f));
    }
}
