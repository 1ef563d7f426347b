namespace Spindrop.Game;

/// <summary>Kind of course object; map cells, catalogue rows and items carry it.</summary>
public enum VQItemType
{
    None = 0,
    floor = 1,
    wall = 2,
    finish = 3,
    bonus = 4,
    bullet = 5,
}
