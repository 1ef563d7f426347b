namespace Spindrop.Game;

/// <summary>Kind of object standing on a cell.</summary>
public enum VQBonusType
{
    None = 0,
    Diamond = 1,
    Aple = 2,
    Oktaider = 3,
    Serdze = 4,
    Tornado = 5,
    Star = 6,
    Tower = 7,
}
