/*
 * Checks that the table in AudioFormats.All drives what depends on it: the search patterns, the
 * list of names, the README's wording, the registering of decoders and the native library report.
 * The expected lists are written out in full, so a new or moved format fails here until lists and
 * README agree. Two helpers serve the README check: RepositoryRoot finds the checkout and Collapse
 * evens out its whitespace.
 */
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Spindrop.Native;

namespace Spindrop.Engine.Tests.Audio;

public sealed partial class AudioFormatsTests
{
    [Fact]
    public void The_lists_come_from_the_table_in_their_own_orders()
    {
        // The player's library lists files pattern by pattern, so this order is what players see.
        Assert.Equal(["*.wav", "*.mp3", "*.xm", "*.it", "*.mod", "*.s3m", "*.ogg"], AudioFormats.SearchPatterns);
        Assert.Equal("WAV, MP3, XM, MOD, IT, S3M, OGG", AudioFormats.Names);
        Assert.Equal("XM, MOD, IT, S3M", AudioFormats.NamesOf(AudioDecoderKind.OpenMpt));
        Assert.Equal(
            "notes.txt is not a kind of sound file that can be played (WAV, MP3, XM, MOD, IT, S3M, OGG).",
            Assert.Throws<AudioDecodeException>(() => AudioDecoders.Open("notes.txt")).Message);
        // Trackers stand in the table as xm, it, mod, s3m, while the names above put MOD before
        // IT, so the two orders are kept apart.
        Assert.Equal([".xm", ".it", ".mod", ".s3m"], AudioFormats.All.Where(static f => f.AlwaysStreamed).Select(static f => f.Extension));
        // No two formats may claim the same ListedAt.
        Assert.Equal(AudioFormats.All.Count, AudioFormats.All.Select(static f => f.ListedAt).Distinct().Count());
    }

    [Fact]
    public void The_readme_names_the_formats_of_the_table()
    {
        // Line wraps in the README would break the phrases searched for, so each run of whitespace
        // becomes one space first.
        var readme = Collapse(File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md")));
        var names = string.Join(", ", AudioFormats.All.Select(static f => f.Name));
        Assert.Contains($"plays your own music files ({names})", readme, StringComparison.Ordinal);
        Assert.Contains($"tracker music ({AudioFormats.NamesOf(AudioDecoderKind.OpenMpt)})", readme, StringComparison.Ordinal);
        Assert.Contains($"{AudioFormats.NamesOf(AudioDecoderKind.Mp3)} and {AudioFormats.NamesOf(AudioDecoderKind.Vorbis)} play through the program's own decoders", readme, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_a_format_of_the_table_takes_a_decoder()
    {
        // Assert.Throws wants exactly ArgumentException, so the factory's
        // InvalidOperationException would fail the test: the refusal has to come from Register
        // without running the factory.
        var e = Assert.Throws<ArgumentException>(() => AudioDecoders.Register(".flac", static _ => throw new InvalidOperationException()));
        Assert.Contains("AudioFormats.All", e.Message, StringComparison.Ordinal);
        Assert.Equal(".mp3", AudioFormats.Of("/music/SONG.MP3")?.Extension);
        // A name without a dot has no extension, even when it spells a format.
        Assert.Null(AudioFormats.Of("/music/mp3"));
    }

    /// <summary>
    /// Candidates are listed in the order they must be returned; an unknown library gives an empty
    /// list.
    /// </summary>
    public static TheoryData<string, string, string[]> LibraryFiles() => new()
    {
        { NativeLibraries.OpenMpt, "linux", ["libopenmpt.so.0"] },
        { NativeLibraries.C, "linux", ["libc.so.6"] },
        { NativeLibraries.OpenMpt, "windows", ["libopenmpt.dll"] },
        { NativeLibraries.OpenMpt, "osx", ["libopenmpt.0.dylib", "/opt/homebrew/lib/libopenmpt.0.dylib", "/usr/local/lib/libopenmpt.0.dylib"] },
        { NativeLibraries.C, "osx", ["/usr/lib/libc.dylib"] },
        { "unknown", "linux", [] },
    };

    [Theory]
    [MemberData(nameof(LibraryFiles))]
    public void Each_system_has_its_own_library_file_names(string library, string os, string[] files) =>
        Assert.Equal(files, NativeLibraries.Candidates(library, OSPlatform.Create(os.ToUpperInvariant())));

    [Fact]
    public void A_library_that_no_candidate_finds_is_named_with_the_formats_it_would_bring()
    {
        // The lambda answers with unloadable names whatever library is asked for, and the report
        // must carry the first of them.
        var missing = Assert.Single(NativeLibraries.Missing(static _ => ["/nowhere/libopenmpt.so.0", "libopenmpt-that-is-not.so"]));
        Assert.Equal(new MissingAudioLibrary("libopenmpt", "/nowhere/libopenmpt.so.0", "XM, MOD, IT, S3M"), missing);
        // This machine has it, as the tracker tests need.
        Assert.Empty(NativeLibraries.Missing(static library => NativeLibraries.Candidates(library, NativeLibraries.Current)));
    }

    private static string Collapse(string text) => Whitespace().Replace(text, " ");

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' directory; Parent is null above the root, which ends the
        // loop and leads to the throw.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Spindrop.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException($"No Spindrop.slnx above {AppContext.BaseDirectory}.");
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Whitespace();
}
