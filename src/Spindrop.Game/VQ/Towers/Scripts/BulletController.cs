namespace Spindrop.Game;

/// <summary>Removes its object as soon as any collider enters its trigger.</summary>
public class BulletController : Component
{
    protected override void OnTriggerEnter(Collider other) => Scene.Destroy(SceneObject);
}
