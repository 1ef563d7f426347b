namespace Spindrop.Game;

/// <summary>The windows that hold the game paused while they are open; any of them may be open with the others.</summary>
[Flags]
public enum VQPauseHolder
{
    none = 0,
    menu = 1,
    info = 2,
    musicPlayer = 4,
    settings = 8,
}
