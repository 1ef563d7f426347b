namespace Spindrop.Game;

/// <summary>A band of rows of a layer, filled by one region template.</summary>
public class VQ_TemplateRegion
{
    /// <summary>The length drawn for the region, rows.</summary>
    public int lengZ;

    /// <summary>First row.</summary>
    public int startZ;

    /// <summary>Row where the next region starts; mapZ − 1 for the last region.</summary>
    public int endZ;

    public VQ_templRegionFloor RegionFloor;

    /// <summary>Kind of the region before; Gate for the first.</summary>
    public VQ_templRegionFloor prevRegionFloor;

    public VQ_templRegionFloor calkRegionFloor(VQ_Level VQLvl, VQ_Layer layer)
    {
        // Labyrinths arrive from level 4 on, and never two in a row.
        var m = VQLvl.levelNum < 4 || prevRegionFloor == VQ_templRegionFloor.Labirint ? 2 : 3;
        return Rand.Range(0, m) switch
        {
            0 => VQ_templRegionFloor.Gate,
            1 => VQ_templRegionFloor.Room,
            _ => VQ_templRegionFloor.Labirint,
        };
    }

    public int calkRegionLeng(VQ_Level VQLvl, VQ_Layer layer, int regStart)
    {
        var rest = layer.mapZ - regStart - 1;
        if (RegionFloor == VQ_templRegionFloor.Gate)
            lengZ = rest >= 41 ? Rand.Range(20, 40) : rest;
        else
            lengZ = rest >= 16 ? Rand.Range(7, 14) : rest;
        return lengZ;
    }
}
