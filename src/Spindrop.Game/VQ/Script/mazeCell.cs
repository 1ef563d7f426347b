namespace ktz;

/// <summary>
/// One maze cell with its four walls. Left faces higher x, Right lower x, Front higher y, Back lower y.
/// </summary>
public struct mazeCell
{
    public mazeCellType status;
    public bool isWallLeft;
    public bool isWallRidht;
    public bool isWallFront;
    public bool isWallBack;
}
