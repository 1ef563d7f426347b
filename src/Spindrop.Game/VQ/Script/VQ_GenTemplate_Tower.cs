/*
 * Collects candidate cells in FPs, then places towers by GenMetod. Random draws numTower cells, or
 * fewer if the list runs out, and ignores the row step; the line methods use the step and the
 * cells' left or right flag and ignore numTower. Other methods place none. setMapByFP copies this
 * template's vision, rotation and firing settings into the cell.
 */
namespace Spindrop.Game;

/// <summary>Puts towers on free floor cells of a band another template has floored.</summary>
public class VQ_GenTemplate_Tower : VQ_GenTemplate
{
    public override VQ_templType getType() => VQ_templType.Tower;

    public override void make(VQ_Level VQLvl, VQ_Layer VQLar, VQ_MapItem[,] map)
    {
        var towerRow = VQGlbOptions.VQItemLists.getItemBonusIndex(VQBonusType.Tower, 1);
        calkFloorMap(VQLar, map, excludeStartEnd: false);
        calkNumTower();
        calkStepZ();
        var step = Math.Max(stepZ, 1);
        switch (GenMetod)
        {
            case VQ_templGenMetod.Random:
                for (var k = 0; k < numTower && FPs.Count > 0; k++)
                {
                    var at = Rand.Range(0, FPs.Count);
                    setMapByFP(FPs[at], map, towerRow);
                    // Taking the entry out keeps a later draw from spending another tower on it.
                    FPs.RemoveAt(at);
                }
                break;
            case VQ_templGenMetod.LeftLine:
            case VQ_templGenMetod.RightLine:
                var onLeft = GenMetod == VQ_templGenMetod.LeftLine;
                // With a step of 4, a band starting at row 10 gets its first towers on row 12,
                // then 16.
                foreach (var fp in FPs)
                {
                    // Rows are counted from the layer's row 0, so lines line up across templates.
                    if ((onLeft ? fp.left : fp.right) && fp.j % step == 0)
                        setMapByFP(fp, map, towerRow);
                }
                break;
            default:
                break;
        }
    }

    private void setMapByFP(FlowPoz FP, VQ_MapItem[,] map, int numPrefTower)
    {
        var c = map[FP.i, FP.j];
        c.bonusType = VQBonusType.Tower;
        c.numPrefabBonus = numPrefTower;
        c.visionRadius = visionRadius;
        c.rotationSpeed = rotationSpeed;
        c.TbulletSpeed = TbulletSpeed;
        c.fireRate = fireRate;
    }
}
