/*
 * Checks the wins, losses and bests kept per key, and how their file fares with bad content and
 * failed saves. AddWin and AddLoss change the record in memory and save at once, so Save is called
 * directly only to try again after a failure. A new StoredRecords on the same path then shows what
 * reached the disk. A CourseRecord lists best time, best score, wins and losses, and is compared
 * by value; after losses alone both bests are null.
 */
namespace Spindrop.Engine.Tests;

public class StoredRecordsTests
{
    [Fact]
    public void Wins_and_losses_keep_the_bests_through_a_save_and_a_fresh_read()
    {
        using var dir = new TempFolder();
        var path = dir.File(StoredRecords.FileName);
        var records = new StoredRecords(path);
        Assert.Equal(CourseRecord.None, records.AddWin("level 1", 80f, 900));
        records.AddLoss("level 1");
        // AddWin returns the record as it stood before this win, so the old best time of 80 can
        // still be compared with the new one.
        var before = records.AddWin("level 1", 74.5f, 700);
        records.AddWin("level 1", 90f, 1200);
        records.AddLoss("day 20270102");

        Assert.Equal(80f, before.BestTime);
        var read = new StoredRecords(path);
        // The two bests are judged apart: the lowest of 80, 74.5 and 90 is 74.5, and the highest
        // of 900, 700 and 1200 is 1200, though they come from different wins.
        Assert.Equal(new CourseRecord(74.5f, 1200, 3, 1), read.Get("level 1"));
        Assert.Equal(new CourseRecord(null, null, 0, 1), read.Get("day 20270102"));
        Assert.Equal(CourseRecord.None, read.Get("level 2"));
    }

    /// <summary>
    /// The limits make the write break off at different points, from the very start onward.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(20)]
    [InlineData(60)]
    public void A_save_cut_off_by_a_full_disk_leaves_the_old_file_whole_and_readable(int room)
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var path = dir.File(StoredRecords.FileName);
        var records = new StoredRecords(path);
        records.AddWin("level 1", 60f, 500);
        var before = File.ReadAllBytes(path);

        records.WrapTempStream = s => new FullDiskStream(s, room);
        records.AddWin("level 2", 70f, 600);
        records.AddLoss("level 1");

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal([StoredRecords.FileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        // Both calls above tried to save and failed, but only the first is reported.
        Assert.Single(log.Warnings);
        var read = new StoredRecords(path);
        // The loss added while saving failed is not in the file, so losses are still 0.
        Assert.Equal(new CourseRecord(60f, 500, 1, 0), read.Get("level 1"));
        // The records in memory were not lost: the next save that works writes them all.
        records.WrapTempStream = null;
        records.Save();
        Assert.Equal(new CourseRecord(70f, 600, 1, 0), new StoredRecords(path).Get("level 2"));
    }

    [Fact]
    public void A_damaged_entry_is_dropped_alone_with_one_warning()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var path = dir.File(StoredRecords.FileName);
        File.WriteAllText(path, """
            { "version": 1, "records": {
              "level 1": { "bestTime": 74, "bestScore": 1200, "wins": 2, "losses": 1 },
              "level 2": { "bestTime": "fast", "wins": 1, "losses": 0 },
              "level 3": { "wins": -4, "losses": 0 },
              "level 4": [1, 2],
              "level 5": { "wins": 0, "losses": 3 } } }
            """);

        var records = new StoredRecords(path);

        Assert.Equal(new CourseRecord(74f, 1200, 2, 1), records.Get("level 1"));
        // An entry without bests is valid; they read as null.
        Assert.Equal(new CourseRecord(null, null, 0, 3), records.Get("level 5"));
        Assert.Equal(2, records.Keys.Count);
        var warning = Assert.Single(log.Warnings);
        // The one warning lists the three dropped keys in file order.
        Assert.Contains("\"level 2\", \"level 3\", \"level 4\"", warning);
    }

    [Fact]
    public void A_file_that_is_not_json_is_kept_aside_and_the_run_starts_with_no_records()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        var path = dir.File(StoredRecords.FileName);
        File.WriteAllText(path, "{ \"records\": { \"level 1\": ");

        var records = new StoredRecords(path);
        records.AddWin("level 1", 50f, 10);

        // The warning is from the load; the save made by AddWin adds none.
        Assert.Single(log.Warnings);
        Assert.Single(Directory.GetFiles(dir.Path, StoredRecords.FileName + ".bad-*"));
        Assert.Equal(1, new StoredRecords(path).Get("level 1").Wins);
    }

    [Fact]
    public void A_bad_file_set_aside_beside_an_earlier_one_of_the_same_second_still_lets_the_run_save()
    {
        using var dir = new TempFolder();
        var path = dir.File(StoredRecords.FileName);
        // Both seconds the set-aside name may fall on are already taken by an earlier bad file.
        var now = DateTime.UtcNow;
        // Two stamps are needed because the clock may pass into the next second before the
        // constructor picks its name.
        foreach (var t in new[] { now, now.AddSeconds(1) })
            File.WriteAllText($"{path}.bad-{t:yyyyMMdd'T'HHmmss'Z'}", "earlier");
        File.WriteAllText(path, "not json");

        new StoredRecords(path).AddWin("level 1", 50f, 10);

        Assert.Equal(1, new StoredRecords(path).Get("level 1").Wins);
        // The two earlier files and the new one, which had to find a third name with the same
        // start.
        Assert.Equal(3, Directory.GetFiles(dir.Path, StoredRecords.FileName + ".bad-*").Length);
    }
}
