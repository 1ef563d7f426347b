using Spindrop.Assets;

namespace Spindrop.Tests.Assets;

public class MadeSoundEndsTests
{
    public static TheoryData<string> Names()
    {
        var names = new TheoryData<string> { "Click", "Chime", "GlassClink", "GlassShatter", "TowerShot", "BulletHit" };
        foreach (var n in ContactSounds.Names)
            names.Add(n);
        return names;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_made_sound_rises_from_silence_and_falls_back_to_it(string name)
    {
        var clip = UiSounds.Find(name) ?? ImpactSounds.Find(name) ?? ContactSounds.Find(name);
        Assert.NotNull(clip);
        var s = clip.Samples;
        // No step at either end: the first and last few samples are near silence, so the sound starts and stops
        // without a click however loud it is in between.
        const int edge = 3;
        for (var i = 0; i < edge; i++)
        {
            Assert.True(MathF.Abs(s[i]) < 0.05f, $"{name} starts on a step: sample {i} is {s[i]}");
            Assert.True(MathF.Abs(s[^(i + 1)]) < 0.05f, $"{name} ends on a step: sample {s.Length - 1 - i} is {s[^(i + 1)]}");
        }
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f, $"{name} starts at {s[0]} and ends at {s[^1]}");
    }
}
