using System.Numerics;

namespace Spindrop.Engine;

/// <summary>One point of a contact: where, the normal pointing from the other collider towards this one, and the other collider.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider OtherCollider, float Separation = 0f);

/// <summary>A contact as one of its two objects sees it, handed to the contact hooks after a physics step.</summary>
public sealed class Contact
{
    public Contact(Collider collider, Collider other, IReadOnlyList<ContactPoint> points, Vector3 impulse, Vector3 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = other;
        Points = points;
        Impulse = impulse;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>This object's collider.</summary>
    public Collider Collider { get; }

    public Collider OtherCollider { get; }

    public SceneObject Other => OtherCollider.SceneObject;

    public IReadOnlyList<ContactPoint> Points { get; }

    /// <summary>Total impulse of the contact in the step (N·s), summed over substeps.</summary>
    public Vector3 Impulse { get; }

    public Vector3 RelativeVelocity { get; }
}
