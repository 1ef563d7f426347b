namespace Spindrop.Game;

/// <summary>
/// A generation template: writes one feature into the rows [<see cref="startZ"/>, <see cref="endZ"/>) of a
/// layer map. The layer sets the public fields, calls <see cref="make"/> once and reads back the exit opening.
/// </summary>
public abstract class VQ_GenTemplate
{
    /// <summary>A candidate floor cell: column i, row j, and whether it is the first or last candidate of its row.</summary>
    protected record struct FlowPoz
    {
        public int i;
        public int j;
        public bool left;
        public bool right;

        public FlowPoz(int i, int j, bool left, bool right)
        {
            this.i = i;
            this.j = j;
            this.left = left;
            this.right = right;
        }
    }

    /// <summary>Candidate floor cells; may be shared with another template through <see cref="clonePosition"/>.</summary>
    protected List<FlowPoz> FPs = new();

    public int startZ;

    /// <summary>End of the band (excluded).</summary>
    public int endZ;

    public int inputLeftX = -1;
    public int inputRightX = -1;
    public int outputLeftX = -1;
    public int outputRightX = -1;

    protected int stepZ = 1;
    public int stepZMin = 1;
    public int stepZMax = 1;

    public VQ_templGenMetod GenMetod = VQ_templGenMetod.Simple;

    /// <summary>Probability or fraction, 0 to 1; its meaning is the template's.</summary>
    public float partRandom = 0.5f;

    public VQ_templIOType InputType = VQ_templIOType.Free;
    public VQ_templIOType OutputType = VQ_templIOType.Free;
    public VQ_templFrontBackType FrontBackType = VQ_templFrontBackType.FrontBackGlassWall;
    public VQ_templPerimType PerimType = VQ_templPerimType.NoChange;
    public VQ_templMoveType MoveType = VQ_templMoveType.All;

    /// <summary>Tower vision radius, scene units.</summary>
    public float visionRadius = 10f;

    /// <summary>Tower turning speed, degrees per second.</summary>
    public float rotationSpeed = 90f;

    /// <summary>Tower projectile speed, units per second.</summary>
    public float TbulletSpeed = 40f;

    /// <summary>Tower: seconds between shots.</summary>
    public float fireRate = 1f;

    public int AddNumLifeMin;
    public int AddNumLifeMax;

    /// <summary>Result of the bonus template: the power amount it drew.</summary>
    public float setAddPower;

    public float AddWhirPowerMin;
    public float AddWhirPowerMax;

    /// <summary>Patrol speed range of moving bonuses: the share of the remaining distance covered per second.</summary>
    public float moveSpeedMin = 2f;
    public float moveSpeedMax = 2f;

    protected int sizeZ;
    public int sizeZMin = 2;
    public int sizeZMax = 4;

    protected int pathX;
    public int pathXMin;
    public int pathXMax;

    public int numTower;
    public int numTowerMin;
    public int numTowerMax;

    public VQ_templWallMaterial WallMaterial = VQ_templWallMaterial.Random;
    public VQ_templWallDirect WallDirect = VQ_templWallDirect.Random;

    public abstract VQ_templType getType();

    public abstract void make(VQ_Level VQLvl, VQ_Layer VQLar, VQ_MapItem[,] map);

    /// <summary>GlassWall one time in three, else Free.</summary>
    public VQ_templIOType getRandomIOType()
    {
        return Rand.Range(1, 4) == 2 ? VQ_templIOType.GlassWall : VQ_templIOType.Free;
    }

    public void setRandomIOType()
    {
        if (InputType == VQ_templIOType.Random)
            InputType = getRandomIOType();
        if (OutputType == VQ_templIOType.Random)
            OutputType = getRandomIOType();
    }

