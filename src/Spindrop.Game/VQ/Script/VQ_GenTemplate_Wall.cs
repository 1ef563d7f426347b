/*
 * Collects candidate cells in FPs, draws some of them at random and gives each a wall on one side.
 * WallMaterial decides between the glass and the solid row, drawn per wall under Random, and
 * setMapByFP picks the side from WallDirect. With a GenMetod other than Random no wall is placed.
 */
namespace Spindrop.Game;

/// <summary>Scatters single walls over a share (<see cref="VQ_GenTemplate.partRandom"/>) of the free floor cells.</summary>
public class VQ_GenTemplate_Wall : VQ_GenTemplate
{
    public override VQ_templType getType() => VQ_templType.Wall;

    public override void make(VQ_Level VQLvl, VQ_Layer VQLar, VQ_MapItem[,] map)
    {
        calkFloorMap(VQLar, map, excludeStartEnd: true);
        // The cast drops the fraction: a share of 0.5 gives 3 walls for 7 cells and none for 1.
        var n = (int)(partRandom * FPs.Count);
        var items = VQGlbOptions.VQItemLists;
        var glassWall = items.getItemIndex(VQItemType.wall, VQ_ItemCondition.isBreaking);
        var solidWall = items.getItemIndex(VQItemType.wall, VQ_ItemCondition.isNoBreaking);
        if (GenMetod != VQ_templGenMetod.Random)
            return;
        for (var k = 0; k < n && FPs.Count > 0; k++)
        {
            var at = Rand.Range(0, FPs.Count);
            var fp = FPs[at];
            switch (WallMaterial)
            {
                case VQ_templWallMaterial.Break:
                    setMapByFP(fp, map, glassWall);
                    break;
                case VQ_templWallMaterial.NoBreak:
                    setMapByFP(fp, map, solidWall);
                    break;
                case VQ_templWallMaterial.Random:
                    setMapByFP(fp, map, Rand.Range(0, 2) != 0 ? glassWall : solidWall);
                    break;
                default:
                    break;
            }
            FPs.RemoveAt(at);
        }
    }

    private void setMapByFP(FlowPoz FP, VQ_MapItem[,] map, int numWall)
    {
        // The numbers must match the switch below: 0 and 1 are back and front, 2 and 3 left and
        // right. Range leaves out its upper end, so Range(2, 4) gives 2 or 3; an unlisted
        // direction gives -1 and no wall.
        var side = WallDirect switch
        {
            VQ_templWallDirect.OnlyAlong => Rand.Range(2, 4),
            VQ_templWallDirect.OnlyAcross => Rand.Range(0, 2),
            VQ_templWallDirect.Random => Rand.Range(0, 4),
            _ => -1,
        };
        var c = map[FP.i, FP.j];
        switch (side)
        {
            case 0:
                c.numPrefabWallBack = numWall;
                break;
            case 1:
                c.numPrefabWallFront = numWall;
                break;
            case 2:
                c.numPrefabWallLeft = numWall;
                break;
            case 3:
                c.numPrefabWallRight = numWall;
                break;
            default:
                break;
        }
    }
}
