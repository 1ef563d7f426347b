/*
 * Exercises the music library and its player without the window: the scan of a folder into
 * FileList, the selection marks and their storage in the preferences, playback and list play, and
 * what happens with files that cannot be played. A test fills a temporary folder, starts the
 * loader in a headless scene with one frame, calls it directly and then runs frames in which clips
 * open, end or fail. Files have to be there before the loader starts, since it scans at that
 * point. Errors land in two places that the tests compare: LoadError of the entry, and the static
 * ktzLocale.ErrorMsg for the status line.
 */
using ktz;
using Spindrop.TestFixtures;

namespace Spindrop.Game.Tests.Music;

public sealed class ktzMusicPlayerLoaderTests : IDisposable
{
    private readonly string _music = Directory.CreateTempSubdirectory("spindrop-music-").FullName;
    /// <summary>
    /// Stays null until a test first uses Host, so that a test can fill the folder first, and so
    /// that disposing does not build a host only to drop it.
    /// </summary>
    private HeadlessHost? _host;

    public ktzMusicPlayerLoaderTests()
    {
        // English texts are put in by hand and marked as loaded, so that no language file is
        // involved. ErrorMsg starts clean, which matters because some tests compare it exactly.
        ktzLocale.Reset();
        ktzLocale.localeStrings = ktzLocaleEng.GetLocale();
        ktzLocale.isInit = true;
    }

    public void Dispose()
    {
        // The host is closed before the folder is deleted, because it may still have a track open,
        // and Windows does not delete an open file.
        _host?.Dispose();
        ktzLocale.Reset();
        Directory.Delete(_music, recursive: true);
    }

    private HeadlessHost Host => _host ??= new HeadlessHost(new HostOptions { InMemoryPreferences = true, MusicDir = _music });

    /// <summary>
    /// The extension is added from the format: "Rock/a" with "mp3" gives Rock/a.mp3, a playable
    /// sample, and the folder is created when missing. The full path is returned.
    /// </summary>
    private string Add(string relative, string format)
    {
        var folder = Path.Combine(_music, Path.GetDirectoryName(relative) ?? "");
        Directory.CreateDirectory(folder);
        return MusicFixtures.Write(folder, Path.GetFileName(relative), format);
    }

