/*
 * Supplies the English texts in two roles: returned whole when ktzLocale rejects a language name
 * or cannot read its file, and as the base that ktzLocale.Parse overwrites key by key.
 */
namespace ktz;

/// <summary>The built-in English texts: what the player shows when no language file can be read.</summary>
public static class ktzLocaleEng
{
    /// <summary>
    /// Builds a new object on each call because Parse writes a file's texts into it; a shared one
    /// would carry that language into later fallbacks. A field left out here would stay "".
    /// </summary>
    public static LocaleStrings GetLocale() => new()
    {
        Button_Play = "Play",
        Button_Play_pres = "Stop",
        Button_PlayAll = "Play",
        Button_PlayAll_pres = "Play",
        ChekBoxMenu = "Select",
        ChekBoxMenu_Sel = "DeSelect",
        Button_ReLoad_pres = "ReLoad",
        Button_ReLoad = "ReLoad",
        Button_Pause_pres = "Play",
        Button_Pause = "Pause",
        Button_Save_pres = "Save",
        Button_Save = "Save",
        Button_ViewExpand = "Expand music list",
        Button_ViewCollaps = "Collaps music list",
        Button_AllFolder = "Only root folders",
        Button_RootFolder = "All folders",
        Button_Prev = "Previos",
        Button_Prev_pres = "Previos",
        Button_Next = "Next",
        Button_Next_pres = "Next",
        Error_InFolder = "In Folders:'",
        Error_NoFile = " no music fails.",
        Error_InClip = "Error in clip:'",
        Error_Load = "Error in load:'",
        Error_NoLibrary = "{0} ({1}) is missing: {2} files cannot play.",
    };
}
