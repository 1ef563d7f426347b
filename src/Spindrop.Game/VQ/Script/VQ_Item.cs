namespace Spindrop.Game;

/// <summary>
/// What a course object is and what touching it pays: every floor, wall, bonus, tower, finish tile and projectile
/// carries one. The catalogue reads its type and reward values from the templates; the layer builder sets
/// <see cref="numLayer"/> and the patrol values after making the object.
/// </summary>
public class VQ_Item : Component
{
    /// <summary>Last number handed out to any item.</summary>
    public static long CounterItem { get; set; }
    /// <summary>This item's number; 0 until numbered.</summary>
    public long numItem;
    public VQItemType itemType = VQItemType.None;
    public VQBonusType bonusType = VQBonusType.None;
    /// <summary>Offset added to a standing object's cell position and patrol points, scene units.</summary>
    public Vector3 Pivote = Vector3.Zero;
    /// <summary>The live continuous contact effect.</summary>
    public SceneObject? CollisionParticleSystem;
    /// <summary>The live one-time contact effect.</summary>
    public SceneObject? CollisionParticleSystemOne;
    /// <summary>Game time at which the continuous effect was last refreshed, seconds.</summary>
    public float CollisionTime;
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
    /// <summary>Impact the item can still take, impulse units; 0 or below breaks it at the next contact.</summary>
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
    /// <summary>Effect shown where something lands on the item as hard as the landing sound asks (dust); removed after 2 s.</summary>
    public ObjectTemplate? LandingParticleSystemPrefab;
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
    public int curPatrolPos;
    /// <summary>Layer the item belongs to.</summary>
    public int numLayer;

    /// <summary>Seconds a continuous effect stays after the last contact step that refreshed it.</summary>
    private const float ContinuousEffectHold = 0.7f;
    /// <summary>Longest life of a continuous effect after the showing that scheduled its removal.</summary>
    private const float ContinuousEffectLife = 5f;
    private const float LandingEffectLife = 2f;

    // A course object of a cleared layer is made like new for the next one. Its renderer's materials and its
    // patrol points are the copy's own, not put back: an item whose play swaps or holds them is made anew instead.
    protected override bool Reusable => UseMaterial is null && PatrolPositions is null;

    // Back to a new item's values; the template's own are set again after this. The source found (or added) at the
    // start stays: the item does not start again. An effect still showing goes on its own timer, as after a destroy.
    protected override void OnReuse()
    {
        numItem = 0;
        itemType = VQItemType.None;
        bonusType = VQBonusType.None;
        Pivote = Vector3.Zero;
        CollisionParticleSystem = null;
        CollisionParticleSystemOne = null;
        CollisionTime = 0f;
        CollisionParticleSystemPrefab = null;
        CollisionParticleSystemPrefabOne = null;
        CollisionParticleSystemOneTime = 5f;
        isCollisionParticleSystemPivotOnPlayer = false;
        AddWhirPower = AddWhirPowerOne = AddWhirPowerOnBreak = 0f;
        AddScope = AddScopeOne = AddScopeOnBreak = 0;
        AddWhirPowerCharg = AddWhirPowerChargOne = 0;
        AddNumLife = AddNumLifeOne = 0;
        isDelCollaider = false;
        isBreaking = false;
        breakingHealth = 0f;
        CollisionAudioClip = CollisionAudioClipOne = NoBreakingAudioClip = LandingAudioClip = null;
        NoBreakingHealthAudioClip = 0f;
        LandingHealthAudioClip = 0f;
        LandingParticleSystemPrefab = null;
        ItemPowerRotate = Vector3.Zero;
        patrolSpeed = 0f;
        PatrolStartDeley = 0f;
        curPatrolPos = 0;
        numLayer = 0;
    }

    protected override void Start()
    {
        AS = GetComponent<AudioSource>();
        // A template that names a clip but carries no source still sounds: it gets a source of its own.
        if (AS is null && (CollisionAudioClip ?? CollisionAudioClipOne ?? LandingAudioClip ?? NoBreakingAudioClip) is not null)
            AS = SceneObject.AddComponent<AudioSource>();
        CheckContent();
    }

