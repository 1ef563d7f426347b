/*
 * Checks the values a VQ_Level record takes for a level number: fixed ones for level 1, ones
 * computed from the number, and ones drawn at random within limits. Random fields are tested by
 * repeating setLevel and checking ranges. Two tests skip setLevel and run single steps on a
 * hand-filled record, one of them comparing its random draws with a second generator on the same
 * seed.
 */
using Spindrop.Game;

namespace Spindrop.Game.Tests.Level;

public class VQ_LevelTests : GameTest
{
    [Fact]
    public void Level_one_has_its_fixed_values()
    {
        var lvl = new VQ_Level();
        lvl.setLevel(1);

        Assert.Equal(5, lvl.numLayer);
        Assert.Equal((250f, 0, 1, 4), (lvl.AddWhirPower, lvl.AddScope, lvl.AddWhirPowerCharg, lvl.AddNumLife));
        Assert.Equal((30f, 30f), (lvl.MinDeltaHight, lvl.MaxDeltaHight));
        Assert.Equal((5, 5, 50, 90), (lvl.MinXWight, lvl.MaxXWight, lvl.MinZLeng, lvl.MaxZLeng));
        Assert.Equal((1, 10, 3, 30), (lvl.bonusFinishStartX, lvl.bonusFinishStartZ, lvl.bonusFinishEndX, lvl.bonusFinishEndZ));
        // Level 1 has its own par time: five layers at the later rate of 100 each would give 500.
        Assert.Equal(600f, lvl.normaPlayTime);
        Assert.Equal(VQ_LevelDifficulty.Simple, lvl.Difficulty);
    }

    /// <summary>
    /// The rows fit 5 + level / 5 layers below level 50 and 10 + level / 10 from there, in whole
    /// numbers: 49 gives 14, 50 gives 15. The greatest length fits 120 + level / 10, and par time
    /// is 100 per layer.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 120, 500)]
    [InlineData(4, 5, 120, 500)]
    [InlineData(5, 6, 120, 600)]
    [InlineData(10, 7, 121, 700)]
    [InlineData(20, 9, 122, 900)]
    [InlineData(49, 14, 124, 1400)]
    [InlineData(50, 15, 125, 1500)]
    [InlineData(99, 19, 129, 1900)]
    public void Layer_count_length_and_par_time_follow_the_level(int level, int layers, int maxZ, float norma)
    {
        var lvl = new VQ_Level();
        lvl.setLevel(level);

        Assert.Equal(layers, lvl.numLayer);
        Assert.Equal(80, lvl.MinZLeng);
        Assert.Equal(maxZ, lvl.MaxZLeng);
        Assert.Equal(norma, lvl.normaPlayTime);
        Assert.Equal((25f, 35f), (lvl.MinDeltaHight, lvl.MaxDeltaHight));
        Assert.Equal((250f, 0, 0, 0), (lvl.AddWhirPower, lvl.AddScope, lvl.AddWhirPowerCharg, lvl.AddNumLife));
    }

    /// <summary>
    /// Level 1309 gives 120 + 130 = 250, the cap; 1310 would give 251 but stays at 250.
    /// </summary>
    [Theory]
    [InlineData(100, 130)]
    [InlineData(1309, 250)]
    [InlineData(1310, 250)]
    [InlineData(int.MaxValue, 250)]
    public void From_level_100_the_layer_count_is_drawn_and_length_saturates(int level, int maxZ)
    {
        var lvl = new VQ_Level();
        for (var attempt = 0; attempt < 50; attempt++)
        {
            lvl.setLevel(level);
            Assert.InRange(lvl.numLayer, 15, 28);
            Assert.Equal(lvl.numLayer * 100f, lvl.normaPlayTime);
            Assert.Equal(maxZ, lvl.MaxZLeng);
        }
    }

    [Fact]
    public void Widths_and_skies_stay_in_their_ranges_and_width_11_is_not_drawn_twice()
    {
        var lvl = new VQ_Level();
        var sawEleven = false;
        for (var attempt = 0; attempt < 400; attempt++)
        {
            lvl.setLevel(7);
            Assert.InRange(lvl.MinXWight, 3, 11);
            Assert.InRange(lvl.MaxXWight, lvl.MinXWight, 11);
            sawEleven |= lvl.MinXWight == 11;
            Assert.True(
                (lvl.skyBoxColectionName, lvl.skyBoxColectionCount) is ("SkyBoxs/SkyBox_Sky_", 5) or ("SkyBoxs/SkyBox_Cosmic_", 3),
                $"{lvl.skyBoxColectionName} {lvl.skyBoxColectionCount}");
        }
        Assert.True(sawEleven);
    }

    [Fact]
    public void Width_11_takes_exactly_three_draws_sky_width_and_no_second_width()
    {
        // Find a seed whose second draw gives width 11, then check no further draw follows it.
        for (var seed = 0; seed < 500; seed++)
        {
            // Mirrors the expected draws: the sky first, then a width from 3 to 11.
            var probe = new EngineRandom(seed);
            probe.Range(0, 2);
            if (probe.Range(3, 12) != 11)
                continue;
            var next = probe.Range(0, 1000);

            // The game's source starts from the same seed, and setLevel is bypassed so that only
            // the two calls below draw, in the probe's order.
            Rand.Source.Reseed(seed);
            var lvl = new VQ_Level { levelNum = 7 };
            lvl.skyBoxColectionName = lvl.getSkyBoxColection(out lvl.skyBoxColectionCount);
            lvl.calkXWightMinMax();
            Assert.Equal((11, 11), (lvl.MinXWight, lvl.MaxXWight));
            // A second width draw would have used up this value and moved the source on.
            Assert.Equal(next, Rand.Range(0, 1000));
            return;
        }
        Assert.Fail("no seed gives width 11");
    }

    /// <summary>
    /// The rows fit an end column that is exclusive: width 5 covers columns 1 to 3 and leaves one
    /// on either side, while width 6 covers the same columns and leaves two on the right.
    /// </summary>
    [Theory]
    [InlineData(3, 1, 2, 10, 50)]
    [InlineData(4, 1, 3, 10, 50)]
    [InlineData(5, 1, 4, 10, 50)]
    [InlineData(6, 1, 4, 10, 50)]
    [InlineData(11, 4, 7, 10, 50)]
    public void Finish_bonus_area_is_centred_across_the_layer(int width, int startX, int endX, int startZ, int endZ)
    {
        var lvl = new VQ_Level { MinZLeng = 80 };
        lvl.setbonusFinish(width);
        Assert.Equal((startX, endX, startZ, endZ), (lvl.bonusFinishStartX, lvl.bonusFinishEndX, lvl.bonusFinishStartZ, lvl.bonusFinishEndZ));
    }
}
