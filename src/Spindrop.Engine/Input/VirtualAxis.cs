namespace Spindrop.Engine;

/// <summary>
/// An axis whose value code sets, such as an on-screen joystick's. Its owner creates it, registers it under
/// its name (see <see cref="Input.RegisterVirtualAxis"/>) and sets <see cref="Value"/>; while the touch
/// controls are in use, reading the axis by name yields this value.
/// </summary>
public sealed class VirtualAxis
{
    private float _value;

    public VirtualAxis(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>The registry this axis is in, or null.</summary>
    public VirtualAxisRegistry? Registry { get; internal set; }

    public bool IsRegistered => Registry is not null;

    /// <summary>The axis value, usually −1 to 1. Not a number or an infinity is refused, since it would reach the physics.</summary>
    public float Value
    {
        get => _value;
        set
        {
            if (!float.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The virtual axis \"{Name}\" needs a finite value.");
            _value = value;
        }
    }

    public void Update(float value) => Value = value;
}

/// <summary>The virtual axes of one input device, one per name.</summary>
public sealed class VirtualAxisRegistry
{
    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);

    public int Count => _axes.Count;

    public void Register(VirtualAxis axis)
    {
        ArgumentNullException.ThrowIfNull(axis);
        if (_axes.ContainsKey(axis.Name))
        {
            throw new InvalidOperationException(
                $"A virtual axis named \"{axis.Name}\" is already registered; unregister it first or give the new axis another name.");
        }
        if (axis.Registry is not null)
            throw new InvalidOperationException($"The virtual axis \"{axis.Name}\" is already registered with another input device.");
        _axes.Add(axis.Name, axis);
        axis.Registry = this;
    }

    /// <summary>Removes the axis of that name; false when there was none.</summary>
    public bool Unregister(string name)
    {
        if (!_axes.Remove(name, out var axis))
            return false;
        axis.Registry = null;
        return true;
    }

    public bool Contains(string name) => _axes.ContainsKey(name);

    public VirtualAxis? Find(string name) => _axes.GetValueOrDefault(name);
}
