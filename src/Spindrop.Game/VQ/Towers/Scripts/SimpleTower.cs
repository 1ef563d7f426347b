namespace Spindrop.Game;

/// <summary>Fires a guided projectile from 1.5 units above itself at a monster in range, at most once per interval.</summary>
public class SimpleTower : Component
{
    /// <summary>Seconds between shots.</summary>
    public float m_shootInterval = 0.5f;
    public float m_range = 4f;
    public ObjectTemplate? m_projectilePrefab;
    public float m_lastShotTime = -0.5f;

    protected override void Update()
    {
        if (m_projectilePrefab is null)
            return;
        var now = Time.GameTime;
        if (now < m_lastShotTime + m_shootInterval || Monster.FirstInRange(Scene, Transform.Position, m_range) is not { } monster)
            return;
        var projectile = m_projectilePrefab.Instantiate(Scene, Transform.Position + (Vector3.UnitY * 1.5f), Quaternion.Identity);
        if (projectile.GetComponent<GuidedProjectile>() is { } guided)
            guided.m_target = monster.SceneObject;
        m_lastShotTime = now;
    }
}
