namespace Spindrop.Engine;

/// <summary>Base of every collider shape. The physics world finds colliders through the scene.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports enter / stay / exit and pushes nothing.</summary>
    public bool IsTrigger;
}
