/*
 * Checks which texts, language number and system language the game ends up with, both when a
 * number is forced and when the system decides. VQLocale holds the current choice, setLanguage
 * changes it, and the text getters answer from the dictionary it selected. The first class forces
 * numbers or asks the dictionaries directly. The second starts a host with a given system language
 * for each case, because -1 tells setLanguage to look there.
 */
using System.Globalization;
using Spindrop.Game;

namespace Spindrop.Game.Tests.Texts;

public class VQLocaleTests : GameTest
{
    [Fact]
    public void Forced_language_numbers_pick_the_dictionary_whatever_the_system_says()
    {
        VQLocale.setLanguage(0);
        Assert.Equal((0, "Играть", SystemLanguage.Russian), (VQLocale.language, VQLocale.getUIButtonString(IDsUIButton.NEWGAME), VQLocale.GetSystemLanguage()));

        // A number with no dictionary of its own is kept as given, but texts and the reported
        // language fall back to English.
        VQLocale.setLanguage(7);
        Assert.Equal((7, "Play", SystemLanguage.English), (VQLocale.language, VQLocale.getUIButtonString(IDsUIButton.NEWGAME), VQLocale.GetSystemLanguage()));
    }

    /// <summary>
    /// No setLanguage call here: -1 stands for no choice yet, and the reported language must still
    /// be a usable one.
    /// </summary>
    [Fact]
    public void Before_any_choice_the_language_number_names_english()
    {
        Assert.Equal(-1, VQLocale.language);
        Assert.Equal(SystemLanguage.English, VQLocale.GetSystemLanguage());
    }

    /// <summary>
    /// Numbers are rounded, not cut: 37.6 gives 38% and 250.6 gives 251. Minutes and seconds are
    /// padded to two digits, so 2 and 5.2 read 02:05, while 100 minutes keep all three. Line breaks
    /// and the space after "LOSS!" are part of the expected text.
    /// </summary>
    public static TheoryData<string, IDsInfo, object[], string> EnglishAndRussianTexts => new()
    {
        { "en", IDsInfo.INF_LEVEL, [3, 250.4f, 4], "Level:3\nPower:250\nLives:4" },
        { "ru", IDsInfo.INF_LEVEL, [3, 250.6f, 4], "Уровень:3\nЭнергия:251\nЖизнь:4" },
        { "en", IDsInfo.GANEOVER_VICTORY, [2, 2f, 5f, 640, 311.2f, 5], "PASSED\nLevel:2\nTime: 02:05\nScore:640\nPower:311\nLives:5" },
        { "ru", IDsInfo.GANEOVER_VICTORY, [2, 2f, 5f, 640, 311.2f, 5], "ПРОЙДЕН\nУровень:2\nВремя:02:05\nОчки:640\nЭнергия:311\nЖизнь:5" },
        { "en", IDsInfo.GANEOVER_LOSE, [37.6f, 2f, 5.2f, 88.4f, 3], "LOSS!!\nPassed:38%\nTime:02:05\nPower:88\nLives:3" },
        { "ru", IDsInfo.GANEOVER_LOSE, [37.6f, 2f, 5.2f, 88.4f, 3], "ПРОВАЛ!!\nПройдено:38%\nВремя:02:05\nЭнергия:88\nЖизнь:3" },
        { "en", IDsInfo.GANEOVER_LOSECONTINUE, [100f, 100f, 0f, 0f, 1], "LOSS! \nPassed:100%\nTime:100:00\nPower:0\nLives:1" },
        { "ru", IDsInfo.GANEOVER_LOSECONTINUE, [0f, 0f, 59.7f, 1f, 2], "ПРОВАЛ! \nПройдено:0%\nВремя:00:60\nЭнергия:1\nЖизнь:2" },
        { "en", IDsInfo.INF_UNONE, [], "Unknown" },
        { "ru", IDsInfo.INF_UNONE, [], "Без названия." },
    };

