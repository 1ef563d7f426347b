/*
 * Covers the templates that shape a band of rows: gates and rooms lay floor, holes remove it, and
 * walls and moving bonuses are put on what is there. Each test builds a layer, sets a template's
 * band and ranges, calls make and reads the map back, mostly as the floor columns of a row. Bands
 * run from startZ up to but not including endZ. Hole and wall tests lay floor first because those
 * templates work on existing floor. Equal minimum and maximum values fix a drawn size, so exact
 * rows can be expected.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Templates;

public class CorridorTemplateTests : TemplateTest
{
    private static readonly VQ_Level Lvl = new();

    [Fact]
    public void Simple_gate_floors_its_entry_columns_only()
    {
        var layer = NewLayer(6, 12);
        // These two marks lie outside entry columns 1 to 3, so they must survive; they show that
        // the gate leaves other cells of its rows alone.
        layer.map[0, 2].numPrefabFloor = 7;
        layer.map[4, 2].floorType = VQItemType.floor;
        var gate = new VQ_GenTemplate_Gate { startZ = 1, endZ = 11, inputLeftX = 1, inputRightX = 3, GenMetod = VQ_templGenMetod.Simple };

        gate.make(Lvl, layer, layer.map);

        for (var j = 1; j < 11; j++)
        {
            // Column 4 is filtered out because the test itself put floor there on row 2.
            Assert.Equal([1, 2, 3], FloorColumns(layer, j).Where(i => i != 4));
            Assert.All(new[] { 1, 2, 3 }, i => Assert.True(IsFloorRow(layer.map[i, j].numPrefabFloor)));
        }
        Assert.Empty(FloorColumns(layer, 0));
        Assert.Empty(FloorColumns(layer, 11));
        Assert.Equal((7, VQItemType.floor), (layer.map[0, 2].numPrefabFloor, layer.map[4, 2].floorType));
        Assert.Equal((1, 3), (gate.outputLeftX, gate.outputRightX));
    }

    /// <summary>
    /// With these settings the three methods must produce the same path, so one expected list
    /// serves them all.
    /// </summary>
    [Theory]
    [InlineData(VQ_templGenMetod.Sinys)]
    [InlineData(VQ_templGenMetod.LeftLine)]
    [InlineData(VQ_templGenMetod.RightLine)]
    public void Winding_gate_zigzags_between_the_edges(VQ_templGenMetod method)
    {
        var layer = NewLayer(7, 25);
        var gate = new VQ_GenTemplate_Gate
        {
            startZ = 3, endZ = 23, inputLeftX = 0, inputRightX = 2, stepZMin = 2, stepZMax = 2, GenMetod = method,
        };

        gate.make(Lvl, layer, layer.map);

        // Left edge of the three-column path, one entry per two-row step. On seven columns it can
        // go no further than 4, covering 4 to 6, and then turns back. Ten entries cover rows 3 to
        // 22.
        int[] lefts = [0, 1, 2, 3, 4, 3, 2, 1, 0, 1];
        for (var k = 0; k < lefts.Length; k++)
        {
            var want = Enumerable.Range(lefts[k], 3);
            Assert.Equal(want, FloorColumns(layer, 3 + (2 * k)));
            Assert.Equal(want, FloorColumns(layer, 4 + (2 * k)));
        }
        Assert.Equal((1, 3), (gate.outputLeftX, gate.outputRightX));
    }

    [Fact]
    public void Full_width_gate_steps_out_and_back_and_may_leave_its_exit_beyond_the_map()
    {
        var layer = NewLayer(5, 8);
        // No entry columns are given, so the path starts across the full width of the map.
        var gate = new VQ_GenTemplate_Gate { startZ = 0, endZ = 8, stepZMin = 2, stepZMax = 2, GenMetod = VQ_templGenMetod.Sinys };

        gate.make(Lvl, layer, layer.map);

        int[][] rows = [[0, 1, 2, 3, 4], [1, 2, 3, 4], [0, 1, 2, 3, 4], [1, 2, 3, 4]];
        for (var j = 0; j < 8; j++)
            Assert.Equal(rows[j / 2], FloorColumns(layer, j));
        // The shifted path is columns 1 to 5, though the map ends at 4. Floor is laid for the part
        // that fits, but the exit keeps the unclipped 5, so whoever reads it must allow for a
        // column outside the map.
        Assert.Equal((1, 5), (gate.outputLeftX, gate.outputRightX));
    }

    [Theory]
    [InlineData(1, 3, 1)]
    [InlineData(2, 5, 4)]
    [InlineData(3, 11, 7)]
    [InlineData(4, 8, 2)]
    public void Random_gate_keeps_its_width_and_moves_one_column_per_step(int seed, int mapW, int stepZ)
    {
        Host.Random.Reseed(seed);
        var layer = NewLayer(mapW, 60);
        // One column is left spare, so the path can move at every step. A map of 3 gives a width
        // of 2 and two possible positions.
        var width = Math.Min(3, mapW - 1);
        var gate = new VQ_GenTemplate_Gate
        {
            startZ = 5, endZ = 60, inputLeftX = 0, inputRightX = width - 1, stepZMin = stepZ, stepZMax = stepZ,
            GenMetod = VQ_templGenMetod.Random,
        };

        gate.make(Lvl, layer, layer.map);

        var previous = FloorColumns(layer, 5);
        Assert.Equal(Enumerable.Range(0, width), previous);
        for (var j = 6; j < 60; j++)
        {
            var row = FloorColumns(layer, j);
            Assert.Equal(width, row.Length);
            // Together with the count above, this rules out gaps: as many columns as the width,
            // spanning exactly that width.
            Assert.Equal(width - 1, row[^1] - row[0]);
            var shift = row[0] - previous[0];
            // The path must shift by one column on each step boundary and stay put between them.
            // With a step of 4 it moves on rows 9, 13, 17 and so on, and at an edge it has to turn
            // inwards instead of standing still.
            Assert.Equal((j - 5) % stepZ == 0 ? 1 : 0, Math.Abs(shift));
            previous = row;
        }
        Assert.Equal((previous[0], previous[^1]), (gate.outputLeftX, gate.outputRightX));
    }

    [Theory]
    [InlineData(VQ_templIOType.Free, VQ_templIOType.Free)]
    [InlineData(VQ_templIOType.GlassWall, VQ_templIOType.Free)]
    [InlineData(VQ_templIOType.Free, VQ_templIOType.GlassWall)]
    public void Room_is_walled_at_both_ends_but_for_its_openings(VQ_templIOType input, VQ_templIOType output)
    {
        var layer = NewLayer(7, 20, ioWight: 2);
        // Walls already there are overwritten, openings included.
        foreach (var c in Cells(layer))
            (c.numPrefabWallBack, c.numPrefabWallFront) = (99, 99);
        var room = new VQ_GenTemplate_Room { startZ = 4, endZ = 14, inputLeftX = 2, inputRightX = 4, InputType = input, OutputType = output };

        room.make(Lvl, layer, layer.map);

        // The position of the exit is drawn, so just its width is fixed: it follows ioWight, 2,
        // and not the three-column entry.
        Assert.Equal(2, room.outputRightX - room.outputLeftX + 1);
        for (var j = 4; j < 14; j++)
            Assert.Equal(Enumerable.Range(0, 7), FloorColumns(layer, j));
        for (var i = 0; i < 7; i++)
        {
            // The entry wall is the back of the band's first row and the exit wall is the front of
            // its last, row 13 for an endZ of 14.
            AssertOpening(layer.map[i, 4].numPrefabWallBack, i >= 2 && i <= 4, input);
            AssertOpening(layer.map[i, 13].numPrefabWallFront, i >= room.outputLeftX && i <= room.outputRightX, output);
            // The 99 still standing on the inner faces shows that the room writes just its two
            // outer faces.
            Assert.Equal(99, layer.map[i, 4].numPrefabWallFront);
            Assert.Equal(99, layer.map[i, 5].numPrefabWallBack);
        }
    }

    /// <summary>
    /// Outside the opening a solid wall is required whatever the type. Inside it the cell holds
    /// glass or -1, and -1 also proves that the 99 put there beforehand was cleared.
    /// </summary>
    private static void AssertOpening(int wall, bool inOpening, VQ_templIOType type)
    {
        if (!inOpening)
            Assert.True(IsSolidWallRow(wall), $"solid wall expected, got {wall}");
        else if (type == VQ_templIOType.GlassWall)
            Assert.True(IsGlassWallRow(wall), $"glass expected, got {wall}");
        else
            Assert.Equal(-1, wall);
    }

    [Fact]
    public void Holes_leave_a_bridge_and_never_the_last_listed_column()
    {
        var layer = NewLayer(5, 20);
        Floor(layer, 0, 20);
        var hole = new VQ_GenTemplate_Hole
        {
            startZ = 0, endZ = 20, stepZMin = 3, stepZMax = 3, sizeZMin = 2, sizeZMax = 2, pathXMin = 2, pathXMax = 2,
        };

        hole.make(Lvl, layer, layer.map);

        // Step 3 + 1: holes start at rows 4, 8, 12 and 16, two rows each.
        int[] holed = [4, 5, 8, 9, 12, 13, 16, 17];
        for (var j = 0; j < 20; j++)
        {
            var row = FloorColumns(layer, j);
            if (!holed.Contains(j))
            {
                Assert.Equal(5, row.Length);
                continue;
            }
            // A holed row keeps just the bridge: two neighbouring columns, the second at most 3,
            // so column 4 is never part of it.
            Assert.Equal(2, row.Length);
            Assert.Equal(row[0] + 1, row[1]);
            Assert.True(row[1] <= 3);
        }
        // Both rows of a hole must share one bridge, or the way across could break off halfway.
        Assert.Equal(FloorColumns(layer, 4), FloorColumns(layer, 5));
    }

    /// <summary>
    /// A bridge of 3 on a map of 2 is cut to the map's width, so nothing is removed, while a bridge
    /// of 0 clears all four columns.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 2)]
    [InlineData(2, 3, 2)]
    [InlineData(4, 0, 0)]
    public void Hole_keeps_the_bridge_wide_as_asked(int mapW, int pathX, int kept)
    {
        var layer = NewLayer(mapW, 6);
        Floor(layer, 0, 6);
        var hole = new VQ_GenTemplate_Hole
        {
            startZ = 0, endZ = 6, stepZMin = 1, stepZMax = 1, sizeZMin = 1, sizeZMax = 1, pathXMin = pathX, pathXMax = pathX,
        };

        hole.make(Lvl, layer, layer.map);

        // With a step of 1 the first hole falls on row 2 and is one row long, so row 3 must be
        // whole again.
        Assert.Equal(kept, FloorColumns(layer, 2).Length);
        Assert.Equal(mapW, FloorColumns(layer, 3).Length);
    }

    [Fact]
    public void The_band_last_row_keeps_its_floor()
    {
        var layer = NewLayer(3, 10);
        Floor(layer, 0, 10);
        var hole = new VQ_GenTemplate_Hole
        {
            startZ = 0, endZ = 8, stepZMin = 1, stepZMax = 1, sizeZMin = 10, sizeZMax = 10, pathXMin = 0, pathXMax = 0,
        };

        hole.make(Lvl, layer, layer.map);

        // The hole starts at row 2 and asks for ten rows, but it stops before row 7, the last of
        // the band. Rows 2 to 6 are emptied and rows 8 and 9 lie outside the band.
        Assert.Equal([3, 3, 0, 0, 0, 0, 0, 3, 3, 3], Enumerable.Range(0, 10).Select(j => FloorColumns(layer, j).Length));
    }

    [Theory]
    [InlineData(VQ_templWallDirect.OnlyAcross, VQ_templWallMaterial.Break)]
    [InlineData(VQ_templWallDirect.OnlyAlong, VQ_templWallMaterial.NoBreak)]
    [InlineData(VQ_templWallDirect.Random, VQ_templWallMaterial.Random)]
    public void Walls_go_on_a_share_of_the_free_cells(VQ_templWallDirect direct, VQ_templWallMaterial material)
    {
        // One inner row of 41 free cells: the band's first and last rows are left out.
        var layer = NewLayer(41, 3);
        Floor(layer, 0, 3);
        var wall = new VQ_GenTemplate_Wall
        {
            startZ = 0, endZ = 3, partRandom = 0.15f, GenMetod = VQ_templGenMetod.Random, WallDirect = direct, WallMaterial = material,
        };

        wall.make(Lvl, layer, layer.map);

        // Each cell is spread into its four faces, so walls are counted per face and the name of
        // the face can be checked against the direction.
        var walls = Cells(layer)
            .SelectMany(c => new[] { ("back", c.numPrefabWallBack), ("front", c.numPrefabWallFront), ("left", c.numPrefabWallLeft), ("right", c.numPrefabWallRight) })
            .Where(w => w.Item2 >= 0)
            .ToArray();
        // 41 x 0.15 = 6.15, which gives six walls.
        Assert.Equal(6, walls.Length);
        Assert.All(Enumerable.Range(0, 41), i => Assert.True(layer.map[i, 0].numPrefabWallBack < 0 && layer.map[i, 2].numPrefabWallFront < 0));
        string[] sides = direct switch
        {
            VQ_templWallDirect.OnlyAcross => ["back", "front"],
            VQ_templWallDirect.OnlyAlong => ["left", "right"],
            _ => ["back", "front", "left", "right"],
        };
        Assert.All(walls, w => Assert.Contains(w.Item1, sides));
        Func<int, bool> rowOk = material switch
        {
            VQ_templWallMaterial.Break => IsGlassWallRow,
            VQ_templWallMaterial.NoBreak => IsSolidWallRow,
            _ => r => IsGlassWallRow(r) || IsSolidWallRow(r),
        };
        Assert.All(walls, w => Assert.True(rowOk(w.Item2)));
    }

    [Fact]
    public void Walls_need_the_random_method()
    {
        var layer = NewLayer(5, 10);
        Floor(layer, 0, 10);
        // A share of 1 would ask for walls on all free cells, so finding none shows that the
        // method alone turned them off.
        var wall = new VQ_GenTemplate_Wall { startZ = 0, endZ = 10, partRandom = 1f, GenMetod = VQ_templGenMetod.Sinys };

        wall.make(Lvl, layer, layer.map);

        Assert.All(Cells(layer), c => Assert.Equal((-1, -1, -1, -1), (c.numPrefabWallBack, c.numPrefabWallFront, c.numPrefabWallLeft, c.numPrefabWallRight)));
    }

    [Fact]
    public void Moving_bonus_delays_rise_and_fall_in_a_wave()
    {
        var layer = NewLayer(5, 13);
        Floor(layer, 0, 13);
        var move = new VQ_GenTemplate_Move { startZ = 0, endZ = 13, GenMetod = VQ_templGenMetod.Sinys, MoveType = VQ_templMoveType.TornadoOnly };

        move.make(Lvl, layer, layer.map);

        // The delay starts at 2, climbs by 2 to 10, falls to 0, stays there for one more row and
        // climbs again.
        float[] delays = [2, 4, 6, 8, 10, 8, 6, 4, 2, 0, 0, 2, 4];
        Assert.Equal(delays, Enumerable.Range(0, 13).Select(j => layer.map[0, j].PatrolStartDeley));
        for (var j = 0; j < 13; j++)
        {
            var c = layer.map[0, j];
            Assert.Equal((VQBonusType.Tornado, Tornado1, 2f), (c.bonusType, c.numPrefabBonus, c.patrolSpeed));
            // The patrol runs one cell past the floor on both sides: columns 0 to 4 give x from
            // -10 to 50. The z value is the row times ten.
            Assert.Equal([new Vector3(-10, 0, 10 * j), new Vector3(50, 0, 10 * j)], c.PatrolPositions!);
        }
    }

    [Fact]
    public void A_row_without_floor_still_gets_its_moving_bonus_at_column_0()
    {
        var layer = NewLayer(4, 3);
        Floor(layer, 0, 1);
        var move = new VQ_GenTemplate_Move { startZ = 0, endZ = 3, MoveType = VQ_templMoveType.StarOnly };

        move.make(Lvl, layer, layer.map);

        var c = layer.map[0, 2];
        Assert.Equal(VQBonusType.Star, c.bonusType);
        // With no floor to measure, the ends still come out as fixed numbers, from column -2 to
        // column 1, and the bonus is not skipped.
        Assert.Equal([new Vector3(-20, 0, 20), new Vector3(10, 0, 20)], c.PatrolPositions!);
        Assert.Equal(0f, c.PatrolStartDeley);
        Assert.All(Enumerable.Range(1, 3), i => Assert.Equal(VQBonusType.None, layer.map[i, 2].bonusType));
    }

    [Fact]
    public void Moving_bonuses_stand_every_step_rows_from_a_drawn_offset()
    {
        var layer = NewLayer(3, 40);
        Floor(layer, 0, 40);
        var move = new VQ_GenTemplate_Move { startZ = 10, endZ = 31, stepZMin = 3, stepZMax = 3, moveSpeedMin = 1, moveSpeedMax = 3 };

        move.make(Lvl, layer, layer.map);

        var rows = Enumerable.Range(0, 40).Where(j => layer.map[0, j].bonusType != VQBonusType.None).ToArray();
        // The offset counts from row 0 of the layer, and the first row is at or after the offset row.
        Assert.InRange(rows[0], 10, 14);
        Assert.Equal(Enumerable.Range(0, rows.Length).Select(k => rows[0] + (3 * k)), rows);
        // Row 30 is the last of the band, so one more step has to pass it; this catches a series
        // that stops early.
        Assert.True(rows[^1] + 3 > 30);
        Assert.All(rows, j => Assert.InRange(layer.map[0, j].patrolSpeed, 1f, 3f));
    }

    [Fact]
    public void Stars_come_twice_as_often_as_tornadoes()
    {
        var layer = NewLayer(3, 3000);
        Floor(layer, 0, 3000);
        var move = new VQ_GenTemplate_Move { startZ = 0, endZ = 3000, MoveType = VQ_templMoveType.All };

        move.make(Lvl, layer, layer.map);

        var kinds = Enumerable.Range(0, 3000).Select(j => (layer.map[0, j].bonusType, layer.map[0, j].numPrefabBonus)).ToArray();
        Assert.All(kinds, k => Assert.True(k is (VQBonusType.Star, Star1 or Star2) or (VQBonusType.Tornado, Tornado1)));
        var tornadoes = kinds.Count(k => k.bonusType == VQBonusType.Tornado);
        // Star1, Star2 and Tornado1 come equally often, about 1000 each in 3000 rows. The margin
        // of 100 is nearly four standard deviations, about 26 each, so chance alone should rarely
        // break it.
        Assert.InRange(tornadoes, 900, 1100);
        Assert.InRange(kinds.Count(k => k.numPrefabBonus == Star1), 900, 1100);
    }
}
