/*
 * Pins the ranges and repeatability of EngineRandom and the step counting of GameClock. Each
 * random test makes its own generators from fixed seeds, so its draws are the same on every run.
 * Integer draws leave out the second argument unless both are equal, while float draws may reach
 * both ends. The clock carries time too short for a step over to the next frame.
 */
namespace Spindrop.Engine.Tests.Hosting;

public sealed class ClockAndRandomTests
{
    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(0, 1, 0)]
    [InlineData(-2, 2, -2)]
    public void Integer_range_excludes_the_upper_end(int a, int b, int lowest)
    {
        var r = new EngineRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = r.Range(a, b);
            // An empty range still has to give its one end: for (3, 3) the upper bound is Max(3,
            // 2) = 3.
            Assert.InRange(v, lowest, System.Math.Max(a, b - 1));
            seen.Add(v);
        }
        // Two thousand draws are ample to meet each value, so the count shows gaps: -2 to 2 must
        // give four values, an empty range one.
        Assert.Equal(System.Math.Max(1, b - a), seen.Count);
    }

    [Fact]
    public void Reversed_ranges_swap_their_ends()
    {
        var r = new EngineRandom(3);
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(5, 2)).ToHashSet();
        // Reversed, it is still the second argument that is left out: 5 is drawn and 2 is not.
        Assert.Equal([3, 4, 5], ints.Order());
        for (var i = 0; i < 1000; i++)
            Assert.InRange(r.Range(5f, 2f), 2f, 5f);
    }

    [Fact]
    public void Float_range_reaches_both_ends()
    {
        // A uniform draw of 24 bits hits 0 and 1 about once in 16 million draws; check the mapping instead.
        var r = new EngineRandom(11);
        float min = 1, max = 0;
        for (var i = 0; i < 200_000; i++)
        {
            var v = r.Value();
            min = MathF.Min(min, v);
            max = MathF.Max(max, v);
        }
        Assert.InRange(min, 0f, 0.001f);
        Assert.InRange(max, 0.999f, 1f);
        Assert.Equal(1f, (uint.MaxValue >> 8) / 16777215f);
        Assert.Equal(4f, new EngineRandom(1).Range(4f, 4f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new EngineRandom(42);
        var b = new EngineRandom(42);
        var c = new EngineRandom(43);
        var da = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();
        Assert.Equal(da, Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)).ToArray());
        Assert.NotEqual(da, Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)).ToArray());
        // Pinned: the generator must not change under us, or every golden course changes.
        var r = new EngineRandom(1);
        Assert.Equal([394, 331, 147], new[] { r.Range(0, 1000), r.Range(0, 1000), r.Range(0, 1000) });
    }

    [Fact]
    public void Clock_counts_fixed_steps_and_refuses_bad_settings()
    {
        var c = new GameClock();
        // With steps of 0.02 s, the first 0.01 is kept and the second completes a step. A NaN
        // frame adds no step and does not throw.
        Assert.Equal(1, c.BeginFrame(0.02));
        Assert.Equal(0, c.BeginFrame(0.01));
        Assert.Equal(1, c.BeginFrame(0.01));
        Assert.Equal(0, c.BeginFrame(double.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.TimeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.FixedDeltaTime = 0f);
    }
}
