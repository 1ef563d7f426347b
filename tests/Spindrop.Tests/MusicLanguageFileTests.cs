/*
 * Holds the shipped language files to the public fields of LocaleStrings, and the English one also
 * to the texts of the built-in set.
 */
using System.Text.Json;
using ktz;

namespace Spindrop.Tests;

[Collection("EngineHost")]
public class MusicLanguageFileTests
{
    [Theory]
    [InlineData("English")]
    [InlineData("Russian")]
    [InlineData("German")]
    [InlineData("Spanish")]
    [InlineData("French")]
    public void Every_shipped_language_file_has_all_texts_and_no_others(string language)
    {
        using var host = new HeadlessHost();
        var text = ktzLocale.LoadFile("LocaleStrings_" + language + ".json");
        using var doc = JsonDocument.Parse(text);
        // Names and keys are both sorted ordinally, so the order in the file is free, while a
        // missing, extra or repeated key makes the lists differ.
        var keys = doc.RootElement.EnumerateObject().Select(static p => p.Name).Order(StringComparer.Ordinal).ToArray();
        var fields = typeof(LocaleStrings).GetFields().Select(static f => f.Name).Order(StringComparer.Ordinal).ToArray();
        // Adding or removing a text fails here until this count is changed too.
        Assert.Equal(25, fields.Length);
        Assert.Equal(fields, keys);
        Assert.All(doc.RootElement.EnumerateObject(), p => Assert.False(string.IsNullOrWhiteSpace(p.Value.GetString()), p.Name));

        // ErrorMsg is static and may hold an earlier message, so it is cleared before GetLocale is
        // judged by it.
        ktzLocale.ErrorMsg = "";
        ktzLocale.GetLocale(language);
        Assert.Equal("", ktzLocale.ErrorMsg);
    }

    [Fact]
    public void The_English_file_says_what_the_built_in_set_says()
    {
        using var host = new HeadlessHost();
        var file = ktzLocale.GetLocale("English");
        var builtIn = ktzLocaleEng.GetLocale();
        Assert.All(typeof(LocaleStrings).GetFields(), f => Assert.Equal(f.GetValue(builtIn), f.GetValue(file)));
    }
}
