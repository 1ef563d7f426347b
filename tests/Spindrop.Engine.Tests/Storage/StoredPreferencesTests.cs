/*
 * Checks how StoredPreferences writes, reads and recovers its JSON file. A second instance on the
 * same path plays the part of a new run, since it knows only what reached the disk. Three outcomes
 * are told apart: a bad value costs its own key, a file unreadable as a whole is moved to
 * SetAsidePath and the values start empty, and a failed save leaves the old file and the values in
 * memory. Where warnings are counted, the LogCapture is opened before the preferences, because the
 * constructor itself reads the file and warns.
 */
using System.Text;

namespace Spindrop.Engine.Tests;

public class StoredPreferencesTests
{
    [Fact]
    public void Values_keep_their_type_through_a_save_and_a_fresh_read()
    {
        using var dir = new TempFolder();
        var path = dir.File(StoredPreferences.FileName);
        var prefs = new StoredPreferences(path);
        prefs.SetInt("Scope", -42);
        prefs.SetInt("Max", int.MaxValue);
        prefs.SetFloat("AudioVol", 0.1f);
        prefs.SetFloat("Whole", 3f);
        // JSON has no number for NaN or infinity, so these check that the file's own form for them
        // comes back as a float.
        prefs.SetFloat("Nan", float.NaN);
        prefs.SetFloat("NegInf", float.NegativeInfinity);
        prefs.SetFloat("Big", float.MaxValue);
        prefs.SetString("UserName", "Игрок \"1\"\n\\");
        prefs.SetString("Empty", "");
        prefs.SetString("Gone", "x");
        prefs.DeleteKey("Gone");
        prefs.Save();

        var read = new StoredPreferences(path);

        // Ten keys were set and one deleted before the save.
        Assert.Equal(9, read.Count);
        Assert.Equal(-42, read.GetInt("Scope"));
        Assert.Equal(int.MaxValue, read.GetInt("Max"));
        Assert.Equal(0.1f, read.GetFloat("AudioVol"));
        Assert.Equal(3f, read.GetFloat("Whole"));
        Assert.True(float.IsNaN(read.GetFloat("Nan")));
        Assert.Equal(float.NegativeInfinity, read.GetFloat("NegInf"));
        Assert.Equal(float.MaxValue, read.GetFloat("Big"));
        Assert.Equal("Игрок \"1\"\n\\", read.GetString("UserName"));
        Assert.True(read.HasKey("Empty"));
        Assert.False(read.HasKey("Gone"));
        // A whole float stays a float, and a key read as another type gives the default.
        Assert.Equal(7, read.GetInt("Whole", 7));
        // Scope holds the int -42, yet it is not converted: the default comes back.
        Assert.Equal(0.5f, read.GetFloat("Scope", 0.5f));
        Assert.Equal("none", read.GetString("Scope", "none"));
    }

    [Fact]
    public void A_failing_write_leaves_the_old_file_whole_and_is_reported_once_until_a_save_works()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var path = dir.File(StoredPreferences.FileName);
        var prefs = new StoredPreferences(path);
        prefs.SetInt("GameLevel", 1);
        prefs.Save();
        var before = File.ReadAllBytes(path);

        prefs.SetInt("GameLevel", 2);
        // The wrapper sits around the temporary file's stream, so the write breaks off before the
        // real file is replaced.
        prefs.WrapTempStream = s => new FullDiskStream(s, room: 10);
        prefs.Save();
        // A second failure in a row, which must not be logged again.
        prefs.Save();

