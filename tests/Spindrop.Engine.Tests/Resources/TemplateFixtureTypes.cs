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
    public static List<string> Order { get; } = [];
}

public sealed class TestTower : Component
{
    public Transform? towerHead;
    public TestGun? towerGun;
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

    public float SpeedAtAwake = -1f;
    public TestGun? GunAtAwake;

    protected internal override void Awake()
    {
        SpeedAtAwake = rotationSpeed;
        GunAtAwake = towerGun;
        WakeLog.Order.Add($"{Name}.{nameof(TestTower)}");
    }
}

public sealed class TestMarker : Component
{
    protected internal override void Awake() => WakeLog.Order.Add($"{Name}.{nameof(TestMarker)}");
}

public sealed class TestGun : Component
{
    public float Power { get; set; }

    public bool Woke { get; private set; }

    protected internal override void Awake()
    {
        Woke = true;
        WakeLog.Order.Add($"{Name}.{nameof(TestGun)}");
    }
}
