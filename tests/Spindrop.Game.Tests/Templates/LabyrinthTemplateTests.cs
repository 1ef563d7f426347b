/*
 * Runs the labyrinth and tower generators on small bare layers and checks the maps they leave
 * behind. The wall tests flood-fill outward from the entrance, then count open passages, because
 * reaching all cells with one passage fewer than there are cells means no loops. Labyrinth tests
 * build a layer with NewLayer, set a z band and options on the template, call make, and only then
 * read the walls and the exit columns, since make fills in both. Wall checks compare catalogue row
 * numbers: -1 is no wall, and the base class helpers tell solid rows from glass ones.
 */
using ktz;
using Spindrop.Game;

namespace Spindrop.Game.Tests.Templates;

public class LabyrinthTemplateTests : TemplateTest
{
    /// <summary>
    /// Shared by the make calls below that need a level. No test here sets anything on it, so they
    /// all run with its default values.
    /// </summary>
    private static readonly VQ_Level Lvl = new();

    /// <summary>
    /// Sizes come as height, width, start column. They include a single cell, a single row and a
    /// single column, where some directions have no neighbour at all.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0)]
    [InlineData(1, 6, 3)]
    [InlineData(7, 1, 0)]
    [InlineData(4, 7, 6)]
    [InlineData(13, 3, 2)]
    [InlineData(30, 11, 0)]
    public void Maze_is_a_spanning_tree_with_each_wall_kept_once(int height, int width, int start)
    {
        var maze = new LabyrinthBuilder().make(height, width, start);

        Assert.Equal((height, width), (maze.GetLength(0), maze.GetLength(1)));
        var open = 0;
        var reached = new bool[height, width];
        // Queue entries are (x, y), while maze and reached are indexed [y, x]. Swapping the two
        // would go out of range on any size that is not square.
        var queue = new Queue<(int x, int y)>([(start, 0)]);
        reached[0, start] = true;
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            // A wall between two cells is stored in one of them, so stepping back has to ask the
            // neighbour: going from (2, 0) to (1, 0) reads isWallLeft of maze[0, 1]. The bounds
            // test stands first in each condition, so an index outside the maze is never
            // evaluated.
            foreach (var (nx, ny, passable) in new[]
            {
                (x + 1, y, x + 1 < width && !maze[y, x].isWallLeft),
                (x - 1, y, x > 0 && !maze[y, x - 1].isWallLeft),
                (x, y + 1, y + 1 < height && !maze[y, x].isWallFront),
                (x, y - 1, y > 0 && !maze[y - 1, x].isWallFront),
            })
            {
                if (passable && !reached[ny, nx])
                {
                    // Marked when queued rather than when taken out, so a cell with two open
                    // neighbours cannot enter the queue twice.
                    reached[ny, nx] = true;
                    queue.Enqueue((nx, ny));
                }
            }
        }
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var m = maze[y, x];
                Assert.True(reached[y, x], $"cell ({x}, {y}) is not reached");
                Assert.Equal(mazeCellType.VISIT, m.status);
                // Back walls exist only in row 0 and right walls only in column 0. Elsewhere the
                // same wall is the front or left wall of the neighbour before it, which is how
                // each wall is kept once.
                Assert.Equal(y == 0, m.isWallBack);
                Assert.Equal(x == 0, m.isWallRidht);
                if (y == height - 1)
                    Assert.True(m.isWallFront);
                if (x == width - 1)
                    Assert.True(m.isWallLeft);
                // Counts the passages to the next row and the next column only, and skips the
                // outer edge, so a passage between two cells adds one and not two.
                open += (y < height - 1 && !m.isWallFront ? 1 : 0) + (x < width - 1 && !m.isWallLeft ? 1 : 0);
            }
        }
        // A connected maze of n cells needs n - 1 passages, and one more would close a loop. For 4
        // by 7 that is 27 passages for 28 cells.
        Assert.Equal((height * width) - 1, open);
    }

    /// <summary>
    /// The first two cases have no cells, so the size check does the work there. In the other two
    /// the start column, 9 or -2, lies outside a width of 4, and make must still visit all 12
    /// cells.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 0)]
    [InlineData(4, 0, 0)]
    [InlineData(3, 4, 9)]
    [InlineData(3, 4, -2)]
    public void Maze_of_no_size_is_empty_and_a_stray_start_is_brought_inside(int height, int width, int start)
    {
        var maze = new LabyrinthBuilder().make(height, width, start);

        Assert.Equal((height, width), (maze.GetLength(0), maze.GetLength(1)));
        Assert.All(maze.Cast<mazeCell>(), m => Assert.Equal(mazeCellType.VISIT, m.status));
    }

    [Theory]
    [InlineData(1, 5, 10, 0, 4)]
    [InlineData(2, 7, 13, 2, 4)]
    [InlineData(3, 11, 9, 8, 10)]
    [InlineData(4, 3, 1, 0, 1)]
    [InlineData(5, 1, 6, 0, 0)]
    public void Every_floor_cell_of_a_labyrinth_is_reached_from_its_entrance(int seed, int mapW, int rows, int inLeft, int inRight)
    {
        // Reseeded before make so that a row of the table draws the same labyrinth on each run.
        Host.Random.Reseed(seed);
        // The layer is ten rows longer than the band: five bare rows before z = 5 and five after
        // the end, so writing outside the band can be noticed. The opening width is kept at 1 or
        // more for the one-column map.
        var layer = NewLayer(mapW, rows + 10, ioWight: Math.Max(1, mapW - 2));
        var lab = new VQ_GenTemplate_Labirint { startZ = 5, endZ = 5 + rows, inputLeftX = inLeft, inputRightX = inRight };

        lab.make(Lvl, layer, layer.map);

        var m = layer.map;
        var reached = new HashSet<(int, int)>();
        var queue = new Queue<(int x, int z)>();
        // The search starts from all entrance cells at once, and each of them must have lost its
        // back wall.
        for (var x = inLeft; x <= inRight; x++)
        {
            Assert.Equal(-1, m[x, 5].numPrefabWallBack);
            reached.Add((x, 5));
            queue.Enqueue((x, 5));
        }
        while (queue.Count > 0)
        {
            var (x, z) = queue.Dequeue();
            // Unlike the bare maze, either of two neighbouring cells may carry the wall between
            // them, so a passage is open only when both sides hold a negative number. The z limits
            // keep the search within the band, so it cannot slip out through the entrance or exit.
            foreach (var (nx, nz, passable) in new[]
            {
                (x + 1, z, x + 1 < mapW && m[x, z].numPrefabWallLeft < 0 && m[x + 1, z].numPrefabWallRight < 0),
                (x - 1, z, x > 0 && m[x - 1, z].numPrefabWallLeft < 0 && m[x, z].numPrefabWallRight < 0),
                (x, z + 1, z + 1 < 5 + rows && m[x, z].numPrefabWallFront < 0 && m[x, z + 1].numPrefabWallBack < 0),
                (x, z - 1, z > 5 && m[x, z - 1].numPrefabWallFront < 0 && m[x, z].numPrefabWallBack < 0),
            })
            {
                // Add returns false for a cell already in the set, which makes this both the
                // visited test and the marking.
                if (passable && reached.Add((nx, nz)))
                    queue.Enqueue((nx, nz));
            }
        }
        Assert.Equal(mapW * rows, reached.Count);
        // Reached through exactly one path each: the open passages form a tree.
        var open = 0;
        for (var x = 0; x < mapW; x++)
        {
            for (var z = 5; z < 5 + rows; z++)
            {
                // Looks toward higher x and higher z only, so a shared passage is counted once.
                // For 7 columns and 13 rows the total must be 90.
                open += x + 1 < mapW && m[x, z].numPrefabWallLeft < 0 && m[x + 1, z].numPrefabWallRight < 0 ? 1 : 0;
                open += z + 1 < 5 + rows && m[x, z].numPrefabWallFront < 0 && m[x, z + 1].numPrefabWallBack < 0 ? 1 : 0;
            }
        }
        Assert.Equal((mapW * rows) - 1, open);
        Assert.All(reached, c => Assert.Equal(VQItemType.floor, m[c.Item1, c.Item2].floorType));
        for (var x = 0; x < mapW; x++)
        {
            // The test never sets the exit columns. They are read from the template after make,
            // and the last band row must lack its front wall in exactly those columns.
            var inExit = x >= lab.outputLeftX && x <= lab.outputRightX;
            Assert.Equal(inExit, m[x, 4 + rows].numPrefabWallFront < 0);
        }
        // The rows just before and just after the band must still have no floor.
        Assert.Empty(FloorColumns(layer, 4));
        Assert.Empty(FloorColumns(layer, 5 + rows));
    }

    /// <summary>
    /// Input and output types differ in both cases, so mixing up the two ends would fail. Cross
    /// walls are fixed as solid, so a glass wall in an end row can only belong to an opening.
    /// </summary>
    [Theory]
    [InlineData(VQ_templIOType.Free, VQ_templIOType.GlassWall)]
    [InlineData(VQ_templIOType.GlassWall, VQ_templIOType.Free)]
    public void Labyrinth_openings_are_open_or_glass(VQ_templIOType input, VQ_templIOType output)
    {
        var layer = NewLayer(6, 12, ioWight: 2);
        var lab = new VQ_GenTemplate_Labirint
        {
            startZ = 0, endZ = 12, inputLeftX = 1, inputRightX = 2, InputType = input, OutputType = output,
            FrontBackType = VQ_templFrontBackType.FrontBackWall,
        };

        lab.make(Lvl, layer, layer.map);

        for (var x = 0; x < 6; x++)
        {
            Check(layer.map[x, 0].numPrefabWallBack, x is 1 or 2, input);
            Check(layer.map[x, 11].numPrefabWallFront, x >= lab.outputLeftX && x <= lab.outputRightX, output);
        }

        // Outside the opening the wall must be solid. Inside it is glass or missing, depending on
        // the type asked for.
        static void Check(int wall, bool inOpening, VQ_templIOType type)
        {
            if (!inOpening)
                Assert.True(IsSolidWallRow(wall));
            else if (type == VQ_templIOType.GlassWall)
                Assert.True(IsGlassWallRow(wall));
            else
                Assert.Equal(-1, wall);
        }
    }

    /// <summary>
    /// With the random type, partRandom 1 gives solid and 0 gives glass, and make writes the choice
    /// back into FrontBackType, as the last column expects. The two fixed types stay as they were.
    /// </summary>
    [Theory]
    [InlineData(VQ_templFrontBackType.FrontBackGlassWall, 0.5f, true, VQ_templFrontBackType.FrontBackGlassWall)]
    [InlineData(VQ_templFrontBackType.FrontBackWall, 0.5f, false, VQ_templFrontBackType.FrontBackWall)]
    [InlineData(VQ_templFrontBackType.FrontBackRandom, 1f, false, VQ_templFrontBackType.FrontBackWall)]
    [InlineData(VQ_templFrontBackType.FrontBackRandom, 0f, true, VQ_templFrontBackType.FrontBackGlassWall)]
    public void Cross_walls_are_all_glass_or_all_solid(VQ_templFrontBackType type, float partRandom, bool glass, VQ_templFrontBackType after)
    {
        var layer = NewLayer(7, 15);
        var lab = new VQ_GenTemplate_Labirint { startZ = 0, endZ = 15, FrontBackType = type, partRandom = partRandom, PerimType = VQ_templPerimType.Free };

        lab.make(Lvl, layer, layer.map);

        Assert.Equal(after, lab.FrontBackType);
        // Missing walls are dropped first. The check for an empty result matters because
        // Assert.All passes on an empty list.
        var cross = Cells(layer).SelectMany(c => new[] { c.numPrefabWallFront, c.numPrefabWallBack }).Where(w => w >= 0).ToArray();
        Assert.NotEmpty(cross);
        Assert.All(cross, w => Assert.True(glass ? IsGlassWallRow(w) : IsSolidWallRow(w)));
    }

    [Theory]
    [InlineData(VQ_templPerimType.Free, 0.5f, "none")]
    [InlineData(VQ_templPerimType.GlassWall, 0.5f, "glass")]
    [InlineData(VQ_templPerimType.Wall, 0.5f, "solid")]
    [InlineData(VQ_templPerimType.NoChange, 0.5f, "solid")]
    [InlineData(VQ_templPerimType.RandomFree, 1f, "none")]
    [InlineData(VQ_templPerimType.RandomFree, 0f, "solid")]
    public void Outer_side_walls_follow_the_perimeter_type(VQ_templPerimType perim, float partRandom, string outer)
    {
        var layer = NewLayer(6, 10);
        var lab = new VQ_GenTemplate_Labirint { startZ = 0, endZ = 10, PerimType = perim, partRandom = partRandom };

        lab.make(Lvl, layer, layer.map);

        for (var z = 0; z < 10; z++)
        {
            // Column 0 has its outer wall on the right and column 5 on the left, so "left" is the
            // side facing higher x.
            foreach (var wall in new[] { layer.map[0, z].numPrefabWallRight, layer.map[5, z].numPrefabWallLeft })
            {
                switch (outer)
                {
                    case "none":
                        Assert.Equal(-1, wall);
                        break;
                    case "glass":
                        Assert.True(IsGlassWallRow(wall));
                        break;
                    default:
                        Assert.True(IsSolidWallRow(wall));
                        break;
                }
            }
        }
        // Cells runs column by column, so the first 50 of these 60 cells are columns 0 to 4.
        // Column 5 is left out because its left wall is the perimeter. The inner walls must stay
        // solid whatever the perimeter type.
        var inner = Cells(layer).Take(5 * 10).Select(c => c.numPrefabWallLeft).Where(w => w >= 0).ToArray();
        Assert.NotEmpty(inner);
        Assert.All(inner, w => Assert.True(IsSolidWallRow(w)));
    }

    [Theory]
    [InlineData(VQ_templGenMetod.LeftLine)]
    [InlineData(VQ_templGenMetod.RightLine)]
    public void Line_towers_stand_on_the_first_or_last_free_cell_of_every_step_row(VQ_templGenMetod method)
    {
        var layer = NewLayer(5, 45);
        Floor(layer, 0, 45);
        // Row 25 loses both corner cells, so its first and last free cells become 1 and 3. Row 30
        // is filled with diamonds and has no free cell, so it must get no tower.
        layer.map[0, 25].floorType = VQItemType.None;
        layer.map[4, 25].floorType = VQItemType.None;
        for (var i = 0; i < 5; i++)
            layer.map[i, 30].bonusType = VQBonusType.Diamond;
        // Equal step bounds fix the step at 5, giving rows 20, 25, 30 and 35; row 40 is outside
        // because endZ is exclusive. The four tower settings all differ, so a swapped copy would
        // show.
        var tower = new VQ_GenTemplate_Tower
        {
            startZ = 20, endZ = 40, stepZMin = 5, stepZMax = 5, GenMetod = method,
            visionRadius = 33, rotationSpeed = 45, TbulletSpeed = 20, fireRate = 2,
        };

        tower.make(Lvl, layer, layer.map);

        var towers = new List<(int, int)>();
        for (var i = 0; i < 5; i++)
        {
            for (var j = 0; j < 45; j++)
            {
                var c = layer.map[i, j];
                if (c.bonusType != VQBonusType.Tower)
                    continue;
                towers.Add((i, j));
                Assert.Equal((Tower1, 33f, 45f, 20f, 2f), (c.numPrefabBonus, c.visionRadius, c.rotationSpeed, c.TbulletSpeed, c.fireRate));
            }
        }
        (int, int)[] want = method == VQ_templGenMetod.LeftLine ? [(0, 20), (0, 35), (1, 25)] : [(3, 25), (4, 20), (4, 35)];
        Assert.Equal(want, towers);
    }

    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(2, 10, 2)]
    [InlineData(4, 0, 0)]
    public void Random_towers_never_take_more_cells_than_are_free(int asked, int free, int placed)
    {
        // Floor lies only on row 1, so the number of free cells equals the width. A width of zero
        // is avoided by using one column and taking its floor away again.
        var layer = NewLayer(free == 0 ? 1 : free, 3);
        Floor(layer, 1, 2);
        var tower = new VQ_GenTemplate_Tower
        {
            startZ = 0, endZ = 3, numTowerMin = asked, numTowerMax = asked, GenMetod = VQ_templGenMetod.Random,
        };
        if (free == 0)
            layer.map[0, 1].floorType = VQItemType.None;

        tower.make(Lvl, layer, layer.map);

        Assert.Equal(placed, Cells(layer).Count(c => c.bonusType == VQBonusType.Tower));
        // numTower keeps the number asked for even when fewer fit: asking for 5 with 3 free cells
        // places 3 and still reports 5.
        Assert.Equal(asked, tower.numTower);
    }
}
