namespace Spindrop.Engine.Raylib.Tests;

public sealed class GlRendererTests
{
    // The software rasteriser is capped only on machines with more cores than the cap, and never against the
    // player's own setting, whatever it says.
    [Theory]
    [InlineData(15, null, "4")]
    [InlineData(64, null, "4")]
    [InlineData(5, null, "4")]
    [InlineData(4, null, null)]
    [InlineData(2, null, null)]
    [InlineData(15, "12", null)]
    [InlineData(15, "", null)]
    public void The_rasteriser_threads_are_capped_only_where_the_machine_has_more_and_the_player_chose_none(int cores, string? setting, string? expected) =>
        Assert.Equal(expected, GlRenderer.RasteriserThreads(cores, setting));
}
