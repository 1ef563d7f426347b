/*
 * Template kinds; Gate, Room and Labirint sit one higher than in VQ_templRegionFloor, so never
 * cast between them.
 */
namespace Spindrop.Game;

public enum VQ_templType
{
    Demo = 0,
    Gate = 1,
    Room = 2,
    Labirint = 3,
    Bonus = 4,
    Move = 5,
    Hole = 6,
    Tower = 7,
    Wall = 8,
    Finish = 9,
}
