namespace Spindrop.Game;

/// <summary>
/// The game's language: chosen once when the saved state loads (from the system language), it picks the dictionary
/// that answers every caption and information text.
/// </summary>
public static class VQLocale
{
    /// <summary>Current game language number (0 Russian, 1 English, 2 German, 3 Spanish, 4 French); −1 until set.</summary>
    public static int language { get; set; } = -1;

    private static VQDictionary? curDic;

    /// <summary>Sets the language; a negative number follows the system language. Only Russian has texts of its own.</summary>
    public static void setLanguage(int newLanguage)
    {
        if (newLanguage < 0)
            newLanguage = GetLangNumForLangCod();
        language = newLanguage;
        curDic = language == 0 ? new VQDictionaryRus() : new VQDictionaryEng();
        curDic.initDictionary();
        // The music player speaks the game's language.
        ktz.ktzLocale.setLocale(GetSystemLanguage());
        LanguageChanged?.Invoke();
    }

    /// <summary>Raised after every <see cref="setLanguage"/>, so texts already on screen can be put in the new language.</summary>
    public static event Action? LanguageChanged;

    /// <summary>The language number of the system language; any language without a number of its own gives English (1).</summary>
    public static int GetLangNumForLangCod() => Application.SystemLanguage switch
    {
        SystemLanguage.Russian => 0,
        SystemLanguage.German => 2,
        SystemLanguage.Spanish => 3,
        SystemLanguage.French => 4,
        _ => 1,
    };

    /// <summary>The system language that the current <see cref="language"/> stands for; English for any other number.</summary>
    public static SystemLanguage GetSystemLanguage() => language switch
    {
        0 => SystemLanguage.Russian,
        1 => SystemLanguage.English,
        2 => SystemLanguage.German,
        3 => SystemLanguage.Spanish,
        4 => SystemLanguage.French,
        _ => SystemLanguage.English,
    };

    public static string getUIButtonString(IDsUIButton IDString) => curDic!.getUIButtonString(IDString);

    public static string getInfoString(IDsInfo IDString) => curDic!.getInfoString(IDString);

    internal static void Reset()
    {
        language = -1;
        curDic = null;
        LanguageChanged = null;
    }
}
