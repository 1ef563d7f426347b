namespace Spindrop.Engine;

/// <summary>
/// Keeps a mixed bus under a ceiling: a peak limiter that turns the gain down at once on a frame that would go over
/// holds it there for <see cref="HoldSeconds"/> (longer than half a period of the lowest note, so a loud tone is
/// turned down as a whole rather than flattened at each crest), then lets it back up over <see cref="ReleaseSeconds"/>, so a loud moment (many sounds at once, a track louder than
/// it should be) is turned down instead of clipped. All channels of a frame share one gain, so the stereo image
/// holds. One caller at a time (the output's thread); it allocates nothing and never throws.
/// </summary>
public sealed class MixLimiter
{
    /// <summary>About −1.5 dBFS: below −1 dBFS with room for the sound server's own resampling.</summary>
    public const float DefaultCeiling = 0.84f;

    /// <summary>How long the gain takes to come most of the way back up after a loud frame.</summary>
    public const float ReleaseSeconds = 0.08f;

    /// <summary>How long the gain stays down after a frame that needed it.</summary>
    public const float HoldSeconds = 0.025f;

    private readonly float _release;
    private readonly int _holdFrames;
    private int _holdLeft;

    /// <param name="ceiling">The largest magnitude a sample leaves with, above 0 and at most 1.</param>
    /// <param name="sampleRate">Frames per second of the bus, for the release time.</param>
    public MixLimiter(float ceiling = DefaultCeiling, int sampleRate = 48000)
    {
        if (!(ceiling > 0f && ceiling <= 1f))
            throw new ArgumentOutOfRangeException(nameof(ceiling), ceiling, "The ceiling must be above 0 and at most 1 (full scale).");
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        Ceiling = ceiling;
        _release = 1f - MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        _holdFrames = (int)(HoldSeconds * sampleRate);
    }

    public float Ceiling { get; }

    /// <summary>The gain the last frame left with: 1 when nothing has been loud lately.</summary>
    public float Gain { get; private set; } = 1f;

    /// <summary>Limits <paramref name="interleaved"/> in place; a sample that is not a number becomes silence.</summary>
    public void Process(Span<float> interleaved, int channels)
    {
        if (channels < 1)
            return;
        var gain = Gain;
        var frames = interleaved.Length / channels;
        for (var f = 0; f < frames; f++)
        {
            var frame = interleaved.Slice(f * channels, channels);
            var peak = 0f;
            for (var c = 0; c < channels; c++)
            {
                var a = MathF.Abs(frame[c]);
                if (!float.IsFinite(a))
                {
                    frame[c] = 0f;
                    a = 0f;
                }
                peak = MathF.Max(peak, a);
            }
            if (_holdLeft > 0)
                _holdLeft--;
            else
                gain += (1f - gain) * _release;
            if (peak * gain > Ceiling)
            {
                gain = Ceiling / peak;
                _holdLeft = _holdFrames;
            }
            for (var c = 0; c < channels; c++)
                frame[c] = Math.Clamp(frame[c] * gain, -Ceiling, Ceiling);
        }
        Gain = gain;
    }
}
