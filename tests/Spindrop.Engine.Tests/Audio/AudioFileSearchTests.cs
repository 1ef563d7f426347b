/*
 * Exercises AudioFileSearch.Find on real folders and links built in a temporary directory. Touch
 * lays out empty files, Names runs the search and flattens its groups into paths relative to that
 * directory, and the tests compare the result in order, so both the choice of files and their
 * sequence are fixed. Some cases depend on Unix permissions or Linux file names and return early
 * elsewhere.
 */
using System.Runtime.InteropServices;

namespace Spindrop.Engine.Tests.Audio;

public sealed class AudioFileSearchTests : IDisposable
{
    /// <summary>
    /// The order matters: results are expected grouped by pattern in this sequence, not in one
    /// alphabetical list.
    /// </summary>
    private static readonly string[] Patterns = ["*.wav", "*.mp3", "*.xm", "*.it", "*.mod", "*.s3m"];

    private readonly string _dir = Directory.CreateTempSubdirectory("spindrop-search-").FullName;

    public void Dispose()
    {
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Creates missing parent folders first. The files are empty, so the search can go by name
    /// only.
    /// </summary>
    private string Touch(string relative)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, []);
        return path;
    }

    private string[] Names(bool allFolders) =>
        [.. AudioFileSearch.Find(_dir, Patterns, allFolders).SelectMany(static f => f).Select(f => Path.GetRelativePath(_dir, f))];

    [Fact]
    public void Patterns_ignore_letter_case_and_keep_their_order()
    {
        Touch("b.MP3");
        Touch("a.mp3");
        Touch("SONG.Wav");
        Touch("x.s3m");
        Touch("readme.txt");
        Touch("Rock/deep.it");
        // SONG.Wav leads because *.wav is the first pattern, and a.mp3 comes before b.MP3 although
        // it was made later. In the next check deep.it precedes x.s3m for the same reason: *.it
        // stands before *.s3m.
        Assert.Equal(["SONG.Wav", "a.mp3", "b.MP3", "x.s3m"], Names(allFolders: false));
        Assert.Equal(["SONG.Wav", "a.mp3", "b.MP3", Path.Combine("Rock", "deep.it"), "x.s3m"], Names(allFolders: true));
    }

    [Fact]
    public void A_folder_with_a_music_name_is_no_file()
    {
        // The folder matches *.wav itself, so it must be left out as a file yet still be entered
        // when all folders are searched.
        Directory.CreateDirectory(Path.Combine(_dir, "x.wav"));
        Touch("x.wav/inside.wav");
        Assert.Empty(Names(allFolders: false));
        Assert.Equal([Path.Combine("x.wav", "inside.wav")], Names(allFolders: true));
    }

    [Fact]
    public void Link_loops_end_the_walk_and_no_folder_is_listed_twice()
    {
        Touch("a/one.mp3");
        Touch("b/two.mp3");
        // Following links blindly would go a/up/a/up without end. The other links reach a and b by
        // second routes, and each file must appear once, under its real folder.
        Directory.CreateSymbolicLink(Path.Combine(_dir, "a", "up"), _dir);
        Directory.CreateSymbolicLink(Path.Combine(_dir, "a", "self"), Path.Combine(_dir, "a"));
        Directory.CreateSymbolicLink(Path.Combine(_dir, "b", "toA"), Path.Combine(_dir, "a"));
        Directory.CreateSymbolicLink(Path.Combine(_dir, "c"), Path.Combine(_dir, "b"));
        Assert.Equal([Path.Combine("a", "one.mp3"), Path.Combine("b", "two.mp3")], Names(allFolders: true));
    }

    [Fact]
    public void A_missing_folder_gives_nothing()
    {
        Assert.All(AudioFileSearch.Find(Path.Combine(_dir, "gone"), Patterns, allFolders: true), static f => Assert.Empty(f));
    }

    [Fact]
    public void Folders_that_cannot_be_read_are_passed_over()
    {
        // Root reads every folder whatever its mode: there is nothing to pass over.
        if (Environment.IsPrivilegedProcess || OperatingSystem.IsWindows())
            return;
        Touch("open/a.wav");
        Touch("locked/b.wav");
        var locked = Path.Combine(_dir, "locked");
        // With no permissions left even the owner cannot list the folder, so the walk meets a real
        // access error.
        File.SetUnixFileMode(locked, UnixFileMode.None);
        try
        {
            Assert.Equal([Path.Combine("open", "a.wav")], Names(allFolders: true));
        }
        finally
        {
            // Access has to be restored even after a failed assertion, or Dispose could not delete
            // the folder's contents.
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void Long_and_broken_names_are_listed()
    {
        if (!OperatingSystem.IsLinux())
            return;
        // 251 letters and the 4 of the extension make 255 bytes, the usual limit for one name on
        // Linux.
        var longName = new string('n', 251) + ".mp3";
        Touch(longName);
        // A name that is not valid UTF-8 is listed (as the system decodes it), so the player can show its error row.
        var raw = Path.Combine(_dir, "bad-\xff-name.wav");
        // The byte 0xFF never occurs in valid UTF-8. The path is built as bytes because a .NET
        // string could not carry it to the system unchanged, and the closing 0 ends it as a C
        // string.
        var bytes = System.Text.Encoding.UTF8.GetBytes(_dir + "/bad-").Concat(new byte[] { 0xFF }).Concat("-name.wav"u8.ToArray()).Append((byte)0).ToArray();
        // 0x1A4 is octal 644, which C# has no literal for: the owner may read and write, others
        // read.
        var fd = creat(bytes, 0x1A4);
        Assert.True(fd >= 0);
        Assert.Equal(0, close(fd));
        string[] names;
        try
        {
            names = Names(allFolders: false);
        }
        finally
        {
            // .NET cannot name the file to delete it.
            Assert.Equal(0, unlink(bytes));
        }
        Assert.Equal(2, names.Length);
        Assert.Contains(longName, names);
        // Only the two ends are compared, which leaves open how the bad byte in between is
        // decoded.
        Assert.Contains(names, static n => n.StartsWith("bad-", StringComparison.Ordinal) && n.EndsWith("-name.wav", StringComparison.Ordinal));
        Assert.DoesNotContain(raw, names);
    }

#pragma warning disable SYSLIB1054 // A plain import keeps the test project free of unsafe code.
    /// <summary>
    /// The path is a byte array, so it reaches libc without any string conversion.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int creat(byte[] path, int mode);

    [DllImport("libc")]
    private static extern int close(int fd);

    [DllImport("libc")]
    private static extern int unlink(byte[] path);
#pragma warning restore SYSLIB1054
}
