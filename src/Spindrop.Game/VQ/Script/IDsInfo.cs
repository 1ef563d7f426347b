namespace Spindrop.Game;

/// <summary>Ids of the information texts of the game dictionaries.</summary>
public enum IDsInfo
{
    INF_UNONE = 0,
    INF_LEVEL = 1,
    GANEOVER_VICTORY = 2,
    GANEOVER_LOSE = 3,
    GANEOVER_LOSECONTINUE = 4,
}
