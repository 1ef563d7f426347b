/*
 * Stores a row's bonus on the cell in column 0 and gives its path as two positions, each one
 * column beyond the row's floor. The floor's extent is read from the map, so the template that
 * lays the floor must run first. getPrefabeNumType picks the kind and item row from MoveType.
 * GenMetod affects just the start delays: a wave, a random delay, or 0 for other methods.
 */
namespace Spindrop.Game;

/// <summary>Puts a moving bonus on every stepZ-th row, patrolling across the row's floor.</summary>
public class VQ_GenTemplate_Move : VQ_GenTemplate
{
    public override VQ_templType getType() => VQ_templType.Move;

    public override void make(VQ_Level VQLvl, VQ_Layer VQLar, VQ_MapItem[,] map)
    {
        calkStepZ();
        var step = Math.Max(stepZ, 1);
        var offset = stepZ >= 2 ? Rand.Range(0, stepZ) : 0;
        var d = 0f;
        var c = 1f;
        var mapW = VQLar.mapW;
        var scale = VQGlbOptions.GlbScale;

        for (var z = startZ + offset; z < endZ; z++)
        {
            var first = -1;
            var last = 0;
            for (var x = 0; x < mapW; x++)
            {
                if (map[x, z].floorType == VQItemType.None)
                    continue;
                if (first < 0)
                    first = x;
                last = x;
            }
            // Rows are counted from offset, not from startZ: with startZ 10, step 4 and offset 1
            // the loop begins at row 11, and bonuses come on rows 13, 17 and 21.
            if ((z - offset) % step != 0)
                continue;

            var e = moveSpeedMin == moveSpeedMax ? moveSpeedMax : Rand.Range(moveSpeedMin, moveSpeedMax);
            if (GenMetod == VQ_templGenMetod.Sinys)
            {
                // Successive start delays rise and fall, so the row of patrols moves as a wave.
                d += c * e;
                // With speed 1 and last 2 the delays run 1, 2, 3, 2, 1, 0, 0, 1: the turn comes
                // after the limit is passed, and a negative delay is raised to 0.
                if (d > e * last)
                    c = -1f;
                if (d < 0f)
                {
                    d = 0f;
                    c = 1f;
                }
            }
            else if (GenMetod == VQ_templGenMetod.Random)
            {
                d = e * Rand.Range(first, last);
            }

            if (mapW < 1)
                continue;
            var cellItem = map[0, z];
            cellItem.numPrefabBonus = getPrefabeNumType(out var kind);
            cellItem.bonusType = kind;
            cellItem.patrolSpeed = e;
            cellItem.PatrolStartDeley = d;
            cellItem.PatrolPositions =
            [
                new Vector3(scale.X * (first - 1), 0f, scale.Z * z),
                new Vector3(scale.X * (last + 1), 0f, scale.Z * z),
            ];
        }
    }

    private int getPrefabeNumType(out VQBonusType BonusType)
    {
        BonusType = VQBonusType.None;
        var items = VQGlbOptions.VQItemLists;
        switch (MoveType)
        {
            case VQ_templMoveType.All:
                // The upper end is left out, so n is 1 to 3: 1 and 2 serve directly as the star's
                // ordinal, and 3 means the tornado.
                var n = Rand.Range(1, 4);
                if (n <= 2)
                {
                    BonusType = VQBonusType.Star;
                    return items.getItemBonusIndex(VQBonusType.Star, n);
                }
                BonusType = VQBonusType.Tornado;
                return items.getItemBonusIndex(VQBonusType.Tornado, 1);
            case VQ_templMoveType.StarOnly:
                BonusType = VQBonusType.Star;
                return items.getItemBonusIndex(VQBonusType.Star, Rand.Range(1, 3));
            case VQ_templMoveType.TornadoOnly:
                BonusType = VQBonusType.Tornado;
                return items.getItemBonusIndex(VQBonusType.Tornado, 1);
            default:
                return -1;
        }
    }
}
