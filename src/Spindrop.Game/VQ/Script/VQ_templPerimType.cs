/*
 * Perimeter choice in which an unset field reads as Free, not as NoChange.
 */
namespace Spindrop.Game;

public enum VQ_templPerimType
{
    Free = 0,
    GlassWall = 1,
    Wall = 2,
    RandomFree = 3,
    NoChange = 4,
}