    /// <summary>
    /// Here the name carries its own extension and the content can be anything, which is how empty,
    /// damaged and foreign files get into the library.
    /// </summary>
    private string AddBytes(string relative, byte[] bytes)
    {
        var path = Path.Combine(_music, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    // The player object as the scene has it: an audio source and the loader, started by one frame.
    private ktzMusicPlayerLoader StartLoader(Action<ktzMusicPlayerLoader>? configure = null)
    {
        var obj = new SceneObject(Host.Scene, "MusicPlayerDemon");
        obj.AddComponent<AudioSource>();
        var loader = obj.AddComponent<ktzMusicPlayerLoader>();
        // Settings are made after the component is added but before the first step, so that its
        // start already sees them: the playlist name, the search option, the library check.
        configure?.Invoke(loader);
        Host.Step();
        return loader;
    }

    private static string[] Shown(ktzMusicPlayerLoader ld) => [.. ld.FileList.Select(static e => e.FileShortName)];

    // Frames, each after the clips of the library have opened, so a track's length is known when its voice runs.
    private void Frames(ktzMusicPlayerLoader ld, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // The wait keeps the outcome from depending on how fast the streaming thread is. An
            // entry that was not loaded has no clip and is passed over.
            foreach (var e in ld.FileList)
                e.AClip?.WaitUntilOpen(TimeSpan.FromSeconds(10));
            Host.Step();
        }
    }

    [Fact]
    public void The_library_is_ordered_by_pattern_and_names_the_files_below_the_folder()
    {
        Add("b", "mp3");
        Add("A", "wav");
        Add("tune", "it");
        AddBytes("SONG.MP3", []);
        AddBytes("notes.txt", []);
        Add("Rock/a", "mp3");
        var ld = StartLoader();

        Assert.Equal([_music], ld.MusicPaths);
        // Extensions match in either case and notes.txt is left out. Patterns come in a fixed
        // order, here wav, mp3, it, and within one of them capitals sort first: SONG.MP3 before
        // b.mp3.
        Assert.Equal(["A.wav", "SONG.MP3", "b.mp3", "tune.it"], Shown(ld));
        Assert.All(ld.FileList, static e => Assert.False(e.isCheck));

        ld.LoadMyMusic(SearchOption.AllDirectories);
        // Within a pattern a folder's own files come before those of its subfolders.
        Assert.Equal(["A.wav", "SONG.MP3", "b.mp3", "Rock/a.mp3", "tune.it"], Shown(ld));
        Assert.Equal(Path.Combine(_music, "Rock", "a.mp3"), ld.FileList[3].FileFullName);
    }

    [Theory]
    [InlineData("/home/u/Music", "/home/u/Music/a.mp3", "a.mp3")]
    [InlineData("/sdcard/Music/", "/sdcard/Music/Rock/a.mp3", "Rock/a.mp3")]
    [InlineData(@"C:\Music", @"C:\Music\b.wav", "b.wav")]
    [InlineData("/elsewhere", "/home/u/Music/a.mp3", "/home/u/Music/a.mp3")]
    public void Short_names_follow_the_first_occurrence_of_the_folder(string folder, string file, string shown)
    {
        var ld = StartLoader();
        ld.FileList.Clear();
        // The folder is only compared as text, so none of these paths has to exist. The part up to
        // the folder and the separator after it is cut off, whether or not the folder ends in one
        // and whichever slash it uses; a file that does not contain the folder keeps its full
        // path.
        ld.addToFileList(folder, [file]);
        Assert.Equal(shown, ld.FileList[0].FileShortName);
        Assert.Equal(file, ld.FileList[0].FileFullName);
    }

    [Fact]
    public void The_playlist_is_saved_under_keys_named_after_it_and_a_shorter_save_ends_earlier()
    {
        foreach (var n in new[] { "a", "b", "c" })
            Add(n, "wav");
        var ld = StartLoader(static l => l.PlayListName = "Mix");
        ld.searchOption = SearchOption.AllDirectories;
        ld.selectAll(ld.FileList, true);
        ld.savePlayList();
        var prefs = Host.Preferences;
        // 1 is the number of SearchOption.AllDirectories; the option is stored as an integer.
        Assert.Equal(1, prefs.GetInt("Mix~searchOption"));
        Assert.Equal(ld.FileList[0].FileFullName, prefs.GetString("Mix~File_0"));
        Assert.Equal("a.wav", prefs.GetString("Mix~SName_0"));
        // The null default tells a key that was written from one that is missing. A save writes an
        // end mark after its last entry: at 3 after three entries, at 1 after the shorter save
        // below.
        Assert.Equal("", prefs.GetString("Mix~File_3", null));

        ld.selectAll(ld.FileList, false);
        ld.FileList[2].isCheck = true;
        ld.savePlayList();
        Assert.Equal("", prefs.GetString("Mix~File_1", null));
        ld.loadPlayList();
        // Loading stops at the end mark, so what the longer save wrote beyond it does not come
        // back.
        Assert.Equal([ld.FileList[2].FileFullName], ld.PlayList.Select(static e => e.FileFullName));
        Assert.True(ld.PlayList[0].isCheck);

        // A rescan drops the marks; the merge brings the saved one back.
        ld.LoadMyMusic(ld.searchOption);
        Assert.DoesNotContain(ld.FileList, static e => e.isCheck);
        // The rescan built new entries, so the merge has to find the saved track again among them
        // and mark it there.
        ld.mergePlayList();
        Assert.Equal([false, false, true], ld.FileList.Select(static e => e.isCheck));
    }

    [Fact]
    public void A_stored_playlist_with_holes_odd_values_and_vanished_files_loads_what_it_can()
    {
        var kept = Add("kept", "wav");
        Add("other", "wav");
        var prefs = Host.Preferences;
        const string p = "My Play List";
        // 7 is no value of SearchOption; the loader falls back to the top folder only.
        prefs.SetInt(p + "~searchOption", 7);
        prefs.SetString(p + "~File_0", kept);
        prefs.SetString(p + "~File_1", Path.Combine(_music, "gone.wav"));
        prefs.SetString(p + "~SName_1", "gone.wav");
        // File_2 is missing: the list ends there, whatever lies beyond.
        prefs.SetString(p + "~File_3", Path.Combine(_music, "other.wav"));
        prefs.SetInt(p + "~File_100000", 5);
        var ld = StartLoader();

        Assert.Equal(SearchOption.TopDirectoryOnly, ld.searchOption);
        // Entry 0 has no stored short name and shows "Error" instead. Entry 1 stays in the
        // playlist although its file is gone.
        Assert.Equal(["Error", "gone.wav"], ld.PlayList.Select(static e => e.FileShortName));
        Assert.Equal(["kept.wav", "other.wav"], Shown(ld));
        // The start has loaded and merged the list by itself. The first track is marked even
        // though its stored short name is "Error", so the match goes by the full path. The other
        // one is not, since its entry lies behind the gap.
        Assert.Equal([true, false], ld.FileList.Select(static e => e.isCheck));
    }

    [Fact]
    public void List_play_goes_through_the_selected_tracks_and_wraps_around()
    {
        foreach (var n in new[] { "a", "b", "c", "d" })
            Add(n, "wav");
        var ld = StartLoader();
        // Tracks 1 and 3 are selected, so the expected order is 1, 3, 1 and so on; 0 and 2 must
        // never come up.
        ld.FileList[1].isCheck = true;
        ld.FileList[3].isCheck = true;

        ld.StartPlayByList();
        Assert.True(ld.getIsAutoPlay());
        Assert.Equal(1, ld.getCurPlayNum());
        Assert.True(ld.isPlaying());

        // Half a second each: the automatic advance moves on once a track has ended.
        Frames(ld, 30);
        Assert.Equal(3, ld.getCurPlayNum());
        Frames(ld, 30);
        Assert.Equal(1, ld.getCurPlayNum());

        // Previous wraps too: from 1, the first selected track, it goes to 3, the last, and the
        // change is there without a frame step.
        ld.PrevPlayByList();
        Assert.Equal(3, ld.getCurPlayNum());
        ld.NextPlayByList();
        Assert.Equal(1, ld.getCurPlayNum());

        ld.StopPlayByList();
        Assert.Equal(-1, ld.getCurPlayNum());
        Assert.False(ld.isPlaying());
        // Enough frames for a track to end and a next one to begin, if list play were still on.
        Frames(ld, 40);
        Assert.Equal(-1, ld.getCurPlayNum());
    }

    [Fact]
    public void The_only_selected_track_starts_again_and_nothing_selected_plays_nothing()
    {
        Add("a", "wav");
        Add("b", "wav");
        var ld = StartLoader();

        // With nothing selected, neither call may search the list for ever or pick an unselected
        // track.
        ld.NextPlayByList();
        ld.StartPlayByList();
        Assert.Equal(-1, ld.getCurPlayNum());
        Assert.False(ld.getIsAutoPlay());

        ld.FileList[1].isCheck = true;
        ld.StartPlayByList();
        Frames(ld, 30);
        // The track has run out within these frames. It counts as its own successor, so the number
        // stays 1 and the source plays again.
        Assert.Equal(1, ld.getCurPlayNum());
        Assert.True(ld.PlayAudioSource!.IsPlaying);
    }

    [Fact]
    public void Pause_holds_the_track_and_any_play_lifts_it()
    {
        Add("a", "wav");
        Add("b", "wav");
        var ld = StartLoader();
        ld.PlayClip(0);
        Frames(ld, 2);
        ld.setPause();
        Assert.True(ld.getPause());
        // A paused track still counts as playing. Otherwise the loader would take it for ended.
        Assert.True(ld.isPlaying());
        // Far more frames than a track of half a second needs, so a pause that let time run on
        // would show here.
        Frames(ld, 60);
        Assert.Equal(0, ld.getCurPlayNum());

        // A new track while paused replaces the paused one instead of playing beside it.
        ld.PlayClip(1);
        Assert.False(ld.getPause());
        Frames(ld, 1);
        // Counts the voices of the whole host: one means that the paused track was let go and not
        // left beneath the new one.
        Assert.Equal(1, Host.Audio.PlayingCount);

        ld.volumeScale = 0.25f;
        Assert.Equal(0.25f, ld.PlayAudioSource!.Volume);
        ld.stopClip();
        Assert.Equal(-1, ld.getCurPlayNum());
    }

    [Fact]
    public void A_track_that_cannot_be_played_keeps_its_name_shows_its_error_and_list_play_moves_on()
    {
        Add("a", "wav");
        AddBytes("b.it", [1, 2, 3, 4, 5, 6, 7, 8]);
        AddBytes("c.s3m", []);
        Add("e", "s3m");
        var ld = StartLoader();
        ld.selectAll(ld.FileList, true);
        var missing = ld.FileList[0].FileFullName;
        // Deleted after the scan, so the entry is in the list while its file is not.
        File.Delete(missing);

        ld.StartPlayByList();
        // A file gone since the scan fails at once; the error is the status line's, the list keeps the name.
        Assert.Equal("Error in load:'file://" + missing + "'", ld.FileList[0].LoadError);
        Assert.Equal(ld.FileList[0].LoadError, ktzLocale.ErrorMsg);
        // The other two files exist, so they fail only when they are opened, in the frames after
        // the call. Each failure moves list play on, from 0 over 1 and 2 to 3, the first track
        // that plays.
        Frames(ld, 5);
        Assert.Equal(3, ld.getCurPlayNum());
        Assert.StartsWith("Error in load:'file://", ld.FileList[1].LoadError, StringComparison.Ordinal);
        Assert.StartsWith("Error in load:'file://", ld.FileList[2].LoadError, StringComparison.Ordinal);
        Assert.Null(ld.FileList[3].LoadError);
        Assert.Equal(["a.wav", "b.it", "c.s3m", "e.s3m"], Shown(ld));
        Assert.True(ld.PlayAudioSource!.IsPlaying);
        // The track that plays takes the last track's error off the status line.
        Frames(ld, 2);
        Assert.Equal("", ktzLocale.ErrorMsg);

        // A failed entry keeps its failure until the next scan, which reads it afresh.
        ld.LoadMyMusic(SearchOption.TopDirectoryOnly);
        // The deleted file drops out. The damaged ones are listed without an error, because a scan
        // does not open them; the error returns only when they are played.
        Assert.Equal(["b.it", "c.s3m", "e.s3m"], Shown(ld));
        Assert.All(ld.FileList, static e => Assert.Null(e.LoadError));
    }

    // A pipe among the tracks would block the streaming thread, and every track after it, for good.
    [Fact]
    public void List_play_passes_a_pipe_and_a_link_to_a_device_and_plays_the_tracks_after_them()
    {
        // Windows has neither this kind of pipe nor /dev/zero, so there is nothing to check there.
        if (OperatingSystem.IsWindows())
            return;
        Add("b", "wav");
        SpecialFiles.MakeFifo(Path.Combine(_music, "a.wav"));
        // Reading this device never reaches an end, so a loader that followed the link and read
        // the whole file would not finish.
        File.CreateSymbolicLink(Path.Combine(_music, "a.xm"), "/dev/zero");
        Add("c", "xm");
        var ld = StartLoader();
        // The scan lists both by their names; they are refused only when they are to be played.
        Assert.Equal(["a.wav", "b.wav", "a.xm", "c.xm"], Shown(ld));
        // b.wav stays unselected, so list play has to get past both special files to reach c.xm at
        // 3.
        ld.FileList[0].isCheck = ld.FileList[2].isCheck = ld.FileList[3].isCheck = true;
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));

