namespace Spindrop.Assets;

/// <summary>The panels' sounds, made in code so the game ships no recorded samples: a button's click and a reward's chime.</summary>
public static class UiSounds
{
    public const int SampleRate = 44100;

    private static readonly Lazy<AudioClip> ClickClip = new(MakeClick);
    private static readonly Lazy<AudioClip> ChimeClip = new(MakeChime);

    /// <summary>A short dry tick for buttons (25 ms, mono).</summary>
    public static AudioClip Click() => ClickClip.Value;

    /// <summary>A bright bell-like chime for rewards (1.5 s, mono).</summary>
    public static AudioClip Chime() => ChimeClip.Value;

    /// <summary>The made sound of that name ("Click", "Chime", also as "Sounds/Click"), or null.</summary>
    public static AudioClip? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var n = name.StartsWith("Sounds/", StringComparison.Ordinal) ? name["Sounds/".Length..] : name;
        return n switch
        {
            "Click" => Click(),
            "Chime" => Chime(),
            _ => null,
        };
    }

    private static AudioClip MakeClick()
    {
        var samples = new float[SampleRate * 25 / 1000];
        // A fixed noise seed keeps the clip the same on every run.
        var noise = 0x2545F491u;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            noise ^= noise << 13;
            noise ^= noise >> 17;
            noise ^= noise << 5;
            var white = ((noise & 0xFFFF) / 32768f) - 1f;
            var body = MathF.Sin(2f * MathF.PI * 2600f * t);
            // A millisecond's rise: the noise in the tick would otherwise start it on a step.
            var attack = MathF.Min(1f, t / 0.001f);
            samples[i] = 0.6f * attack * MathF.Exp(-t / 0.004f) * ((0.8f * body) + (0.2f * white));
        }
        return AudioClip.Create("Click", samples, 1, SampleRate);
    }

    private static AudioClip MakeChime()
    {
        const float fundamental = 1046.5f;
        // Partials of a struck bar: inharmonic ratios, the higher ones dying sooner.
        ReadOnlySpan<(float Ratio, float Gain, float Decay)> partials =
        [
            (1f, 0.55f, 0.9f),
            (2.76f, 0.25f, 0.45f),
            (5.40f, 0.12f, 0.22f),
            (8.93f, 0.06f, 0.12f),
        ];
        var samples = new float[SampleRate * 3 / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / SampleRate;
            var s = 0f;
            foreach (var (ratio, gain, decay) in partials)
                s += gain * MathF.Exp(-t / decay) * MathF.Sin(2f * MathF.PI * fundamental * ratio * t);
            var attack = MathF.Min(1f, t / 0.004f);
            // The low partial still rings at the end: fade it so the clip does not stop with a click.
            var release = MathF.Min(1f, (samples.Length - i) / (0.3f * SampleRate));
            samples[i] = 0.7f * attack * release * s;
        }
        return AudioClip.Create("Chime", samples, 1, SampleRate);
    }
}