        Assert.Equal(before, File.ReadAllBytes(path));
        // The half-written temporary file must be gone as well.
        Assert.Equal([StoredPreferences.FileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        Assert.Single(log.Warnings);
        Assert.Contains(path, log.Warnings[0]);

        // Without the wrapper the save works. The value 2 is not set again: it stayed in memory
        // through both failures.
        prefs.WrapTempStream = null;
        prefs.Save();
        Assert.Equal(2, new StoredPreferences(path).GetInt("GameLevel"));

        // After a save that worked, a new failure is news again.
        prefs.WrapTempStream = s => new FullDiskStream(s, room: 0);
        prefs.Save();
        // One warning from the first run of failures and one from the failure after the good save.
        Assert.Equal(2, log.Warnings.Count);
    }

    public static TheoryData<string, string> BadFiles => new()
    {
        { "garbage", "\u0001\u0002 not json at all" },
        { "empty", "" },
        { "truncated", "{ \"ints\": { \"Scope\": 4" },
        { "not an object", "[1, 2, 3]" },
        { "nesting past the reader's depth", new string('[', 100) + new string(']', 100) },
    };

    // Each file holds the good keys GameLevel = 7, AudioVol = 0.25 and UserName = "Ann" beside one bad value.
    public static TheoryData<string, string, string> OneBadKey => new()
    {
        { "int given as text", "\"ints\": { \"GameLevel\": 7, \"Scope\": \"4\" }", "\"Scope\"" },
        { "int over 32 bits", "\"ints\": { \"GameLevel\": 7, \"Scope\": 3000000000 }", "\"Scope\"" },
        { "fraction in ints", "\"ints\": { \"GameLevel\": 7, \"Scope\": 1.5 }", "\"Scope\"" },
        { "bare NaN", "\"ints\": { \"GameLevel\": 7 }, \"floats\": { \"WhirPower\": NaN }", "\"WhirPower\"" },
        { "bare -Infinity", "\"ints\": { \"GameLevel\": 7 }, \"floats\": { \"WhirPower\": -Infinity }", "\"WhirPower\"" },
        { "float past 32 bits", "\"ints\": { \"GameLevel\": 7 }, \"floats\": { \"WhirPower\": 1e400 }", "\"WhirPower\"" },
        { "float given as word", "\"ints\": { \"GameLevel\": 7 }, \"floats\": { \"WhirPower\": \"loud\" }", "\"WhirPower\"" },
        { "string given as null", "\"ints\": { \"GameLevel\": 7 }, \"strings\": { \"Title\": null }", "\"Title\"" },
        { "value given as an object", "\"ints\": { \"GameLevel\": 7, \"Scope\": { \"a\": [1] } }", "\"Scope\"" },
        { "one key, two types", "\"ints\": { \"GameLevel\": 7 }, \"strings\": { \"GameLevel\": \"x\" }", "\"GameLevel\"" },
        { "section not an object", "\"ints\": { \"GameLevel\": 7 }, \"strings\": 5", "\"strings\"" },
    };

    /// <summary>
    /// In each case the file stays where it is, the three good values are read, and one warning
    /// names both the bad key and the path.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneBadKey))]
    public void One_bad_value_drops_only_its_key_with_one_warning_naming_it(string why, string members, string badKey)
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var path = dir.File(StoredPreferences.FileName);
        // The good floats and strings come after the members under test, so a section given twice keeps the first.
        File.WriteAllText(path, "{ " + members + ", \"floats\": { \"AudioVol\": 0.25 }, \"strings\": { \"UserName\": \"Ann\" } }");

        var prefs = new StoredPreferences(path);

        // A null SetAsidePath means the file was not moved: a single bad value is no reason to
        // give up the rest.
        Assert.True(prefs.SetAsidePath is null, why);
        // In the case with one key in two types this also shows who wins: the 7 from ints stays
        // and the later string is dropped.
        Assert.Equal(7, prefs.GetInt("GameLevel"));
        // Where the case has its own "floats" or "strings", the good key stands in the second
        // section of that name. It must be read even after a first one that was no object, such as
        // "strings": 5.
        Assert.Equal(0.25f, prefs.GetFloat("AudioVol"));
        Assert.Equal("Ann", prefs.GetString("UserName"));
        var line = Assert.Single(log.Warnings);
        Assert.Contains(badKey, line);
        Assert.Contains(path, line);
        // One check serves all the cases, since a name that a case doesn't use is absent anyway.
        // GameLevel is left out because it must stay.
        Assert.False(prefs.HasKey("Scope") || prefs.HasKey("WhirPower") || prefs.HasKey("Title"), why);
    }

    /// <summary>
    /// Here nothing can be kept, so the whole file is moved away and the preferences start empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_defaults_one_line_and_is_kept_aside_untouched(string why, string content)
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var path = dir.File(StoredPreferences.FileName);
        var bytes = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(path, bytes);

        var prefs = new StoredPreferences(path);

