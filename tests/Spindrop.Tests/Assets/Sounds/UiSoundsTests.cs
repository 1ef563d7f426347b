/*
 * Checks the two interface sounds for length, peak and a quiet chime ending, and that a lookup by
 * name returns the very clip the method made.
 */
using Spindrop.Assets;

namespace Spindrop.Tests.Assets;

public class UiSoundsTests
{
    [Fact]
    public void The_made_click_is_short_and_the_chime_long_both_audible_and_never_clipping()
    {
        var click = UiSounds.Click();
        var chime = UiSounds.Chime();

        Assert.InRange(click.Length, 0.01, 0.05);
        Assert.InRange(chime.Length, 1.0, 2.0);
        foreach (var clip in new[] { click, chime })
        {
            var peak = 0f;
            foreach (var s in clip.Samples)
                peak = MathF.Max(peak, MathF.Abs(s));
            Assert.InRange(peak, 0.2f, 1f);
        }
        // The chime dies away instead of stopping on a loud sample.
        Assert.True(MathF.Abs(chime.Samples[^1]) < 0.01f);
        // Find takes a name with or without the folder prefix, and gives null for an unknown one.
        Assert.Same(click, UiSounds.Find("Sounds/Click"));
        Assert.Same(chime, UiSounds.Find("Chime"));
        Assert.Null(UiSounds.Find("Bang"));
    }
}
