using System.Globalization;

namespace Spindrop.Game;

/// <summary>The game's language choice.</summary>
public static class VQLocale
{
    /// <summary>Current game language number (0 Russian, 1 English, 2 German, 3 Spanish, 4 French); −1 until set.</summary>
    public static int language = -1;

    /// <summary>Sets the language; a negative number follows the system language.</summary>
    public static void setLanguage(int newLanguage)
    {
        if (newLanguage < 0)
            newLanguage = GetLangNumForLangCod();
        language = newLanguage;
    }

    public static int GetLangNumForLangCod() => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName switch
    {
        "ru" => 0,
        "de" => 2,
        "es" => 3,
        "fr" => 4,
        _ => 1,
    };

    internal static void Reset() => language = -1;
}
