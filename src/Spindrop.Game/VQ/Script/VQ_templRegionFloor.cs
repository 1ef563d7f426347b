namespace Spindrop.Game;

/// <summary>The kind of template that fills a region of a layer.</summary>
public enum VQ_templRegionFloor
{
    Gate = 0,
    Room = 1,
    Labirint = 2,
}
