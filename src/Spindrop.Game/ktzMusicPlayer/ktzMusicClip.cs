namespace ktz;

/// <summary>One entry of the music library or of the saved playlist.</summary>
public class ktzMusicClip
{
    /// <summary>Full path of the file, or a URL when it contains "://".</summary>
    public string FileFullName = "";

    /// <summary>The name shown in the list: the path below the scanned folder, kept when the track fails.</summary>
    public string FileShortName = "";

    /// <summary>Why the track last failed to play, as the status line showed it; null while it plays or is untried.</summary>
    public string? LoadError;

    /// <summary>The clip, kept while clip caching is on: an open stream, never decoded samples.</summary>
    public AudioClip? AClip;

    /// <summary>Selected for playing and for the saved playlist.</summary>
    public bool isCheck;

    public ktzMusicClip()
    {
    }

    public ktzMusicClip(string fileFullName, string fileShortName, bool check = false)
    {
        FileFullName = fileFullName;
        FileShortName = fileShortName;
        isCheck = check;
    }

    public override string ToString() => (isCheck ? "[x] " : "[ ] ") + FileShortName;
}
