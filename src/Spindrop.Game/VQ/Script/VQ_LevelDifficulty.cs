namespace Spindrop.Game;

/// <summary>How the layer maps of a level are made.</summary>
public enum VQ_LevelDifficulty
{
    Demo = 0,
    Simple = 1,
}
