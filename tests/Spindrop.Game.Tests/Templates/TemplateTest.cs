/*
 * Fills the shared item catalogue with a fixed set of rows before each test and offers helpers to
 * build layers and classify wall numbers. Generators store catalogue row numbers in map cells, so
 * tests can tell floor, solid wall, glass and individual bonuses apart by number alone. The
 * constants and the order of additions in the constructor describe the same layout and have to
 * change together.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Templates;

/// <summary>
/// A test with a known catalogue in place and small helpers to make bare layer maps.
/// Rows: floors 0–4, solid walls 5–9, glass walls 10–11, then one row per bonus (see the constants).
/// </summary>
public abstract class TemplateTest : GameTest
{
    /// <summary>
    /// These are positions in the list built by the constructor, not free ids. Adding or moving a
    /// row there shifts the numbers after it.
    /// </summary>
    protected const int FirstFloor = 0;
    protected const int FirstSolidWall = 5;
    protected const int FirstGlassWall = 10;
    protected const int Diamond1 = 12;
    protected const int Diamond2 = 13;
    protected const int Aple1 = 14;
    protected const int Oktaider1 = 15;
    protected const int Serdze1 = 16;
    protected const int Star1 = 17;
    protected const int Star2 = 18;
    protected const int Tornado1 = 19;
    protected const int Tower1 = 20;

    protected TemplateTest(int seed = 1)
        : base(seed)
    {
        var rows = new List<VQ_ItemList>();
        for (var k = 0; k < 5; k++)
            rows.Add(new VQ_ItemList { prefabName = "Prefabs/Floor" + (k + 1), itemType = VQItemType.floor });
        for (var k = 0; k < 5; k++)
            rows.Add(new VQ_ItemList { prefabName = "Prefabs/Wall" + (k + 1), itemType = VQItemType.wall });
        // Glass rows are walls too; isBreaking is what sets them apart from the five solid rows.
        for (var k = 0; k < 2; k++)
            rows.Add(new VQ_ItemList { prefabName = "Prefabs/Glass" + (k + 1), itemType = VQItemType.wall, isBreaking = true });
        // Twelve rows are in the list by now (5 + 5 + 2), so this one lands at index 12, which is
        // Diamond1. The calls below must keep the order of the constants.
        Bonus(rows, VQBonusType.Diamond, "Diamond1", 75f);
        Bonus(rows, VQBonusType.Diamond, "Diamond2", 180f);
        Bonus(rows, VQBonusType.Aple, "Aple", 120f);
        Bonus(rows, VQBonusType.Oktaider, "Oktaider", 250f);
        Bonus(rows, VQBonusType.Serdze, "Serdze", 0f);
        Bonus(rows, VQBonusType.Star, "Star1", 0f);
        Bonus(rows, VQBonusType.Star, "Star2", 0f);
        Bonus(rows, VQBonusType.Tornado, "Tornado", 0f);
        Bonus(rows, VQBonusType.Tower, "Tower", 0f);
        VQGlbOptions.VQItemLists.ItemLists = rows;
    }

    protected static bool IsFloorRow(int row) => row is >= FirstFloor and < FirstSolidWall;

    protected static bool IsSolidWallRow(int row) => row is >= FirstSolidWall and < FirstGlassWall;

    /// <summary>
    /// Like the two tests above, this is false for -1, so a missing wall counts as neither solid
    /// nor glass.
    /// </summary>
    protected static bool IsGlassWallRow(int row) => row is FirstGlassWall or FirstGlassWall + 1;

    /// <summary>A layer with an empty grid of fresh cells, as <c>init</c> leaves it but without regions.</summary>
    protected static VQ_Layer NewLayer(int mapW, int mapZ, int numLayer = 1, int ioWight = 3)
    {
        var layer = new VQ_Layer { mapW = mapW, mapZ = mapZ, numLayer = numLayer, IOwight = ioWight };
        layer.map = new VQ_MapItem[mapW, mapZ];
        for (var i = 0; i < mapW; i++)
        {
            for (var j = 0; j < mapZ; j++)
                layer.map[i, j] = new VQ_MapItem();
        }
        return layer;
    }

    /// <summary>Floor (row 0) on every column of rows [fromZ, toZ).</summary>
    protected static void Floor(VQ_Layer layer, int fromZ, int toZ)
    {
        // Writes the floor fields only. A bonus already in a cell stays there.
        for (var j = fromZ; j < toZ; j++)
        {
            for (var i = 0; i < layer.mapW; i++)
            {
                layer.map[i, j].floorType = VQItemType.floor;
                layer.map[i, j].numPrefabFloor = FirstFloor;
            }
        }
    }

    /// <summary>The floor columns of row j, lowest first.</summary>
    protected static int[] FloorColumns(VQ_Layer layer, int j)
    {
        return Enumerable.Range(0, layer.mapW).Where(i => layer.map[i, j].floorType != VQItemType.None).ToArray();
    }

    /// <summary>
    /// Goes through column 0 from its first row to its last, then column 1, and so on. Callers that
    /// take a leading slice depend on this order.
    /// </summary>
    protected static IEnumerable<VQ_MapItem> Cells(VQ_Layer layer)
    {
        for (var i = 0; i < layer.map.GetLength(0); i++)
        {
            for (var j = 0; j < layer.map.GetLength(1); j++)
                yield return layer.map[i, j];
        }
    }

    private static void Bonus(List<VQ_ItemList> rows, VQBonusType kind, string name, float power)
    {
        rows.Add(new VQ_ItemList { prefabName = "Prefabs/" + name, itemType = VQItemType.bonus, bonusType = kind, AddWhirPowerOne = power });
    }
}
