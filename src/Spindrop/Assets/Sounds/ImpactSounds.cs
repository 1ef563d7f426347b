namespace Spindrop.Assets;

/// <summary>
/// The course's hit sounds, made in code: glass that holds, glass that shatters, a tower's shot and a bullet's
/// hit. Each is built once, from a fixed noise seed, so it sounds the same on every run.
/// </summary>
public static class ImpactSounds
{
    private const int Rate = UiSounds.SampleRate;

    private static readonly Lazy<AudioClip> ClinkClip = new(MakeGlassClink);
    private static readonly Lazy<AudioClip> ShatterClip = new(MakeGlassShatter);
    private static readonly Lazy<AudioClip> ShotClip = new(MakeTowerShot);
    private static readonly Lazy<AudioClip> HitClip = new(MakeBulletHit);

    /// <summary>A knock on a pane that holds: a short bright ring (0.35 s).</summary>
    public static AudioClip GlassClink() => ClinkClip.Value;

    /// <summary>A pane breaking: a crack, then a shower of small tinkles dying away (1.2 s).</summary>
    public static AudioClip GlassShatter() => ShatterClip.Value;

    /// <summary>A tower's shot: a low thump under a short crack (0.4 s).</summary>
    public static AudioClip TowerShot() => ShotClip.Value;

    /// <summary>A bullet striking: a dull knock (0.2 s).</summary>
    public static AudioClip BulletHit() => HitClip.Value;

    /// <summary>The sound of that name ("GlassClink", also as "Sounds/GlassClink"), or null.</summary>
    public static AudioClip? Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var n = name.StartsWith("Sounds/", StringComparison.Ordinal) ? name["Sounds/".Length..] : name;
        return n switch
        {
            "GlassClink" => GlassClink(),
            "GlassShatter" => GlassShatter(),
            "TowerShot" => TowerShot(),
            "BulletHit" => BulletHit(),
            _ => null,
        };
    }

    private struct Noise(uint seed)
    {
        private uint _state = seed;

        /// <summary>White noise in [−1, 1).</summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return ((_state & 0xFFFF) / 32768f) - 1f;
        }
    }

    // The last 10 ms fade out, so no clip stops on a click.
    private static float Tail(int i, int length) => MathF.Min(1f, (length - i) / (0.01f * Rate));

    private static AudioClip MakeGlassClink()
    {
        // Partials of a thin pane: high and inharmonic, the top ones dying first.
        ReadOnlySpan<(float Freq, float Gain, float Decay)> partials =
        [
            (2350f, 0.40f, 0.12f),
            (3710f, 0.28f, 0.08f),
            (5480f, 0.18f, 0.05f),
            (7930f, 0.10f, 0.03f),
        ];
        var samples = new float[Rate * 35 / 100];
        var noise = new Noise(0x1F3A5C7Du);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            var s = 0f;
            foreach (var (freq, gain, decay) in partials)
                s += gain * MathF.Exp(-t / decay) * MathF.Sin(2f * MathF.PI * freq * t);
            // The knock itself: a 3 ms tick of noise.
            s += 0.25f * MathF.Exp(-t / 0.003f) * noise.Next();
            var attack = MathF.Min(1f, t / 0.001f);
            samples[i] = 0.7f * attack * s * Tail(i, samples.Length);
        }
        return AudioClip.Create("GlassClink", samples, 1, Rate);
    }

    private static AudioClip MakeGlassShatter()
    {
        var samples = new float[Rate * 12 / 10];
        var noise = new Noise(0x6B8E2D41u);
        // Tinkles: short rings at random pitches, thicker at the start and thinning out.
        const int tinkles = 60;
        var starts = new int[tinkles];
        var freqs = new float[tinkles];
        var gains = new float[tinkles];
        for (var k = 0; k < tinkles; k++)
        {
            var u = (noise.Next() + 1f) * 0.5f;
            starts[k] = (int)(u * u * 0.9f * Rate);
            freqs[k] = 2500f + (((noise.Next() + 1f) * 0.5f) * 6500f);
            gains[k] = 0.08f + (((noise.Next() + 1f) * 0.5f) * 0.12f);
        }
        var high = 0f;
        var prev = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            var white = noise.Next();
            // A one-pole high-pass keeps the crack bright rather than a rumble.
            high = 0.85f * (high + white - prev);
            prev = white;
            var s = 0.6f * MathF.Exp(-t / 0.06f) * high;
            for (var k = 0; k < tinkles; k++)
            {
                if (i < starts[k])
                    continue;
                var tk = (float)(i - starts[k]) / Rate;
                if (tk > 0.15f)
                    continue;
                s += gains[k] * MathF.Exp(-tk / 0.03f) * MathF.Sin(2f * MathF.PI * freqs[k] * tk);
            }
            var attack = MathF.Min(1f, t / 0.001f);
            samples[i] = Math.Clamp(0.8f * attack * s * Tail(i, samples.Length), -1f, 1f);
        }
        return AudioClip.Create("GlassShatter", samples, 1, Rate);
    }

    private static AudioClip MakeTowerShot()
    {
        var samples = new float[Rate * 4 / 10];
        var noise = new Noise(0x3C6EF372u);
        var low = 0f;
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            // The thump's pitch drops from 180 Hz to 50 Hz, as a discharge does.
            var freq = 50f + (130f * MathF.Exp(-t / 0.04f));
            phase += 2f * MathF.PI * freq / Rate;
            var thump = 0.7f * MathF.Exp(-t / 0.09f) * MathF.Sin(phase);
            var white = noise.Next();
            low += 0.3f * (white - low);
            var crack = 0.45f * MathF.Exp(-t / 0.015f) * low;
            var attack = MathF.Min(1f, t / 0.0015f);
            samples[i] = Math.Clamp(attack * (thump + crack) * Tail(i, samples.Length), -1f, 1f);
        }
        return AudioClip.Create("TowerShot", samples, 1, Rate);
    }

    private static AudioClip MakeBulletHit()
    {
        var samples = new float[Rate * 2 / 10];
        var noise = new Noise(0x510E527Fu);
        var low = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Rate;
            var body = 0.6f * MathF.Exp(-t / 0.04f) * MathF.Sin(2f * MathF.PI * 140f * t);
            var white = noise.Next();
            low += 0.15f * (white - low);
            var knock = 0.5f * MathF.Exp(-t / 0.01f) * low;
            var attack = MathF.Min(1f, t / 0.001f);
            samples[i] = Math.Clamp(attack * (body + knock) * Tail(i, samples.Length), -1f, 1f);
        }
        return AudioClip.Create("BulletHit", samples, 1, Rate);
    }
}
