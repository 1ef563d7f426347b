/*
 * Tests MixLimiter, which scales interleaved samples in place to stay within a ceiling, and the
 * conversion of float samples to 16-bit PCM. The limiter carries its gain from one Process call to
 * the next, so the tests of single frames each take a new one, while the loud-then-quiet test
 * passes both parts through the same one.
 */
namespace Spindrop.Engine.Tests.Audio;

public class MixLimiterTests
{
    private const float Ceiling = MixLimiter.DefaultCeiling;

    /// <summary>
    /// Values under the ceiling pass unchanged and louder ones land on it with their sign kept; NaN
    /// and both infinities become silence.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.84f, -0.84f)]
    [InlineData(1f, Ceiling)]
    [InlineData(-5f, -Ceiling)]
    [InlineData(32767f, Ceiling)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void A_first_frame_leaves_under_the_ceiling_and_a_quiet_one_untouched(float input, float expected)
    {
        var frame = new[] { input, input };
        new MixLimiter().Process(frame, 2);
        Assert.Equal(expected, frame[0], 5);
        Assert.Equal(expected, frame[1], 5);
    }

    [Fact]
    public void The_ceiling_is_below_minus_one_dbfs()
    {
        // −1 dBFS is a linear level of about 0.891.
        Assert.True(20f * MathF.Log10(Ceiling) < -1f);
    }

    [Fact]
    public void A_track_five_times_too_loud_is_turned_down_not_clipped_and_the_gain_comes_back_after_it()
    {
        // Half a second of a 440 Hz tone at 0.4 played with a gain of 5, as the clipped burst was, then the quiet tone.
        const int rate = 48000;
        var limiter = new MixLimiter(Ceiling, rate);
        // The peak is 0.4 × 5 = 2. Plain clipping would leave over 70% of the samples at the
        // ceiling, against the 5% allowed below.
        var loud = Tone(rate, rate / 2, 0.4f * 5f);
        limiter.Process(loud, 2);
        Assert.All(loud, static v => Assert.InRange(v, -Ceiling, Ceiling));
        // Turned down, not flattened: most samples are well inside the ceiling, as a sine's are.
        Assert.True(loud.Count(static v => MathF.Abs(v) >= Ceiling - 1e-4f) < loud.Length / 20);

        var quiet = Tone(rate, rate / 2, 0.4f);
        limiter.Process(quiet, 2);
        Assert.InRange(limiter.Gain, 0.99f, 1f);
        // Only the second half is measured, after the gain has had a quarter of a second to
        // recover.
        var tail = quiet.AsSpan(quiet.Length / 2);
        Assert.InRange(tail.ToArray().Max(), 0.39f, 0.4f);
    }

    [Fact]
    public void Both_channels_of_a_frame_share_one_gain()
    {
        var frame = new[] { 2f, -0.5f };
        new MixLimiter().Process(frame, 2);
        // −0.5 / 2 = −0.25 must survive limiting; separate gains would shift the balance between
        // the channels.
        Assert.Equal(-0.25f, frame[1] / frame[0], 5);
    }

    [Fact]
    public void A_ceiling_outside_full_scale_is_refused()
    {
        // A ceiling must be above 0 and not as high as 1.5; NaN is refused too.
        Assert.Throws<ArgumentOutOfRangeException>(() => new MixLimiter(1.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MixLimiter(0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new MixLimiter(float.NaN));
    }

    /// <summary>
    /// Scaling is by 32767 with rounding, so 0.5 gives 16383.5 and then 16384, and −1 gives −32767,
    /// not −32768. Infinity is held at full scale here, whereas the limiter silences it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 16384)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(1.7f, 32767)]
    [InlineData(-40f, -32767)]
    [InlineData(float.PositiveInfinity, 32767)]
    [InlineData(float.NaN, 0)]
    public void A_float_sample_becomes_16_bit_pcm_held_at_full_scale(float sample, short pcm)
    {
        Assert.Equal(pcm, WavFile.ToPcm16(sample));
    }

    /// <summary>
    /// Writes the same 440 Hz sine to both channels, so the array holds two floats per frame.
    /// </summary>
    private static float[] Tone(int rate, int frames, float amplitude)
    {
        var s = new float[frames * 2];
        for (var i = 0; i < frames; i++)
            s[2 * i] = s[(2 * i) + 1] = amplitude * MathF.Sin(2f * MathF.PI * 440f * i / rate);
        return s;
    }
}
