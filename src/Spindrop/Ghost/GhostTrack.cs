using System.Globalization;
using System.Text;
using Spindrop.Game;
using Spindrop.Play;

namespace Spindrop.Ghost;

/// <summary>
/// Where the whirl was over a run's play time: one sample a frame, from the level's start to its finish. Drawing a
/// run from it needs no physics, so a ghost or a replay drawn from a track can never change the game.
/// </summary>
internal sealed class GhostTrack
{
    public const string Magic = "spindrop-ghost 1";

    /// <summary>The largest track read: a sample's line is under 60 bytes, so this holds hours of play.</summary>
    public const long MaxFileBytes = 32L << 20;

    public readonly record struct Sample(float Time, Vector3 Position);

    public int Level { get; init; }

    public int Seed { get; init; }

    /// <summary>The course's layout as <see cref="CourseOf"/> gives it: a seed lays out another course at another level's turn.</summary>
    public string Course { get; init; } = "";

    /// <summary>The play time of the finish; the quickest is the best.</summary>
    public float FinishTime { get; init; }

    public List<Sample> Samples { get; init; } = [];

    // The sample the last lookup stood on.
    private int _last;

    /// <summary>The whirl's place at <paramref name="time"/>, between the samples either side; null on an empty track.</summary>
    public Vector3? At(float time)
    {
        if (Samples.Count == 0)
            return null;
        if (time <= Samples[0].Time)
            return Samples[0].Position;
        if (time >= Samples[^1].Time)
            return Samples[^1].Position;
        // The last sample at or before the time; samples only grow in time. Play moves on a frame or a few at a
        // time, so the search starts from the sample found last and is only halved out when that is far off.
        int lo = 0, hi = Samples.Count - 1;
        if (_last < hi && Samples[_last].Time <= time)
        {
            lo = _last;
            for (var step = 0; step < 4 && Samples[lo + 1].Time <= time; step++)
                lo++;
            if (Samples[lo + 1].Time > time)
                hi = lo + 1;
        }
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (Samples[mid].Time <= time)
                lo = mid;
            else
                hi = mid;
        }
        _last = lo;
        var (a, b) = (Samples[lo], Samples[hi]);
        return Vector3.Lerp(a.Position, b.Position, (time - a.Time) / (b.Time - a.Time));
    }

    /// <summary>A short code of the laid-out course (each layer's size and place), the same for the same layout.</summary>
    public static string CourseOf(VQ_TereinGeneration gen)
    {
        ArgumentNullException.ThrowIfNull(gen);
        var h = 14695981039346656037UL;
        void Add(int v)
        {
            for (var i = 0; i < 4; i++)
            {
                h ^= (byte)(v >> (8 * i));
                h *= 1099511628211UL;
            }
        }
        Add(gen.VQLvl.levelNum);
        foreach (var layer in gen.Layers)
        {
            (int w, int z, int shift) = (layer.mapW, layer.mapZ, layer.shiftX);
            Add(w);
            Add(z);
            Add(shift);
            Add(BitConverter.SingleToInt32Bits(layer.startPositin.X));
            Add(BitConverter.SingleToInt32Bits(layer.startPositin.Y));
            Add(BitConverter.SingleToInt32Bits(layer.startPositin.Z));
        }
        return ((uint)(h ^ (h >> 32))).ToString("x8", CultureInfo.InvariantCulture);
    }

    public string Write()
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(Magic).Append('\n');
        sb.Append(c, $"course {Level} {Seed} {Course}\n");
        sb.Append(c, $"finish {FinishTime:R}\n");
        sb.Append(c, $"samples {Samples.Count}\n");
        foreach (var s in Samples)
            sb.Append(c, $"s {s.Time:R} {s.Position.X:R} {s.Position.Y:R} {s.Position.Z:R}\n");
        var sum = Replay.Checksum(sb.ToString());
        sb.Append("checksum ").Append(sum).Append('\n');
        return sb.ToString();
    }

    /// <summary>A track as <see cref="Write"/> wrote it; a damaged, cut or foreign file gives null and one message.</summary>
    public static GhostTrack? Read(string path, out string? error)
    {
        if (BoundedFile.Read(path, MaxFileBytes, out error) is not { } text)
            return null;
        var damaged = $"{path}: the ghost is damaged and is not shown";
        var sum = text.LastIndexOf("checksum ", StringComparison.Ordinal);
        if (!text.StartsWith(Magic + "\n", StringComparison.Ordinal) || sum <= 0 || text[sum - 1] != '\n'
            || text[(sum + "checksum ".Length)..].TrimEnd('\n') != Replay.Checksum(text[..sum]))
        {
            error = damaged;
            return null;
        }
        var lines = text[..sum].TrimEnd('\n').Split('\n');
        var c = CultureInfo.InvariantCulture;
        try
        {
            var course = Fields(lines[1], "course", 4);
            var finish = Fields(lines[2], "finish", 2);
            var count = int.Parse(Fields(lines[3], "samples", 2)[1], NumberStyles.None, c);
            if (lines.Length - 4 != count)
                throw new FormatException();
            var track = new GhostTrack
            {
                Level = int.Parse(course[1], NumberStyles.AllowLeadingSign, c),
                Seed = int.Parse(course[2], NumberStyles.AllowLeadingSign, c),
                Course = course[3],
                FinishTime = Finite(float.Parse(finish[1], NumberStyles.Float, c)),
            };
            var last = float.NegativeInfinity;
            for (var i = 4; i < lines.Length; i++)
            {
                var p = Fields(lines[i], "s", 5);
                var t = Finite(float.Parse(p[1], NumberStyles.Float, c));
                // Samples only grow in time: the search for a moment counts on it.
                if (t <= last)
                    throw new FormatException();
                last = t;
                var at = new Vector3(Finite(float.Parse(p[2], NumberStyles.Float, c)), Finite(float.Parse(p[3], NumberStyles.Float, c)), Finite(float.Parse(p[4], NumberStyles.Float, c)));
                track.Samples.Add(new Sample(t, at));
            }
            error = null;
            return track;
        }
        catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
        {
            error = damaged;
            return null;
        }
    }

    private static float Finite(float v) => float.IsFinite(v) ? v : throw new FormatException();

    private static string[] Fields(string line, string name, int count)
    {
        var p = line.Split(' ');
        if (p.Length != count || p[0] != name)
            throw new FormatException();
        return p;
    }
}
