namespace ktz;

/// <summary>
/// The music player's core: finds the music folders, builds the library, keeps the selection as a named playlist
/// in the stored preferences, and plays one track alone or the selected tracks in library order with automatic
/// advance. Tracks are streamed: starting one opens its decoder on the streaming thread and returns at once, and
/// a track found bad while it opens shows its error text in the status line a frame or so later; list play moves
/// on past it, and stops after one round in which every selected track failed.
/// </summary>
public class ktzMusicPlayerLoader : Component
{
    public List<string> MusicPaths = [];
    public List<ktzMusicClip> FileList = [];
    public List<ktzMusicClip> PlayList = [];
    public string PlayListName = "My Play List";
    public bool isCashClip = true;
    public SearchOption searchOption = SearchOption.TopDirectoryOnly;
    public float VolumeScale = 1f;
    public bool isPause;
    public List<ktzMusicClip> curPlayList = [];
    public AudioSource? PlayAudioSource;
    public int curPlayNum = -1;
    public string[] MusicFileExt = AudioFormats.SearchPatterns;
    public bool isAutoPlay;

    // Stored counts far beyond any music collection are damage, not playlists: reading stops there.
    private const int MaxStoredEntries = 100_000;

    // Entries whose clip is still opening: their error text is written once the streaming thread has an answer.
    private readonly List<(ktzMusicClip Entry, AudioClip Clip, string Url)> _opening = [];

    // With caching off, the clip of the last track; closed when the next one starts.
    private AudioClip? _uncached;

    // Tracks list play has started in a row that failed: a whole round of them ends list play.
    private readonly HashSet<ktzMusicClip> _failedInRow = [];

    // The last track error this loader put in the status line.
    private string? _shownError;

    // The status line names at most this many of the tracks of a round that all failed.
    private const int NamedFailures = 3;

    /// <summary>The music volume factor; writing it also sets the source's volume.</summary>
    public float volumeScale
    {
        get => VolumeScale;
        set
        {
            VolumeScale = value;
            if (PlayAudioSource is not null)
                PlayAudioSource.Volume = value;
        }
    }

    protected override void Awake()
    {
        if (!ktzLocale.isInit)
            ktzLocale.setDefaultLocale();
    }

    protected override void Start()
    {
        PlayAudioSource ??= GetComponent<AudioSource>();
        AudioDecoders.Prepare(typeof(ktzMusicPlayerLoader));
        loadPlayList();
        LoadMyMusic(searchOption);
        mergePlayList();
        // Looking for a library loads it: off the main thread, so the first frames never wait for it.
        _libraryCheck = Task.Run(MissingLibraries);
    }

    /// <summary>The decoders' libraries that are not installed; the engine's check unless a test gives its own.</summary>
    internal Func<IReadOnlyList<MissingAudioLibrary>> MissingLibraries = static () => AudioDecoders.MissingLibraries;

    private Task<IReadOnlyList<MissingAudioLibrary>>? _libraryCheck;

    // Said once, as the player starts: the status line names the library and what it would play, and every
    // other format plays on. A file of those formats still shows its own error when chosen.
    private void ShowMissingLibraries()
    {
        if (_libraryCheck is not { IsCompleted: true } check)
            return;
        _libraryCheck = null;
        if (!check.IsCompletedSuccessfully)
        {
            Log.Warning("music: the check for missing decoder libraries failed: " + check.Exception?.GetBaseException().Message);
            return;
        }
        var missing = check.Result;
        if (missing.Count == 0)
            return;
        var notice = string.Join(" ", missing.Select(static m => ktzLocale.localeStrings.Error_NoLibrary
            .Replace("{0}", m.Library, StringComparison.Ordinal)
            .Replace("{1}", m.FileName, StringComparison.Ordinal)
            .Replace("{2}", m.Formats, StringComparison.Ordinal)));
        Log.Warning("music: " + notice);
        ktzLocale.ErrorMsg = ktzLocale.ErrorMsg.Length == 0 ? notice : ktzLocale.ErrorMsg + " " + notice;
    }

    protected override void Update()
    {
        ShowMissingLibraries();
        WatchOpening();
        if (isAutoPlay && curPlayNum >= 0 && PlayAudioSource is not null && !PlayAudioSource.IsPlaying && !isPause)
            NextPlayByList();
    }

    // ---- library and playlist ----