        Assert.True(prefs.Count == 0, why);
        var line = Assert.Single(log.Warnings);
        Assert.Contains(path, line);
        Assert.NotNull(prefs.SetAsidePath);
        // The warning names the new place too, so that a reader of the log can find the old file.
        Assert.Contains(prefs.SetAsidePath, line);
        // Compared byte by byte: the file was moved as it stood, not parsed and written again.
        Assert.Equal(bytes, File.ReadAllBytes(prefs.SetAsidePath));

        // The next save makes a good file and leaves the bad one alone.
        prefs.SetInt("Scope", 9);
        prefs.Save();
        Assert.Equal(9, new StoredPreferences(path).GetInt("Scope"));
        Assert.Equal(bytes, File.ReadAllBytes(prefs.SetAsidePath));
    }

    [Fact]
    public void Two_bad_files_in_a_row_are_kept_under_two_names()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var path = dir.File(StoredPreferences.FileName);
        File.WriteAllText(path, "first");
        // The constructor does the moving, so the path is known at once and the old name is free
        // for the next file.
        var first = new StoredPreferences(path).SetAsidePath;
        File.WriteAllText(path, "second");
        // The second load follows right after the first, so a name built from the time alone could
        // already be taken.
        var second = new StoredPreferences(path).SetAsidePath;

        Assert.NotEqual(first, second);
        Assert.Equal("first", File.ReadAllText(first!));
        Assert.Equal("second", File.ReadAllText(second!));
    }

    [Fact]
    public void An_unreadable_file_is_moved_aside_too()
    {
        // A folder where the file should be cannot be read as a file, even by root.
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var path = dir.File(StoredPreferences.FileName);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "kept");

        var prefs = new StoredPreferences(path);

        Assert.Equal(0, prefs.Count);
        Assert.Single(log.Warnings);
        // The folder was moved whole, with its contents.
        Assert.Equal("kept", File.ReadAllText(Path.Combine(prefs.SetAsidePath!, "inside")));
        // The move also freed the path; with a folder still there the save could not put its file
        // in place.
        prefs.SetString("UserName", "A");
        prefs.Save();
        Assert.Equal("A", new StoredPreferences(path).GetString("UserName"));
    }

    [Fact]
    public void An_unwritable_folder_is_reported_once_and_the_values_stay_in_memory()
    {
        // A folder below a plain file can never be made, even by root.
        using var dir = new TempFolder();
        using var log = new LogCapture();
        File.WriteAllText(dir.File("blocker"), "");
        // The parent folder does not exist yet, so it is the save that meets the blocker.
        var prefs = new StoredPreferences(Path.Combine(dir.File("blocker"), "spindrop", StoredPreferences.FileName));
        prefs.SetInt("Scope", 5);

        prefs.Save();
        prefs.Save();

        // This also shows that loading from a path that does not exist logs nothing; the one
        // warning belongs to the two saves.
        Assert.Single(log.Warnings);
        Assert.Equal(5, prefs.GetInt("Scope"));
    }

    [Fact]
    public void A_stored_string_that_is_not_utf8_sets_the_file_aside_and_peeking_at_it_does_not_throw()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var path = dir.File(StoredPreferences.FileName);
        // The bytes 0xff and 0xfe never occur in UTF-8. They sit inside the quotes of UserName, so
        // the JSON around them is sound and only the text is broken.
        byte[] bytes = [.. "{ \"ints\": { \"GameLevel\": 3 }, \"strings\": { \"UserName\": \"A"u8, 0xff, 0xfe, .. "\" } }"u8];
        File.WriteAllBytes(path, bytes);

        // Peek has to come first, because the constructor moves the file. The checks below also
        // show that Peek logs nothing and leaves the file in place.
        Assert.Equal(0, StoredPreferences.Peek(path).Count);
        var prefs = new StoredPreferences(path);

        // GameLevel is lost too: broken text counts against the whole file, not just its key.
        Assert.Equal(0, prefs.Count);
        var line = Assert.Single(log.Warnings);
        Assert.Contains(prefs.SetAsidePath!, line);
        Assert.Equal(bytes, File.ReadAllBytes(prefs.SetAsidePath!));
    }

    [Fact]
    public void A_file_far_larger_than_any_preferences_is_set_aside_unread()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var path = dir.File(StoredPreferences.FileName);
        // Sparse: only its length is set, no disk is used.
        using (var file = File.Create(path))
            file.SetLength((16L << 20) + 1);

        // The length is 16 × 1,048,576 + 1 = 16,777,217 bytes, one byte past 16 MB.
        var prefs = new StoredPreferences(path);

        Assert.Equal(0, prefs.Count);
        Assert.NotNull(prefs.SetAsidePath);
        Assert.Contains(log.Warnings, static w => w.Contains("more than the 16 MB", StringComparison.Ordinal));
        // The file was moved, not copied, so its old name is free.
        Assert.False(File.Exists(path));
    }

    [Fact]
    public async Task A_fifo_named_preferences_json_is_moved_aside_without_being_opened()
    {
        // Windows has no such pipes in its file system, so there the test passes without checking
        // anything.
        if (OperatingSystem.IsWindows())
            return;
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var path = dir.File(StoredPreferences.FileName);
        SpecialFiles.MakeFifo(path);
        // A link to the pipe is refused the same way.
        var linked = dir.File("linked.json");
        File.CreateSymbolicLink(linked, path);

        // Opening a pipe waits for a writer for ever; the guard turns that into a failure, not a hung run.
        var read = Task.Run(() => (Peek: StoredPreferences.Peek(path).Count, Link: new StoredPreferences(linked), Fifo: new StoredPreferences(path)));
        // WhenAny gives back whichever task ends first, so this fails if the delay wins after 30
        // seconds.
        Assert.Same(read, await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(30))));
        // Awaiting again brings out an exception from the reads. They ran from left to right, so
        // the pipe was still in place for Peek and for the link before the last one moved it.
        var (peek, _, fifo) = await read;

        Assert.Equal(0, peek);
        Assert.Equal(0, fifo.Count);
        // One for the link and one for the pipe; Peek adds none.
        Assert.Equal(2, log.Warnings.Count);
        Assert.False(File.Exists(path));
        Assert.NotNull(fifo.SetAsidePath);
        fifo.SetInt("GameLevel", 2);
        fifo.Save();
        Assert.Equal(2, new StoredPreferences(path).GetInt("GameLevel"));
    }

    /// <summary>
    /// With the target present, writing through the link would change its text; with the target
    /// absent, it would create the file. Both are tried.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_link_named_like_the_temporary_file_is_not_written_through(bool targetExists)
    {
        using var dir = new TempFolder();
        using var outside = new TempFolder();
        using var log = new LogCapture();
        var path = dir.File(StoredPreferences.FileName);
        var target = outside.File("victim");
        if (targetExists)
            File.WriteAllText(target, "kept");
        File.CreateSymbolicLink(path + ".tmp", target);
        var prefs = new StoredPreferences(path);
        prefs.SetInt("GameLevel", 4);

        prefs.Save();

        // Covers both cases at once: a target that was there keeps its text, and one that was not
        // is still missing.
        Assert.Equal(targetExists ? "kept" : null, File.Exists(target) ? File.ReadAllText(target) : null);
        Assert.Equal(4, new StoredPreferences(path).GetInt("GameLevel"));
        // A LinkTarget of null shows that the saved file is a plain file, not the planted link
        // renamed into place.
        Assert.Null(new FileInfo(path).LinkTarget);
        // GetFileSystemEntries lists links as well, so the planted one must be gone.
        Assert.Equal([StoredPreferences.FileName], Directory.GetFileSystemEntries(dir.Path).Select(Path.GetFileName));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_save_flushes_the_folder_after_the_rename()
    {
        using var dir = new TempFolder();
        var path = dir.File(StoredPreferences.FileName);
        // Each entry notes whether the preferences file existed at the moment of the flush. The
        // folder starts empty, so true means the rename had already happened.
        var flushed = new List<(string Folder, bool Renamed)>();
        // Other tests save at the same time; only this folder's flushes are counted.
        DataFolder.FolderFlusher = f =>
        {
            if (f == dir.Path)
                flushed.Add((f, File.Exists(path)));
        };
        try
        {
            new StoredPreferences(path).Save();
        }
        finally
        {
            // The hook is static and shared with the other tests, so it must be taken off even
            // when the save throws.
            DataFolder.FolderFlusher = null;
        }

        // Exactly one flush for one save, and only after the rename.
        Assert.Equal([(dir.Path, true)], flushed);
    }
}