    protected override void Update()
    {
        if (AS is not null)
        {
            AS.Volume = VQGlbOptions.EffectsGain;
            AS.Mute = !VQGlbOptions.isAudioPlay;
        }

        if (LiveContinuous && Time.GameTime - CollisionTime > ContinuousEffectHold)
        {
            Scene.Destroy(CollisionParticleSystem);
            CollisionParticleSystem = null;
            if (VQGlbOptions.isAudioPlay && CollisionAudioClip is not null)
                AS?.Stop();
        }

        if (ItemPowerRotate.X != 0f || ItemPowerRotate.Y != 0f || ItemPowerRotate.Z != 0f)
            RotateItem();

        if (PatrolStartDeley > 0f)
            PatrolStartDeley -= Time.DeltaTime;
        if (PatrolStartDeley <= 0f && patrolSpeed > 0f && PatrolPositions is { Length: >= 2 } points)
        {
            if (curPatrolPos < 0 || curPatrolPos >= points.Length)
                curPatrolPos = 0;
            if (isOnPosition(points[curPatrolPos]))
                curPatrolPos = (curPatrolPos + 1) % points.Length;
            MoveToPosition(points[curPatrolPos]);
        }
    }

    /// <summary>The item's reaction to one contact step of the whirl or of a projectile: effects, sounds, breaking; the finish wins the level.</summary>
    public void DoCollision(Contact collision, Vector3 contactPoint)
    {
        ArgumentNullException.ThrowIfNull(collision);
        if (itemType == VQItemType.finish)
        {
            // Only the whirl itself wins: a stray projectile landing on the finish does not.
            if (collision.Collider.SceneObject == VQGlbOptions.CurPlayerGObj)
                VQGlbOptions.gameOwer(true);
            return;
        }

        if (CollisionParticleSystemPrefab is not null && !LiveContinuous)
            CollisionParticleSystem = CollisionParticleSystemPrefab.Instantiate(contactPoint, Quaternion.Identity);
        if (CollisionParticleSystemPrefabOne is not null)
        {
            if (!LiveOne)
                CollisionParticleSystemOne = CollisionParticleSystemPrefabOne.Instantiate(contactPoint, Quaternion.Identity);
            CollisionParticleSystemPrefabOne = null;
        }

        var now = Time.GameTime;
        if (LiveOne)
        {
            ShowEffect(CollisionParticleSystemOne!, contactPoint);
            Scene.Destroy(CollisionParticleSystemOne, CollisionParticleSystemOneTime);
            CollisionParticleSystemOne = null;
            CollisionTime = now - CollisionParticleSystemOneTime;
        }
        else if (LiveContinuous)
        {
            ShowEffect(CollisionParticleSystem!, contactPoint);
            Scene.Destroy(CollisionParticleSystem, ContinuousEffectLife);
            CollisionTime = now;
        }

        var soundOn = VQGlbOptions.isAudioPlay;
        if (CollisionAudioClipOne is not null)
        {
            if (soundOn)
                PlayClip(CollisionAudioClipOne);
            CollisionAudioClipOne = null;
        }
        else if (soundOn && CollisionAudioClip is not null)
        {
            PlayClip(CollisionAudioClip);
        }

        if (UseMaterial is not null && GetComponentInChildren<MeshRenderer>() is { } renderer)
            renderer.Materials = [UseMaterial];

        if (isDelCollaider && GetComponent<Collider>() is { } collider)
            collider.Enabled = false;

        var impulse = collision.Impulse;
        if (impulse.Y >= LandingHealthAudioClip)
        {
            if (soundOn && LandingAudioClip is not null)
                PlayClip(LandingAudioClip);
            // A hard landing shows as well as sounds; a plain roll (an impulse of about m·g·dt) stays below the threshold.
            if (LandingParticleSystemPrefab is not null && LandingHealthAudioClip > 0f)
            {
                var dust = LandingParticleSystemPrefab.Instantiate(contactPoint, Quaternion.Identity);
                ShowEffect(dust, contactPoint);
                Scene.Destroy(dust, LandingEffectLife);
            }
        }

        if (!isBreaking)
            return;
        if (breakingHealth > 0f)
        {
            var hit = impulse.Length();
            breakingHealth -= hit;
            if (breakingHealth < 0f)
            {
                breakingHealth = 0f;
                doBreak();
            }
            else if (hit >= NoBreakingHealthAudioClip && soundOn && NoBreakingAudioClip is not null)
            {
                PlayClip(NoBreakingAudioClip);
            }
        }
        else
        {
            doBreak();
        }
    }

    /// <summary>
    /// What one contact step of the whirl earns: the steady rewards and the one-time ones, which are zeroed here so that
    /// they are paid once. The power parts are as configured; the taker multiplies the positive ones by its charges.
    /// </summary>
    public Reward takeReward()
    {
        var reward = new Reward(VQGlbOptions.AddScore(AddScope, AddScopeOne), AddWhirPowerCharg + AddWhirPowerChargOne, AddWhirPower, AddWhirPowerOne,
            AddNumLife + AddNumLifeOne, AddNumLifeOne > 0);
        AddScopeOne = 0;
        AddWhirPowerChargOne = 0;
        AddWhirPowerOne = 0f;
        AddNumLifeOne = 0;
        return reward;
    }

