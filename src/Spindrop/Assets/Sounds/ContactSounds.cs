namespace Spindrop.Assets;

/// <summary>
/// The whirl's contact sounds, made in code: a chime for each kind of bonus (each its own pitch and figure, so the
/// ear tells them apart), the thud of a wall, the landing on a floor and the whoosh of a tornado. Each is built
/// once, from fixed numbers, so it sounds the same on every run.
/// </summary>
public static class ContactSounds
{
    private const int Rate = UiSounds.SampleRate;

    private static readonly Dictionary<string, Lazy<AudioClip>> Clips = new(StringComparer.Ordinal)
    {
        // A single bright strike: the small gem.
        ["ChimeDiamond"] = new(() => Notes("ChimeDiamond", 0.9f, (0f, 1568f))),
        // Two quick rising notes: the big gem.
        ["ChimeDiamond2"] = new(() => Notes("ChimeDiamond2", 1f, (0f, 1175f), (0.08f, 1568f))),
        // A rounder, lower strike.
        ["ChimeAple"] = new(() => Notes("ChimeAple", 0.9f, (0f, 880f))),
        // A rising fifth, rung twice: the big power bonus.
        ["ChimeOktaider"] = new(() => Notes("ChimeOktaider", 1.2f, (0f, 988f), (0.07f, 1480f), (0.14f, 1976f))),
        // A three-note arpeggio, major: a life.
        ["ChimeSerdze"] = new(() => Notes("ChimeSerdze", 1.3f, (0f, 659f), (0.09f, 831f), (0.18f, 988f), (0.27f, 1319f))),
        // A glittering high figure: the moving stars.
        ["ChimeStar"] = new(() => Notes("ChimeStar", 1.1f, (0f, 2093f), (0.05f, 2637f), (0.1f, 3136f))),
        ["WallThud"] = new(MakeThud),
        ["Landing"] = new(MakeLanding),
        ["TornadoWhoosh"] = new(MakeWhoosh),
    };

    /// <summary>Every name this class makes a sound for.</summary>
    public static IEnumerable<string> Names => Clips.Keys;

    /// <summary>The sound of that name ("ChimeStar", also as "Sounds/ChimeStar"), or null.</summary>
    public static AudioClip? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var n = name.StartsWith("Sounds/", StringComparison.Ordinal) ? name["Sounds/".Length..] : name;
        return Clips.TryGetValue(n, out var clip) ? clip.Value : null;
    }

    // Struck-bar notes, each starting at its own time: inharmonic partials, the higher dying sooner.
    private static AudioClip Notes(string name, float seconds, params (float Start, float Frequency)[] notes)
    {
        ReadOnlySpan<(float Ratio, float Gain, float Decay)> partials =
        [
            (1f, 0.6f, 0.5f),
            (2.76f, 0.22f, 0.2f),
            (5.40f, 0.1f, 0.1f),
        ];
        var samples = new float[(int)(Rate * seconds)];
        var gain = 0.55f / MathF.Sqrt(notes.Length);
        foreach (var (start, f) in notes)
        {
            for (var i = (int)(start * Rate); i < samples.Length; i++)
            {
                var t = (float)i / Rate - start;
                var s = 0f;
                foreach (var (ratio, g, decay) in partials)
                    s += g * MathF.Exp(-t / decay) * MathF.Sin(2f * MathF.PI * f * ratio * t);
                samples[i] += gain * MathF.Min(1f, t / 0.003f) * s;
            }
        }
        Fade(samples);
        return AudioClip.Create(name, samples, 1, Rate);
    }

    // A low knock with a soft click on top: a ball hitting stone.
    private static AudioClip MakeThud()
    {
        var samples = new float[Rate / 4];
        var noise = 0x1B873593u;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            // The pitch falls as the knock dies, as a struck body's does.
            var body = MathF.Sin(2f * MathF.PI * (95f * t - (60f * t * t)));
            samples[i] = (0.7f * MathF.Exp(-t / 0.06f) * body) + (0.25f * MathF.Exp(-t / 0.006f) * White(ref noise));
        }
        Fade(samples);
        return AudioClip.Create("WallThud", samples, 1, Rate);
    }

    // A deeper thump and a short scuff of grit.
    private static AudioClip MakeLanding()
    {
        var samples = new float[Rate * 35 / 100];
        var noise = 0x85EBCA6Bu;
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            var body = MathF.Sin(2f * MathF.PI * (62f * t - (40f * t * t)));
            // Low-passed noise: grit, not hiss.
            low += 0.08f * (White(ref noise) - low);
            samples[i] = (0.8f * MathF.Exp(-t / 0.09f) * body) + (0.9f * MathF.Exp(-t / 0.05f) * low);
        }
        Fade(samples);
        return AudioClip.Create("Landing", samples, 1, Rate);
    }

    // Wind through a swept band: the noise's colour rises and falls.
    private static AudioClip MakeWhoosh()
    {
        var samples = new float[Rate * 7 / 10];
        var noise = 0xC2B2AE35u;
        float low = 0f, band = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / samples.Length;
            var cut = 0.02f + (0.12f * MathF.Sin(MathF.PI * t));
            var w = White(ref noise);
            low += cut * (w - low);
            band += cut * (low - band);
            samples[i] = 1.6f * MathF.Sin(MathF.PI * t) * (low - band);
        }
        Fade(samples);
        return AudioClip.Create("TornadoWhoosh", samples, 1, Rate);
    }

    private static float White(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return ((state & 0xFFFF) / 32768f) - 1f;
    }

    // The first 2 ms fade in and the last 10 ms fade out, so no clip starts or stops on a click; nothing goes past
    // full scale.
    private static void Fade(float[] samples)
    {
        var head = 0.002f * Rate;
        var tail = 0.01f * Rate;
        for (var i = 0; i < samples.Length; i++)
        {
            var gain = MathF.Min(MathF.Min(1f, i / head), MathF.Min(1f, (samples.Length - i) / tail));
            samples[i] = Math.Clamp(samples[i] * gain, -1f, 1f);
        }
    }
}
