/*
 * Tests the templates that place bonuses, lay the fixed demo level and stand for the finish. Each
 * test builds a layer with the TemplateTest helpers, runs make on its map and inspects the cells
 * left behind. Item row numbers such as Diamond1 and Serdze1 tie a cell to the item lists, and -1
 * in a wall field means that no wall is set.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Templates;

public class BonusDemoTemplateTests : TemplateTest
{
    private static readonly VQ_Level Lvl = new();

    /// <summary>
    /// Lives go first, then the largest bonus that fits, and a remainder under 75 is covered by one
    /// more small diamond. So 700 becomes 250 + 250 + 180, and the 20 left adds a 75. With two free
    /// cells the life takes one and a 250 the other, yet setAddPower still reports 700.
    /// </summary>
    public static TheoryData<int, float, int, int[], float> BonusCases => new()
    {
        // lives, power (min = max), free cells, bonus rows placed (sorted), setAddPower
        { 1, 700f, 40, [Diamond1, Diamond2, Oktaider1, Oktaider1, Serdze1], 700f },
        { 0, 0f, 40, [], 0f },
        { 0, 100f, 40, [Diamond1, Diamond1], 100f },
        { 0, 120f, 40, [Aple1], 120f },
        { 0, 430f, 40, [Diamond2, Oktaider1], 430f },
        { 1, 700f, 2, [Oktaider1, Serdze1], 700f },
        { 3, 700f, 2, [Serdze1, Serdze1], 700f },
    };

    [Theory]
    [MemberData(nameof(BonusCases))]
    public void Power_is_split_into_bonuses_by_the_amount_left(int lives, float power, int free, int[] rows, float drawn)
    {
        // The layer is as wide as the number of free cells wanted, and just its middle row gets
        // floor, so the width equals the room for bonuses.
        var layer = NewLayer(free, 3);
        Floor(layer, 1, 2);
        var bonus = new VQ_GenTemplate_Bonus
        {
            startZ = 0, endZ = 3, AddNumLifeMin = lives, AddNumLifeMax = lives, AddWhirPowerMin = power, AddWhirPowerMax = power,
        };

        bonus.make(Lvl, layer, layer.map);

        // Cells are chosen at random, so the rows are sorted before comparing and positions are
        // left out of the check.
        var placed = Cells(layer).Where(c => c.bonusType != VQBonusType.None).ToArray();
        Assert.Equal(rows, placed.Select(c => c.numPrefabBonus).Order());
        Assert.All(placed, c => Assert.Equal(VQGlbOptions.VQItemLists.ItemLists[c.numPrefabBonus].bonusType, c.bonusType));
        Assert.Equal(drawn, bonus.setAddPower);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_drawn_power_is_placed_in_full_with_less_than_one_small_diamond_over(int seed)
    {
        Host.Random.Reseed(seed);
        var layer = NewLayer(5, 60, numLayer: 0);
        Floor(layer, 0, 60);
        var bonus = new VQ_GenTemplate_Bonus
        {
            startZ = 0, endZ = 60, AddNumLifeMin = 0, AddNumLifeMax = 2, AddWhirPowerMin = 100f, AddWhirPowerMax = 400f,
        };

        bonus.make(Lvl, layer, layer.map);

        Assert.InRange(bonus.setAddPower, 100f, 400f);
        // Power given by each item row that may appear; a row missing here would make the sum
        // throw. A life adds no power.
        var worth = new Dictionary<int, float> { [Diamond1] = 75, [Diamond2] = 180, [Aple1] = 120, [Oktaider1] = 250, [Serdze1] = 0 };
        var placed = Cells(layer).Where(c => c.bonusType != VQBonusType.None).ToArray();
        var sum = placed.Sum(c => worth[c.numPrefabBonus]);
        // The last diamond may overshoot but the sum never falls short: a draw of 100 places two
        // diamonds worth 150, which is 50 over.
        Assert.InRange(sum - bonus.setAddPower, 0f, 74.99f);
        Assert.InRange(placed.Count(c => c.bonusType == VQBonusType.Serdze), 0, 2);
        // The first rows of the first layer are kept clear for the landing.
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(VQBonusType.None, layer.map[i, 2].bonusType));
    }

    [Theory]
    [InlineData(3, Diamond2)]
    [InlineData(4, Diamond1)]
    public void Demo_lays_its_fixed_layout(int numLayer, int diamond)
    {
        var layer = NewLayer(5, 60, numLayer);
        var demo = new VQ_GenTemplate_Demo { endZ = 60 };

        demo.make(Lvl, layer, layer.map);

        var m = layer.map;
        // The row of this cell follows the layer number, unlike the other positions checked here,
        // which are the same for both layers.
        Assert.Equal(4, m[2, numLayer].numPrefabFloor);
        Assert.Equal((VQBonusType.Diamond, diamond), (m[3, 25].bonusType, m[3, 25].numPrefabBonus));
        (int, int)[] holes = [(2, 30), (2, 31), (2, 32), (1, 10), (1, 11)];
        Assert.All(holes, h => Assert.Equal(VQItemType.None, m[h.Item1, h.Item2].floorType));
        // The map has 5 x 60 = 300 cells, and all but the five holes carry floor.
        Assert.Equal(300 - holes.Length, Cells(layer).Count(c => c.floorType == VQItemType.floor));
        Assert.Equal([-1, -1, -1, FirstSolidWall, FirstSolidWall], Enumerable.Range(0, 5).Select(i => m[i, 4].numPrefabWallBack));
        Assert.Equal([-1, -1, -1, FirstSolidWall + 4, FirstSolidWall + 4], Enumerable.Range(0, 5).Select(i => m[i, 11].numPrefabWallBack));
        Assert.Equal([-1, -1, -1, FirstSolidWall + 2, FirstSolidWall + 2], Enumerable.Range(0, 5).Select(i => m[i, 7].numPrefabWallLeft));
        Assert.Equal([-1, -1, -1, FirstSolidWall + 3, FirstSolidWall + 3], Enumerable.Range(0, 5).Select(i => m[i, 8].numPrefabWallRight));
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(FirstSolidWall + 1, m[i, 15].numPrefabWallBack));
        Assert.Equal((VQBonusType.Tower, Tower1, 40f), (m[4, 17].bonusType, m[4, 17].numPrefabBonus, m[4, 17].visionRadius));
        // Patrol points are in world units, ten per cell: 370 is row 37, and x runs from column 1
        // to 5, one past the last column of this map.
        Assert.Equal([new Vector3(10, 0, 370), new Vector3(50, 0, 370)], m[2, 37].PatrolPositions!);
        Assert.Equal((Star2, 2f, 2f), (m[2, 51].numPrefabBonus, m[2, 51].patrolSpeed, m[2, 51].PatrolStartDeley));
        Assert.Equal([new Vector3(20, 0, 530), new Vector3(50, 0, 530), new Vector3(-10, 0, 530)], m[2, 53].PatrolPositions!);
        var kinds = Cells(layer).Where(c => c.bonusType != VQBonusType.None).Select(c => c.bonusType).Order();
        // Order sorts by the numeric enum value, so the expected list must follow that order and
        // not the order along the map.
        Assert.Equal([VQBonusType.Diamond, VQBonusType.Aple, VQBonusType.Oktaider, VQBonusType.Serdze, VQBonusType.Tornado, VQBonusType.Star, VQBonusType.Star, VQBonusType.Star, VQBonusType.Tower], kinds);
        Assert.Equal((-1, -1), (demo.outputLeftX, demo.outputRightX));
    }

    [Fact]
    public void Demo_on_a_small_map_lays_only_what_fits()
    {
        var layer = NewLayer(3, 20, 0);

        new VQ_GenTemplate_Demo().make(Lvl, layer, layer.map);

        // On this 3 x 20 map only the holes at (1, 10) and (1, 11) fit, which leaves 58 floor
        // cells. The bonuses checked in the full layout lie beyond column 2 or row 19 and must be
        // skipped without an error.
        Assert.Equal(60 - 2, Cells(layer).Count(c => c.floorType == VQItemType.floor));
        Assert.All(Cells(layer), c => Assert.Equal(VQBonusType.None, c.bonusType));
    }

    [Fact]
    public void Finish_template_writes_nothing()
    {
        var layer = NewLayer(3, 5);
        var before = Cells(layer).Select(c => c.ToSaveString()).ToArray();

        new VQ_GenTemplate_Finish().make(Lvl, layer, layer.map);

        Assert.Equal(before, Cells(layer).Select(c => c.ToSaveString()));
        // Fixing the text of an untouched cell shows that the snapshot holds real cell data, so
        // the comparison above means something.
        Assert.Equal("{-1;-1;0;;0}", before[0]);
    }
}
