/*
 * Lays floor from row startZ up to but not including endZ, inside a window of columns i to j that
 * starts as the entry's columns. Both edges move together, so the window keeps its width, and its
 * final place becomes the output columns. Simple leaves the cells beside the window as they were,
 * while the other methods set their floor type to None.
 */
namespace Spindrop.Game;

/// <summary>A corridor as wide as its entry; with any method but Simple it shifts sideways every stepZ rows.</summary>
public class VQ_GenTemplate_Gate : VQ_GenTemplate
{
    public override VQ_templType getType() => VQ_templType.Gate;

    public override void make(VQ_Level VQLvl, VQ_Layer VQLar, VQ_MapItem[,] map)
    {
        validateInput(VQLar);
        InputType = VQ_templIOType.Free;
        OutputType = VQ_templIOType.Free;
        var i = inputLeftX;
        var j = inputRightX;
        calkStepZ();
        var floorRow = VQGlbOptions.VQItemLists.getItemIndex(VQItemType.floor, VQ_ItemCondition.NoAddPower);
        var mapW = VQLar.mapW;

        if (GenMetod == VQ_templGenMetod.Simple)
        {
            for (var z = startZ; z < endZ; z++)
            {
                for (var x = inputLeftX; x <= inputRightX; x++)
                    SetFloor(map[x, z], floorRow);
            }
        }
        else
        {
            var step = Math.Max(stepZ, 1);
            var toRight = true;
            for (var z = startZ; z < endZ; z++)
            {
                // With startZ 10 and a step of 4, shifts fall on rows 14 and 18; the rows before
                // stay in line with the entry.
                if (z != startZ && z % step == startZ % step)
                {
                    if (GenMetod == VQ_templGenMetod.Random)
                        toRight = Rand.Range(0, 2) != 0;
                    // On a map 5 wide, a window at 0 to 1 steps right until 3 to 4, then turns
                    // back. Under Random the edges still overrule the drawn direction.
                    if (i <= 0 || (toRight && j < mapW - 1))
                    {
                        i++;
                        j++;
                        toRight = true;
                    }
                    else
                    {
                        i--;
                        j--;
                        toRight = false;
                    }
                }
                for (var x = 0; x < mapW; x++)
                {
                    var c = map[x, z];
                    if (x >= i && x <= j)
                        SetFloor(c, floorRow);
                    else
                        c.floorType = VQItemType.None;
                }
            }
        }
        outputLeftX = i;
        outputRightX = j;
    }

    private static void SetFloor(VQ_MapItem c, int floorRow)
    {
        c.floorType = VQItemType.floor;
        c.numPrefabFloor = floorRow;
    }
}
