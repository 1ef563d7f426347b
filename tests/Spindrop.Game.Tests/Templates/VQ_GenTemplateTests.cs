/*
 * Tests the working state and random draws that the generator templates inherit from their base
 * class. Probe is a template with an empty make, so whatever changes comes from the base method
 * called. The methods under test prepare a template: they copy a position, pull the entry inside
 * the layer, draw steps and an exit, and list the free floor cells. Tests of random draws repeat
 * the call and compare the set of results with the full expected range, so a missing end value
 * fails as well as a stray one.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Templates;

public class VQ_GenTemplateTests : TemplateTest
{
    /// <summary>A template that writes nothing, to reach the base's working state.</summary>
    private sealed class Probe : VQ_GenTemplate
    {
        /// <summary>
        /// Returned by getType, so a probe can pose as any kind of template.
        /// </summary>
        public VQ_templType Type = VQ_templType.Bonus;

        public int StepZ => stepZ;

        /// <summary>
        /// Copied into an array on each read, so a result kept by a test does not change when the
        /// list later shrinks.
        /// </summary>
        public (int i, int j, bool left, bool right)[] Candidates => FPs.Select(f => (f.i, f.j, f.left, f.right)).ToArray();

        /// <summary>
        /// Alters the list in place, which reveals whether two templates hold the same one.
        /// </summary>
        public void TakeFirst() => FPs.RemoveAt(0);

        public override VQ_templType getType() => Type;

        public override void make(VQ_Level VQLvl, VQ_Layer VQLar, VQ_MapItem[,] map)
        {
        }
    }

    [Fact]
    public void Floor_candidates_carry_the_first_and_last_of_each_row()
    {
        var layer = NewLayer(5, 10);
        // Floor also covers row 6, but endZ = 6 is exclusive, so that row must be absent. In row 2
        // the first cell moves to column 1 for lack of floor; in row 3 the last moves to column 3
        // because column 4 has a bonus.
        Floor(layer, 2, 7);
        layer.map[0, 2].floorType = VQItemType.None;
        layer.map[4, 3].bonusType = VQBonusType.Diamond;
        // Row 4: every floor cell carries a bonus, so it adds nothing.
        for (var i = 0; i < 5; i++)
            layer.map[i, 4].bonusType = VQBonusType.Star;
        var probe = new Probe { startZ = 2, endZ = 6 };

        probe.calkFloorMap(layer, layer.map, excludeStartEnd: false);

        Assert.Equal(
            [
                (1, 2, true, false), (2, 2, false, false), (3, 2, false, false), (4, 2, false, true),
                (0, 3, true, false), (1, 3, false, false), (2, 3, false, false), (3, 3, false, true),
                (0, 5, true, false), (1, 5, false, false), (2, 5, false, false), (3, 5, false, false), (4, 5, false, true),
            ],
            probe.Candidates);
    }

    /// <summary>
    /// Excluding start and end drops one row at each side: 5 to 20 gives 6 to 18. Layer 0 also
    /// never starts before row 3, so start 0 gives 3 with or without the exclusion, while start 3
    /// with it gives 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 20, false, 3, 19)]
    [InlineData(0, 0, 20, true, 3, 18)]
    [InlineData(0, 2, 20, false, 3, 19)]
    [InlineData(0, 3, 20, true, 4, 18)]
    [InlineData(1, 0, 20, false, 0, 19)]
    [InlineData(1, 5, 20, true, 6, 18)]
    public void Candidate_rows_follow_the_band(int numLayer, int startZ, int endZ, bool exclude, int firstRow, int lastRow)
    {
        var layer = NewLayer(3, 25, numLayer);
        Floor(layer, 0, 25);
        var probe = new Probe { startZ = startZ, endZ = endZ };

        probe.calkFloorMap(layer, layer.map, exclude);

        // Distinct keeps the order of first appearance, so this also checks that rows are listed
        // from low to high.
        var rows = probe.Candidates.Select(c => c.j).Distinct().ToArray();
        Assert.Equal(Enumerable.Range(firstRow, lastRow - firstRow + 1), rows);
    }

    [Fact]
    public void A_filled_or_shared_list_is_not_rebuilt()
    {
        var layer = NewLayer(4, 10);
        Floor(layer, 0, 10);
        var parent = new Probe { startZ = 0, endZ = 5 };
        parent.calkFloorMap(layer, layer.map, false);
        var before = parent.Candidates;
        Floor(layer, 0, 10);
        // A rebuild would drop this cell, so an unchanged list shows that the second call did
        // nothing.
        layer.map[1, 1].bonusType = VQBonusType.Tower;

        parent.calkFloorMap(layer, layer.map, false);
        var child = new Probe { startZ = 5, endZ = 10 };
        // With isFloowMap true the child takes over the parent's list itself. Its own band is rows
        // 5 to 9, yet it keeps the parent's candidates, and removing one from the child shortens
        // the parent's list from 20 to 19.
        child.clonePosition(parent, isFloowMap: true);
        child.calkFloorMap(layer, layer.map, false);
        child.TakeFirst();

        Assert.Equal(before.Length - 1, parent.Candidates.Length);
        Assert.Equal(before.Skip(1), child.Candidates);
    }

    [Fact]
    public void Clone_takes_the_position_and_ranges_only()
    {
        var parent = new Probe
        {
            startZ = 3, endZ = 9, inputLeftX = 1, inputRightX = 2, outputLeftX = 4, outputRightX = 5,
            stepZMin = 6, stepZMax = 7, sizeZMin = 1, sizeZMax = 3,
            pathXMin = 2, pathXMax = 2, GenMetod = VQ_templGenMetod.Sinys, partRandom = 0.9f, numTowerMax = 4,
        };
        var child = new Probe();

        child.clonePosition(parent, isFloowMap: false);

        Assert.Equal((3, 9, 1, 2, 4, 5), (child.startZ, child.endZ, child.inputLeftX, child.inputRightX, child.outputLeftX, child.outputRightX));
        Assert.Equal((6, 7, 1, 3), (child.stepZMin, child.stepZMax, child.sizeZMin, child.sizeZMax));
        // These must remain at the defaults of a new template although the parent set other values
        // for them.
        Assert.Equal((0, 0, VQ_templGenMetod.Simple, 0.5f, 0), (child.pathXMin, child.pathXMax, child.GenMetod, child.partRandom, child.numTowerMax));
        // The step range 6 to 7 is copied, but no step is drawn from it, so the step is still 1.
        Assert.Equal(1, child.StepZ);
    }

    /// <summary>
    /// The left edge may go from 0 to maxWight - wight: width 3 in 8 gives 0 to 5, with the right
    /// edge at most 7. An opening as wide as the layer or wider is cut to the full width and has
    /// one possible place.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 0, 0)]
    [InlineData(3, 5, 0, 0)]
    [InlineData(8, 3, 0, 5)]
    [InlineData(11, 2, 0, 9)]
    public void Exit_opening_lies_inside_the_width(int maxWight, int wight, int lowestLeft, int highestLeft)
    {
        var seen = new HashSet<int>();
        for (var n = 0; n < 200; n++)
        {
            var probe = new Probe();
            probe.setOutputX(maxWight, wight);
            var width = Math.Min(wight, maxWight);
            Assert.Equal(width, probe.outputRightX - probe.outputLeftX + 1);
            seen.Add(probe.outputLeftX);
        }

        Assert.Equal(Enumerable.Range(lowestLeft, highestLeft - lowestLeft + 1), seen.Order());
    }

    /// <summary>
    /// Two negative edges open the full width. A right edge past the layer is pulled to the last
    /// column and the left follows from the opening width: 2 to 9 in 7 columns with width 3 becomes
    /// 4 to 6. When the width exceeds the layer, the left edge stops at 0.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 7, 3, 0, 6)]
    [InlineData(2, 9, 7, 3, 4, 6)]
    [InlineData(-1, 3, 7, 3, 0, 3)]
    [InlineData(1, 3, 7, 3, 1, 3)]
    [InlineData(6, 10, 4, 5, 0, 3)]
    [InlineData(4, 7, 7, 3, 4, 6)]
    public void Entry_is_brought_inside_the_layer(int left, int right, int mapW, int ioWight, int wantLeft, int wantRight)
    {
        var layer = NewLayer(mapW, 1, ioWight: ioWight);
        var probe = new Probe { inputLeftX = left, inputRightX = right };

        probe.validateInput(layer);

        Assert.Equal((wantLeft, wantRight), (probe.inputLeftX, probe.inputRightX));
    }

    /// <summary>
    /// The lower bound falls from 7 at level 1 to 2 at level 55 and goes no lower by level 75. The
    /// minimum can reach 9 at every level, and the maximum lies between the drawn minimum and 10.
    /// </summary>
    [Theory]
    [InlineData(1, 7)]
    [InlineData(15, 6)]
    [InlineData(55, 2)]
    [InlineData(75, 2)]
    public void Step_range_shortens_with_the_level(int level, int lower)
    {
        var lvl = new VQ_Level { levelNum = level };
        var mins = new HashSet<int>();
        for (var n = 0; n < 400; n++)
        {
            var probe = new Probe();
            probe.InitStepZMinMax(lvl, NewLayer(3, 1));
            Assert.InRange(probe.stepZMin, lower, 9);
            Assert.InRange(probe.stepZMax, probe.stepZMin, 10);
            mins.Add(probe.stepZMin);
        }

        Assert.Equal(Enumerable.Range(lower, 10 - lower), mins.Order());
    }

    [Fact]
    public void Only_a_gate_draws_its_method()
    {
        var lvl = new VQ_Level();
        var layer = NewLayer(3, 1);
        foreach (var type in Enum.GetValues<VQ_templType>().Where(t => t != VQ_templType.Gate))
            Assert.Equal(VQ_templGenMetod.Random, new Probe { Type = type }.InitGenMetod(lvl, layer));

        var gate = new Probe { Type = VQ_templType.Gate };
        // Order sorts by enum value, so the expected list has to follow the order of the enum.
        var methods = Enumerable.Range(0, 100).Select(_ => gate.InitGenMetod(lvl, layer)).ToHashSet();
        Assert.Equal([VQ_templGenMetod.Simple, VQ_templGenMetod.Random, VQ_templGenMetod.Sinys], methods.Order());
    }

    [Fact]
    public void Random_openings_become_glass_one_time_in_three()
    {
        var glass = 0;
        const int Runs = 3000;
        for (var n = 0; n < Runs; n++)
        {
            // Only the input is random. The output already has a type and must pass through
            // untouched.
            var probe = new Probe { InputType = VQ_templIOType.Random, OutputType = VQ_templIOType.GlassWall };
            probe.setRandomIOType();
            Assert.NotEqual(VQ_templIOType.Random, probe.InputType);
            Assert.Equal(VQ_templIOType.GlassWall, probe.OutputType);
            glass += probe.InputType == VQ_templIOType.GlassWall ? 1 : 0;
        }

        // A third of 3000 draws varies by under 0.01 as a standard deviation, so these limits
        // leave about five of them on either side.
        Assert.InRange(glass / (double)Runs, 0.29, 0.38);
    }

    [Fact]
    public void Draws_take_both_bounds_and_no_draw_when_they_meet()
    {
        var probe = new Probe { stepZMin = 4, stepZMax = 4 };
        Host.Random.Reseed(5);
        // Notes the first number after the seed, then seeds again. If calkStepZ drew anything for
        // equal bounds, the number read after it would be a later one.
        var first = Host.Random.NextUInt();
        Host.Random.Reseed(5);

        probe.calkStepZ();

        Assert.Equal(4, probe.StepZ);
        Assert.Equal(first, Host.Random.NextUInt());

        probe.stepZMin = 2;
        probe.stepZMax = 3;
        var steps = new HashSet<int>();
        for (var n = 0; n < 100; n++)
        {
            probe.calkStepZ();
            steps.Add(probe.StepZ);
        }
        Assert.Equal([2, 3], steps.Order());
    }
}