    /// <summary>One contact step's earnings; <paramref name="LifeOnce"/>: a one-time life was among them.</summary>
    public readonly record struct Reward(int Scope, int WhirPowerCharg, float WhirPower, float WhirPowerOne, int NumLife, bool LifeOnce);

    /// <summary>Pays the break rewards, then the glass shatters or the object goes.</summary>
    public void doBreak()
    {
        VQGlbOptions.Scope = VQGlbOptions.AddScore(VQGlbOptions.Scope, AddScopeOnBreak);
        VQGlbOptions.WhirPower += AddWhirPowerOnBreak;
        if (GetComponent<VQ_GlassBreak>() is { } glass)
            glass.breakWindow();
        else
            Scene.Destroy(SceneObject);
    }

    /// <summary>One frame of the steady turn about the item's own axes.</summary>
    public void RotateItem() => Transform.Rotate(ItemPowerRotate * Time.DeltaTime);

    /// <summary>True when the item is within 1.0 of <paramref name="testPosition"/>.</summary>
    public bool isOnPosition(Vector3 testPosition) => Vector3.Distance(Transform.Position, testPosition) <= 1f;

    /// <summary>One frame of patrol: the share <c>patrolSpeed</c> × dt of the remaining distance.</summary>
    public void MoveToPosition(Vector3 newPosition)
    {
        var p = Transform.Position;
        Transform.Position = p + ((newPosition - p) * patrolSpeed * Time.DeltaTime);
    }

    /// <summary>Stops the contact sound and the continuous effect.</summary>
    public void stopCollision()
    {
        if (VQGlbOptions.isAudioPlay && CollisionAudioClip is not null)
            AS?.Stop();
        if (LiveContinuous)
        {
            foreach (var ps in CollisionParticleSystem!.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
                ps.Stop(withChildren: false);
            Scene.Destroy(CollisionParticleSystem);
        }
        CollisionParticleSystem = null;
    }

    /// <summary>Numbers the item and names its object after the number ("Wall1_ID7").</summary>
    public void resetNum()
    {
        CounterItem++;
        numItem = CounterItem;
        SceneObject.Name = NumberedName(SceneObject.Name, numItem);
    }

    /// <summary>The name cut before its first "_ID" (else its first "(Clone)") with "_ID" and the number; a name with neither stays.</summary>
    internal static string NumberedName(string name, long number)
    {
        var cut = name.IndexOf("_ID", StringComparison.Ordinal);
        if (cut < 0)
            cut = name.IndexOf("(Clone)", StringComparison.Ordinal);
        return cut < 0 ? name : name[..cut] + "_ID" + number.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private bool LiveContinuous => CollisionParticleSystem is { IsDestroyed: false };

    private bool LiveOne => CollisionParticleSystemOne is { IsDestroyed: false };

    private void PlayClip(AudioClip clip)
    {
        if (AS is null)
            return;
        AS.Volume = VQGlbOptions.EffectsGain;
        AS.PlayOneShot(clip);
    }

    private void ShowEffect(SceneObject effect, Vector3 contactPoint)
    {
        effect.Transform.Position = contactPoint;
        if (isCollisionParticleSystemPivotOnPlayer && VQGlbOptions.CurPlayerGObj is { IsDestroyed: false } whirl)
            effect.Transform.SetParent(whirl.Transform, worldPositionStays: true);
        effect.SetActive(true);
        if (effect.GetComponent<AudioSource>() is { } source)
        {
            source.Volume = VQGlbOptions.EffectsGain;
            source.Mute = !VQGlbOptions.isAudioPlay;
        }
        // A system already running (a continuous effect refreshed by the next contact step) keeps running rather
        // than bursting again in every step.
        foreach (var ps in effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            if (!ps.IsPlaying)
                ps.Play(withChildren: false);
        }
    }

    // Bad content must not stop play: the part that cannot work is left out, and named in one log line per
    // template however many copies of it the course holds.
    private void CheckContent()
    {
        var template = TowerParts.TemplateName(SceneObject);
        if (patrolSpeed > 0f && PatrolPositions is not { Length: >= 2 })
        {
            TowerParts.Report(this, nameof(PatrolPositions),
                $"{template}: a patrol needs two points or more, it has {PatrolPositions?.Length ?? 0}; the item stays where it is");
            patrolSpeed = 0f;
        }
    }
}
