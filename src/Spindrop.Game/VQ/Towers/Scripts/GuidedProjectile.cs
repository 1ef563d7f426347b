namespace Spindrop.Game;

/// <summary>Flies a fixed step per frame at its target monster and hurts the first monster it touches; goes when its target is gone.</summary>
public class GuidedProjectile : Component
{
    public SceneObject? m_target;
    /// <summary>Step per frame, scene units.</summary>
    public float m_speed = 0.2f;
    public int m_damage = 10;

    protected override void Update()
    {
        if (m_target is null || m_target.IsDestroyed)
        {
            Scene.Destroy(SceneObject);
            return;
        }
        Transform.Translate(Monster.StepTowards(m_target.Transform.Position - Transform.Position, m_speed), Space.World);
    }

    protected override void OnTriggerEnter(Collider other) => CannonProjectile.Hit(this, other, m_damage);
}