    public void LoadMyMusic(SearchOption sOpt)
    {
        var music = Application.MusicFolder;
        MusicPaths.Clear();
        if (isMobile())
            AddPhoneFolders(music);
        else
            MusicPaths.Add(music);

        // Clips are closed while their entries can still be reached; once the list is cleared, the
        // cached references are gone. Pending checks are dropped too, as they point at the old
        // entries.
        foreach (var entry in FileList)
            entry.AClip?.Close();
        _opening.Clear();
        FileList.Clear();
        foreach (var folder in MusicPaths)
        {
            var byPattern = AudioFileSearch.Find(folder, MusicFileExt, sOpt == SearchOption.AllDirectories);
            foreach (var files in byPattern)
                addToFileList(folder, files);
        }
    }

    public void addToFileList(string dirString, string[] addStrArr)
    {
        foreach (var f in addStrArr)
        {
            // The shown name is the path below the folder: "/home/Music/a/b.mp3" under
            // "/home/Music" leaves "/a/b.mp3", then "a/b.mp3". A folder given with its closing
            // slash leaves no separator to strip. If the folder text is not found, the full path
            // is shown.
            var at = string.IsNullOrEmpty(dirString) ? -1 : f.IndexOf(dirString, StringComparison.Ordinal);
            var shortName = f;
            if (at >= 0)
            {
                shortName = f[(at + dirString.Length)..];
                if (shortName.Length > 0 && shortName[0] is '\\' or '/')
                    shortName = shortName[1..];
            }
            FileList.Add(new ktzMusicClip(f, shortName));
        }
    }

    public void loadPlayList()
    {
        PlayList.Clear();
        var p = PlayListName;
        // A stored 1 means all directories and any other number the top one; with nothing stored,
        // the current value is kept.
        searchOption = Prefs.GetInt(p + "~searchOption", (int)searchOption) == 1 ? SearchOption.AllDirectories : SearchOption.TopDirectoryOnly;
        for (var n = 0; n < MaxStoredEntries; n++)
        {
            var file = Prefs.GetString(p + "~File_" + n, "");
            // The first missing or empty name ends the list, which is how savePlayList marks the
            // end.
            if (string.IsNullOrEmpty(file))
                break;
            var shortName = Prefs.HasKey(p + "~SName_" + n) ? Prefs.GetString(p + "~SName_" + n, "Error") ?? "Error" : "Error";
            PlayList.Add(new ktzMusicClip(file, shortName, check: true));
        }
    }

    /// <summary>
    /// Stores the selection of the library as the playlist. A stored entry whose file is absent now (a drive that is
    /// not plugged in) is kept after the selection: the library never showed it, so it was never deselected.
    /// </summary>
    public void savePlayList()
    {
        var p = PlayListName;
        Prefs.SetInt(p + "~searchOption", (int)searchOption);
        var inLibrary = new HashSet<string>(FileList.Select(static e => e.FileFullName), StringComparer.Ordinal);
        var kept = FileList.Where(static e => e.isCheck)
            .Concat(PlayList.Where(e => !inLibrary.Contains(e.FileFullName) && IsAbsent(e.FileFullName)))
            .Select(static e => new ktzMusicClip(e.FileFullName, e.FileShortName, check: true))
            .ToList();
        for (var n = 0; n < kept.Count; n++)
        {
            Prefs.SetString(p + "~File_" + n, kept[n].FileFullName);
            Prefs.SetString(p + "~SName_" + n, kept[n].FileShortName);
        }
        Prefs.SetString(p + "~File_" + kept.Count, "");
        PlayList.Clear();
        PlayList.AddRange(kept);
    }

    // A URL that names no local file counts as absent: the library lists only files it found.
    private static bool IsAbsent(string fileOrUrl)
    {
        var url = fileOrUrl.Contains("://", StringComparison.Ordinal) ? fileOrUrl : "file://" + fileOrUrl;
        return AudioFiles.ToPath(url, out _) is not { } path || !File.Exists(path);
    }

    public void mergePlayList()
    {
        // Full names must match exactly, including case. Merging adds ticks and never removes one.
        var saved = new HashSet<string>(PlayList.Select(static e => e.FileFullName), StringComparer.Ordinal);
        foreach (var entry in FileList)
        {
            if (saved.Contains(entry.FileFullName))
                entry.isCheck = true;
        }
    }

    public void selectAll(List<ktzMusicClip> PlayListP, bool isCheckP)
    {
        if (PlayListP is null)
            return;
        foreach (var entry in PlayListP)
            entry.isCheck = isCheckP;
    }

    // ---- clips and playback ----

