namespace Spindrop.Engine;

/// <summary>What the frame needs of physics: one fixed step, then its callbacks (never during the solve).</summary>
public interface IPhysicsWorld
{
    void Simulate(float dt);

    void DispatchCallbacks();
}

/// <summary>No physics: steps do nothing. Used until a scene has a physics world.</summary>
public sealed class NullPhysicsWorld : IPhysicsWorld
{
    public void Simulate(float dt) { }

    public void DispatchCallbacks() { }
}
