/*
 * Fbm sums octaves of Value, which blends the Hash of a cell's eight corners; nothing is stored,
 * so a point gives the same noise each time.
 */
namespace Spindrop.Assets;

/// <summary>Value noise for painting skies: a hash of a lattice cell, smoothed between cells and summed over octaves.</summary>
internal static class SkyNoise
{
    public static float Hash(Vector3 p)
    {
        var h = (uint)(int)p.X * 73856093u ^ (uint)(int)p.Y * 19349663u ^ (uint)(int)p.Z * 83492791u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        // The low 24 bits over 2^24 give a value from 0 up to, but not including, 1.
        return (h & 0xFFFFFF) / (float)0x1000000;
    }

    private static float Value(Vector3 p)
    {
        var i = Floor(p);
        var f = p - i;
        // Smoothstep turns 0.25 into 0.15625 and is flat at both ends, which hides creases at cell
        // borders.
        f = f * f * (new Vector3(3f) - (2f * f));
        float Corner(float x, float y, float z) => Hash(i + new Vector3(x, y, z));
        var x00 = float.Lerp(Corner(0, 0, 0), Corner(1, 0, 0), f.X);
        var x10 = float.Lerp(Corner(0, 1, 0), Corner(1, 1, 0), f.X);
        var x01 = float.Lerp(Corner(0, 0, 1), Corner(1, 0, 1), f.X);
        var x11 = float.Lerp(Corner(0, 1, 1), Corner(1, 1, 1), f.X);
        return float.Lerp(float.Lerp(x00, x10, f.Y), float.Lerp(x01, x11, f.Y), f.Z);
    }

    /// <summary>
    /// Dividing by the summed weights (0.875 for three octaves) keeps the range of Value; octaves
    /// must be at least 1.
    /// </summary>
    public static float Fbm(Vector3 p, int octaves)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (var o = 0; o < octaves; o++)
        {
            sum += Value(p) * amp;
            norm += amp;
            amp *= 0.5f;
            p *= 2.03f;
        }
        return sum / norm;
    }

    public static Vector3 Floor(Vector3 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z));
}
