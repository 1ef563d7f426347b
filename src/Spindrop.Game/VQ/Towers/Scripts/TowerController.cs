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
    /// <summary>Flares at the muzzle at every shot (with the systems of its children); none shows no flash.</summary>
    public ParticleSystem? muzzleFlash;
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
    public float fireTime;
    public Vector3 targetingPosition;
    public bool isSetTargetingPosition;
    public float sqrVisionRadius = 900f;
    /// <summary>The tower's own audio source when a clip is set on it: plays the shot.</summary>
    public AudioSource? AS;

    /// <summary>The physics layer the search without a watched object leaves out.</summary>
    public const int IgnoredLayer = 8;
    /// <summary>Seconds a bullet lives.</summary>
    public const float BulletLifetime = 5f;
    /// <summary>The gun fires when its heading is within this many degrees of the aim point.</summary>
    public const double FireAngleDegrees = 0.01;
    private const int AimRounds = 12;

    // Set when the bullet template turned out to have no rigid body: the tower aims but cannot fire.
    private bool _noBulletBody;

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

    protected override void Start()
    {
        AS = GetComponent<AudioSource>() is { Clip: not null } source ? source : null;
        sqrVisionRadius = m_visionRadius * m_visionRadius;
        if (towerHead is null)
            TowerParts.Missing(this, "head (towerHead)", "its gun turns to the target alone");
        if (towerGun is null)
            TowerParts.Missing(this, "gun (towerGun)", "it aims and fires along its head");
        if (towerShootGun is null)
            TowerParts.Missing(this, "muzzle (towerShootGun)", "bullets leave from its gun");
        if (Tbullet is null)
            TowerParts.Missing(this, "bullet template (Tbullet)", "it aims but does not fire");
    }

    protected override void Update()
    {
        // A paused game has no frame time, and no speed can be told from it: the tower holds still and keeps its last sighting.
        if (Time.DeltaTime <= 0f)
            return;
        FindEnemy();
        if (target is not null && isSetprevTargetPosition)
            Atack();
        var now = Time.GameTime;
        if (fireTime != 0f && now - fireTime >= fireRate)
        {
            fireTime = 0f;
            allowFire = true;
        }
        if (target is not null)
        {
            prevTargetPosition = target.Position;
            isSetprevTargetPosition = true;
        }
        else
        {
            isSetprevTargetPosition = false;
        }
    }

    /// <summary>Chooses this frame's target: the watched object when it is strictly inside the vision radius, else the nearest collider found.</summary>
    public void FindEnemy()
    {
        var here = Transform.Position;
        if (Enemy is not null)
        {
            target = !Enemy.IsDestroyed && Vector3.DistanceSquared(here, Enemy.Transform.Position) < sqrVisionRadius ? Enemy.Transform : null;
            return;
        }
        target = null;
        var world = PhysicsWorld.Of(Scene);
        var best = sqrVisionRadius;
        foreach (var collider in world.OverlapSphere(here, m_visionRadius, ~(1 << IgnoredLayer)))
        {
            var t = collider.Transform;
            // The tower's own colliders are always nearest; it must not take itself for a target.
            if (t == Transform || t.IsChildOf(Transform))
                continue;
            var d = Vector3.DistanceSquared(here, t.Position);
            if (d < best)
            {
                best = d;
                target = t;
            }
        }
    }

    /// <summary>Predicts where a bullet fired now meets the target, with an allowance for its drop; clears <see cref="isSetTargetingPosition"/> when no horizontal speed is left.</summary>
    public void CalculateAim()
    {
        if (target is null)
        {
            isSetTargetingPosition = false;
            return;
        }
        var aimed = target.Position;
        var muzzle = Muzzle.Position;
        targetingPosition = aimed;
        TbulletSpeedY = 0f;
        TbulletSpeedXZ = 0f;
        timeToTarget = 0f;
        var g = PhysicsWorld.Of(Scene).Gravity.Length();
        var dt = Time.DeltaTime;
        targetSpeed = dt > 0f ? (aimed - prevTargetPosition) / dt : Vector3.Zero;
        for (var round = 0; round < AimRounds; round++)
        {
            var s = (TbulletSpeed * TbulletSpeed) - (TbulletSpeedY * TbulletSpeedY);
            if (s <= 0f)
            {
                isSetTargetingPosition = false;
                return;
            }
            TbulletSpeedXZ = MathF.Sqrt(s);
            var dx = targetingPosition.X - muzzle.X;
            var dz = targetingPosition.Z - muzzle.Z;
            var t = MathF.Sqrt((dx * dx) + (dz * dz)) / TbulletSpeedXZ;
            timeToTarget = t;
            TbulletSpeedY = 0.5f * g * t * t;
            targetingPosition = aimed + (targetSpeed * t);
            isSetTargetingPosition = true;
        }
    }

    /// <summary>Turns the head and the gun towards the aim point, at most <see cref="rotationSpeed"/> degrees a second, and fires when aligned.</summary>
    public void Atack()
    {
        CalculateAim();
        if (!isSetTargetingPosition)
            return;
        var maxTurn = rotationSpeed * Time.DeltaTime;
        if (towerHead is { } head)
        {
            var h = head.Position;
            var q = Rotation.LookRotation(new Vector3(targetingPosition.X - h.X, 0f, targetingPosition.Z - h.Z), Vector3.UnitY);
            // q is a world rotation; the head turns in its parent's frame, which is the world's for an unturned tower.
            if (head.Parent is { } parent)
                q = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            head.LocalRotation = Rotation.RotateTowards(head.LocalRotation, q, maxTurn);
        }
        if (towerGun is { } gun)
        {
            var m = Muzzle.Position;
            var d = Vector3.Distance(m, targetingPosition);
            // The gun keeps the heading the head gave the muzzle; a tower without a head turns its gun to the target itself.
            var f = towerHead is null ? HorizontalTowards(gun.Position, targetingPosition) : Muzzle.Forward;
            var q2 = Rotation.LookRotation(new Vector3(d * f.X, targetingPosition.Y - m.Y + (TbulletSpeedY * timeToTarget), d * f.Z), Vector3.UnitY);
            gun.Rotation = Rotation.RotateTowards(gun.Rotation, q2, maxTurn);
        }
        if (!allowFire)
            return;
        var barrel = Barrel;
        var g = barrel.Position;
        var fwd = barrel.Forward;
        double ax = fwd.X, az = fwd.Z;
        double bx = targetingPosition.X - g.X, bz = targetingPosition.Z - g.Z;
        var root = Math.Sqrt(((ax * ax) + (az * az)) * ((bx * bx) + (bz * bz)));
        if (root < 1e-15)
        {
            Fire();
            return;
        }
        // In doubles: a hundredth of a degree is below what a float cosine can tell from 1.
        var angle = Math.Acos(Math.Clamp(((ax * bx) + (az * bz)) / root, -1.0, 1.0)) * (180.0 / Math.PI);
        if (angle < FireAngleDegrees)
            Fire();
    }

    /// <summary>Makes one bullet at the muzzle, sends it along the muzzle's forward direction at <see cref="TbulletSpeed"/>, and removes it after 5 seconds.</summary>
    public void Fire()
    {
        if (Tbullet is null || _noBulletBody)
            return;
        allowFire = false;
        var muzzle = Muzzle;
        var templateForward = Vector3.Transform(Vector3.UnitZ, Tbullet.Rotation);
        var bullet = Tbullet.Instantiate(Scene, muzzle.Position, Rotation.FromToRotation(templateForward, Barrel.Forward));
        if (bullet.GetComponent<RigidBody>() is not { } body)
        {
            _noBulletBody = true;
            Scene.DestroyImmediate(bullet);
            TowerParts.Report(this, "bullet body",
                $"bullet template '{Tbullet.Path}' of tower template '{TowerParts.TemplateName(SceneObject)}' has no rigid body: the tower aims but does not fire");
            return;
        }
        body.Velocity = muzzle.Forward * TbulletSpeed;
        Scene.Destroy(bullet, BulletLifetime);
        // 0 means no interval running, so a shot at the very start of game time must not read as none.
        var now = Time.GameTime;
        fireTime = now != 0f ? now : float.Epsilon;
        // Play restarts the clip when the last shot still sounds.
        AS?.Play();
        muzzleFlash?.Play();
        var p = muzzle.Position;
        var v = body.Velocity;
        Log.Debug(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{Name}: bullet fired from ({p.X:F1}, {p.Y:F1}, {p.Z:F1}) at ({v.X:F1}, {v.Y:F1}, {v.Z:F1}), aim ({targetingPosition.X:F1}, {targetingPosition.Y:F1}, {targetingPosition.Z:F1}), flight {timeToTarget:F2} s"));
    }

    private static Vector3 HorizontalTowards(Vector3 from, Vector3 to)
    {
        var d = new Vector3(to.X - from.X, 0f, to.Z - from.Z);
        var length = d.Length();
        return length > 1e-6f ? d / length : Vector3.UnitZ;
    }

    // Missing parts fall back on the next part that exists, down to the tower itself.
    private Transform Muzzle => towerShootGun ?? towerGun ?? towerHead ?? Transform;

    private Transform Barrel => towerGun ?? towerShootGun ?? towerHead ?? Transform;
}
