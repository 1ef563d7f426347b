using System.IO.Enumeration;

namespace Spindrop.Engine;

/// <summary>
/// Finds music files under a folder by name patterns such as "*.mp3", letter case ignored. The folder tree is
/// walked once, whatever the number of patterns; a folder reached again through a symbolic link is not listed
/// twice (so a link loop ends the walk), and folders that cannot be read are passed over without a word.
/// </summary>
public static class AudioFileSearch
{
    private static readonly EnumerationOptions OneFolder = new()
    {
        IgnoreInaccessible = true,
        RecurseSubdirectories = false,
        ReturnSpecialDirectories = false,
        AttributesToSkip = 0,
    };

    private static Func<string, string?> _realPath = ResolveFinalLink;

    /// <summary>
    /// A folder's path with every link in it resolved, or null when it cannot be told (gone, unreadable): two
    /// paths to one folder give the same answer. The program sets the system's own resolution where there is
    /// one; the default resolves only a link at the end of the path, which is enough on Windows.
    /// </summary>
    public static Func<string, string?> RealPath
    {
        get => _realPath;
        set => _realPath = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// For each pattern, in the given order, the files that match it: those of <paramref name="folder"/> alone, or
    /// of its whole tree with <paramref name="allFolders"/>. Within a pattern, files come folder by folder (a folder
    /// before its subfolders), in ordinal name order. A folder that does not exist or cannot be read gives nothing.
    /// </summary>
    public static string[][] Find(string folder, IReadOnlyList<string> patterns, bool allFolders)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(patterns);
        var files = ListFiles(folder, allFolders);
        var result = new string[patterns.Count][];
        for (var i = 0; i < patterns.Count; i++)
        {
            var pattern = patterns[i] ?? "";
            result[i] = [.. files.Where(f => FileSystemName.MatchesSimpleExpression(pattern, Path.GetFileName(f.AsSpan()), ignoreCase: true))];
        }
        return result;
    }

    /// <summary>Every file under <paramref name="folder"/> (its tree with <paramref name="allFolders"/>), in walk order.</summary>
    public static List<string> ListFiles(string folder, bool allFolders)
    {
        var files = new List<string>();
        var seen = new HashSet<string>(OperatingSystem.IsWindows() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal);
        var pending = new Stack<string>();
        pending.Push(folder);
        while (pending.Count > 0)
        {
            var dir = pending.Pop();
            if (_realPath(dir) is not { } real || !seen.Add(real))
                continue;
            List<string> subfolders;
            try
            {
                var here = new List<string>();
                subfolders = [];
                foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos("*", OneFolder))
                {
                    if (entry is DirectoryInfo)
                        subfolders.Add(entry.FullName);
                    else
                        here.Add(entry.FullName);
                }
                here.Sort(StringComparer.Ordinal);
                files.AddRange(here);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
            {
                continue;
            }
            if (!allFolders)
                break;
            subfolders.Sort(StringComparer.Ordinal);
            // Pushed last-first, so the first subfolder is walked next.
            for (var i = subfolders.Count - 1; i >= 0; i--)
                pending.Push(subfolders[i]);
        }
        return files;
    }

    // The folder's path with a link at its end resolved, or null when it cannot be told (gone, unreadable).
    private static string? ResolveFinalLink(string dir)
    {
        try
        {
            var info = new DirectoryInfo(dir);
            if (!info.Exists)
                return null;
            return info.LinkTarget is null ? info.FullName : info.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
