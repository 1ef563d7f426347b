namespace Spindrop.Engine;

/// <summary>
/// The engine's one random source (xoshiro128**, so a seed gives the same courses on every platform and .NET version).
/// Integer ranges [a, b) exclude b and give a when a = b; float ranges [a, b] include both ends.
/// A reversed range is read with its ends swapped: int (5, 2) gives 3, 4 or 5 (that is (b, a]); float (5, 2) gives [2, 5].
/// </summary>
public sealed class EngineRandom
{
    private uint _s0, _s1, _s2, _s3;

    public EngineRandom(int seed)
    {
        Reseed(seed);
    }

    public int Seed { get; private set; }

    public void Reseed(int seed)
    {
        Seed = seed;
        // splitmix64 spreads a small seed over the whole state and never leaves it all zero.
        var x = (ulong)(uint)seed;
        ulong Next()
        {
            x += 0x9E3779B97F4A7C15UL;
            var z = x;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
        var a = Next();
        var b = Next();
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
    }

    public uint NextUInt()
    {
        var result = BitRotate(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitRotate(_s3, 11);
        return result;
    }

    /// <summary>An integer in [a, b): a ≤ n &lt; b; a when a = b; for a &gt; b, in (b, a].</summary>
    public int Range(int a, int b)
    {
        if (a == b)
            return a;
        if (a < b)
            return (int)(a + (long)NextBelow((uint)((long)b - a)));
        return (int)(a - (long)NextBelow((uint)((long)a - b)));
    }

    /// <summary>A float in [a, b], both ends included (either order).</summary>
    public float Range(float a, float b)
    {
        var u = Value();
        var lo = MathF.Min(a, b);
        var hi = MathF.Max(a, b);
        return Math.Clamp(lo + ((hi - lo) * u), lo, hi);
    }

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Value() => (NextUInt() >> 8) / 16777215f;

    private uint NextBelow(uint bound)
    {
        // Lemire's multiply-and-reject: unbiased without a division in the common case.
        ulong m = (ulong)NextUInt() * bound;
        var low = (uint)m;
        if (low < bound)
        {
            var threshold = (uint)(-bound % bound);
            while (low < threshold)
            {
                m = (ulong)NextUInt() * bound;
                low = (uint)m;
            }
        }
        return (uint)(m >> 32);
    }

    private static uint BitRotate(uint x, int k) => (x << k) | (x >> (32 - k));
}
