namespace Spindrop.Game;

/// <summary>
/// The parameters of one level, worked out from its number. Re-filled by <see cref="setLevel"/> on every start of a
/// level; the random parts (sky, widths, and from level 100 the layer count) differ between attempts.
/// </summary>
public class VQ_Level
{
    public int levelNum = 1;
    /// <summary>Playable layers; the finish layer comes on top.</summary>
    public int numLayer = 10;
    public float AddWhirPower;
    public int AddScope;
    public int AddWhirPowerCharg;
    public int AddNumLife;
    /// <summary>Smallest height step down to the next layer, scene units.</summary>
    public float MinDeltaHight;
    public float MaxDeltaHight;
    /// <summary>Layer width range in cells.</summary>
    public int MinXWight;
    public int MaxXWight;
    /// <summary>Layer length range in cells.</summary>
    public int MinZLeng;
    public int MaxZLeng;
    public int bonusFinishStartX = -1;
    public int bonusFinishStartZ = -1;
    /// <summary>Column after the last bonus column (exclusive).</summary>
    public int bonusFinishEndX = -1;
    /// <summary>Last bonus row (inclusive).</summary>
    public int bonusFinishEndZ = -1;
    /// <summary>Extra lives already placed on this level's bonus fields.</summary>
    public int addRedyNumLife;
    public string? skyBoxColectionName;
    public int skyBoxColectionCount;
    /// <summary>Par time in seconds; the time bonus is what is left of it.</summary>
    public float normaPlayTime;
    public VQ_LevelDifficulty Difficulty = VQ_LevelDifficulty.Demo;

    public void setLevel(int level)
    {
        levelNum = level;
        skyBoxColectionName = getSkyBoxColection(out skyBoxColectionCount);
        if (levelNum == 1)
        {
            numLayer = 5;
            AddWhirPower = 250f;
            AddScope = 0;
            AddWhirPowerCharg = 1;
            AddNumLife = 4;
            MinDeltaHight = 30f;
            MaxDeltaHight = 30f;
            MinXWight = 5;
            MaxXWight = 5;
            MinZLeng = 50;
            MaxZLeng = 90;
            bonusFinishStartX = 1;
            bonusFinishStartZ = 10;
            bonusFinishEndX = 3;
            bonusFinishEndZ = 30;
            addRedyNumLife = 0;
            normaPlayTime = 600f;
        }
        else
        {
            addRedyNumLife = 0;
            AddWhirPower = 250f;
            AddScope = 0;
            AddWhirPowerCharg = 0;
            AddNumLife = 0;
            numLayer = getNumLayer();
            calkXWightMinMax();
            calkZLengMinMax();
            setbonusFinish(MinXWight);
            MinDeltaHight = 25f;
            MaxDeltaHight = 35f;
            normaPlayTime = numLayer * 100;
        }
        Difficulty = VQ_LevelDifficulty.Simple;
    }

    public int getLevel() => levelNum;

    /// <summary>The finish bonus area for a layer <paramref name="MinXWight"/> cells wide, centred across it.</summary>
    public void setbonusFinish(int MinXWight)
    {
        var w = MinXWight;
        var a = w > 5 ? 3 : w - 2;
        bonusFinishStartX = (w - a) / 2;
        bonusFinishEndX = bonusFinishStartX + a;
        bonusFinishStartZ = 10;
        bonusFinishEndZ = MinZLeng - 30;
    }

    public string getSkyBoxColection(out int skyBoxNum)
    {
        if (Rand.Range(0, 2) == 0)
        {
            skyBoxNum = 5;
            return "SkyBoxs/SkyBox_Sky_";
        }
        skyBoxNum = 3;
        return "SkyBoxs/SkyBox_Cosmic_";
    }

    public int getNumLayer()
    {
        if (levelNum <= 49)
            return (levelNum / 5) + 5;
        if (levelNum <= 99)
            return (levelNum / 10) + 10;
        return Rand.Range(15, 29);
    }

    public void calkXWightMinMax()
    {
        MinXWight = Rand.Range(3, 12);
        MaxXWight = MinXWight == 11 ? 11 : Rand.Range(MinXWight, 12);
    }

    public void calkZLengMinMax()
    {
        MinZLeng = 80;
        MaxZLeng = levelNum < 1310 ? (levelNum / 10) + 120 : 250;
    }
}
