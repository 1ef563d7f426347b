/*
 * Floors the band, has LabyrinthBuilder make a grid of wall flags for it, and copies the flags
 * into the map cells as wall item rows. Walls across the run take crossWall, walls between columns
 * take solidWall, and the outermost side walls go through OuterWall. The entry and exit columns
 * must be settled before the copying, which cuts the openings by them. One glass row and one solid
 * row are looked up per call and shared by the whole maze.
 */
using ktz;

namespace Spindrop.Game;

/// <summary>A full-width floor with the walls of a perfect maze, entered in its first row and left in its last.</summary>
public class VQ_GenTemplate_Labirint : VQ_GenTemplate
{
    public override VQ_templType getType() => VQ_templType.Labirint;

    public override void make(VQ_Level VQLvl, VQ_Layer VQLar, VQ_MapItem[,] map)
    {
        validateInput(VQLar);
        setRandomIOType();
        var items = VQGlbOptions.VQItemLists;
        var floorRow = items.getItemIndex(VQItemType.floor, VQ_ItemCondition.NoAddPower);
        var mapW = VQLar.mapW;
        setOutputX(mapW, VQLar.IOwight);

        for (var z = startZ; z < endZ; z++)
        {
            for (var x = 0; x < mapW; x++)
            {
                map[x, z].floorType = VQItemType.floor;
                map[x, z].numPrefabFloor = floorRow;
            }
        }

        var maze = new LabyrinthBuilder().make(endZ - startZ, mapW, inputLeftX);
        var glassWall = items.getItemIndex(VQItemType.wall, VQ_ItemCondition.isBreaking);
        var solidWall = items.getItemIndex(VQItemType.wall, VQ_ItemCondition.isNoBreaking);

        int crossWall;
        switch (FrontBackType)
        {
            case VQ_templFrontBackType.FrontBackWall:
                crossWall = solidWall;
                break;
            case VQ_templFrontBackType.FrontBackRandom:
                // The draw is made once, before any cell is written, and stored back in
                // FrontBackType, so the maze has one kind of cross wall and FrontBackType names
                // the kind used.
                if (VQGlbOptions.RandomProbability(partRandom))
                {
                    FrontBackType = VQ_templFrontBackType.FrontBackWall;
                    crossWall = solidWall;
                }
                else
                {
                    FrontBackType = VQ_templFrontBackType.FrontBackGlassWall;
                    crossWall = glassWall;
                }
                break;
            default:
                crossWall = glassWall;
                break;
        }

        var rows = maze.GetLength(0);
        var columns = maze.GetLength(1);
        for (var r = 0; r < rows; r++)
        {
            var z = startZ + r;
            for (var x = 0; x < columns; x++)
            {
                var m = maze[r, x];
                // The maze is indexed row first and the map column first: with startZ 20, maze[3,
                // 1] goes to map[1, 23].
                var c = map[x, z];
                if (m.isWallFront)
                {
                    // Front is the side towards higher z, so the exit is cut from the front walls
                    // of row endZ - 1. Unless the output is GlassWall nothing is written there,
                    // and the cell keeps the value it had.
                    if (z == endZ - 1 && x >= outputLeftX && x <= outputRightX)
                    {
                        if (OutputType == VQ_templIOType.GlassWall)
                            c.numPrefabWallFront = glassWall;
                    }
                    else
                    {
                        c.numPrefabWallFront = crossWall;
                    }
                }
                if (m.isWallBack)
                {
                    if (z == startZ && x >= inputLeftX && x <= inputRightX)
                    {
                        if (InputType == VQ_templIOType.GlassWall)
                            c.numPrefabWallBack = glassWall;
                    }
                    else
                    {
                        c.numPrefabWallBack = crossWall;
                    }
                }
                if (m.isWallLeft)
                {
                    // Left is the side towards higher x, which makes column mapW - 1 the outer one
                    // here, and column 0 the outer one for right walls.
                    if (x != mapW - 1)
                        c.numPrefabWallLeft = solidWall;
                    else
                        c.numPrefabWallLeft = OuterWall(c.numPrefabWallLeft, glassWall, solidWall);
                }
                if (m.isWallRidht)
                {
                    if (x != 0)
                        c.numPrefabWallRight = solidWall;
                    else
                        c.numPrefabWallRight = OuterWall(c.numPrefabWallRight, glassWall, solidWall);
                }
            }
        }
    }

    /// <summary>The side wall on an outer column, by <see cref="VQ_GenTemplate.PerimType"/>; <paramref name="current"/> when it leaves the side open.</summary>
    private int OuterWall(int current, int glassWall, int solidWall)
    {
        // Runs once per flagged outer wall, so RandomFree draws afresh for each cell and can leave
        // gaps along a side.
        return PerimType switch
        {
            VQ_templPerimType.Free => current,
            VQ_templPerimType.GlassWall => glassWall,
            VQ_templPerimType.RandomFree => VQGlbOptions.RandomProbability(partRandom) ? current : solidWall,
            _ => solidWall,
        };
    }
}