    public AudioClip? LoadClip(List<ktzMusicClip>? PlayListP, int index)
    {
        if (PlayListP is null || index < 0 || index >= PlayListP.Count)
            return null;
        var entry = PlayListP[index];
        var url = entry.FileFullName.Contains("://", StringComparison.Ordinal) ? entry.FileFullName : "file://" + entry.FileFullName;
        if (isCashClip && entry.AClip is not null)
        {
            ShowClipProblem(entry, entry.AClip, url);
            return entry.AClip;
        }

        var loaded = AudioClip.Load(url, stream: true);
        var clip = loaded.Clip;
        if (clip is null)
        {
            Log.Warning("music: " + loaded.Error);
            Failed(entry, ktzLocale.localeStrings.Error_Load + url + "'");
        }
        else
        {
            ShowClipProblem(entry, clip, url);
            if (clip.State == AudioClipState.Opening)
                _opening.Add((entry, clip, url));
        }
        if (isCashClip)
        {
            entry.AClip = clip;
        }
        else
        {
            _uncached?.Close();
            _uncached = clip;
        }
        return clip;
    }

    public void PlayClip(int iClip)
    {
        if (PlayAudioSource is null)
            return;
        curPlayNum = iClip;
        isAutoPlay = false;
        isPause = false;
        _failedInRow.Clear();
        if (PlayAudioSource.IsPlaying || PlayAudioSource.IsPaused)
            PlayAudioSource.Stop();
        var clip = LoadClip(FileList, iClip);
        if (clip is not null)
            PlayAudioSource.PlayOneShot(clip, VolumeScale);
    }

    public void PlayOneInCurList(int iNum)
    {
        if (curPlayList is null || PlayAudioSource is null || iNum < 0 || iNum >= curPlayList.Count)
            return;
        isPause = false;
        if (PlayAudioSource.IsPlaying || PlayAudioSource.IsPaused)
            PlayAudioSource.Stop();
        var clip = LoadClip(curPlayList, iNum);
        if (clip is not null)
            PlayAudioSource.PlayOneShot(clip, VolumeScale);
    }

    public void StartPlayByList(List<ktzMusicClip> PlayListP, AudioSource? PlayAudioSourceP)
    {
        _failedInRow.Clear();
        StartRound(PlayListP, PlayAudioSourceP);
    }

    // From the first selected track; the failures counted so far stand, so a round of them ends list play.
    private void StartRound(List<ktzMusicClip> PlayListP, AudioSource? PlayAudioSourceP)
    {
        if (PlayAudioSourceP is not null)
            PlayAudioSource = PlayAudioSourceP;
        curPlayList = PlayListP;
        var first = curPlayList?.FindIndex(static e => e.isCheck) ?? -1;
        if (first < 0)
            return;
        isPause = false;
        isAutoPlay = true;
        curPlayNum = first;
        PlayOneInCurList(first);
    }

    public void StartPlayByList()
    {
        if (PlayAudioSource is not null)
            StartPlayByList(FileList, PlayAudioSource);
    }

    public void NextPlayByList()
    {
        if (curPlayList is null)
            return;
        for (var i = Math.Max(curPlayNum + 1, 0); i < curPlayList.Count; i++)
        {
            if (curPlayList[i].isCheck)
            {
                curPlayNum = i;
                PlayOneInCurList(i);
                return;
            }
        }
        if (curPlayNum >= 0)
        {
            curPlayNum = -1;
            StartRound(curPlayList, PlayAudioSource);
        }
    }

    public void PrevPlayByList()
    {
        if (curPlayList is null)
            return;
        var found = -1;
        // The upper bound keeps the index valid if the list has shrunk since the track started.
        for (var i = Math.Min(curPlayNum - 1, curPlayList.Count - 1); i >= 0; i--)
        {
            if (curPlayList[i].isCheck)
            {
                found = i;
                break;
            }
        }
        // Wraps to the last ticked entry, which may be the current one and then starts over. With
        // curPlayNum at -1 neither search runs and nothing is played.
        if (found < 0 && curPlayNum >= 0)
        {
            for (var i = curPlayList.Count - 1; i >= 0; i--)
            {
                if (curPlayList[i].isCheck)
                {
                    found = i;
                    break;
                }
            }
        }
        if (found < 0)
            return;
        curPlayNum = found;
        PlayOneInCurList(found);
    }

    public void StopPlayByList()
    {
        _failedInRow.Clear();
        isAutoPlay = false;
        curPlayNum = -1;
        isPause = false;
        PlayAudioSource?.Stop();
    }

