/*
 * Supplies the component and value types that template tests fill from prefabs and then inspect.
 * The components record what happened to them: the tower copies its fields at wake, the tile
 * counts its hooks, and several write to the shared WakeLog.
 */
namespace Spindrop.Engine.Tests.Resources;

public enum Kind
{
    Plain,
    Tower,
}

public sealed class Settings
{
    public float Range = 1f;
    public int[] Levels = [];
}

public struct Limits
{
    public float Min;
    public float Max;
}

/// <summary>Records the order in which the template components wake.</summary>
public static class WakeLog
{
    /// <summary>
    /// Static and only appended to here, so entries from earlier wakes stay until a reader clears
    /// them.
    /// </summary>
    public static List<string> Order { get; } = [];
}

public sealed class FixtureTower : Component
{
    public Transform? towerHead;
    public FixtureGun? towerGun;
    public SceneObject? Root;
    public ObjectTemplate? Tbullet;
    public float rotationSpeed;
    public Kind ItemType;
    public Vector2 Offset;
    public Quaternion Aim = Quaternion.Identity;
    public Color Tint;
    public int[] Levels = [];
    public List<string> Names = [];
    public Settings Settings = new();
    public Limits Limits;
    public int? MaybeCount;
    public Transform[] Waypoints = [];

    /// <summary>
    /// A negative start value tells a tower that never woke from one that woke with speed 0.
    /// </summary>
    public float SpeedAtAwake = -1f;
    public FixtureGun? GunAtAwake;

    /// <summary>
    /// Copies the values at this very moment, so a test can tell whether fields and references were
    /// filled in before Awake or only later.
    /// </summary>
    protected internal override void Awake()
    {
        SpeedAtAwake = rotationSpeed;
        GunAtAwake = towerGun;
        WakeLog.Order.Add($"{Name}.{nameof(FixtureTower)}");
    }
}

public sealed class FixtureMarker : Component
{
    protected internal override void Awake() => WakeLog.Order.Add($"{Name}.{nameof(FixtureMarker)}");
}

public sealed class FixtureGun : Component
{
    private float _power;

    public float Power
    {
        get => _power;
        // A negative value or NaN throws before the assignment, so the old power is kept; zero is
        // accepted.
        set => _power = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Power cannot be negative.");
    }

    public bool Woke { get; private set; }

    protected internal override void Awake()
    {
        Woke = true;
        WakeLog.Order.Add($"{Name}.{nameof(FixtureGun)}");
    }
}

/// <summary>A reusable component with configured values, play state of its own and counted hooks.</summary>
public sealed class FixtureTile : Component
{
    public string? Clip;
    public float Power;
    public int Hits;
    public int Awakes;
    public int Enables;
    public int Disables;
    public int Destroys;

    protected internal override bool Reusable => true;

    /// <summary>
    /// Only the play state is reset. The hook counters run on across reuse, which lets a test see
    /// one wake but two enables.
    /// </summary>
    protected internal override void OnReuse() => Hits = 0;

    protected internal override void Awake() => Awakes++;

    protected internal override void OnEnable() => Enables++;

    protected internal override void OnDisable() => Disables++;

    protected internal override void OnDestroy() => Destroys++;
}
