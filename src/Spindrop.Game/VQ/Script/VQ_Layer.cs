namespace Spindrop.Game;

/// <summary>
/// One layer of a level: a flat grid of cells at one height, entered at row 0 and left at row mapZ − 1.
/// Cell (i, j) is centred at <see cref="startPositin"/> + (GlbScale.X × i, 0, GlbScale.Z × j).
/// </summary>
public partial class VQ_Layer
{
    /// <summary>The layer's scene objects, in order of creation.</summary>
    public List<SceneObject?> gObjs = new();

    /// <summary>Centre of cell (0, 0), scene units.</summary>
    public Vector3 startPositin = new(0f, 10f, 0f);

    /// <summary>Width in cells (columns).</summary>
    public int mapW;

    /// <summary>Length in cells (rows).</summary>
    public int mapZ;

    /// <summary>Length in scene units.</summary>
    public float leng;

    /// <summary>Width in scene units.</summary>
    public float wight;

    /// <summary>All scene objects of the layer exist.</summary>
    public bool isMake;

    /// <summary>Index in the level; the finish layer keeps −1.</summary>
    public int numLayer = -1;

    /// <summary>The cell grid, column first: map[column, row].</summary>
    public VQ_MapItem[,] map = new VQ_MapItem[0, 0];

    /// <summary>Clearing cursor: next entry of <see cref="gObjs"/> to clear.</summary>
    public int iDel;

    /// <summary>Building cursor: next row to build.</summary>
    public int jCrt;

    public int inputLeftX = -1;
    public int inputRightX = -1;

    /// <summary>Opening width in columns, the same for every layer of a level.</summary>
    public int IOwight = 3;

    public int outputLeftX = -1;
    public int outputRightX = -1;

    /// <summary>Power already placed on this layer by its bonus template.</summary>
    public float addRedyPower;

    /// <summary>The layer's regions, near end first.</summary>
    public List<VQ_TemplateRegion> TRegions = new();

    /// <summary>Draws the layer's size, makes its empty grid and cuts it into regions.</summary>
    public void init(VQ_Level VQLvl)
    {
        mapW = Math.Max(0, VQLvl.MinXWight == VQLvl.MaxXWight
            ? VQLvl.MinXWight
            : Rand.Range(VQLvl.MinXWight, VQLvl.MaxXWight + 1));
        VQLvl.setbonusFinish(mapW);
        mapZ = Math.Max(0, VQLvl.MinZLeng == VQLvl.MaxZLeng
            ? VQLvl.MinZLeng
            : Rand.Range(VQLvl.MinZLeng, VQLvl.MaxZLeng + 1));
        wight = VQGlbOptions.GlbScale.X * mapW;
        leng = VQGlbOptions.GlbScale.Z * mapZ;

        map = new VQ_MapItem[mapW, mapZ];
        for (var i = 0; i < mapW; i++)
        {
            for (var j = 0; j < mapZ; j++)
                map[i, j] = new VQ_MapItem();
        }

        if (mapZ < 1)
            return;
        var start = 0;
        var previous = VQ_templRegionFloor.Gate;
        while (start < mapZ)
        {
            var region = new VQ_TemplateRegion { prevRegionFloor = previous };
            region.RegionFloor = region.calkRegionFloor(VQLvl, this);
            previous = region.RegionFloor;
            region.startZ = start;
            region.lengZ = region.calkRegionLeng(VQLvl, this, start);
            start = region.startZ + region.lengZ + 1;
            region.endZ = start < mapZ ? start : mapZ - 1;
            TRegions.Add(region);
        }
    }

    /// <summary>Draws the level's opening width into <see cref="IOwight"/> and an opening across this layer.</summary>
    public void setOutputX(int Levl, out int outputLeftX, out int outputRightX)
    {
        var b = Levl <= 4 ? 4 : Levl < 50 ? 3 : 2;
        IOwight = Rand.Range(b, b + 2);
        // A layer of one column still needs an opening one column wide.
        if (IOwight >= mapW)
            IOwight = Math.Max(mapW - 1, 1);
        var d = mapW - IOwight;
        if (d > 0)
        {
            outputLeftX = Rand.Range(0, d + 1);
            outputRightX = outputLeftX + IOwight - 1;
        }
        else
        {
            outputLeftX = 0;
            outputRightX = mapW - 1;
        }
    }

    /// <summary>Fills the grid by the level's difficulty.</summary>
    public void makeMap(VQ_Level VQLvl)
    {
        if (VQLvl.Difficulty == VQ_LevelDifficulty.Simple)
            makeMap_Simple(VQLvl);
        else if (VQLvl.Difficulty == VQ_LevelDifficulty.Demo)
            makeMap_Demo(VQLvl);
    }

    public void makeMap_Simple(VQ_Level VQLvl)
    {
        // TODO: region templates
    }

    public void makeMap_Demo(VQ_Level VQLvl)
    {
        // TODO: demo template
    }
}