    public void stopClip()
    {
        PlayAudioSource?.Stop();
        // Leaves isAutoPlay and isPause as they are, unlike StopPlayByList; the -1 alone holds
        // back the advance, and NextPlayByList would start again from the top.
        curPlayNum = -1;
    }

    public void setPause(bool isPauseP)
    {
        isPause = isPauseP;
        if (PlayAudioSource is null)
            return;
        if (isPause)
            PlayAudioSource.Pause();
        else
            PlayAudioSource.UnPause();
    }

    public void setPause() => setPause(!isPause);

    public bool getPause() => isPause;

    /// <summary>
    /// Stays true through a pause and in the gap between two list tracks. After PlayClip it turns
    /// false when the track ends, although curPlayNum keeps its index.
    /// </summary>
    public bool isPlaying() => curPlayNum >= 0 && PlayAudioSource is not null && (PlayAudioSource.IsPlaying || isAutoPlay || isPause);

    public int getCurPlayNum() => curPlayNum;

    public bool getIsAutoPlay() => isAutoPlay;

    public bool isMobile() => Application.IsMobile;

    public void SetPlayAudioSource(AudioSource PlayAudioSourceP) => PlayAudioSource = PlayAudioSourceP;

    // ---- helpers ----

    // A phone keeps its music under /sdcard, or in a "Music"-like folder of some top-level directory.
    private void AddPhoneFolders(string music)
    {
        var card = "/sdcard" + music + "/";
        var found = false;
        if (Directory.Exists(card))
        {
            MusicPaths.Add(card);
            found = true;
        }
        string[] roots;
        try
        {
            roots = Directory.GetDirectories("/");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder already added from the card is kept.
            return;
        }
        foreach (var d in roots)
        {
            try
            {
                foreach (var s in Directory.GetDirectories(d))
                {
                    // Searched for when the card folder is missing. The flag is not set here, so
                    // each top-level directory with a match adds its folder.
                    if (!found && string.Equals(s, d + music, StringComparison.Ordinal))
                        MusicPaths.Add(d + music + "/");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be listed is passed over.
            }
        }
    }

    private void WatchOpening()
    {
        // Runs backwards so that removing an entry does not shift those still to be visited.
        for (var i = _opening.Count - 1; i >= 0; i--)
        {
            var (entry, clip, url) = _opening[i];
            if (clip.State == AudioClipState.Opening)
                continue;
            _opening.RemoveAt(i);
            ShowClipProblem(entry, clip, url);
        }
    }

    // Once the clip is known to be bad its error text goes to the status line (the entry keeps its name) and the
    // reason to the log; a clip that opened with sound ends a run of failures.
    private void ShowClipProblem(ktzMusicClip entry, AudioClip clip, string url)
    {
        if (clip.State == AudioClipState.Failed)
        {
            if (entry.LoadError is null)
                Log.Warning("music: " + clip.LoadError);
            Failed(entry, ktzLocale.localeStrings.Error_Load + url + "'");
        }
        else if (clip.State == AudioClipState.Ready && clip.FrameCount == 0)
        {
            Failed(entry, ktzLocale.localeStrings.Error_InClip + clip.LoadError + "' URL:'" + url + "'");
        }
        else if (clip.State == AudioClipState.Ready)
        {
            entry.LoadError = null;
            _failedInRow.Clear();
            // A track that plays takes down the error of one before it, and nothing else the status line shows.
            if (_shownError is not null && ktzLocale.ErrorMsg == _shownError)
                ktzLocale.ErrorMsg = "";
            _shownError = null;
        }
    }

    private void Failed(ktzMusicClip entry, string error)
    {
        entry.LoadError = error;
        ktzLocale.ErrorMsg = _shownError = error;
        if (!isAutoPlay)
            return;
        _failedInRow.Add(entry);
        StopIfAllFailed();
    }

    // Every selected track of the list has failed since the last one that played: going round again would only
    // fail them all again, every frame.
    private void StopIfAllFailed()
    {
        if (!isAutoPlay || curPlayList is null)
            return;
        var selected = curPlayList.Where(static e => e.isCheck).ToList();
        if (selected.Count == 0 || _failedInRow.Count < selected.Count || !selected.All(_failedInRow.Contains))
            return;
        var names = string.Join("', '", selected.Take(NamedFailures).Select(static e => e.FileShortName));
        StopPlayByList();
        ktzLocale.ErrorMsg = ktzLocale.localeStrings.Error_Load + names + (selected.Count > NamedFailures ? "', …" : "'");
        Log.Warning($"music: none of the {selected.Count} selected tracks can be played; list play stops");
    }
}
