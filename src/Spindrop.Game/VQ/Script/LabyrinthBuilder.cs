namespace ktz;

/// <summary>
/// Builds a perfect maze (every two cells joined by exactly one path) by a randomised depth-first search.
/// The maze is addressed maze[y, x]: height rows, width columns.
/// </summary>
public class LabyrinthBuilder
{
    /// <summary>
    /// A maze of <paramref name="height"/> × <paramref name="width"/> cells whose search starts at column
    /// <paramref name="startPozX"/> of row 0. An empty size gives an empty maze; a start column outside the
    /// width is brought to the nearest edge.
    /// </summary>
    public mazeCell[,] make(int height, int width, int startPozX)
    {
        var maze = new mazeCell[Math.Max(height, 0), Math.Max(width, 0)];
        if (height < 1 || width < 1)
            return maze;

        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                maze[y, x] = new mazeCell
                {
                    status = mazeCellType.UNVISIT,
                    isWallLeft = true,
                    isWallRidht = true,
                    isWallFront = true,
                    isWallBack = true,
                };
            }
        }

        var current = new cell(Math.Clamp(startPozX, 0, width - 1), 0);
        maze[current.y, current.x].status = mazeCellType.VISIT;
        var stack = new Stack<cell>();
        var unVisit = new List<cell>(4);
        getNeighbours(width, height, maze, current, unVisit);
        while (true)
        {
            if (unVisit.Count > 0)
            {
                var next = unVisit[Rand.Range(0, unVisit.Count)];
                stack.Push(current);
                removeWall(current, next, maze);
                maze[next.y, next.x].status = mazeCellType.VISIT;
                current = next;
            }
            else if (stack.Count > 0)
            {
                current = stack.Pop();
            }
            else
            {
                break;
            }
            getNeighbours(width, height, maze, current, unVisit);
        }

        // Each inner wall is kept once: across the travel as Front of the lower row, along it as Left of the
        // lower column; only row 0 keeps back walls and column 0 right walls.
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                if (y > 0)
                    maze[y, x].isWallBack = false;
                if (x > 0)
                    maze[y, x].isWallRidht = false;
            }
        }
        return maze;
    }

    private static void getNeighbours(int width, int height, mazeCell[,] maze, cell curCell, List<cell> UnVisitList)
    {
        UnVisitList.Clear();
        TryAdd(curCell.x, curCell.y - 1);
        TryAdd(curCell.x + 1, curCell.y);
        TryAdd(curCell.x, curCell.y + 1);
        TryAdd(curCell.x - 1, curCell.y);

        void TryAdd(int x, int y)
        {
            if (x >= 0 && x < width && y >= 0 && y < height && maze[y, x].status == mazeCellType.UNVISIT)
                UnVisitList.Add(new cell(x, y));
        }
    }

    private static void removeWall(cell first, cell second, mazeCell[,] maze)
    {
        if (first.x == second.x)
        {
            var (low, high) = first.y < second.y ? (first, second) : (second, first);
            maze[low.y, low.x].isWallFront = false;
            maze[high.y, high.x].isWallBack = false;
        }
        else if (first.y == second.y)
        {
            var (low, high) = first.x < second.x ? (first, second) : (second, first);
            maze[low.y, low.x].isWallLeft = false;
            maze[high.y, high.x].isWallRidht = false;
        }
    }
}
