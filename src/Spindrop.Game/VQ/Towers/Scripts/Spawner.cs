namespace Spindrop.Game;

/// <summary>Makes a capsule monster every <see cref="m_interval"/> seconds that walks to <see cref="m_moveTarget"/>. Starting it sets the time scale to 1.</summary>
public class Spawner : Component
{
    /// <summary>Seconds between monsters.</summary>
    public float m_interval = 3f;
    public SceneObject? m_moveTarget;
    public float m_lastSpawn = -1f;

    protected override void Start()
    {
        Time.TimeScale = 1f;
        m_lastSpawn = Time.GameTime;
    }

    protected override void Update()
    {
        var now = Time.GameTime;
        if (now <= m_lastSpawn + m_interval)
            return;
        var capsule = new SceneObject(Scene, "Capsule");
        capsule.Transform.Position = Transform.Position;
        capsule.AddComponent<MeshFilter>().Mesh = Scene.Host.Resources.Load<Mesh>("Meshes/Capsule");
        capsule.AddComponent<MeshRenderer>().Material = new Material { Name = "Monster" };
        capsule.AddComponent<CapsuleCollider>();
        capsule.AddComponent<RigidBody>().UseGravity = false;
        capsule.AddComponent<Monster>().m_moveTarget = m_moveTarget;
        m_lastSpawn = now;
    }
}
