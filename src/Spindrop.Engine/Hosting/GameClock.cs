namespace Spindrop.Engine;

/// <summary>
/// Frame time, the fixed physics step, scaled game time and unscaled time. A long stall (a breakpoint, a
/// blocking sound, a slow load) is clamped to <see cref="MaxDeltaTime"/> rather than replayed as a burst of steps.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private double _accumulator;
    private float _frameDelta;

    /// <summary>Length of one physics step in seconds of game time; 0.02 by default.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive number of seconds.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>The longest real frame the clock accepts, in seconds; longer frames are clamped to it.</summary>
    public float MaxDeltaTime { get; set; } = 0.1f;

    /// <summary>Global time scale: 0 pauses physics and scaled time (frame updates still run), 1 is real time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number, 0 or more.");
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds since the host started (game time).</summary>
    public double Time { get; private set; }

    /// <summary>Scaled game time at the current physics step.</summary>
    public double FixedTime { get; private set; }

    /// <summary>Real seconds since the host started, unaffected by the time scale (still clamped per frame).</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled length of this frame; inside a physics step, the step's length.</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _frameDelta;

    public float UnscaledDeltaTime { get; private set; }

    public bool InFixedStep { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>Advances one frame of <paramref name="realDeltaSeconds"/> and returns how many physics steps fall in it.</summary>
    public int BeginFrame(double realDeltaSeconds)
    {
        if (!double.IsFinite(realDeltaSeconds) || realDeltaSeconds < 0)
            realDeltaSeconds = 0;
        var dt = (float)Math.Min(realDeltaSeconds, MaxDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = dt;
        UnscaledTime += dt;
        _frameDelta = dt * _timeScale;
        Time += _frameDelta;
        _accumulator += _frameDelta;
        var steps = 0;
        // A tiny tolerance so that 0.02 s frames give exactly one step despite float sums.
        while (_accumulator + 1e-9 >= _fixedDeltaTime)
        {
            _accumulator -= _fixedDeltaTime;
            steps++;
        }
        if (_accumulator < 0)
            _accumulator = 0;
        return steps;
    }

    internal void BeginFixedStep()
    {
        InFixedStep = true;
        FixedTime += _fixedDeltaTime;
    }

    internal void EndFixedStep() => InFixedStep = false;
}
