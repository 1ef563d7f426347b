namespace Spindrop.Game;

/// <summary>Flies straight ahead a fixed step per frame and hurts the first monster it touches.</summary>
public class CannonProjectile : Component
{
    /// <summary>Step per frame, scene units.</summary>
    public float m_speed = 0.2f;
    public int m_damage = 10;

    // Its own z axis is its forward direction: one step along it, whichever way the projectile is turned.
    protected override void Update() => Transform.Translate(Vector3.UnitZ * m_speed, Space.Self);

    protected override void OnTriggerEnter(Collider other) => Hit(this, other, m_damage);

    /// <summary>A projectile's hit: a monster loses <paramref name="damage"/> hit points (and goes at 0 or less) and the projectile goes; anything else is ignored.</summary>
    internal static void Hit(Component projectile, Collider other, int damage)
    {
        if (projectile.IsDestroyed || other.SceneObject.GetComponent<Monster>() is not { } monster)
            return;
        monster.m_hp -= damage;
        if (monster.m_hp <= 0)
            projectile.Scene.Destroy(monster.SceneObject);
        projectile.Scene.Destroy(projectile.SceneObject);
    }
}
