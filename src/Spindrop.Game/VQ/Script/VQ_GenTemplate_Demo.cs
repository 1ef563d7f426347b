/*
 * Walks the cells column by column, sets floor and wall rows from hard-coded coordinates, then
 * hands the cell to PlaceFixed, which adds the row 15 wall or a bonus. Bonus writes a kind and its
 * item row together, and P turns patrol columns and rows into positions. The band limits startZ
 * and endZ play no part here. The coordinates are literals spread over both methods, so moving an
 * object means checking it against the holes and walls too.
 */
namespace Spindrop.Game;

/// <summary>
/// A fixed hand-made layout over the whole map, showing every kind of object. Parts of it beyond a smaller map
/// are left out.
/// </summary>
public class VQ_GenTemplate_Demo : VQ_GenTemplate
{
    public override VQ_templType getType() => VQ_templType.Demo;

    public override void make(VQ_Level VQLvl, VQ_Layer VQLar, VQ_MapItem[,] map)
    {
        validateInput(VQLar);
        setRandomIOType();
        var items = VQGlbOptions.VQItemLists;
        var floorRow = items.getItemIndex(VQItemType.floor, VQ_ItemCondition.NoAddPower);
        // Both the layer's size and the array's bound the loops, so an index can't run past an
        // array smaller than the layer claims.
        var mapW = Math.Min(VQLar.mapW, map.GetLength(0));
        var mapZ = Math.Min(VQLar.mapZ, map.GetLength(1));
        var n = VQLar.numLayer;

        for (var x = 0; x < mapW; x++)
        {
            for (var z = 0; z < mapZ; z++)
            {
                var c = map[x, z];
                // The or-pattern binds to z alone: column 2 loses rows 30 to 32 and column 1 loses
                // rows 10 and 11, while cell (1, 30) keeps its floor.
                if ((x == 2 && z is 30 or 31 or 32) || (x == 1 && z is 10 or 11))
                {
                    c.floorType = VQItemType.None;
                }
                else
                {
                    c.floorType = VQItemType.floor;
                    // This tile moves one row further on each successive layer.
                    c.numPrefabFloor = x == 2 && z == n ? items.getItemIndex(VQItemType.floor, 5) : floorRow;
                    if (x >= 3)
                    {
                        switch (z)
                        {
                            case 4:
                                c.numPrefabWallBack = items.getItemIndex(VQItemType.wall, 1);
                                // Moves on to the next z and so skips PlaceFixed, which has no
                                // entry for rows 4, 7, 8 or 11; a bonus added there at column 3 or
                                // beyond would not appear.
                                continue;
                            case 7:
                                c.numPrefabWallLeft = items.getItemIndex(VQItemType.wall, 3);
                                continue;
                            case 8:
                                c.numPrefabWallRight = items.getItemIndex(VQItemType.wall, 4);
                                continue;
                            case 11:
                                c.numPrefabWallBack = items.getItemIndex(VQItemType.wall, 5);
                                continue;
                            default:
                                break;
                        }
                    }
                }
                PlaceFixed(c, x, z, n, items);
            }
        }
    }

    private static void PlaceFixed(VQ_MapItem c, int x, int z, int numLayer, VQ_ItemLists items)
    {
        // Row 15 returns before the switch, so a case added below for that row would never be
        // reached.
        if (z == 15)
        {
            c.numPrefabWallBack = items.getItemIndex(VQItemType.wall, 2);
            return;
        }
        switch ((x, z))
        {
            case (4, 17):
                Bonus(c, VQBonusType.Tower, 1, items);
                c.visionRadius = 40f;
                break;
            case (3, 25):
                Bonus(c, VQBonusType.Diamond, numLayer % 2 != 0 ? 2 : 1, items);
                break;
            case (1, 35):
                Bonus(c, VQBonusType.Oktaider, 1, items);
                break;
            case (2, 37):
                Bonus(c, VQBonusType.Tornado, 1, items);
                c.patrolSpeed = 1f;
                c.PatrolPositions = [P(1, 37), P(5, 37)];
                break;
            case (4, 45):
                Bonus(c, VQBonusType.Aple, 1, items);
                break;
            case (2, 48):
                Bonus(c, VQBonusType.Serdze, 1, items);
                break;
            case (2, 50):
                Bonus(c, VQBonusType.Star, 1, items);
                c.patrolSpeed = 2f;
                // Column -1 lies one cell outside the map, so the path runs past the edge: with an
                // X scale of 2 it goes from x = -2 to x = 10.
                c.PatrolPositions = [P(-1, 50), P(5, 50)];
                break;
            case (2, 51):
                Bonus(c, VQBonusType.Star, 2, items);
                c.patrolSpeed = 2f;
                // Path columns and speed match the star in row 50; the start delay alone puts the
                // two out of step.
                c.PatrolStartDeley = 2f;
                c.PatrolPositions = [P(-1, 51), P(5, 51)];
                break;
            case (2, 53):
                Bonus(c, VQBonusType.Star, 2, items);
                c.patrolSpeed = 2f;
                c.PatrolPositions = [P(2, 53), P(5, 53), P(-1, 53)];
                break;
            default:
                break;
        }
    }

    private static void Bonus(VQ_MapItem c, VQBonusType kind, int ordinal, VQ_ItemLists items)
    {
        c.bonusType = kind;
        c.numPrefabBonus = items.getItemBonusIndex(kind, ordinal);
    }

    /// <summary>A layer-local point at column <paramref name="u"/>, row <paramref name="z"/>.</summary>
    private static Vector3 P(int u, int z) => new(u * VQGlbOptions.GlbScale.X, 0f, z * VQGlbOptions.GlbScale.Z);
}
