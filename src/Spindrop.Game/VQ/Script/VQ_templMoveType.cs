/*
 * Selects all, star only or tornado only; an unset field reads as All.
 */
namespace Spindrop.Game;

public enum VQ_templMoveType
{
    All = 0,
    StarOnly = 1,
    TornadoOnly = 2,
}