    /// <summary>
    /// Collects the floor cells of the band that carry no object, row by row. Built once: a filled (or shared,
    /// already filled) list is kept as it is.
    /// </summary>
    public void calkFloorMap(VQ_Layer VQLar, VQ_MapItem[,] map, bool excludeStartEnd)
    {
        if (FPs.Count > 0)
            return;

        int fromZ;
        int toZ;
        // The first rows of the first layer are where the whirl lands: keep them clear.
        if (VQLar.numLayer == 0 && startZ <= 2)
        {
            fromZ = 3;
            toZ = excludeStartEnd ? endZ - 1 : endZ;
        }
        else if (excludeStartEnd)
        {
            fromZ = startZ + 1;
            toZ = endZ - 1;
        }
        else
        {
            fromZ = startZ;
            toZ = endZ;
        }

        // Rows and columns are kept inside the grid whatever band was set.
        var width = Math.Min(VQLar.mapW, map.GetLength(0));
        fromZ = Math.Max(fromZ, 0);
        toZ = Math.Min(toZ, map.GetLength(1));
        for (var z = fromZ; z < toZ; z++)
        {
            var first = true;
            for (var x = 0; x < width; x++)
            {
                var c = map[x, z];
                if (c.floorType != VQItemType.None && c.bonusType == VQBonusType.None)
                {
                    FPs.Add(new FlowPoz(x, z, first, false));
                    first = false;
                }
            }
            if (FPs.Count > 0)
            {
                var last = FPs[^1];
                last.right = true;
                FPs[^1] = last;
            }
        }
    }

    /// <summary>Draws the row step range from the level: shorter steps on later levels.</summary>
    public void InitStepZMinMax(VQ_Level VQLvl, VQ_Layer VQLar)
    {
        var level = VQLvl.levelNum;
        var lower = level < 60 ? 7 - (level / 10) : 2;
        stepZMin = Rand.Range(lower, 10);
        stepZMax = Rand.Range(stepZMin, 11);
    }

    public VQ_templGenMetod InitGenMetod(VQ_Level VQLvl, VQ_Layer VQLar)
    {
        if (getType() != VQ_templType.Gate)
            return VQ_templGenMetod.Random;
        return Rand.Range(0, 3) switch
        {
            0 => VQ_templGenMetod.Simple,
            1 => VQ_templGenMetod.Sinys,
            _ => VQ_templGenMetod.Random,
        };
    }

    public void calkStepZ()
    {
        stepZ = Draw(stepZMin, stepZMax);
    }

    public void calkSizeZ()
    {
        sizeZ = Draw(sizeZMin, sizeZMax);
    }

    public void calkPathX()
    {
        pathX = Draw(pathXMin, pathXMax);
    }

    public void calkNumTower()
    {
        numTower = Draw(numTowerMin, numTowerMax);
    }

    /// <summary>
    /// Takes over the band, the openings and the step and size ranges of <paramref name="parent"/>; with
    /// <paramref name="isFloowMap"/> also its candidate list itself (shared, not copied).
    /// </summary>
    public void clonePosition(VQ_GenTemplate parent, bool isFloowMap)
    {
        startZ = parent.startZ;
        endZ = parent.endZ;
        inputLeftX = parent.inputLeftX;
        inputRightX = parent.inputRightX;
        outputLeftX = parent.outputLeftX;
        outputRightX = parent.outputRightX;
        stepZMin = parent.stepZMin;
        stepZMax = parent.stepZMax;
        sizeZMin = parent.sizeZMin;
        sizeZMax = parent.sizeZMax;
        if (isFloowMap)
            FPs = parent.FPs;
    }

    /// <summary>An exit opening <paramref name="wight"/> columns wide anywhere inside [0, <paramref name="maxWight"/>).</summary>
    public void setOutputX(int maxWight, int wight)
    {
        var d = maxWight - wight;
        if (d > 0)
        {
            var a = Rand.Range(0, d + 1);
            outputLeftX = a;
            outputRightX = wight + a - 1;
        }
        else
        {
            outputLeftX = 0;
            outputRightX = maxWight - 1;
        }
    }

    /// <summary>Brings the entry opening inside the layer's width; an unset entry becomes the whole width.</summary>
    public void validateInput(VQ_Layer VQLar)
    {
        var w = VQLar.mapW;
        if (inputRightX >= w)
        {
            inputRightX = w - 1;
            inputLeftX = Math.Max(w - VQLar.IOwight, 0);
        }
        else if (inputLeftX < 0)
        {
            inputLeftX = 0;
        }
        if (inputRightX < 0)
            inputRightX = w - 1;
    }

    /// <summary>Step and size values are whole rows or columns from min to max, both included.</summary>
    private static int Draw(int min, int max) => min == max ? min : Rand.Range(min, max + 1);
}
