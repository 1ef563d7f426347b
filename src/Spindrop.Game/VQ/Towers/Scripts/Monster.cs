namespace Spindrop.Game;

/// <summary>Walks towards its target a fixed step per frame and goes when it gets there; projectiles wear down its hit points.</summary>
public class Monster : Component
{
    public SceneObject? m_moveTarget;
    /// <summary>Step per frame, scene units.</summary>
    public float m_speed = 0.1f;
    public int m_maxHP = 30;
    public float m_reachDistance = 0.3f;
    public int m_hp;

    /// <summary>Distance at which the monster counts as arrived.</summary>
    public const float ArriveDistance = 0.3f;

    protected override void Start() => m_hp = m_maxHP;

    protected override void Update()
    {
        if (m_moveTarget is null || m_moveTarget.IsDestroyed)
            return;
        var to = m_moveTarget.Transform.Position - Transform.Position;
        if (to.Length() <= ArriveDistance)
        {
            Scene.Destroy(SceneObject);
            return;
        }
        // The way to the target is a world direction: a turned monster still walks to it.
        Transform.Translate(StepTowards(to, m_speed), Space.World);
    }

    /// <summary>The first monster in the scene within <paramref name="range"/> of <paramref name="from"/>, or null.</summary>
    public static Monster? FirstInRange(Scene scene, Vector3 from, float range)
    {
        ArgumentNullException.ThrowIfNull(scene);
        foreach (var monster in scene.FindObjectsOfType<Monster>())
        {
            if (Vector3.Distance(from, monster.Transform.Position) <= range)
                return monster;
        }
        return null;
    }

    /// <summary><paramref name="to"/> shortened to <paramref name="speed"/> when longer; a vector under 0.00001 counts as zero.</summary>
    public static Vector3 StepTowards(Vector3 to, float speed)
    {
        var length = to.Length();
        if (length <= speed)
            return to;
        return length < 1e-5f ? Vector3.Zero : to / length * speed;
    }
}
