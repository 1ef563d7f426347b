namespace Spindrop.Game;

/// <summary>Cuts holes into floor already laid, each leaving a bridge pathX columns wide.</summary>
public class VQ_GenTemplate_Hole : VQ_GenTemplate
{
    public override VQ_templType getType() => VQ_templType.Hole;

    public override void make(VQ_Level VQLvl, VQ_Layer VQLar, VQ_MapItem[,] map)
    {
        calkStepZ();
        // Holes are at least two rows apart.
        stepZ++;
        var step = Math.Max(stepZ, 1);
        sizeZ = 0;
        var columns = new List<int>(VQLar.mapW);
        var start = 0;
        var mapW = VQLar.mapW;

        // The band's last row never loses its floor.
        for (var z = startZ; z <= endZ - 2; z++)
        {
            if (z != startZ && z % step == startZ % step)
            {
                columns.Clear();
                for (var x = 0; x < mapW; x++)
                {
                    if (map[x, z].floorType != VQItemType.None)
                        columns.Add(x);
                }
                var count = columns.Count;
                calkPathX();
                // A bridge as wide as the row or wider keeps the whole row.
                start = pathX >= 1 ? Rand.Range(0, Math.Max(count - pathX, 0)) : count + 1;
                calkSizeZ();
            }
            if (sizeZ >= 1)
            {
                for (var p = 0; p < columns.Count; p++)
                {
                    if (p < start || p > start + pathX - 1)
                        map[columns[p], z].floorType = VQItemType.None;
                }
                sizeZ--;
            }
        }
    }
}
