/*
 * Limits walls to one direction or leaves it random; unset means OnlyAlong.
 */
namespace Spindrop.Game;

public enum VQ_templWallDirect
{
    OnlyAlong = 0,
    OnlyAcross = 1,
    Random = 2,
}
