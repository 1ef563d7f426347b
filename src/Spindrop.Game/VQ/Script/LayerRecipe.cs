namespace Spindrop.Game;

/// <summary>
/// What the normal filling of a layer puts in at one level: which features, at what chance, of what size. A pure
/// function of the level number; every random draw stays with the layer, which draws in its own order.
/// </summary>
public sealed record LayerRecipe
{
    /// <summary>Least opening width in columns; the layer draws this or one more.</summary>
    public int OpeningMin { get; init; }

    /// <summary>Side walls of each region's template.</summary>
    public VQ_templPerimType PerimType { get; init; }

    /// <summary>Chance, 0 to 1, that a region's ends are solid walls instead of glass; 0 draws nothing.</summary>
    public float SolidEndsChance { get; init; }

    /// <summary>Every region is entered and left through open cells; else the openings are drawn.</summary>
    public bool FreeOpenings { get; init; }

    /// <summary>Chance, 0 to 1, of each of a moving bonus, a wall field and holes over a region.</summary>
    public float ExtraChance { get; init; }

    /// <summary>Chance, 0 to 1, of towers over a region; 0 draws nothing.</summary>
    public float TowerChance { get; init; }

    /// <summary>Rows between the patrols of moving bonuses.</summary>
    public int MoveStepZMin { get; init; }
    public int MoveStepZMax { get; init; }

    /// <summary>Share, 0 to 1, of a region's cell edges that a wall field may close; drawn between the two.</summary>
    public float WallShareMin { get; init; }
    public float WallShareMax { get; init; }

    /// <summary>Longest hole, in rows (the shortest is one).</summary>
    public int HoleSizeZMax { get; init; }

    /// <summary>Columns the way beside a hole is narrower than the opening: from the opening less this, less one more.</summary>
    public int HolePathNarrowing { get; init; }

    /// <summary>How far a tower sees, scene units; drawn between the two when they differ.</summary>
    public float TowerVisionMin { get; init; }
    public float TowerVisionMax { get; init; }

    /// <summary>Rows between towers.</summary>
    public int TowerStepZMin { get; init; }
    public int TowerStepZMax { get; init; }

    /// <summary>The first level's bonus field holds a life for sure and more power than later ones.</summary>
    public bool SureLife { get; init; }

    /// <summary>Power the bonus field spreads over a layer.</summary>
    public float BonusPowerMin { get; init; }
    public float BonusPowerMax { get; init; }

    /// <summary>The recipe of level <paramref name="level"/>; extras and towers grow more likely up to level 50.</summary>
    public static LayerRecipe For(int level)
    {
        var p = level / 100f;
        var extra = Math.Min(p + 0.1f, 0.6f);
        var wallHi = Math.Min(p + 0.04f, 0.16f);
        var wideTowers = level >= 10;
        return new LayerRecipe
        {
            OpeningMin = level <= 4 ? 4 : level < 50 ? 3 : 2,
            PerimType = level <= 7 ? VQ_templPerimType.NoChange
                : level <= 17 ? VQ_templPerimType.GlassWall
                : VQ_templPerimType.RandomFree,
            SolidEndsChance = level <= 24 ? 0f : 0.2f,
            FreeOpenings = level <= 9,
            ExtraChance = extra,
            // The first level has no towers.
            TowerChance = level > 1 ? extra : 0f,
            MoveStepZMin = level <= 4 ? 4 : 2,
            MoveStepZMax = level <= 29 ? 4 : 3,
            WallShareMin = wallHi * 0.5f,
            WallShareMax = wallHi,
            HoleSizeZMax = level <= 6 ? 2 : 3,
            HolePathNarrowing = level <= 6 ? 0 : 1,
            TowerVisionMin = 30f,
            TowerVisionMax = wideTowers ? 45f : 30f,
            TowerStepZMin = wideTowers ? 5 : 8,
            TowerStepZMax = wideTowers ? 10 : 12,
            SureLife = level == 1,
            BonusPowerMin = level == 1 ? 200f : 100f,
            BonusPowerMax = level == 1 ? 700f : 400f,
        };
    }
}
