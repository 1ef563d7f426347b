/*
 * Tells breakable walls from unbreakable or random ones; unset means Break.
 */
namespace Spindrop.Game;

public enum VQ_templWallMaterial
{
    Break = 0,
    NoBreak = 1,
    Random = 2,
}
