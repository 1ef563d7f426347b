namespace Spindrop.Game;

/// <summary>Fires a straight projectile from its shoot point when a monster is in range, at most once per interval.</summary>
public class CannonTower : Component
{
    /// <summary>Seconds between shots.</summary>
    public float m_shootInterval = 0.5f;
    public float m_range = 4f;
    public ObjectTemplate? m_projectilePrefab;
    public Transform? m_shootPoint;
    public float m_lastShotTime = -0.5f;

    protected override void Update()
    {
        if (m_projectilePrefab is null || m_shootPoint is null)
            return;
        var now = Time.GameTime;
        if (now < m_lastShotTime + m_shootInterval || Monster.FirstInRange(Scene, Transform.Position, m_range) is null)
            return;
        m_projectilePrefab.Instantiate(Scene, m_shootPoint.Position, m_shootPoint.Rotation);
        m_lastShotTime = now;
    }
}
