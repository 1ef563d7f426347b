/*
 * Serves the English texts from two static arrays, using the numeric value of an id as the array
 * index. Entry order is therefore the contract with the id enums: inserting or moving a text
 * shifts each later one onto the wrong id.
 */
namespace Spindrop.Game;

/// <summary>The game's texts in English: information texts are composite format strings filled by the middle panel.</summary>
public class VQDictionaryEng : VQDictionary
{
    /// <summary>
    /// Position is the id, 0 to 14. In the time items a minute of 3 and a second of 7 give 03:07.
    /// </summary>
    private static readonly string[] InfoStrings =
    [
        "Unknown",
        "Level:{0}\nPower:{1:f0}\nLives:{2}",
        "PASSED\nLevel:{0}\nTime: {1,2:00}:{2,2:00}\nScore:{3}\nPower:{4:f0}\nLives:{5}",
        "LOSS!!\nPassed:{0:f0}%\nTime:{1,2:00}:{2,2:00}\nPower:{3:f0}\nLives:{4}",
        "LOSS! \nPassed:{0:f0}%\nTime:{1,2:00}:{2,2:00}\nPower:{3:f0}\nLives:{4}",
        "fell off the course",
        "out of power",
        "shot down",
        "gave up",
        "Continue: back to the last checkpoint for one life",
        "No life or checkpoint left: Play starts the level again",
        "Best {0,2:00}:{1,2:00}",
        "New best!",
        "Next: level {0}",
        "Course {0}",
    ];

    // Indexed by the caption's id; id 8 has no caption.
    private static readonly string[] UIButtonStrings =
    [
        "Play",
        "Ok",
        "Yes",
        "No",
        "Cancel",
        "Continue",
        "Main menu",
        "Play",
        "",
        "Settings",
        "Help",
        "Exit",
        "Back",
        "Open",
        "Delete",
        "Other application",
        "Share with a friends",
        "Watch the video\n+1 life",
        "Watch the video\n+300 Power",
    ];

    /// <summary>
    /// Nothing to do: the static initializers fill both tables before any lookup.
    /// </summary>
    public void initDictionary()
    {
    }

    /// <summary>
    /// Returns the template with its format items unfilled; an id past the table throws
    /// IndexOutOfRangeException.
    /// </summary>
    public string getInfoString(IDsInfo IDString) => InfoStrings[(int)IDString];

    public string getUIButtonString(IDsUIButton IDString) => UIButtonStrings[(int)IDString];
}
