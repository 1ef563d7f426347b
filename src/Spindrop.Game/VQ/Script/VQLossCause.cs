namespace Spindrop.Game;

/// <summary>Why the last level was lost; none after a victory or before any loss.</summary>
public enum VQLossCause
{
    none = 0,
    /// <summary>The whirl dropped below the finish layer.</summary>
    fell = 1,
    /// <summary>A floor, wall, tower or tornado drained the last of the power.</summary>
    power = 2,
    /// <summary>A bullet's hit drained the last of the power.</summary>
    shot = 3,
    /// <summary>The player ended the level from the menu.</summary>
    gaveUp = 4,
}
