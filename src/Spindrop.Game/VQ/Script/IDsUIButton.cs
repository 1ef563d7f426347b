namespace Spindrop.Game;

/// <summary>Ids of the button captions of the game dictionaries. Number 8 is not used.</summary>
public enum IDsUIButton
{
    NEWGAME = 0,
    OK = 1,
    YES = 2,
    NO = 3,
    CANCEL = 4,
    CONTINUE = 5,
    MAINMENU = 6,
    PLAY = 7,
    OPTIONS = 9,
    HELP = 10,
    EXIT = 11,
    BACK = 12,
    OPEN = 13,
    DEL = 14,
    ESHOP = 15,
    FEADBACK = 16,
    ADSREWARDADDLIFE = 17,
    ADSREWARDADDPOWER = 18,
}
