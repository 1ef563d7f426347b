/*
 * Loads each clip listed in ContactSounds.Names through the resource registry, measures its
 * samples for loudness and quiet ends, and collects the chimes to compare them pairwise
 * afterwards.
 */
using Spindrop.Assets;

namespace Spindrop.Tests.Assets;

public class ContactSoundsTests
{
    [Fact]
    public void Every_contact_sound_is_audible_in_range_ends_without_a_click_and_the_chimes_differ()
    {
        var registry = new ResourceRegistry(AppContext.BaseDirectory);
        GameAssets.Register(registry);
        var chimes = new List<float[]>();
        foreach (var name in ContactSounds.Names)
        {
            var clip = registry.Load<AudioClip>("Sounds/" + name);
            Assert.NotNull(clip);
            // The same instance must come from both lookups; a second clip with equal samples
            // would fail here.
            Assert.Same(clip, ContactSounds.Find(name));
            var s = clip.Samples;
            var peak = 0f;
            foreach (var v in s)
                peak = MathF.Max(peak, MathF.Abs(v));
            Assert.InRange(peak, 0.1f, 1f);
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts at {s[0]} and ends at {s[^1]}");
            if (name.StartsWith("Chime", StringComparison.Ordinal))
                chimes.Add(s.ToArray());
        }
        // Each bonus kind has its own chime: no two are the same sound.
        Assert.Equal(6, chimes.Count);
        for (var a = 0; a < chimes.Count; a++)
        {
            // Starting at a + 1 compares each pair once and no chime with itself: 6 chimes give 15
            // pairs.
            for (var b = a + 1; b < chimes.Count; b++)
                Assert.False(chimes[a].AsSpan().SequenceEqual(chimes[b]), $"chimes {a} and {b} are the same");
        }
    }
}
