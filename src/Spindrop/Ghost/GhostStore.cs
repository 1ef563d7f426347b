using System.Globalization;
using System.Text;

namespace Spindrop.Ghost;

/// <summary>
/// The best run of each course, one file a course in a folder of the data folder. A damaged file is passed over with
/// one warning and left where it is until a quicker run replaces it.
/// </summary>
internal sealed class GhostStore(string folder)
{
    public const string FolderName = "ghosts";

    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    public string Folder => folder;

    public string PathOf(int level, int seed, string course) =>
        Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{level}-{seed}-{course}.ghost"));

    /// <summary>The stored best run of the course, or null when there is none or it cannot be read.</summary>
    public GhostTrack? Load(int level, int seed, string course)
    {
        var path = PathOf(level, seed, course);
        if (!File.Exists(path) && !Directory.Exists(path))
            return null;
        var track = GhostTrack.Read(path, out var error);
        if (track is not null && (track.Level != level || track.Seed != seed || track.Course != course))
        {
            track = null;
            error = $"{path}: the ghost is of another course and is not shown";
        }
        if (track is null && _warned.Add(path))
            Log.Warning(error ?? $"{path}: the ghost cannot be read");
        return track;
    }

    /// <summary>Keeps <paramref name="run"/> when its course has no readable best yet or it finished sooner; true when kept.</summary>
    public bool Offer(GhostTrack run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (Load(run.Level, run.Seed, run.Course) is { } best && best.FinishTime <= run.FinishTime)
            return false;
        var path = PathOf(run.Level, run.Seed, run.Course);
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(run.Write()));
            _warned.Remove(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning($"cannot save the ghost to {path}: {e.Message}; the run is not kept");
            return false;
        }
    }
}
