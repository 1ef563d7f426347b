/*
 * Checks what a run reports about itself: its language, product name, platform and screen, and
 * where its music, settings and cache folders lie. The parsing and folder rules are called as
 * static functions that get the file text, environment lookup and home folder as arguments, so
 * those cases do not hang on the user's own setup. The desktop-facts test instead builds an
 * AppFacts with no override and reads the values it gives on the machine at hand.
 */
using System.Globalization;

namespace Spindrop.Engine.Tests;

public class AppFactsTests
{
    /// <summary>
    /// Null means the text is refused, Unknown that it is shaped like a code but matches no
    /// language here: "xx" and "tlh" give Unknown, "r" and "ru-" give null. The digits and the
    /// comma list are there because Enum.TryParse would accept both, "10" as a raw value and
    /// "English,Russian" as a combination.
    /// </summary>
    [Theory]
    [InlineData("ru", SystemLanguage.Russian)]
    [InlineData("RU-ru", SystemLanguage.Russian)]
    [InlineData("Russian", SystemLanguage.Russian)]
    [InlineData("en", SystemLanguage.English)]
    [InlineData("en-GB", SystemLanguage.English)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("uk", SystemLanguage.Ukrainian)]
    [InlineData("zh-TW", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hans", SystemLanguage.ChineseSimplified)]
    [InlineData("xx", SystemLanguage.Unknown)]
    [InlineData("tlh", SystemLanguage.Unknown)]
    [InlineData("", null)]
    [InlineData("r", null)]
    [InlineData("12", null)]
    [InlineData("10", null)]
    [InlineData("English,Russian", null)]
    [InlineData("ru-", null)]
    public void A_language_from_the_command_line_is_a_code_or_an_English_name(string text, SystemLanguage? expected)
    {
        Assert.Equal(expected, AppFacts.ParseLanguage(text));
    }

    [Fact]
    public void The_override_gives_the_English_name_that_language_files_are_named_by()
    {
        Assert.Equal("Russian", new AppFacts("ru").SystemLanguageName);
        Assert.Equal("English", new AppFacts("en").SystemLanguageName);
        Assert.Equal("Unknown", new AppFacts("xx").SystemLanguageName);
        // The invariant culture has the two-letter code "iv", which is no real language, so it has
        // to end as Unknown.
        Assert.Equal(SystemLanguage.Unknown, AppFacts.LanguageOf(CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_desktop_run_has_desktop_facts()
    {
        var facts = new AppFacts();
        Assert.Equal("Spindrop", facts.ProductName);
        Assert.False(facts.IsMobile);
        // The platform differs from machine to machine, so only Unknown can be ruled out.
        Assert.NotEqual(AppPlatform.Unknown, facts.Platform);
        Assert.Equal((1280, 720, 96f), (facts.ScreenWidth, facts.ScreenHeight, facts.ScreenDpi));
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Content"), facts.StreamingAssetsFolder);
        Assert.True(Path.IsPathRooted(facts.MusicFolder));
    }

    /// <summary>
    /// Leading spaces are allowed and a closing slash is dropped, so "/srv/music/" gives
    /// "/srv/music". A commented-out line, a relative path and "$HOME/", which is the home folder
    /// itself, all count as no setting.
    /// </summary>
    [Theory]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/Tunes\"\n", "/home/u/Tunes")]
    [InlineData("# comment\nXDG_DOWNLOAD_DIR=\"$HOME/D\"\n  XDG_MUSIC_DIR=\"/srv/music/\"\n", "/srv/music")]
    [InlineData("#XDG_MUSIC_DIR=\"$HOME/Tunes\"\n", null)]
    [InlineData("XDG_MUSIC_DIR=\"$HOME/\"\n", null)]
    [InlineData("XDG_MUSIC_DIR=\"relative/x\"\n", null)]
    [InlineData("", null)]
    public void The_music_folder_comes_from_the_user_dirs_file(string file, string? expected)
    {
        Assert.Equal(expected, AppFacts.MusicDirFromUserDirs(file, "/home/u"));
    }

    [Theory]
    [InlineData(AppPlatform.LinuxPlayer, "/cfg", "/cfg/spindrop")]
    [InlineData(AppPlatform.LinuxPlayer, null, "/home/u/.config/spindrop")]
    [InlineData(AppPlatform.LinuxPlayer, "", "/home/u/.config/spindrop")]
    [InlineData(AppPlatform.LinuxPlayer, "rel/cfg", "/home/u/.config/spindrop")]
    [InlineData(AppPlatform.OSXPlayer, "/cfg", "/home/u/Library/Application Support/Spindrop")]
    public void The_default_data_folder_follows_the_platform(AppPlatform platform, string? xdgConfigHome, string expected)
    {
        // The lookup answers for one variable name only, so the "/cfg" case fails if Resolve asks
        // for another.
        var folder = DataFolder.Resolve(platform, name => name == "XDG_CONFIG_HOME" ? xdgConfigHome : null, "/home/u");
        Assert.Equal(expected, folder);
    }

    [Theory]
    [InlineData(AppPlatform.LinuxPlayer, "/cache", "/cache/spindrop")]
    [InlineData(AppPlatform.LinuxPlayer, null, "/home/u/.cache/spindrop")]
    [InlineData(AppPlatform.LinuxPlayer, "rel/cache", "/home/u/.cache/spindrop")]
    [InlineData(AppPlatform.OSXPlayer, "/cache", "/home/u/Library/Caches/Spindrop")]
    public void The_cache_folder_follows_the_platform_and_stays_apart_from_the_settings(AppPlatform platform, string? xdgCacheHome, string expected)
    {
        var folder = DataFolder.ResolveCache(platform, name => name == "XDG_CACHE_HOME" ? xdgCacheHome : null, "/home/u");
        Assert.Equal(expected, folder);
    }
}
