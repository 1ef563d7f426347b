/*
 * Names five generation methods; Random is 1 here, not 2 as in VQ_templIOType.
 */
namespace Spindrop.Game;

public enum VQ_templGenMetod
{
    Simple = 0,
    Random = 1,
    Sinys = 2,
    LeftLine = 3,
    RightLine = 4,
}