        ld.StartPlayByList();
        // The pipe is refused within the call itself, before a thread tries to open it. Opening a
        // pipe that has no writer would block.
        Assert.Equal("Error in load:'file://" + ld.FileList[0].FileFullName + "'", ld.FileList[0].LoadError);
        Assert.Contains(lines, static l => l.Contains("not a regular file", StringComparison.Ordinal));
        Frames(ld, 4);
        Assert.Equal(3, ld.getCurPlayNum());
        Assert.True(ld.PlayAudioSource!.IsPlaying);
        Assert.Equal(AudioClipState.Ready, ld.FileList[3].AClip!.State);
        Assert.NotNull(ld.FileList[0].LoadError);
        Assert.NotNull(ld.FileList[2].LoadError);
    }

    [Fact]
    public void When_every_selected_track_fails_list_play_stops_after_one_round_and_says_so()
    {
        AddBytes("a.it", [1, 2, 3]);
        AddBytes("b.mp3", []);
        AddBytes("c.s3m", new byte[300]);
        if (!OperatingSystem.IsWindows())
            SpecialFiles.MakeFifo(Path.Combine(_music, "d.xm"));
        var ld = StartLoader();
        ld.selectAll(ld.FileList, true);
        // The sink is added after the start, so that only the lines of the round are counted.
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));

        ld.StartPlayByList();
        Frames(ld, 30);
        Assert.False(ld.getIsAutoPlay());
        Assert.Equal(-1, ld.getCurPlayNum());
        // The message names at most three tracks. With the pipe as a fourth, it ends in an
        // ellipsis; on Windows there are only three and it closes with the quote.
        Assert.Equal("Error in load:'" + string.Join("', '", Shown(ld).Take(3)) + (ld.FileList.Count > 3 ? "', …" : "'"), ktzLocale.ErrorMsg);
        // One warning per track and one for the stop: the round was not run again.
        Assert.Equal(ld.FileList.Count + 1, lines.Count(static l => l.Contains("music:", StringComparison.Ordinal)));
        Assert.Equal(ld.FileList.Select(static e => Path.GetFileName(e.FileFullName)), Shown(ld));
    }


    [Fact]
    public void A_url_is_taken_as_it_is_and_a_path_becomes_a_file_url()
    {
        var ld = StartLoader();
        ld.FileList.Clear();
        ld.FileList.Add(new ktzMusicClip("http://example.org/a.mp3", "a.mp3"));
        ld.FileList.Add(new ktzMusicClip("/nowhere/b.mp3", "b.mp3"));
        // A clip that cannot be had gives null and leaves the reason in the entry; it does not
        // throw. A missing list gives null too.
        Assert.Null(ld.LoadClip(ld.FileList, 0));
        Assert.Null(ld.LoadClip(ld.FileList, 1));
        Assert.Null(ld.LoadClip(null, 0));
        Assert.Equal("Error in load:'http://example.org/a.mp3'", ld.FileList[0].LoadError);
        Assert.Equal("Error in load:'file:///nowhere/b.mp3'", ld.FileList[1].LoadError);
        Assert.Equal(["a.mp3", "b.mp3"], Shown(ld));
    }

    [Fact]
    public void Every_format_plays_from_the_library()
    {
        foreach (var f in MusicFixtures.Formats)
            Add("t", f);
        var ld = StartLoader();
        // One track per format, all with the same name, so the order shown is the order of the
        // patterns alone.
        Assert.Equal(MusicFixtures.Formats.Select(static f => "t." + f), Shown(ld));
        for (var i = 0; i < ld.FileList.Count; i++)
        {
            // Each call replaces the track before it, and two frames are enough because Frames
            // waits for the clip to open.
            ld.PlayClip(i);
            Frames(ld, 2);
            Assert.True(ld.PlayAudioSource!.IsPlaying, ld.FileList[i].FileShortName);
            Assert.Equal(AudioClipState.Ready, ld.FileList[i].AClip!.State);
            Assert.True(ld.FileList[i].AClip!.Length > 0.3);
        }
    }

    [Fact]
    public void A_missing_tracker_library_is_named_once_and_every_other_format_plays()
    {
        Add("song", "ogg");
        Add("tune", "mp3");
        var lines = new List<string>();
        using var sink = Log.AddSink((_, line) => lines.Add(line));
        // The check is replaced by one that reports a missing library, so the test gives the same
        // result whether or not the machine has it.
        var ld = StartLoader(static l => l.MissingLibraries = static () => [new MissingAudioLibrary("libopenmpt", "libopenmpt.so.0", "XM, MOD, IT, S3M")]);
        // The check runs beside the frames; the first frame after its answer shows it.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The answer comes from another thread, so frames are stepped until it shows, for ten
        // seconds at most. If it never comes, the comparison below fails instead of the test
        // hanging.
        while (ktzLocale.ErrorMsg.Length == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            Host.Step();
        }

        const string notice = "libopenmpt (libopenmpt.so.0) is missing: XM, MOD, IT, S3M files cannot play.";
        Assert.Equal(notice, ktzLocale.ErrorMsg);
        // A reload and later frames say nothing more.
        ld.LoadMyMusic(SearchOption.TopDirectoryOnly);
        Frames(ld, 3);
        // One line in all, over the start, the rescan and the frames after it.
        Assert.Single(lines, static l => l.Contains("libopenmpt", StringComparison.Ordinal));
        for (var i = 0; i < ld.FileList.Count; i++)
        {
            ld.PlayClip(i);
            Frames(ld, 2);
            Assert.True(ld.PlayAudioSource!.IsPlaying, ld.FileList[i].FileShortName);
        }
    }

    [Fact]
    public void Every_entry_of_a_bad_corpus_plays_or_shows_its_error()
    {
        var noise = new byte[4096];
        // A fixed seed gives the same noise in each run, so a failure can be repeated.
        new Random(5).NextBytes(noise);
        AddBytes("zero.mp3", []);
        AddBytes("noise.mp3", noise);
        AddBytes("noise.it", noise);
        AddBytes("noise.s3m", noise);
        AddBytes("noise.ogg", noise);
        foreach (var format in new[] { "mp3", "xm", "it", "s3m", "ogg" })
        {
            // A playable sample is written, read and deleted again, so that only its first half
            // stays in the folder, under another name.
            var whole = File.ReadAllBytes(Add("whole-" + format, format));
            File.Delete(Path.Combine(_music, "whole-" + format + "." + format));
            AddBytes("cut." + format, whole[..(whole.Length / 2)]);
        }
        // An empty data chunk: a WAV that opens and holds no sound.
        AddBytes("silent.wav", [.. "RIFF"u8, 36, 0, 0, 0, .. "WAVEfmt "u8, 16, 0, 0, 0, 1, 0, 1, 0, 0x22, 0x56, 0, 0, 0x44, 0xAC, 0, 0, 2, 0, 16, 0, .. "data"u8, 0, 0, 0, 0]);
        // A folder whose name fits a pattern. It must not be listed as a track, which the count
        // below checks.
        Directory.CreateDirectory(Path.Combine(_music, "x.wav"));
        // Unreadable to anyone but root; root reads it and plays it.
        var locked = Add("locked", "wav");
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(locked, UnixFileMode.None);
        // 251 letters and the four of ".wav" make 255, the longest file name that common file
        // systems take.
        Add(new string('n', 251), "wav");
        var ld = StartLoader();
        // Five empty or noisy files, five cut ones, then silent, locked and the long name: 13,
        // without the folder.
        Assert.Equal(13, ld.FileList.Count);

        for (var i = 0; i < ld.FileList.Count; i++)
        {
            var name = ld.FileList[i].FileShortName;
            ld.PlayClip(i);
            Frames(ld, 2);
            var entry = ld.FileList[i];
            // Both outcomes are accepted, because half a file may still play and the locked one
            // depends on who runs the test. Neither playing nor giving an error is what fails.
            Assert.True(ld.PlayAudioSource!.IsPlaying || entry.LoadError?.StartsWith("Error in", StringComparison.Ordinal) == true, $"{name}: {entry.LoadError}");
            Assert.Equal(name, entry.FileShortName);
        }
        // This file opens without trouble, so the error is one about the clip, with its reason,
        // and not one about loading.
        Assert.StartsWith("Error in clip:'the file holds no sound' URL:'file://", ld.FileList.Single(static e => e.FileFullName.EndsWith("silent.wav", StringComparison.Ordinal)).LoadError, StringComparison.Ordinal);
        // Noise and the empty file cannot be opened as any format, so here an error is required
        // and playing is not accepted.
        Assert.All(ld.FileList.Where(static e => e.FileFullName.Contains("noise", StringComparison.Ordinal) || e.FileFullName.EndsWith("zero.mp3", StringComparison.Ordinal)),
            static e => Assert.StartsWith("Error in load:'file://", e.LoadError, StringComparison.Ordinal));
    }

    [Fact]
    public void A_large_tree_with_link_loops_is_scanned_once()
    {
        for (var d = 0; d < 200; d++)
        {
            var folder = Directory.CreateDirectory(Path.Combine(_music, $"album{d:000}")).FullName;
            for (var f = 0; f < 50; f++)
                File.WriteAllBytes(Path.Combine(folder, $"track{f:00}.mp3"), []);
        }
        // The link leads back to the top folder. A scan that followed it would find each track
        // again below album000/loop, over and over.
        Directory.CreateSymbolicLink(Path.Combine(_music, "album000", "loop"), _music);
        var ld = StartLoader(static l => l.searchOption = SearchOption.AllDirectories);
        // The start has scanned already, so this is the second scan: 200 folders × 50 files must
        // still give 10,000, which shows that a scan replaces the list instead of adding to it.
        ld.LoadMyMusic(SearchOption.AllDirectories);
        Assert.Equal(10_000, ld.FileList.Count);
        // The count alone could hide a repeated track that stands in for a lost one; comparing the
        // full paths rules that out.
        Assert.Equal(10_000, ld.FileList.Select(static e => e.FileFullName).Distinct().Count());
    }
}