    [Theory]
    [MemberData(nameof(EnglishAndRussianTexts))]
    public void Information_texts_format_character_for_character(string lang, IDsInfo id, object[] args, string expected)
    {
        VQLocale.setLanguage(lang == "ru" ? 0 : 1);
        // The invariant culture keeps the number format of the machine running the test out of the
        // result.
        Assert.Equal(expected, string.Format(CultureInfo.InvariantCulture, VQLocale.getInfoString(id), args));
    }

    [Theory]
    [InlineData(IDsUIButton.NEWGAME, "Play", "Играть")]
    [InlineData(IDsUIButton.OK, "Ok", "Да")]
    [InlineData(IDsUIButton.YES, "Yes", "Да")]
    [InlineData(IDsUIButton.CONTINUE, "Continue", "Продолжить")]
    [InlineData(IDsUIButton.OPTIONS, "Settings", "Настройки")]
    [InlineData(IDsUIButton.FEADBACK, "Share with a friends", "Поделиться с другом")]
    [InlineData(IDsUIButton.ADSREWARDADDLIFE, "Watch the video\n+1 life", "Просмотр видео\n+1 жизнь")]
    [InlineData(IDsUIButton.ADSREWARDADDPOWER, "Watch the video\n+300 Power", "Просмотр видео\n+300 Энерги")]
    public void Captions_come_by_id_past_the_unused_number_eight(IDsUIButton id, string english, string russian)
    {
        // Asks new dictionaries directly, so the result does not depend on the language currently
        // chosen in VQLocale.
        Assert.Equal(english, new VQDictionaryEng().getUIButtonString(id));
        Assert.Equal(russian, new VQDictionaryRus().getUIButtonString(id));
    }

    [Fact]
    public void Every_id_has_a_text_in_both_dictionaries()
    {
        VQDictionary[] dictionaries = [new VQDictionaryEng(), new VQDictionaryRus()];
        foreach (var d in dictionaries)
        {
            // Ids are taken from the enum itself, so a new id without a text in either language
            // fails here without a change to this test.
            Assert.All(Enum.GetValues<IDsInfo>(), id => Assert.False(string.IsNullOrEmpty(d.getInfoString(id))));
            Assert.All(Enum.GetValues<IDsUIButton>(), id => Assert.False(string.IsNullOrEmpty(d.getUIButtonString(id))));
        }
    }
}

/// <summary>
/// Not derived from GameTest, because the system language is fixed when a host is built and differs
/// from case to case.
/// </summary>
public class SystemLanguageTests
{
    /// <summary>
    /// German, Spanish and French have their own numbers and are passed on as such, yet show
    /// English texts. Languages without a number, here "uk" and "ja", become plain English, number
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("ru", 0, "Играть", SystemLanguage.Russian)]
    [InlineData("en", 1, "Play", SystemLanguage.English)]
    [InlineData("de", 2, "Play", SystemLanguage.German)]
    [InlineData("es", 3, "Play", SystemLanguage.Spanish)]
    [InlineData("fr", 4, "Play", SystemLanguage.French)]
    [InlineData("uk", 1, "Play", SystemLanguage.English)]
    [InlineData("ja", 1, "Play", SystemLanguage.English)]
    public void The_system_language_chooses_the_number_texts_and_music_language(string system, int number, string play, SystemLanguage passedOn)
    {
        using var t = new Host(system);
        VQLocale.setLanguage(-1);
        Assert.Equal((number, play, passedOn), (VQLocale.language, VQLocale.getUIButtonString(IDsUIButton.PLAY), VQLocale.GetSystemLanguage()));
    }

    [Fact]
    public void Loading_the_saved_state_follows_the_system_not_the_stored_language()
    {
        using var t = new Host("ru");
        // Stored after the host exists and before loading, so the saved 1 is there to be read. The
        // result 0 shows that the Russian system wins.
        Prefs.SetInt("language", 1);
        VQGlbOptions.LoadGameOne();
        Assert.Equal(0, VQLocale.language);
    }

    /// <summary>
    /// Makes the abstract setup creatable inside a test with a chosen language; the using
    /// statements above tear it down at the end of each case.
    /// </summary>
    private sealed class Host(string language) : GameTest(language: language);
}
