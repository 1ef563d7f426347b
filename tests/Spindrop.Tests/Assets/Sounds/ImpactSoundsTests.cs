/*
 * Checks the made impact sounds by name for length, peak and quiet ends, then checks that a
 * registry set up by GameAssets hands out the same clip objects as the sound classes do.
 */
using Spindrop.Assets;

namespace Spindrop.Tests.Assets;

public class ImpactSoundsTests
{
    [Theory]
    [InlineData("GlassClink", 0.35)]
    [InlineData("GlassShatter", 1.2)]
    [InlineData("TowerShot", 0.4)]
    [InlineData("BulletHit", 0.2)]
    public void Each_sound_is_audible_stays_in_range_and_ends_without_a_click(string name, double seconds)
    {
        var clip = ImpactSounds.Find("Sounds/" + name);
        Assert.NotNull(clip);
        Assert.Same(clip, ImpactSounds.Find(name));
        // The 2 is a number of decimal places, so lengths are compared to a hundredth: 0.352
        // passes for 0.35.
        Assert.Equal(seconds, clip.Length, 2);
        var s = clip.Samples;
        var peak = 0f;
        foreach (var v in s)
            peak = MathF.Max(peak, MathF.Abs(v));
        Assert.InRange(peak, 0.1f, 1f);
        // The first and last samples are near silence: no step at the start or the end of a one-shot.
        Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts at {s[0]} and ends at {s[^1]}");
    }

    [Fact]
    public void The_resource_registry_serves_them_beside_the_other_made_sounds()
    {
        var registry = new ResourceRegistry(AppContext.BaseDirectory);
        GameAssets.Register(registry);
        Assert.Same(ImpactSounds.GlassShatter(), registry.Load<AudioClip>("Sounds/GlassShatter"));
        Assert.Same(UiSounds.Chime(), registry.Load<AudioClip>("Sounds/Chime"));
        // An unknown name under the same folder must give null, not an exception or some other
        // clip.
        Assert.Null(registry.Load<AudioClip>("Sounds/NoSuchSound"));
    }
}
