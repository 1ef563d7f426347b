namespace Spindrop.Game;

/// <summary>
/// What a course object is and what touching it pays: every floor, wall, bonus, tower, finish tile and projectile
/// carries one. The catalogue reads its type and reward values from the templates; the layer builder sets
/// <see cref="numLayer"/> and the patrol values after making the object.
/// </summary>
public class VQ_Item : Component
{
    /// <summary>Last number handed out to any item.</summary>
    public static long CounterItem = 0;
    /// <summary>This item's number; 0 until numbered.</summary>
    public long numItem = 0;
    public VQItemType itemType = VQItemType.None;
    public VQBonusType bonusType = VQBonusType.None;
    /// <summary>Offset added to a standing object's cell position and patrol points, scene units.</summary>
    public Vector3 Pivote = Vector3.Zero;
    /// <summary>The live continuous contact effect.</summary>
    public SceneObject? CollisionParticleSystem;
    /// <summary>The live one-time contact effect.</summary>
    public SceneObject? CollisionParticleSystemOne;
    /// <summary>Game time at which the continuous effect was last refreshed, seconds.</summary>
    public float CollisionTime = 0f;
    /// <summary>Template of the continuous contact effect.</summary>
    public ObjectTemplate? CollisionParticleSystemPrefab;
    /// <summary>Template of the one-time contact effect; used up at its first showing.</summary>
    public ObjectTemplate? CollisionParticleSystemPrefabOne;
    /// <summary>Lifetime of the one-time effect, seconds.</summary>
    public float CollisionParticleSystemOneTime = 5f;
    public bool isCollisionParticleSystemPivotOnPlayer;
    /// <summary>Power paid in every contact step (times the charges when positive).</summary>
    public float AddWhirPower;
    /// <summary>Power paid once (times the charges when positive).</summary>
    public float AddWhirPowerOne;
    public float AddWhirPowerOnBreak;
    public int AddScope;
    public int AddScopeOne;
    public int AddScopeOnBreak;
    public int AddWhirPowerCharg;
    public int AddWhirPowerChargOne;
    public int AddNumLife;
    public int AddNumLifeOne;
    /// <summary>Switch the collider off at the first contact.</summary>
    public bool isDelCollaider;
    /// <summary>Breaks under accumulated impact (glass).</summary>
    public bool isBreaking;
    /// <summary>Impact the item can still take, impulse units.</summary>
    public float breakingHealth;
    /// <summary>Played at every contact.</summary>
    public AudioClip? CollisionAudioClip;
    /// <summary>Played at the first contact only, then cleared.</summary>
    public AudioClip? CollisionAudioClipOne;
    /// <summary>Impulse threshold of the no-break sound (a number, not a clip).</summary>
    public float NoBreakingHealthAudioClip;
    /// <summary>Played when a breakable item takes a hit without breaking.</summary>
    public AudioClip? NoBreakingAudioClip;
    /// <summary>Upward impulse threshold of the landing sound (a number, not a clip).</summary>
    public float LandingHealthAudioClip;
    /// <summary>Played when something lands on the item hard enough.</summary>
    public AudioClip? LandingAudioClip;
    /// <summary>The item's own audio source when a clip is set on it; found at run time.</summary>
    public AudioSource? AS;
    /// <summary>Material shown after a contact.</summary>
    public Material? UseMaterial;
    /// <summary>Steady turn about the item's own axes, degrees per second.</summary>
    public Vector3 ItemPowerRotate = Vector3.Zero;
    /// <summary>Share of the remaining distance per second; 0 = no patrol.</summary>
    public float patrolSpeed;
    /// <summary>Patrol points, world positions, visited in order and round again.</summary>
    public Vector3[]? PatrolPositions;
    /// <summary>Seconds before patrolling begins.</summary>
    public float PatrolStartDeley;
    public int curPatrolPos = 0;
    /// <summary>Layer the item belongs to.</summary>
    public int numLayer;
}
