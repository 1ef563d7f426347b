/*
 * States for mazeCell.status; a default mazeCell starts as NONE, not UNVISIT, with no walls.
 */
namespace ktz;

public enum mazeCellType
{
    NONE = 0,
    CELL = 1,
    WALL = 2,
    GENVISITED = 3,
    UNVISIT = 4,
    VISIT = 5,
}
