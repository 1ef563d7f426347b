/*
 * Floors rows startZ to endZ - 1, then puts back walls on the first row and front walls on the
 * last, with the input and output columns left open or glazed. No side walls are written.
 * setOutputX has to run before the closing loop, which reads the output columns.
 */
namespace Spindrop.Game;

/// <summary>A full-width floor closed by solid walls at both ends, with an entry and an exit opening.</summary>
public class VQ_GenTemplate_Room : VQ_GenTemplate
{
    public override VQ_templType getType() => VQ_templType.Room;

    public override void make(VQ_Level VQLvl, VQ_Layer VQLar, VQ_MapItem[,] map)
    {
        validateInput(VQLar);
        setRandomIOType();
        var items = VQGlbOptions.VQItemLists;
        var floorRow = items.getItemIndex(VQItemType.floor, VQ_ItemCondition.NoAddPower);
        // Two draws, so the two ends may use different solid walls.
        var backWall = items.getItemIndex(VQItemType.wall, VQ_ItemCondition.isNoBreaking);
        var frontWall = items.getItemIndex(VQItemType.wall, VQ_ItemCondition.isNoBreaking);
        var mapW = VQLar.mapW;
        setOutputX(mapW, VQLar.IOwight);
        var inGlass = InputType == VQ_templIOType.GlassWall
            ? items.getItemIndex(VQItemType.wall, VQ_ItemCondition.isBreaking)
            : -1;
        var outGlass = OutputType == VQ_templIOType.GlassWall
            ? items.getItemIndex(VQItemType.wall, VQ_ItemCondition.isBreaking)
            : -1;

        for (var z = startZ; z < endZ; z++)
        {
            for (var x = 0; x < mapW; x++)
            {
                map[x, z].floorType = VQItemType.floor;
                map[x, z].numPrefabFloor = floorRow;
            }
        }
        // An empty band stops here, because row endZ - 1 would lie before the band and, with endZ
        // 0, index the map with -1.
        if (endZ <= startZ)
            return;
        for (var x = 0; x < mapW; x++)
        {
            // Without glass the entry cells get -1, which replaces an earlier wall value instead
            // of keeping it.
            map[x, startZ].numPrefabWallBack = x < inputLeftX || x > inputRightX ? backWall : inGlass;
            map[x, endZ - 1].numPrefabWallFront = x < outputLeftX || x > outputRightX ? frontWall : outGlass;
        }
    }
}
