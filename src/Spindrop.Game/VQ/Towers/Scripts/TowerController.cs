namespace Spindrop.Game;

/// <summary>A tower's aim and fire settings; the layer builder sets the watched object and the map's settings.</summary>
public class TowerController : Component
{
    /// <summary>Turns about the vertical axis (yaw).</summary>
    public Transform? towerHead;
    /// <summary>The barrel, turned in world space (pitch and yaw).</summary>
    public Transform? towerGun;
    /// <summary>The muzzle: bullets appear here and fly along its forward direction.</summary>
    public Transform? towerShootGun;
    public float m_visionRadius = 30f;
    /// <summary>Turning speed of head and gun, degrees per second.</summary>
    public float rotationSpeed = 90f;
    /// <summary>The bullet template; it needs a rigid body.</summary>
    public ObjectTemplate? Tbullet;
    /// <summary>Muzzle speed, units per second.</summary>
    public float TbulletSpeed = 40f;
    public bool allowFire = true;
    /// <summary>Seconds between shots.</summary>
    public float fireRate = 1f;
    /// <summary>The object to watch (the whirl).</summary>
    public SceneObject? Enemy;
    public Transform? target;
    public Vector3 prevTargetPosition;
    public bool isSetprevTargetPosition;
    public Vector3 targetSpeed;
    public float TbulletSpeedY;
    public float TbulletSpeedXZ;
    public float timeToTarget;
    /// <summary>Game time of the last shot; 0 = no interval running.</summary>
    public float fireTime = 0f;
    public Vector3 targetingPosition;
    public bool isSetTargetingPosition;
    public float sqrVisionRadius = 900f;

    /// <summary>Vision radius in scene units; writing keeps its square in step.</summary>
    public float visionRadius
    {
        get => m_visionRadius;
        set
        {
            m_visionRadius = value;
            sqrVisionRadius = value * value;
        }
    }
}
