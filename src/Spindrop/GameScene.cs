namespace Spindrop;

/// <summary>The game's scene: which objects exist, which components they carry and their configured values.</summary>
public static class GameScene
{
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
    }
}
