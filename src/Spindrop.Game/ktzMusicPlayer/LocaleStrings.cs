namespace ktz;

/// <summary>The music player's 25 texts; the field names are the keys of a language file.</summary>
public class LocaleStrings
{
    public string Button_Play = "";
    public string Button_Play_pres = "";
    public string Button_PlayAll = "";
    public string Button_PlayAll_pres = "";
    public string ChekBoxMenu = "";
    public string ChekBoxMenu_Sel = "";
    public string Button_ReLoad_pres = "";
    public string Button_ReLoad = "";
    public string Button_Pause_pres = "";
    public string Button_Pause = "";
    public string Button_Save_pres = "";
    public string Button_Save = "";
    public string Button_ViewExpand = "";
    public string Button_ViewCollaps = "";
    public string Button_AllFolder = "";
    public string Button_RootFolder = "";
    public string Button_Prev = "";
    public string Button_Prev_pres = "";
    public string Button_Next = "";
    public string Button_Next_pres = "";
    /// <summary>
    /// Opens the empty-library message; the window appends the scanned folders and then
    /// Error_NoFile.
    /// </summary>
    public string Error_InFolder = "";
    public string Error_NoFile = "";
    public string Error_InClip = "";
    public string Error_Load = "";

    /// <summary>A decoder's library is missing: {0} its name, {1} the file looked for, {2} the formats it would bring.</summary>
    public string Error_NoLibrary = "";
}
