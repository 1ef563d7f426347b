/*
 * Checks which characters the system font is asked to cover and that the font search yields a
 * usable single file.
 */
namespace Spindrop.Engine.Raylib.Tests;

public sealed class FontTests
{
    [Fact]
    public void The_font_covers_latin_cyrillic_and_the_punctuation_of_the_texts()
    {
        var set = SystemFont.Codepoints().ToHashSet();

        foreach (var ch in "Aa Zz 09 !? Ёё Йй Яя Щщ — « » … №")
            Assert.Contains((int)ch, set);
    }

    [Fact]
    public void A_font_found_on_the_system_is_a_single_font_file_that_exists()
    {
        // Null means the search found no font, so the test passes without checking anything on
        // such a machine.
        var file = SystemFont.Find();
        if (file is null)
            return;

        Assert.True(File.Exists(file));
        Assert.True(SystemFont.IsSingleFontFile(file));
        Assert.False(SystemFont.IsSingleFontFile("/usr/share/fonts/x/NotoSansCJK.ttc"));
    }
}
