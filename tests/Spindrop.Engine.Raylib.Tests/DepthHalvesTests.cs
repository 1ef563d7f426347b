namespace Spindrop.Engine.Raylib.Tests;

public sealed class DepthHalvesTests
{
    // One pixel's depth buffer run through a sequence of frames ('s': under a sky, every pixel written; '-': not;
    // 'r': under a sky after a resize). In every frame each fragment, from the near plane to the sky, must pass the
    // depth test against what the buffer held before it, and nearer must still win over farther.
    [Theory]
    [InlineData("ssssss")]
    [InlineData("s-sss")]
    [InlineData("ss-s-ss")]
    [InlineData("ssrss")]
    [InlineData("-s")]
    public void Every_fragment_of_a_frame_passes_against_what_the_last_frame_left(string frames)
    {
        var halves = new DepthHalves();
        // What a pixel may hold: after a frame without a sky or a resize, anything at all.
        float[] anything = [0.05f, 0.95f];
        var stored = anything;
        var (width, height) = (1280, 720);
        foreach (var f in frames)
        {
            if (f == 'r')
                (width, height, stored) = (800, 600, anything);
            var plan = halves.Next(f != '-', width, height);
            if (plan.Clear)
                stored = [plan.ClearDepth];
            bool Passes(float depth, float against) => plan.NearerIsGreater ? depth >= against : depth <= against;
            float Window(float ndc) => plan.RangeNear + ((plan.RangeFar - plan.RangeNear) * (ndc + 1f) / 2f);

            foreach (var before in stored)
            {
                foreach (var ndc in new[] { -1f, -0.5f, 0.9f, 0.99999f })
                    Assert.True(Passes(Window(ndc), before), $"frame '{f}' of \"{frames}\": a fragment at {ndc} fails against {before}");
            }
            Assert.True(Passes(Window(0.2f), Window(0.6f)));
            Assert.False(Passes(Window(0.6f), Window(0.2f)));
            // Geometry leaves depths from the near plane on, the sky the far plane wherever nothing nearer was drawn.
            stored = f == '-' ? anything : [Window(-1f), Window(0.99999f)];
        }
    }

    [Fact]
    public void Only_a_run_of_filled_frames_of_one_size_skips_the_clear()
    {
        var halves = new DepthHalves();
        var clears = new[]
        {
            halves.Next(true, 100, 100).Clear,
            halves.Next(true, 100, 100).Clear,
            halves.Next(true, 100, 100).Clear,
            halves.Next(false, 100, 100).Clear,
            halves.Next(true, 100, 100).Clear,
            halves.Next(true, 100, 100).Clear,
            halves.Next(true, 120, 100).Clear,
            halves.Next(true, 120, 100).Clear,
        };

        Assert.Equal([true, false, false, true, true, false, true, false], clears);
        Assert.Equal(DepthHalves.Plan.Full, halves.Next(false, 120, 100));
    }
}
