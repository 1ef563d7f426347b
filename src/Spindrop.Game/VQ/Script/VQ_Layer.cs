namespace Spindrop.Game;

// Sections: the layer's state; init and setOutputX (size, regions, opening); makeMap and makeMap_Simple (the normal
// filling, by the level's LayerRecipe); makeMap_Demo; makeMap_Test (every template, by hand); shiftUnder and
// forgetBonus. The scene objects made from the map are in VQ_Layer.Objects.cs; where a whirl put back can stand, in
// VQ_Layer.Standing.cs.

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
    public VQ_MapItem[,] map = NoMap;

    private static readonly VQ_MapItem[,] NoMap = new VQ_MapItem[0, 0];

    // The cells of grids laid out before, for the next grids: a level change lays out tens of thousands of them.
    // One store per thread, as each scene is driven by one.
    [ThreadStatic]
    private static Stack<VQ_MapItem>? _spareCells;

    private static VQ_MapItem takeCell()
    {
        if (_spareCells is { } spare && spare.TryPop(out var cell))
        {
            cell.reset();
            return cell;
        }
        return new VQ_MapItem();
    }

    /// <summary>Hands the grid's cells on to the next grids laid out; the layer is left with none.</summary>
    private void freeMap()
    {
        if (map.Length == 0)
            return;
        var spare = _spareCells ??= new Stack<VQ_MapItem>();
        foreach (var cell in map)
        {
            if (cell is not null)
                spare.Push(cell);
        }
        map = NoMap;
    }

    /// <summary>Clearing cursor: next entry of <see cref="gObjs"/> to clear.</summary>
    public int iDel;

    /// <summary>Building cursor: next row to build.</summary>
    public int jCrt;

    /// <summary>Building cursor within row <see cref="jCrt"/>: next column to build.</summary>
    public int iCrt;

    public int inputLeftX = -1;
    public int inputRightX = -1;

    /// <summary>Opening width in columns, the same for every layer of a level.</summary>
    public int IOwight = 3;

    public int outputLeftX = -1;
    public int outputRightX = -1;

    /// <summary>Whole cells the layer lies to the side of x = 0, so that the previous layer's exit lies over it.</summary>
    public int shiftX;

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

        freeMap();
        map = mapW == 0 || mapZ == 0 ? NoMap : new VQ_MapItem[mapW, mapZ];
        for (var i = 0; i < mapW; i++)
        {
            for (var j = 0; j < mapZ; j++)
                map[i, j] = takeCell();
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
        var b = LayerRecipe.For(Levl).OpeningMin;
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

    /// <summary>
    /// The normal filling: a template per region, extra templates (moving bonuses, walls, holes, towers) over some
    /// regions, and a bonus field over the whole layer.
    /// </summary>
    public void makeMap_Simple(VQ_Level VQLvl)
    {
        var recipe = LayerRecipe.For(VQLvl.levelNum);
        outputLeftX = inputLeftX;
        outputRightX = inputRightX;

        var previousOutput = VQ_templIOType.Random;
        // The first region never gets extras; after a region with extras comes one without.
        var skip = true;

        foreach (var region in TRegions)
        {
            VQ_GenTemplate template = region.RegionFloor switch
            {
                VQ_templRegionFloor.Room => new VQ_GenTemplate_Room(),
                VQ_templRegionFloor.Labirint => new VQ_GenTemplate_Labirint(),
                _ => new VQ_GenTemplate_Gate(),
            };
            template.PerimType = recipe.PerimType;
            template.FrontBackType = VQGlbOptions.RandomProbability(recipe.SolidEndsChance)
                ? VQ_templFrontBackType.FrontBackWall
                : VQ_templFrontBackType.FrontBackGlassWall;
            if (recipe.FreeOpenings)
            {
                template.InputType = VQ_templIOType.Free;
                template.OutputType = VQ_templIOType.Free;
            }
            else
            {
                // Never two glass panes in a row: an exit closed by glass is followed by an open entry.
                template.InputType = previousOutput == VQ_templIOType.GlassWall ? VQ_templIOType.Free : VQ_templIOType.Random;
                template.OutputType = VQ_templIOType.Random;
            }
            template.startZ = region.startZ;
            template.endZ = region.endZ;
            template.inputLeftX = outputLeftX;
            template.inputRightX = outputRightX;
            template.InitStepZMinMax(VQLvl, this);
            template.GenMetod = template.InitGenMetod(VQLvl, this);
            template.make(VQLvl, this, map);
            outputLeftX = template.outputLeftX;
            outputRightX = template.outputRightX;
            previousOutput = template.OutputType;

            if (skip || template.getType() == VQ_templType.Labirint)
            {
                skip = false;
                continue;
            }

            var move = VQGlbOptions.RandomProbability(recipe.ExtraChance);
            var tower = VQGlbOptions.RandomProbability(recipe.TowerChance);
            var hole = VQGlbOptions.RandomProbability(recipe.ExtraChance);
            var wall = VQGlbOptions.RandomProbability(recipe.ExtraChance);
            // A tower comes alone or with a hole only.
            if (move && tower && wall)
            {
                switch (Rand.Range(0, 3))
                {
                    case 0:
                        move = false;
                        break;
                    case 1:
                        tower = false;
                        break;
                    default:
                        wall = false;
                        break;
                }
            }
            if (move && tower)
            {
                if (Rand.Range(0, 2) == 0)
                    move = false;
                else
                    tower = false;
            }
            if (tower && wall)
            {
                if (Rand.Range(0, 2) == 0)
                    wall = false;
                else
                    tower = false;
            }

            if (move)
            {
                var extra = new VQ_GenTemplate_Move();
                extra.clonePosition(template, false);
                extra.stepZMin = recipe.MoveStepZMin;
                extra.stepZMax = recipe.MoveStepZMax;
                extra.GenMetod = VQ_templGenMetod.Sinys;
                extra.make(VQLvl, this, map);
            }
            if (wall)
            {
                var extra = new VQ_GenTemplate_Wall();
                extra.clonePosition(template, false);
                extra.partRandom = Rand.Range(recipe.WallShareMin, recipe.WallShareMax);
                extra.WallMaterial = VQ_templWallMaterial.Break;
                // Walls along the course would block the patrols of moving bonuses.
                extra.WallDirect = move ? VQ_templWallDirect.OnlyAcross : VQ_templWallDirect.Random;
                extra.GenMetod = VQ_templGenMetod.Random;
                extra.make(VQLvl, this, map);
            }
            if (hole)
            {
                var extra = new VQ_GenTemplate_Hole();
                extra.clonePosition(template, false);
                extra.sizeZMin = 1;
                extra.sizeZMax = recipe.HoleSizeZMax;
                extra.pathXMin = Math.Max(IOwight - recipe.HolePathNarrowing - 1, 1);
                extra.pathXMax = Math.Max(IOwight - recipe.HolePathNarrowing, 1);
                extra.make(VQLvl, this, map);
            }
            if (tower)
            {
                var extra = new VQ_GenTemplate_Tower();
                extra.clonePosition(template, false);
                extra.visionRadius = recipe.TowerVisionMin == recipe.TowerVisionMax
                    ? recipe.TowerVisionMin
                    : Rand.Range(recipe.TowerVisionMin, recipe.TowerVisionMax);
                switch (Rand.Range(0, 3))
                {
                    case 2:
                        extra.GenMetod = VQ_templGenMetod.Random;
                        extra.numTowerMin = 2;
                        extra.numTowerMax = 5;
                        break;
                    case 1:
                        extra.GenMetod = VQ_templGenMetod.LeftLine;
                        break;
                    default:
                        extra.GenMetod = VQ_templGenMetod.RightLine;
                        break;
                }
                extra.stepZMin = recipe.TowerStepZMin;
                extra.stepZMax = recipe.TowerStepZMax;
                extra.make(VQLvl, this, map);
            }
            skip = move || wall || hole || tower;
        }

        var bonus = new VQ_GenTemplate_Bonus
        {
            startZ = 4,
            endZ = mapZ - 2,
            inputLeftX = inputLeftX,
            inputRightX = inputRightX,
            outputLeftX = outputLeftX,
            outputRightX = outputRightX,
        };
        if (recipe.SureLife)
        {
            bonus.AddNumLifeMin = 1;
            bonus.AddNumLifeMax = 1;
            bonus.AddWhirPowerMin = recipe.BonusPowerMin;
            bonus.AddWhirPowerMax = recipe.BonusPowerMax;
        }
        else
        {
            // After the first level at most one extra life per level.
            var lives = 0;
            if (VQLvl.addRedyNumLife < 1)
            {
                lives = Rand.Range(0, 2);
                VQLvl.addRedyNumLife += lives;
            }
            bonus.AddNumLifeMin = lives;
            bonus.AddNumLifeMax = lives;
            if (addRedyPower < 601f)
            {
                bonus.AddWhirPowerMin = recipe.BonusPowerMin;
                bonus.AddWhirPowerMax = recipe.BonusPowerMax;
            }
        }
        bonus.make(VQLvl, this, map);
        addRedyPower += bonus.setAddPower;
    }

    /// <summary>One demonstration layout over the whole layer.</summary>
    public void makeMap_Demo(VQ_Level VQLvl)
    {
        var demo = new VQ_GenTemplate_Demo
        {
            startZ = 0,
            endZ = mapZ,
            stepZMin = mapZ,
            stepZMax = mapZ,
            inputLeftX = inputLeftX,
            inputRightX = inputRightX,
        };
        demo.make(VQLvl, this, map);
        outputLeftX = demo.outputLeftX;
        outputRightX = demo.outputRightX;
    }

    /// <summary>A fixed sequence of every template, for trying them out by hand.</summary>
    public void makeMap_Test(VQ_Level VQLvl)
    {
        // The fixed rows need a layer at least this long.
        if (mapZ < 29 || mapW < 1)
            return;

        var gate = new VQ_GenTemplate_Gate
        {
            startZ = 0,
            endZ = 17,
            stepZMin = 5,
            stepZMax = 7,
            GenMetod = VQ_templGenMetod.Random,
            inputLeftX = inputLeftX,
            inputRightX = inputRightX,
        };
        gate.make(VQLvl, this, map);

        var tower = new VQ_GenTemplate_Tower();
        tower.clonePosition(gate, false);
        tower.visionRadius = 30f;
        tower.GenMetod = VQ_templGenMetod.RightLine;
        tower.stepZMin = 5;
        tower.stepZMax = 5;
        tower.numTowerMin = 2;
        tower.numTowerMax = 3;
        tower.make(VQLvl, this, map);

        var towerBonus = new VQ_GenTemplate_Bonus();
        towerBonus.clonePosition(tower, true);
        SetTestBonus(towerBonus);
        towerBonus.make(VQLvl, this, map);

        VQ_GenTemplate middle = numLayer % 2 == 0 ? new VQ_GenTemplate_Labirint() : new VQ_GenTemplate_Room();
        middle.startZ = 17;
        middle.endZ = 28;
        middle.InputType = VQ_templIOType.Random;
        middle.OutputType = VQ_templIOType.Random;
        middle.FrontBackType = VQ_templFrontBackType.FrontBackGlassWall;
        middle.PerimType = VQ_templPerimType.GlassWall;
        middle.stepZMin = gate.stepZMin;
        middle.stepZMax = gate.stepZMax;
        middle.inputLeftX = gate.outputLeftX;
        middle.inputRightX = gate.outputRightX;
        middle.make(VQLvl, this, map);

        if (middle.getType() == VQ_templType.Labirint)
        {
            var mazeBonus = new VQ_GenTemplate_Bonus();
            mazeBonus.clonePosition(middle, false);
            SetTestBonus(mazeBonus);
            mazeBonus.make(VQLvl, this, map);
        }
        else
        {
            var wall = new VQ_GenTemplate_Wall();
            wall.clonePosition(middle, false);
            wall.partRandom = 0.15f;
            wall.WallDirect = VQ_templWallDirect.OnlyAcross;
            wall.GenMetod = VQ_templGenMetod.Random;
            wall.make(VQLvl, this, map);

            var move = new VQ_GenTemplate_Move();
            move.clonePosition(middle, false);
            move.stepZMin = 1;
            move.stepZMax = 1;
            move.GenMetod = VQ_templGenMetod.Sinys;
            move.make(VQLvl, this, map);

            var hole = new VQ_GenTemplate_Hole();
            hole.clonePosition(middle, false);
            hole.stepZMin = 3;
            hole.stepZMax = 3;
            hole.sizeZMin = 1;
            hole.sizeZMax = 2;
            hole.pathXMin = 1;
            hole.pathXMax = 2;
            hole.make(VQLvl, this, map);
        }

        // The closing gate runs to the map's last row.
        var last = new VQ_GenTemplate_Gate
        {
            startZ = 28,
            endZ = mapZ,
            GenMetod = VQ_templGenMetod.Random,
            stepZMin = gate.stepZMin,
            stepZMax = gate.stepZMax,
            inputLeftX = middle.outputLeftX,
            inputRightX = middle.outputRightX,
        };
        last.make(VQLvl, this, map);
        outputLeftX = last.outputLeftX;
        outputRightX = last.outputRightX;
    }

    private static void SetTestBonus(VQ_GenTemplate bonus)
    {
        bonus.AddNumLifeMin = 1;
        bonus.AddNumLifeMax = 1;
        bonus.AddWhirPowerMin = 700f;
        bonus.AddWhirPowerMax = 700f;
    }

    /// <summary>
    /// The sideways shift in cells that puts world columns <paramref name="exitLeft"/>..<paramref name="exitRight"/>
    /// over a layer <paramref name="width"/> cells wide: 0 when they already lie over it; else the smallest shift
    /// that puts all of them over it, or, for an exit wider than the layer, the layer wholly under it.
    /// </summary>
    public static int shiftUnder(int exitLeft, int exitRight, int width)
    {
        if (width <= 0 || exitRight < exitLeft)
            return 0;
        var low = Math.Min(exitRight - width + 1, exitLeft);
        var high = Math.Max(exitRight - width + 1, exitLeft);
        return Math.Clamp(0, low, high);
    }

    /// <summary>
    /// Forgets the bonus that stood on the cell of <paramref name="item"/>, taken now for good: a continue keeps what
    /// it paid (a life), so the layer rebuilt for the continue must not make it a second time.
    /// </summary>
    public void forgetBonus(VQ_Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        var g = VQGlbOptions.GlbScale;
        var q = item.Transform.Position - startPositin - item.Pivote;
        var i = (int)MathF.Round(q.X / g.X);
        var j = (int)MathF.Round(q.Z / g.Z);
        if (i < 0 || i >= mapW || j < 0 || j >= mapZ || map[i, j].bonusType != item.bonusType)
            return;
        map[i, j].bonusType = VQBonusType.None;
        map[i, j].numPrefabBonus = -1;
    }
}
