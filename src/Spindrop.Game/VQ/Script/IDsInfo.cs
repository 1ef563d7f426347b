namespace Spindrop.Game;

/// <summary>Ids of the information texts of the game dictionaries.</summary>
public enum IDsInfo
{
    INF_UNONE = 0,
    INF_LEVEL = 1,
    GANEOVER_VICTORY = 2,
    GANEOVER_LOSE = 3,
    GANEOVER_LOSECONTINUE = 4,
    LOSS_FELL = 5,
    LOSS_POWER = 6,
    LOSS_SHOT = 7,
    LOSS_GAVEUP = 8,
    LOSS_CONTINUE_COST = 9,
    LOSS_START_AGAIN = 10,
    RECORD_BEST = 11,
    RECORD_NEW = 12,
    NEXT_LEVEL = 13,
    COURSE_CODE = 14,
}
