namespace Spindrop.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Life => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// An emitter of small camera-facing sprites: a steady rate plus a burst when it starts, each particle flying
/// off in a cone around the object's up axis, growing or shrinking and changing colour over its life.
/// Particles live in world space, so moving the emitter leaves them behind. Runs on game time.
/// </summary>
public sealed class ParticleSystem : Component
{
    private static int _seedCounter = 1;

    // A stream of its own, apart from the host's seeded source: how many particles a frame spawns must not
    // shift the draws the game makes.
    private readonly EngineRandom _random = new(Interlocked.Increment(ref _seedCounter) * 7919);
    private Particle[] _particles = new Particle[16];
    private int _count;
    private float _emitDebt;
    private float _playTime;
    private bool _awakePlayed;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;

    /// <summary>Particles emitted at once each time the system starts playing.</summary>
    public int Burst;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime = 1f;

    /// <summary>Start speed in units per second, and how much it varies (0 to 1, as a fraction of it).</summary>
    public float Speed = 5f;

    public float SpeedVariation = 0.3f;

    /// <summary>Half-angle in degrees of the cone around the object's local <see cref="Direction"/>.</summary>
    public float Spread = 25f;

    /// <summary>Local direction the cone points to.</summary>
    public Vector3 Direction = Vector3.UnitY;

    /// <summary>Side of the sprite in units at birth and at death.</summary>
    public float StartSize = 0.5f;

    public float EndSize = 0.1f;

    public Color StartColor = Color.White;

    public Color EndColor = new(1f, 1f, 1f, 0f);

    /// <summary>How strongly gravity (9.81 units/s² down) pulls the particles; 0 for none.</summary>
    public float Gravity;

    /// <summary>Seconds a non-looping system emits for after it starts.</summary>
    public float Duration = 1f;

    public bool Loop = true;

    public bool PlayOnAwake = true;

    /// <summary>Most particles alive at once; more are not emitted.</summary>
    public int MaxParticles = 1000;

    /// <summary>Drawn with additive blending (sparks, glow) instead of alpha blending (dust, smoke).</summary>
    public bool Additive;

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or, without <see cref="Loop"/>, until the last particle is gone.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while new particles come out.</summary>
    public bool IsEmitting { get; private set; }

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Size of a particle at a point of its life (0 to 1).</summary>
    public float SizeAt(float life) => MathX.Lerp(StartSize, EndSize, life);

    public Color ColorAt(float life) => Color.Lerp(StartColor, EndColor, life);

    /// <summary>Makes it one the code fires itself: it starts only when told, spawns at no rate and does not loop.</summary>
    public void MakeOneShot()
    {
        PlayOnAwake = false;
        Loop = false;
        EmissionRate = 0f;
    }

    /// <summary>How its particles fly: seconds each lives, speed out along the cone, the cone's half-angle in degrees, the pull of gravity.</summary>
    public void SetFlight(float lifetime, float speed, float spread, float gravity = 0f)
    {
        Lifetime = lifetime;
        Speed = speed;
        Spread = spread;
        Gravity = gravity;
    }

    /// <summary>How its particles look from birth to death, and whether they add light to what is behind them.</summary>
    public void SetLook(float startSize, float endSize, Color startColor, Color endColor, bool additive)
    {
        StartSize = startSize;
        EndSize = endSize;
        StartColor = startColor;
        EndColor = endColor;
        Additive = additive;
    }

    /// <summary>Starts emitting (with the burst); with <paramref name="withChildren"/> the systems of the children too.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren))
            ps.PlaySelf();
    }

    /// <summary>Stops emitting; live particles fly on to the end of their life unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var ps in Systems(withChildren))
        {
            ps.IsEmitting = false;
            ps.IsPlaying = !clear && ps._count > 0;
            if (clear)
                ps._count = 0;
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var ps in Systems(withChildren))
            ps._count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || _count >= MaxParticles)
            return;
        var origin = Transform.Position;
        var axis = MathX.NormalizedOrZero(Vector3.Transform(Direction, Transform.Rotation));
        if (axis == Vector3.Zero)
            axis = Vector3.UnitY;
        // The cone is the same for every particle of this call: turn it once, not per particle.
        var toAxis = Rotation.FromToRotation(Vector3.UnitZ, axis);
        var cosSpread = MathF.Cos(Math.Clamp(Spread, 0f, 180f) * MathX.Deg2Rad);
        for (var i = 0; i < count && _count < MaxParticles; i++)
            Spawn(origin, toAxis, cosSpread);
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds (the frame update calls it with the frame's game time).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt))
            return;
        var gravity = new Vector3(0f, -9.81f * Gravity, 0f);
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var p = _particles[r];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
                continue;
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            _particles[w++] = p;
        }
        _count = w;

        if (IsEmitting)
        {
            _playTime += dt;
            var emitFor = dt;
            if (!Loop && _playTime >= Duration)
            {
                emitFor = MathF.Max(0f, dt - (_playTime - Duration));
                IsEmitting = false;
            }
            _emitDebt += MathF.Max(0f, EmissionRate) * emitFor;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
        if (!IsEmitting && _count == 0)
            IsPlaying = false;
    }

    protected internal override void Start()
    {
        if (PlayOnAwake && !_awakePlayed)
        {
            _awakePlayed = true;
            PlaySelf();
        }
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    protected internal override void OnEnable() => RenderWorld.Of(Scene).ParticleList.Add(this);

    protected internal override void OnDisable() => RenderWorld.Of(Scene).ParticleList.Remove(this);

    private void PlaySelf()
    {
        _awakePlayed = true;
        IsPlaying = true;
        IsEmitting = true;
        _playTime = 0f;
        _emitDebt = 0f;
        Emit(Math.Max(0, Burst));
    }

    private ParticleSystem[] Systems(bool withChildren) =>
        withChildren ? GetComponentsInChildren<ParticleSystem>(includeInactive: true) : [this];

    private void Spawn(Vector3 origin, Quaternion toAxis, float cosSpread)
    {
        if (_count == _particles.Length)
            Array.Resize(ref _particles, _particles.Length * 2);
        var dir = RandomInCone(toAxis, cosSpread);
        var speed = Speed * (1f + (SpeedVariation * (_random.Value() * 2f - 1f)));
        _particles[_count++] = new Particle { Position = origin, Velocity = dir * speed, Age = 0f, Lifetime = MathF.Max(0.001f, Lifetime) };
    }

    private Vector3 RandomInCone(Quaternion toAxis, float cosSpread)
    {
        // Uniform over the spherical cap: cos θ uniform in [cos α, 1].
        var z = 1f - (_random.Value() * (1f - cosSpread));
        var phi = _random.Value() * MathF.Tau;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        var local = new Vector3(s * MathF.Cos(phi), s * MathF.Sin(phi), z);
        return Vector3.Transform(local, toAxis);
    }
}
