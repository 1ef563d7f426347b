/*
 * Free, glass or random choice; 2 means Random here but Wall in VQ_templPerimType.
 */
namespace Spindrop.Game;

public enum VQ_templIOType
{
    Free = 0,
    GlassWall = 1,
    Random = 2,
}
